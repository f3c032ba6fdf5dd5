using System.Collections;

namespace AntColony.Platform.Core;

/// <summary>Resumes timed routines and runs delayed calls and delayed removals of one scene.
/// Pending work sits in priority queues keyed by due time, so a frame costs only what is due.</summary>
public sealed class Scheduler
{
    internal enum EntryKind { Routine, Call, Destroy }

    internal sealed class Entry
    {
        public EntryKind Kind;
        public Routine? Routine;
        public int RoutineGeneration;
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
        public int CompareTo(Due other) => Time != other.Time ? Time.CompareTo(other.Time) : Seq.CompareTo(other.Seq);
    }

    readonly PriorityQueue<Entry, Due> gameQueue = new();
    readonly PriorityQueue<Entry, Due> realQueue = new();
    // Frame waits remember the frame they were filed in: they resume in a later frame only.
    List<(Entry entry, long frame)> nextFrame = new();
    List<(Entry entry, long frame)> thisFrame = new();
    readonly Stack<Entry> entryPool = new();
    readonly Stack<Routine> routinePool = new();
    readonly List<Entry> pendingCalls = new();
    long seq;

    /// <summary>Number of routines, calls and removals waiting.</summary>
    public int PendingCount => gameQueue.Count + realQueue.Count + nextFrame.Count;

    internal RoutineHandle Start(Behaviour owner, IEnumerator body)
    {
        var r = routinePool.Count > 0 ? routinePool.Pop() : new Routine();
        r.Owner = owner;
        r.Stopped = false;
        r.Frames.Push(body);
        var handle = new RoutineHandle(r);
        if (!owner.SceneObject.ActiveInHierarchy || owner.Destroyed)
        {
            Log.Write($"Timed routine not started: '{owner.Name}' is inactive");
            Release(r);
            return handle;
        }
        owner.routines.Add(r);
        Advance(r);
        return handle;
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
            if (thisFrame[i].frame < frame) Run(thisFrame[i].entry);
            else nextFrame.Add(thisFrame[i]);
        }
        thisFrame.Clear();
        Drain(gameQueue, Clock.TimeD, passSeq);
        Drain(realQueue, Clock.RealTimeD, passSeq);
    }

    void Drain(PriorityQueue<Entry, Due> queue, double now, long passSeq)
    {
        while (queue.TryPeek(out var e, out var due) && due.Time <= now && due.Seq < passSeq)
        {
            queue.Dequeue();
            Run(e);
        }
    }

    void Run(Entry e)
    {
        switch (e.Kind)
        {
            case EntryKind.Routine:
                var r = e.Routine!;
                bool current = r.Generation == e.RoutineGeneration && !r.Stopped;
                ReleaseEntry(e);
                if (current) Advance(r);
                else if (r.Generation == e.RoutineGeneration) Release(r);
                break;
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
            var top = r.Frames.Peek();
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
                r.Frames.Pop();
                if (r.Frames.Count == 0) { r.Stop(); Release(r); return; }
                continue;
            }
            object? y = top.Current;
            if (y is IEnumerator nested) { r.Frames.Push(nested); continue; }
            var e = RentEntry(EntryKind.Routine);
            e.Routine = r;
            e.RoutineGeneration = r.Generation;
            if (y is Wait w)
            {
                switch (w.Kind)
                {
                    case Wait.WaitKind.GameSeconds: gameQueue.Enqueue(e, new Due(Clock.TimeD + w.Duration, seq++)); break;
                    case Wait.WaitKind.RealSeconds: realQueue.Enqueue(e, new Due(Clock.RealTimeD + w.Duration, seq++)); break;
                    default: nextFrame.Add((e, Clock.FrameCount)); break;
                }
                w.Recycle();
            }
            else nextFrame.Add((e, Clock.FrameCount));
            return;
        }
    }

    void Release(Routine r)
    {
        if (r.Owner == null) return;
        r.Owner = null;
        r.Frames.Clear();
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
        e.Routine = null; e.Target = null; e.Operation = null; e.Victim = null;
        entryPool.Push(e);
    }

    /// <summary>Drops everything (the scene is going away).</summary>
    internal void Clear()
    {
        gameQueue.Clear(); realQueue.Clear(); nextFrame.Clear(); thisFrame.Clear(); pendingCalls.Clear();
    }
}
