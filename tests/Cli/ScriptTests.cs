/*
 * Covers the timed input scripts in two stages. Script.Parse and Script.Load turn text into lines
 * sorted by time and throw a UsageException for what is wrong in the text itself. ScriptRunner
 * then checks touch points against the screen size when it is built, and carries out the due lines
 * on each BeforeFrame call, which has to come before Engine.Frame. Trouble met while running is
 * not thrown: it ends up in Failures and the log, or in BadScript, which stops the remaining
 * lines.
 */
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
            "5.7 pad RT down",
            "5.8 PAD south up",
            "6 quit",
        ], "s");
        // The comment and the blank line yield nothing. Lines with the same time keep their
        // written order, so at 1.5 s the key comes before the touch.
        Assert.Equal(new[] { 0, 0.25, 1.5, 1.5, 2, 3, 4, 5, 5.5, 5.7, 5.8, 6 }, lines.Select(l => l.Time));
        // Number is the place in the text, not in the sorted list: the axis line sorts first but
        // is the fourth line written, counting the comment and the blank one.
        Assert.Equal((4, ScriptAction.Axis, "Vertical", -0.5f), (lines[0].Number, lines[0].Action, lines[0].Name, lines[0].Value));
        Assert.Equal("s line 4: a problem: '0 axis Vertical -0.5'", lines[0].Problem("a problem"));
        Assert.Equal("Play Button", lines[1].Name);
        Assert.Equal((KeyCode.LeftShift, true), (lines[2].Key, lines[2].Down));
        Assert.Equal(new Vector2(100, 200), lines[3].Point);
        // A touch without coordinates stays null here; the runner picks the point later.
        Assert.Null(lines[4].Point);
        Assert.Equal(("music", 0.3f), (lines[5].Name, lines[5].Value));
        // Written as "KEY space UP": actions, key names and directions are matched without regard
        // to case.
        Assert.Equal((KeyCode.Space, false), (lines[6].Key, lines[6].Down));
        // A bare digit means the key with that digit on it, not the numeric value of the enum;
        // "304" is refused as a key for the same reason.
        Assert.Equal(KeyCode.Alpha7, lines[7].Key);
        Assert.Equal(KeyCode.Keypad1, lines[8].Key);
        Assert.Equal((ScriptAction.Pad, AntColony.Game.PadButton.RightTrigger, true), (lines[9].Action, lines[9].Pad, lines[9].Down));
        Assert.Equal((AntColony.Game.PadButton.South, false), (lines[10].Pad, lines[10].Down));
        Assert.Equal(ScriptAction.Quit, lines[11].Action);
    }

    /// <summary>
    /// The bad line always comes third, after a good and a blank one, so the number 3 proves that
    /// blank lines count. Names with commas are listed because .NET's enum parsing accepts "W,A" as
    /// a combination, and 1e400 because it overflows a double to infinity instead of failing to
    /// parse.
    /// </summary>
    [Theory]
    [InlineData("soon key W down", "must start with a time")]
    [InlineData("-1 key W down", "must start with a time")]
    [InlineData("1", "an action must follow")]
    [InlineData("1 jump", "unknown action 'jump'")]
    [InlineData("1 key Hyper down", "unknown key 'Hyper'")]
    [InlineData("1 key 304 down", "unknown key '304'")]
    [InlineData("1 key W sideways", "expected down or up")]
    [InlineData("1 pad Z down", "unknown pad button 'Z'")]
    [InlineData("1 key W", "expected key KEY down|up")]
    [InlineData("1 axis Diagonal 1", "Horizontal or Vertical")]
    [InlineData("1 axis Horizontal 2", "lies in -1..1")]
    [InlineData("1 axis Horizontal x", "'x' is not a number")]
    [InlineData("1 touch down 5", "expected touch down|up [X Y]")]
    [InlineData("1 press", "expected press NAME")]
    [InlineData("1 slider music", "expected slider NAME VALUE")]
    [InlineData("1 slider music loud", "'loud' is not a number")]
    [InlineData("1 slider music 1e400", "'1e400' is not a number")]
    [InlineData("1 key A,W down", "unknown key 'A,W'")]
    [InlineData("1 key W,A down", "unknown key 'W,A'")]
    [InlineData("1 pad East,West down", "unknown pad button 'East,West'")]
    [InlineData("1e400 quit", "must start with a time")]
    public void BadLinesNameTheirLineNumberAndQuoteIt(string line, string problem)
    {
        var ex = Assert.Throws<UsageException>(() => Script.Parse(["0 key W down", "", line], "walk.txt"));
        Assert.StartsWith("walk.txt line 3: ", ex.Message);
        Assert.Contains(problem, ex.Message);
        Assert.EndsWith($": '{line}'", ex.Message);
    }

    [Theory]
    [InlineData("a line of ten million characters")]
    [InlineData("binary garbage")]
    [InlineData("a terminal escape")]
    public void AMessageQuotesAtMost80CharactersWithNothingUnprintable(string kind)
    {
        string line = kind switch
        {
            "a line of ten million characters" => "1 press " + new string('x', 10_000_000),
            "binary garbage" => "1 jump \u0001\u0000\u00ff\ufffd\ud800 now",
            _ => "1 key \u001b[31mRed\u202e down",
        };
        var ex = Assert.Throws<UsageException>(() => Script.Parse([line], "s"));
        // Cuts out the text between the last ": '" and the closing quote mark, which is the part
        // limited to 80 characters; the whole message may have 300.
        string quote = ex.Message[(ex.Message.LastIndexOf(": '", StringComparison.Ordinal) + 3)..^1];
        Assert.InRange(quote.Length, 1, 80);
        Assert.InRange(ex.Message.Length, 1, 300);
        Assert.DoesNotContain(ex.Message, c => char.IsControl(c) || char.IsSurrogate(c) || c is '\ufffd' or '\u202e');
        if (kind == "binary garbage") Assert.Contains(@"\x01\x00", ex.Message);
    }

    [Theory]
    [InlineData("script", "there is none", "there is no such file")]
    [InlineData("script", "a folder", "it is a folder, not a file")]
    [InlineData("script", "a named pipe", "it is a named pipe, not a file")]
    [InlineData("script", "the zero device", "it is a character device, not a file")]
    [InlineData("script", "too large", "it is larger than 4 MB")]
    [InlineData("replay", "a named pipe", "it is a named pipe, not a file")]
    [InlineData("replay", "the zero device", "it is a character device, not a file")]
    [InlineData("replay", "too large", "it is larger than 64 MB")]
    public async Task AFileNamedOnTheCommandLineIsReadOnlyIfItIsAFileOfBoundedSize(string what, string kind, string problem)
    {
        string dir = Directory.CreateTempSubdirectory("ac-script-").FullName;
        try
        {
            string path = Path.Combine(dir, "walk.txt");
            switch (kind)
            {
                case "a folder": Directory.CreateDirectory(path); break;
                case "a named pipe": System.Diagnostics.Process.Start("mkfifo", path).WaitForExit(); break;
                case "the zero device": File.CreateSymbolicLink(path, "/dev/zero"); break;
                // One byte over the limit is the smallest size that has to be refused.
                case "too large":
                    // A sparse file: its size counts, nothing is written.
                    using (var f = File.Create(path)) f.SetLength((what == "script" ? Script.MaxBytes : ReplayFile.MaxBytes) + 1L);
                    break;
            }
            // The same word picks the loader and appears in the expected message, so both loaders
            // have to phrase their refusals alike.
            Action load = what == "script" ? () => Script.Load(path) : () => ReplayFile.Load(path);
            // A read that hangs fails with a timeout.
            var ex = await Task.Run(() => Assert.Throws<UsageException>(load)).WaitAsync(TimeSpan.FromSeconds(5));
            Assert.Equal($"cannot read {what} '{path}': {problem}", ex.Message);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void ATouchOutsideTheScreenIsABadScript()
    {
        // Parsing accepts 1281 because it knows no screen size. The runner's constructor refuses
        // it, before any frame has run, and names the second line, not the valid first one.
        var lines = Script.Parse(["0 touch down 100 100", "1 touch down 1281 10"], "s");
        var ex = Assert.Throws<UsageException>(() => new ScriptRunner(lines, new Vector2(1280, 720)));
        Assert.Equal("s line 2: the point lies outside the 1280 x 720 screen: '1 touch down 1281 10'", ex.Message);
    }

    /// <summary>
    /// Samples the input from inside a frame, as a behaviour of the game would see it, and keeps
    /// one entry per frame.
    /// </summary>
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
            // The time of the coming frame is passed in first, so input due by the end of that
            // frame is already fed when the frame runs. Swapping the two calls would shift the
            // expected arrays by one frame.
            runner.BeforeFrame(dt);
            Engine.Frame(dt);
        }
        // Frame 0 ends at 1/60 s, frame 2 at 0.05 s, frame 3 at 0.0667 s, frame 5 at 0.1 s.
        Assert.Equal(new[] { false, false, true, false, false, false, false, false }, watcher.Seen.Select(s => s.space));
        Assert.All(watcher.Seen, s => Assert.Equal(1f, s.axis));
        Assert.Equal(new[] { 0, 0, 0, 1, 1, 0, 0, 0 }, watcher.Seen.Select(s => s.touches));
        // The touch gave no point, so it landed in the middle of 1280 x 720, and the pointer stays
        // there after the touch is lifted.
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
            "0 press Play", "0 press Locked", "0 press Hidden", "0 slider music 0.3",
        ], "s"), new Vector2(1280, 720));
        // The four lines are due at time 0, so a single call carries them out and no engine frame
        // is needed.
        runner.BeforeFrame(1f / 60f);

        Assert.Equal((1, 0, 0), (clicks, lockedClicks, hiddenClicks));
        Assert.Equal((0.3f, 0.3f), (music.Value, changed));
        // A locked button takes the click and does nothing; a hidden one could not be pressed at all.
        Assert.Equal(1, Log.Count("s line 2: the button 'Locked' is not interactable, so it did nothing: '0 press Locked'"));
        // Only the hidden button counts as a failure. The locked one is merely logged, and neither
        // makes the script bad, so the slider line after them still runs.
        Assert.Equal(1, runner.Failures);
        Assert.Equal(1, Log.Count("s line 3: the button 'Hidden' is not shown: '0 press Hidden'"));
        Assert.Null(runner.BadScript);
    }

    [Theory]
    [InlineData("0 press Nobody", "no button named 'Nobody' in this scene")]
    [InlineData("0 slider volume 1", "no slider named 'volume' in this scene")]
    [InlineData("0 slider music 5", "the slider 'music' goes from 0 to 1, not 5")]
    [InlineData("0 slider music -0.5", "the slider 'music' goes from 0 to 1, not -0.5")]
    public void ALineThatCouldNeverBeCarriedOutIsABadScriptAndStopsTheLines(string line, string problem)
    {
        Engine.ResetForTests();
        new SceneObject("music").Add(new UiSlider());
        int clicks = 0;
        new SceneObject("Play").Add(new UiButton()).Clicked += () => clicks++;

        // The second line would succeed on its own, since the Play button exists and is shown.
        // Zero clicks therefore prove that the bad line stopped the rest, even though both are due
        // in the same call.
        var runner = new ScriptRunner(Script.Parse([line, "0 press Play"], "s"), new Vector2(1280, 720));
        runner.BeforeFrame(1f / 60f);

        // BeforeFrame returns normally and leaves the message in BadScript, so the caller has to
        // look there to end the run.
        Assert.Equal($"s line 1: {problem}: '{line}'", runner.BadScript);
        Assert.Equal(0, clicks);
    }
}
