using System.Collections;

namespace AntColony.Platform.Core;

/// <summary>Game logic attached to a scene object. The engine calls the callbacks it overrides:
/// creation (as soon as its object is active), start (before its first frame or physics step),
/// frame step, physics step, late frame step, contacts and destruction.</summary>
public abstract class Behaviour : Component
{
    internal bool created, started, startQueued, createQueued;
    // With room for a cooldown or two, so that a behaviour's first routines during play allocate nothing.
    internal readonly List<Routine> routines = new(2);
    internal readonly BehaviourKind Kind;

    protected Behaviour() => Kind = BehaviourKind.Of(GetType());

    /// <summary>First part of creation: the object exists and is active; other objects may not have
    /// run theirs yet.</summary>
    protected internal virtual void OnCreate() { }
    /// <summary>Second part of creation: before the first step, once every object of the scene exists.</summary>
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnCollisionStart(in Contact contact) { }
    protected internal virtual void OnCollisionStay(in Contact contact) { }
    /// <summary>Another collider entered a trigger collider of this object, or this object entered one.</summary>
    protected internal virtual void OnTriggerEnter(Component otherCollider) { }

    public bool IsStarted => started;

    /// <summary>A behaviour used again (on a pooled object brought back) starts as one just added would:
    /// its start runs before its next step, and it takes no step before that.</summary>
    protected void StartAgain()
    {
        started = false;
        if (IsLive) SceneObject.Scene.QueueStart(this);
    }

    private protected override void OnActivityChanged(bool ownerActive)
    {
        if (!ownerActive || Destroyed) StopAllRoutines();
        if (ownerActive && !created && !Destroyed) SceneObject.Scene.RequestCreate(this);
    }

    protected override void OnBecameLive()
    {
        if (!created) return; // creation will call OnEnabled itself
        OnEnabled();
        SceneObject.Scene.QueueStart(this);
    }

    protected override void OnBecameDead()
    {
        if (created) OnDisabled();
    }

    protected override void OnRemoved()
    {
        SceneObject.Scene.Scheduler.CancelCalls(this, null);
        if (created) OnDestroyed();
    }

    internal void RunCreate()
    {
        if (created || Destroyed || !SceneObject.ActiveInHierarchy) return;
        created = true;
        OnCreate();
        if (IsLive && !Destroyed) { OnEnabled(); SceneObject.Scene.QueueStart(this); }
    }

    internal void RunStart()
    {
        startQueued = false;
        if (started || !IsLive) return;
        started = true;
        OnStart();
    }

    // ---------------- timed routines and delayed calls ----------------

    /// <summary>Runs a routine now up to its first wait. It yields Wait.Seconds, Wait.RealSeconds,
    /// Wait.Frame (or null) and stops when this behaviour's object is deactivated or destroyed.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => SceneObject.Scene.Scheduler.Start(this, routine);

    /// <summary>Makes room for this many of this behaviour's routines waiting at once (call it at
    /// creation), so that starting them during play allocates nothing.</summary>
    protected void ReserveRoutines(int count) => SceneObject.Scene.Scheduler.Reserve(this, count);

    public void StopAllRoutines()
    {
        for (int i = routines.Count - 1; i >= 0; i--) routines[i].Stop();
        routines.Clear();
    }

    /// <summary>Calls the operation with this name (no parameters, any visibility) after a number of
    /// seconds of game time. The name is looked up when the call is due.</summary>
    public void CallLater(string operation, float seconds) =>
        SceneObject.Scene.Scheduler.CallLater(this, operation, seconds, 0f);

    /// <summary>Calls the operation after a delay and then again every interval seconds.</summary>
    public void CallRepeating(string operation, float seconds, float interval) =>
        SceneObject.Scene.Scheduler.CallLater(this, operation, seconds, MathF.Max(interval, 0.0001f));

    /// <summary>Cancels pending delayed calls of this operation (all of this behaviour's when null).</summary>
    public void CancelCalls(string? operation = null) => SceneObject.Scene.Scheduler.CancelCalls(this, operation);

    public bool IsCallPending(string operation) => SceneObject.Scene.Scheduler.IsCallPending(this, operation);

    /// <summary>Invokes a parameterless operation of this behaviour by name now; false (with one log
    /// line) when there is none.</summary>
    public bool CallByName(string operation) => Kind.Operations.Invoke(this, operation);
}

/// <summary>Which callbacks a behaviour type overrides, so the frame loop skips the rest, and its
/// operations by name.</summary>
internal sealed class BehaviourKind
{
    static readonly Dictionary<Type, BehaviourKind> cache = new();
    public readonly bool Frame, Physics, Late;
    public readonly OperationTable Operations;

    BehaviourKind(Type t)
    {
        Operations = new OperationTable(t);
        Frame = Overrides(t, nameof(Behaviour.OnFrame));
        Physics = Overrides(t, nameof(Behaviour.OnPhysicsStep));
        Late = Overrides(t, nameof(Behaviour.OnLateFrame));
    }

    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }

    public static BehaviourKind Of(Type t)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(t, out var k)) cache[t] = k = new BehaviourKind(t);
            return k;
        }
    }
}
