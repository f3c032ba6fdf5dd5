using AntColony.Platform.Core;

namespace AntColony.Platform.Storage;

/// <summary>Every key and value of a progress store at one moment, sorted by key.</summary>
public sealed record ProgressSnapshot(SortedDictionary<string, int> Ints, SortedDictionary<string, float> Floats);

/// <summary>Integers and floats under case-sensitive keys. It lives in memory; a store opened on a folder
/// also keeps progress.json there up to date whenever SaveIfChanged finds a change. Nothing here throws
/// at the game: file trouble becomes a warning in the log and the values stay in memory.</summary>
public sealed class ProgressStore
{
    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly object gate = new();
    readonly ProgressFile? file;
    bool dirty;
    string? lastFailure;

    ProgressStore(ProgressFile? file) => this.file = file;

    /// <summary>A store that is never written anywhere (tests, tools).</summary>
    public static ProgressStore InMemory() => new(null);

    /// <summary>A store in memory that starts with the given values (a replay's store at its start).</summary>
    public static ProgressStore InMemory(ProgressSnapshot values)
    {
        var store = new ProgressStore(null);
        foreach (var kv in values.Ints) store.ints[kv.Key] = kv.Value;
        foreach (var kv in values.Floats) store.floats[kv.Key] = kv.Value;
        return store;
    }

    /// <summary>Opens the store kept in a folder. A damaged or missing file is recovered from the backup
    /// (or an empty store is used), with one warning in the log; recovered values are written at once.</summary>
    public static ProgressStore Open(string folder)
    {
        var file = new ProgressFile(folder);
        var store = new ProgressStore(file);
        var loaded = file.Load();
        foreach (var kv in loaded.Ints) store.ints[kv.Key] = kv.Value;
        foreach (var kv in loaded.Floats) store.floats[kv.Key] = kv.Value;
        // Values recovered from the backup are written at once: until then only the backup holds them.
        store.dirty = loaded.NeedsRewrite;
        if (store.dirty) store.SaveIfChanged();
        return store;
    }

    /// <summary>A store in memory that starts with what the folder holds now, never written back (a second
    /// copy of the game on a folder another copy saves to).</summary>
    public static ProgressStore CopyOf(string folder)
    {
        var now = new ProgressFile(folder).Peek();
        var store = new ProgressStore(null);
        foreach (var kv in now.Ints) store.ints[kv.Key] = kv.Value;
        foreach (var kv in now.Floats) store.floats[kv.Key] = kv.Value;
        return store;
    }

    /// <summary>The default folder: $XDG_DATA_HOME/antcolony, else ~/.local/share/antcolony.</summary>
    public static string DefaultFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // Only an absolute XDG_DATA_HOME counts; a relative one is ignored as the standard asks.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "antcolony");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "antcolony");
    }

    /// <summary>What the player should be told about the saved progress found at the start (a damaged
    /// file), or null.</summary>
    public string? StartNotice => file?.PlayerNotice;

    /// <summary>The progress.json this store keeps, or null for an in-memory store.</summary>
    public string? FilePath => file?.MainPath;

    public bool HasUnsavedChanges { get { lock (gate) return dirty; } }

    public int GetInt(string key)
    {
        lock (gate) return ints.TryGetValue(key, out int v) ? v : 0;
    }

    public float GetFloat(string key)
    {
        lock (gate) return floats.TryGetValue(key, out float v) ? v : 0f;
    }

    public bool HasFloat(string key)
    {
        lock (gate) return floats.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (ints.TryGetValue(key, out int old) && old == value) return;
            ints[key] = value;
            dirty = true;
        }
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            // Compare bits so that writing NaN over NaN is not a change, and -0 over 0 is.
            if (floats.TryGetValue(key, out float old) && BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(value)) return;
            floats[key] = value;
            dirty = true;
        }
    }

    /// <summary>Writes progress.json if anything changed since the last good write. Returns false when the
    /// write failed; the values stay in memory and the next call tries again.</summary>
    public bool SaveIfChanged()
    {
        lock (gate)
        {
            if (file == null) { dirty = false; return true; }
            if (!dirty) return true;
            try
            {
                file.Write(ints, floats);
                dirty = false;
                if (lastFailure != null) Log.Write($"Progress saved again to {file.MainPath}");
                lastFailure = null;
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException or NotSupportedException)
            {
                // One warning per kind of failure, not one per frame; the save is retried every frame.
                if (ex.Message != lastFailure)
                    Log.Warn($"Progress could not be saved to {file.MainPath}: {ex.Message} (kept in memory, retrying)");
                lastFailure = ex.Message;
                return false;
            }
        }
    }

    public ProgressSnapshot Snapshot()
    {
        lock (gate)
            return new ProgressSnapshot(new SortedDictionary<string, int>(ints, StringComparer.Ordinal),
                new SortedDictionary<string, float>(floats, StringComparer.Ordinal));
    }
}
