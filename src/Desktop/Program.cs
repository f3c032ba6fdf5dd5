using AntColony.Desktop.Cli;
using AntColony.Desktop.Window;
using AntColony.Platform.Storage;

namespace AntColony.Desktop;

public static class Program
{
    /// <summary>Exit codes: 0 done, 1 the run failed (a save, a script line, the report), 2 bad command
    /// line or script; window mode adds its own (3: no display).</summary>
    public static int Main(string[] args)
    {
        Options o;
        try { o = Options.Parse(args); }
        catch (UsageException ex) { return Usage(ex.Message); }
        if (o.Help)
        {
            Console.Out.WriteLine(Options.Usage);
            return 0;
        }
        try { return o.Headless ? HeadlessLoop.Run(o) : WindowHost.Run(o); }
        catch (UsageException ex) { return Usage(ex.Message); }
        catch (Exception ex)
        {
            // Whatever went wrong, what the player achieved is written before the program ends.
            Progress.SaveIfChanged();
            Console.Error.WriteLine($"error: the game stopped: {ex}");
            return 1;
        }
    }

    // One line: a bad command line or script is named, never echoed whole.
    static int Usage(string message)
    {
        Console.Error.WriteLine($"error: {message}");
        return 2;
    }
}
