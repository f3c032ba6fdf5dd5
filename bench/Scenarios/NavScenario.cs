using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Navigation;
using AntColony.Platform.Physics;
using AntColony.Platform.Rendering;

namespace AntColony.Bench;

/// <summary>The walkable grid of a level-sized world (256 x 256 units of hilly ground with 400 rocks and
/// a few long walls): the bake, and 1000 paths of about 200 units each.</summary>
public sealed class NavScenario : IScenario
{
    public string Name => "nav";

    public IReadOnlyDictionary<string, object> Run()
    {
        Engine.ResetForTests(5);
        Engine.RethrowErrors = false;
        var scene = Engine.Scene;
        BuildWorld(scene);
        var grid = NavGrid.Of(scene);
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        grid.Bake(new NavSettings { CellSize = 1f, AgentRadius = 0.5f });
        double bakeMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;

        // Start and end points about 200 apart on walkable ground.
        var rnd = new Random(11);
        var pairs = new List<(Vector3, Vector3)>();
        while (pairs.Count < 1000)
        {
            var a = new Vector3(rnd.NextSingle() * 240 - 120, 0, rnd.NextSingle() * 240 - 120);
            float ang = rnd.NextSingle() * MathF.Tau;
            var b = a + new Vector3(MathF.Sin(ang), 0, MathF.Cos(ang)) * 200f;
            if (MathF.Abs(b.X) > 124 || MathF.Abs(b.Z) > 124) continue;
            if (!grid.SamplePosition(a, 3f, out var ha) || !grid.SamplePosition(b, 3f, out var hb)) continue;
            pairs.Add((ha.Position, hb.Position));
        }
        var corners = new List<Vector3>();
        int found = 0;
        double length = 0;
        int cornerCount = 0;
        void All()
        {
            found = 0; length = 0; cornerCount = 0;
            for (int i = 0; i < pairs.Count; i++)
            {
                if (!grid.FindPath(pairs[i].Item1, pairs[i].Item2, corners)) continue;
                found++;
                cornerCount += corners.Count;
                for (int c = 1; c < corners.Count; c++) length += Vector3.Distance(corners[c - 1], corners[c]);
            }
        }
        All(); // warm
        var times = new List<double>();
        for (int r = 0; r < 11; r++)
        {
            long s = System.Diagnostics.Stopwatch.GetTimestamp();
            All();
            times.Add(System.Diagnostics.Stopwatch.GetElapsedTime(s).TotalMilliseconds);
        }
        times.Sort();
        double bytes = Measure.BytesPerCall(All, 1);
        return new Dictionary<string, object>
        {
            ["gridCells"] = grid.Width * grid.Depth,
            ["walkableCells"] = grid.WalkableCount,
            ["bakeMs"] = Measure.Round(bakeMs, 1),
            ["paths"] = pairs.Count,
            ["pathsFound"] = found,
            ["meanPathLength"] = Measure.Round(length / Math.Max(1, found), 1),
            ["meanCorners"] = Measure.Round(cornerCount / (double)Math.Max(1, found), 1),
            ["msFor1000Paths"] = Measure.Round(times[times.Count / 2], 2),
            ["msFor1000PathsBest"] = Measure.Round(times[0], 2),
            ["bytesFor1000Paths"] = bytes,
        };
    }

    static void BuildWorld(Scene scene)
    {
        var ground = new SceneObject("ground");
        var look = ground.Add(new TerrainLook { Resolution = 129, Size = 256f });
        look.Generate((x, z) => 3f * Noise.Perlin(x * 0.02f + 10f, z * 0.02f + 10f) + 1.5f * Noise.Perlin(x * 0.07f, z * 0.07f));
        ground.Add(new TerrainCollider());
        var rnd = new Random(5);
        for (int i = 0; i < 400; i++)
        {
            var p = new Vector3(rnd.NextSingle() * 250 - 125, 0, rnd.NextSingle() * 250 - 125);
            p.Y = look.HeightAt(p);
            var rock = new SceneObject("rock" + i) { LocalPosition = p, LocalEulerAngles = new Vector3(0, rnd.NextSingle() * 360, 0) };
            rock.Add(new BoxCollider { Size = new Vector3(1.5f + rnd.NextSingle() * 4, 1 + rnd.NextSingle() * 3, 1.5f + rnd.NextSingle() * 4) });
        }
        for (int i = 0; i < 6; i++)
        {
            var p = new Vector3(-100 + i * 40, 0, rnd.NextSingle() * 100 - 50);
            p.Y = look.HeightAt(p);
            var wall = new SceneObject("wall" + i) { LocalPosition = p, LocalEulerAngles = new Vector3(0, i * 30, 0) };
            wall.Add(new BoxCollider { Size = new Vector3(1, 4, 60) });
        }
    }
}
