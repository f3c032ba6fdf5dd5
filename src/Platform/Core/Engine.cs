namespace AntColony.Platform.Core;

/// <summary>The engine's frame loop over the running scene, in this order: physics steps at the fixed
/// rate (behaviours' physics steps, then the services: world step and contacts), frame steps, due timed
/// routines and delayed calls, late frame steps, then a pending scene load.</summary>
public static class Engine
{
    static double physicsDebt;

    public static Scene Scene { get; private set; } = new(-1, "empty");

    /// <summary>A recorder or a player of replays: sees (or replaces) what reaches each frame from outside
    /// the game's own logic.</summary>
    public static IFrameTape? Tape { get; set; }

    /// <summary>Tests set this so a failing callback fails the test instead of being logged.</summary>
    public static bool RethrowErrors { get; set; }

    /// <summary>Raised after a new scene has replaced the old one (and its creation callbacks ran).</summary>
    public static event Action<Scene>? SceneActivated;
    /// <summary>Raised by Restart (and ResetForTests) so layers with static state start afresh.</summary>
    public static event Action? Resetting;

    /// <summary>Runs one frame of the given real length (clamped to Clock.MaxFrame).</summary>
    public static void Frame(float realSeconds)
    {
        float frame = Math.Clamp(realSeconds, 0f, Clock.MaxFrame);
        Clock.UnscaledDeltaTime = frame;
        float dt = frame * Clock.TimeScale;
        Clock.RealTimeD += realSeconds;
        Clock.TimeD += dt;
        DebugLines.Clear();
        Scenes.SampleBackground();
        Tape?.BeginFrame(realSeconds);
        AntColony.Platform.Input.Input.BeginFrame();

        var scene = Scene;
        physicsDebt += dt;
        Clock.InPhysicsStep = true;
        Clock.DeltaTime = Clock.PhysicsStep;
        while (physicsDebt >= Clock.PhysicsStep - 1e-7)
        {
            physicsDebt -= Clock.PhysicsStep;
            scene.RunPhysicsSteps(Clock.PhysicsStep);
        }
        Clock.InPhysicsStep = false;
        Clock.DeltaTime = dt;

        scene.RunFrameSteps();
        scene.Scheduler.RunDue();
        scene.RunLateSteps();
        Clock.FrameCount++;
        Scenes.EndOfFrame();
        Tape?.EndFrame();
    }

    internal static void Activate(Scene next)
    {
        var old = Scene;
        Scene = next;
        old.Unload();
        physicsDebt = 0;
        next.FlushCreates();
        SceneActivated?.Invoke(next);
    }

    /// <summary>A fresh run: empty scene, clock at 0, log empty, class-wide values reset, errors thrown.</summary>
    public static void ResetForTests(int seed = 1)
    {
        Restart(seed);
        RethrowErrors = true;
    }

    /// <summary>A fresh run in the same process (the window plays a saved replay, then the menu again):
    /// empty scene, clock at 0, log empty, class-wide values reset.</summary>
    public static void Restart(int seed = 1)
    {
        Scenes.Reset();
        Scene.Unload();
        Scene = new Scene(-1, "empty");
        Clock.Reset();
        Log.Reset();
        DebugLines.Clear();
        DebugLines.Enabled = false;
        Rng.Seed(seed);
        ClassWide.ResetAll();
        physicsDebt = 0;
        Tape = null;
        AntColony.Platform.Input.Input.Reset();
        // Reset here, not through ClassWide: a class registering there does so at its first use, which
        // for these is in play (the first sound, the first death), and the registration allocates.
        AntColony.Platform.Audio.AudioBus.Reset();
        AntColony.Platform.Services.Device.Reset();
        Resetting?.Invoke();
    }

    /// <summary>Runs a callback so that an exception in one behaviour is logged (or rethrown in tests)
    /// without stopping the rest of the frame.</summary>
    internal static void Guard<TArg>(Behaviour b, TArg arg, Action<Behaviour, TArg> call)
    {
        try { call(b, arg); }
        catch (Exception ex) when (!RethrowErrors)
        {
            ReportError(b, arg?.ToString() ?? "callback", ex);
        }
    }

    internal static void ReportError(Behaviour? b, string where, Exception ex)
    {
        if (RethrowErrors) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(ex is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : ex);
        Log.Error($"Error in {b?.GetType().Name ?? "?"}.{where} on '{b?.SceneObject?.Name}': {ex.GetBaseException().Message}");
    }
}

/// <summary>What a frame takes from outside the game's own logic: its length, the input fed since the
/// last frame, the screen size and how far a background scene build has got. A recorder notes it; a
/// player puts the recorded values in its place.</summary>
public interface IFrameTape
{
    /// <summary>At the start of a frame, after background builds were looked at and before input is taken in.</summary>
    void BeginFrame(float realSeconds);

    /// <summary>After the frame's last step (and a scene load it caused).</summary>
    void EndFrame();
}
