/*
 * Starts the game as a child process on an X display, feeds it clicks and keys through xdotool,
 * and follows it through what it writes to its log and to settings.json. X runs one xdotool
 * command, Click and Key add pauses around it, and Until polls a condition built on Times, Logged
 * or StrikeIsK before the next input goes in. The inputs form one chain: each relies on the screen
 * the one before it left open. Once the game has quit, its exit code, the saved binding and the
 * counts in its report are checked.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Xunit;

namespace AntColony.Tests.Desktop;

/// <summary>The game in its window, played with real mouse and key events (xdotool): bind strike to K on
/// the settings screen, play level 0, strike with K, pause and resume with Escape, leave, stay with the
/// arrow keys, then quit.</summary>
public sealed class PlayerRunTests : IDisposable
{
    /// <summary>
    /// A new name per test instance, so Until cannot be satisfied by log lines or settings of
    /// another run.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "ac-run-" + Guid.NewGuid().ToString("N"));

    public PlayerRunTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A folder that cannot be deleted is left in the temp directory rather than failing a
        // finished test; only IOException is swallowed.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Looks at these two paths in order, not at PATH, and gives null when neither exists.
    /// </summary>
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
        // The game keeps its settings under this folder, so the user's own bindings stay untouched
        // and the run starts with no saved file. settingsFile below is built from the same path.
        psi.Environment["XDG_CONFIG_HOME"] = config;
        psi.Environment["LP_NUM_THREADS"] = "2";
        using var game = Process.Start(psi)!;
        // Both redirected streams are read from the start, because a full pipe that nobody empties
        // would block the game. The stderr text is kept for the exit code message at the end.
        var stderr = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();

        // Waits for each xdotool process to end before returning, so inputs are sent in the order
        // of the calls.
        void X(params string[] args)
        {
            var x = new ProcessStartInfo(xdotool) { UseShellExecute = false };
            x.Environment["DISPLAY"] = screen.Display;
            foreach (var a in args) x.ArgumentList.Add(a);
            using var p = Process.Start(x)!;
            p.WaitForExit();
        }
        // Positions are pixels of the display and wait is in seconds. The short sleep lets the
        // game see the pointer over the button before the press comes.
        void Click(int x, int y, double wait = 1.5)
        {
            X("mousemove", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(200);
            X("click", "1");
            Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        void Key(string key, double wait = 1.5)
        {
            X("key", key);
            Thread.Sleep(TimeSpan.FromSeconds(wait));
        }

        string logFile = Path.Combine(dir, "data", "antcolony.log"), settingsFile = Path.Combine(config, "antcolony", "settings.json");
        // The machine may be busy: wait for what the game says it did, not for a fixed time.
        void Until(string what, Func<bool> done, int seconds = 120)
        {
            var until = DateTime.UtcNow.AddSeconds(seconds);
            while (!done())
            {
                // Checked on each round before the deadline, so a crash is reported at once and as
                // a crash, not as a timeout minutes later.
                Assert.False(game.HasExited, $"the game ended while waiting for {what}");
                Assert.True(DateTime.UtcNow < until, $"no {what} within {seconds} s");
                Thread.Sleep(250);
            }
        }
        int Times(string line)
        {
            try
            {
                // The game still has the log open for writing, so the file must be opened with
                // write sharing. A log that does not exist yet throws an IOException too and
                // counts as zero lines.
                using var f = new FileStream(logFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                // The text must follow two spaces, so "strike" after a single space inside a
                // message does not count. A message that merely begins with the text does.
                return new StreamReader(f).ReadToEnd().Split('\n').Count(l => l.Contains("  " + line, StringComparison.Ordinal));
            }
            catch (IOException) { return 0; }
        }
        bool Logged(string line) => Times(line) > 0;
        // True only once the binding is on disk; the match depends on the single space after the
        // colon in the written JSON.
        bool StrikeIsK() => File.Exists(settingsFile) && File.ReadAllText(settingsFile).Contains("\"strike\": \"K\"", StringComparison.Ordinal);

        try
        {
            Until("menu", () => Logged("menu ready"));
            // The fixed positions from here on fit a 1280 x 720 picture, whose middle this is.
            X("mousemove", "640", "360");
            Thread.Sleep(1000);
            Click(248, 461, 3);    // SETTINGS
            Click(1170, 300, 2);   // the strike key's button
            Key("k");              // binds strike to K
            Until("binding saved", StrikeIsK, 30);
            Key("Escape", 2);      // back to the main menu
            Click(248, 282, 3);    // PLAY
            Click(350, 270);       // level 1 (level 0)
            Until("level loaded", () => Logged("level loaded"));
            Key("Return");         // start it
            Until("level started", () => Logged("level started"));
            Thread.Sleep(3000);
            // Held down until the log shows the strike, so a slow frame cannot miss a short tap.
            X("keydown", "k");     // strike with K
            Until("strike", () => Logged("strike"), 30);
            X("keyup", "k");
            Thread.Sleep(1000);
            Key("Escape");         // pause
            Until("pause", () => Logged("level paused"), 30);
            Key("Escape");         // resume
            Until("resume", () => Logged("level resumed"), 30);
            Key("Escape", 3);      // pause again, then to the main menu and quit
            Key("h", 6);
            // The log still holds the "menu ready" of the start, so Logged would be true at once;
            // only a second one proves the return to the menu.
            Until("menu again", () => Times("menu ready") >= 2, 60);
            Key("Escape", 3);      // leave? QUIT has the Return cap, but taps of Right move the focus to STAY
            Key("Right");
            Key("Right");
            Key("Return", 3);
            Assert.False(game.HasExited, "Return pressed QUIT: the arrow taps did not move the focus to STAY");
            // The same question again, but without arrow taps, so Return now takes QUIT.
            Key("Escape", 3);
            Key("Return", 3);
            Assert.True(game.WaitForExit(60_000), "the game did not quit");
        }
        finally { if (!game.HasExited) game.Kill(true); }

        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {stderr.Result}");
        var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(config, "antcolony", "settings.json"))).RootElement;
        Assert.Equal("K", settings.GetProperty("keys").GetProperty("strike").GetString());
        var log = JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("logCounts");
        // A message that was never logged has no entry in logCounts and counts as 0.
        int Count(string line) => log.TryGetProperty(line, out var n) ? n.GetInt32() : 0;
        Assert.True(Count("strike") >= 1, "K did not strike");
        // One pause after the strike and one on the way to the menu. The second was left through
        // the menu, hence a single resume below.
        Assert.Equal(2, Count("level paused"));
        Assert.Equal(1, Count("level resumed"));
        // Choosing STAY must not log a quit request, so only the final QUIT counts.
        Assert.Equal(1, Count("quit requested"));
    }
}
