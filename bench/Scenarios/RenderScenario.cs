using System.Diagnostics;
using AntColony.Desktop.Window;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Storage;
using Raylib_cs;

namespace AntColony.Bench.Scenarios;

/// <summary>Frames per second of scene 1 in a 1280x720 window against a bare loop (clear plus one line of
/// text) in the same window and run. Needs a display (a virtual screen will do).</summary>
public sealed class RenderScenario : IScenario
{
    const int Warmup = 60, Frames = 600;

    public string Name => "render";

    public IReadOnlyDictionary<string, object> Run()
    {
        var problem = DisplayCheck.Problem();
        if (problem != null) return new Dictionary<string, object> { ["skipped"] = problem };

        var dir = Path.Combine(Path.GetTempPath(), "antcolony-bench-" + Environment.ProcessId);
        Progress.Use(ProgressStore.Open(dir));
        GameScenes.RegisterAll();
        Scenes.LoadNow(GameScenes.Level);
        using var window = new GameWindow(1280, 720, fullscreen: false, targetFps: 0);

        double bare = Fps(() =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(90, 140, 200, 255));
            Raylib.DrawText("bare raylib loop", 20, 20, 30, Color.White);
            Raylib.EndDrawing();
        });
        double engineSeconds = 0;
        double scene = Fps(() =>
        {
            long t0 = Stopwatch.GetTimestamp();
            Engine.Frame(1f / 60f);
            engineSeconds += Stopwatch.GetElapsedTime(t0).TotalSeconds;
            window.DrawFrame(1f / 60f, null);
        });
        window.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return new Dictionary<string, object>
        {
            ["width"] = 1280, ["height"] = 720,
            ["bareFps"] = Measure.Round(bare, 1),
            ["sceneFps"] = Measure.Round(scene, 1),
            ["ratio"] = Measure.Round(scene / bare, 3),
            ["objects"] = Engine.Scene.ObjectCount,
            ["engineMsPerFrame"] = Measure.Round(engineSeconds * 1000 / (Warmup + Frames), 3),
            ["lpNumThreads"] = Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "default",
        };
    }

    static double Fps(Action frame)
    {
        for (int i = 0; i < Warmup; i++) frame();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) frame();
        return Frames / sw.Elapsed.TotalSeconds;
    }
}
