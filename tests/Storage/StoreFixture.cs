using System.Diagnostics;
using AntColony.Platform.Core;
using AntColony.Platform.Storage;

namespace AntColony.Tests.Storage;

/// <summary>A fresh engine and an empty data folder that is removed afterwards; log lines are kept in
/// memory so tests can count the warnings.</summary>
public sealed class StoreFolder : IDisposable
{
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "ac-store-" + Guid.NewGuid().ToString("N"));
    public readonly List<string> LogLines = new();

    public StoreFolder()
    {
        Engine.ResetForTests();
        Directory.CreateDirectory(Dir);
        Log.Sink = line => { lock (LogLines) LogLines.Add(line); };
    }

    public string Main => Path.Combine(Dir, "progress.json");
    public string Backup => Main + ".bak";

    /// <summary>Whatever was set aside: files, folders, links, pipes.</summary>
    public string[] DamagedFiles() => Directory.GetFileSystemEntries(Dir, "*.damaged-*");

    public int Warnings(string containing)
    {
        lock (LogLines) return LogLines.Count(l => l.Contains(containing, StringComparison.Ordinal));
    }

    /// <summary>Starts the writer child process on this folder; it prints "at STEP" at each step of
    /// opening the store, "start N", and then "saved N" after each save. Given stopAt, it waits at that
    /// step to be killed. asNobody runs it as an unprivileged user, for whom file modes count even
    /// when the tests run as root.</summary>
    public Process StartWriter(Action<string> onLine, string? stopAt = null, bool asNobody = false)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "AntColony.StoreWriter.dll");
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        bool drop = asNobody && Environment.UserName == "root";
        var psi = new ProcessStartInfo(drop ? "setpriv" : host)
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        if (drop)
        {
            foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", host }) psi.ArgumentList.Add(a);
            psi.Environment["HOME"] = Path.GetTempPath();
        }
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add(Dir);
        if (stopAt != null) psi.ArgumentList.Add(stopAt);
        var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data != null) onLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        return p;
    }

    public void Dispose()
    {
        Log.Sink = Console.Error.WriteLine;
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}
