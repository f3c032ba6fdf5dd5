using System.Numerics;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Rendering;
using AntColony.Platform.Services;
using AntColony.Platform.Storage;

namespace AntColony.Desktop.Cli;

/// <summary>One run of the game, shared by the headless loop and the window: sets the run up from the
/// options, feeds the script before each frame, saves the progress store after each frame, and at the
/// end saves once more and writes the report. Per frame: BeforeFrame, Engine.Frame, AfterFrame.</summary>
public sealed class GameSession
{
    readonly ScriptRunner? script;
    LogFile? logFile;
    volatile bool quitRequested;
    Func<DateTime>? wallClock;

    GameSession(Options options, ScriptRunner? script, ReplayPlayer? player)
    {
        Options = options;
        this.script = script;
        Player = player;
    }

    public Options Options { get; }
    public long Frames { get; private set; }
    /// <summary>Plays a replay back (--replay): frame lengths and outside input come from it.</summary>
    public ReplayPlayer? Player { get; }
    /// <summary>Writes this run's replay (--record).</summary>
    public ReplayRecorder? Recorder { get; private set; }

    /// <summary>Reads the script or replay, opens the store, applies the options and loads the first
    /// scene. Throws UsageException for a script, replay or scene that cannot be used. With
    /// keepForSaving (the window) a run without --record is recorded beside the saves all the same, so
    /// a result screen can save it. after: the session this one follows in the same window (ended, the
    /// engine restarted); its log file goes on, as both belong to one run of the program.</summary>
    /// <summary>The files the command line names, read as Start reads them, for a run that goes no
    /// further (no display): a bad one is the command line's fault (exit 2) before the window's.</summary>
    public static void CheckFiles(Options o)
    {
        if (o.Replay != null) ReplayFile.Load(o.Replay);
        if (o.Script != null) Script.Load(o.Script);
        CheckReport(o);
    }

    static void CheckReport(Options o)
    {
        if (o.Report != null && Report.Unusable(o.Report) is { } why) throw new UsageException($"--report {Log.Quote(o.Report)}: {why}");
    }

    public static GameSession Start(Options o, bool keepForSaving = false, GameSession? after = null)
    {
        var replay = o.Replay == null ? null : ReplayFile.Load(o.Replay);
        ScriptRunner? script = o.Script == null ? null
            : new ScriptRunner(Script.Load(o.Script), new Vector2(o.Width ?? GameSettings.DefaultWidth, o.Height ?? GameSettings.DefaultHeight));
        var header = replay?.Header ?? new ReplayHeader
        {
            Seed = o.Seed ?? 1,
            Scene = o.Scene,
            Level = o.Level,
            Autopilot = o.Autopilot,
            Reachability = o.Online switch
            {
                true => Reachability.LocalNetwork,
                false => Reachability.None,
                null => Network.Probe(),
            },
            AdCard = !o.Headless,
        };
        CheckReport(o);
        GameScenes.RegisterAll();
        if (!Scenes.IsRegistered(header.Scene)) throw new UsageException($"there is no scene {header.Scene}");

        var session = new GameSession(o, script, replay == null ? null : new ReplayPlayer(replay));
        Rng.Seed(header.Seed);
        string dataDir = o.DataDir ?? ProgressStore.DefaultFolder();
        // One copy of the game saves to a folder at a time; the window's runs after the first keep its claim.
        session.claim = after?.TakeClaim() ?? (replay == null ? SaveFolderLock.Claim(dataDir) : null);
        bool copy = replay == null && session.claim == null;
        if (after?.logFile is { } log)
        {
            after.logFile = null;
            session.logFile = log;
            log.Write(replay != null ? "Watching the replay " + Log.Quote(Path.GetFileName(o.Replay!)) : "Back in the game");
        }
        // The other copy's log is left alone.
        else session.logFile = LogFile.Start(dataDir, o.Verbose, copy ? LogFile.CopyFileName : LogFile.FileName);
        if (replay != null)
        {
            // A replay starts from the recorded store and never writes the player's own progress.
            Progress.Use(ProgressStore.InMemory(header.Store));
            // The recorded settings (key bindings, camera, aim assist), never written to the player's file.
            GameSettings.Use(header.Settings.Clone());
            Screen.Width = header.ScreenWidth;
            Screen.Height = header.ScreenHeight;
        }
        else
        {
            if (!copy) Progress.Use(ProgressStore.Open(dataDir));
            else
            {
                Progress.Use(ProgressStore.CopyOf(dataDir));
                session.SavesNothing = $"Another copy of the game is saving to {dataDir}: this one plays on a copy of that progress and saves nothing (quit the other one to save here)";
                Log.Warn(session.SavesNothing);
            }
            // Headless runs keep the default settings, so a script's keys mean the same on every machine.
            if (o.Headless) GameSettings.Use(new GameSettings());
            else
            {
                // A copy changes its settings for its own run only: the other copy owns the file too.
                var settingsFile = new SettingsFile(SettingsFile.DefaultFolder());
                GameSettings.Use(settingsFile.Load(), copy ? null : settingsFile);
            }
            if (header.Level is int level) Progress.SetInt("Lvl", level);
            header = header with { Store = Progress.Snapshot(), Settings = GameSettings.Current.Clone(), ScreenWidth = Screen.Width, ScreenHeight = Screen.Height };
        }
        GameRun.Autopilot = header.Autopilot;
        Network.Reachability = header.Reachability;
        var shelf = new ReplayShelf(o.DataDir ?? ProgressStore.DefaultFolder());
        if (o.Record != null) session.Recorder = ReplayRecorder.Create(o.Record, header);
        // The other copy records its run to the same working file.
        else if (keepForSaving && replay == null && !copy)
        {
            try { session.Recorder = ReplayRecorder.Create(shelf.WorkingFile, header); }
            catch (UsageException ex) { Log.Warn($"This run is not recorded: {ex.Message}"); }
        }
        if (session.Recorder is { } recorder) Replays.Saver = () => shelf.Save(recorder);
        if (replay == null) Replays.Lister = shelf.List;
        if (session.Recorder != null || session.Player != null)
        {
            // The wall clock would differ on playback: the game's clock runs on from the start with the frames.
            session.wallClock = Rewards.Now;
            var start = header.StartTime;
            Rewards.Now = () => start.AddSeconds(Clock.RealTimeD);
        }
        Scenes.LoadNow(header.Scene);
        session.Recorder?.Attach();
        session.Player?.Attach();
        return session;
    }

