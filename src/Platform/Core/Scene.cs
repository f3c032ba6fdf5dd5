namespace AntColony.Platform.Core;

/// <summary>A per-scene engine service (physics world, navigation grid...). It lives and dies with its
/// scene and hears the steps of the frame that concern it.</summary>
public abstract class SceneService
{
    public Scene Scene { get; internal set; } = null!;
    /// <summary>After the behaviours' physics steps of each step.</summary>
    protected internal virtual void OnPhysicsStep(float dt) { }
    /// <summary>After the late frame steps.</summary>
    protected internal virtual void OnFrameEnd() { }
    protected internal virtual void OnUnload() { }
}

/// <summary>The scene objects of one scene, their tag index, behaviours, scheduler and services.</summary>
public sealed class Scene
{
    [ThreadStatic] static Scene? building;
    [ThreadStatic] static int batchDepth;

    readonly List<SceneObject> objects = new();
    readonly Dictionary<string, List<SceneObject>> byTag = new();
    readonly List<Behaviour> frameList = new(), physicsList = new(), lateList = new();
    readonly List<Behaviour> createQueue = new();
    readonly List<Behaviour> startQueue = new();
    readonly List<SceneService> services = new();
    readonly Dictionary<Template, Stack<SceneObject>> parked = new();
    readonly List<SceneObject> wakingTree = new(64);
    readonly List<Component> wakingParts = new(256);
    readonly List<Behaviour> movingBehaviours = new();
    bool listsDirty;
    bool unloaded, unloading;

    public int BuildIndex { get; }
    public string Name { get; }
    public Scheduler Scheduler { get; } = new();
    public int ObjectCount => objects.Count;
    public IReadOnlyList<SceneObject> Objects => objects;

    public Scene(int buildIndex, string name)
    {
        BuildIndex = buildIndex;
        Name = name;
    }

    /// <summary>The scene that new objects on this thread go into while a scene or template is built.</summary>
    internal static Scene? Building => building;

    /// <summary>Everything created inside the scope waits for its creation callbacks until the scope
    /// ends, so builders can wire objects together first.</summary>
    public BuildScope BeginBuild() => new(this);

    public readonly struct BuildScope : IDisposable
    {
        readonly Scene scene;
        readonly Scene? previous;
        internal BuildScope(Scene s) { scene = s; previous = building; building = s; batchDepth++; }
        public void Dispose()
        {
            batchDepth--;
            building = previous;
            if (batchDepth == 0 && scene == Engine.Scene) scene.FlushCreates();
        }
    }

    internal void Register(SceneObject o)
    {
        if (unloaded) throw new InvalidOperationException($"scene '{Name}' is unloaded");
        objects.Add(o);
    }

    /// <summary>Changes whenever an object enters, leaves or changes its place in the tag index.</summary>
    internal int TagEpoch { get; private set; }

    internal void Unregister(SceneObject o)
    {
        if (unloading) return; // Unload clears the lists in one go
        TagEpoch++;
        // A parked copy is in neither list.
        if (o.Parked) return;
        RemoveById(objects, o);
        if (byTag.TryGetValue(o.Tag, out var list)) RemoveById(list, o);
    }

