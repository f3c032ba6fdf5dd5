using System.Diagnostics;
using System.Numerics;
using AntColony.Desktop.Audio;
using AntColony.Desktop.Cli;
using AntColony.Desktop.Render;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Input;
using AntColony.Platform.Rendering;
using AntColony.Platform.Services;
using AntColony.Platform.Storage;
using Raylib_cs;

namespace AntColony.Desktop.Window;

/// <summary>Window mode: the same session and engine loop as headless, with the real frame time (or a
/// replay's recorded one), drawn in a native window with sound.</summary>
public static class WindowHost
{
    public const int NoDisplayExitCode = 3;

    public static int Run(Options o)
    {
        var problem = DisplayCheck.Problem();
        if (problem != null)
        {
            GameSession.CheckFiles(o);
            Console.Error.WriteLine(problem);
            return NoDisplayExitCode;
        }
        // The same physics settings as a replay played back headless, so a recorded run repeats exactly.
        AntColony.Platform.Physics.Physics.Deterministic = true;
        var session = GameSession.Start(o, keepForSaving: true);

        double fps;
        bool replay = session.Player != null;
        using (var window = new GameWindow(replay ? Screen.Width : o.Width, replay ? Screen.Height : o.Height, o.Fullscreen, replay))
            fps = window.Run(ref session, o.Screenshot);
        return session.Finish(new Dictionary<string, object?> { ["fps"] = Math.Round(fps, 1) });
    }
}

/// <summary>The open window with its renderer, interface, input and sound. One per run; all of it on
/// the thread that created it.</summary>
internal sealed class GameWindow : IDisposable
{
    readonly SceneRenderer scene;
    readonly UiRenderer ui;
    readonly InputMapper input = new();
    readonly SoundDevice sound;
    readonly Overlay overlay;
    readonly WindowMode mode;
    // Playing a replay back: live input is not fed and the screen keeps the recorded size.
    bool replaying;
    // A saved replay chosen in the main menu: played in this window, then back to the menu.
    string? toWatch;
    bool watching, debug, disposed;

    public GameWindow(int? width, int? height, bool fullscreen, bool replaying = false)
    {
        this.replaying = replaying;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        NativeHeap.KeepFreedMemory();
        mode = new WindowMode(input);
        mode.Open(width, height, fullscreen);
        UpdateScreenSize();
        scene = new SceneRenderer();
        ui = new UiRenderer();
        sound = new SoundDevice();
        overlay = new Overlay(ui.Fonts);
        if (replaying) overlay.ReplayBanner = "Replay: press Escape to stop";
        Device.Vibrated += OnVibrate;
        Ads.Requested += overlay.ShowAd;
        Web.Opener = WebOpener.Open;
    }

