using System.Collections;

namespace AntColony.Platform.Core;

/// <summary>A running timed routine (pooled; reach it through a RoutineHandle). The scheduler files the
/// routine itself under its wait, so a resumption touches only this object and its body.</summary>
internal sealed class Routine
{
    public Behaviour? Owner;
    /// <summary>The innermost body that is running.</summary>
    public IEnumerator? Top;
    /// <summary>Bodies waiting for a nested body they yielded to finish (rare: made on first use).</summary>
    public Stack<IEnumerator>? Parents;
    public int Generation;
    public bool Stopped;
    /// <summary>Place in the owner's list of routines, so that leaving it costs the same for any count.</summary>
    public int OwnerIndex = -1;

    public void Stop()
    {
        if (Stopped) return;
        Stopped = true;
        Detach();
    }

    internal void Detach()
    {
        var list = Owner?.routines;
        int i = OwnerIndex;
        OwnerIndex = -1;
        if (list == null || i < 0 || i >= list.Count || list[i] != this) return;
        int last = list.Count - 1;
        var moved = list[last];
        list[i] = moved;
        moved.OwnerIndex = i;
        list.RemoveAt(last);
    }
}

/// <summary>Names a routine started by a behaviour; stopping a finished routine does nothing.</summary>
public readonly struct RoutineHandle
{
    readonly Routine? routine;
    readonly int generation;

    internal RoutineHandle(Routine r) { routine = r; generation = r.Generation; }

    public bool IsRunning => routine != null && routine.Generation == generation && !routine.Stopped;

    public void Stop()
    {
        if (IsRunning) routine!.Stop();
    }
}
