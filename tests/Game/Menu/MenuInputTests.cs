using System.Numerics;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Input;
using AntColony.Platform.UI;
using Xunit;
using static AntColony.Tests.Game.Menu.MenuFixture;

namespace AntColony.Tests.Game.Menu;

/// <summary>Clicks and keys as a desktop player gives them: quicker than a frame, and answering pop-ups.</summary>
public class MenuInputTests
{
    static Vector2 CentreOf(string name) => Object(name).Get<UiButton>()!.ScreenRect.Center;

    [Fact]
    public void AClickWhosePressAndReleaseFallBetweenTwoFramesPressesTheButton()
    {
        Start();
        Frames();
        var at = CentreOf("SettingsButton");
        Input.FeedTouches(new[] { (0, at) });
        Input.FeedTouches(ReadOnlySpan<(int, Vector2)>.Empty);
        Frames();
        Assert.Equal(MenuScene.SettingsPanel, manuscript.countMenu);
    }

    [Fact]
    public void AKeyTapBetweenTwoFramesPressesItsButton()
    {
        Start();
        Frames();
        Input.FeedKey(KeyCode.Return, true);
        Input.FeedKey(KeyCode.Return, false);
        Frames(2);
        Assert.Equal(MenuScene.LevelsPanel, manuscript.countMenu);
    }

    // What is fed between two frames (d down, u up), frame after frame, and what the frames show
    // (X held, . not): every press is a frame of its own, with a frame of release before the next.
    [Theory]
    [InlineData("du", "X...")]
    [InlineData("dudu", "X.X.")]
    [InlineData("dududu", "X.X.X.")]
    [InlineData("d", "XXXX")]
    [InlineData("dud", "X.XX")]
    [InlineData("d,ud,u", "X.X.")]   // held, let go and pressed again between two frames, let go
    [InlineData("d,u,d", "X.XX")]
    public void EachPressFedBetweenTwoFramesIsAFrameOfItsOwn(string fed, string shown)
    {
        Engine.ResetForTests();
        var batches = fed.Split(',');
        var seen = new System.Text.StringBuilder();
        int downs = 0;
        for (int frame = 0; frame < shown.Length; frame++)
        {
            if (frame < batches.Length)
                foreach (char c in batches[frame]) Input.FeedKey(KeyCode.J, char.ToLowerInvariant(c) == 'd');
            Input.BeginFrame();
            seen.Append(Input.GetKey(KeyCode.J) ? 'X' : '.');
            if (Input.GetKeyDown(KeyCode.J)) downs++;
        }
        Assert.Equal(shown, seen.ToString());
        Assert.Equal(fed.Count(c => char.ToLowerInvariant(c) == 'd'), downs);
    }

    [Fact]
    public void TwoTapsOfAKeyBetweenTwoFramesActTwice()
    {
        Start(() => AntColony.Platform.Storage.Progress.SetInt("coins", 100));
        Frames();
        for (int i = 0; i < 2; i++)
        {
            Input.FeedKey(MenuDesignerKeys.Coins, true);
            Input.FeedKey(MenuDesignerKeys.Coins, false);
        }
        Frames(4);
        Assert.Equal(160, AntColony.Platform.Storage.Progress.GetInt("coins"));
    }

    [Fact]
    public void ReturnThatClosesAPopUpPressesNothingUnderIt()
    {
        var menu = Start();
        Frames();
        Object("UpToDatePopup").SetActive(true);
        Frames();
        Input.FeedKey(KeyCode.Return, true);
        Frames();
        Input.FeedKey(KeyCode.Return, false);
        Frames(2);
        Assert.False(Shown("UpToDatePopup"));
        Assert.Equal(MenuScene.MainPanel, manuscript.countMenu); // PLAY (Return) under it stayed up
        Input.FeedKey(KeyCode.Return, true);
        Frames();
        Input.FeedKey(KeyCode.Return, false);
        Frames();
        Assert.Equal(MenuScene.LevelsPanel, manuscript.countMenu); // and Return works at once afterwards
    }

    sealed class Skipper : Behaviour
    {
        public bool skipped;
        protected internal override void OnFrame()
        {
            if (skipped || !Input.GetKeyDown(KeyCode.Escape)) return;
            skipped = true;
            Ui.SpendPress(KeyCode.Escape);
        }
    }

    // A cut-in that a key skips (the level's opening shot) uses that press up, whether it reads the key
    // before or after the buttons do; the next press of the same key presses the button.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AKeyPressSpentOnASkipPressesNoButtonAndTheNextOneDoes(bool skipperFirst)
    {
        Engine.ResetForTests();
        int clicks = 0;
        using (Engine.Scene.BeginBuild())
        {
            if (skipperFirst) new SceneObject("Skipper").Add(new Skipper());
            Ui.Button(Ui.Canvas(), "Pause", UiRect.Fill(), "", hotkey: KeyCode.Escape).Clicked += () => clicks++;
            if (!skipperFirst) new SceneObject("Skipper").Add(new Skipper());
        }
        Engine.Frame(1f / 60f);
        for (int press = 1; press <= 2; press++)
        {
            Input.FeedKey(KeyCode.Escape, true);
            Engine.Frame(1f / 60f);
            Engine.Frame(1f / 60f);
            Input.FeedKey(KeyCode.Escape, false);
            Engine.Frame(1f / 60f);
            Assert.Equal(press - 1, clicks);
        }
    }
}

