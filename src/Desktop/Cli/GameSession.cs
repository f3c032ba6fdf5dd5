using System.Numerics;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Services;
using AntColony.Platform.Storage;

namespace AntColony.Desktop.Cli;

/// <summary>One run of the game, shared by the headless loop and the window: sets the run up from the
/// options, feeds the script before each frame, saves the progress store after each frame, and at the
/// end saves once more and writes the report. Per frame: BeforeFrame, Engine.Frame, AfterFrame.</summary>
public sealed class GameSession
{
    readonly ScriptRunner? script;
    volatile bool quitRequested;

    GameSession(Options options, ScriptRunner? script)
    {
        Options = options;
        this.script = script;
    }

    public Options Options { get; }
    public long Frames { get; private set; }

    /// <summary>Reads the script, opens the store, applies the options and loads the first scene.
    /// Throws UsageException for a script or scene that cannot be used.</summary>
    public static GameSession Start(Options o)
    {
        ScriptRunner? script = o.Script == null ? null
            : new ScriptRunner(Script.Load(o.Script), new Vector2(o.Width ?? GameSettings.DefaultWidth, o.Height ?? GameSettings.DefaultHeight));
        GameScenes.RegisterAll();
        if (!Scenes.IsRegistered(o.Scene)) throw new UsageException($"there is no scene {o.Scene}");

        var session = new GameSession(o, script);
        Rng.Seed(o.Seed ?? 1);
        Progress.Use(ProgressStore.Open(o.DataDir ?? ProgressStore.DefaultFolder()));
        // Headless runs keep the default settings, so a script's keys mean the same on every machine.
        if (o.Headless) GameSettings.Use(new GameSettings());
        else
        {
            var settingsFile = new SettingsFile(SettingsFile.DefaultFolder());
            GameSettings.Use(settingsFile.Load(), settingsFile);
        }
        if (o.Level is int level) Progress.SetInt("Lvl", level);
        GameRun.Autopilot = o.Autopilot;
        Network.Reachability = o.Online switch
        {
            true => Reachability.LocalNetwork,
            false => Reachability.None,
            null => Network.Probe(),
        };
        Scenes.LoadNow(o.Scene);
        return session;
    }

    /// <summary>Ends the run after the current frame (window closed, Ctrl+C, the game quitting).</summary>
    public void RequestQuit() => quitRequested = true;

    public bool QuitRequested => quitRequested || (script?.QuitRequested ?? false) || App.QuitRequested;

    /// <summary>True once the run has reached --frames or --seconds, or was asked to quit.</summary>
    public bool Done
    {
        get
        {
            if (QuitRequested) return true;
            long frameLimit = Options.Frames ?? (Options.Seconds == null && Options.Headless ? Options.DefaultHeadlessFrames : long.MaxValue);
            if (Frames >= frameLimit) return true;
            if (Options.Seconds is double s)
            {
                if (Clock.TimeD >= s - 1e-9) return true;
                // A game paused for good (time scale 0) would never get there.
                if (Clock.RealTimeD >= s * 10 + 60)
                {
                    Log.Warn($"Stopped after {Clock.RealTimeD:0} s of real time: game time stood still at {Clock.TimeD:0.00} s");
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Feeds input due by the end of the coming frame of this length.</summary>
    public void BeforeFrame(float frameSeconds) => script?.BeforeFrame(frameSeconds);

    public void AfterFrame()
    {
        Frames++;
        Progress.SaveIfChanged();
    }

    /// <summary>Saves the store, writes the report (with window-only fields in extra) and gives the exit
    /// code: 0, or 1 when progress could not be saved, a script line failed or the report failed.</summary>
    public int Finish(IReadOnlyDictionary<string, object?>? extra = null)
    {
        int code = 0;
        if (!Progress.SaveIfChanged())
        {
            Console.Error.WriteLine($"error: progress could not be saved to {Progress.Store.FilePath}");
            code = 1;
        }
        if (script is { Failures: > 0 })
        {
            Console.Error.WriteLine($"error: {script.Failures} script line(s) could not be carried out");
            code = 1;
        }
        if (Options.Report != null)
        {
            try { Report.Write(Options.Report, Report.Collect(Frames, extra)); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"error: cannot write the report '{Options.Report}': {ex.Message}");
                code = 1;
            }
        }
        return code;
    }
}
