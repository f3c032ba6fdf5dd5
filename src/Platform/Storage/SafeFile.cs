using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Microsoft.Win32.SafeHandles;

namespace AntColony.Platform.Storage;

/// <summary>What reading a player's file found.</summary>
public enum FileState { Missing, Good, Damaged }

/// <summary>How every file of a player's is read, written and given up on. A read takes regular files of
/// a bounded size only, so a folder, a device or a pipe under the name never blocks or floods the game. A
/// whole new file goes to a temporary name, is flushed to disk and renamed over the old one (through a
/// symbolic link to its target), so a crash at any moment leaves the old or the new file, never half of
/// one; a file that cannot be read is renamed aside, not deleted.</summary>
public static partial class SafeFile
{
    /// <summary>A player's file is a few kilobytes; anything larger is not one of ours.</summary>
    public const int MaxBytes = 1 << 20;
    static readonly TimeSpan StaleTemp = TimeSpan.FromMinutes(1);
    static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    /// <summary>The temporary name this process writes path through.</summary>
    public static string TempPath(string path) => $"{path}.{Environment.ProcessId}.tmp";

    /// <summary>The file a write of path lands in: the final target when path is a symbolic link.</summary>
    public static string FinalTarget(string path)
    {
        string full = Path.GetFullPath(path);
        try { return File.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName ?? full; }
        catch (IOException) { return full; } // a loop of links: the write replaces the link itself
    }

    // ---------------- reading ----------------

    /// <summary>Reads a regular file of at most maxBytes. Never throws and never blocks: anything else
    /// under the name (a folder, a device, a pipe, a socket, a loop of links), a larger file or one that
    /// cannot be read is Damaged, with the reason in problem.</summary>
    public static FileState Read(string path, int maxBytes, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = "";
        try
        {
            return OperatingSystem.IsLinux() ? ReadOpened(path, maxBytes, ref bytes, ref problem)
                : ReadPortable(path, maxBytes, ref bytes, ref problem);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = "unreadable: " + ex.Message;
            return FileState.Damaged;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return ReadPortable(path, maxBytes, ref bytes, ref problem);
        }
    }

    /// <summary>Reads a JSON file and hands its root to read, which returns "" or why it is not the file
    /// expected. A UTF-8 byte-order mark is skipped; every decoding error (broken JSON, invalid UTF-8, a
    /// lone surrogate in a string) is Damaged, never an exception.</summary>
    public static FileState ReadJson(string path, Func<JsonElement, string> read, out string problem)
    {
        var state = Read(path, MaxBytes, out byte[] bytes, out problem);
        if (state != FileState.Good) return state;
        var json = new ReadOnlyMemory<byte>(bytes);
        if (json.Span.StartsWith(Utf8Bom)) json = json[Utf8Bom.Length..];
        if (json.IsEmpty)
        {
            problem = "the file is empty";
            return FileState.Damaged;
        }
        try
        {
            using var doc = JsonDocument.Parse(json);
            problem = read(doc.RootElement);
        }
        catch (JsonException ex) { problem = "not valid JSON: " + ex.Message; }
        // Invalid UTF-8 or a lone surrogate escape shows only when a string is decoded.
        catch (InvalidOperationException ex) { problem = "not valid text: " + ex.Message; }
        return problem.Length == 0 ? FileState.Good : FileState.Damaged;
    }

