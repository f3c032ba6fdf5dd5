/*
 * Compares the speed of the engine's ray cast with that of a direct query of Jitter's tree. Run
 * fills a scene from a fixed seed, runs one frame and prepares a table of rays. Two local
 * functions cast one ray per call and share the index k, which is set back to 0 before each timed
 * round so that both sides cast the same rays. Hit shares and allocations are taken in separate
 * passes after the timing.
 */
using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Physics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace AntColony.Bench;

/// <summary>Ray casts of the game's kind (length 20 from random points) against 1000 bodies spread over
/// 250 x 250 units: through our layer and straight into Jitter's tree on the same world, in one run.</summary>
public sealed class RaysScenario : IScenario
{
    public string Name => "rays";

    public IReadOnlyDictionary<string, object> Run()
    {
        Engine.ResetForTests(7);
        Engine.RethrowErrors = false;
        var rnd = new Random(7);
        for (int i = 0; i < 1000; i++)
        {
            var o = new SceneObject("b" + i) { LocalPosition = new Vector3(rnd.NextSingle() * 250 - 125, rnd.NextSingle() * 2, rnd.NextSingle() * 250 - 125) };
            if (i % 2 == 0) o.Add(new BoxCollider { Size = new Vector3(1 + rnd.NextSingle() * 3) });
            else o.Add(new SphereCollider { Radius = 0.5f + rnd.NextSingle() });
            // Multiples of ten are even, so the 100 bodies that get a RigidBody are all boxes.
            if (i % 10 == 0) o.Add(new RigidBody { UseGravity = false });
        }
        Engine.Frame(0.02f);

        // Has to stay a power of two: n - 1 serves as a bit mask that wraps the index, so call
        // 4096 casts ray 0 again.
        const int n = 4096;
        var origins = new Vector3[n];
        var dirs = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            origins[i] = new Vector3(rnd.NextSingle() * 250 - 125, 1f, rnd.NextSingle() * 250 - 125);
            float a = rnd.NextSingle() * MathF.Tau;
            // Sine and cosine give a unit vector, so the 20 passed to both casts is a distance in
            // world units.
            dirs[i] = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
        }
        var tree = PhysicsWorld.Of(Engine.Scene).Jitter.DynamicTree;
        int hitsOurs = 0, hitsDirect = 0;
        int k = 0;

        void Ours()
        {
            int i = k++ & (n - 1);
            if (AntColony.Platform.Physics.Physics.Raycast(origins[i], dirs[i], 20f, out _)) hitsOurs++;
        }

        void Direct()
        {
            int i = k++ & (n - 1);
            var o = origins[i]; var d = dirs[i];
            if (tree.RayCast(new JVector(o.X, o.Y, o.Z), new JVector(d.X, d.Y, d.Z), 20f, null, null, out _, out _, out _)) hitsDirect++;
        }

        // More than the 4096 rays in the table, so a round casts rays 0 to 903 twice.
        const int batch = 5000;
        // Warm both paths, then alternate short rounds and compare each pair, so that load from other
        // processes falls on both sides of a ratio alike.
        Measure.MedianMicros(Ours, 3, batch);
        Measure.MedianMicros(Direct, 3, batch);
        var ours = new List<double>();
        var direct = new List<double>();
        var ratios = new List<double>();
        for (int r = 0; r < 41; r++)
        {
            k = 0;
            double o = Measure.MedianMicros(Ours, 1, batch);
            k = 0;   // the same rays on both sides
            double d = Measure.MedianMicros(Direct, 1, batch);
            // Direct time over ours: 0.5 against 1 microsecond gives 0.5, meaning our layer runs
            // at half the speed.
            ours.Add(o); direct.Add(d); ratios.Add(d / o);
        }
        double oursPerSec = 1e6 / Measure.Median(ours), directPerSec = 1e6 / Measure.Median(direct);
        // The timed rounds have also raised the hit counters; from zero, one pass over the table
        // counts each ray once.
        hitsOurs = 0; hitsDirect = 0; k = 0;
        for (int i = 0; i < n; i++) Ours();
        k = 0;
        for (int i = 0; i < n; i++) Direct();
        double shareOurs = hitsOurs / (double)n, shareDirect = hitsDirect / (double)n;
        double bytes = Measure.BytesPerCall(Ours, 10000);
        return new Dictionary<string, object>
        {
            ["bodies"] = 1000,
            ["raysPerSecondOurs"] = Math.Round(oursPerSec),
            ["raysPerSecondJitter"] = Math.Round(directPerSec),
            ["ratio"] = Measure.Round(Measure.Median(ratios), 3),
            ["hitShareOurs"] = Measure.Round(shareOurs, 3),
            ["hitShareJitter"] = Measure.Round(shareDirect, 3),
            ["bytesPerRay"] = Measure.Round(bytes),
        };
    }
}
