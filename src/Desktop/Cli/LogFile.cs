using System.Globalization;
using AntColony.Platform.Core;

namespace AntColony.Desktop.Cli;

/// <summary>antcolony.log beside the progress: every log line of this run with the time since the start.
/// The two runs before stay as antcolony.log.1 and .2. A run is one start of the program: what the
/// window plays after the first session (a saved replay watched from the menu, the menu again) writes on
/// in the same file. The console gets warnings and errors, and every
/// line with --verbose. At the end the file lists the lines written more often than it shows them.</summary>
internal sealed class LogFile : IDisposable
{
    public const string FileName = "antcolony.log";
    /// <summary>The log of a copy of the game started while another one saves to the same folder.</summary>
    public const string CopyFileName = "antcolony.copy.log";
    const int KeptRuns = 3;

    readonly StreamWriter? writer;
    readonly DateTime started = DateTime.UtcNow;
    readonly object gate = new();

    LogFile(StreamWriter? writer) => this.writer = writer;

    public string? Path { get; private init; }

    /// <summary>Opens a fresh log in folder and points the game's log at it and at the console.</summary>
    public static LogFile Start(string folder, bool verbose, string fileName = FileName)
    {
        string path = System.IO.Path.Combine(System.IO.Path.GetFullPath(folder), fileName);
        StreamWriter? w = null;
        string? problem = null;
        try
        {
            Directory.CreateDirectory(folder);
            Rotate(path);
            w = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { problem = ex.Message; }
        var log = new LogFile(w) { Path = w == null ? null : path };
        Action<string> console = Console.Error.WriteLine;
        Log.Sink = verbose ? line => { log.Write(line); console(line); } : log.Write;
        Log.WarningSink = verbose ? null : console;
        log.Write($"Ant Colony started {log.started.ToString("yyyy-MM-dd HH:mm:ss'Z'", CultureInfo.InvariantCulture)}");
        if (problem != null) Log.Warn($"No log file at {path}: {problem}");
        return log;
    }

    // antcolony.log -> .1 -> .2; the oldest goes.
    static void Rotate(string path)
    {
        for (int i = KeptRuns - 1; i >= 1; i--)
        {
            string from = i == 1 ? path : $"{path}.{i - 1}";
            if (File.Exists(from)) File.Move(from, $"{path}.{i}", overwrite: true);
        }
    }

    public void Write(string line)
    {
        if (writer == null) return;
        double t = (DateTime.UtcNow - started).TotalSeconds;
        lock (gate)
        {
            try { writer.WriteLine(t.ToString("0000.000", CultureInfo.InvariantCulture) + "  " + line); }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException) { }
        }
    }

    /// <summary>Notes how often each repeated line of the part of the run that ends was written (the
    /// game's line counts start afresh with each run in the window).</summary>
    public void EndPart()
    {
        var repeated = Log.Counts().Where(kv => kv.Value > 3).OrderByDescending(kv => kv.Value).ToList();
        if (repeated.Count == 0) return;
        Write("Lines written more than 3 times (only the first copies are above):");
        foreach (var (line, n) in repeated) Write($"  {n,7} x {line}");
    }

    /// <summary>Gives the console back and closes the file (after EndPart).</summary>
    public void Dispose()
    {
        Log.Sink = Console.Error.WriteLine;
        Log.WarningSink = null;
        lock (gate) writer?.Dispose();
    }
}
