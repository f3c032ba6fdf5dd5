using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Locomotion;
using AntColony.Platform.Rendering;

namespace AntColony.Game;

/// <summary>The forest's wildlife and the colony's everyday ants, shared by all nine levels. The wild
/// things live in the south half of the floor, which no level uses: each keeps its reach (the lizard's
/// 16 plus its 30 of straying, a wasp's 20, a turret's 23, the soldier's 15) well short of every level's
/// sites and the ways between them, so a level plays the same with them as without. None is tagged
/// "enemy": they never count toward a level's enemies. The colony's ants carry no colliders, so they
/// never stand in the way of anyone's rays.</summary>
public static class WildlifePlacement
{
    /// <summary>The lizard's hollow in the far south-east.</summary>
    public static readonly Vector2 LizardHome = new(190f, 72f);
    /// <summary>Half as big again as the template's: it should loom over an ant.</summary>
    const float PredatorScale = 1.5f;
    /// <summary>The clearing in the south-west the wasps patrol over.</summary>
    public static readonly Vector2 WaspClearing = new(66f, 84f);
    /// <summary>A seed cache in the west, guarded by two turret mounds.</summary>
    public static readonly Vector2 SeedCache = new(50f, 150f);
    /// <summary>The rival soldier's beat, south of the colony's ground.</summary>
    public static readonly Vector2[] SoldierRoute = { new(112f, 78f), new(140f, 74f), new(148f, 94f), new(120f, 100f) };
    /// <summary>A worker's rounds on the north side of the nest, clear of the queen and the workers by it.</summary>
    public const float RoundsRadius = 12f;
    static readonly float[] RoundsDegrees = { 10f, 36f, 62f, 88f, 114f, 140f };
    /// <summary>Foragers coming home to the nest's north door.</summary>
    public static readonly Vector2[] Foragers = { new(114f, 232f), new(134f, 238f) };
    /// <summary>Where each level's companion ant starts, from the player's start: behind and to the right.</summary>
    static readonly Vector2 CompanionOffset = new(3.5f, -1.5f);

    public static void Build(SceneObject root, SceneObject player, LeggedBody playerBody, SceneObject[] levelGroups)
    {
        var wild = new SceneObject("Wildlife", root);
        var ground = root.FindDescendant("Ground");

        var lizard = Ground(LizardHome);
        Adopt(wild, WildlifeTemplates.Predator(lizard, yaw: -50f, terrain: ground, scale: PredatorScale));

        var route = new Vector3[5];
        for (int i = 0; i < route.Length; i++)
        {
            float a = i / (float)route.Length * MathF.Tau;
            var at = WaspClearing + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 9f;
            route[i] = Ground(at, 3.5f + (i % 2) * 1f);
        }
        var points = WildlifeTemplates.WayPoints("Wasp route", route);
        foreach (var p in points) p.SetParent(wild);
        for (int i = 0; i < 2; i++)
        {
            var wasp = Adopt(wild, WildlifeTemplates.FlyingEnemy(route[i * 2], points));
            wasp.Get<floating_enemy>()!.way = (i * 2 + 2) % points.Length;
        }

        SeedCachePile(wild);
        Adopt(wild, WildlifeTemplates.LobTurret(Ground(SeedCache + new Vector2(-3.2f, 2.4f)), player).SceneObject);
        Adopt(wild, WildlifeTemplates.MachineGun(Ground(SeedCache + new Vector2(3.4f, -1.8f)), player).SceneObject);

        var checkpoints = new Vector3[SoldierRoute.Length];
        for (int i = 0; i < checkpoints.Length; i++) checkpoints[i] = Ground(SoldierRoute[i]);
        foreach (var c in WildlifeTemplates.Checkpoints("Checkpoint", checkpoints)) c.SetParent(wild);
        Adopt(wild, WildlifeTemplates.PatrolNpc(checkpoints[0] + new Vector3(0f, 0.1f, 0f), player, yaw: 90f).SceneObject);

        NestColony(root, levelGroups, player, playerBody);
    }

    static void NestColony(SceneObject root, SceneObject[] levelGroups, SceneObject player, LeggedBody playerBody)
    {
        var colony = new SceneObject("Colony life", root);
        var nest = new Vector2(ForestFloor.Nest.X, ForestFloor.Nest.Z);

        // The ground round the nest is flat, and the walker keeps one height: the rounds share it.
        var rounds = new Vector3[RoundsDegrees.Length];
        float y = ForestFloor.Height(nest.X + RoundsRadius, nest.Y);
        for (int i = 0; i < rounds.Length; i++)
        {
            float a = RoundsDegrees[i] * MathX.Deg2Rad;
            rounds[i] = new Vector3(nest.X + MathF.Cos(a) * RoundsRadius, y, nest.Y + MathF.Sin(a) * RoundsRadius);
        }
        var graph = WildlifeTemplates.WaypointGraph(rounds, (0, 1, true), (1, 2, true), (2, 3, true), (3, 4, true), (4, 5, true));
        foreach (var wp in graph.waypoints) wp.SetParent(colony);
        graph.SceneObject.SetParent(colony);
        var walker = WildlifeTemplates.PathFollower(rounds[0], graph, speed: 2.4f);
        walker.SceneObject.Add(new PathErrands { walker = walker });
        Adopt(colony, walker.SceneObject);

        var door = new SceneObject("Nest north door", colony) { Position = Ground(nest + new Vector2(0f, 7f)) };
        foreach (var at in Foragers)
            Adopt(colony, WildlifeTemplates.OrderedAnt(Ground(at, 0.05f), door, orderNow: true).SceneObject).Name = "Forager";

        // Each level's companion walks beside the player from that level's start.
        for (int i = 0; i < levelGroups.Length && i < LevelLayout.PlayerStart.Length; i++)
            Adopt(levelGroups[i], WildlifeTemplates.ColonyFollower(Ground(LevelLayout.PlayerStart[i] + CompanionOffset, 0.1f), player, playerBody).SceneObject);
    }

    /// <summary>Seeds and a berry heaped on the ground: scenery, not food (nothing counts or eats it).</summary>
    static void SeedCachePile(SceneObject parent)
    {
        var pile = new SceneObject("Seed cache", parent);
        var r = new Random(7);
        for (int i = 0; i < 9; i++)
        {
            var at = SeedCache + new Vector2((float)r.NextDouble() * 2.4f - 1.2f, (float)r.NextDouble() * 2.4f - 1.2f);
            var seed = new SceneObject("Cached seed", pile)
            {
                Position = Ground(at, 0.05f),
                LocalEulerAngles = new Vector3(0f, (float)r.NextDouble() * 360f, (float)r.NextDouble() * 40f - 20f),
                LocalScale = new Vector3(2.2f + (float)r.NextDouble() * 0.6f),
            };
            Models.Attach(seed, i % 4 == 0 ? Models.Berry : Models.Seed).Static = true;
        }
    }

    /// <summary>Templates hand back the behaviour's object, which may sit under the creature's root.</summary>
    static SceneObject Adopt(SceneObject parent, SceneObject o)
    {
        while (o.Parent != null) o = o.Parent;
        return LevelScene.Adopt(parent, o);
    }

    static Vector3 Ground(Vector2 at, float lift = 0f) => ForestFloor.On(at.X, at.Y, lift);
}
