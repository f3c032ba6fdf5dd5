using AntColony.Desktop.Cli;

namespace AntColony.Desktop.Window;

/// <summary>Window mode (placeholder until the window lands).</summary>
public static class WindowHost
{
    public static int Run(Options o)
    {
        Console.Error.WriteLine("window mode is not available yet; use --headless");
        return 2;
    }
}
