/*
 * Drives the game through its command-line entry point, in process, and checks what a caller sees:
 * the exit code, the JSON report and the progress.json left in the data directory. Engine state is
 * static, so the constructor resets it, and a test that runs the game twice resets it again in
 * between. Headless frames last 1/60 s, which turns script times into frame counts: 0.5 s is 30
 * frames. Inputs and outputs lie in a temporary directory that Dispose removes.
 */
using System.Diagnostics;
using System.Text.Json;
using AntColony.Desktop;
using AntColony.Desktop.Cli;
using AntColony.Platform.Core;
using Xunit;

namespace AntColony.Tests.Cli;

public sealed class ProgramTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "ac-cli-" + Guid.NewGuid().ToString("N"));

    public ProgramTests()
    {
        Engine.ResetForTests();
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    string PathOf(string name) => Path.Combine(dir, name);

    /// <summary>
    /// Fails unless the run exits with 0, then returns the root of its report. Clone detaches the
    /// element from its JsonDocument. Repeated calls in one test share the data directory, so a
    /// later run finds what an earlier one stored.
    /// </summary>
    JsonElement RunHeadless(params string[] extra)
    {
        string report = PathOf("r.json");
        string[] args = ["--headless", "--data-dir", PathOf("data"), "--report", report, .. extra];
        Assert.Equal(0, Program.Main(args));
        return JsonDocument.Parse(File.ReadAllText(report)).RootElement.Clone();
    }

    [Fact]
    public void TheLevelGivenOnTheCommandLineIsStoredAndStillThereOnTheNextRun()
    {
        var first = RunHeadless("--scene", "1", "--level", "3", "--frames", "10");
        Assert.Equal(1, first.GetProperty("scene").GetInt32());
        Assert.Equal(10, first.GetProperty("frames").GetInt32());
        // Ten steps of 1/60 s make about 0.16667 s; comparing to 5 decimals absorbs rounding in
        // the summed time.
        Assert.Equal(10 / 60.0, first.GetProperty("gameTime").GetDouble(), 5);
        Assert.Equal(3, first.GetProperty("store").GetProperty("ints").GetProperty("Lvl").GetInt32());
        Assert.True(first.TryGetProperty("logCounts", out _));

        Engine.ResetForTests();
        // No --level this time, so the 3 has to come from the progress the first run left in the
        // data directory.
        var second = RunHeadless("--scene", "1", "--frames", "10");
        Assert.Equal(3, second.GetProperty("store").GetProperty("ints").GetProperty("Lvl").GetInt32());
    }

    [Theory]
    [InlineData(null, 600)]
    [InlineData("--seconds", 90)]
    public void AHeadlessRunStopsAtItsLimit(string? option, int frames)
    {
        // The value is fixed here: 1.5 s at 60 frames a second gives 90. Without an option the
        // default limit applies, 600 frames or 10 s.
        var r = option == null ? RunHeadless() : RunHeadless(option, "1.5");
        Assert.Equal(frames, r.GetProperty("frames").GetInt32());
        Assert.Equal(0, r.GetProperty("scene").GetInt32());
    }

    [Fact]
    public void QuitInAScriptEndsTheRunAndTheStoreIsWritten()
    {
        File.WriteAllText(PathOf("s.txt"), "0.5 quit\n");
        // The quit falls on frame 30, far below the 1000 allowed, so a count of 30 shows that the
        // script ended the run.
        var r = RunHeadless("--level", "2", "--script", PathOf("s.txt"), "--frames", "1000");
        Assert.Equal(30, r.GetProperty("frames").GetInt32());
        Assert.Contains("\"Lvl\": 2", File.ReadAllText(Path.Combine(PathOf("data"), "progress.json")));
    }

    [Theory]
    [InlineData("--frames", "many")]
    [InlineData("--no-such-option")]
    [InlineData("--script")]
    [InlineData("--headless", "--script", "/nonexistent/script.txt")]
    public void BadInputExitsWithCode2(params string[] args) => Assert.Equal(2, Program.Main(args));

    [Fact]
    public void AnUnreadableScriptLineExitsWithCode2BeforeTouchingTheStore()
    {
        // Only the second line is bad. The whole script has to be read before the session starts,
        // or the data directory would already exist.
        File.WriteAllText(PathOf("s.txt"), "0 key W down\n1 fly away\n");
        Assert.Equal(2, Program.Main(["--headless", "--data-dir", PathOf("data"), "--script", PathOf("s.txt")]));
        Assert.False(Directory.Exists(PathOf("data")));
    }

    /// <summary>
    /// A line that cannot be done at that moment gives 1 and the run still plays its 900 frames; a
    /// line that can never be done gives 2 and ends the run at frame 30. The last row needs 13.5 s,
    /// which fits into 900 frames (15 s).
    /// </summary>
    [Theory]
    [InlineData("0.5 press BuyButton", 1, 900)]       // the shop's button exists but is not shown yet
    [InlineData("0.5 press NoSuchButton", 2, 30)]     // no control of the scene has the name: the run stops there
    [InlineData("0.5 slider MusicSlider 5", 2, 30)]   // beyond the slider's 0 to 1
    [InlineData("0.5 slider MusicSlider 0.5", 1, 900)] // the settings are not open
    [InlineData("13 press SettingsButton\n13.5 slider MusicSlider 0.25", 0, 900)]
    public void ScriptLinesMetAtRunTimeGiveTheDocumentedExitCodes(string script, int code, int frames)
    {
        File.WriteAllText(PathOf("s.txt"), script + "\n");
        string report = PathOf("r.json");
        Assert.Equal(code, Program.Main(["--headless", "--frames", "900", "--data-dir", PathOf("data"), "--script", PathOf("s.txt"), "--report", report]));
        // Progress and the report are written however the run ends.
        using var r = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(frames, r.RootElement.GetProperty("frames").GetInt32());
        Assert.True(File.Exists(Path.Combine(PathOf("data"), "progress.json")));
        if (code == 0) Assert.Equal(0.25f, r.RootElement.GetProperty("store").GetProperty("floats").GetProperty("music").GetSingle());
    }

    /// <summary>
    /// Waits for mkfifo to exit, so that the pipe is in place before the caller goes on.
    /// </summary>
    static void MakePipe(string path)
    {
        using var p = Process.Start("mkfifo", path)!;
        p.WaitForExit();
    }

    /// <summary>Something under the report's name, made before the run or while it runs.</summary>
    static readonly Dictionary<string, Action<string>> ReportPlaces = new()
    {
        ["a named pipe"] = MakePipe,
        ["a link to a named pipe"] = p => { MakePipe(p + ".pipe"); File.CreateSymbolicLink(p, p + ".pipe"); },
        ["a folder"] = p => Directory.CreateDirectory(p),
        ["a link to a file"] = p => { File.WriteAllText(p + ".old", "old"); File.CreateSymbolicLink(p, p + ".old"); },
    };

    // The report goes to a regular file (or a new one) only. Anything else under its name is refused
    // before the run (exit 2), or at the end when it came during the run (exit 1); nothing waits for a
    // pipe's reader, and what was there is left as it was. A link to a file is written through.
    [Theory]
    [InlineData("a named pipe", false, 2)]
    [InlineData("a link to a named pipe", false, 2)]
    [InlineData("a folder", false, 2)]
    [InlineData("a named pipe", true, 1)]
    [InlineData("a link to a file", false, 0)]
    public async Task AReportThatIsNotAFileIsRefusedWithoutWaitingForAReader(string kind, bool duringTheRun, int code)
    {
        if (!OperatingSystem.IsLinux()) return;
        string report = PathOf("r.json");
        string[] args = ["--headless", "--frames", "30", "--data-dir", PathOf("data"), "--report", report];
        if (!duringTheRun) ReportPlaces[kind](report);
        var before = Console.Error;
        var stderr = new StringWriter();
        Console.SetError(stderr);
        try
        {
            // Runs on another thread because opening a pipe for writing can block until a reader
            // comes, and the test must stay able to time out.
            var run = Task.Run(() =>
            {
                if (!duringTheRun) return Program.Main(args);
                // The session is stepped by hand here, since the obstacle has to appear after
                // Start has accepted the report path and before Finish writes to it.
                var session = GameSession.Start(Options.Parse(args));
                ReportPlaces[kind](report);
                while (!session.Done) { Engine.Frame(session.BeforeFrame(Options.HeadlessFrameTime)); session.AfterFrame(); }
                return session.Finish();
            });
            bool ended = await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(30))) == run;
            if (!ended) using (new FileStream(report, FileMode.Open, FileAccess.Read)) { } // lets a blocked writer go
            Assert.True(ended, "the game waited for a reader of the report");
            Assert.Equal(code, await run);
        }
        finally { Console.SetError(before); }

        var info = new FileInfo(report);
        if (code == 0)
        {
            // The link must survive as a link, with the new JSON in the file it points to.
            Assert.NotNull(info.LinkTarget);
            Assert.Equal(30, JsonDocument.Parse(File.ReadAllText(report + ".old")).RootElement.GetProperty("frames").GetInt32());
            return;
        }
        Assert.Contains($"'{report}'", stderr.ToString());
        Assert.Contains(kind.EndsWith("folder", StringComparison.Ordinal) ? "it is a folder, not a file" : "it is a named pipe, not a file", stderr.ToString());
        Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("error:", StringComparison.Ordinal));
        Assert.Equal(kind.StartsWith("a link", StringComparison.Ordinal), info.LinkTarget != null);
        // NotAFile looks through a link, so the linked pipe also counts as "a named pipe". A
        // regular file written over the obstacle would show up here.
        Assert.Equal(kind.EndsWith("folder", StringComparison.Ordinal) ? "a folder" : "a named pipe", AntColony.Platform.Storage.SafeFile.NotAFile(report));
    }
}
