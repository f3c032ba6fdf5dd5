namespace AntColony.Platform.Core;

/// <summary>What a timed routine yields. The objects are pooled: the scheduler reads and recycles them
/// as soon as they are yielded, so `yield return Wait.Seconds(2)` allocates nothing once warm.</summary>
public sealed class Wait
{
    internal enum WaitKind { GameSeconds, RealSeconds, Frame }
    static readonly Stack<Wait> pool = new();

    internal WaitKind Kind;
    internal double Duration;

    /// <summary>Resume in the next frame (as does yielding null).</summary>
    public static readonly Wait Frame = new() { Kind = WaitKind.Frame };

    /// <summary>Resume after this many seconds of game time.</summary>
    public static Wait Seconds(float seconds) => Rent(WaitKind.GameSeconds, seconds);

    /// <summary>Resume after this many seconds of real time (not affected by the time scale).</summary>
    public static Wait RealSeconds(float seconds) => Rent(WaitKind.RealSeconds, seconds);

    static Wait Rent(WaitKind kind, double seconds)
    {
        var w = pool.Count > 0 ? pool.Pop() : new Wait();
        w.Kind = kind;
        w.Duration = seconds;
        return w;
    }

    internal void Recycle()
    {
        if (this != Frame) pool.Push(this);
    }
}