    /// <summary>Why this run saves nothing (another copy of the game saves to the same folder), or null.</summary>
    public string? SavesNothing { get; private set; }

    SaveFolderLock? claim;

    SaveFolderLock? TakeClaim()
    {
        var c = claim;
        claim = null;
        return c;
    }

    /// <summary>Ends the run after the current frame (window closed, Ctrl+C, the game quitting).</summary>
    public void RequestQuit() => quitRequested = true;

    public bool QuitRequested => quitRequested || (script?.QuitRequested ?? false) || App.QuitRequested;

    /// <summary>True once the run has reached --frames or --seconds (a replay: its last frame), was asked
    /// to quit or met a bad script line.</summary>
    public bool Done
    {
        get
        {
            if (QuitRequested || script?.BadScript != null) return true;
            if (Player != null) return Player.Finished;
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

    /// <summary>Gives the coming frame's length (a replay's recorded one, else the live one) and feeds
    /// the input due by its end.</summary>
    public float BeforeFrame(float liveSeconds)
    {
        if (Player != null) return Player.BeforeFrame();
        script?.BeforeFrame(liveSeconds, Recorder);
        return liveSeconds;
    }

    public void AfterFrame()
    {
        Frames++;
        Progress.SaveIfChanged();
    }

    /// <summary>Ends the recording or the playback and gives the wall clock back (Finish does this too;
    /// the window calls it alone when it goes from one run to the next).</summary>
    public void End()
    {
        logFile?.EndPart();
        Recorder?.Close();
        Player?.Detach();
        if (wallClock != null) Rewards.Now = wallClock;
        wallClock = null;
        Progress.SaveIfChanged();
    }

    /// <summary>Saves the store, writes the report (with window-only fields in extra) and gives the exit
    /// code: 0; 1 when progress could not be saved, a script line could not be carried out or the report
    /// failed; 2 when the run stopped at a bad script line.</summary>
    public int Finish(IReadOnlyDictionary<string, object?>? extra = null)
    {
        int code = 0;
        if (script?.BadScript is string bad) Console.Error.WriteLine($"error: {bad}");
        End();
        if (Player != null)
        {
            if (Player.DivergedAt is long frame)
            {
                Console.Error.WriteLine($"error: the replay did not play the same game: after frame {frame} it differs from the recording");
                code = 1;
            }
            else if (!Player.Replay.Complete && Player.Finished)
                Console.Error.WriteLine($"warning: the replay stops after frame {Player.FramesPlayed} without its end (the recording was cut short); it was played up to there");
        }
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
                Console.Error.WriteLine($"error: cannot write the report {Log.Quote(Options.Report)}: {ex.Message}");
                code = 1;
            }
        }
        logFile?.Dispose();
        logFile = null;
        claim?.Dispose();
        claim = null;
        return script?.BadScript != null ? 2 : code;
    }
}
