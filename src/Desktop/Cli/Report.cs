using System.Collections;
using System.Text.Json;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Storage;

namespace AntColony.Desktop.Cli;

/// <summary>The JSON report written at the end of a run (--report).</summary>
public static class Report
{
    /// <summary>The report's fields in order; window mode adds its own (fps) through extra.</summary>
    public static Dictionary<string, object?> Collect(long frames, IReadOnlyDictionary<string, object?>? extra = null)
    {
        var store = Progress.Snapshot();
        var r = new Dictionary<string, object?>
        {
            ["scene"] = Engine.Scene.BuildIndex,
            ["frames"] = frames,
            ["gameTime"] = Clock.TimeD,
            ["store"] = new Dictionary<string, object?> { ["ints"] = store.Ints, ["floats"] = store.Floats },
        };
        ReportFields.Fill(Engine.Scene, r);
        var counts = Log.Counts();
        var sorted = new SortedDictionary<string, int>(counts, StringComparer.Ordinal);
        r["logCounts"] = sorted;
        r["errors"] = Log.ErrorCount;
        if (extra != null) foreach (var (k, v) in extra) r[k] = v;
        return r;
    }

    /// <summary>Why the report cannot go to path (null: it can): only a regular file or a new one will
    /// do, so a pipe, a device or a folder under the name never holds up the end of the run.</summary>
    public static string? Unusable(string path) =>
        SafeFile.NotAFile(path) is { } kind ? $"it is {kind}, not a file" : null;

    /// <summary>Writes the report as the player's files are written: a whole new file in its place.</summary>
    public static void Write(string path, Dictionary<string, object?> report)
    {
        if (Unusable(path) is { } why) throw new IOException(why);
        var bytes = new MemoryStream();
        using (var w = new Utf8JsonWriter(bytes, new JsonWriterOptions { Indented = true })) WriteValue(w, report);
        bytes.WriteByte((byte)'\n');
        SafeFile.Replace(path, bytes.ToArray());
    }

    static void WriteValue(Utf8JsonWriter w, object? v)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case string s: w.WriteStringValue(s); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f: WriteFloat(w, f); break;
            case double d: WriteFloat(w, d); break;
            case IDictionary dict:
                w.WriteStartObject();
                foreach (DictionaryEntry e in dict)
                {
                    w.WritePropertyName(e.Key.ToString()!);
                    WriteValue(w, e.Value);
                }
                w.WriteEndObject();
                break;
            case IEnumerable list:
                w.WriteStartArray();
                foreach (var item in list) WriteValue(w, item);
                w.WriteEndArray();
                break;
            default: w.WriteStringValue(v.ToString()); break;
        }
    }

    // JSON has no NaN or infinities; such values are written as strings.
    static void WriteFloat(Utf8JsonWriter w, double d)
    {
        if (double.IsFinite(d)) w.WriteNumberValue(d);
        else w.WriteStringValue(double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity");
    }

    static void WriteFloat(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f)) w.WriteNumberValue(f);
        else WriteFloat(w, (double)f);
    }
}
