using AntColony.Platform.Core;
using AntColony.Platform.Storage;

namespace AntColony.Game;

/// <summary>What the level being loaded brings into play while it runs is built with the scene and
/// parked (Template.Reserve), so that playing it allocates nothing: a dead body for every creature
/// that can die in it, level 7's attackers, and level 8's waves of the first three minutes with their
/// dead bodies (later waves are built as they come).</summary>
public static class SpawnPools
{
    const int PooledWaves = 18;

    public static void Reserve(Scene scene, SceneObject cast, SceneObject[] groups, Levels levels)
    {
        int level = Progress.GetInt("Lvl");
        var bodies = new Dictionary<Template, int>();
        CountBodies(cast, bodies);
        if (level >= 0 && level < groups.Length) CountBodies(groups[level], bodies);
        if (level == Levels.ProtectLevel)
            foreach (var t in levels.Enmy) t.Reserve(Levels.ProtectAttackers, copy => CountBodies(copy, bodies));
        if (level == Levels.EndlessLevel)
        {
            int ground = 0, flyers = 0, predators = 0;
            for (int w = 1; w <= PooledWaves; w++)
            {
                ground += Levels.GroundInWave(w);
                if (Levels.FlyerInWave(w)) flyers++;
                if (Levels.PredatorInWave(w)) predators++;
            }
            // Each ground enemy is of a kind drawn at random: half again the even share of each.
            int perKind = (ground * 3 + 2 * levels.Enmy_last.Length - 1) / (2 * levels.Enmy_last.Length);
            foreach (var t in levels.Enmy_last) t.Reserve(perKind, copy => CountBodies(copy, bodies));
            levels.Wave_flyer?.Reserve(flyers, copy => CountBodies(copy, bodies));
            levels.Wave_predator?.Reserve(predators, copy => CountBodies(copy, bodies));
        }
        int dying = 0;
        foreach (var (body, count) in bodies) { body.Reserve(count); dying += count; }
        // A cooldown at a time for each creature that fights, and each body's removal 4 s after it fell.
        scene.Scheduler.Reserve(dying + 16, dying + 16);
    }

    // One dead body for each creature under the object.
    static void CountBodies(SceneObject under, Dictionary<Template, int> bodies)
    {
        var dying = new List<DamageManager>();
        under.GetAllInChildren(dying);
        foreach (var d in dying)
            if (d.deadbody.Length > 0) bodies[d.deadbody[0]] = bodies.GetValueOrDefault(d.deadbody[0]) + 1;
    }
}
