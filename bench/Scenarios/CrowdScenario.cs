using System.Numerics;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Navigation;
using AntColony.Platform.Physics;

namespace AntColony.Bench.Scenarios;

/// <summary>Level 8 with N ground enemies walking to the queen and her guards and fighting them:
/// headless frame times (median, p99), bytes and rays per frame for each N; then, given a display, the
/// same crowd of 1000 in a window (CrowdWindowScenario, which also runs alone). The queen and her
/// guards are made hardy so that the fight lasts the whole measurement. A crowd of 1000 with no target
/// (standing, sweeping its sight rays) is measured too.</summary>
public sealed class CrowdScenario : IScenario
{
    static readonly int[] Sizes = { 100, 300, 1000, 3000 };
    const int StandingCrowd = 1000, Warmup = 300, Measured = 600;

    public string Name => "crowd";

    public IReadOnlyDictionary<string, object> Run()
    {
        var figures = new Dictionary<string, object>();
        using var setup = new GameSetup();
        // A first run only to get the code compiled at its final tier, so the smallest crowd is not
        // measured half-compiled.
        Build(setup, Sizes[1]);
        for (int i = 0; i < Warmup * 2; i++) GameSetup.Frame();
        foreach (int n in Sizes)
        {
            Build(setup, n);
            for (int i = 0; i < Warmup; i++) GameSetup.Frame();
            var samples = new FrameSamples(Measured);
            long rays = 0;
            samples.Run(() => { GameSetup.Frame(); rays += Physics.RaysLastFrame; });
            figures["ms" + n] = Measure.Round(samples.MedianMs, 3);
            figures["p99Ms" + n] = Measure.Round(samples.P99Ms, 3);
            figures["bytesPerFrame" + n] = Measure.Round(samples.BytesPerFrame);
            figures["raysPerFrame" + n] = Measure.Round((double)rays / Measured, 1);
            figures["enemiesLeft" + n] = Engine.Scene.CountWithTag("enemy");
        }
        // The same crowd with no target: standing, each sweeping its sight rays every frame.
        Build(setup, StandingCrowd, fighting: false);
        for (int i = 0; i < Warmup; i++) GameSetup.Frame();
        var standing = new FrameSamples(Measured);
        long standingRays = 0;
        standing.Run(() => { GameSetup.Frame(); standingRays += Physics.RaysLastFrame; });
        figures["standingMs" + StandingCrowd] = Measure.Round(standing.MedianMs, 3);
        figures["standingRaysPerFrame" + StandingCrowd] = Measure.Round((double)standingRays / Measured, 1);
        figures["costRatio1000To100"] = Measure.Round((double)figures["ms1000"] / (double)figures["ms100"], 2);
        foreach (var (k, v) in CrowdWindowScenario.Measure(setup)) figures[k] = v;
        return figures;
    }

    /// <summary>Level 8 with n enemies spread over the ground round the queen, each sent at a guard or
    /// the queen as the level's waves are (or, not fighting, with no target and the waves' sight).</summary>
    internal static void Build(GameSetup setup, int n, bool fighting = true)
    {
        setup.Load(8, seed: 5);
        var levels = Engine.Scene.FindComponent<Levels>()!;
        var targets = new List<SceneObject>(levels.Queen_Guard) { levels.Queen };
        foreach (var t in targets)
        {
            var team = t.Get<Team>()!;
            team.Health = team.Maxhealth = 1e9f;
        }
        var grid = NavGrid.Of(Engine.Scene);
        var rnd = new Random(11);
        var centre = levels.Queen.Position;
        float radius = 12f + MathF.Sqrt(n) * 0.9f;
        // As the level's builder does for its own: the crowd's copies, a body for each that may die, a
        // cooldown for each. The level's own pools are left to its waves.
        if (n > 0)
        {
            for (int k = 0; k < levels.Enmy_last.Length; k++)
                levels.Enmy_last[k].Reserve((n - k + levels.Enmy_last.Length - 1) / levels.Enmy_last.Length);
            CreatureTemplates.DeadBody(CreatureTemplates.Kind.Enemy).Reserve(n);
            Engine.Scene.Scheduler.Reserve(n, n);
        }
        for (int i = 0; i < n; i++)
        {
            NavHit hit;
            do
            {
                float a = rnd.NextSingle() * MathF.Tau, r = radius * MathF.Sqrt(rnd.NextSingle());
                var at = centre + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
                if (grid.SamplePosition(at, 2f, out hit)) break;
            } while (true);
            var template = levels.Enmy_last[i % levels.Enmy_last.Length];
            var enemy = template.Spawn(hit.Position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, rnd.NextSingle() * MathF.Tau)).Get<Enemy_Script>()!;
            enemy.attack_distance = 100f;
            if (!fighting) continue;
            enemy.Enemy = targets[i % targets.Count];
            enemy.Enemy_insight = true;
        }
    }
}
