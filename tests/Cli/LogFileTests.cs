/*
 * Runs the desktop program headless inside the test process and checks which log lines reach the
 * file and the console, and how old logs are rotated. Run calls Program.Main with a data directory
 * under the temp folder and returns the captured error output with the parsed JSON report, whose
 * logCounts names are the logged lines to look for. The last test drives GameSession directly
 * instead, because it chains several sessions within one start of the program.
 */
using System.Globalization;
using System.Text.Json;
using AntColony.Desktop;
using AntColony.Desktop.Cli;
using AntColony.Platform.Core;
using Xunit;

namespace AntColony.Tests.Cli;

/// <summary>The log goes to antcolony.log beside the progress; the console gets warnings, and every line
/// only with --verbose.</summary>
public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a directory of its own and its
    /// rotation starts with no earlier logs.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "ac-log-" + Guid.NewGuid().ToString("N"));
    string Data => Path.Combine(dir, "data");
    string LogPath => Path.Combine(Data, "antcolony.log");

    public LogFileTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A file that is still held open may block the delete; that leaves a temp directory behind
        // but does not fail the test.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Runs the program headless in this process and gives its console's error lines and report.</summary>
    (string stderr, JsonElement report) Run(params string[] extra)
    {
        Engine.ResetForTests();
        // Console.Error belongs to the whole process, so the finally below puts it back even when
        // the exit code assertion throws.
        var before = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        string report = Path.Combine(dir, "r.json");
        try { Assert.Equal(0, Program.Main(["--headless", "--data-dir", Data, "--report", report, .. extra])); }
        finally { Console.SetError(before); }
        // The clone keeps the element usable independently of its document. Later runs overwrite
        // r.json, so it is read here.
        return (captured.ToString(), JsonDocument.Parse(File.ReadAllText(report)).RootElement.Clone());
    }

    [Fact]
    public void LinesGoToTheFileAndOnlyWarningsToTheConsole()
    {
        Directory.CreateDirectory(Data);
        // The unclosed brace is invalid JSON, which brings about the one warning this test looks
        // for.
        File.WriteAllText(Path.Combine(Data, "progress.json"), "{ damaged");
        var (stderr, report) = Run("--scene", "1", "--level", "4", "--frames", "120");

        string file = File.ReadAllText(LogPath);
        var lines = report.GetProperty("logCounts").EnumerateObject().Select(p => p.Name).ToList();
        Assert.NotEmpty(lines);
        foreach (var line in lines) Assert.Contains(line, file);
        var warning = Assert.Single(lines, l => l.StartsWith("Progress file", StringComparison.Ordinal));
        Assert.Contains(warning, stderr);
        // Without a second, ordinary line the loop below would pass without checking anything.
        Assert.Contains(lines, l => l != warning);
        foreach (var line in lines.Where(l => l != warning)) Assert.DoesNotContain(line, stderr);
    }

    [Fact]
    public void VerboseAlsoPutsTheLinesOnTheConsole()
    {
        var (stderr, report) = Run("--scene", "1", "--level", "4", "--frames", "120", "--verbose");
        foreach (var p in report.GetProperty("logCounts").EnumerateObject()) Assert.Contains(p.Name, stderr);
    }

    [Fact]
    public void TheLastThreeRunsAreKept()
    {
        // After four runs the log holds run 4, .1 run 3 and .2 run 2; run 1 has dropped out.
        for (int run = 1; run <= 4; run++) Run("--frames", "2", "--seed", run.ToString(CultureInfo.InvariantCulture));
        Assert.True(File.Exists(LogPath));
        Assert.True(File.Exists(LogPath + ".1"));
        Assert.True(File.Exists(LogPath + ".2"));
        Assert.False(File.Exists(LogPath + ".3"));
        Assert.Contains("Ant Colony started", File.ReadAllText(LogPath + ".2"));
    }

    // The window plays a saved replay, then the menu again, as runs of their own after the first; they
    // belong to the one start of the program, so the log rotates once and the runs before are kept.
    [Fact]
    public void ReplaysWatchedInTheWindowWriteOnInTheSameLog()
    {
        // Two complete runs come first, so that the session chain's single rotation leaves this
        // one in .2 and the recorded one in .1.
        Run("--frames", "2");
        string replay = Path.Combine(dir, "short.replay");
        Run("--scene", "1", "--frames", "30", "--record", replay);

        Engine.ResetForTests();
        var data = new[] { "--headless", "--data-dir", Data };
        var menu = GameSession.Start(Options.Parse([.. data, "--frames", "5"]), keepForSaving: true);
        // Steps a session until it is done; BeforeFrame supplies the frame time that the engine
        // then advances by.
        void Play(GameSession s) { while (!s.Done) { Engine.Frame(s.BeforeFrame(Options.HeadlessFrameTime)); s.AfterFrame(); } }
        Play(menu);
        menu.End();
        Engine.Restart();
        // Passing the previous session as after makes this one a continuation, so it appends to
        // the log instead of rotating it.
        var watched = GameSession.Start(Options.Parse([.. data, "--replay", replay]), keepForSaving: true, after: menu);
        Play(watched);
        watched.End();
        Engine.Restart();
        var again = GameSession.Start(Options.Parse([.. data, "--frames", "5"]), keepForSaving: true, after: watched);
        Play(again);
        Assert.Equal(0, again.Finish());

        var lines = File.ReadAllLines(LogPath);
        // Gives the index of the first line with the text after two spaces, or -1 if there is
        // none. A missing line therefore fails the order checks below, as each expects an index
        // greater than another.
        int At(string text) => Array.FindIndex(lines, l => l.Contains("  " + text, StringComparison.Ordinal));
        Assert.Equal(0, At("Ant Colony started"));
        Assert.Single(lines, l => l.Contains("Ant Colony started", StringComparison.Ordinal));
        Assert.True(At("Watching the replay 'short.replay'") > 0);
        Assert.True(At("level started") > At("Watching the replay"));
        Assert.True(At("Back in the game") > At("level started"));
        Assert.Contains("level started", File.ReadAllText(LogPath + ".1")); // the recorded run, the one before
        Assert.True(File.Exists(LogPath + ".2"), "and the one before that");
    }
}
