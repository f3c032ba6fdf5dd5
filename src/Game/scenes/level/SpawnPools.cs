using AntColony.Platform.Core;
using AntColony.Platform.Storage;

namespace AntColony.Game;

/// <summary>What the level being loaded brings into play while it runs is built with the scene and
/// parked (Template.Reserve), so that playing it allocates nothing: a dead body for every creature
/// that can die in it, level 7's attackers, and level 8's first waves with their dead bodies.</summary>
public static class SpawnPools
{
    /// <summary>Level 8 picks one of its kinds at random every 10 s: this many of each covers the
    /// first few minutes; later waves are built as they come.</summary>
    public const int WavesPerKind = 8;

    public static void Reserve(SceneObject cast, SceneObject[] groups, Levels levels)
    {
        int level = Progress.GetInt("Lvl");
        var bodies = new Dictionary<Template, int>();
        CountBodies(cast, bodies);
        if (level >= 0 && level < groups.Length) CountBodies(groups[level], bodies);
        if (level == Levels.ProtectLevel)
            foreach (var t in levels.Enmy) t.Reserve(Levels.ProtectAttackers, copy => CountBodies(copy, bodies));
        if (level == Levels.EndlessLevel)
            foreach (var t in levels.Enmy_last) t.Reserve(WavesPerKind, copy => CountBodies(copy, bodies));
        foreach (var (body, count) in bodies) body.Reserve(count);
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
