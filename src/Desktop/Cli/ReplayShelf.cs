using System.Globalization;
using AntColony.Platform.Core;
using AntColony.Platform.Services;
using AntColony.Platform.Storage;

namespace AntColony.Desktop.Cli;

/// <summary>The replays folder beside the progress: the window's recording of the run under way
/// (last-run.replay, written afresh by every run) and the replays a player saved from a result screen,
/// named by level and time ("level5-20261224-153012.replay").</summary>
public sealed class ReplayShelf(string dataFolder)
{
    public const string WorkingName = "last-run" + ReplayFile.Extension;
    const string TimeFormat = "yyyyMMdd-HHmmss";

    public string Folder { get; } = Path.Combine(dataFolder, "replays");
    public string WorkingFile => Path.Combine(Folder, WorkingName);

    /// <summary>Saves the run so far under a new name (the copy is written at the end of the frame);
    /// returns the name.</summary>
    public string Save(ReplayRecorder recorder)
    {
        int level = Progress.GetInt("Lvl") + 1;
        string stamp = DateTime.Now.ToString(TimeFormat, CultureInfo.InvariantCulture);
        string name = $"level{level.ToString(CultureInfo.InvariantCulture)}-{stamp}{ReplayFile.Extension}";
        for (int n = 2; File.Exists(Path.Combine(Folder, name)); n++)
            name = $"level{level.ToString(CultureInfo.InvariantCulture)}-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}{ReplayFile.Extension}";
        recorder.SaveCopy(Path.Combine(Folder, name));
        return name;
    }

    /// <summary>The saved replays, newest first, with what the menu shows for each ("Level 5  24 Dec 15:30").</summary>
    public IReadOnlyList<Replays.Entry> List()
    {
        var found = new List<(DateTime when, Replays.Entry entry)>();
        try
        {
            foreach (string path in Directory.EnumerateFiles(Folder, "*" + ReplayFile.Extension))
            {
                string name = Path.GetFileName(path);
                if (name == WorkingName) continue;
                found.Add((File.GetLastWriteTimeUtc(path), new Replays.Entry(name, Title(name))));
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // No folder yet, or one that cannot be read: no replays to list.
        }
        found.Sort((a, b) => b.when.CompareTo(a.when));
        var list = new List<Replays.Entry>(found.Count);
        foreach (var (_, entry) in found) list.Add(entry);
        return list;
    }

    /// <summary>The path of a listed replay; null for a name that is not a plain file name of this folder.</summary>
    public string? PathOf(string name) =>
        name.Length > 0 && Path.GetFileName(name) == name && name.EndsWith(ReplayFile.Extension, StringComparison.Ordinal)
            ? Path.Combine(Folder, name) : null;

    static string Title(string name)
    {
        string stem = Path.GetFileNameWithoutExtension(name);
        var parts = stem.Split('-');
        if (parts.Length >= 3 && parts[0].StartsWith("level", StringComparison.Ordinal)
            && DateTime.TryParseExact(parts[1] + "-" + parts[2], TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var when))
            return $"Level {parts[0][5..]}   {when.ToString("d MMM HH:mm", CultureInfo.InvariantCulture)}";
        return stem;
    }
}
