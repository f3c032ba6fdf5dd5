using System.Text.Json;
using AntColony.Platform.Core;

namespace AntColony.Platform.Storage;

/// <summary>progress.json in a folder: {"version":1,"ints":{...},"floats":{...}}. A write goes to a temp
/// file that is flushed to disk and then renamed over the old file, which first becomes progress.json.bak
/// (also by a rename), so a crash or kill at any moment leaves whole files only: the old or the new one.
/// A start never loses a readable backup: a damaged or missing progress.json is recovered from
/// the backup and the recovered values are written at once, before anything can replace the backup.</summary>
internal sealed class ProgressFile
{
    public const string FileName = "progress.json";
    /// <summary>Where progress goes while something that cannot be moved away sits under progress.json.</summary>
    public const string AlternateName = "progress.alt.json";
    const int Version = 1;

    internal readonly record struct Contents(Dictionary<string, int> Ints, Dictionary<string, float> Floats, bool NeedsRewrite);

    /// <summary>Called with the name of each step of a load or write ("found-damaged", "moved-aside",
    /// "backup-read", "temp-written", "written"): the kill test stops a child process there.</summary>
    internal static Action<string>? Step;

    // Whether the main file holds a file we could read (or wrote): only then may it become the backup.
    bool mainIsGood;
    // False when a backup that cannot be moved away blocks the backup's name.
    bool keepBackups = true;

    public ProgressFile(string folder)
    {
        Folder = Path.GetFullPath(folder);
        MainPath = Path.Combine(Folder, FileName);
    }

    public string Folder { get; }

    /// <summary>After Load: what a player should be told about the saved progress in the window (the log
    /// has the details), or null when nothing was lost or put right.</summary>
    public string? PlayerNotice { get; private set; }
    public string MainPath { get; private set; }
    public string BackupPath => MainPath + ".bak";

    static Contents Empty() => new(new(StringComparer.Ordinal), new(StringComparer.Ordinal), false);

    // ---------------- loading ----------------

    /// <summary>Reads the store. Never throws and never blocks: whatever is wrong is said in one warning,
    /// a damaged file is moved aside untouched and the backup, if good, takes its place.</summary>
    public Contents Load()
    {
        SafeFile.DeleteStaleTemps(Folder, FileName);
        SafeFile.DeleteStaleTemps(Folder, AlternateName);
        var notes = new List<string>();
        var result = LoadMain(notes, out _, out bool blocked);
        if (blocked) result = LoadAlternate(notes);
        if (notes.Count > 0) Log.Warn(string.Join("; ", notes));
        return result;
    }

    /// <summary>What the folder holds now, read without moving or writing anything (for a copy of the
    /// game that must not save there): progress.json, else the alternate file, else the backup.</summary>
    public Contents Peek()
    {
        foreach (string path in new[] { MainPath, Path.Combine(Folder, AlternateName), BackupPath })
        {
            var contents = Empty();
            if (ReadStore(path, contents, out _) == FileState.Good) return contents;
        }
        return Empty();
    }

    /// <summary>Loads MainPath or, failing that, its backup. found: values came from either; blocked:
    /// something unusable under MainPath could not be moved away.</summary>
    Contents LoadMain(List<string> notes, out bool found, out bool blocked)
    {
        blocked = false;
        var main = Empty();
        var state = ReadStore(MainPath, main, out string why);
        if (state == FileState.Good)
        {
            found = mainIsGood = true;
            CheckBackup(notes);
            return main;
        }

        string moved = "";
        if (state == FileState.Damaged)
        {
            Step?.Invoke("found-damaged");
            blocked = !SafeFile.MoveAside(MainPath, out moved);
            Step?.Invoke("moved-aside");
            if (blocked)
            {
                notes.Add($"Progress file {MainPath} is damaged ({why}); {moved}; saving to {AlternateName} instead");
                found = false;
                return main;
            }
        }
        var backup = Empty();
        var backupState = ReadStore(BackupPath, backup, out string backupWhy);
        Step?.Invoke("backup-read");
        found = backupState == FileState.Good;
        if (state == FileState.Missing && backupState == FileState.Missing) return main; // a fresh start

        string name = Path.GetFileName(BackupPath);
        string start = backupState switch
        {
            FileState.Good => $"continuing from {name}",
            FileState.Missing => "there is no backup, starting with empty progress",
            _ => $"the backup is damaged{(state == FileState.Damaged ? " too" : "")} ({backupWhy}) and {MoveAside(BackupPath)}, starting with empty progress",
        };
        notes.Add(state == FileState.Missing
            ? $"Progress file {MainPath} is missing; {start}"
            : $"Progress file {MainPath} is damaged ({why}); {moved}; {start}");
        if (found && state == FileState.Damaged) PlayerNotice = "Your saved progress was damaged: it goes on from its backup";
        else if (!found && (state == FileState.Damaged || backupState == FileState.Damaged))
            PlayerNotice = "Your saved progress was damaged and had no good backup: the colony starts afresh";
        // Recovered values are not in the main file yet: they are written before anything else happens.
        return found ? backup with { NeedsRewrite = true } : main;
    }

