using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Storage;

namespace AntColony.Bench;

/// <summary>The game's scenes as a headless run has them (deterministic physics, a progress store of
/// its own in a temporary folder), for the scenarios that measure whole frames.</summary>
public sealed class GameSetup : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "antcolony-bench-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);

    public GameSetup()
    {
        AntColony.Platform.Physics.Physics.Deterministic = true;
        Progress.Use(ProgressStore.Open(dir));
        GameScenes.RegisterAll();
    }

    /// <summary>A fresh run of a scene: the menu (level null) or the level scene at that level.</summary>
    public void Load(int? level, int seed = 1)
    {
        Engine.ResetForTests(seed);
        Engine.RethrowErrors = false;
        Log.Sink = null;
        Progress.Use(ProgressStore.Open(dir));
        if (level is int l) Progress.SetInt("Lvl", l);
        Scenes.LoadNow(level == null ? GameScenes.Menu : GameScenes.Level);
    }

    /// <summary>One frame as the headless loop runs it.</summary>
    public static void Frame()
    {
        Engine.Frame(1f / 60f);
        Progress.SaveIfChanged();
    }

    public void Dispose()
    {
        AntColony.Platform.Physics.Physics.Deterministic = false;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

/// <summary>Per-frame times over a run of frames, and the bytes allocated during it on every thread
/// (work the frames hand to other threads counts too).</summary>
public sealed class FrameSamples
{
    readonly double[] ms;
    int count;
    long bytes;

    public FrameSamples(int frames) => ms = new double[frames];

    public void Run(Action frame)
    {
        long before = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < ms.Length; i++)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            frame();
            ms[count++] = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        bytes += GC.GetTotalAllocatedBytes(precise: true) - before;
    }

    public double MedianMs => Measure.Median(ms.Take(count));
    public double P99Ms
    {
        get
        {
            var s = ms.Take(count).ToArray();
            Array.Sort(s);
            return s[Math.Min(s.Length - 1, (int)Math.Ceiling(s.Length * 0.99) - 1)];
        }
    }
    public double MeanMs => ms.Take(count).Average();
    public double BytesPerFrame => count == 0 ? 0 : (double)bytes / count;
}
