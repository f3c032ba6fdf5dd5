using System.Diagnostics;
using System.Globalization;
using AntColony.Desktop.Window;
using AntColony.Game;

namespace AntColony.Bench.Scenarios;

/// <summary>The window part of the crowd alone: level 8 with 1000 ground enemies fighting round the
/// queen in a 1280x720 window at the player's default settings. Besides fps and draw calls it gives
/// where a frame's time goes: the main thread's simulation and drawing (wall clock), and the CPU time of
/// the software rasteriser's threads, which is steadier than fps on a loaded machine. With
/// BENCH_CROWD_SCREENSHOT set to a path, the crowd's last measured frame is saved there as a PNG.</summary>
public sealed class CrowdWindowScenario : IScenario
{
    const int Crowd = 1000, Warmup = 120, Measured = 300;

    public string Name => "crowdwindow";

    public IReadOnlyDictionary<string, object> Run()
    {
        using var setup = new GameSetup();
        return Measure(setup);
    }

    /// <summary>The figures, keyed by the crowd's size; a reason instead when there is no display.</summary>
    public static Dictionary<string, object> Measure(GameSetup setup)
    {
        var problem = DisplayCheck.Problem();
        if (problem != null) return new Dictionary<string, object> { ["windowSkipped"] = problem };
        CrowdScenario.Build(setup, 0);
        GameSettings.Use(new GameSettings { FrameCap = 0, VSync = false });
        using var window = new GameWindow(1280, 720, fullscreen: false);
        var bare = Frames(window, null);
        CrowdScenario.Build(setup, Crowd);
        var crowd = Frames(window, Environment.GetEnvironmentVariable("BENCH_CROWD_SCREENSHOT"));
        return new Dictionary<string, object>
        {
            ["windowFps" + Crowd] = Bench.Measure.Round(crowd.Fps, 1),
            ["windowMainMs" + Crowd] = Bench.Measure.Round(crowd.MainMs, 2),
            ["windowSimMs" + Crowd] = Bench.Measure.Round(crowd.SimMs, 2),
            ["windowDrawMs" + Crowd] = Bench.Measure.Round(crowd.DrawMs, 2),
            ["windowRasterCpuMs" + Crowd] = Bench.Measure.Round(crowd.RasterMs, 1),
            ["windowFps0"] = Bench.Measure.Round(bare.Fps, 1),
            ["windowRasterCpuMs0"] = Bench.Measure.Round(bare.RasterMs, 1),
            ["drawCalls" + Crowd] = crowd.DrawCalls,
            ["creatureDrawCalls" + Crowd] = crowd.DrawCalls - bare.DrawCalls,
            ["lpNumThreads"] = Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "default",
        };
    }

    readonly record struct Figures(double Fps, double MainMs, double SimMs, double DrawMs, double RasterMs, int DrawCalls);

    /// <summary>Frames per second; median main-thread milliseconds per frame, all of it and its two
    /// halves; the rasteriser threads' mean CPU milliseconds per frame; the last frame's draw calls.</summary>
    static Figures Frames(GameWindow window, string? screenshot)
    {
        for (int i = 0; i < Warmup; i++) { GameSetup.Frame(); window.DrawFrame(1f / 60f, null); }
        var ms = new double[Measured];
        var sim = new double[Measured];
        var draw = new double[Measured];
        double raster0 = RasteriserCpuMs();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < Measured; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            GameSetup.Frame();
            long t1 = Stopwatch.GetTimestamp();
            window.DrawFrame(1f / 60f, i == Measured - 1 ? screenshot : null);
            sim[i] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            draw[i] = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
            ms[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        double seconds = clock.Elapsed.TotalSeconds;
        double raster = (RasteriserCpuMs() - raster0) / Measured;
        return new Figures(Measured / seconds, Bench.Measure.Median(ms), Bench.Measure.Median(sim), Bench.Measure.Median(draw), raster, window.DrawCalls);
    }

    /// <summary>User and system CPU time so far of the software rasteriser's worker threads (0 where
    /// there are none, as with a hardware GL).</summary>
    static double RasteriserCpuMs()
    {
        long ticks = 0;
        foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
        {
            try
            {
                if (!File.ReadAllText(Path.Combine(task, "comm")).StartsWith("llvmpipe", StringComparison.Ordinal)) continue;
                var stat = File.ReadAllText(Path.Combine(task, "stat"));
                // Fields after the command's closing parenthesis: utime and stime are the 12th and 13th.
                var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                ticks += long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture);
            }
            catch (IOException) { }
        }
        return ticks * 1000.0 / 100.0;
    }
}
