namespace AntColony.Platform.Storage;

/// <summary>A running copy of the game's claim on its save folder: an exclusive lock on antcolony.lock
/// there, held until the run ends. The system lets go of the lock when the process ends however it ends
/// (a crash, a kill), so it never goes stale. A second copy of the game started on the same folder finds
/// it taken and must not save there: two copies writing one progress.json would each overwrite what the
/// other gained. Runs one after another in one process (the window's replay, then the menu) share it.</summary>
public sealed class SaveFolderLock : IDisposable
{
    public const string FileName = "antcolony.lock";
    static readonly Dictionary<string, (FileStream? File, int Users)> held = new(StringComparer.Ordinal);
    string? key;

    SaveFolderLock(string key) => this.key = key;

    /// <summary>Claims the folder for this process; null when another process holds it. Where no lock
    /// file can be made (a read-only folder) nobody can save anyway: the claim is granted without one.</summary>
    public static SaveFolderLock? Claim(string folder)
    {
        string key = Path.GetFullPath(folder);
        lock (held)
        {
            if (held.TryGetValue(key, out var h))
            {
                held[key] = (h.File, h.Users + 1);
                return new SaveFolderLock(key);
            }
            FileStream? file = null;
            try
            {
                Directory.CreateDirectory(key);
                // FileShare.None is an exclusive advisory lock (flock) on Unix and a share lock on Windows.
                file = new FileStream(Path.Combine(key, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException ex) when (TakenElsewhere(ex)) { return null; }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            held[key] = (file, 1);
            return new SaveFolderLock(key);
        }
    }

    // The lock is another process's: EWOULDBLOCK on Linux (11) and macOS (35); a sharing or lock
    // violation on Windows.
    static bool TakenElsewhere(IOException ex) =>
        ex.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    /// <summary>Gives the claim up; the lock goes when the last run of this process that held it does.</summary>
    public void Dispose()
    {
        if (key == null) return;
        lock (held)
        {
            var (file, users) = held[key];
            if (users > 1) held[key] = (file, users - 1);
            else
            {
                held.Remove(key);
                file?.Dispose();
            }
        }
        key = null;
    }
}
