using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Locomotion;
using AntColony.Platform.Rendering;
using static AntColony.Game.LevelLayout;

namespace AntColony.Game;

/// <summary>The forest's wildlife, each kind in the level whose objective takes the player past it, and
/// the colony's everyday ants shared by all levels. None of the wild things is tagged "enemy": they never
/// count toward a level's enemies. The colony's ants carry no colliders, so they never stand in the way
/// of anyone's rays.
///   0 a ground beetle roams by the snack (harmless)
///   2 a rival soldier patrols the end of the queen's walk (checkpoints)
///   3 a lob turret covers the berry bush
///   4 a machine gun stands at the far side of the raiders' camp
///   5 the predator lives beside the way to the west camp
///   6 two wasps over the north-east camp, an ember on the way
///   7 a wasp over the queen's court, an ember and a spark beside it (8 too, and its waves bring more)</summary>
public static class WildlifePlacement
{
    /// <summary>Half as big again as the template's: it should loom over an ant.</summary>
    const float PredatorScale = 1.5f;
    /// <summary>A worker's rounds of the queen's court, south of the nest.</summary>
    public const float RoundsRadius = 14f;
    static readonly float[] RoundsDegrees = { 214f, 238f, 262f, 286f, 310f, 334f };
    /// <summary>Foragers coming home to the nest's north door.</summary>
    public static readonly Vector2[] Foragers = { new(114f, 232f), new(134f, 238f) };
    /// <summary>Where each level's companion ant starts, from the player's start: behind and to the right.</summary>
    static readonly Vector2 CompanionOffset = new(3.5f, -1.5f);

    /// <summary>Places the wildlife; returns the route of the wasps over the queen's court in level 8,
    /// which the flyers of its waves patrol too.</summary>
    public static SceneObject[] Build(SceneObject root, SceneObject player, LeggedBody playerBody, SceneObject[] levelGroups)
    {
        var ground = root.FindDescendant("Ground");

        Adopt(levelGroups[0], WildlifeTemplates.Beetle(Ground(BeetleGround, 0.05f), range: 6).SceneObject);

        var beat = new Vector3[SoldierBeat.Length];
        for (int i = 0; i < beat.Length; i++) beat[i] = Ground(SoldierBeat[i]);
        foreach (var c in WildlifeTemplates.Checkpoints("Checkpoint", beat)) c.SetParent(levelGroups[2]);
        Adopt(levelGroups[2], WildlifeTemplates.PatrolNpc(beat[0] + new Vector3(0f, 0.1f, 0f), player, yaw: 220f).SceneObject);

        Adopt(levelGroups[3], WildlifeTemplates.LobTurret(Ground(BushTurret), player).SceneObject);
        Adopt(levelGroups[4], WildlifeTemplates.MachineGun(Ground(CampGun), player).SceneObject);
        Adopt(levelGroups[5], WildlifeTemplates.Predator(Ground(PredatorHollow), yaw: 120f, terrain: ground, roamRange: 8, scale: PredatorScale));

        Wasps(levelGroups[6], WaspCamp, 7f, 2);
        Adopt(levelGroups[6], WildlifeTemplates.StingPickup(Ground(CampEmber, 0.05f)).SceneObject);
        var courtRoute = Array.Empty<SceneObject>();
        for (int level = Levels.ProtectLevel; level <= Levels.EndlessLevel; level++)
        {
            courtRoute = Wasps(levelGroups[level], CourtWasps, 6f, 1);
            Adopt(levelGroups[level], WildlifeTemplates.StingPickup(Ground(CourtEmber, 0.05f)).SceneObject);
            Adopt(levelGroups[level], WildlifeTemplates.StingPickup(Ground(CourtSpark, 0.05f), ArmedSting.Electric).SceneObject);
        }

        NestColony(root, levelGroups, player, playerBody);
        return courtRoute;
    }

    /// <summary>Wasps patrolling a ring of way points over a place.</summary>
    static SceneObject[] Wasps(SceneObject group, Vector2 centre, float radius, int count)
    {
        var ring = new Vector3[5];
        for (int i = 0; i < ring.Length; i++)
        {
            float a = i / (float)ring.Length * MathF.Tau;
            ring[i] = Ground(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, 3.5f + (i % 2) * 1f);
        }
        var points = WildlifeTemplates.WayPoints("Wasp route", ring);
        foreach (var p in points) p.SetParent(group);
        for (int i = 0; i < count; i++)
        {
            var wasp = Adopt(group, WildlifeTemplates.FlyingEnemy(ring[i * 2], points));
            wasp.Get<floating_enemy>()!.way = (i * 2 + 2) % points.Length;
        }
        return points;
    }

    static void NestColony(SceneObject root, SceneObject[] levelGroups, SceneObject player, LeggedBody playerBody)
    {
        var colony = new SceneObject("Colony life", root);
        var nest = new Vector2(ForestFloor.Nest.X, ForestFloor.Nest.Z);

        // The court's ground is flat, and the walker keeps one height: the rounds share it.
        var rounds = new Vector3[RoundsDegrees.Length];
        float y = ForestFloor.ColonyGround;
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
        colony.Add(new LevelDesignerKeys { Walker = walker });
        Adopt(colony, walker.SceneObject);

        var door = new SceneObject("Nest north door", colony) { Position = Ground(nest + new Vector2(0f, 7f)) };
        foreach (var at in Foragers)
            Adopt(colony, WildlifeTemplates.OrderedAnt(Ground(at, 0.05f), door, orderNow: true).SceneObject).Name = "Forager";

        // Each level's companion walks beside the player from that level's start.
        for (int i = 0; i < levelGroups.Length && i < PlayerStart.Length; i++)
            Adopt(levelGroups[i], WildlifeTemplates.ColonyFollower(Ground(PlayerStart[i] + CompanionOffset, 0.1f), player, playerBody).SceneObject);
    }

    /// <summary>Templates hand back the behaviour's object, which may sit under the creature's root.</summary>
    static SceneObject Adopt(SceneObject parent, SceneObject o)
    {
        while (o.Parent != null) o = o.Parent;
        return LevelScene.Adopt(parent, o);
    }

    static Vector3 Ground(Vector2 at, float lift = 0f) => ForestFloor.On(at.X, at.Y, lift);
}
