/*
 * Checks Options.Parse from both sides: valid arguments must give exactly the expected Options,
 * and bad ones must throw a UsageException whose message names the problem. Parsing takes only the
 * argument array, so no engine or files are set up here.
 */
using AntColony.Desktop.Cli;
using Xunit;

namespace AntColony.Tests.Cli;

public class OptionsTests
{
    [Fact]
    public void EveryOptionIsRead()
    {
        // The -7 shows that a value may start with a single dash, whereas a following --option
        // leaves the one before it without a value.
        var o = Options.Parse([
            "--headless", "--frames", "10", "--seconds", "2.5", "--scene", "1", "--level", "3", "--data-dir", "D",
            "--seed", "-7", "--script", "s.txt", "--autopilot", "--offline", "--report", "r.json",
            "--width", "800", "--height", "600", "--fullscreen"]);
        // Compares the whole object by value, so an option that is not listed here must have kept
        // its default.
        Assert.Equal(new Options
        {
            Headless = true,
            Frames = 10,
            Seconds = 2.5,
            Scene = 1,
            Level = 3,
            DataDir = "D",
            Seed = -7,
            Script = "s.txt",
            Autopilot = true,
            Online = false,
            Report = "r.json",
            Width = 800,
            Height = 600,
            Fullscreen = true,
        }, o);
        Assert.Equal(new Options(), Options.Parse([]));
        // These options cannot join the long command line above: --screenshot excludes --headless,
        // --online excludes --offline, and --replay excludes --seed, --script and --autopilot.
        Assert.Equal("p.png", Options.Parse(["--screenshot", "p.png"]).Screenshot);
        Assert.True(Options.Parse(["--online"]).Online);
        Assert.Equal("w.replay", Options.Parse(["--record", "w.replay", "--scene", "1"]).Record);
        Assert.Equal("w.replay", Options.Parse(["--headless", "--replay", "w.replay", "--report", "r.json"]).Replay);
    }

    /// <summary>
    /// The first string is how the message must begin, the rest are the arguments. 99999999999 does
    /// not fit an int, so it is reported as not being a whole number rather than as out of range.
    /// NaN is refused as a number too, and --autopilot before --replay gives the same kind of
    /// message as an option after it.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("unknown option 'headless'", "headless")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a value", "--frames", "--headless")]
    [InlineData("--frames needs a whole number, not 'ten'", "--frames", "ten")]
    [InlineData("--frames needs a whole number, not '1.5'", "--frames", "1.5")]
    [InlineData("--frames must be between 0 and", "--frames", "-1")]
    [InlineData("--seconds needs a number, not 'NaN'", "--seconds", "NaN")]
    [InlineData("--scene must be between 0 and 1, not 2", "--scene", "2")]
    [InlineData("--level must be between 0 and 8, not 9", "--level", "9")]
    [InlineData("--seed needs a whole number, not '99999999999'", "--seed", "99999999999")]
    [InlineData("--width must be between", "--width", "0")]
    [InlineData("--online and --offline exclude each other", "--online", "--offline")]
    [InlineData("--screenshot needs a window", "--headless", "--screenshot", "x.png")]
    [InlineData("--replay needs a value", "--replay")]
    [InlineData("--replay plays the recorded run as it was: it cannot be used with --seed", "--replay", "r", "--seed", "2")]
    [InlineData("--replay plays the recorded run as it was: it cannot be used with --autopilot", "--autopilot", "--replay", "r")]
    [InlineData("--replay plays the recorded run as it was: it cannot be used with --script", "--replay", "r", "--script", "s")]
    [InlineData("--replay plays the recorded run as it was: it cannot be used with --record", "--replay", "r", "--record", "w")]
    public void BadCommandLinesSayWhatIsWrong(string message, params string[] args)
    {
        var ex = Assert.Throws<UsageException>(() => Options.Parse(args));
        // Only the beginning is compared, so rows such as the one for --width can leave out the
        // exact limits.
        Assert.StartsWith(message, ex.Message);
    }
}
