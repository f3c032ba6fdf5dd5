/*
 * Covers the start-up screen, the rate button with its offline notice, and the links that the menu
 * opens. Timed checks stand just before and just after a limit, with Seconds moving the game's
 * time on between them. Web.LastOpened records the last address asked for, so a null there shows
 * that nothing was opened.
 */
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Services;
using AntColony.Platform.UI;
using Xunit;
using static AntColony.Tests.Game.Menu.MenuFixture;

namespace AntColony.Tests.Game.Menu;

public class StartupAndReviewTests
{
    [Fact]
    public void FirstVisitBarFillsInTwelveAndAHalfSecondsThenTheMusicStarts()
    {
        var menu = Start(startupScreen: true);
        var screen = Engine.Scene.FindComponent<StartUpGameLoading>()!;
        Seconds(12.4f);
        Assert.True(screen.SceneObject.ActiveSelf);
        // 12.4 of 12.5 seconds is 0.992 of the bar: nearly full, but not yet at 1.
        Assert.InRange(screen.startupLoading.FillAmount, 0.98f, 0.999f);
        Assert.False(menu.music_audisource.Enabled);
        Seconds(0.15f);
        Assert.False(screen.SceneObject.ActiveSelf);
        Assert.Equal(1, StartUpGameLoading.loadCounter);
        Assert.True(menu.music_audisource.Enabled);
    }

    [Fact]
    public void LaterVisitsRemoveTheScreenAtOnce()
    {
        var menu = Start(startupScreen: false);
        Assert.False(Shown("StartupScreen"));
        Assert.True(menu.music_audisource.Enabled);
    }

    [Fact]
    public void OfflineTheRateButtonShowsOneNoticeForThreeSeconds()
    {
        Start();
        var review = Engine.Scene.FindComponent<IARManager>()!;
        Frames();
        for (int i = 0; i < 3; i++)
        {
            Assert.True(Ui.Press("RateButton"));
            // Three presses half a second apart take 1.5 s; the waits below bring that to 2.9 s
            // and then 3.05 s. If a later press restarted the time, the notice of the press at 1.0
            // s would last until 4 s and the final check would fail.
            Seconds(0.5f);
        }
        Assert.True(review.checkConnection.SceneObject.ActiveSelf);
        Assert.Equal(0, review.IsConnected);
        Assert.Null(Web.LastOpened);
        Seconds(1.4f);
        Assert.True(review.checkConnection.SceneObject.ActiveSelf);
        Seconds(0.15f); // 3 s after the first press
        Assert.False(review.checkConnection.SceneObject.ActiveSelf);
        Assert.Equal(1, review.IsConnected);
    }

    [Fact]
    public void OnlineTheRateButtonOpensTheStorePageAndHidesANotice()
    {
        Start();
        var review = Engine.Scene.FindComponent<IARManager>()!;
        // Still offline here, so the call raises the notice and starts its three-second routine;
        // the connection returns only afterwards.
        review.CallReview_or_Update(1);
        Assert.True(review.checkConnection.SceneObject.ActiveSelf);
        Network.Reachability = Reachability.Carrier;
        review.CallReview_or_Update(0);
        Assert.False(review.checkConnection.SceneObject.ActiveSelf);
        Assert.Null(Web.LastOpened); // 0 only hides the notice
        Assert.True(Ui.Press("RateButton"));
        Assert.Equal(BuildSettings.Current.OwnStorePage, Web.LastOpened);
        Assert.Contains("/store/apps/details?id=", Web.LastOpened);
        // The notice was hidden early, yet its routine runs to the end and puts IsConnected back
        // to 1.
        Seconds(3.05f);
        Assert.Equal(1, review.IsConnected); // the first notice's routine still ends
    }

    [Fact]
    public void LinksOpenTheSettingsAddresses()
    {
        var menu = Start();
        menu.PrivacyPolicy();
        Assert.Equal(BuildSettings.Current.PrivacyPage, Web.LastOpened);
        menu.OnClickPromo6();
        // The method's number counts from 1 and the list from 0, so promo 6 belongs to index 5.
        Assert.Equal(BuildSettings.Current.StorePageOf(BuildSettings.Current.PromotedPackageIds[5]), Web.LastOpened);
    }
}
