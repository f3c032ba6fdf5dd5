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

    public static void Write(string path, Dictionary<string, object?> report)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write);
        using var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true });
        WriteValue(w, report);
        w.Flush();
        fs.WriteByte((byte)'\n');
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