/// <summary>Every button can be reached without the mouse: the move axes move the focus, Return presses.</summary>
public class KeyboardNavigationTests
{
    static void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            AntColony.Platform.Core.Scenes.AwaitBackgroundBuild();
            AntColony.Platform.Core.Engine.Frame(1f / 60f);
        }
    }

    // The window feeds an arrow key as the key and as the move axis.
    static void Arrow(KeyCode key)
    {
        var (h, v) = GameSettings.Current.Keys.MoveAxes(k => k == key);
        Input.FeedAxis("Horizontal", h, AxisSource.Device);
        Input.FeedAxis("Vertical", v, AxisSource.Device);
        Input.FeedKey(key, true);
        Frames();
        Input.FeedAxis("Horizontal", 0f, AxisSource.Device);
        Input.FeedAxis("Vertical", 0f, AxisSource.Device);
        Input.FeedKey(key, false);
        Frames();
    }

    static void Enter()
    {
        Input.FeedKey(KeyCode.Return, true);
        Frames();
        Input.FeedKey(KeyCode.Return, false);
        Frames(2);
    }

    static string? Focused => AntColony.Platform.UI.UiFocus.Focused?.SceneObject.Name;

    [Fact]
    public void FromTheMainMenuToLevelZeroAndBackWithTheKeyboardAlone()
    {
        Start();
        Frames();
        Arrow(KeyCode.DownArrow);
        Assert.Equal("PlayButton", Focused);
        Arrow(KeyCode.DownArrow);
        Assert.Equal("CharactersButton", Focused);
        Assert.True(Object("CharactersButton").Get<UiButton>()!.IsFocused);
        Arrow(KeyCode.UpArrow);
        Enter(); // PLAY: the focused button, not another hotkey
        Assert.Equal(MenuScene.LevelsPanel, manuscript.countMenu);

        Arrow(KeyCode.DownArrow); // focus starts at the top: BACK
        Assert.Equal("LevelsBackButton", Focused);
        Arrow(KeyCode.DownArrow);
        Assert.Equal("Level0Button", Focused);
        Arrow(KeyCode.RightArrow); // level 1 is locked: the focus stays
        Assert.Equal("Level0Button", Focused);
        Enter();
        Assert.Equal(MenuScene.LoadingPanel, manuscript.countMenu);
        var menu = AntColony.Platform.Core.Engine.Scene.FindComponent<manuscript>()!;
        for (int i = 0; i < 600 && menu.progress < 1f; i++) Frames();
        Enter();
        Frames(3);
        Assert.Equal(GameScenes.Level, AntColony.Platform.Core.Engine.Scene.BuildIndex);

        for (int i = 0; i < 2; i++) // the first Escape skips the opening shot, the second pauses
        {
            Input.FeedKey(KeyCode.Escape, true);
            Frames();
            Input.FeedKey(KeyCode.Escape, false);
            Frames(2);
        }
        Arrow(KeyCode.DownArrow);
        Assert.Equal("MenuResumeButton", Focused);
        for (int i = 0; i < 3; i++) Arrow(KeyCode.DownArrow);
        Assert.Equal("MenuHomeButton", Focused);
        Enter();
        Frames(3);
        Assert.Equal(GameScenes.Menu, AntColony.Platform.Core.Engine.Scene.BuildIndex);
        Assert.Equal(MenuScene.MainPanel, manuscript.countMenu);
    }

    [Fact]
    public void InTheShopAnArrowThatIsAHotkeyOnlyActsAndReturnSelectsTheAntJustBought()
    {
        var menu = Start(() => AntColony.Platform.Storage.Progress.SetInt("coins", 400));
        menu.game_controls(MenuScene.CharactersPanel);
        Frames();
        Arrow(KeyCode.RightArrow); // the next ant's hotkey: it acts, and the focus stays off
        Assert.Equal(1, menu.Player_Counter);
        Assert.Null(Focused);
        Input.FeedKey(KeyCode.B, true);
        Frames();
        Input.FeedKey(KeyCode.B, false);
        Frames(2);
        Assert.Equal(1, AntColony.Platform.Storage.Progress.GetInt("unlock1"));
        Enter(); // SELECT, whose cap says Enter
        Assert.Equal(1, AntColony.Platform.Storage.Progress.GetInt("selectplayer"));
    }

    [Fact]
    public void InTheShopThePreviewKeysWalkTheAntButLeaveTheFocusSoReturnStillSelects()
    {
        var menu = Start();
        menu.game_controls(MenuScene.CharactersPanel);
        Frames();
        Input.FeedKey(KeyCode.W, true); // the preview's walk: the window feeds it as the move axis too
        var (h, v) = GameSettings.Current.Keys.MoveAxes(k => k == KeyCode.W);
        Input.FeedAxis("Vertical", v, AxisSource.Device);
        Frames(40);
        Assert.Null(Focused);
        Input.FeedAxis("Vertical", 0f, AxisSource.Device);
        Input.FeedKey(KeyCode.W, false);
        Frames();
        Enter();
        Assert.Equal(MenuScene.LevelsPanel, manuscript.countMenu); // SELECT went on to the levels, not BACK to the menu
        Arrow(KeyCode.DownArrow); // and away from the shop the move keys move the focus again
        Assert.NotNull(Focused);
    }
}
