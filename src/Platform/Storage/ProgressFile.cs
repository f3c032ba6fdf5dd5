using System.Runtime.InteropServices;
using System.Text.Json;
using AntColony.Platform.Core;

namespace AntColony.Platform.Storage;

/// <summary>progress.json in a folder: {"version":1,"ints":{...},"floats":{...}}. A write goes to a temp
/// file that is flushed to disk and then renamed over the old file, which first becomes progress.json.bak
/// (also by a rename), so a crash or kill at any moment leaves whole files only: the old or the new one.</summary>
internal sealed class ProgressFile
{
    public const string FileName = "progress.json";
    const int Version = 1;

    internal readonly record struct Contents(Dictionary<string, int> Ints, Dictionary<string, float> Floats, bool NeedsRewrite);

    // Whether progress.json holds a file we could read (or wrote): only then may it become the backup.
    bool mainIsGood;

    public ProgressFile(string folder)
    {
        Folder = Path.GetFullPath(folder);
        MainPath = Path.Combine(Folder, FileName);
        BackupPath = MainPath + ".bak";
    }

    public string Folder { get; }
    public string MainPath { get; }
    public string BackupPath { get; }

    static Contents Empty(bool rewrite = false) => new(new(StringComparer.Ordinal), new(StringComparer.Ordinal), rewrite);

    // ---------------- loading ----------------

    /// <summary>Reads the store. Never throws: a damaged file is moved aside with one warning and the
    /// backup, if good, takes its place.</summary>
    public Contents Load()
    {
        SafeFile.DeleteStaleTemps(Folder, FileName);
        if (!File.Exists(MainPath)) return Empty();
        if (TryRead(MainPath, out var contents, out string why))
        {
            mainIsGood = true;
            return contents;
        }

        string movedMain = SafeFile.MoveAside(MainPath);
        string start;
        var result = Empty();
        if (!File.Exists(BackupPath)) start = "there is no backup, starting with empty progress";
        else if (TryRead(BackupPath, out var backup, out string backupWhy))
        {
            start = $"continuing from {Path.GetFileName(BackupPath)}";
            result = backup with { NeedsRewrite = true };
        }
        else start = $"the backup is damaged too ({backupWhy}) and {SafeFile.MoveAside(BackupPath)}, starting with empty progress";
        Log.Warn($"Progress file {MainPath} is damaged ({why}); {movedMain}; {start}");
        return result;
    }

    static bool TryRead(string path, out Contents contents, out string why)
    {
        contents = Empty();
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            why = "unreadable: " + ex.Message;
            return false;
        }
        if (bytes.Length == 0) { why = "the file is empty"; return false; }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            why = Parse(doc.RootElement, contents);
            return why.Length == 0;
        }
        catch (JsonException ex)
        {
            why = "not valid JSON: " + ex.Message;
            return false;
        }
    }

    /// <summary>Fills contents from the root element; returns why it is not a store file, or "".</summary>
    static string Parse(JsonElement root, Contents contents)
    {
        if (root.ValueKind != JsonValueKind.Object) return "the top level is not an object";
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
            || !version.TryGetInt32(out int v))
            return "no version number";
        if (v != Version) return $"version {v} is not {Version}";
        if (root.TryGetProperty("ints", out var ints))
        {
            if (ints.ValueKind != JsonValueKind.Object) return "\"ints\" is not an object";
            foreach (var p in ints.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int i))
                    return $"int \"{p.Name}\" is not a 32-bit integer";
                contents.Ints[p.Name] = i;
            }
        }
        if (root.TryGetProperty("floats", out var floats))
        {
            if (floats.ValueKind != JsonValueKind.Object) return "\"floats\" is not an object";
            foreach (var p in floats.EnumerateObject())
            {
                if (!TryFloat(p.Value, out float f)) return $"float \"{p.Name}\" is not a number";
                contents.Floats[p.Name] = f;
            }
        }
        return "";
    }

    static bool TryFloat(JsonElement e, out float f)
    {
        f = 0f;
        if (e.ValueKind == JsonValueKind.Number)
        {
            if (!e.TryGetDouble(out double d)) return false;
            f = (float)d;
            return true;
        }
        // JSON has no NaN or infinities: they are written as these strings.
        if (e.ValueKind != JsonValueKind.String) return false;
        switch (e.GetString())
        {
            case "NaN": f = float.NaN; return true;
            case "Infinity": f = float.PositiveInfinity; return true;
            case "-Infinity": f = float.NegativeInfinity; return true;
            default: return false;
        }
    }

    // ---------------- writing ----------------

    /// <summary>Replaces progress.json with these values; throws IOException (or UnauthorizedAccess)
    /// when the disk refuses, leaving the previous file as it was.</summary>
    public void Write(Dictionary<string, int> ints, Dictionary<string, float> floats)
    {
        byte[] bytes = Serialize(ints, floats);
        SafeFile.Replace(MainPath, bytes, beforeRename: () =>
        {
            if (mainIsGood && File.Exists(MainPath)) KeepBackup();
        });
        mainIsGood = true;
    }

    /// <summary>Makes the current file the backup. The backup is replaced by a rename too, so at every
    /// moment there is a whole backup (once there has been one).</summary>
    void KeepBackup()
    {
        string tmp = SafeFile.TempPath(BackupPath);
        File.Delete(tmp);
        // A second name for the same file costs nothing; where the disk has no such links, copy.
        if (!HardLink(MainPath, tmp)) File.Copy(MainPath, tmp, overwrite: true);
        File.Move(tmp, BackupPath, overwrite: true);
    }

    static bool HardLink(string existing, string newName)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return false;
        try { return link(existing, newName) == 0; }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    internal static byte[] Serialize(Dictionary<string, int> ints, Dictionary<string, float> floats)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteStartObject("ints");
            foreach (var key in Sorted(ints.Keys)) w.WriteNumber(key, ints[key]);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var key in Sorted(floats.Keys))
            {
                float f = floats[key];
                if (float.IsNaN(f)) w.WriteString(key, "NaN");
                else if (float.IsInfinity(f)) w.WriteString(key, f > 0 ? "Infinity" : "-Infinity");
                else w.WriteNumber(key, f);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    static List<string> Sorted(IEnumerable<string> keys)
    {
        var list = new List<string>(keys);
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    [DllImport("libc", SetLastError = true)] static extern int link([MarshalAs(UnmanagedType.LPUTF8Str)] string existing, [MarshalAs(UnmanagedType.LPUTF8Str)] string newName);
}
