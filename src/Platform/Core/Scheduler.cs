using System.Collections;

namespace AntColony.Platform.Core;

/// <summary>Resumes timed routines and runs delayed calls and delayed removals of one scene.
/// Pending work sits in priority queues keyed by due time, so a frame costs only what is due.</summary>
public sealed class Scheduler
{
    internal enum EntryKind { Call, Destroy }

    /// <summary>A delayed call or removal; routines are filed as themselves.</summary>
    internal sealed class Entry
    {
        public EntryKind Kind;
        public Behaviour? Target;
        public string? Operation;
        public float Interval;
        public SceneObject? Victim;
        public bool Cancelled;
    }

    readonly struct Due : IComparable<Due>
    {
        public readonly double Time;
        public readonly long Seq;
        public Due(double time, long seq) { Time = time; Seq = seq; }
        // Due times are never NaN, so plain comparisons do (double.CompareTo also orders NaN).
        public int CompareTo(Due other) =>
            Time < other.Time ? -1 : Time > other.Time ? 1 : Seq < other.Seq ? -1 : Seq > other.Seq ? 1 : 0;
    }

    // Items are routines (a routine waits on one thing at a time) or entries.
    readonly PriorityQueue<object, Due> gameQueue = new();
    readonly PriorityQueue<object, Due> realQueue = new();
    // Frame waits remember the frame they were filed in: they resume in a later frame only.
    List<(Routine routine, long frame)> nextFrame = new();
    List<(Routine routine, long frame)> thisFrame = new();
    readonly Stack<Entry> entryPool = new();
    readonly Stack<Routine> routinePool = new();
    readonly List<Entry> pendingCalls = new();
    long seq;
    int reserved;

    /// <summary>Number of routines, calls and removals waiting.</summary>
    public int PendingCount => gameQueue.Count + realQueue.Count + nextFrame.Count;

    internal RoutineHandle Start(Behaviour owner, IEnumerator body)
    {
        var r = routinePool.Count > 0 ? routinePool.Pop() : new Routine();
        r.Owner = owner;
        r.Stopped = false;
        r.Top = body;
        var handle = new RoutineHandle(r);
        if (!owner.SceneObject.ActiveInHierarchy || owner.Destroyed)
        {
            Log.Write($"Timed routine not started: '{owner.Name}' is inactive");
            Release(r);
            return handle;
        }
        r.OwnerIndex = owner.routines.Count;
        owner.routines.Add(r);
        Advance(r);
        return handle;
    }

    /// <summary>Makes room for this many more routines of the owner waiting at once, so that starting
    /// them later allocates nothing.</summary>
    internal void Reserve(Behaviour owner, int count)
    {
        owner.routines.EnsureCapacity(owner.routines.Count + count);
        Reserve(count, 0);
    }

    /// <summary>Makes room for this many more routines and delayed calls or removals waiting at once
    /// (a scene's builder sizes it for what its creatures start: cooldowns, bodies removed later).</summary>
    public void Reserve(int routines, int calls)
    {
        for (int i = 0; i < routines; i++) routinePool.Push(new Routine());
        for (int i = 0; i < calls; i++) entryPool.Push(new Entry());
        reserved += routines + calls;
        gameQueue.EnsureCapacity(reserved);
        realQueue.EnsureCapacity(reserved);
        pendingCalls.EnsureCapacity(pendingCalls.Count + calls);
    }

    internal void CallLater(Behaviour target, string operation, float seconds, float interval)
    {
        var e = RentEntry(EntryKind.Call);
        e.Target = target;
        e.Operation = operation;
        e.Interval = interval;
        pendingCalls.Add(e);
        gameQueue.Enqueue(e, new Due(Clock.TimeD + MathF.Max(0f, seconds), seq++));
    }

    internal void DestroyLater(SceneObject victim, float seconds)
    {
        var e = RentEntry(EntryKind.Destroy);
        e.Victim = victim;
        gameQueue.Enqueue(e, new Due(Clock.TimeD + seconds, seq++));
    }

    internal void CancelCalls(Behaviour target, string? operation)
    {
        for (int i = pendingCalls.Count - 1; i >= 0; i--)
        {
            var e = pendingCalls[i];
            if (e.Target == target && (operation == null || e.Operation == operation))
            {
                e.Cancelled = true;
                pendingCalls.RemoveAt(i);
            }
        }
    }

