/*
 * Times path searches on two grids, the loaded level's and one baked here over a generated world.
 * Run resets the engine with a fixed seed before each world, and fetches the grid only once its
 * scene is in place. Paths then draws start and end pairs, warms up, times whole passes over them
 * and writes the results under the given prefix. The pass is a local function that shares its
 * corner list and totals with Paths.
 */
using System.Numerics;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Navigation;
using AntColony.Platform.Physics;
using AntColony.Platform.Rendering;

namespace AntColony.Bench;

/// <summary>1000 paths of about 200 units each on the walkable grid of the level scene, and on a
/// harder world of the same size (hilly ground, 400 rocks and a few long walls) with its bake.</summary>
public sealed class NavScenario : IScenario
{
    public string Name => "nav";

    public IReadOnlyDictionary<string, object> Run()
    {
        var figures = new Dictionary<string, object>();

        Engine.ResetForTests(5);
        Engine.RethrowErrors = false;
        GameScenes.RegisterAll();
        Scenes.LoadNow(GameScenes.Level);
        // With the centre at 128, starts are drawn from 8 to 248 on both axes and ends are kept
        // from 4 to 252.
        Paths(NavGrid.Current, new Vector2(128f, 128f), figures, "level");

        Engine.ResetForTests(5);
        BuildWorld();
        var grid = NavGrid.Of(Engine.Scene);
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        grid.Bake(new NavSettings { CellSize = 1f, AgentRadius = 0.5f });
        figures["rocksBakeMs"] = Measure.Round(System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds, 1);
        Paths(grid, Vector2.Zero, figures, "rocks");
        return figures;
    }

    /// <summary>Times 1000 paths between walkable points about 200 apart inside 240 x 240 units around centre.</summary>
    static void Paths(NavGrid grid, Vector2 centre, Dictionary<string, object> figures, string prefix)
    {
        var rnd = new Random(11);
        var pairs = new List<(Vector3, Vector3)>();
        var c = new Vector3(centre.X, 0f, centre.Y);
        // The cap on tries ends the loop where walkable spots are scarce; fewer than 1000 pairs
        // are then timed, and the Paths figure tells how many.
        for (int tries = 0; pairs.Count < 1000 && tries < 1_000_000; tries++)
        {
            var a = c + new Vector3(rnd.NextSingle() * 240 - 120, 0, rnd.NextSingle() * 240 - 120);
            float ang = rnd.NextSingle() * MathF.Tau;
            var b = a + new Vector3(MathF.Sin(ang), 0, MathF.Cos(ang)) * 200f;
            // An end may lie 4 units beyond the 120 allowed to starts. From x = -100 straight
            // along +X it lands on 100 and passes; from 0 it lands on 200 and a new pair is drawn.
            if (MathF.Abs(b.X - c.X) > 124 || MathF.Abs(b.Z - c.Z) > 124) continue;
            if (!grid.SamplePosition(a, 3f, out var ha) || !grid.SamplePosition(b, 3f, out var hb)) continue;
            pairs.Add((ha.Position, hb.Position));
        }
        var corners = new List<Vector3>();
        int found = 0, cornerCount = 0;
        double length = 0;
        void All()
        {
            // Cleared on entry, so the totals describe one pass however often All has run.
            found = 0; length = 0; cornerCount = 0;
            for (int i = 0; i < pairs.Count; i++)
            {
                if (!grid.FindPath(pairs[i].Item1, pairs[i].Item2, corners)) continue;
                found++;
                cornerCount += corners.Count;
                for (int k = 1; k < corners.Count; k++) length += Vector3.Distance(corners[k - 1], corners[k]);
            }
        }
        // Warm for a while, not once: the search's methods only reach their optimised code after tiering.
        for (var warm = System.Diagnostics.Stopwatch.StartNew(); warm.ElapsedMilliseconds < 1000;) All();
        var times = new List<double>();
        for (int r = 0; r < 11; r++)
        {
            long s = System.Diagnostics.Stopwatch.GetTimestamp();
            All();
            times.Add(System.Diagnostics.Stopwatch.GetElapsedTime(s).TotalMilliseconds);
        }
        times.Sort();
        // This extra pass comes after the warm-up, when the shared corner list has already grown,
        // and counts only this thread's allocations.
        double bytes = Measure.BytesPerCall(All, 1);
        figures[prefix + "GridCells"] = grid.Width * grid.Depth;
        figures[prefix + "WalkableCells"] = grid.WalkableCount;
        figures[prefix + "Paths"] = pairs.Count;
        figures[prefix + "PathsFound"] = found;
        figures[prefix + "MeanPathLength"] = Measure.Round(length / Math.Max(1, found), 1);
        figures[prefix + "MeanCorners"] = Measure.Round(cornerCount / (double)Math.Max(1, found), 1);
        // Of the eleven sorted passes, index 5 is the median and index 0 the fastest.
        figures[prefix + "MsFor1000Paths"] = Measure.Round(times[times.Count / 2], 2);
        figures[prefix + "MsFor1000PathsBest"] = Measure.Round(times[0], 2);
        figures[prefix + "BytesFor1000Paths"] = bytes;
    }

    /// <summary>
    /// The ground is generated first because rocks and walls take their height from it.
    /// </summary>
    static void BuildWorld()
    {
        var ground = new SceneObject("ground");
        var look = ground.Add(new TerrainLook { Resolution = 129, Size = 256f });
        look.Generate((x, z) => 3f * Noise.Perlin(x * 0.02f + 10f, z * 0.02f + 10f) + 1.5f * Noise.Perlin(x * 0.07f, z * 0.07f));
        ground.Add(new TerrainCollider());
        // The seed fixes the layout, and each value depends on the draws before it, so an added
        // draw moves what follows.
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
            // The walls stand at x = -100, -60 and so on to 100, turned from 0 to 150 degrees in
            // steps of 30.
            var p = new Vector3(-100 + i * 40, 0, rnd.NextSingle() * 100 - 50);
            p.Y = look.HeightAt(p);
            var wall = new SceneObject("wall" + i) { LocalPosition = p, LocalEulerAngles = new Vector3(0, i * 30, 0) };
            wall.Add(new BoxCollider { Size = new Vector3(1, 4, 60) });
        }
    }
}
