/*
 * Checks the texts and padlocks on the level cards and the tips on the loading screen. Each test
 * starts a menu through the fixture, opens a panel with game_controls, lets frames run and then
 * reads texts from the scene by object name. Progress that a test depends on is set in the
 * callback given to Start.
 */
using System.Globalization;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Storage;
using AntColony.Platform.UI;
using Xunit;
using static AntColony.Tests.Game.Menu.MenuFixture;

namespace AntColony.Tests.Game.Menu;

public class MenuLookTests
{
    [Fact]
    public void ClosedLevelCardsKeepTheirNumberAndNameBesideThePadlock()
    {
        var menu = Start(() => Progress.SetInt("Lock", 2)); // levels 1 to 3 open
        menu.game_controls(MenuScene.LevelsPanel);
        Frames(3);
        // Level indexes count from 0, so with Lock at 2 the indexes 2 and 3 lie on either side of
        // the border: index 3 must read "4" and carry the padlock.
        foreach (var (level, open) in new[] { (0, true), (2, true), (3, false), (8, false) })
        {
            var card = Object($"Level{level}Button");
            var number = card.FindChild("Label")!.FindChild("Number")!.Get<UiText>()!;
            var name = card.FindChild("Label")!.FindChild("Name")!.Get<UiText>()!;
            Assert.True(number.SceneObject.ActiveInHierarchy && name.SceneObject.ActiveInHierarchy, $"level {level + 1} shows number and name");
            Assert.Equal((level + 1).ToString(CultureInfo.InvariantCulture), number.Text);
            Assert.Equal(MenuLevels.Titles[level], name.Text);
            Assert.True(!open == card.FindChild("Lock")!.ActiveInHierarchy, $"level {level + 1}: padlock shown {!open}");
        }
    }

    [Fact]
    public void TheLoadingTipChangesWhileTheScreenWaitsAndNamesTheBoundKeys()
    {
        var menu = Start();
        menu.game_controls(MenuScene.LoadingPanel);
        Frames();
        var tip = Object("LoadingPanel").FindChild("Tip")!.Get<UiText>()!;
        var seen = new HashSet<string> { tip.Text };
        // Three waits give four samples with the first one, and three different tips are enough,
        // so one repeat is tolerated.
        for (int i = 0; i < 3; i++) { Seconds(4.1f); seen.Add(tip.Text); }
        Assert.True(seen.Count >= 3, string.Join(" | ", seen));
        Assert.All(seen, t => Assert.StartsWith("Tip: ", t));

        GameSettings.Current.Keys.Bind(GameAction.Strike, AntColony.Platform.Input.KeyCode.K);
        Assert.Contains("hold K to strike", LoadingTips.Tip(0));
    }
}
