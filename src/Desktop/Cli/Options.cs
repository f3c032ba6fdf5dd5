/*
 * Turns the command line into one immutable Options record that the session and the headless loop
 * read for the whole run. Parse walks the arguments from left to right, taking each option's value
 * through small checked readers, and only then tests the combinations that depend on more than one
 * option. Whatever is wrong with the arguments surfaces as a UsageException whose message names
 * the option or the bad text. Null in a nullable property means the option was not given, so the
 * code that uses it picks the default.
 */
using System.Globalization;
using AntColony.Platform.Core;

namespace AntColony.Desktop.Cli;

/// <summary>A command line that cannot be run: the message names the problem (exit code 2).</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>The parsed command line.</summary>
public sealed record Options
{
    /// <summary>Headless runs without --frames or --seconds stop after this many frames (10 s of game time).</summary>
    public const int DefaultHeadlessFrames = 600;
    /// <summary>
    /// The same step for each frame whatever the machine's speed, so headless runs can repeat
    /// exactly; a replay's recorded lengths take its place in GameSession.BeforeFrame.
    /// </summary>
    public const float HeadlessFrameTime = 1f / 60f;

    public bool Headless { get; init; }
    /// <summary>
    /// Null sets no frame limit, except in a headless run without Seconds, which gets
    /// DefaultHeadlessFrames. With 0 the session is done before its first frame.
    /// </summary>
    public int? Frames { get; init; }
    /// <summary>
    /// Measured on the game's clock, which can stand still, so GameSession.Done also gives up after
    /// 10 times this plus 60 seconds of real time: 160 s for a value of 10. With Frames set too,
    /// whichever limit comes first ends the run.
    /// </summary>
    public double? Seconds { get; init; }
    public int Scene { get; init; }
    /// <summary>
    /// Null leaves the stored "Lvl" as it is; a value is written to the progress store before the
    /// first scene loads.
    /// </summary>
    public int? Level { get; init; }
    /// <summary>
    /// Also the folder of the log and of the claim that lets one copy of the game save at a time.
    /// </summary>
    public string? DataDir { get; init; }
    /// <summary>
    /// Nullable although the default is 1, so that RequireReplayAlone can tell a seed that was
    /// given from none.
    /// </summary>
    public int? Seed { get; init; }
    public string? Script { get; init; }
    public bool Autopilot { get; init; }
    /// <summary>True for --online, false for --offline, null when reachability is not forced.</summary>
    public bool? Online { get; init; }
    public string? Report { get; init; }
    public string? Screenshot { get; init; }
    public string? Record { get; init; }
    public string? Replay { get; init; }
    /// <summary>Window size from the command line; null: the size kept in the settings.</summary>
    public int? Width { get; init; }
    public int? Height { get; init; }
    public bool Fullscreen { get; init; }
    /// <summary>The game's log lines on the console too (they always go to the log file).</summary>
    public bool Verbose { get; init; }
    public bool Help { get; init; }

    /// <summary>
    /// Written by hand: the ranges and defaults named here must be kept in step with Parse and
    /// GameSession.
    /// </summary>
    public const string Usage = """
        Usage: dotnet run --project src/Desktop -c Release -- [options]

          --headless          no window and no sound; fixed frame time of 1/60 s; runs as fast as it can
          --frames N          stop after N frames
          --seconds S         stop after S seconds of game time
                              (headless with neither: 600 frames)
          --scene 0|1         start in the main menu (0, default) or the level scene (1)
          --level L           store "Lvl" = L (0..8) before the first scene starts
          --data-dir DIR      where the progress store lives
                              (default $XDG_DATA_HOME/antcolony, else ~/.local/share/antcolony)
          --seed N            seed of the game's random numbers (default 1)
          --script FILE       scripted input, one line each: <game-seconds> <action> <args>
                              actions: key KEY down|up, axis Horizontal|Vertical VALUE,
                              touch down|up [X Y], press NAME, slider NAME VALUE, quit
          --autopilot         the player ant plays the current level's objective by itself
          --online            internet reachability reports a connection
          --offline           internet reachability reports none
          --report FILE       at exit, write a JSON report of the run
          --screenshot FILE   window mode: save the last frame as a PNG
          --record FILE       write a replay of the run (frame times and input of every frame)
          --replay FILE       play a replay back (headless or in the window); the file
                              decides seed, scene, level, store and input
          --width W           window width in pixels (default: as last time, else 1280)
          --height H          window height in pixels (default: as last time, else 720)
          --fullscreen        start in fullscreen
          --verbose           the game's log lines on the console too
                              (they always go to antcolony.log beside the progress)
          --help              show this text
        """;

