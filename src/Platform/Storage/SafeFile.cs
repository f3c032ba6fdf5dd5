using System.Globalization;
using System.Runtime.InteropServices;

namespace AntColony.Platform.Storage;

/// <summary>How every file of a player's is written and given up on: a whole new file goes to a
/// temporary name, is flushed to disk and renamed over the old one, so a crash at any moment leaves the
/// old or the new file, never half of one; a file that cannot be read is renamed aside, not deleted.</summary>
public static class SafeFile
{
    static readonly TimeSpan StaleTemp = TimeSpan.FromMinutes(1);

    /// <summary>The temporary name this process writes path through.</summary>
    public static string TempPath(string path) => $"{path}.{Environment.ProcessId}.tmp";

    /// <summary>Replaces path with bytes. beforeRename runs once the new file is on disk and the old one
    /// is still in place (to keep a backup of it). Throws IOException or UnauthorizedAccessException when
    /// the disk refuses, leaving the old file as it was.</summary>
    public static void Replace(string path, byte[] bytes, Action? beforeRename = null)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        string tmp = TempPath(path);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            beforeRename?.Invoke();
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            throw;
        }
        SyncFolder(folder);
    }

    /// <summary>Renames a damaged file to name.damaged-UTC; returns what happened, for the warning.</summary>
    public static string MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{path}.damaged-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{path}.damaged-{stamp}-{n}";
        try
        {
            File.Move(path, target);
            return $"moved it aside as {Path.GetFileName(target)}";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"it could not be moved aside ({ex.Message})";
        }
    }

    /// <summary>Deletes temporary files of fileName older than a minute: left by a process that died
    /// while writing (a live writer's temp file is seconds old at most).</summary>
    public static void DeleteStaleTemps(string folder, string fileName)
    {
        try
        {
            if (!Directory.Exists(folder)) return;
            foreach (var tmp in Directory.EnumerateFiles(folder, fileName + ".*.tmp"))
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(tmp) > StaleTemp) File.Delete(tmp);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    // The rename itself must reach the disk too, or a power cut could bring back the old name.
    static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        try
        {
            int fd = open(folder, 0 /* O_RDONLY */);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc", SetLastError = true)] static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    [DllImport("libc", SetLastError = true)] static extern int fsync(int fd);
    [DllImport("libc", SetLastError = true)] static extern int close(int fd);
}
