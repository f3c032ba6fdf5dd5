/*
 * Checks how Playscreen turns delayed outcome requests into a result screen, music, coins, an
 * unlocked level and presses of the advertisement button. Build assembles a small scene of bare
 * objects around one Playscreen and counts the button's clicks in Ads. The tests then call _Screen
 * or Screen_ and advance the engine by frames of a sixtieth of a second, so a delay of 2 seconds
 * is over after 120 frames.
 */
using AntColony.Game;
using AntColony.Platform.Audio;
using AntColony.Platform.Core;
using AntColony.Platform.Services;
using AntColony.Platform.Storage;
using AntColony.Platform.UI;
using Xunit;

namespace AntColony.Tests.Game.Creatures;

public class ResultScreenTests
{
    /// <summary>
    /// Keeps the objects that Playscreen switches on and off, so a test can read the outcome from
    /// them directly. Ads rises through the button's click handler, not through Playscreen itself.
    /// </summary>
    sealed class Screen
    {
        public Playscreen Play = null!;
        public SceneObject[] Screens = null!;
        public SceneObject[] Groups = null!;
        public SceneObject Indicator = null!;
        public int Ads;
    }

    static Screen Build(int lvl = 0)
    {
        Engine.ResetForTests();
        Network.Reachability = Reachability.None; // other tests may have left it online
        // Stored after the reset and before Playscreen exists, because the level is read when it
        // starts.
        Progress.SetInt("Lvl", lvl);
        var s = new Screen();
        using (Engine.Scene.BeginBuild())
        {
            var root = new SceneObject("Result screen");
            s.Screens = new SceneObject[4];
            // Screens start hidden and the level groups start shown, so a visible screen or a
            // hidden group can only be Playscreen's doing.
            for (int i = 0; i < 4; i++) { s.Screens[i] = new SceneObject("screen " + i, root); s.Screens[i].SetActive(false); }
            s.Groups = new SceneObject[3];
            for (int i = 0; i < 3; i++) s.Groups[i] = new SceneObject("level " + i);
            s.Indicator = new SceneObject("Ad loading", root);
            s.Indicator.SetActive(false);
            var adButton = new SceneObject("callIntAdBtn", root).Add(new UiButton());
            adButton.Clicked += () => s.Ads++;
            s.Play = root.Add(new Playscreen
            {
                bgMusic = new SceneObject("bg music", root).Add(new AudioSource()),
                clearMusic = new SceneObject("clear music", root).Add(new AudioSource()),
                Levels = s.Groups,
                screens = s.Screens,
                callIntAdBtn = adButton,
                adIsLoading = s.Indicator,
            });
        }
        return s;
    }

    static void Step(int frames = 1) { for (int i = 0; i < frames; i++) Engine.Frame(1f / 60f); }

    [Fact]
    public void CreationShowsOnlyTheStoredLevelsGroupAndThePlayScreen()
    {
        var s = Build(lvl: 1);
        Step();
        Assert.Equal(new[] { false, true, false }, s.Groups.Select(g => g.ActiveSelf));
        Assert.Equal(1, StartUpGameLoading.loadCounter);
        Assert.Equal(1, s.Play.adcontroller);
        Assert.True(s.Play.bgMusic.Enabled);
        Assert.False(s.Play.clearMusic.Enabled);
        Assert.True(s.Screens[0].ActiveSelf);
    }

    [Fact]
    public void TwoClearRequestsAddTwoHundredCoinsAndOpenTheNextLevel()
    {
        // Level 3 has no group among the three built here, yet clearing it must still raise Lock
        // to 4.
        var s = Build(lvl: 3);
        Progress.SetInt("coins", 50);
        Step();
        s.Play._Screen(false, 2f);
        s.Play._Screen(false, 2f);
        // Halfway through the 2 second delay nothing is paid yet. The 70 frames that follow pass
        // the 120 mark, and the two requests together raise 50 coins to 250.
        Step(60);
        Assert.Equal(50, Progress.GetInt("coins"));
        Step(70);
        Assert.Equal(250, Progress.GetInt("coins"));
        Assert.Equal(4, Progress.GetInt("Lock"));
        Assert.Equal(3, s.Play.Screen_counter);
        Assert.True(s.Screens[3].ActiveSelf);
        Assert.True(s.Play.clearMusic.Enabled);
        Assert.False(s.Play.bgMusic.Enabled);
        // Both requests press the button, unlike two failures, which press it once.
        Assert.Equal(2, s.Ads);
    }

    /// <summary>
    /// Here adcontroller limits the advertisement: it starts at 1, the first failure uses it up,
    /// and the second finds 0.
    /// </summary>
    [Fact]
    public void TwoFailedReportsTriggerOneAdvertisement()
    {
        var s = Build();
        Step();
        s.Play._Screen(true, 0.5f);
        s.Play._Screen(true, 0.5f);
        Step(60);
        Assert.Equal(2, s.Play.Screen_counter);
        Assert.True(s.Screens[2].ActiveSelf);
        Assert.Equal(0, s.Play.adcontroller);
        Assert.Equal(1, s.Ads);
    }

    // The indicator announces the house card, so it shows only online and when the card is due: after
    // five minutes of play, and never over the paused level (screen 1).
    [Theory]
    [InlineData(Reachability.None, 300, 3, false)]
    [InlineData(Reachability.Carrier, 300, 3, true)]
    [InlineData(Reachability.LocalNetwork, 300, 2, true)]
    [InlineData(Reachability.LocalNetwork, 299, 3, false)]
    [InlineData(Reachability.LocalNetwork, 300, 1, false)]
    public void TheAdvertisementWaitsForItsIndicatorOnlyWhenOnlineAndTheCardIsDue(Reachability reach, double played, int screen, bool waits)
    {
        var s = Build();
        // Has to follow Build, which sets the network to unreachable.
        Network.Reachability = reach;
        try
        {
            Step();
            HouseCard.AddPlay(played);
            s.Play.Screen_(screen);
            // When no card is due the button is pressed within the Screen_ call itself. Otherwise
            // the indicator shows first and the press comes after 0.75 seconds: not at 40 frames
            // (0.67 s), but by 46 (0.77 s).
            Assert.Equal(waits ? 0 : 1, s.Ads);
            Assert.Equal(waits, s.Indicator.ActiveSelf);
            Step(40); // 0.67 s
            Assert.Equal(waits ? 0 : 1, s.Ads);
            Step(6);  // past 0.75 s
            Assert.Equal(1, s.Ads);
            Assert.False(s.Indicator.ActiveSelf);
        }
        finally { Network.Reachability = Reachability.None; }
    }

    [Fact]
    public void ARequestWhileAResultIsShownSwitchesBackToTheLevelMusic()
    {
        var s = Build();
        Step();
        s.Play._Screen(true, 0.1f);
        Step(10);
        Assert.True(s.Play.clearMusic.Enabled);
        s.Play._Screen(false, 1f);
        // No frame has run since the request, so the counter and the music go back at once and do
        // not wait for its 1 second delay.
        Assert.Equal(0, s.Play.Screen_counter);
        Assert.True(s.Play.bgMusic.Enabled);
        Assert.False(s.Play.clearMusic.Enabled);
    }

    [Fact]
    public void AScreenIndexOutsideTheListIsStoredAndShowsNothing()
    {
        var s = Build();
        Step();
        s.Play.Screen_(7);
        Step();
        Assert.Equal(7, s.Play.Screen_counter);
        // The index 7 is past the four screens, so screen 0 simply stays visible and no exception
        // is thrown.
        Assert.Equal(new[] { true, false, false, false }, s.Screens.Select(o => o.ActiveSelf));
    }
}
