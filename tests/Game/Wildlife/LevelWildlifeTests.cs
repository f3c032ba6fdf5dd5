/*
 * Loads the real level scene at stored level 4 and lets it run for four seconds to see that its
 * creatures behave together. The test records where the walker and the foragers start, then checks
 * their progress, the companion's distance from the player and the kill objective. Two helpers
 * search the scene: one collects components of a type, the other climbs the parents of an object
 * to see whether it belongs to a group.
 */
using System.Numerics;
using AntColony.Game;
using AntColony.Platform.Animation;
using AntColony.Platform.Core;
using AntColony.Platform.Storage;
using Xunit;

namespace AntColony.Tests.Game.Wildlife;

/// <summary>The wildlife and colony ants the level scene places, in the real scene.</summary>
public class LevelWildlifeTests
{
    /// <summary>
    /// Callers that care only about active objects filter the result themselves, as is done for the
    /// machine gun and the companion.
    /// </summary>
    static List<T> All<T>() where T : class
    {
        var list = new List<T>();
        Engine.Scene.FindComponents(list);
        return list;
    }

    static bool IsUnder(SceneObject o, SceneObject group)
    {
        // The climb starts at the parent, so a group does not count as being under itself, and an
        // object without a parent gives false.
        for (var p = o.Parent; p != null; p = p.Parent) if (p == group) return true;
        return false;
    }

    [Fact]
    public void TheColonyGoesAboutItsBusinessAndNoWildThingTouchesTheKillCount()
    {
        Engine.ResetForTests();
        GameScenes.RegisterAll();
        // The level number must be stored before the scene is loaded for the level 4 objective to
        // be set up.
        Progress.SetInt("Lvl", 4);
        Scenes.LoadNow(GameScenes.Level);
        Engine.Frame(1f / 60f);

        var levels = Engine.Scene.FindComponent<AntColony.Game.Levels>()!;
        var player = levels.Player;
        var walker = Engine.Scene.FindComponent<FollowPath>()!;
        var foragers = All<player_member>();
        var door = Engine.Scene.FindByName("Nest north door")!;
        var walkerStart = walker.Position;
        // Gaps are kept in the same order as foragers, so that index i later compares each forager
        // with its own start.
        var foragerGaps = foragers.Select(f => Vector3.Distance(f.Position, door.Position)).ToList();

        for (int i = 0; i < 240; i++) Engine.Frame(1f / 60f);

        // Only the raiders count: the camp's machine gun is not tagged "enemy".
        Assert.Equal(LevelLayout.Raiders.Length, levels.Enemy_counter);
        Assert.Equal("Kill 4 enimies", levels.Objective.Text);
        var enemies = new List<SceneObject>();
        SceneObject.FindAllWithTag("enemy", enemies);
        var group4 = Engine.Scene.FindByName("Level 4")!;
        // A wild creature tagged "enemy" anywhere outside the "Level 4" group would add to what
        // the player has to kill, so each tagged object is traced back to that group.
        Assert.All(enemies, e => Assert.True(IsUnder(e, group4), e.Name + " is not a raider"));
        Assert.Single(All<machine_gun>(), g => g.SceneObject.ActiveInHierarchy);

        // The colony: rounds of the queen's court, foragers coming home, a companion.
        Assert.True(walker.currentWP >= 1 && Vector3.Distance(walker.Position, walkerStart) > 3f, "the worker does its rounds");
        Assert.Equal(2, foragers.Count);
        for (int i = 0; i < foragers.Count; i++)
            Assert.True(Vector3.Distance(foragers[i].Position, door.Position) < foragerGaps[i] - 3f, "a forager heads home");
        var companions = All<clan>().Where(c => c.SceneObject.ActiveInHierarchy).ToList();
        var companion = Assert.Single(companions);
        Assert.InRange(Vector3.Distance(companion.Position, player.Position), 2f, 8f);
        Assert.Equal(0, Log.ErrorCount);
    }
}
