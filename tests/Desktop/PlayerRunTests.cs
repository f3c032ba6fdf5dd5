using System.Diagnostics;
using System.Text.Json;
using Xunit;

namespace AntColony.Tests.Desktop;

/// <summary>The game in its window, played with real mouse and key events (xdotool): bind strike to K on
/// the settings screen, play level 0, strike with K, pause and resume with Escape, leave.</summary>
public sealed class PlayerRunTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "ac-run-" + Guid.NewGuid().ToString("N"));

    public PlayerRunTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    static string? Xdotool() => new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.FirstOrDefault(File.Exists);

    [WindowFact]
    public void BindStrikeToKThenStrikePauseAndResumeInLevelZero()
    {
        string? xdotool = Xdotool();
        if (xdotool == null) return; // nothing to send real input with
        using var screen = new VirtualScreen();
        string report = Path.Combine(dir, "r.json"), config = Path.Combine(dir, "config");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "AntColony.Desktop.dll"), "--report", report, "--data-dir", Path.Combine(dir, "data") })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = screen.Display;
        psi.Environment["XDG_CONFIG_HOME"] = config;
        psi.Environment["LP_NUM_THREADS"] = "2";
        using var game = Process.Start(psi)!;
        var stderr = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();

        void X(params string[] args)
        {
            var x = new ProcessStartInfo(xdotool) { UseShellExecute = false };
            x.Environment["DISPLAY"] = screen.Display;
            foreach (var a in args) x.ArgumentList.Add(a);
            using var p = Process.Start(x)!;
            p.WaitForExit();
        }
        void Click(int x, int y, double wait = 1.5)
        {
            X("mousemove", x.ToString(), y.ToString());
            Thread.Sleep(200);
            X("click", "1");
            Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        void Key(string key, double wait = 1.5)
        {
            X("key", key);
            Thread.Sleep(TimeSpan.FromSeconds(wait));
        }

        try
        {
            Thread.Sleep(4000);
            X("mousemove", "640", "360");
            Thread.Sleep(15000);   // the start-up screen fills in 12.5 s
            Click(248, 461, 2);    // SETTINGS
            Click(1170, 325);      // the strike key's button
            Key("k");              // binds strike to K
            Key("Escape");         // back to the main menu
            Click(248, 282);       // PLAY
            Click(350, 270, 6);    // level 1 (level 0); it loads
            Key("Return", 6);      // start it
            X("keydown", "k");     // strike with K
            Thread.Sleep(1000);
            X("keyup", "k");
            Thread.Sleep(1000);
            Key("Escape", 2);      // pause
            Key("Escape", 2);      // resume
            Key("Escape");         // pause again, then to the main menu and quit
            Key("h", 4);
            Key("Escape");
            Key("Return", 3);
            Assert.True(game.WaitForExit(60_000), "the game did not quit");
        }
        finally { if (!game.HasExited) game.Kill(true); }

        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {stderr.Result}");
        var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(config, "antcolony", "settings.json"))).RootElement;
        Assert.Equal("K", settings.GetProperty("keys").GetProperty("strike").GetString());
        var log = JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("logCounts");
        int Count(string line) => log.TryGetProperty(line, out var n) ? n.GetInt32() : 0;
        Assert.True(Count("strike") >= 1, "K did not strike");
        Assert.Equal(2, Count("level paused"));
        Assert.Equal(1, Count("level resumed"));
        Assert.Equal(1, Count("quit requested"));
    }
}
