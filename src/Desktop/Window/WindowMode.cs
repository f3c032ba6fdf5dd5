using System.Diagnostics;
using AntColony.Game;
using AntColony.Platform.Rendering;
using Raylib_cs;

namespace AntColony.Desktop.Window;

/// <summary>The window as the player's settings want it: size, fullscreen (leaving it gives back the
/// size the window had), vsync and the frame-rate cap. The cap is kept here rather than by raylib, so
/// the input can be polled while a frame waits and a click quicker than a frame is not lost.</summary>
internal sealed class WindowMode
{
    readonly InputMapper input;
    readonly Stopwatch frameClock = Stopwatch.StartNew();
    int windowedWidth, windowedHeight;
    // The size the window was given (the settings', the command line's or the settings screen's latest):
    // only a window the player resized by hand differs from it at exit.
    int givenWidth, givenHeight;
    // The size in the settings when last applied: only a change of it resizes the window (a fullscreen
    // switch saved by F11 must not).
    (int w, int h) settingsSize;
    // Frames to wait before giving the window its size back after fullscreen: the window system is
    // still settling the switch, and a size set at once is lost.
    int restoreIn = -1;
    bool vsync;

    public WindowMode(InputMapper input) => this.input = input;

    /// <summary>Opens the window: the command line's size and fullscreen win over the settings'.</summary>
    public void Open(int? width, int? height, bool fullscreen)
    {
        var s = GameSettings.Current;
        var flags = ConfigFlags.ResizableWindow;
        if (s.VSync) flags |= ConfigFlags.VSyncHint;
        if (s.AntiAliasing) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        vsync = s.VSync;
        settingsSize = (s.WindowWidth, s.WindowHeight);
        givenWidth = windowedWidth = width ?? s.WindowWidth;
        givenHeight = windowedHeight = height ?? s.WindowHeight;
        Raylib.InitWindow(windowedWidth, windowedHeight, "Ant Colony");
        FitMonitor();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(640, 360);
        Raylib.SetTargetFPS(0);
        if (fullscreen || s.Fullscreen) SetFullscreen(true);
        GameSettings.SettingsChanged += Apply;
    }

    /// <summary>A size larger than the monitor (settings from a bigger screen, the command line) put the
    /// window's edge and the buttons along it off the screen: the window is made to fit, and the
    /// settings keep their size for a screen it fits.</summary>
    void FitMonitor()
    {
        int m = Raylib.GetCurrentMonitor();
        int w = Raylib.GetMonitorWidth(m), h = Raylib.GetMonitorHeight(m);
        if (w <= 0 || h <= 0 || (windowedWidth <= w && windowedHeight <= h)) return;
        givenWidth = windowedWidth = Math.Min(windowedWidth, w);
        givenHeight = windowedHeight = Math.Min(windowedHeight, h);
        Raylib.SetWindowSize(windowedWidth, windowedHeight);
    }

    public void Close() => GameSettings.SettingsChanged -= Apply;

    /// <summary>A fresh run in the same window (Engine.Restart drops the settings' listeners): listen again.</summary>
    public void Listen()
    {
        GameSettings.SettingsChanged -= Apply;
        GameSettings.SettingsChanged += Apply;
    }

    /// <summary>Takes in a change made on the settings screen.</summary>
    void Apply(GameSettings s)
    {
        if (s.Fullscreen != Raylib.IsWindowFullscreen()) SetFullscreen(s.Fullscreen);
        else if (!s.Fullscreen && (s.WindowWidth, s.WindowHeight) != settingsSize)
        {
            settingsSize = (s.WindowWidth, s.WindowHeight);
            givenWidth = windowedWidth = s.WindowWidth;
            givenHeight = windowedHeight = s.WindowHeight;
            Raylib.SetWindowSize(s.WindowWidth, s.WindowHeight);
        }
        if (s.VSync != vsync)
        {
            vsync = s.VSync;
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint); else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    /// <summary>F11: fullscreen on or off, kept in the settings.</summary>
    public void ToggleFullscreen()
    {
        SetFullscreen(!Raylib.IsWindowFullscreen());
        var s = GameSettings.Current;
        s.Fullscreen = Raylib.IsWindowFullscreen();
        GameSettings.Changed();
    }

    void SetFullscreen(bool on)
    {
        if (on == Raylib.IsWindowFullscreen()) return;
        if (on)
        {
            windowedWidth = Raylib.GetScreenWidth();
            windowedHeight = Raylib.GetScreenHeight();
            int m = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(windowedWidth, windowedHeight);
            restoreIn = 3;
        }
        Screen.FullScreen = Raylib.IsWindowFullscreen();
    }

    /// <summary>At exit: a window the player resized keeps its size for the next start; a size from
    /// the command line (--width, --height) is for that run only.</summary>
    public void RememberSize()
    {
        if (Raylib.IsWindowFullscreen()) return;
        var s = GameSettings.Current;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if ((w == givenWidth && h == givenHeight) || (w == s.WindowWidth && h == s.WindowHeight)) return;
        s.WindowWidth = w;
        s.WindowHeight = h;
        settingsSize = (w, h);
        GameSettings.Changed();
    }

    /// <summary>Waits out the rest of the frame under the cap, polling the input meanwhile.</summary>
    public void EndFrame()
    {
        input.Poll(); // drawing ended with the window's own input poll
        if (restoreIn >= 0 && restoreIn-- == 0 && !Raylib.IsWindowFullscreen()) Raylib.SetWindowSize(windowedWidth, windowedHeight);
        int cap = GameSettings.Current.FrameCap;
        if (cap > 0)
        {
            double frame = 1.0 / cap;
            while (frameClock.Elapsed.TotalSeconds < frame)
            {
                double left = frame - frameClock.Elapsed.TotalSeconds;
                if (left > 0.0015) Thread.Sleep(1);
                Raylib.PollInputEvents();
                input.Poll();
            }
        }
        frameClock.Restart();
    }
}
