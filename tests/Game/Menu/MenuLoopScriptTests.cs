using AntColony.Desktop.Cli;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Storage;
using AntColony.Platform.UI;
using Xunit;

namespace AntColony.Tests.Game.Menu;

/// <summary>The whole way from the first start to a level and back, driven by an input script as a
/// player would do it with the mouse.</summary>
public class MenuLoopScriptTests
{
    const float Frame = 1f / 60f;

    const string Script = """
        # the start-up screen covers the menu for 12.5 s
        12.7 press PlayButton
        13.2 press Level0Button
        # a finger on the screen while the level loads counts once loading is complete
        14   touch down 640 600
        """;

    [Fact]
    public void FirstStartToLevelZeroAndBackToLevelSelectWithLevelOneOpen()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"menu-loop-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        string script = Path.Combine(dir, "loop.script");
        File.WriteAllText(script, Script);
        try
        {
            Engine.ResetForTests();
            Engine.RethrowErrors = false; // the level scene is not under test here; its errors are logged
            var session = GameSession.Start(Options.Parse(new[] { "--headless", "--offline", "--data-dir", dir, "--script", script, "--seconds", "120" }));
            Assert.Equal(GameScenes.Menu, Engine.Scene.BuildIndex);
            var menu = Engine.Scene.FindComponent<manuscript>()!;
            var startup = Engine.Scene.FindComponent<StartUpGameLoading>()!;

            void Step()
            {
                session.BeforeFrame(Frame);
                Engine.Frame(Frame);
                session.AfterFrame();
            }
            void Until(double time) { while (Clock.TimeD < time - 1e-6) Step(); }

            Until(12.4);
            Assert.True(startup.SceneObject.ActiveSelf);
            Assert.InRange(startup.startupLoading.FillAmount, 0.98f, 0.999f);
            Until(12.6);
            Assert.False(startup.SceneObject.ActiveSelf);
            Until(13.0);
            Assert.True(Ui.Find<UiButton>("Level0Button") is { Interactable: true });
            Assert.False(Ui.Find<UiButton>("Level1Button")!.Interactable);
            Until(13.3);
            Assert.Equal(MenuScene.LoadingPanel, manuscript.countMenu);
            Until(13.9);
            Assert.Equal(GameScenes.Menu, Engine.Scene.BuildIndex); // no touch yet

            // The level builds on a worker; give it real time while the frames wait for it.
            var started = DateTime.UtcNow;
            while (Engine.Scene.BuildIndex != GameScenes.Level && DateTime.UtcNow - started < TimeSpan.FromSeconds(60))
            {
                Step();
                if (menu.progress < 1f) Thread.Sleep(1);
            }
            Assert.Equal(GameScenes.Level, Engine.Scene.BuildIndex);
            Assert.Equal("Percent... 100%", menu.For_loading.Text);
            Assert.Equal(0, Progress.GetInt("Lvl"));
            Assert.Equal(MenuScene.HandoverPanel, manuscript.countMenu);
            Assert.Equal(1, StartUpGameLoading.loadCounter);
            for (int i = 0; i < 10; i++) Step();

            // Level cleared: the result screen's Cleared, then its Clear button.
            var realScreen = Engine.Scene.FindComponent<Playscreen>();
            var result = realScreen ?? StandInResultScreen();
            result.Cleared();
            Assert.Equal(1, Progress.GetInt("Lock"));
            Assert.Equal(100, Progress.GetInt("coins"));
            Step();
            // The level scene's cleared screen has a level-select button bound to Clear.
            if (realScreen != null) Assert.True(Ui.Press("ClearedLevelsButton"));
            else result.Clear();
            started = DateTime.UtcNow;
            while (Engine.Scene.BuildIndex != GameScenes.Menu && DateTime.UtcNow - started < TimeSpan.FromSeconds(30))
            {
                Step();
                Thread.Sleep(1);
            }
            Assert.Equal(GameScenes.Menu, Engine.Scene.BuildIndex);
            Step();
            Assert.True(Engine.Scene.FindByName("LevelsPanel")!.ActiveInHierarchy);
            Assert.False(Engine.Scene.FindByName("StartupScreen")!.ActiveSelf); // not again in this run
            Assert.True(Ui.Find<UiButton>("Level1Button")!.Interactable);
            Assert.False(Ui.Find<UiButton>("Level2Button")!.Interactable);
            Assert.Equal("100", Engine.Scene.FindComponent<manuscript>()!.presentcoins.Text);
            Assert.Equal(0, session.Finish());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>A result screen with the least the level scene gives it, for a level scene that has none yet.</summary>
    static Playscreen StandInResultScreen()
    {
        var o = new SceneObject("ResultScreen");
        var button = new SceneObject("callIntAdBtn", o).Add(new UiButton());
        return o.Add(new Playscreen
        {
            bgMusic = new SceneObject("bg", o).Add(new AntColony.Platform.Audio.AudioSource()),
            clearMusic = new SceneObject("clear", o).Add(new AntColony.Platform.Audio.AudioSource()),
            screens = new[] { new SceneObject("play", o), new SceneObject("s1", o), new SceneObject("failed", o), new SceneObject("cleared", o) },
            callIntAdBtn = button,
            adIsLoading = new SceneObject("adLoading", o),
        });
    }
}