    /// <summary>Runs frames until the session is done or the window closes; saves the last frame as a
    /// PNG when asked. A saved replay chosen in the menu replaces the session with its playback and then
    /// with a fresh run in the menu; the session is the last one when this returns. Returns the frames
    /// per second over the run.</summary>
    public double Run(ref GameSession session, string? screenshot)
    {
        float dt = 1f / 60f;
        var clock = Stopwatch.StartNew();
        long frames = 0;
        double warmup = 0, played = 0, pacedFrom = 0;
        var shelf = new ReplayShelf(session.Options.DataDir ?? ProgressStore.DefaultFolder());
        Replays.Watcher = name => toWatch = shelf.PathOf(name);
        overlay.ShowNotice(Notice(session) ?? StartNotice());
        while (true)
        {
            bool closing = Raylib.WindowShouldClose();
            if (closing) session.RequestQuit();
            if (watching && closing) break;
            HandleWindowKeys();
            // A replay given on the command line ends on Escape (its report written as at its end).
            if (replaying && !watching && input.WentDown(KeyCode.Escape)) session.RequestQuit();
            if (watching && (input.Clicked || input.WentDown(KeyCode.Escape)))
            {
                // Leaving the replay (or its end): a fresh run in the main menu, recorded again.
                session = Switch(session, MenuOptions(session.Options), shelf);
                watching = false;
                played = pacedFrom = 0;
                continue;
            }
            if (watching && session.Player!.Finished)
            {
                // The replay's last frame stays up until the player leaves.
                input.Discard();
                overlay.ReplayBanner = "End of the replay: click or press Escape";
                DrawFrame(0f, null);
                mode.EndFrame();
                continue;
            }
            if (replaying)
            {
                overlay.FollowReplay(dt);
                input.Discard();
            }
            else
            {
                App.Focused = Raylib.IsWindowFocused();
                bool covered = overlay.CardUp;
                overlay.Update(dt, input.Clicked || input.WentDown(KeyCode.Return) || input.WentDown(KeyCode.Space) || input.WentDown(KeyCode.Escape));
                input.Feed(blocked: covered);
            }
            float frame = session.BeforeFrame(dt);
            Engine.Frame(frame);
            session.AfterFrame();
            bool last = session.Done && !watching;
            sound.Update();
            DrawFrame(frame, last ? screenshot : null);
            mode.EndFrame();
            frames++;
            if (frames == 1) warmup = clock.Elapsed.TotalSeconds;
            // A replay is shown at the pace it was played: the recorded time since its first frame.
            if (replaying)
            {
                if (played == 0) pacedFrom = clock.Elapsed.TotalSeconds;
                else while (!last && clock.Elapsed.TotalSeconds - pacedFrom < played) Thread.Sleep(1);
                played += frame;
            }
            dt = Raylib.GetFrameTime();
            if (last) break;
            if (toWatch != null && !replaying)
            {
                var options = WatchOptions(session.Options, toWatch);
                toWatch = null;
                // A saved replay that no longer plays (another build, damaged) is refused before this
                // run ends: the player stays on the list and is told why, not sent through the start-up.
                if (Unplayable(options.Replay!) is string why) overlay.ShowNotice(why, 6);
                else
                {
                    session = Switch(session, options, shelf);
                    watching = session.Player != null;
                    played = pacedFrom = 0;
                }
            }
        }
        double seconds = clock.Elapsed.TotalSeconds - warmup;
        return frames > 1 && seconds > 0 ? (frames - 1) / seconds : 0;
    }

    /// <summary>Ends one run and starts the next in this window: everything of the old run is dropped
    /// (its recording closed, its progress saved) and the new one starts as a fresh process would.</summary>
    GameSession Switch(GameSession from, Options next, ReplayShelf shelf)
    {
        from.End();
        Engine.Restart();
        mode.Listen();
        DebugLines.Enabled = debug;
        overlay.Reset();
        GameSession to;
        try { to = GameSession.Start(next, keepForSaving: true, after: from); }
        catch (UsageException ex)
        {
            // A saved replay that no longer plays (another build, damaged): say so and stay in the menu.
            Log.Warn($"The replay cannot be played: {ex.Message}");
            Engine.Restart();
            mode.Listen();
            to = GameSession.Start(MenuOptions(next), keepForSaving: true, after: from);
        }
        replaying = to.Player != null;
        overlay.ReplayBanner = replaying ? "Replay: click or press Escape to leave" : null;
        if (to.SavesNothing != from.SavesNothing) overlay.ShowNotice(Notice(to));
        Replays.Watcher = name => toWatch = shelf.PathOf(name);
        return to;
    }

    // A damaged save or settings file is said in the window too: the player would otherwise only see
    // progress or key bindings gone.
    static string? StartNotice() => (Progress.Store.StartNotice, GameSettings.StartNotice) switch
    {
        (string progress, string settings) => progress + ". " + settings,
        var (progress, settings) => progress ?? settings,
    };

    /// <summary>The short form of why this run saves nothing (the log has the folder).</summary>
    static string? Notice(GameSession s) => s.SavesNothing == null ? null : "Another copy of the game is running: progress and settings here are not saved";

    static string? Unplayable(string path)
    {
        try
        {
            ReplayFile.Load(path);
            return null;
        }
        catch (UsageException ex)
        {
            Log.Warn($"The replay cannot be played: {ex.Message}");
            return "This replay cannot be played: it is from another version of the game, or damaged";
        }
    }

    /// <summary>The options of a run that plays a saved replay (the window's own options kept).</summary>
    static Options WatchOptions(Options o, string path) => MenuOptions(o) with { Replay = path };

    /// <summary>The options of a fresh run in the main menu, recorded beside the saves (the window's
    /// limits, --frames and --seconds, hold for each run in it).</summary>
    static Options MenuOptions(Options o) => o with
    {
        Replay = null,
        Record = null,
        Script = null,
        Autopilot = false,
        Scene = 0,
        Level = null,
        Seed = null,
    };

