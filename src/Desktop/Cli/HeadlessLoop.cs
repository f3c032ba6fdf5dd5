using AntColony.Platform.Core;

namespace AntColony.Desktop.Cli;

/// <summary>Runs the game without a window: fixed frames of 1/60 s (a replay's recorded ones), as fast as it can.</summary>
public static class HeadlessLoop
{
    public static int Run(Options o)
    {
        // Runs must repeat to the bit: the physics solver's deterministic mode (before any world exists).
        AntColony.Platform.Physics.Physics.Deterministic = true;
        var session = GameSession.Start(o);
        // Ctrl+C ends the run after the current frame, so the store and the report are still written.
        ConsoleCancelEventHandler stop = (_, e) => { e.Cancel = true; session.RequestQuit(); };
        Console.CancelKeyPress += stop;
        try
        {
            while (!session.Done)
            {
                Scenes.AwaitBackgroundBuild();
                float dt = session.BeforeFrame(Options.HeadlessFrameTime);
                Engine.Frame(dt);
                session.AfterFrame();
            }
        }
        finally { Console.CancelKeyPress -= stop; }
        return session.Finish();
    }
}
