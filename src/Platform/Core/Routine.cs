using System.Collections;

namespace AntColony.Platform.Core;

/// <summary>A running timed routine (pooled; reach it through a RoutineHandle).</summary>
internal sealed class Routine
{
    public Behaviour? Owner;
    public readonly Stack<IEnumerator> Frames = new();
    public int Generation;
    public bool Stopped;

    public void Stop()
    {
        if (Stopped) return;
        Stopped = true;
        Owner?.routines.Remove(this);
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
