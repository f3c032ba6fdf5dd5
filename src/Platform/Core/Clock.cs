namespace AntColony.Platform.Core;

/// <summary>Game time, frame time and physics-step time. Game time advances by the frame time scaled
/// by TimeScale; real time is the wall clock of the run (or the fixed step in headless runs).</summary>
public static class Clock
{
    /// <summary>Length of one physics step in game seconds.</summary>
    public const float PhysicsStep = 0.02f;
    /// <summary>Longest frame the engine accepts, so a stall does not explode physics.</summary>
    public const float MaxFrame = 0.1f;

    static float timeScale = 1f;

    /// <summary>Game seconds of the current frame (during physics steps: the physics step).</summary>
    public static float DeltaTime { get; internal set; }
    public static float UnscaledDeltaTime { get; internal set; }
    public static double TimeD { get; internal set; }
    public static float Time => (float)TimeD;
    public static double RealTimeD { get; internal set; }
    public static float RealTime => (float)RealTimeD;
    public static long FrameCount { get; internal set; }
    public static bool InPhysicsStep { get; internal set; }

    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal static void Reset()
    {
        DeltaTime = UnscaledDeltaTime = 0f;
        TimeD = RealTimeD = 0;
        FrameCount = 0;
        timeScale = 1f;
        InPhysicsStep = false;
    }
}
