using AntColony.Platform.Core;

namespace AntColony.Platform.Storage;

/// <summary>The game's progress store: integers and floats under case-sensitive keys; a key never
/// written reads 0. Every write is kept: the program saves the store after each frame in which it
/// changed and at exit. Until the program installs a file-backed store, values live in memory only.</summary>
public static class Progress
{
    static ProgressStore store = ProgressStore.InMemory();

    static Progress()
    {
        Engine.Resetting += () => store = ProgressStore.InMemory();
        // A run that ends some other way (Environment.Exit, SIGTERM) still writes what changed.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => store.SaveIfChanged();
    }

    public static ProgressStore Store => store;

    /// <summary>Makes this the store the game reads and writes (the program installs the one of its data
    /// folder at start). Unsaved changes of the previous store are written first.</summary>
    public static void Use(ProgressStore next)
    {
        ArgumentNullException.ThrowIfNull(next);
        store.SaveIfChanged();
        store = next;
    }

    public static int GetInt(string key) => store.GetInt(key);
    public static void SetInt(string key, int value) => store.SetInt(key, value);
    /// <summary>Adds to an integer, stopping at the integer's limits instead of wrapping round (a coin
    /// balance near the top must not turn negative).</summary>
    public static void AddInt(string key, int delta) =>
        store.SetInt(key, MathX.SaturatingAdd(store.GetInt(key), delta));

    /// <summary>Raises an integer to at least value; never lowers it.</summary>
    public static void RaiseInt(string key, int value)
    {
        if (store.GetInt(key) < value) store.SetInt(key, value);
    }

    /// <summary>Whether the float was ever written (a fresh installation has none).</summary>
    public static bool HasFloat(string key) => store.HasFloat(key);

    public static float GetFloat(string key) => store.GetFloat(key);
    public static void SetFloat(string key, float value) => store.SetFloat(key, value);

    /// <summary>Called by the program after every frame and at exit.</summary>
    public static bool SaveIfChanged() => store.SaveIfChanged();

    public static ProgressSnapshot Snapshot() => store.Snapshot();
}
