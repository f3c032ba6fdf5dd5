using System.Diagnostics;
using AntColony.Desktop.Render;
using AntColony.Desktop.Window;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Storage;
using Raylib_cs;

namespace AntColony.Bench.Scenarios;

/// <summary>Frames per second of scene 1 in a 1280x720 window against two bare loops in the same window
/// and run: one that clears and draws a line of text, and one that draws the same meshes at the same places
/// as a frame of the level, into the same pictures (the sun's depth passes that frame drew too), with plain
/// raylib calls and no engine (the renderer's own overhead); and the level frame without its interface, which
/// the same-mesh loop does not draw. Needs a display (a virtual screen will do). The loops take turns
/// in rounds and each side reports its median round, so a machine whose load changes during the run
/// still compares like with like; CPU time per frame counts every thread (software GL draws on all cores).</summary>
public sealed class RenderScenario : IScenario
{
    const int Warmup = 120, Rounds = 5, FramesPerRound = 150;

    public string Name => "render";

    public IReadOnlyDictionary<string, object> Run()
    {
        var problem = DisplayCheck.Problem();
        if (problem != null) return new Dictionary<string, object> { ["skipped"] = problem };

        var dir = Path.Combine(Path.GetTempPath(), "antcolony-bench-" + Environment.ProcessId);
        Progress.Use(ProgressStore.Open(dir));
        GameScenes.RegisterAll();
        Scenes.LoadNow(GameScenes.Level);
        GameSettings.Use(new GameSettings { FrameCap = 0, VSync = false });
        using var window = new GameWindow(1280, 720, fullscreen: false);

        Action bare = () =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(90, 140, 200, 255));
            Raylib.DrawText("bare raylib loop", 20, 20, 30, Color.White);
            Raylib.EndDrawing();
        };
        double engineSeconds = 0;
        long allocated = 0;
        Action scene = () =>
        {
            // Counted inside the frame: the rounds' own CPU-time reads allocate.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Engine.Frame(1f / 60f);
            engineSeconds += Stopwatch.GetElapsedTime(t0).TotalSeconds;
            window.DrawFrame(1f / 60f, null);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        };
        // The same frame without counting its time and bytes (the interface off: what it costs).
        Action view = () =>
        {
            Engine.Frame(1f / 60f);
            window.DrawFrame(1f / 60f, null);
        };
        for (int i = 0; i < Warmup; i++) { bare(); scene(); }
        var record = window.RecordFrame(1f / 60f);
        Action sameMeshes = () =>
        {
            Raylib.BeginDrawing();
            // Cleared as the level clears (colour, depth and stencil at once): raylib's own clear keeps
            // the stencil bits, which costs software GL a masked write of every sample.
            NativeGl.Clear(new Color(90, 140, 200, 255));
            record.Replay();
            Raylib.EndDrawing();
        };
        engineSeconds = 0;
        allocated = 0;

        var bareRounds = new Round[Rounds];
        var sameRounds = new Round[Rounds];
        var sceneRounds = new Round[Rounds];
        var viewRounds = new Round[Rounds];
        for (int r = 0; r < Rounds; r++)
        {
            bareRounds[r] = Time(bare);
            sameRounds[r] = Time(sameMeshes);
            sceneRounds[r] = Time(scene);
            window.DrawsInterface = false;
            viewRounds[r] = Time(view);
            window.DrawsInterface = true;
        }
        int drawCalls = window.DrawCalls, creatureDrawCalls = window.CreatureDrawCalls;
        var bareFps = Measure.Median(bareRounds.Select(x => x.Fps));
        var sceneFps = Measure.Median(sceneRounds.Select(x => x.Fps));
        var sameFps = Measure.Median(sameRounds.Select(x => x.Fps));
        var viewFps = Measure.Median(viewRounds.Select(x => x.Fps));
        window.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
        const int sceneFrames = Rounds * FramesPerRound;
        return new Dictionary<string, object>
        {
            ["width"] = 1280,
            ["height"] = 720,
            ["bareFps"] = Measure.Round(bareFps, 1),
            ["sceneFps"] = Measure.Round(sceneFps, 1),
            ["ratio"] = Measure.Round(sceneFps / bareFps, 3),
            ["sameMeshFps"] = Measure.Round(sameFps, 1),
            ["sameMeshRatio"] = Measure.Round(sceneFps / sameFps, 3),
            ["sameMeshDraws"] = record.Count,
            ["sameMeshSunPasses"] = record.PassCount,
            // The level frame without its interface, which the same-mesh loop does not draw.
            ["sceneNoInterfaceFps"] = Measure.Round(viewFps, 1),
            ["sameMeshRatioNoInterface"] = Measure.Round(viewFps / sameFps, 3),
            ["sceneNoInterfaceRasterCpuMs"] = Measure.Round(Measure.Median(viewRounds.Select(x => x.RasterCpuMs)), 2),
            ["bareCpuMsPerFrame"] = Measure.Round(Measure.Median(bareRounds.Select(x => x.CpuMs)), 2),
            ["sceneCpuMsPerFrame"] = Measure.Round(Measure.Median(sceneRounds.Select(x => x.CpuMs)), 2),
            // Steadier than frame rates on a loaded machine: where each side's work goes.
            ["sceneMainCpuMs"] = Measure.Round(Measure.Median(sceneRounds.Select(x => x.MainCpuMs)), 2),
            ["sameMeshMainCpuMs"] = Measure.Round(Measure.Median(sameRounds.Select(x => x.MainCpuMs)), 2),
            ["sceneRasterCpuMs"] = Measure.Round(Measure.Median(sceneRounds.Select(x => x.RasterCpuMs)), 2),
            ["sameMeshRasterCpuMs"] = Measure.Round(Measure.Median(sameRounds.Select(x => x.RasterCpuMs)), 2),
            ["engineMsPerFrame"] = Measure.Round(engineSeconds * 1000 / sceneFrames, 3),
            ["bytesPerFrame"] = allocated / sceneFrames,
            ["drawCalls"] = drawCalls,
            ["creatureDrawCalls"] = creatureDrawCalls,
            ["objects"] = Engine.Scene.ObjectCount,
            ["lpNumThreads"] = Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "default",
        };
    }

    /// <summary>A round's frame rate and CPU milliseconds per frame: every thread's, this (the window's)
    /// thread's, and the software rasteriser's threads'.</summary>
    readonly record struct Round(double Fps, double CpuMs, double MainCpuMs, double RasterCpuMs);

    static Round Time(Action frame)
    {
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpu0 = process.TotalProcessorTime;
        var (main0, raster0) = ThreadCpu.Now();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < FramesPerRound; i++) frame();
        double seconds = sw.Elapsed.TotalSeconds;
        process.Refresh();
        var (main1, raster1) = ThreadCpu.Now();
        return new Round(FramesPerRound / seconds, (process.TotalProcessorTime - cpu0).TotalMilliseconds / FramesPerRound,
            (main1 - main0) / FramesPerRound, (raster1 - raster0) / FramesPerRound);
    }
}
