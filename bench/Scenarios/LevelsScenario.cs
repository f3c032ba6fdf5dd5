using System.Diagnostics;
using AntColony.Desktop.Window;
using AntColony.Game;
using AntColony.Platform.Core;

namespace AntColony.Bench.Scenarios;

/// <summary>The menu and each level as the game sets them up, headless: 600 frames to settle, then
/// 600 measured (median ms and bytes allocated per frame); then, given a display, each of them in a
/// 1280x720 window at the default settings (uncapped: the window's frame cap is not applied), played
/// headless to the same frame 600 less a drawn warm-up, then 300 drawn frames measured: their lowest
/// frame rate is minWindowFps and the most bytes a drawn frame allocates (engine and drawing, every
/// thread) maxWindowBytesPerFrame.</summary>
public sealed class LevelsScenario : IScenario
{
    const int Warmup = 600, Measured = 600, WindowWarmup = 120, WindowMeasured = 300, LevelCount = 9;

    public string Name => "levels";

    static string Key(int? level) => level is int l ? "level" + l : "menu";

    static IEnumerable<int?> Scenes()
    {
        yield return null;
        for (int l = 0; l < LevelCount; l++) yield return l;
    }

    public IReadOnlyDictionary<string, object> Run()
    {
        var figures = new Dictionary<string, object>();
        using var setup = new GameSetup();
        double maxBytes = 0, maxMs = 0;
        foreach (var level in Scenes())
        {
            setup.Load(level);
            for (int i = 0; i < Warmup; i++) GameSetup.Frame();
            Settle();
            var samples = new FrameSamples(Measured);
            samples.Run(GameSetup.Frame);
            figures[Key(level) + "Ms"] = Measure.Round(samples.MedianMs, 3);
            figures[Key(level) + "BytesPerFrame"] = Measure.Round(samples.BytesPerFrame);
            maxBytes = Math.Max(maxBytes, samples.BytesPerFrame);
            maxMs = Math.Max(maxMs, samples.MedianMs);
        }
        figures["maxBytesPerFrame"] = Measure.Round(maxBytes);
        figures["maxMs"] = Measure.Round(maxMs, 3);
        foreach (var (k, v) in Window(setup)) figures[k] = v;
        return figures;
    }

    // The scenes before leave garbage with finalizers (the physics world's native memory and more): it is
    // collected and finalized now, so that the finalizer thread's work, counted with every thread's bytes,
    // is not taken for the measured frames'.
    static void Settle()
    {
        for (int i = 0; i < 2; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
    }

    static Dictionary<string, object> Window(GameSetup setup)
    {
        var problem = DisplayCheck.Problem();
        if (problem != null) return new Dictionary<string, object> { ["windowSkipped"] = problem };
        var figures = new Dictionary<string, object>();
        double min = double.MaxValue, maxBytes = 0;
        setup.Load(null);
        using var window = new GameWindow(1280, 720, fullscreen: false);
        foreach (var level in Scenes())
        {
            setup.Load(level);
            // The menu as a player sees it: its start-up screen (12.5 s) is left behind unmeasured.
            for (int i = 0; level == null && StartUpGameLoading.loadCounter == 0 && i < 2000; i++) GameSetup.Frame();
            for (int i = 0; i < Warmup - WindowWarmup; i++) GameSetup.Frame();
            for (int i = 0; i < WindowWarmup; i++) { GameSetup.Frame(); window.DrawFrame(1f / 60f, null); }
            Settle();
            var clock = Stopwatch.StartNew();
            long bytes = GC.GetTotalAllocatedBytes(precise: true);
            for (int i = 0; i < WindowMeasured; i++) { GameSetup.Frame(); window.DrawFrame(1f / 60f, null); }
            double fps = WindowMeasured / clock.Elapsed.TotalSeconds;
            double perFrame = (double)(GC.GetTotalAllocatedBytes(precise: true) - bytes) / WindowMeasured;
            figures[Key(level) + "WindowFps"] = Measure.Round(fps, 1);
            figures[Key(level) + "WindowBytesPerFrame"] = Measure.Round(perFrame);
            min = Math.Min(min, fps);
            maxBytes = Math.Max(maxBytes, perFrame);
        }
        figures["minWindowFps"] = Measure.Round(min, 1);
        figures["maxWindowBytesPerFrame"] = Measure.Round(maxBytes);
        figures["lpNumThreads"] = Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "default";
        return figures;
    }
}