    /// <summary>Draw calls of the last frame's 3D scene.</summary>
    public int DrawCalls => scene.DrawCalls;

    /// <summary>Draws one frame and returns its mesh draws, for a bare loop to draw the same again.</summary>
    public FrameRecord RecordFrame(float dt)
    {
        var record = scene.Record = new FrameRecord();
        DrawFrame(dt, null);
        scene.Record = null;
        return record;
    }

    /// <summary>Draw calls of the last frame that drew creature bodies (all bodies of one model at once).</summary>
    public int CreatureDrawCalls => scene.CreatureDrawCalls;

    /// <summary>Off, frames show the 3D view alone (the benchmark weighs the interface's share).</summary>
    public bool DrawsInterface { get; set; } = true;

    public void DrawFrame(float dt, string? screenshot)
    {
        UpdateScreenSize();
        scene.ShakeSeconds = MathF.Max(0f, scene.ShakeSeconds - dt);
        Raylib.BeginDrawing();
        // Under a splash or loading backdrop the level or menu stage would be drawn for nothing.
        if (UiRenderer.CoversScreen(Screen.Width, Screen.Height)) NativeGl.Clear(Color.Black);
        else scene.Draw(Engine.Scene, Screen.Width, Screen.Height, debug);
        if (DrawsInterface)
        {
            ui.Draw();
            overlay.Draw();
        }
        if (debug) overlay.DrawDebug(scene.DrawCalls, dt);
        if (screenshot != null) SaveScreenshot(screenshot);
        Raylib.EndDrawing();
    }

    void HandleWindowKeys()
    {
        // A replay keeps the recorded screen size.
        if (input.Pressed(GameAction.Fullscreen) && !replaying) mode.ToggleFullscreen();
        if (input.Pressed(GameAction.DebugView))
        {
            debug = !debug;
            DebugLines.Enabled = debug;
        }
    }

    void UpdateScreenSize()
    {
        int monitor = Raylib.GetCurrentMonitor();
        Screen.MonitorWidth = Raylib.GetMonitorWidth(monitor);
        Screen.MonitorHeight = Raylib.GetMonitorHeight(monitor);
        if (replaying)
        {
            // The recorded screen size decides the interface's layout: the window follows it.
            if (Raylib.GetScreenWidth() != Screen.Width || Raylib.GetScreenHeight() != Screen.Height)
                Raylib.SetWindowSize(Screen.Width, Screen.Height);
            return;
        }
        Screen.Width = Math.Max(1, Raylib.GetScreenWidth());
        Screen.Height = Math.Max(1, Raylib.GetScreenHeight());
        // A window resized by hand keeps its size in the settings once the resize has settled, not only
        // at exit: the settings screen named the old size and its next size followed that.
        if ((Screen.Width, Screen.Height) != seenSize)
        {
            if (seenSize != default) settlesAt = Raylib.GetTime() + SettleSeconds;
            seenSize = (Screen.Width, Screen.Height);
        }
        else if (settlesAt >= 0 && Raylib.GetTime() >= settlesAt)
        {
            settlesAt = -1;
            mode.RememberSize();
        }
    }

    const double SettleSeconds = 0.5;
    (int w, int h) seenSize;
    double settlesAt = -1;

    void OnVibrate(float seconds)
    {
        scene.ShakeSeconds = MathF.Max(scene.ShakeSeconds, seconds);
        if (Raylib.IsGamepadAvailable(0)) Raylib.SetGamepadVibration(0, 0.6f, 0.6f, seconds);
    }

    /// <summary>Reads the frame drawn so far (with the interface: the batch is flushed first) and
    /// writes it to the full path as PNG.</summary>
    static void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var img = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        if (ok) Log.Write("screenshot saved"); else Log.Warn($"could not save the screenshot to {full}");
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        mode.RememberSize();
        mode.Close();
        Device.Vibrated -= OnVibrate;
        Ads.Requested -= overlay.ShowAd;
        Web.Opener = null;
        sound.Dispose();
        input.Dispose();
        ui.Dispose();
        scene.Dispose();
        Raylib.CloseWindow();
    }
}
