using System.Numerics;
using AntColony.Desktop.Cli;
using AntColony.Platform.Core;
using AntColony.Platform.Input;
using AntColony.Platform.UI;
using Xunit;

namespace AntColony.Tests.Cli;

public class ScriptTests
{
    [Fact]
    public void LinesAreReadAndOrderedByTime()
    {
        var lines = Script.Parse([
            "# a comment",
            "1.5 key LeftShift down",
            "",
            "0 axis Vertical -0.5",
            "1.5 touch down 100 200",
            "2 touch up",
            "0.25 press Play Button",
            "3 slider music 0.3",
            "4 KEY space UP",
            "5 key 7 down",
            "5.5 key keypad1 down",
            "6 quit",
        ], "s");
        Assert.Equal(new[] { 0, 0.25, 1.5, 1.5, 2, 3, 4, 5, 5.5, 6 }, lines.Select(l => l.Time));
        Assert.Equal(new ScriptLine(4, 0, ScriptAction.Axis) { Name = "Vertical", Value = -0.5f }, lines[0]);
        Assert.Equal("Play Button", lines[1].Name);
        Assert.Equal((KeyCode.LeftShift, true), (lines[2].Key, lines[2].Down));
        Assert.Equal(new Vector2(100, 200), lines[3].Point);
        Assert.Null(lines[4].Point);
        Assert.Equal(("music", 0.3f), (lines[5].Name, lines[5].Value));
        Assert.Equal((KeyCode.Space, false), (lines[6].Key, lines[6].Down));
        Assert.Equal(KeyCode.Alpha7, lines[7].Key);
        Assert.Equal(KeyCode.Keypad1, lines[8].Key);
        Assert.Equal(ScriptAction.Quit, lines[9].Action);
    }

    [Theory]
    [InlineData("soon key W down", "must start with a time")]
    [InlineData("-1 key W down", "must start with a time")]
    [InlineData("1", "an action must follow")]
    [InlineData("1 jump", "unknown action 'jump'")]
    [InlineData("1 key Hyper down", "unknown key 'Hyper'")]
    [InlineData("1 key 304 down", "unknown key '304'")]
    [InlineData("1 key W sideways", "expected down or up")]
    [InlineData("1 key W", "expected key KEY down|up")]
    [InlineData("1 axis Diagonal 1", "Horizontal or Vertical")]
    [InlineData("1 axis Horizontal 2", "lies in -1..1")]
    [InlineData("1 axis Horizontal x", "'x' is not a number")]
    [InlineData("1 touch down 5", "expected touch down|up [X Y]")]
    [InlineData("1 press", "expected press NAME")]
    [InlineData("1 slider music", "expected slider NAME VALUE")]
    [InlineData("1 slider music loud", "'loud' is not a number")]
    public void BadLinesNameTheirLineNumber(string line, string problem)
    {
        var ex = Assert.Throws<UsageException>(() => Script.Parse(["0 key W down", "", line], "walk.txt"));
        Assert.StartsWith("walk.txt line 3: ", ex.Message);
        Assert.Contains(problem, ex.Message);
    }

    [Fact]
    public void AMissingScriptFileIsAUsageError()
    {
        var ex = Assert.Throws<UsageException>(() => Script.Load("/nonexistent/walk.txt"));
        Assert.Contains("cannot read script '/nonexistent/walk.txt'", ex.Message);
    }

    sealed class KeyWatcher : Behaviour
    {
        public readonly List<(long frame, bool space, float axis, int touches)> Seen = new();
        protected internal override void OnFrame() =>
            Seen.Add((Clock.FrameCount, Input.GetKey(KeyCode.Space), Input.GetAxis("Horizontal"), Input.TouchCount));
    }

    [Fact]
    public void ALineFiresBeforeTheFirstFrameWhoseGameTimeReachesIt()
    {
        Engine.ResetForTests();
        var watcher = new SceneObject("w").Add<KeyWatcher>();
        var runner = new ScriptRunner(Script.Parse([
            "0 axis Horizontal 1",
            "0.05 key Space down",
            "0.06 key Space up",
            "0.06 touch down",
            "0.1 touch up",
        ], "s"), new Vector2(1280, 720));
        const float dt = 1f / 60f;
        for (int i = 0; i < 8; i++)
        {
            runner.BeforeFrame(dt);
            Engine.Frame(dt);
        }
        // Frame 0 ends at 1/60 s, frame 2 at 0.05 s, frame 3 at 0.0667 s, frame 5 at 0.1 s.
        Assert.Equal(new[] { false, false, true, false, false, false, false, false }, watcher.Seen.Select(s => s.space));
        Assert.All(watcher.Seen, s => Assert.Equal(1f, s.axis));
        Assert.Equal(new[] { 0, 0, 0, 1, 1, 0, 0, 0 }, watcher.Seen.Select(s => s.touches));
        Assert.Equal(new Vector2(640, 360), Input.PointerPosition);
        Assert.True(runner.Finished);
    }

    [Fact]
    public void PressAndSliderUseTheInterfaceLikeAPlayer()
    {
        Engine.ResetForTests();
        int clicks = 0, lockedClicks = 0, hiddenClicks = 0;
        new SceneObject("Play").Add(new UiButton()).Clicked += () => clicks++;
        new SceneObject("Locked").Add(new UiButton { Interactable = false }).Clicked += () => lockedClicks++;
        var hidden = new SceneObject("Hidden");
        hidden.Add(new UiButton()).Clicked += () => hiddenClicks++;
        hidden.SetActive(false);
        var music = new SceneObject("music").Add(new UiSlider());
        float changed = -1;
        music.Changed += v => changed = v;

        var runner = new ScriptRunner(Script.Parse([
            "0 press Play", "0 press Locked", "0 press Hidden", "0 press Nobody", "0 slider music 0.3", "0 slider volume 1",
        ], "s"), new Vector2(1280, 720));
        runner.BeforeFrame(1f / 60f);

        Assert.Equal((1, 0, 0), (clicks, lockedClicks, hiddenClicks));
        Assert.Equal(0.3f, music.Value);
        Assert.Equal(0.3f, changed);
        // Only names with no such control at all fail the run.
        Assert.Equal(2, runner.Failures);
        Assert.Equal(1, Log.Count("Script line 4 (press Nobody): no button named 'Nobody'"));
        Assert.Equal(1, Log.Count("Script line 6 (slider volume): no slider named 'volume'"));
    }
}
