using System.Globalization;

namespace AntColony.Bench;

/// <summary>CPU time so far, in milliseconds, of the calling thread and of the software rasteriser's
/// threads (llvmpipe's workers, named "llvmpipe-N"), from /proc; zeros where /proc is not there.</summary>
public static class ThreadCpu
{
    public static (double Current, double Raster) Now()
    {
        double current = Read("/proc/thread-self/stat").Ms, raster = 0;
        if (!Directory.Exists("/proc/self/task")) return (current, raster);
        foreach (var task in Directory.GetDirectories("/proc/self/task"))
        {
            var (name, ms) = Read(Path.Combine(task, "stat"));
            if (name.StartsWith("llvmpipe", StringComparison.Ordinal)) raster += ms;
        }
        return (current, raster);
    }

    /// <summary>A thread's name and user + system time. The name sits in brackets and may hold spaces,
    /// so the fields are counted from the last bracket.</summary>
    static (string Name, double Ms) Read(string path)
    {
        string s;
        try { s = File.ReadAllText(path); }
        catch (IOException) { return ("", 0); }
        catch (UnauthorizedAccessException) { return ("", 0); }
        int open = s.IndexOf('('), close = s.LastIndexOf(')');
        if (open < 0 || close < open) return ("", 0);
        var fields = s[(close + 2)..].Split(' ');
        // Fields 14 and 15 of stat (utime, stime) in clock ticks of 10 ms on Linux.
        if (fields.Length < 13) return ("", 0);
        double ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return (s[(open + 1)..close], ticks * 10.0);
    }
}
