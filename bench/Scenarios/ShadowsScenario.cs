using System.Diagnostics;
using AntColony.Desktop.Window;
using AntColony.Game;

namespace AntColony.Bench.Scenarios;

/// <summary>What the sun's shadow costs: each level played by the autopilot (so the ant moves and the
/// scenery's shadow is redrawn as it goes) in a 1280x720 window (no frame cap, no vsync), with the
/// Shadows setting high and low taking turns frame by frame, so both sides see the same load; per level
/// the median frame time of each side, their ratio and the ratio of the means. Needs a display (a virtual screen will do).</summary>
public sealed class ShadowsScenario : IScenario
{
    const int Warmup = 60, Rounds = 150, LevelCount = 9;

    public string Name => "shadows";

    public IReadOnlyDictionary<string, object> Run()
    {
        var problem = DisplayCheck.Problem();
        if (problem != null) return new Dictionary<string, object> { ["skipped"] = problem };
        var figures = new Dictionary<string, object>();
        using var setup = new GameSetup();
        setup.Load(null);
        var settings = new GameSettings { FrameCap = 0, VSync = false };
        GameSettings.Use(settings);
        using var window = new GameWindow(1280, 720, fullscreen: false);
        GameRun.Autopilot = true;
        try { Levels(window, setup, settings, figures); }
        finally { GameRun.Autopilot = false; }
        figures["lpNumThreads"] = Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "default";
        return figures;
    }

    static void Levels(GameWindow window, GameSetup setup, GameSettings settings, Dictionary<string, object> figures)
    {
        double worst = 0;
        for (int level = 0; level < LevelCount; level++)
        {
            setup.Load(level);
            GameSettings.Use(settings);
            var high = new List<double>();
            var low = new List<double>();
            for (int frame = 0; frame < Warmup + Rounds * 2; frame++)
            {
                settings.Shadows = frame % 2 == 0 ? ShadowQuality.High : ShadowQuality.Low;
                long t0 = Stopwatch.GetTimestamp();
                GameSetup.Frame();
                window.DrawFrame(1f / 60f, null);
                if (frame >= Warmup) (frame % 2 == 0 ? high : low).Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            double h = Measure.Median(high), l = Measure.Median(low);
            figures["level" + level + "HighMs"] = Measure.Round(h, 2);
            figures["level" + level + "LowMs"] = Measure.Round(l, 2);
            figures["level" + level + "Ratio"] = Measure.Round(h / l, 3);
            // The mean counts the frames that redraw the scenery's shadow, which the median leaves out.
            figures["level" + level + "MeanRatio"] = Measure.Round(high.Average() / low.Average(), 3);
            worst = Math.Max(worst, h / l);
        }
        figures["maxRatio"] = Measure.Round(worst, 3);
    }
}
