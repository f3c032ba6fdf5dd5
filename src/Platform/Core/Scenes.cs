namespace AntColony.Platform.Core;

/// <summary>The game's scenes by build index: plain loads at the end of the frame, and background
/// loads that build the next scene on a worker and hold its activation back until allowed.</summary>
public static class Scenes
{
    sealed record Definition(string Name, Action<Scene> Build);

    static readonly Dictionary<int, Definition> registry = new();
    static int? pendingLoad;
    static SceneLoad? background;
    [ThreadStatic] static SceneLoad? building;

    /// <summary>Registers how to build a scene. The builder runs inside a build scope, on a worker
    /// thread for background loads: it creates objects and fills fields, and must not use Rng.</summary>
    public static void Register(int buildIndex, string name, Action<Scene> build) =>
        registry[buildIndex] = new Definition(name, build);

    public static bool IsRegistered(int buildIndex) => registry.ContainsKey(buildIndex);

    /// <summary>Replaces the running scene at the end of this frame.</summary>
    public static void Load(int buildIndex)
    {
        Require(buildIndex);
        pendingLoad = buildIndex;
    }

    /// <summary>Builds the scene in the background. Progress reads 0.9 once it is ready; it replaces
    /// the running scene at the end of the first frame in which AllowActivation is true.</summary>
    public static SceneLoad LoadInBackground(int buildIndex)
    {
        var def = Require(buildIndex);
        var load = new SceneLoad(buildIndex);
        background = load;
        load.Task = Task.Run(() =>
        {
            building = load;
            try { return Build(buildIndex, def); }
            finally { building = null; }
        });
        return load;
    }

    /// <summary>The background load under way, if any (replays note and replace what it shows).</summary>
    public static SceneLoad? Background => background;

    /// <summary>A background build finishes on its worker at a moment of its own: the game sees how far
    /// it is as it stood at the start of the frame, so the frame's logic does not depend on thread timing.</summary>
    internal static void SampleBackground() => background?.Sample();

    /// <summary>Blocks until a background build under way has finished. Headless runs call it between
    /// frames, so the frame in which a load becomes ready does not depend on the machine's speed.</summary>
    public static void AwaitBackgroundBuild()
    {
        var task = background?.Task;
        if (task == null || task.IsCompleted) return;
        try { task.Wait(); } catch (AggregateException) { /* reported when the load activates */ }
    }

    /// <summary>A builder running in a background load tells how far it is (0..1), so a loading bar can
    /// move before the scene is ready; elsewhere this does nothing.</summary>
    public static void ReportBuildProgress(float fraction)
    {
        if (building != null && !float.IsNaN(fraction)) building.Built = Math.Clamp(fraction, 0f, 1f);
    }

    static Definition Require(int buildIndex) =>
        registry.TryGetValue(buildIndex, out var d) ? d : throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene with build index {buildIndex}");

    static Scene Build(int buildIndex, Definition def)
    {
        var scene = new Scene(buildIndex, def.Name);
        using (scene.BeginBuild()) def.Build(scene);
        return scene;
    }

    /// <summary>Builds and activates a scene now (start of a run, tests).</summary>
    public static void LoadNow(int buildIndex) => Engine.Activate(Build(buildIndex, Require(buildIndex)));

    /// <summary>Called by the engine at the end of each frame.</summary>
    internal static void EndOfFrame()
    {
        if (pendingLoad is int index)
        {
            pendingLoad = null;
            background = null;
            LoadNow(index);
            return;
        }
        var load = background;
        if (load == null || !load.AllowActivation || !load.IsReady) return;
        background = null;
        if (load.Task!.IsFaulted)
        {
            Log.Error($"Background load of scene {load.BuildIndex} failed: {load.Task.Exception!.GetBaseException().Message}; loading it in the foreground");
            LoadNow(load.BuildIndex);
        }
        else Engine.Activate(load.Task.Result);
        load.MarkDone();
    }

    internal static void Reset()
    {
        pendingLoad = null;
        background = null;
    }
}

/// <summary>A background scene load.</summary>
public sealed class SceneLoad
{
    internal Task<Scene>? Task;
    internal volatile float Built;
    bool done, seenReady;
    float seenBuilt;

    internal SceneLoad(int buildIndex) => BuildIndex = buildIndex;

    public int BuildIndex { get; }
    /// <summary>When false, the finished scene waits (progress 0.9) instead of replacing the running one.</summary>
    public bool AllowActivation { get; set; }
    public bool IsDone => done;
    /// <summary>Built, as seen at the start of this frame.</summary>
    public bool IsReady => seenReady;
    /// <summary>How far the builder had got at the start of this frame (0..1).</summary>
    public float BuiltFraction => seenBuilt;
    /// <summary>Below 0.9 while building (as far as the builder reported), 0.9 when built and waiting,
    /// 1 once active.</summary>
    public float Progress => done ? 1f : seenReady ? 0.9f : MathF.Min(seenBuilt * 0.9f, 0.899f);

    internal void Sample()
    {
        seenBuilt = Built;
        seenReady = Task!.IsCompleted;
    }

    /// <summary>A replay shows the build as far as it was when recorded; a ready one is waited for.</summary>
    public void Show(bool ready, float built)
    {
        if (ready && !Task!.IsCompleted)
        {
            try { Task.Wait(); } catch (AggregateException) { /* reported when the load activates */ }
        }
        seenReady = ready;
        seenBuilt = built;
    }

    internal void MarkDone() => done = true;
}

/// <summary>A stored scene object that can be copied into the running scene: a builder that makes a
/// fresh object tree each time.</summary>
public sealed class Template
{
    readonly Func<SceneObject> build;

    public Template(string name, Func<SceneObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    /// <summary>Builds a copy at a world position and rotation; its creation callbacks run once it is
    /// complete (so the copy's fields are all set first). A copy reserved in the scene is used first:
    /// it stands in play exactly as a new one would.</summary>
    public SceneObject Spawn(System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, SceneObject? parent = null)
    {
        // Inside a scene build the copy belongs to the scene being built, not the running one.
        var scene = Scene.Building ?? Engine.Scene;
        using (scene.BeginBuild())
        {
            var root = scene.TakeParked(this, parent, position, rotation);
            if (root != null) return root;
            root = build();
            Place(root, parent, position, rotation);
            return root;
        }
    }

    internal static void Place(SceneObject root, SceneObject? parent, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
    {
        if (parent != null) root.SetParent(parent, keepWorldPose: false);
        root.Position = position;
        root.Rotation = rotation;
    }

    /// <summary>Builds copies now and parks them, out of play, in the scene being built (or the running
    /// one) for Spawn to bring in before it builds any: the scene's builder sizes these pools, so that
    /// spawning during play allocates nothing.</summary>
    public void Reserve(int count, Action<SceneObject>? made = null)
    {
        var scene = Scene.Building ?? Engine.Scene;
        for (int i = 0; i < count; i++)
        {
            SceneObject copy;
            int from = scene.ObjectCount;
            using (scene.BeginBuild())
            {
                copy = build();
                copy.SetActive(false);
            }
            scene.Park(this, copy, from);
            made?.Invoke(copy);
        }
    }
}
