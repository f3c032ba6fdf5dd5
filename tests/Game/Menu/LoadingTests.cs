/*
 * Follows the way from the menu's panels into a level: which level buttons are open, the
 * background load with its progress display, the ad step before it, and the touch or Enter that
 * finally starts the level. HeldLevel stands in for the level scene so that a test decides when
 * the build ends. Presses and touches take effect as frames are stepped, and the current panel is
 * read from the static manuscript.countMenu.
 */
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Services;
using AntColony.Platform.Storage;
using AntColony.Platform.UI;
using Xunit;
using static AntColony.Tests.Game.Menu.MenuFixture;

namespace AntColony.Tests.Game.Menu;

public class LoadingTests
{
    /// <summary>A level scene whose build waits for the test, so the load is still running when it touches.</summary>
    sealed class HeldLevel : IDisposable
    {
        /// <summary>
        /// The builder blocks on this until the test sets it. Its wait ends after 20 s in any case,
        /// so a test that never opens the gate cannot hold the worker for good.
        /// </summary>
        public readonly ManualResetEventSlim Gate = new(false);
        /// <summary>
        /// Registers under the real level's index, so it must be created after Start, which
        /// registers the game's own scenes. Half the progress is reported before the wait, giving
        /// the test a known value, and the marker object appears only once the gate has let the
        /// build go on.
        /// </summary>
        public HeldLevel() => Scenes.Register(GameScenes.Level, "Level", scene =>
        {
            Scenes.ReportBuildProgress(0.5f);
            Gate.Wait(TimeSpan.FromSeconds(20));
            _ = new SceneObject("HeldLevelMarker");
        });
        /// <summary>
        /// Opens the gate before disposing of it, so that a builder still waiting when a test fails
        /// early is released.
        /// </summary>
        public void Dispose() { Gate.Set(); Gate.Dispose(); }
    }

    /// <summary>
    /// Sleeping gives the worker real time, and the frame lets the menu pick up its progress. The
    /// loop is bounded, so a load that hangs ends in a failed assertion and not in an endless test.
    /// </summary>
    static void UntilLoaded(manuscript menu)
    {
        for (int i = 0; i < 2000 && menu.progress < 1f; i++) { Thread.Sleep(1); Frames(); }
        Assert.Equal(1f, menu.progress);
    }

    [Fact]
    public void TouchesBeforeTheLoadIsCompleteAreIgnored_TheFirstOneAfterStartsTheLevel()
    {
        var menu = Start();
        using var level = new HeldLevel();
        menu.game_controls(MenuScene.LevelsPanel);
        Frames();
        Assert.True(Ui.Press("Level0Button"));
        Assert.Equal(0, Progress.GetInt("Lvl"));
        Assert.Equal(MenuScene.LoadingPanel, manuscript.countMenu);
        Assert.Equal(1, Ads.InterstitialCount); // offline: the interstitial hook is invoked at once

        // The builder runs on a worker that may start late on a busy machine: wait for its report.
        for (int i = 0; i < 2000 && menu.progress < 0.5f; i++) { Thread.Sleep(1); Frames(); }
        Assert.Equal(0.5f, menu.progress, 3); // the builder's own report
        Assert.Equal("Percent... 50%", menu.For_loading.Text);
        Assert.True(Shown("LoadingPanel"));
        // A whole touch, down and up, while the build is held at half. It must not be remembered,
        // or the level would start by itself as soon as the load completed.
        Touch(true);
        Frames(3);
        Touch(false);
        Frames(2);
        Assert.False(menu._isClicked);
        Assert.False(Shown("TouchToStart"));
        Assert.Equal(GameScenes.Menu, Engine.Scene.BuildIndex);

        level.Gate.Set();
        UntilLoaded(menu);
        Frames();
        Assert.True(Shown("TouchToStart"));
        Assert.Equal("Percent... 100%", menu.For_loading.Text);
        Assert.Equal(1f, menu.Loading_bar.FillAmount);
        // Half a second with the load complete and no touch.
        Frames(30);
        Assert.Equal(GameScenes.Menu, Engine.Scene.BuildIndex); // waits for the touch

        Touch(true);
        Frames();
        Assert.Equal(GameScenes.Level, Engine.Scene.BuildIndex);
        Assert.Equal(MenuScene.HandoverPanel, manuscript.countMenu);
        Assert.NotNull(Engine.Scene.FindByName("HeldLevelMarker"));
        Touch(false);
    }

