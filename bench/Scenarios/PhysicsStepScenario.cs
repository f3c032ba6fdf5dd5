using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Physics;

namespace AntColony.Bench;

/// <summary>The cost of one physics step of the engine (push poses, Jitter step on one thread, pull
/// poses, contacts and triggers) with 1000 static and 50 dynamic bodies, and what it allocates once warm.</summary>
public sealed class PhysicsStepScenario : IScenario
{
    public string Name => "physics-step";

    public IReadOnlyDictionary<string, object> Run()
    {
        var regular = Measure(false);
        var deterministic = Measure(true);
        var figures = new Dictionary<string, object> { ["staticBodies"] = 1000, ["dynamicBodies"] = 50 };
        foreach (var (k, v) in regular) figures[k] = v;
        foreach (var (k, v) in deterministic) figures["deterministic" + char.ToUpperInvariant(k[0]) + k[1..]] = v;
        return figures;
    }

    static Dictionary<string, object> Measure(bool deterministic)
    {
        AntColony.Platform.Physics.Physics.Deterministic = deterministic;
        Engine.ResetForTests(3);
        Engine.RethrowErrors = false;
        var rnd = new Random(3);
        var ground = new SceneObject("ground") { LocalPosition = new Vector3(0, -0.5f, 0) };
        ground.Add(new BoxCollider { Size = new Vector3(260, 1, 260) });
        for (int i = 0; i < 999; i++)
        {
            var o = new SceneObject("rock" + i) { LocalPosition = new Vector3(rnd.NextSingle() * 250 - 125, 0.5f, rnd.NextSingle() * 250 - 125) };
            o.Add(new BoxCollider { Size = new Vector3(1 + rnd.NextSingle() * 2) });
        }
        // Dynamic bodies in a few loose heaps, some on rocks, with a trigger zone among them.
        for (int i = 0; i < 50; i++)
        {
            var o = new SceneObject("crate" + i) { LocalPosition = new Vector3((i % 5) * 1.5f, 1 + i / 5 * 1.2f, (i / 10) * 1.5f) };
            if (i % 2 == 0) o.Add(new BoxCollider { Size = new Vector3(0.8f) }); else o.Add(new SphereCollider { Radius = 0.4f });
            o.Add(new RigidBody());
        }
        var zone = new SceneObject("zone") { LocalPosition = new Vector3(3, 1, 3) };
        zone.Add(new BoxCollider { Size = new Vector3(4, 2, 4), IsTrigger = true });

        for (int i = 0; i < 300; i++) Engine.Frame(0.02f);   // warm and settling
        var world = PhysicsWorld.Of(Engine.Scene);
        Action plain = () => world.OnPhysicsStep(0.02f);
        double micros = Bench.Measure.MedianMicros(plain, 7, 100);
        double plainBytes = Bench.Measure.BytesPerCall(plain, 500);
        // Keep some bodies awake: nudge a few each step while measuring allocations.
        var bodies = new List<RigidBody>();
        Engine.Scene.FindComponents(bodies);
        int k = 0;
        void Step()
        {
            bodies[k++ % bodies.Count].AddImpulse(new Vector3(0, 0.5f, 0));
            world.OnPhysicsStep(0.02f);
        }
        // Jitter's island pool grows to its high-water mark over the first few thousand wake-ups.
        for (int i = 0; i < 6000; i++) Step();
        double awake = Bench.Measure.MedianMicros(Step, 7, 100);
        double bytes = Bench.Measure.BytesPerCall(Step, 500);
        AntColony.Platform.Physics.Physics.Deterministic = false;
        return new Dictionary<string, object>
        {
            ["microsPerStep"] = Bench.Measure.Round(micros),
            ["microsPerStepNudged"] = Bench.Measure.Round(awake),
            ["bytesPerStep"] = Bench.Measure.Round(plainBytes),
            ["bytesPerStepNudged"] = Bench.Measure.Round(bytes),
        };
    }
}
