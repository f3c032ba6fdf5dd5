using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;

namespace AntColony.Platform.Core;

/// <summary>The game's log. Every line is counted by its text; the first few copies of a text are also
/// written to the sink (standard error by default) so a line written every frame does not flood it.
/// Warnings and errors go to the sink every time, and to the warning sink as well when there is one
/// (the program keeps the console for those and the log file for everything).</summary>
public static class Log
{
    const int EchoCopies = 3;
    static readonly Dictionary<string, int> counts = new(256);   // room for every line the game writes
    static readonly object gate = new();

    /// <summary>Where echoed lines go; null keeps the log silent.</summary>
    public static Action<string>? Sink { get; set; } = Console.Error.WriteLine;
    /// <summary>Where warnings and errors go besides the sink; null: nowhere else.</summary>
    public static Action<string>? WarningSink { get; set; }
    public static int ErrorCount { get; private set; }

    public static void Write(string line) => Add(line, echoAlways: false);

    /// <summary>A line a person should see each time (a warning or an error).</summary>
    public static void Warn(string line) => Add(line, echoAlways: true);

    public static void Error(string line)
    {
        lock (gate) ErrorCount = MathX.SaturatingAdd(ErrorCount, 1);
        Add(line, echoAlways: true);
    }

    static void Add(string line, bool echoAlways)
    {
        int n;
        lock (gate)
        {
            // One look-up, not two: a crowd writes a line per creature per frame.
            ref int count = ref CollectionsMarshal.GetValueRefOrAddDefault(counts, line, out _);
            n = count = MathX.SaturatingAdd(count, 1);
        }
        if (echoAlways || n <= EchoCopies) Sink?.Invoke(n == EchoCopies && !echoAlways ? line + " (further copies only counted)" : line);
        if (echoAlways) WarningSink?.Invoke(line);
    }

    public static int Count(string line)
    {
        lock (gate) return counts.TryGetValue(line, out int n) ? n : 0;
    }

    /// <summary>A copy of every line with how often it was written.</summary>
    public static Dictionary<string, int> Counts()
    {
        lock (gate) return new Dictionary<string, int>(counts);
    }

    /// <summary>Outside text (a script line, a file's key, an argument) as a message may show it: in single
    /// quotes, at most max characters, anything a terminal would not print as text escaped (\n, \x01,
    /// \u202E), so a huge line or binary garbage never floods or upsets the terminal.</summary>
    public static string Quote(string text, int max = 80) => "'" + Escape(text, max) + "'";

    /// <summary>Outside text escaped as Quote does, without the quotes (a path in a message).</summary>
    public static string Escape(string text, int max = 80)
    {
        var sb = new StringBuilder();
        int fits = -1; // where the text is cut if it does not fit whole
        foreach (var r in text.EnumerateRunes()) // a lone surrogate comes as the replacement character
        {
            int before = sb.Length;
            switch (r.Value)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\\': sb.Append("\\\\"); break;
                case '\'': sb.Append("\\'"); break;
                default:
                    if (Printable(r)) sb.Append(r.ToString());
                    else if (r.Value < 0x100) sb.Append(CultureInfo.InvariantCulture, $"\\x{r.Value:X2}");
                    else sb.Append(CultureInfo.InvariantCulture, $"\\u{r.Value:X4}");
                    break;
            }
            if (fits < 0 && sb.Length > max - 3) fits = before;
            if (sb.Length > max)
            {
                sb.Length = fits;
                sb.Append("...");
                break;
            }
        }
        return sb.ToString();
    }

    static bool Printable(Rune r) => r != Rune.ReplacementChar && Rune.GetUnicodeCategory(r) switch
    {
        UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse
            or UnicodeCategory.OtherNotAssigned or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator => false,
        _ => true,
    };

    internal static void Reset()
    {
        lock (gate) { counts.Clear(); ErrorCount = 0; }
    }
}

/// <summary>Lines drawn in the debug view for the frame in which they were added.</summary>
public static class DebugLines
{
    public readonly record struct Line(Vector3 From, Vector3 To, Rgba Color);
    static readonly List<Line> lines = new();

    public static IReadOnlyList<Line> Current => lines;
    /// <summary>Switched on by the debug view; while off, adding a line costs nothing.</summary>
    public static bool Enabled { get; set; }

    public static void Add(Vector3 from, Vector3 to, Rgba color)
    {
        if (Enabled && lines.Count < 20000) lines.Add(new Line(from, to, color));
    }

    public static void Ray(Vector3 origin, Vector3 direction, Rgba color) => Add(origin, origin + direction, color);

    internal static void Clear() => lines.Clear();
}