    /// <summary>
    /// A repeated option overwrites the earlier one, so "--seed 1 --seed 2" gives 2; only --online
    /// and --offline refuse to replace each other.
    /// </summary>
    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                // A single dash is let through so that negative numbers work: "--seed -5" is read,
                // while "--seed --verbose" lacks its value.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{a} needs a value");
                // Moves the loop's own index, so the value is not read again as an option: for
                // "--frames 600" at index 0 it returns item 1 and the loop goes on at 2.
                return args[++i];
            }
            // Only the matching arm runs, so Value() consumes an argument just for options that
            // take one. Names match whole and by case: "--frames=600" is unknown.
            o = a switch
            {
                "--headless" => o with { Headless = true },
                "--frames" => o with { Frames = Int(a, Value(), 0, int.MaxValue) },
                "--seconds" => o with { Seconds = Number(a, Value(), 0, 1e7) },
                "--scene" => o with { Scene = Int(a, Value(), 0, 1) },
                "--level" => o with { Level = Int(a, Value(), 0, 8) },
                "--data-dir" => o with { DataDir = NonEmpty(a, Value()) },
                "--seed" => o with { Seed = Int(a, Value(), int.MinValue, int.MaxValue) },
                "--script" => o with { Script = NonEmpty(a, Value()) },
                "--autopilot" => o with { Autopilot = true },
                "--online" => o.Online == false ? throw new UsageException("--online and --offline exclude each other") : o with { Online = true },
                "--offline" => o.Online == true ? throw new UsageException("--online and --offline exclude each other") : o with { Online = false },
                "--report" => o with { Report = NonEmpty(a, Value()) },
                "--screenshot" => o with { Screenshot = NonEmpty(a, Value()) },
                "--record" => o with { Record = NonEmpty(a, Value()) },
                "--replay" => o with { Replay = NonEmpty(a, Value()) },
                "--width" => o with { Width = Int(a, Value(), 320, 16384) },
                "--height" => o with { Height = Int(a, Value(), 240, 16384) },
                "--fullscreen" => o with { Fullscreen = true },
                "--verbose" => o with { Verbose = true },
                "--help" or "-h" => o with { Help = true },
                _ => throw new UsageException($"unknown option {Log.Quote(a)} (see --help)"),
            };
        }
        // Checked after the loop, so the order of the two options does not matter.
        if (o.Headless && o.Screenshot != null) throw new UsageException("--screenshot needs a window: it cannot be used with --headless");
        if (o.Replay != null) RequireReplayAlone(o);
        return o;
    }

    /// <summary>A replay decides how the run starts and what it is fed; options that would change that are refused.</summary>
    static void RequireReplayAlone(Options o)
    {
        (bool given, string name)[] excluded =
        [
            (o.Record != null, "--record"), (o.Script != null, "--script"), (o.Autopilot, "--autopilot"),
            (o.Seed != null, "--seed"), (o.Level != null, "--level"), (o.Scene != 0, "--scene"),
            (o.Online != null, o.Online == true ? "--online" : "--offline"), (o.Frames != null, "--frames"), (o.Seconds != null, "--seconds"),
        ];
        // The first option given, in the table's order, is the one the message names.
        foreach (var (given, name) in excluded)
            if (given) throw new UsageException($"--replay plays the recorded run as it was: it cannot be used with {name}");
    }

    static int Int(string option, string text, int min, int max)
    {
        // Digits with an optional leading sign only: " 5", "1e3" and "1,000" fail, and so does a
        // number too large for int, such as 3000000000.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
            throw new UsageException($"{option} needs a whole number, not {Log.Quote(text)}");
        if (v < min || v > max) throw new UsageException(FormattableString.Invariant($"{option} must be between {min} and {max}, not {v}"));
        return v;
    }

    static double Number(string option, string text, double min, double max)
    {
        // "NaN" parses as a double and would slip past the range test below, as every comparison
        // with it is false; IsFinite stops it here.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v))
            throw new UsageException($"{option} needs a number, not {Log.Quote(text)}");
        if (v < min || v > max) throw new UsageException(FormattableString.Invariant($"{option} must be between {min} and {max}, not {v}"));
        return v;
    }

    /// <summary>
    /// Value() accepts an empty or blank argument, as a quoted "" is still an argument; file and
    /// folder options refuse it here.
    /// </summary>
    static string NonEmpty(string option, string text) =>
        string.IsNullOrWhiteSpace(text) ? throw new UsageException($"{option} needs a value") : text;
}
