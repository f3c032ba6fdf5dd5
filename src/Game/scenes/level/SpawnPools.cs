using AntColony.Platform.Core;
using AntColony.Platform.Storage;

namespace AntColony.Game;

/// <summary>What the level being loaded brings into play while it runs is built with the scene and
/// parked (Template.Reserve), so that playing it allocates nothing: a dead body for every creature
/// that can die in it (and one more for each ally an enemy can leave it to), the damage numbers of the
/// player's blows and the reaction of each creature to its first one, level 7's attackers, and level 8's waves of the first three minutes with their dead
/// bodies (later waves are built as they come).</summary>
public static class SpawnPools
{
    const int PooledWaves = 18;

    public static void Reserve(Scene scene, SceneObject cast, SceneObject[] groups, Levels levels)
    {
        int level = Progress.GetInt("Lvl");
        var group = level >= 0 && level < groups.Length ? groups[level] : null;
        // An enemy that fell by its own hand is only deactivated: each ally engaged with it then strikes
        // on and, once its health is spent, calls its death again, which leaves a further body.
        int allies = Count<Team>(cast) + (group != null ? Count<Team>(group) : 0);
        var bodies = new Dictionary<Template, int>();
        void CountBodies(SceneObject under)
        {
            var dying = new List<DamageManager>();
            under.GetAllInChildren(dying);
            foreach (var d in dying)
            {
                // What the player can strike: the ground enemies and the wild things with a health bar.
                if (d.SceneObject.CompareTag("enemy")) HitReaction.ReserveFor(d.SceneObject);
                if (d.deadbody.Length > 0)
                    bodies[d.deadbody[0]] = bodies.GetValueOrDefault(d.deadbody[0]) + 1 + (d.SceneObject.CompareTag("enemy") ? allies : 0);
            }
            var wild = new List<floatinghealth>();
            under.GetAllInChildren(wild);
            foreach (var w in wild) HitReaction.ReserveFor(w.SceneObject);
        }
        CountBodies(cast);
        if (group != null) CountBodies(group);
        if (level == Levels.ProtectLevel)
            foreach (var t in levels.Enmy) t.Reserve(Levels.ProtectAttackers, CountBodies);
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
            foreach (var t in levels.Enmy_last) t.Reserve(perKind, CountBodies);
            levels.Wave_flyer?.Reserve(flyers, CountBodies);
            levels.Wave_predator?.Reserve(predators, CountBodies);
        }
        int dying = 0;
        foreach (var (body, count) in bodies) { body.Reserve(count); dying += count; }
        // The player's blows come 0.4 s apart and each number shows for 0.8 s.
        HitReaction.ReserveNumbers(scene, 4);
        // A cooldown at a time for each creature that fights, and each body's removal 4 s after it fell.
        scene.Scheduler.Reserve(dying + 16, dying + 16);
    }

    static int Count<T>(SceneObject under) where T : class
    {
        var found = new List<T>();
        under.GetAllInChildren(found);
        return found.Count;
    }
}
