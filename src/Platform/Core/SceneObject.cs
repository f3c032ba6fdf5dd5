using System.Numerics;

namespace AntColony.Platform.Core;

/// <summary>An entity of the running scene: name, tag, active flag, pose, children and components.</summary>
public sealed class SceneObject
{
    static long nextId;

    readonly List<SceneObject> children = new();
    // Children whose world pose was worked out since this object's pose last changed: only they can be
    // clean, so only they are visited when it changes. A creature moves every frame, and most of its
    // parts are read only when drawn.
    List<SceneObject>? workedOut;
    bool listedWorkedOut;
    readonly List<Component> components = new();
    string tag;
    bool activeSelf = true;
    bool activeInHierarchy;
    SceneObject? parent;

    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Vector3 worldPosition;
    Quaternion worldRotation = Quaternion.Identity;
    Vector3 worldScale = Vector3.One;
    bool worldDirty = true;
    PlaceWatch? watch;
    int watchIndex;

    public string Name { get; set; }
    /// <summary>Creation order across the whole run; the tag index keeps objects in this order.</summary>
    public long Id { get; private set; }
    public Scene Scene { get; private set; }
    public bool Destroyed { get; private set; }
    /// <summary>A copy waiting out of play (Template.Reserve): in no list or index of the scene.</summary>
    internal bool Parked { get; set; }
    /// <summary>Physics layer number (0 default). See Layers for the named ones.</summary>
    public int Layer { get; set; }
    /// <summary>Bumped whenever the world pose may have changed since it was last read; lets caches
    /// (physics, drawing) that read the pose as they note the version skip work.</summary>
    public int PoseVersion { get; private set; }

    /// <summary>Creates a scene object in the scene being built or run (Scene.Current unless given).</summary>
    public SceneObject(string name = "Object", SceneObject? parent = null, Scene? scene = null)
    {
        Name = name;
        tag = Tags.Untagged;
        Id = Interlocked.Increment(ref nextId);
        Scene = parent?.Scene ?? scene ?? Scene.Building ?? Engine.Scene;
        Scene.Register(this);
        if (parent != null) SetParent(parent, keepWorldPose: false);
        else activeInHierarchy = true;
        Scene.IndexTag(this, null);
    }

    public string Tag
    {
        get => tag;
        set
        {
            if (value == tag) return;
            string old = tag;
            tag = value;
            if (!Destroyed && !Parked) Scene.IndexTag(this, old);
        }
    }

    public bool CompareTag(string t) => tag == t;

    // ---------------- activation ----------------

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy && !Destroyed;

