using AntColony.Desktop;
using AntColony.Desktop.Cli;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Input;
using AntColony.Platform.Services;
using Xunit;

namespace AntColony.Tests.Cli;

/// <summary>A run recorded as the window plays it (uneven frame times, background builds finishing
/// when they will, a card for advertisements) and played back headless ends with the same report.</summary>
public sealed class ReplayTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "ac-replay-" + Guid.NewGuid().ToString("N"));
    readonly bool deterministic = AntColony.Platform.Physics.Physics.Deterministic;

    public ReplayTests()
    {
        Directory.CreateDirectory(dir);
        AntColony.Platform.Physics.Physics.Deterministic = true;
    }

    public void Dispose()
    {
        GameRun.Autopilot = false;
        AntColony.Platform.Physics.Physics.Deterministic = deterministic;
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    string PathOf(string name) => Path.Combine(dir, name);

    /// <summary>From the first start through the menu and the loading screen into level 0, walking,
    /// running, striking, touching and tapping.</summary>
    const string MenuToLevelScript = """
        12.7 press PlayButton
        13.2 press Level0Button
        13.3 touch down 640 600
        18   touch up
        20   axis Vertical 1
        20.5 key LeftShift down
        21.7 axis Horizontal -0.6
        22.5 key LeftShift up
        23   key J down
        23.5 key J up
        25.5 axis Vertical 0
        25.5 touch down 200 500
        26.1 touch down 260 460
        26.5 touch up
        # taps quicker than a frame
        27   touch down 300 300
        27   touch up
        27.5 key E down
        27.5 key E up
        """;

    /// <summary>Plays a run as the window does: each frame as long as a seeded 4-40 ms, background
    /// builds not waited for (while one runs, frames take their real time, so it finishes after as many
    /// frames as the machine needs), and a card that stands in for advertisements where the house card
    /// allows one and closes a few frames later. Writes its replay and its report.</summary>
    void RecordWindowStyle(string replay, string report, int jitterSeed, params string[] args)
    {
        Engine.ResetForTests();
        Engine.RethrowErrors = false;
        var jitter = new Random(jitterSeed);
        int cardFrames = -1;
        long levelFrames = 0;
        Action<AdKind> card = kind =>
        {
            if (HouseCard.Shows(kind)) cardFrames = 5;
            else Ads.Finish();
        };
        Ads.Requested += card;
        try
        {
            var session = GameSession.Start(Options.Parse([.. args, "--offline", "--data-dir", PathOf("data"), "--record", replay, "--report", report]));
            while (!session.Done)
            {
                if (cardFrames >= 0 && cardFrames-- == 0) Ads.Finish();
                if (Engine.Scene.BuildIndex == GameScenes.Level) WindowInput(levelFrames++);
                float dt = session.BeforeFrame(jitter.Next(4, 41) / 1000f);
                Engine.Frame(dt);
                session.AfterFrame();
                if (Scenes.Background is { IsReady: false }) Thread.Sleep(TimeSpan.FromSeconds(dt));
            }
            Assert.Equal(0, session.Finish());
        }
        finally { Ads.Requested -= card; }
    }

    /// <summary>What the window feeds in a level besides the script's keys and touches: a camera drag and
    /// the wheel, keys (some pressed twice between two frames), the focus lost for a moment (a running level pauses) and back, with Escape to
    /// resume if it did, a pad button. By frames of the level scene.</summary>
    static void WindowInput(long frame)
    {
        if (frame is >= 300 and < 330) Input.FeedLookDelta(new(3f, 1f));
        if (frame == 340) Input.FeedZoomDelta(1f);
        if (frame == 360 || frame == 361) Input.FeedKey(KeyCode.E, frame == 360);
        // Two taps between two frames, and a held key let go and pressed again between two: each press counts.
        if (frame == 380) for (int i = 0; i < 4; i++) Input.FeedKey(KeyCode.J, i % 2 == 0);
        if (frame == 390) Input.FeedKey(KeyCode.LeftShift, true);
        if (frame == 400) { Input.FeedKey(KeyCode.LeftShift, false); Input.FeedKey(KeyCode.LeftShift, true); }
        if (frame == 420) Input.FeedKey(KeyCode.LeftShift, false);
        if (frame == 600) App.Focused = false;
        if (frame == 640) App.Focused = true;
        if (frame == 660 && Engine.Scene.FindComponent<Playscreen>()?.Screen_counter == 1) Input.FeedKey(KeyCode.Escape, true);
        if (frame == 661) Input.FeedKey(KeyCode.Escape, false);
        // A pad button last: the prompts follow the device of the latest press.
        if (frame == 700 || frame == 701) Input.FeedKey(KeyCode.Space, frame == 700);
        if (frame == 700) Input.FeedGamepadUsed();
    }

    static int PlayHeadless(string replay, string report)
    {
        Engine.ResetForTests();
        Engine.RethrowErrors = false;
        return HeadlessLoop.Run(Options.Parse(["--headless", "--replay", replay, "--report", report]));
    }

    [Theory]
    [InlineData(-1, 30, 3)]    // the scripted way from the menu into level 0
    [InlineData(0, 30, 10)]    // the autopilot plays each of these levels
    [InlineData(4, 60, 14)]
    [InlineData(7, 120, 17)]
    [InlineData(8, 45, 18)]
    public void AWindowStyleRunPlayedBackHeadlessEndsWithTheSameReport(int level, double seconds, int jitterSeed)
    {
        string replay = PathOf("run.replay"), recorded = PathOf("recorded.json"), played = PathOf("played.json");
        string[] args = level < 0
            ? ["--script", WriteScript(MenuToLevelScript), "--seconds", Num(seconds)]
            : ["--scene", "1", "--level", Num(level), "--autopilot", "--seconds", Num(seconds)];
        RecordWindowStyle(replay, recorded, jitterSeed, args);

        Assert.Equal(0, PlayHeadless(replay, played));
        Assert.Equal(File.ReadAllText(recorded), File.ReadAllText(played));
        string tape = File.ReadAllText(replay);
        Assert.Contains(" l=3,1", tape);
        Assert.Contains(" f=0", tape);
        Assert.Contains(" pad", tape);
        if (level >= 0) Assert.Equal(InputDevice.Gamepad, Input.LastDevice);
        // The run went somewhere: into the level, and the autopilot cleared the ones with an end.
        Assert.Contains("\"scene\": 1", File.ReadAllText(played));
        if (level is >= 0 and < 8) Assert.Contains($"\"Lock\": {level + 1}", File.ReadAllText(played));
    }

    [Fact]
    public void AReplayCutHalfWayPlaysTheSameAsTheFullOneUpToWhereItStops()
    {
        string full = PathOf("full.replay"), cut = PathOf("cut.replay");
        RecordWindowStyle(full, PathOf("recorded.json"), 4, "--scene", "1", "--level", "4", "--autopilot", "--seconds", "20");
        var bytes = File.ReadAllBytes(full);
        // Half the bytes: the last line is broken off in the middle, as a killed run leaves it.
        File.WriteAllBytes(cut, bytes[..(bytes.Length / 2)]);

        Assert.Equal(0, PlayHeadless(cut, PathOf("cut.json")));
        var cutReplay = ReplayFile.Load(cut);
        Assert.False(cutReplay.Complete);
        Assert.InRange(cutReplay.Frames, 100, ReplayFile.Load(full).Frames - 100);
        Assert.Contains($"\"frames\": {cutReplay.Frames},", File.ReadAllText(PathOf("cut.json")));

        // The full replay stopped after as many frames is where the cut one ended.
        Engine.ResetForTests();
        Engine.RethrowErrors = false;
        var session = GameSession.Start(Options.Parse(["--headless", "--replay", full, "--report", PathOf("part.json")]));
        while (session.Frames < cutReplay.Frames)
        {
            Scenes.AwaitBackgroundBuild();
            Engine.Frame(session.BeforeFrame(0f));
            session.AfterFrame();
        }
        Assert.Equal(0, session.Finish());
        Assert.Equal(File.ReadAllText(PathOf("part.json")), File.ReadAllText(PathOf("cut.json")));
    }

    [Fact]
    public void ASavedReplayIsListedByLevelAndTimeAndPlaysBackToWhereItWasSaved()
    {
        string script = PathOf("save.script");
        // The autopilot clears level 0 well before 25 s; the cleared screen's button keeps the run.
        File.WriteAllText(script, "25 press ClearedSaveReplayButton\n");
        Engine.ResetForTests();
        Assert.Equal(0, Program.Main(["--headless", "--scene", "1", "--level", "0", "--autopilot", "--offline", "--seconds", "27",
            "--data-dir", PathOf("data"), "--record", PathOf("run.replay"), "--script", script]));

        var shelf = new ReplayShelf(PathOf("data"));
        File.WriteAllText(shelf.WorkingFile, "the run under way is not a saved replay");
        var entry = Assert.Single(shelf.List());
        Assert.Matches(@"^level1-\d{8}-\d{6}\.replay$", entry.Name);
        Assert.StartsWith("Level 1   ", entry.Title);
        Assert.Null(shelf.PathOf("../" + entry.Name));

        var saved = ReplayFile.Load(shelf.PathOf(entry.Name)!);
        Assert.True(saved.Complete);
        Assert.Equal(25 * 60, saved.Frames);
        Engine.ResetForTests();
        Assert.Equal(0, Program.Main(["--headless", "--replay", shelf.PathOf(entry.Name)!, "--report", PathOf("saved.json")]));
        string report = File.ReadAllText(PathOf("saved.json"));
        Assert.Contains($"\"frames\": {25 * 60},", report);
        Assert.Contains("\"Lock\": 1", report);
    }

    public static TheoryData<string, string> Damage => new()
    {
        { "not a replay of this game", "first" },
        { "recorded by another build of the game", "build" },
        { "the lines before this check were changed or lost", "frame" },
        { "is not a change", "token" },
        { "the end line counts", "end" },
        { "stops inside its header", "header" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void AReplayOfAnotherBuildOrDamagedIsRefusedWithExitCode2(string message, string damage)
    {
        string good = PathOf("good.replay"), bad = PathOf("bad.replay");
        Engine.ResetForTests();
        Assert.Equal(0, Program.Main(["--headless", "--scene", "1", "--level", "1", "--seconds", "3", "--offline",
            "--data-dir", PathOf("data"), "--record", good]));
        var lines = File.ReadAllLines(good).ToList();
        int firstFrame = lines.IndexOf("start") + 1;
        switch (damage)
        {
            case "first": lines[0] = "some other file"; break;
            case "build": lines[1] = "build 0.9.0-0000000000000000"; break;
            // One frame a little longer: the file still reads, but it is no longer what was recorded.
            case "frame": lines[firstFrame + 10] = "0.016666669"; break;
            case "token": lines.Insert(lines.Count - 1, "0.016666668 x=1"); break;
            case "end": lines[^1] = "end 5"; break;
            case "header": lines = lines[..5]; break;
        }
        File.WriteAllText(bad, string.Join('\n', lines) + "\n");

        var ex = Assert.Throws<UsageException>(() => ReplayFile.Load(bad));
        Assert.Contains(message, ex.Message);
        Engine.ResetForTests();
        Assert.Equal(2, Program.Main(["--headless", "--replay", bad]));
    }

    string WriteScript(string text)
    {
        string path = PathOf("run.script");
        File.WriteAllText(path, text);
        return path;
    }

    static string Num(double v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