    /// <summary>Something that cannot be moved away sits under progress.json: progress goes to the
    /// alternate name, and comes from there once a run has saved there, else from progress.json's backup.</summary>
    Contents LoadAlternate(List<string> notes)
    {
        string blockedBackup = BackupPath;
        MainPath = Path.Combine(Folder, AlternateName);
        mainIsGood = false;
        keepBackups = true;
        int said = notes.Count;
        var result = LoadMain(notes, out bool found, out _);
        if (found || notes.Count > said)
        {
            if (notes.Count == said) notes.Add($"continuing from {AlternateName}");
            return result;
        }
        var backup = Empty();
        if (ReadStore(blockedBackup, backup, out _) != FileState.Good)
        {
            notes.Add("starting with empty progress");
            return result;
        }
        notes.Add($"continuing from {Path.GetFileName(blockedBackup)}");
        return backup with { NeedsRewrite = true };
    }

    /// <summary>With a good main file, a damaged backup is moved aside now: it would be lost at the next
    /// save, or block every save if it is a folder.</summary>
    void CheckBackup(List<string> notes)
    {
        if (ReadStore(BackupPath, Empty(), out string why) != FileState.Damaged) return;
        keepBackups = SafeFile.MoveAside(BackupPath, out string moved);
        notes.Add($"Progress backup {BackupPath} is damaged ({why}); {moved}" + (keepBackups ? "" : "; no backup is kept this run"));
    }

    static string MoveAside(string path)
    {
        SafeFile.MoveAside(path, out string what);
        return what;
    }

    static FileState ReadStore(string path, Contents contents, out string why) =>
        SafeFile.ReadJson(path, root => Parse(root, contents), out why);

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
                    return $"int {Log.Quote(p.Name, 40)} is not a 32-bit integer";
                contents.Ints[p.Name] = i;
            }
        }
        if (root.TryGetProperty("floats", out var floats))
        {
            if (floats.ValueKind != JsonValueKind.Object) return "\"floats\" is not an object";
            foreach (var p in floats.EnumerateObject())
            {
                if (!TryFloat(p.Value, out float f)) return $"float {Log.Quote(p.Name, 40)} is not a single-precision number";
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
            // A number too large for a float (1e39, 1e400) is out of range, not infinity.
            if (!e.TryGetDouble(out double d)) return false;
            f = (float)d;
            return float.IsFinite(f);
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

    /// <summary>Replaces the main file with these values; throws IOException (or UnauthorizedAccess)
    /// when the disk refuses, leaving the previous file as it was.</summary>
    public void Write(Dictionary<string, int> ints, Dictionary<string, float> floats)
    {
        byte[] bytes = Serialize(ints, floats);
        SafeFile.Replace(MainPath, bytes, beforeRename: () =>
        {
            Step?.Invoke("temp-written");
            if (keepBackups && mainIsGood) KeepBackup();
        });
        mainIsGood = true;
        Step?.Invoke("written");
    }

    /// <summary>Makes the current file the backup. The backup is replaced by a rename too, so at every
    /// moment there is a whole backup (once there has been one).</summary>
    void KeepBackup()
    {
        string current = SafeFile.FinalTarget(MainPath);
        if (!File.Exists(current)) return;
        string tmp = SafeFile.TempPath(BackupPath);
        File.Delete(tmp);
        // A second name for the same file costs nothing; where the disk has no such links, copy.
        if (!SafeFile.HardLink(current, tmp)) File.Copy(current, tmp, overwrite: true);
        File.Move(tmp, BackupPath, overwrite: true);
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
}
