/*
 * Follows coins and ownership through the shop: browsing with countplus or the arrow, buying,
 * selecting and leaving. Tests seed the stored progress through Start, act by button presses or by
 * direct calls on the menu, and compare both the store and what is visible. Frames run between an
 * action and the checks on panels, prices and buttons, because the menu refreshes these as frames
 * pass, while coins and ownership are checked right after the press.
 */
using AntColony.Game;
using AntColony.Platform.Services;
using AntColony.Platform.Storage;
using AntColony.Platform.UI;
using Xunit;
using static AntColony.Tests.Game.Menu.MenuFixture;

namespace AntColony.Tests.Game.Menu;

public class ShopTests
{
    [Fact]
    public void FirstStartWithEmptyStoreShowsCharacterZeroOwned()
    {
        var menu = Start();
        menu.game_controls(MenuScene.CharactersPanel);
        Frames(2);
        Assert.Equal("0", menu.presentcoins.Text);
        Assert.Equal("0", menu.price.Text);
        Assert.Equal(0, menu.Player_Counter);
        // Character 0 is the first in the row, so there is nothing to its left and only the right
        // arrow shows.
        Assert.False(menu.left.ActiveSelf);
        Assert.True(menu.right.ActiveSelf);
        Assert.True(Shown("SelectButton"));
        Assert.False(Shown("BuyButton"));
        Assert.False(Shown("PriceBox"));
        Assert.True(menu.Players[0].ActiveSelf);
        Assert.False(menu.Players[1].ActiveSelf);
    }

    [Fact]
    public void PurchaseThatTheBalanceCannotPayShowsTheNoticeForTwoSecondsAndChangesNothing()
    {
        // One coin short of the price of 400, the closest balance that must still be refused.
        var menu = Start(() => Progress.SetInt("coins", 399));
        menu.game_controls(MenuScene.CharactersPanel);
        Frames();
        Assert.True(Ui.Press("NextCharacterButton"));
        Frames();
        Assert.Equal("400", menu.price.Text);
        Assert.True(Shown("BuyButton") && Shown("PriceBox"));

        Assert.True(Ui.Press("BuyButton"));
        Assert.True(Shown("NotEnoughCoins"));
        // 1.9 s and then 0.15 s more make 2.05 s, so the two checks enclose the two-second limit
        // from both sides.
        Seconds(1.9f);
        Assert.True(Shown("NotEnoughCoins"));
        Seconds(0.15f);
        Assert.False(Shown("NotEnoughCoins"));
        Assert.Equal(399, Coins);
        Assert.Equal(0, Progress.GetInt("unlock1"));
        Assert.True(Shown("BuyButton"));
    }

    [Fact]
    public void PurchaseWithExactlyThePriceOwnsTheCharacterAndLeavesZero()
    {
        // The balance equals the price, so this fails if the purchase demands more than the price:
        // 400 - 400 must leave 0 and still unlock.
        var menu = Start(() => Progress.SetInt("coins", 400));
        menu.game_controls(MenuScene.CharactersPanel);
        menu.countplus();
        Frames();
        Assert.True(Ui.Press("BuyButton"));
        Assert.Equal(0, Coins);
        Assert.Equal(1, Progress.GetInt("unlock1"));
        Assert.False(Shown("NotEnoughCoins"));
        Frames();
        Assert.True(Shown("SelectButton"));
        Assert.False(Shown("BuyButton") || Shown("PriceBox"));
        Assert.Equal("0", menu.presentcoins.Text);
        Assert.Equal(0, Progress.GetInt("selectplayer")); // buying does not choose
    }

    [Fact]
    public void UnlockAllOwnsEveryCharacterWhileThePricesStillShow()
    {
        var menu = Start();
        menu.UnlockAll();
        Assert.Equal(1, Progress.GetInt("Unlockall"));
        menu.game_controls(MenuScene.CharactersPanel);
        foreach (var expected in new[] { "400", "800" })
        {
            menu.countplus();
            Frames();
            Assert.Equal(expected, menu.price.Text);
            Assert.False(Shown("BuyButton"));
            Assert.True(Shown("SelectButton"));
        }
        // Unlockall is a flag of its own, and the keys of the single characters stay at 0. Code
        // that asks for ownership therefore has to look at both.
        Assert.Equal(0, Progress.GetInt("unlock1") + Progress.GetInt("unlock2"));
        Assert.False(menu.right.ActiveSelf);
        Assert.True(menu.left.ActiveSelf);
    }

