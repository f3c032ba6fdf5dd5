/*
 * Presses the buttons that leave a level or the menu and checks where the game ends up. The first
 * class presses twice and counts Engine.SceneActivated, so a second load would show even when it
 * leads to the same scene; the second drives the failed card by keys and pad. Both start from
 * Engine.ResetForTests, load a scene with LoadNow and then advance it with Frames, since a load
 * asked for by a button finishes over later frames.
 */
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Input;
using AntColony.Platform.Services;
using AntColony.Platform.Storage;
using AntColony.Platform.UI;
using Xunit;

namespace AntColony.Tests.Game.Levels;

/// <summary>Buttons that leave a scene act once per scene load, however often they are pressed before
/// the next scene has taken over.</summary>
public class LeavingTests
{
    static int activations;

    static void StartLevel(int lvl, int lockValue)
    {
        Engine.ResetForTests();
        Network.Reachability = Reachability.None;
        GameScenes.RegisterAll();
        Progress.SetInt("Lvl", lvl);
        Progress.SetInt("Lock", lockValue);
        Scenes.LoadNow(GameScenes.Level);
        Frames(2);
    }

    /// <summary>
    /// Waiting for the background build before each frame keeps the outcome from depending on how
    /// fast the build thread happens to be.
    /// </summary>
    static void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Scenes.AwaitBackgroundBuild();
            Engine.Frame(1f / 60f);
        }
    }

    /// <summary>
    /// Counting starts at zero on each call, and the handler comes off even when a frame throws, so
    /// it cannot count for a later caller.
    /// </summary>
    static int CountActivations(int frames)
    {
        activations = 0;
        Action<Scene> count = _ => activations++;
        Engine.SceneActivated += count;
        try { Frames(frames); }
        finally { Engine.SceneActivated -= count; }
        return activations;
    }

    /// <summary>
    /// Screen 3 is the cleared card and 2 the failed one. Next takes level 1 to 2, so a second
    /// press that also acted would leave 3; the other buttons leave the level as it was.
    /// </summary>
    [Theory]
    [InlineData("ClearedNextButton", 3, GameScenes.Level, 2)]
    [InlineData("ClearedReplayButton", 3, GameScenes.Level, 1)]
    [InlineData("ClearedLevelsButton", 3, GameScenes.Menu, 1)]
    [InlineData("FailedRetryButton", 2, GameScenes.Level, 1)]
    [InlineData("FailedHomeButton", 2, GameScenes.Menu, 1)]
    public void AResultButtonPressedTwiceBeforeTheNextSceneActsOnce(string button, int screen, int nextScene, int lvlAfter)
    {
        StartLevel(1, 5);
        var play = Engine.Scene.FindComponent<Playscreen>()!;
        if (screen == 3) play.Cleared(); else play.Failed();
        Frames(1);

        Assert.True(Ui.Press(button));
        // The second press lands while the next scene is still being built.
        Ui.Press(button);
        Assert.Equal(1, CountActivations(30));
        Assert.Equal(nextScene, Engine.Scene.BuildIndex);
        Assert.Equal(lvlAfter, Progress.GetInt("Lvl"));
        // Lock began at 5, beyond what level 1 could open, so neither the clear nor the presses
        // may alter it.
        Assert.Equal(5, Progress.GetInt("Lock"));
    }

    [Fact]
    public void ALevelButtonPressedTwiceLoadsOnceWithOneAdvertisement()
    {
        Engine.ResetForTests();
        Network.Reachability = Reachability.None;
        GameScenes.RegisterAll();
        StartUpGameLoading.loadCounter = 1;
        Scenes.LoadNow(GameScenes.Menu);
        manuscript.countMenu = MenuScene.LevelsPanel;
        Frames(1);
        var menu = Engine.Scene.FindComponent<manuscript>()!;

        // Three calls ask for the level before a single frame runs, yet one interstitial may be
        // counted.
        menu.levelselector(0);
        menu.levelselector(0);
        menu.Game_Start();
        Assert.Equal(1, Ads.InterstitialCount);
        Frames(5);
        menu._isClicked = true;
        Assert.Equal(1, CountActivations(30));
        Assert.Equal(GameScenes.Level, Engine.Scene.BuildIndex);
    }
}

/// <summary>The failed card answers Return and the pad's confirm as every other card does: Try again
/// has the focus when it shows, and the move keys take the focus on to the other buttons.</summary>
public class FailedCardKeysTests
{
    static void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Scenes.AwaitBackgroundBuild();
            Engine.Frame(1f / 60f);
        }
    }

    /// <summary>
    /// Holding for one frame and releasing for another makes each call a separate press, so
    /// repeated downs are not read as one long hold.
    /// </summary>
    static void Press(Action<bool> feed)
    {
        feed(true);
        Frames(1);
        feed(false);
        Frames(1);
    }

    [Theory]
    [InlineData(false, 0, GameScenes.Level)]
    [InlineData(true, 0, GameScenes.Level)]
    [InlineData(false, 1, GameScenes.Menu)]
    public void ConfirmPressesTheFocusedButton(bool pad, int downs, int nextScene)
    {
        Engine.ResetForTests();
        Network.Reachability = Reachability.None;
        GameScenes.RegisterAll();
        Progress.SetInt("Lvl", 1);
        Scenes.LoadNow(GameScenes.Level);
        Frames(3);
        Engine.Scene.FindComponent<Playscreen>()!.Failed();
        Frames(2);
        for (int i = 0; i < downs; i++)
            Press(down =>
            {
                // The key and the vertical axis are fed together, and both return to rest on
                // release.
                Input.FeedKey(KeyCode.DownArrow, down);
                Input.FeedAxis("Vertical", down ? -1f : 0f, AxisSource.Device);
            });
        Press(down => { if (pad) PadLayout.Feed(PadButton.South, down); else Input.FeedKey(KeyCode.Return, down); });
        Frames(30);
        Assert.Equal(nextScene, Engine.Scene.BuildIndex);
        // Retry leads back to the same build index, so the index alone proves nothing; a
        // Screen_counter of 0 shows that the failed card is gone.
        if (nextScene == GameScenes.Level) Assert.Equal(0, Engine.Scene.FindComponent<Playscreen>()!.Screen_counter);
    }
}
