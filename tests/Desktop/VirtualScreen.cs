using System.Diagnostics;
using System.Runtime.InteropServices;
using Xunit;

namespace AntColony.Tests.Desktop;

/// <summary>A fact that needs a real window: skipped, with the reason, where the window library has no
/// native build or there is neither a display nor Xvfb to make one.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        var reason = VirtualScreen.WhyNot();
        if (reason != null) Skip = reason;
    }
}

/// <summary>The display a window test uses: the one in DISPLAY, else a private Xvfb started for it.</summary>
internal sealed class VirtualScreen : IDisposable
{
    readonly Process? xvfb;
    readonly int? ownNumber;
    public string Display { get; }

    public static string? WhyNot()
    {
        if (!OperatingSystem.IsLinux()) return "window tests run on Linux only";
        if (RuntimeInformation.ProcessArchitecture != Architecture.X64)
            return $"skipped: the window library ships no native build for linux-{RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant()}";
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        return FindXvfb() == null ? "skipped: no DISPLAY and no Xvfb to make a virtual screen" : null;
    }

    static string? FindXvfb()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':'))
        {
            var p = Path.Combine(dir, "Xvfb");
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public VirtualScreen()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) { Display = existing; return; }
        // Other test runs on the machine start screens of their own: take a number nobody holds.
        int number = FreeDisplayNumber(60 + Environment.ProcessId % 30);
        Display = ":" + number;
        ownNumber = number;
        var psi = new ProcessStartInfo(FindXvfb()!) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Display, "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        xvfb = Process.Start(psi)!;
        // Wait until the socket of the display exists.
        var socket = $"/tmp/.X11-unix/X{number}";
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!File.Exists(socket) && DateTime.UtcNow < until && !xvfb.HasExited) Thread.Sleep(50);
        Thread.Sleep(200);
    }

    /// <summary>The first display number from <paramref name="from"/> on that no X server holds (no
    /// socket, no lock file).</summary>
    public static int FreeDisplayNumber(int from)
    {
        int n = from;
        while (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) n++;
        return n;
    }

    public void Dispose()
    {
        if (xvfb is { HasExited: false }) { xvfb.Kill(); xvfb.WaitForExit(5000); }
        xvfb?.Dispose();
        // A killed server leaves its lock and socket behind; left there, every run would use up a number.
        if (ownNumber is int n)
        {
            File.Delete($"/tmp/.X{n}-lock");
            File.Delete($"/tmp/.X11-unix/X{n}");
        }
    }
}

/// <summary>Runs the game program as a child process (the window library is one per process).</summary>
internal static class GameProcess
{
    public static (int code, string stderr) Run(IDictionary<string, string?> env, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "AntColony.Desktop.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A window run reads and writes settings.json: keep it off the developer's own.
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(Path.GetTempPath(), "ac-window-config");
        foreach (var (k, v) in env)
        {
            if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        }
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(180_000)) { p.Kill(true); throw new TimeoutException("the game did not end within 3 minutes"); }
        output.Wait();
        return (p.ExitCode, err.Result);
    }
}
