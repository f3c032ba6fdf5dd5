/*
 * Runs the game on an X display, has xdotool resize its window to 900 x 600, then polls
 * settings.json until that size appears. The game must still be running at that moment, so a size
 * saved only on exit does not pass. Each test instance has its own folder for settings and data,
 * removed in Dispose.
 */
using System.Diagnostics;
using System.Text.Json;
using Xunit;

namespace AntColony.Tests.Desktop;

/// <summary>The window resized by hand (xdotool), as a player drags its edge.</summary>
public sealed class WindowSizeTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "ac-winsize-" + Guid.NewGuid().ToString("N"));

    public WindowSizeTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [MouseWindowFact]
    public void AWindowResizedByHandIsTheSettingsSizeWhileTheGameRuns()
    {
        using var screen = new VirtualScreen();
        string config = Path.Combine(dir, "config"), settings = Path.Combine(config, "antcolony", "settings.json");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "AntColony.Desktop.dll"), "--seconds", "40", "--data-dir", Path.Combine(dir, "data") })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = screen.Display;
        // A fresh settings folder, so any size read below was written by this run.
        psi.Environment["XDG_CONFIG_HOME"] = config;
        psi.Environment["LP_NUM_THREADS"] = "2";
        using var game = Process.Start(psi)!;
        _ = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        try
        {
            var x = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
            // One chained command: --sync makes the search wait until the window exists, and %@
            // hands the windows it found to windowsize.
            foreach (var a in new[] { "search", "--sync", "--name", "Ant Colony", "windowsize", "%@", "900", "600" }) x.ArgumentList.Add(a);
            x.Environment["DISPLAY"] = screen.Display;
            using (var p = Process.Start(x)!) Assert.True(p.WaitForExit(30_000), "xdotool found no window");
            // The settings (and so the settings screen) take the new size while the game still runs.
            var until = DateTime.UtcNow.AddSeconds(30);
            (int, int) saved = default;
            // Ends on the wanted size, the deadline or the game's exit; the two assertions after
            // the loop tell these apart.
            while (saved != (900, 600) && DateTime.UtcNow < until && !game.HasExited)
            {
                Thread.Sleep(250);
                try
                {
                    // The file may be missing, half written or without a window entry yet. The
                    // exceptions for that are caught, saved keeps its last value and the next
                    // round reads again.
                    var w = JsonDocument.Parse(File.ReadAllText(settings)).RootElement.GetProperty("window");
                    saved = (w.GetProperty("width").GetInt32(), w.GetProperty("height").GetInt32());
                }
                catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException) { }
            }
            Assert.False(game.HasExited, "the game ended before the size was saved");
            Assert.Equal((900, 600), saved);
        }
        finally { if (!game.HasExited) game.Kill(true); }
    }
}