    [Fact]
    public void EnterStartsTheLoadedLevel()
    {
        const AntColony.Platform.Input.KeyCode key = AntColony.Platform.Input.KeyCode.Return;
        var menu = Start(() => Progress.SetInt("Lvl", 4));
        using var level = new HeldLevel();
        // The gate is opened in advance, so this build runs straight through; only the key is
        // under test.
        level.Gate.Set();
        // Starts the stored level, 4, without a level being chosen, and must leave that number as
        // it is.
        menu.Game_Start();
        Assert.Equal(MenuScene.LoadingPanel, manuscript.countMenu);
        UntilLoaded(menu);
        Frames();
        AntColony.Platform.Input.Input.FeedKey(key, true);
        Frames();
        AntColony.Platform.Input.Input.FeedKey(key, false);
        Assert.Equal(GameScenes.Level, Engine.Scene.BuildIndex);
        Assert.Equal(4, Progress.GetInt("Lvl"));
        Assert.Equal(0, Ads.InterstitialCount); // Game_Start shows none
    }

    // Before the first level of a run no house card is due, so nothing announces one.
    [Theory]
    [InlineData(0, false)]
    [InlineData(300, true)]
    public void OnlineTheAdIndicatorShowsForThreeQuartersOfASecondBeforeADueCard(double played, bool shows)
    {
        var menu = Start(online: true);
        // With 300 s of play a card is due, so the indicator comes first and the interstitial is
        // counted only after it. With none played, the interstitial is counted at once.
        HouseCard.AddPlay(played);
        using var level = new HeldLevel();
        menu.levelselector(2);
        Assert.Equal(2, manuscript.levelcounter);
        Assert.Equal(shows, menu.adIsLoading.ActiveSelf);
        Assert.Equal(shows ? 0 : 1, Ads.InterstitialCount);
        // Checks at 0.7 s and 0.8 s bracket the three quarters of a second. By then both cases
        // have counted exactly one interstitial.
        Seconds(0.7f);
        Assert.Equal(shows, menu.adIsLoading.ActiveSelf);
        Seconds(0.1f);
        Assert.False(menu.adIsLoading.ActiveSelf);
        Assert.Equal(1, Ads.InterstitialCount);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(8, 8)]
    public void LevelButtonsOpenUpToTheStoredLock(int lockValue, int openEntries)
    {
        // Level 0 has no entry in LockButton, so entry i belongs to level i + 1. A stored lock of
        // 3 opens entries 0 to 2, levels 1 to 3, and level 4 is the first to show its padlock.
        // With 8 everything is open and no closed button is left to try.
        var menu = Start(() => Progress.SetInt("Lock", lockValue));
        menu.game_controls(MenuScene.LevelsPanel);
        Frames();
        Assert.Equal(8, menu.LockButton.Length);
        for (int i = 0; i < menu.LockButton.Length; i++)
            Assert.Equal(i < openEntries, menu.LockButton[i].Interactable);
        Assert.True(Ui.Find<UiButton>("Level0Button")!.Interactable);
        Assert.Equal(lockValue >= 1, Ui.Find<UiButton>("Level1Button")!.Interactable);
        // A closed level's button shows its padlock and cannot be pressed.
        if (lockValue < 8)
        {
            Frames();
            Assert.True(Object($"Level{lockValue + 1}Button").FindChild("Lock")!.ActiveSelf);
            Assert.False(Object("Level0Button").FindChild("Lock")!.ActiveSelf);
            Assert.False(Ui.Press($"Level{lockValue + 1}Button"));
            Assert.Equal(MenuScene.LevelsPanel, manuscript.countMenu);
        }
    }

    [Theory]
    [InlineData(8, 0, 9)]
    [InlineData(1, 5, 5)] // never takes back levels already open
    public void LevelUnlockerOpensTheLevelAfterTheChosenOne(int lvl, int lockBefore, int lockAfter)
    {
        // The lock rises to the chosen level plus one, but never falls: 8 gives 9 over a stored 0,
        // while 1 would give 2 and leaves the stored 5 alone.
        var menu = Start(() => { Progress.SetInt("Lvl", lvl); Progress.SetInt("Lock", lockBefore); });
        menu.level_unlocker();
        Assert.Equal(lockAfter, Progress.GetInt("Lock"));
    }

    /// <summary>
    /// A press changes countMenu, and the panels follow when the next frame is stepped, so each
    /// press is followed by a frame before the panels are checked. The quit request is read
    /// straight after its press.
    /// </summary>
    [Fact]
    public void PanelsFollowCountMenuAndButtonsClick()
    {
        var menu = Start();
        Frames();
        Assert.True(Shown("MainPanel"));
        Assert.True(Ui.Press("SettingsButton"));
        Frames();
        Assert.True(Shown("SettingsPanel"));
        Assert.False(Shown("MainPanel"));
        Assert.True(Ui.Press("SettingsBackButton"));
        Frames();
        Assert.True(Shown("MainPanel"));
        Assert.True(Ui.Press("ExitButton"));
        Frames();
        Assert.True(Ui.Press("QuitButton"));
        Assert.True(App.QuitRequested);
    }
}
