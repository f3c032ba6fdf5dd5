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
    static List<T> All<T>() where T : class
    {
        var list = new List<T>();
        Engine.Scene.FindComponents(list);
        return list;
    }

    static bool IsUnder(SceneObject o, SceneObject group)
    {
        for (var p = o.Parent; p != null; p = p.Parent) if (p == group) return true;
        return false;
    }

    [Fact]
    public void TheLevelSceneKeepsItsWildlifeAliveWithoutTouchingTheKillCount()
    {
        Engine.ResetForTests();
        GameScenes.RegisterAll();
        Progress.SetInt("Lvl", 4);
        Scenes.LoadNow(GameScenes.Level);
        Engine.Frame(1f / 60f);

        var levels = Engine.Scene.FindComponent<AntColony.Game.Levels>()!;
        var player = levels.Player;
        var wasps = All<floating_enemy>();
        var walker = Engine.Scene.FindComponent<FollowPath>()!;
        var foragers = All<player_member>();
        var door = Engine.Scene.FindByName("Nest north door")!;
        var waspStarts = wasps.Select(w => w.Position).ToList();
        var walkerStart = walker.Position;
        var foragerGaps = foragers.Select(f => Vector3.Distance(f.Position, door.Position)).ToList();

        for (int i = 0; i < 240; i++) Engine.Frame(1f / 60f);

        // Only the raiders count: no wildlife is tagged "enemy".
        Assert.Equal(LevelLayout.Raiders.Length, levels.Enemy_counter);
        Assert.Equal("Kill 4 enimies", levels.Objective.Text);
        var enemies = new List<SceneObject>();
        SceneObject.FindAllWithTag("enemy", enemies);
        var group4 = Engine.Scene.FindByName("Level 4")!;
        Assert.All(enemies, e => Assert.True(IsUnder(e, group4), e.Name + " is not a raider"));

        // The lizard roams round its home, on the ground.
        var lizard = Engine.Scene.FindComponent<EnemyAI>()!;
        Assert.True(lizard.SceneObject.ActiveInHierarchy);
        Assert.True(lizard.Get<ClipPlayer>()!.IsPlaying(WildlifeTemplates.WalkClip));
        var home = WildlifePlacement.LizardHome;
        Assert.InRange(Vector2.Distance(new Vector2(lizard.Position.X, lizard.Position.Z), home), 0f, 30f);
        Assert.InRange(lizard.Position.Y - ForestFloor.Height(lizard.Position.X, lizard.Position.Z), -0.3f, 0.3f);

        // The wasps patrol in the air.
        Assert.Equal(2, wasps.Count);
        for (int i = 0; i < wasps.Count; i++)
        {
            var p = wasps[i].Position;
            Assert.True(Vector3.Distance(p, waspStarts[i]) > 1f, "a wasp patrols");
            Assert.True(p.Y - ForestFloor.Height(p.X, p.Z) > 1.5f, "a wasp flies");
        }

        // Turrets wait for the player to come in reach; the soldier has not seen the player.
        Assert.Single(All<machine_gun>());
        Assert.Single(All<player_trajectory>());
        Assert.Null(Engine.Scene.FindByName("Shell"));
        var soldier = Engine.Scene.FindComponent<AI>()!;
        Assert.Contains(soldier.currentState!.name, new[] { State.STATE.IDLE, State.STATE.PATROL });

        // The colony goes about its business: rounds of the nest, foragers coming home, a companion.
        Assert.True(walker.currentWP >= 1 && Vector3.Distance(walker.Position, walkerStart) > 3f, "the worker does its rounds");
        Assert.Equal(2, foragers.Count);
        for (int i = 0; i < foragers.Count; i++)
            Assert.True(Vector3.Distance(foragers[i].Position, door.Position) < foragerGaps[i] - 3f, "a forager heads home");
        var companions = All<clan>().Where(c => c.SceneObject.ActiveInHierarchy).ToList();
        var companion = Assert.Single(companions);
        Assert.InRange(Vector3.Distance(companion.Position, player.Position), 2f, 8f);
        Assert.Equal(0, Log.ErrorCount);
    }

    /// <summary>Each wild thing's reach, from the middle of its ground, stays clear of every level site.</summary>
    [Fact]
    public void NoWildThingReachesALevelSite()
    {
        const float margin = 5f;
        var reaches = new List<(string what, Vector2 at, float reach)>
        {
            ("lizard", WildlifePlacement.LizardHome, 16f + 30f),  // notices at 16, strays up to 30 from home
            ("wasps", WildlifePlacement.WaspClearing, 9f + 20f),  // patrol ring of 9, dive from 20
            ("turrets", WildlifePlacement.SeedCache, 3.5f + 23f), // mounds beside the cache, shells carry about 23
        };
        foreach (var p in WildlifePlacement.SoldierRoute) reaches.Add(("soldier", p, 15f));

        foreach (var (what, at, reach) in reaches)
            foreach (var site in LevelLayout.Sites)
                Assert.True(Vector2.Distance(at, site) > reach + margin, $"the {what} at {at} reaches the site {site}");
    }
}