    // Opens without blocking (a pipe with no writer would wait for ever), then asks the open file what it is.
    static FileState ReadOpened(string path, int maxBytes, ref byte[] bytes, ref string problem)
    {
        int fd = open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC | O_NOCTTY);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is ENOENT or ENOTDIR) return FileState.Missing;
            problem = errno == ENXIO ? "it is a socket, not a file" : "unreadable: " + Marshal.GetPInvokeErrorMessage(errno);
            return FileState.Damaged;
        }
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        var stat = new byte[StatxSize];
        if (statx(fd, "", AT_EMPTY_PATH, STATX_TYPE | STATX_SIZE, stat) != 0)
        {
            problem = "unreadable: " + Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
            return FileState.Damaged;
        }
        int type = BitConverter.ToUInt16(stat, StatxModeOffset) & S_IFMT;
        if (type != S_IFREG)
        {
            problem = $"it is {KindOf(type)}, not a file";
            return FileState.Damaged;
        }
        return ReadBounded(handle, (long)BitConverter.ToUInt64(stat, StatxSizeOffset), maxBytes, ref bytes, ref problem);
    }

    static FileState ReadPortable(string path, int maxBytes, ref byte[] bytes, ref string problem)
    {
        if (Directory.Exists(path))
        {
            problem = "it is a folder, not a file";
            return FileState.Damaged;
        }
        if (!File.Exists(path)) return FileState.Missing;
        using var handle = File.OpenHandle(path);
        return ReadBounded(handle, RandomAccess.GetLength(handle), maxBytes, ref bytes, ref problem);
    }

    static FileState ReadBounded(SafeFileHandle handle, long size, int maxBytes, ref byte[] bytes, ref string problem)
    {
        if (size > maxBytes)
        {
            problem = $"it is larger than {Size(maxBytes)}";
            return FileState.Damaged;
        }
        // One byte more than the limit shows a file that grew while it was read.
        var buffer = new byte[(int)size + 1];
        int total = 0;
        while (total < buffer.Length)
        {
            int n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
            if (n == 0) break;
            total += n;
        }
        if (total > maxBytes)
        {
            problem = $"it is larger than {Size(maxBytes)}";
            return FileState.Damaged;
        }
        bytes = buffer.AsSpan(0, total).ToArray();
        return FileState.Good;
    }

    static string Size(int bytes) => bytes >= 1 << 20 ? $"{bytes >> 20} MB" : $"{bytes >> 10} KB";

    static string KindOf(int type) => type switch
    {
        S_IFDIR => "a folder",
        S_IFCHR => "a character device",
        S_IFBLK => "a block device",
        S_IFIFO => "a named pipe",
        S_IFSOCK => "a socket",
        _ => "not a regular file",
    };

    // ---------------- writing ----------------

    /// <summary>Replaces path with bytes; a symbolic link stays a link and its target is replaced (written
    /// beside the target, renamed over it). beforeRename runs once the new file is on disk and the old one
    /// is still in place (to keep a backup of it). Throws IOException or UnauthorizedAccessException when
    /// the disk refuses, leaving the old file as it was.</summary>
    public static void Replace(string path, byte[] bytes, Action? beforeRename = null)
    {
        string target = FinalTarget(path);
        string folder = Path.GetDirectoryName(target)!;
        Directory.CreateDirectory(folder);
        string tmp = TempPath(target);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            beforeRename?.Invoke();
            File.Move(tmp, target, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            throw;
        }
        SyncFolder(folder);
    }

    /// <summary>Renames whatever is under path (a damaged file, a folder, a device node, a link) to
    /// name.damaged-UTC, untouched. A link to a damaged file keeps its place: the file it points to is
    /// moved aside beside itself, so the next write through the link makes it anew. what says what
    /// happened, for the warning.</summary>
    public static bool MoveAside(string path, out string what)
    {
        string full = Path.GetFullPath(path);
        string target = FinalTarget(full);
        if (target != full && IsRegularFile(target) && TryMoveAside(target, out string aside, out _))
        {
            what = $"moved the file it links to aside as {aside}";
            return true;
        }
        if (TryMoveAside(full, out aside, out string problem))
        {
            what = $"moved it aside as {Path.GetFileName(aside)}";
            return true;
        }
        what = $"it could not be moved aside ({problem})";
        return false;
    }

    static bool TryMoveAside(string path, out string aside, out string problem)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        aside = $"{path}.damaged-{stamp}";
        for (int n = 2; Path.Exists(aside); n++) aside = $"{path}.damaged-{stamp}-{n}";
        try
        {
            Rename(path, aside);
            problem = "";
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return false;
        }
    }

    /// <summary>What stands under path (through links) when it is not a regular file: "a named pipe",
    /// "a folder", ...; null when it is a regular file or nothing is there. Asks without opening, as
    /// opening a pipe to write waits for a reader.</summary>
    public static string? NotAFile(string path)
    {
        if (!OperatingSystem.IsLinux()) return Directory.Exists(path) ? KindOf(S_IFDIR) : null;
        var stat = new byte[StatxSize];
        if (statx(AT_FDCWD, path, 0, STATX_TYPE, stat) != 0) return null;
        int type = BitConverter.ToUInt16(stat, StatxModeOffset) & S_IFMT;
        return type == S_IFREG ? null : KindOf(type);
    }

    static bool IsRegularFile(string path)
    {
        if (!OperatingSystem.IsLinux()) return File.Exists(path) && !Directory.Exists(path);
        var stat = new byte[StatxSize];
        return statx(AT_FDCWD, path, 0, STATX_TYPE, stat) == 0 && (BitConverter.ToUInt16(stat, StatxModeOffset) & S_IFMT) == S_IFREG;
    }

    // rename(2) moves any kind of entry as it is (a link stays a link, a folder keeps its contents).
    static void Rename(string from, string to)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            if (Directory.Exists(from)) Directory.Move(from, to);
            else File.Move(from, to);
            return;
        }
        if (rename(from, to) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw new IOException(Marshal.GetPInvokeErrorMessage(errno), errno);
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
            int fd = open(folder, O_RDONLY);
            if (fd < 0) return;
            // Best effort: a folder that cannot be synced still holds the renamed file.
            _ = fsync(fd);
            _ = close(fd);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    // Linux values (the same on x86-64 and arm64); struct statx has one layout on every architecture.
    const int O_RDONLY = 0, O_NOCTTY = 0x100, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    const int ENOENT = 2, ENXIO = 6, ENOTDIR = 20;
    const int AT_EMPTY_PATH = 0x1000, AT_FDCWD = -100;
    const uint STATX_TYPE = 0x1, STATX_SIZE = 0x200;
    const int StatxSize = 256, StatxModeOffset = 28, StatxSizeOffset = 40;
    const int S_IFMT = 0xF000, S_IFSOCK = 0xC000, S_IFREG = 0x8000, S_IFBLK = 0x6000, S_IFDIR = 0x4000, S_IFCHR = 0x2000, S_IFIFO = 0x1000;

    /// <summary>A second name for the same file (a free copy); false where the disk has no such links.</summary>
    internal static bool HardLink(string existing, string newName)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return false;
        try { return link(existing, newName) == 0; }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)] private static partial int open(string path, int flags);
    [LibraryImport("libc", SetLastError = true)] private static partial int fsync(int fd);
    [LibraryImport("libc", SetLastError = true)] private static partial int close(int fd);
    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)] private static partial int rename(string from, string to);
    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)] private static partial int link(string existing, string newName);
    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)] private static partial int statx(int dirfd, string path, int flags, uint mask, [Out] byte[] buffer);
}
