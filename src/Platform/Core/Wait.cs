namespace AntColony.Platform.Core;

/// <summary>What a timed routine yields. The objects are pooled: the scheduler reads and recycles them
/// as soon as they are yielded, so `yield return Wait.Seconds(2)` allocates nothing once warm. Yield a
/// fresh one each time: a Wait kept in a field may already serve another routine.</summary>
public sealed class Wait
{
    internal enum WaitKind { GameSeconds, RealSeconds, Frame }
    static readonly Stack<Wait> pool = new();

    internal WaitKind Kind;
    internal double Duration;
    // A Wait kept by a routine and yielded twice must not enter the pool twice (two renters would
    // then share it).
    bool pooled;

    /// <summary>Resume in the next frame (as does yielding null).</summary>
    public static readonly Wait Frame = new() { Kind = WaitKind.Frame };

    /// <summary>Resume after this many seconds of game time.</summary>
    public static Wait Seconds(float seconds) => Rent(WaitKind.GameSeconds, seconds);

    /// <summary>Resume after this many seconds of real time (not affected by the time scale).</summary>
    public static Wait RealSeconds(float seconds) => Rent(WaitKind.RealSeconds, seconds);

    static Wait Rent(WaitKind kind, double seconds)
    {
        var w = pool.Count > 0 ? pool.Pop() : new Wait();
        w.pooled = false;
        w.Kind = kind;
        w.Duration = seconds;
        return w;
    }

    internal void Recycle()
    {
        if (this == Frame || pooled) return;
        pooled = true;
        pool.Push(this);
    }
}
