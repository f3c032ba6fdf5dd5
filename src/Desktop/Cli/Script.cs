using System.Globalization;
using System.Numerics;
using System.Text;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Input;
using AntColony.Platform.Storage;

namespace AntColony.Desktop.Cli;

public enum ScriptAction { Key, Axis, Touch, Press, Slider, Pad, Quit }

/// <summary>One line of a script: at a game time, an action with its arguments.</summary>
public sealed record ScriptLine(int Number, double Time, ScriptAction Action)
{
    public KeyCode Key { get; init; }
    public PadButton Pad { get; init; }
    public bool Down { get; init; }
    /// <summary>Axis name for axis lines, scene object name for press and slider lines.</summary>
    public string Name { get; init; } = "";
    public float Value { get; init; }
    /// <summary>Screen point of a touch line that gives one.</summary>
    public Vector2? Point { get; init; }
    /// <summary>The line for messages: "walk.txt line 3: ...: '1 press Nobody'".</summary>
    public string Source { get; init; } = "";
    public string Quoted { get; init; } = "";

    public string Problem(string problem) => $"{Source} line {Number}: {problem}: {Quoted}";
}

/// <summary>Reads scripts: "&lt;game-seconds&gt; &lt;action&gt; &lt;args&gt;" per line; blank lines and
/// lines starting with # are skipped. Lines run in time order (lines of equal time in file order). A
/// line that cannot be read is a UsageException naming the line and quoting it.</summary>
public static class Script
{
    /// <summary>A script is text typed or recorded: a few kilobytes, a long recording a few hundred.</summary>
    public const int MaxBytes = 4 << 20;
    public const int MaxLineLength = 1000;

    public static List<ScriptLine> Load(string path)
    {
        var state = SafeFile.Read(path, MaxBytes, out byte[] bytes, out string problem);
        if (state != FileState.Good)
            throw new UsageException($"cannot read script {Log.Quote(path)}: {(state == FileState.Missing ? "there is no such file" : problem)}");
        // Bytes that are not UTF-8 become U+FFFD, which messages show escaped.
        string text = new UTF8Encoding(false, false).GetString(bytes);
        if (text.StartsWith('\uFEFF')) text = text[1..];
        return Parse(text.Split('\n'), path);
    }

    public static List<ScriptLine> Parse(IReadOnlyList<string> lines, string source)
    {
        string where = Log.Escape(source);
        var result = new List<ScriptLine>();
        for (int i = 0; i < lines.Count; i++)
        {
            string text = lines[i].Trim();
            if (text.Length == 0 || text.StartsWith('#')) continue;
            string quoted = Log.Quote(text);
            try
            {
                if (text.Length > MaxLineLength) throw new FormatException($"the line is longer than {MaxLineLength} characters");
                result.Add(ParseLine(i + 1, text) with { Source = where, Quoted = quoted });
            }
            catch (FormatException ex)
            {
                throw new UsageException($"{where} line {i + 1}: {ex.Message}: {quoted}");
            }
        }
        // OrderBy is stable: lines of the same time keep their file order.
        return result.OrderBy(l => l.Time).ToList();
    }

    static ScriptLine ParseLine(int number, string text)
    {
        var w = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (!double.TryParse(w[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double time) || !double.IsFinite(time) || time < 0)
            throw new FormatException($"the line must start with a time in game seconds (0 or more), not {Q(w[0])}");
        if (w.Length < 2) throw new FormatException("an action must follow the time");
        string action = w[1].ToLowerInvariant();
        switch (action)
        {
            case "key":
                Count(w, 4, "key KEY down|up");
                return new ScriptLine(number, time, ScriptAction.Key) { Key = ParseKey(w[2]), Down = DownUp(w[3]) };
            case "pad":
                Count(w, 4, "pad BUTTON down|up");
                return new ScriptLine(number, time, ScriptAction.Pad) { Pad = ParsePad(w[2]), Down = DownUp(w[3]) };
            case "axis":
                Count(w, 4, "axis Horizontal|Vertical VALUE");
                if (w[2] != "Horizontal" && w[2] != "Vertical") throw new FormatException($"the axis is Horizontal or Vertical, not {Q(w[2])}");
                float v = Float(w[3]);
                if (v < -1f || v > 1f) throw new FormatException($"an axis value lies in -1..1, not {Q(w[3])}");
                return new ScriptLine(number, time, ScriptAction.Axis) { Name = w[2], Value = v };
            case "touch":
                if (w.Length != 3 && w.Length != 5) throw new FormatException("expected touch down|up [X Y]");
                Vector2? p = w.Length == 5 ? new Vector2(Float(w[3]), Float(w[4])) : null;
                return new ScriptLine(number, time, ScriptAction.Touch) { Down = DownUp(w[2]), Point = p };
            case "press":
                if (w.Length < 3) throw new FormatException("expected press NAME");
                // Scene object names may contain spaces: the rest of the line is the name.
                return new ScriptLine(number, time, ScriptAction.Press) { Name = string.Join(' ', w[2..]) };
            case "slider":
                if (w.Length < 4) throw new FormatException("expected slider NAME VALUE");
                return new ScriptLine(number, time, ScriptAction.Slider) { Name = string.Join(' ', w[2..^1]), Value = Float(w[^1]) };
            case "quit":
                Count(w, 2, "quit");
                return new ScriptLine(number, time, ScriptAction.Quit);
            default:
                throw new FormatException($"unknown action {Q(w[1])} (key, pad, axis, touch, press, slider, quit)");
        }
    }

    /// <summary>A gamepad button by its place (South, East, ..., RightStick) or its glyph (A, B, X, Y, Start, Select, LT, RT, R3).</summary>
    public static PadButton ParsePad(string s)
    {
        if (IsName(s) && Enum.TryParse(s, ignoreCase: true, out PadButton b) && Enum.IsDefined(b)) return b;
        foreach (var e in PadLayout.All)
            if (e.Glyph.Equals(s, StringComparison.OrdinalIgnoreCase)) return e.Button;
        throw new FormatException($"unknown pad button {Q(s)}");
    }

    static void Count(string[] w, int n, string form)
    {
        if (w.Length != n) throw new FormatException($"expected {form}");
    }

    static bool DownUp(string s) => s.ToLowerInvariant() switch
    {
        "down" => true,
        "up" => false,
        _ => throw new FormatException($"expected down or up, not {Q(s)}"),
    };

    static float Float(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)
            ? f : throw new FormatException($"{Q(s)} is not a number");

    /// <summary>A key by its name (LeftShift, Space, W, Return...; case does not matter), or a digit 0-9.</summary>
    public static KeyCode ParseKey(string s)
    {
        if (s.Length == 1 && char.IsAsciiDigit(s[0])) return KeyCode.Alpha0 + (s[0] - '0');
        if (IsName(s) && Enum.TryParse(s, ignoreCase: true, out KeyCode k) && k != KeyCode.None && Enum.IsDefined(k))
            return k;
        if (s.Equals("Enter", StringComparison.OrdinalIgnoreCase)) return KeyCode.Return;
        if (s.Equals("Esc", StringComparison.OrdinalIgnoreCase)) return KeyCode.Escape;
        throw new FormatException($"unknown key {Q(s)}");
    }

    // A name only: Enum.TryParse would also take "A,W" or "East,West" (the two combined) or a number.
    static bool IsName(string s) => s.Length > 0 && char.IsAsciiLetter(s[0]) && s.All(char.IsAsciiLetterOrDigit);

    // A word of the line inside a problem: short, since the whole line is quoted after it.
    static string Q(string word) => Log.Quote(word, 30);
}
