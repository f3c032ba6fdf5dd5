using System.Numerics;

namespace AntColony.Platform.Core;

/// <summary>Something attached to a scene object. It is live while it is enabled, its object is active
/// in the hierarchy and neither is destroyed; subclasses hear about changes of that.</summary>
public abstract class Component
{
    static long nextOrder;
    bool enabled = true;
    bool live;

    /// <summary>The order components were attached in across the run (a parked copy takes a new place).</summary>
    internal long Order { get; private set; }

    /// <summary>The scene object this is attached to (set by SceneObject.Add).</summary>
    public SceneObject SceneObject { get; private set; } = null!;
    public bool Destroyed { get; private set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (SceneObject != null) RefreshLive();
        }
    }

    /// <summary>Enabled and on an active, undestroyed object.</summary>
    public bool IsLive => live;

    // Shortcuts to the owner's pose; components are mostly used for that.
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;
    public Vector3 Position { get => SceneObject.Position; set => SceneObject.Position = value; }
    public Quaternion Rotation { get => SceneObject.Rotation; set => SceneObject.Rotation = value; }
    public Vector3 Forward => SceneObject.Forward;
    public Vector3 Right => SceneObject.Right;
    public Vector3 Up => SceneObject.Up;
    public T? Get<T>() where T : class => SceneObject.Get<T>();

    internal void Attach(SceneObject owner)
    {
        SceneObject = owner;
        Renumber();
    }

    internal void Renumber() => Order = Interlocked.Increment(ref nextOrder);

    // Made with the class, not at the first sort in play (a lambda's delegate is made when first used).
    internal static readonly Comparison<Component> ByOrder = static (a, b) => a.Order.CompareTo(b.Order);

    internal void RefreshLive()
    {
        bool now = enabled && !Destroyed && SceneObject.ActiveInHierarchy;
        OnActivityChanged(SceneObject.ActiveInHierarchy);
        if (now == live) return;
        live = now;
        if (now) OnBecameLive(); else OnBecameDead();
    }

    /// <summary>Called on every refresh with whether the owner is active in the hierarchy.</summary>
    private protected virtual void OnActivityChanged(bool ownerActive) { }

    /// <summary>Told when its copy is parked out of play (Template.Reserve): make now what coming into
    /// play would make.</summary>
    protected internal virtual void OnParked() { }

    /// <summary>Engine-side hooks for the layer's own components (colliders, bodies, agents, looks).</summary>
    protected virtual void OnBecameLive() { }
    protected virtual void OnBecameDead() { }
    protected virtual void OnRemoved() { }

    internal void MarkDestroyed()
    {
        if (Destroyed) return;
        Destroyed = true;
        RefreshLive();
        OnRemoved();
        SceneObject.Scene.ComponentRemoved(this);
    }

    /// <summary>Removes just this component from its object.</summary>
    public void Destroy()
    {
        if (Destroyed) return;
        MarkDestroyed();
        SceneObject.RemoveComponent(this);
    }

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Name}";
}