    public void SetActive(bool value)
    {
        if (Destroyed || activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    void RefreshActive()
    {
        bool now = activeSelf && (parent == null || parent.activeInHierarchy);
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        // Components see the change before children, like a tree walk from the top.
        for (int i = 0; i < components.Count; i++) components[i].RefreshLive();
        for (int i = 0; i < children.Count; i++) children[i].RefreshActive();
    }

    // Made with the class, not at the first wake (a lambda's delegate is made when first used).
    static readonly Comparison<SceneObject> ById = static (a, b) => a.Id.CompareTo(b.Id);

    /// <summary>Brings a copy parked by Template.Reserve into play as if it had just been built: its
    /// tree takes the newest places in the scene's orders, then becomes active with its components
    /// told in the order they were added (as they were when they were added to a fresh copy).</summary>
    internal void WakeParked(List<SceneObject> tree, List<Component> parts)
    {
        tree.Clear();
        CollectTree(tree);
        tree.Sort(ById);
        long first = Interlocked.Increment(ref nextId);
        tree[0].Id = first;
        for (int i = 1; i < tree.Count; i++) tree[i].Id = Interlocked.Increment(ref nextId);
        parts.Clear();
        for (int i = 0; i < tree.Count; i++) parts.AddRange(tree[i].components);
        parts.Sort(Component.ByOrder);
        for (int i = 0; i < parts.Count; i++) parts[i].Renumber();
        Scene.Renewed(tree, parts, first);
        activeSelf = true;
        SetActiveQuietly();
        for (int i = 0; i < parts.Count; i++) parts[i].RefreshLive();
        tree.Clear();
        parts.Clear();
    }

    void CollectTree(List<SceneObject> into)
    {
        into.Add(this);
        for (int i = 0; i < children.Count; i++) children[i].CollectTree(into);
    }

    void SetActiveQuietly()
    {
        activeInHierarchy = activeSelf && (parent == null || parent.activeInHierarchy);
        for (int i = 0; i < children.Count; i++) children[i].SetActiveQuietly();
    }

    // ---------------- hierarchy ----------------

    public SceneObject? Parent => parent;
    public IReadOnlyList<SceneObject> Children => children;
    public int ChildCount => children.Count;
    public SceneObject GetChild(int index) => children[index];

    public void SetParent(SceneObject? newParent, bool keepWorldPose = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant");
        Vector3 pos = Position; Quaternion rot = Rotation;
        parent?.children.Remove(this);
        Unlist();
        parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            (newParent.workedOut ??= new List<SceneObject>()).EnsureCapacity(newParent.children.Count);
        }
        if (keepWorldPose) { Position = pos; Rotation = rot; }
        MarkDirty();
        RefreshActive();
    }

    /// <summary>The direct child with this name, else null. A path "a/b" walks down.</summary>
    public SceneObject? FindChild(string name)
    {
        int slash = name.IndexOf('/');
        if (slash >= 0)
            return FindChild(name[..slash])?.FindChild(name[(slash + 1)..]);
        for (int i = 0; i < children.Count; i++)
            if (children[i].Name == name) return children[i];
        return null;
    }

    /// <summary>Depth-first search of all descendants for the first with this name.</summary>
    public SceneObject? FindDescendant(string name)
    {
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].Name == name) return children[i];
            var found = children[i].FindDescendant(name);
            if (found != null) return found;
        }
        return null;
    }

    public bool IsDescendantOf(SceneObject other)
    {
        for (var p = parent; p != null; p = p.parent) if (p == other) return true;
        return false;
    }

    // ---------------- pose ----------------

    // A write that changes nothing leaves the pose version alone, so caches keyed on it (the physics
    // body, drawing) do no work for creatures that stand still.
    public Vector3 LocalPosition { get => localPosition; set => SetLocalPosition(value); }
    public Quaternion LocalRotation { get => localRotation; set => SetLocalRotation(Quaternion.Normalize(value)); }
    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (value == localScale) return;
            localScale = value;
            MarkDirty();
        }
    }
    public Vector3 LocalEulerAngles { get => MathX.ToEuler(localRotation); set => LocalRotation = MathX.Euler(value); }

    public Vector3 Position
    {
        get { UpdateWorld(); return worldPosition; }
        set
        {
            if (parent == null) SetLocalPosition(value);
            else if (value != Position)
            {
                var inv = Quaternion.Inverse(parent.Rotation);
                SetLocalPosition(Vector3.Transform(value - parent.Position, inv) / SafeScale(parent.Scale));
            }
        }
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return worldRotation; }
        set
        {
            if (parent != null && value == Rotation) return;
            var q = Quaternion.Normalize(value);
            SetLocalRotation(parent == null ? q : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * q));
        }
    }

    void SetLocalPosition(Vector3 p)
    {
        if (p == localPosition) return;
        localPosition = p;
        MarkDirty();
    }

    void SetLocalRotation(Quaternion q)
    {
        if (q == localRotation) return;
        localRotation = q;
        MarkDirty();
    }

    /// <summary>World scale as the product of local scales (no shear).</summary>
    public Vector3 Scale { get { UpdateWorld(); return worldScale; } }

    public Vector3 EulerAngles { get => MathX.ToEuler(Rotation); set => Rotation = MathX.Euler(value); }

    public Vector3 Forward => Vector3.Transform(MathX.Forward, Rotation);
    public Vector3 Right => Vector3.Transform(MathX.Right, Rotation);
    public Vector3 Up => Vector3.Transform(MathX.Up, Rotation);

    public void SetPose(Vector3 position, Quaternion rotation) { Position = position; Rotation = rotation; }

    /// <summary>Turns about an axis given in the object's own frame (local) or the world's.</summary>
    public void Rotate(Vector3 axis, float degrees, bool worldAxis = false)
    {
        var q = MathX.AngleAxis(degrees, axis);
        Rotation = worldAxis ? q * Rotation : Rotation * q;
    }

    /// <summary>Points the forward axis at a world point, keeping up toward world up.</summary>
    public void LookAt(Vector3 point) => Rotation = MathX.LookRotation(point - Position, MathX.Up);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    static Vector3 SafeScale(Vector3 s) =>
        new(MathF.Abs(s.X) < 1e-9f ? 1e-9f : s.X, MathF.Abs(s.Y) < 1e-9f ? 1e-9f : s.Y, MathF.Abs(s.Z) < 1e-9f ? 1e-9f : s.Z);

    /// <summary>Has watch tell, at this index, whenever the world pose may have changed since it was
    /// last read; null stops it.</summary>
    internal void Watch(PlaceWatch? by, int index) { watch = by; watchIndex = index; }

    internal bool WatchedBy(PlaceWatch by, int index) => watch == by && watchIndex == index;

    // A dirty object's children are dirty already, so the walk stops there, and a child not worked out
    // since the last change is dirty too. A watched object is clean once read, so whatever moves it
    // (itself, a parent) comes through here.
    void MarkDirty()
    {
        PoseVersion++;
        if (worldDirty) return;
        worldDirty = true;
        watch?.Tell(watchIndex);
        if (workedOut == null) return;
        for (int i = 0; i < workedOut.Count; i++)
        {
            var c = workedOut[i];
            c.listedWorkedOut = false;
            c.MarkDirty();
        }
        workedOut.Clear();
    }

    void Unlist()
    {
        if (!listedWorkedOut) return;
        listedWorkedOut = false;
        parent!.workedOut!.Remove(this);
    }

    void UpdateWorld()
    {
        if (!worldDirty) return;
        if (parent == null)
        {
            worldPosition = localPosition; worldRotation = localRotation; worldScale = localScale;
        }
        else
        {
            Quaternion pr = parent.Rotation;
            Vector3 ps = parent.Scale;
            worldPosition = parent.Position + Vector3.Transform(localPosition * ps, pr);
            worldRotation = Quaternion.Normalize(pr * localRotation);
            worldScale = ps * localScale;
            if (!listedWorkedOut && !Destroyed) { listedWorkedOut = true; parent.workedOut!.Add(this); }
        }
        worldDirty = false;
    }

    // ---------------- components ----------------

    public IReadOnlyList<Component> Components => components;

    public T Add<T>() where T : Component, new() => Add(new T());

    /// <summary>Attaches a component whose fields are already filled in (object initialiser).
    /// Its creation callback runs now, or after the scene or template being built is complete,
    /// or when the object first becomes active.</summary>
    public T Add<T>(T component) where T : Component
    {
        if (Destroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        if (component.SceneObject != null) throw new InvalidOperationException("component already attached");
        component.Attach(this);
        components.Add(component);
        Scene.ComponentAdded(component);
        component.RefreshLive();
        return component;
    }

    /// <summary>Makes room for this many more components, so that attaching them during play allocates nothing.</summary>
    public void ReserveComponents(int count) => components.EnsureCapacity(components.Count + count);

    public T? Get<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].Destroyed) return t;
        return null;
    }

    public void GetAll<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].Destroyed) results.Add(t);
    }

    /// <summary>First component of the kind on this object or any descendant (active or not).</summary>
    public T? GetInChildren<T>(bool includeInactive = true) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = Get<T>();
        if (own != null) return own;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GetInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetAllInChildren<T>(List<T> results, bool includeInactive = true) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetAll(results);
        for (int i = 0; i < children.Count; i++) children[i].GetAllInChildren(results, includeInactive);
    }

    public T? GetInParents<T>() where T : class
    {
        for (var o = this; o != null; o = o.parent)
        {
            var c = o.Get<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    // ---------------- destruction ----------------

    /// <summary>Removes the object and its children from the scene now. References to it then test
    /// as not live (see <see cref="Live.IsLive(SceneObject?)"/>).</summary>
    public void Destroy()
    {
        if (Destroyed) return;
        for (int i = children.Count - 1; i >= 0; i--) children[i].Destroy();
        bool wasActive = activeInHierarchy;
        activeInHierarchy = false;
        if (wasActive) for (int i = 0; i < components.Count; i++) components[i].RefreshLive();
        for (int i = 0; i < components.Count; i++) components[i].MarkDestroyed();
        Destroyed = true;
        Scene.Unregister(this);
        if (parent != null && !parent.Destroyed) parent.children.Remove(this);
        Unlist();
    }

    /// <summary>Destroys the object after a number of seconds of game time.</summary>
    public void Destroy(float delaySeconds)
    {
        if (delaySeconds <= 0f) { Destroy(); return; }
        Scene.Scheduler.DestroyLater(this, delaySeconds);
    }

    /// <summary>All active scene objects with a tag, in creation order, into a caller-owned list.</summary>
    public static void FindAllWithTag(string tag, List<SceneObject> results) => Engine.Scene.FindAllWithTag(tag, results);
    public static SceneObject? FindWithTag(string tag) => Engine.Scene.FindWithTag(tag);
    public static int CountWithTag(string tag) => Engine.Scene.CountWithTag(tag);
    public static SceneObject? Find(string name) => Engine.Scene.FindByName(name);

    public override string ToString() => Destroyed ? $"{Name} (destroyed)" : Name;
}

/// <summary>Tests for references that the scene may have destroyed: a destroyed object is not live,
/// an inactive one still is.</summary>
public static class Live
{
    public static bool IsLive(this SceneObject? o) => o is not null && !o.Destroyed;
    public static bool IsLive(this Component? c) => c is not null && !c.Destroyed;
}

/// <summary>Tags the engine itself knows.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string MainCamera = "MainCamera";
}