    internal bool IsCallPending(Behaviour target, string operation)
    {
        for (int i = 0; i < pendingCalls.Count; i++)
            if (pendingCalls[i].Target == target && pendingCalls[i].Operation == operation) return true;
        return false;
    }

    /// <summary>Runs everything that is due, in the order it was scheduled; work scheduled while this
    /// runs waits for the next frame.</summary>
    internal void RunDue()
    {
        long passSeq = seq;
        (thisFrame, nextFrame) = (nextFrame, thisFrame);
        long frame = Clock.FrameCount;
        for (int i = 0; i < thisFrame.Count; i++)
        {
            if (thisFrame[i].frame < frame) Resume(thisFrame[i].routine);
            else nextFrame.Add(thisFrame[i]);
        }
        thisFrame.Clear();
        Drain(gameQueue, Clock.TimeD, passSeq);
        Drain(realQueue, Clock.RealTimeD, passSeq);
    }

    void Drain(PriorityQueue<object, Due> queue, double now, long passSeq)
    {
        while (queue.TryPeek(out var item, out var due) && due.Time <= now && due.Seq < passSeq)
        {
            queue.Dequeue();
            if (item is Routine r) Resume(r);
            else Run((Entry)item);
        }
    }

    // A stopped routine stays filed until its wait is over; only then does it go back to the pool,
    // so a filed routine is never reused by another.
    void Resume(Routine r)
    {
        if (r.Stopped) Release(r);
        else Advance(r);
    }

    void Run(Entry e)
    {
        switch (e.Kind)
        {
            case EntryKind.Call:
                if (e.Cancelled) { ReleaseEntry(e); break; }
                var target = e.Target!;
                if (target.Destroyed) { pendingCalls.Remove(e); ReleaseEntry(e); break; }
                Engine.Guard(target, e.Operation!, static (b, op) => b.CallByName(op));
                if (e.Interval > 0f && !e.Cancelled && !target.Destroyed)
                    gameQueue.Enqueue(e, new Due(Clock.TimeD + e.Interval, seq++));
                else { pendingCalls.Remove(e); ReleaseEntry(e); }
                break;
            case EntryKind.Destroy:
                e.Victim!.Destroy();
                ReleaseEntry(e);
                break;
        }
    }

    /// <summary>Steps a routine to its next wait and files it under the matching queue.</summary>
    void Advance(Routine r)
    {
        while (true)
        {
            if (r.Stopped) { Release(r); return; }
            var top = r.Top!;
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception ex)
            {
                Engine.ReportError(r.Owner, "timed routine", ex);
                r.Stop();
                Release(r);
                return;
            }
            if (r.Stopped) { Release(r); return; }
            if (!more)
            {
                if (r.Parents is { Count: > 0 } parents) { r.Top = parents.Pop(); continue; }
                r.Stop();
                Release(r);
                return;
            }
            object? y = top.Current;
            // Wait is sealed, so this test is cheaper than the interface test below: do it first.
            if (y is Wait w)
            {
                switch (w.Kind)
                {
                    case Wait.WaitKind.GameSeconds: gameQueue.Enqueue(r, new Due(Clock.TimeD + w.Duration, seq++)); break;
                    case Wait.WaitKind.RealSeconds: realQueue.Enqueue(r, new Due(Clock.RealTimeD + w.Duration, seq++)); break;
                    default: nextFrame.Add((r, Clock.FrameCount)); break;
                }
                w.Recycle();
                return;
            }
            if (y is IEnumerator nested)
            {
                (r.Parents ??= new Stack<IEnumerator>()).Push(top);
                r.Top = nested;
                continue;
            }
            nextFrame.Add((r, Clock.FrameCount));
            return;
        }
    }

    void Release(Routine r)
    {
        if (r.Owner == null) return;
        r.Detach();
        r.Owner = null;
        r.Top = null;
        r.Parents?.Clear();
        r.Generation++;
        r.Stopped = true;
        routinePool.Push(r);
    }

    Entry RentEntry(EntryKind kind)
    {
        var e = entryPool.Count > 0 ? entryPool.Pop() : new Entry();
        e.Kind = kind;
        e.Cancelled = false;
        return e;
    }

    void ReleaseEntry(Entry e)
    {
        e.Target = null; e.Operation = null; e.Victim = null;
        entryPool.Push(e);
    }

    /// <summary>Drops everything (the scene is going away).</summary>
    internal void Clear()
    {
        gameQueue.Clear(); realQueue.Clear(); nextFrame.Clear(); thisFrame.Clear(); pendingCalls.Clear();
    }
}
