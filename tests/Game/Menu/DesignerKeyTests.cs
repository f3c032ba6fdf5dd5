/*
 * Feeds the debug keys to the running menu and level scenes and checks what they change: stored
 * progress, pop-ups and the path walker's route. The menu test starts through MenuFixture, while
 * the level test loads its scene directly.
 */
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Input;
using AntColony.Platform.Storage;
using Xunit;
using static AntColony.Tests.Game.Menu.MenuFixture;

namespace AntColony.Tests.Game.Menu;

/// <summary>The designer's debug keys reach what no button offers.</summary>
public class DesignerKeyTests
{
    /// <summary>
    /// One frame held and one released, so that the next key starts from a clean state.
    /// </summary>
    static void Tap(KeyCode key)
    {
        Input.FeedKey(key, true);
        Frames();
        Input.FeedKey(key, false);
        Frames();
    }

    [Fact]
    public void InTheMenuTheyGiveCoinsUnlockEveryAntAndShowTheUpdatePopUps()
    {
        // Starting from 100 makes the size of the gift visible: one press adds 30.
        Start(() => Progress.SetInt("coins", 100));
        Frames();
        Tap(MenuDesignerKeys.Coins);
        Assert.Equal(130, Progress.GetInt("coins"));
        Tap(MenuDesignerKeys.Unlock);
        Assert.Equal(1, Progress.GetInt("Unlockall"));
        // Seen closed first, so the check after the key proves that the key opened it.
        Assert.False(Object("UpdatePopup").ActiveSelf);
        Tap(MenuDesignerKeys.UpdatePopup);
        Assert.True(Object("UpdatePopup").ActiveSelf);
        Tap(MenuDesignerKeys.UpToDatePopup);
        Assert.True(Object("UpToDatePopup").ActiveSelf);
    }

    [Theory]
    [InlineData(LevelDesignerKeys.ToHeli, 2)]
    [InlineData(LevelDesignerKeys.ToRuin, 0)]
    [InlineData(LevelDesignerKeys.BehindHeli, 5)]
    public void InALevelTheySendThePathWalkerOnEachOfItsSearches(KeyCode key, int waypoint)
    {
        Engine.ResetForTests();
        GameScenes.RegisterAll();
        Progress.SetInt("Lvl", 1);
        Scenes.LoadNow(GameScenes.Level);
        var walker = Engine.Scene.FindComponent<FollowPath>()!;
        // Its own errands stood down: the key alone sends it.
        walker.Get<PathErrands>()!.Enabled = false;
        Frames();
        // An emptied path means that any point read below comes from the key's own search.
        walker.g.pathList.Clear();
        Tap(key);
        // A route ends at its goal, so the last point names the waypoint searched for; it is
        // compared by reference.
        int last = walker.g.getPathLength() - 1;
        Assert.Same(walker.wps[waypoint], walker.g.getPathPoint(last));
    }
}