    [Fact]
    public void SelectStoresTheBrowsedCharacterAndOpensLevelSelect_NextStartShowsIt()
    {
        var menu = Start(() => Progress.SetInt("Unlockall", 1));
        menu.game_controls(MenuScene.CharactersPanel);
        menu.countplus();
        menu.countplus();
        Frames();
        Assert.True(Ui.Press("SelectButton"));
        Assert.Equal(2, Progress.GetInt("selectplayer"));
        Assert.Equal(MenuScene.LevelsPanel, manuscript.countMenu);
        Frames();
        Assert.True(Shown("LevelsPanel"));
        Assert.False(Shown("CharactersPanel"));

        // Loads the menu scene again without a reset, so the new menu component has to take its
        // character from the stored selectplayer and not from the old component's counter.
        AntColony.Platform.Core.Scenes.LoadNow(GameScenes.Menu);
        var again = AntColony.Platform.Core.Engine.Scene.FindComponent<manuscript>()!;
        Frames();
        Assert.Equal(2, again.Player_Counter); // the stage shows the ant the player chose
        Assert.True(again.Players[2].ActiveSelf);
    }

    [Fact]
    public void CameraGlidesToTheBrowsedViewpointWhichCirclesItsCharacter()
    {
        var menu = Start();
        menu.countplus();
        Frames();
        var camera = menu.camera_.Position;
        // Keeps the position of this moment as a value. The viewpoint moves on, and the checks
        // below compare its later place with this one.
        var view = menu.cube[1].Position;
        Assert.True(System.Numerics.Vector3.Distance(camera, view) > 1f); // still on its way
        Frames(240);
        // It trails the moving viewpoint by a steady few centimetres.
        Assert.True(System.Numerics.Vector3.Distance(menu.camera_.Position, menu.cube[1].Position) < 0.3f);
        // The distance from viewpoint to character must be the same before and after to three
        // decimals, while the viewpoint itself has moved by more than 0.5: together that means a
        // circle and not a drift.
        float radius = System.Numerics.Vector3.Distance(view, menu.Players[1].Position);
        Assert.Equal(radius, System.Numerics.Vector3.Distance(menu.cube[1].Position, menu.Players[1].Position), 3);
        Assert.True(System.Numerics.Vector3.Distance(view, menu.cube[1].Position) > 0.5f); // it moved on its circle
    }

    [Fact]
    public void ClosingTheShopPutsTheSelectedAntBackOnTheStage()
    {
        // Ant 1 is both owned and selected, so the browsed ant 2 differs from it and the return to
        // 1 can be told from simply staying where browsing ended.
        var menu = Start(() => { Progress.SetInt("unlock1", 1); Progress.SetInt("selectplayer", 1); });
        Frames();
        Assert.Equal(1, menu.Player_Counter);
        menu.game_controls(MenuScene.CharactersPanel);
        menu.countplus(); // browses ant 2, not owned
        Frames();
        Assert.True(Shown("BuyButton"));
        Assert.True(Ui.Press("CharactersBackButton"));
        Frames();
        Assert.Equal(1, menu.Player_Counter);
        Assert.True(menu.Players[1].ActiveSelf);
        Assert.False(menu.Players[2].ActiveSelf);
    }

    [Fact]
    public void CoinRewardsAndRewardedCardsAddToTheBalance()
    {
        var menu = Start();
        menu.coinincrement();
        menu.AwardUser();
        // The two calls together add 80 to an empty balance; the card then adds 50, which gives
        // 130.
        Assert.Equal(80, Coins);
        Frames();
        Assert.True(Ui.Press("FreeCoinsCard0")); // headless: the rewarded card pays at once
        Assert.Equal(130, Coins);
        Assert.Equal(1, Ads.RewardedCount);
    }
}
