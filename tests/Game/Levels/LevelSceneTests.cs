using System.Globalization;
using System.Numerics;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Physics;
using AntColony.Platform.Storage;
using Xunit;

namespace AntColony.Tests.Game.Levels;

/// <summary>The real level scene: where its set-up puts the colony, and its background build.</summary>
public class LevelSceneTests
{
    static AntColony.Game.Levels Start(int lvl)
    {
        Engine.ResetForTests();
        GameScenes.RegisterAll();
        Progress.SetInt("Lvl", lvl);
        Scenes.LoadNow(GameScenes.Level);
        Engine.Frame(1f / 60f);
        return Engine.Scene.FindComponent<AntColony.Game.Levels>()!;
    }

    [Theory]
    [InlineData(1)] // queen and guards moved to fixed world positions
    [InlineData(2)] // the same numbers as positions under their parent
    [InlineData(7)] // left where the scene puts them
    public void TheQueenAndHerGuardsStandOnTheGround(int lvl)
    {
        var levels = Start(lvl);
        foreach (var o in new[] { levels.Queen, levels.Queen_Guard[0], levels.Queen_Guard[1] })
        {
            var p = o.Position;
            Assert.InRange(p.Y - ForestFloor.Height(p.X, p.Z), 0f, 0.2f);
        }
    }

    // A guard posted at a camp's edge stood inside a rim boulder, and the player had to climb to it.
    [Fact]
    public void RocksLeaveEveryPostedEnemyAsMuchRoomAsASite()
    {
        var levels = Start(6);
        var rocks = new List<SphereCollider>();
        Engine.Scene.FindComponents(rocks);
        rocks.RemoveAll(r => r.SceneObject.Name != "Pebble");
        Assert.NotEmpty(rocks);
        var enemies = new List<Enemy_Script>();
        Engine.Scene.FindComponents(enemies);
        enemies.RemoveAll(e => !InALevelGroup(e.SceneObject));
        Assert.True(enemies.Count >= 16, enemies.Count.ToString(CultureInfo.InvariantCulture));
        var crowded = new List<string>();
        foreach (var e in enemies)
            foreach (var r in rocks)
            {
                var scale = r.SceneObject.LocalScale;
                float radius = r.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
                float d = Vector2.Distance(Flat(e.SceneObject.Position), Flat(r.SceneObject.Position));
                if (d < radius + ForestFloor.SiteRoom) crowded.Add($"{e.SceneObject.Position}: a rock {d:F1} away, radius {radius:F1}");
            }
        Assert.Empty(crowded);
    }

    static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    static bool InALevelGroup(SceneObject o)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p.Name.StartsWith("Level ", StringComparison.Ordinal)) return true;
        return false;
    }

    [Fact]
    public void ABackgroundBuildReportsHowFarItIsBeforeItIsReady()
    {
        Engine.ResetForTests(); // also empties the grid cache, so the bake runs and takes its time
        GameScenes.RegisterAll();
        var load = Scenes.LoadInBackground(GameScenes.Level);
        var seen = new HashSet<float>();
        // The game sees the build as it stood at the start of each frame.
        for (int i = 0; i < 20000 && !load.IsReady; i++)
        {
            Engine.Frame(1f / 60f);
            seen.Add(load.Progress);
            Thread.Sleep(1);
        }
        Assert.True(load.IsReady);
        Assert.Contains(seen, p => p > 0f && p < 0.9f);
    }
}