    // The object list and the tag index are in creation order, which is the order of ids: an object is
    // found by halving, not by a walk of thousands.
    static void RemoveById(List<SceneObject> list, SceneObject o)
    {
        int lo = 0, hi = list.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            long id = list[mid].Id;
            if (id == o.Id) { if (list[mid] == o) list.RemoveAt(mid); return; }
            if (id < o.Id) lo = mid + 1; else hi = mid - 1;
        }
    }

    internal void IndexTag(SceneObject o, string? oldTag)
    {
        TagEpoch++;
        if (oldTag != null && byTag.TryGetValue(oldTag, out var old)) RemoveById(old, o);
        if (!byTag.TryGetValue(o.Tag, out var list)) byTag[o.Tag] = list = new List<SceneObject>();
        // Keep creation order; a new object goes at the end, a re-tagged one to its place.
        int i = list.Count;
        while (i > 0 && list[i - 1].Id > o.Id) i--;
        list.Insert(i, o);
    }

    // ---------------- parked template copies ----------------

    /// <summary>Takes a copy just built (and switched off: the objects made from index `from` of the
    /// object list on) out of that list, so that no search of the scene finds it until it comes into play.</summary>
    internal void Park(Template template, SceneObject copy, int from)
    {
        if (!parked.TryGetValue(template, out var stack)) parked[template] = stack = new Stack<SceneObject>();
        stack.Push(copy);
        int parts = 0;
        for (int i = from; i < objects.Count; i++)
        {
            var list = objects[i].Components;
            parts += list.Count;
            for (int c = 0; c < list.Count; c++)
            {
                list[c].OnParked();
                if (list[c] is Behaviour b) Unstep(b);
            }
            // Out of the tag index too; its lists keep the room, for the copy coming into play.
            objects[i].Parked = true;
            if (byTag.TryGetValue(objects[i].Tag, out var tagged)) RemoveById(tagged, objects[i]);
        }
        int tree = objects.Count - from;
        objects.RemoveRange(from, tree);
        // Room for waking every parked copy, so that bringing one into play allocates nothing.
        parkedObjects += tree;
        objects.EnsureCapacity(objects.Count + parkedObjects);
        wakingTree.EnsureCapacity(tree);
        wakingParts.EnsureCapacity(parts);
        parkedBehaviours += parts;
        movingBehaviours.EnsureCapacity(Math.Max(frameList.Count, Math.Max(physicsList.Count, lateList.Count)) + parkedBehaviours);
    }

    int parkedBehaviours;

    // A parked copy's behaviours leave the step lists, which would otherwise look at each of them every
    // step; they were the last added, so they are looked for from the end.
    void Unstep(Behaviour b)
    {
        if (b.Kind.Frame) TakeOut(frameList, b);
        if (b.Kind.Physics) TakeOut(physicsList, b);
        if (b.Kind.Late) TakeOut(lateList, b);
    }

    static void TakeOut(List<Behaviour> list, Behaviour b)
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i] == b) { list.RemoveAt(i); return; }
    }

    int parkedObjects;

    /// <summary>A parked copy of the template brought into play (see SceneObject.WakeParked), or null.</summary>
    internal SceneObject? TakeParked(Template template, SceneObject? parent, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
    {
        if (!parked.TryGetValue(template, out var stack)) return null;
        while (stack.Count > 0)
        {
            var copy = stack.Pop();
            if (copy.Destroyed) continue;
            Template.Place(copy, parent, position, rotation);
            copy.WakeParked(wakingTree, wakingParts);
            return copy;
        }
        return null;
    }

    /// <summary>A woken tree (sorted by its new ids, the first of them given; its components renumbered
    /// from firstOrder) goes to the end of every order the scene keeps, as a tree built now would stand.
    /// The step lists may be walked right now (a creature dying in its frame step wakes its dead body):
    /// they are put in order when the walk is over, which is the same for a tree that starts next step.</summary>
    internal void Renewed(List<SceneObject> tree, List<Component> parts, long firstId)
    {
        // Parked, the tree was in no list.
        objects.AddRange(tree);
        for (int i = 0; i < tree.Count; i++)
        {
            tree[i].Parked = false;
            IndexTag(tree[i], null);
        }
        for (int i = 0; i < parts.Count; i++) ComponentAdded(parts[i]);
        if (parts.Count > 0) reorderFrom = Math.Min(reorderFrom, parts[0].Order);
    }

    long reorderFrom = long.MaxValue;

    void Reorder()
    {
        if (reorderFrom == long.MaxValue) return;
        MoveToEnd(frameList, movingBehaviours, reorderFrom);
        MoveToEnd(physicsList, movingBehaviours, reorderFrom);
        MoveToEnd(lateList, movingBehaviours, reorderFrom);
        reorderFrom = long.MaxValue;
    }

    // Behaviours attached (or renumbered) from an order on go to the end, in the order they were attached.
    static void MoveToEnd(List<Behaviour> list, List<Behaviour> moving, long fromOrder)
    {
        moving.Clear();
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Order >= fromOrder) moving.Add(list[i]);
            else list[kept++] = list[i];
        }
        moving.Sort(Component.ByOrder);
        for (int i = 0; i < moving.Count; i++) list[kept + i] = moving[i];
        moving.Clear();
    }

    // ---------------- searches ----------------

    public SceneObject? FindWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) return null;
        for (int i = 0; i < list.Count; i++) if (list[i].ActiveInHierarchy) return list[i];
        return null;
    }

    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        results.Clear();
        if (!byTag.TryGetValue(tag, out var list)) return;
        // Room for every object of the tag, parked copies too (the list keeps the room they took): the
        // results grow only with the scene.
        results.EnsureCapacity(list.Capacity);
        for (int i = 0; i < list.Count; i++) if (list[i].ActiveInHierarchy) results.Add(list[i]);
    }

    public int CountWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) return 0;
        int n = 0;
        for (int i = 0; i < list.Count; i++) if (list[i].ActiveInHierarchy) n++;
        return n;
    }

    /// <summary>First object with this name, active or not, in creation order.</summary>
    public SceneObject? FindByName(string name)
    {
        for (int i = 0; i < objects.Count; i++) if (objects[i].Name == name) return objects[i];
        return null;
    }

    /// <summary>First component of a kind on any object of the scene (active or not).</summary>
    public T? FindComponent<T>() where T : class
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var c = objects[i].Get<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void FindComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < objects.Count; i++) objects[i].GetAll(results);
    }

    // ---------------- services ----------------

    public T Service<T>() where T : SceneService, new()
    {
        for (int i = 0; i < services.Count; i++) if (services[i] is T t) return t;
        var s = new T { Scene = this };
        services.Add(s);
        return s;
    }

    public T? TryService<T>() where T : SceneService
    {
        for (int i = 0; i < services.Count; i++) if (services[i] is T t) return t;
        return null;
    }

    // ---------------- behaviour bookkeeping ----------------

    /// <summary>Makes room for this many more stepping behaviours attached during play, so that
    /// attaching them allocates nothing.</summary>
    public void ReserveBehaviours(int count)
    {
        frameList.EnsureCapacity(frameList.Count + count);
        startQueue.EnsureCapacity(startQueue.Count + count);
    }

    internal void ComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        if (b.Kind.Frame) frameList.Add(b);
        if (b.Kind.Physics) physicsList.Add(b);
        if (b.Kind.Late) lateList.Add(b);
    }

    internal void ComponentRemoved(Component c)
    {
        if (c is Behaviour) listsDirty = true;
    }

    internal void RequestCreate(Behaviour b)
    {
        if (building == this || batchDepth > 0 || this != Engine.Scene)
        {
            // A flag, not a search of the queue: a big build queues thousands.
            if (b.createQueued) return;
            b.createQueued = true;
            createQueue.Add(b);
        }
        else Engine.Guard(b, "OnCreate", static (x, _) => x.RunCreate());
    }

    internal void QueueStart(Behaviour b)
    {
        if (b.started || b.startQueued) return;
        b.startQueued = true;
        startQueue.Add(b);
    }

    /// <summary>Runs pending creation callbacks in the order the behaviours were added.</summary>
    internal void FlushCreates()
    {
        for (int i = 0; i < createQueue.Count; i++)
            Engine.Guard(createQueue[i], "OnCreate", static (x, _) => x.RunCreate());
        for (int i = 0; i < createQueue.Count; i++) createQueue[i].createQueued = false;
        createQueue.Clear();
    }

    internal void RunStarts()
    {
        for (int i = 0; i < startQueue.Count; i++)
            Engine.Guard(startQueue[i], "OnStart", static (x, _) => x.RunStart());
        startQueue.Clear();
    }

    static bool Ready(Behaviour b) => b.started && b.IsLive;

    internal void RunPhysicsSteps(float dt)
    {
        Reorder();
        RunStarts();
        for (int i = 0; i < physicsList.Count; i++)
        {
            var b = physicsList[i];
            if (Ready(b)) Engine.Guard(b, "OnPhysicsStep", static (x, _) => x.OnPhysicsStep());
        }
        for (int i = 0; i < services.Count; i++) services[i].OnPhysicsStep(dt);
        Compact();
    }

    internal void RunFrameSteps()
    {
        Reorder();
        RunStarts();
        for (int i = 0; i < frameList.Count; i++)
        {
            var b = frameList[i];
            if (Ready(b)) Engine.Guard(b, "OnFrame", static (x, _) => x.OnFrame());
        }
        Compact();
    }

    internal void RunLateSteps()
    {
        Reorder();
        for (int i = 0; i < lateList.Count; i++)
        {
            var b = lateList[i];
            if (Ready(b)) Engine.Guard(b, "OnLateFrame", static (x, _) => x.OnLateFrame());
        }
        for (int i = 0; i < services.Count; i++) services[i].OnFrameEnd();
        Compact();
    }

    void Compact()
    {
        Reorder();
        if (!listsDirty) return;
        listsDirty = false;
        frameList.RemoveAll(static b => b.Destroyed);
        physicsList.RemoveAll(static b => b.Destroyed);
        lateList.RemoveAll(static b => b.Destroyed);
    }

    /// <summary>Destroys every object and releases the services (the scene is being replaced).</summary>
    internal void Unload()
    {
        unloading = true;
        for (int i = objects.Count - 1; i >= 0; i--) objects[i].Destroy();
        objects.Clear();
        byTag.Clear();
        parked.Clear();
        Scheduler.Clear();
        foreach (var s in services) s.OnUnload();
        services.Clear();
        unloaded = true;
    }
}
