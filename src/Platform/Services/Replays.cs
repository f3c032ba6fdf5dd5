using AntColony.Platform.Core;

namespace AntColony.Platform.Services;

/// <summary>The player's replays, kept by the program: the window records every run, a result screen
/// saves it, the main menu lists the saved ones to watch. Without a recording (headless, or while a
/// replay plays) saving does nothing and the list is empty.</summary>
public static class Replays
{
    /// <summary>A saved replay: the file's name and what the menu shows for it.</summary>
    public readonly record struct Entry(string Name, string Title);

    /// <summary>Set by the program: saves the run so far, returns the file's name (null when it could not).</summary>
    public static Func<string?>? Saver { get; set; }
    /// <summary>Set by the program: the saved replays, newest first.</summary>
    public static Func<IReadOnlyList<Entry>>? Lister { get; set; }
    /// <summary>Set by the program: plays a saved replay, then comes back to the main menu.</summary>
    public static Action<string>? Watcher { get; set; }

    public static string? Save() => Saver?.Invoke();
    public static IReadOnlyList<Entry> List() => Lister?.Invoke() ?? [];
    public static void Watch(string name) => Watcher?.Invoke(name);

    static Replays() => ClassWide.OnReset(() => { Saver = null; Lister = null; Watcher = null; });
}
