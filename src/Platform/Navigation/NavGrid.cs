using System.Globalization;
using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Physics;

namespace AntColony.Platform.Navigation;

/// <summary>The walkable grid of one scene: ground heights found by casting down onto the static
/// colliders (terrain, rocks, walls), cells too steep, too near an edge or obstacle (agent radius) or
/// behind a step too high left out. Paths are A* over the cells, then pulled straight where the
/// ground allows. Bakes are cached per scene content, so reloading a level does not bake again.</summary>
public sealed class NavGrid : SceneService
{
    public const int AllAreas = -1;

    static readonly Dictionary<string, GridData> cache = new();
    static readonly object cacheLock = new();

    GridData? data;
    readonly object bakeLock = new();

    public static NavGrid Of(Scene scene) => scene.Service<NavGrid>();
    /// <summary>The running scene's grid.</summary>
    public static NavGrid Current => Of(Engine.Scene);

    public bool IsBaked => data != null;
    public NavSettings Settings { get; private set; } = new();
    public int Width => data?.W ?? 0;
    public int Depth => data?.H ?? 0;
    public float CellSize => data?.Cell ?? Settings.CellSize;
    /// <summary>Walkable cells after the bake.</summary>
    public int WalkableCount => data?.WalkableCount ?? 0;
    /// <summary>Seconds the last bake of this scene took (0 when it came from the cache).</summary>
    public double BakeSeconds { get; private set; }

    /// <summary>Bakes now on the calling thread (a scene builder calls this at the end of its build, which
    /// runs off the frame for background loads). A bake of the same content is taken from the cache.</summary>
    public void Bake(NavSettings? settings = null)
    {
        lock (bakeLock)
        {
            Settings = settings ?? Settings;
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            var world = PhysicsWorld.Of(Scene);
            var statics = new List<Collider>();
            world.GetStatics(statics);
            string key = Scene.Name + "|" + Settings.Key + "|" + ContentHash(statics);
            GridData? d;
            lock (cacheLock) cache.TryGetValue(key, out d);
            if (d == null)
            {
                d = GridData.Build(world, statics, Settings);
                lock (cacheLock) cache[key] = d;
                BakeSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
            }
            else BakeSeconds = 0;
            data = d;
        }
    }

    /// <summary>The grid, baked with the current settings on first use if the scene did not bake it.</summary>
    internal GridData Data
    {
        get
        {
            if (data == null) Bake();
            return data!;
        }
    }

    internal static void ClearCache()
    {
        lock (cacheLock) cache.Clear();
    }

    static NavGrid() => Engine.Resetting += ClearCache;

    static string ContentHash(List<Collider> statics)
    {
        var h = new HashCode();
        for (int i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            h.Add(c.GetType().Name);
            h.Add(c.SceneObject.Position);
            h.Add(c.SceneObject.Rotation);
            h.Add(c.SceneObject.Scale);
            h.Add(c.Center);
            h.Add(c.SceneObject.Layer);
            switch (c)
            {
                case BoxCollider b: h.Add(b.Size); break;
                case SphereCollider s: h.Add(s.Radius); break;
                case CapsuleCollider k: h.Add(k.Radius); h.Add(k.Height); h.Add(k.Direction); break;
                case TerrainCollider t:
                    if (t.Resolve(out int res, out float size, out float[] heights))
                    {
                        h.Add(res); h.Add(size);
                        for (int j = 0; j < res * res; j++) h.Add(heights[j]);
                    }
                    break;
                case MeshCollider m:
                    h.Add(m.Vertices.Length); h.Add(m.Indices.Length);
                    for (int j = 0; j < m.Vertices.Length; j++) h.Add(m.Vertices[j]);
                    break;
            }
        }
        return string.Create(CultureInfo.InvariantCulture, $"{h.ToHashCode():x8}:{statics.Count}");
    }

    // ---------------- queries ----------------

    /// <summary>The walkable point nearest to a point within maxDistance, restricted to the areas of the
    /// mask (bit 0 is the ground's area).</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out NavHit hit, int areaMask = AllAreas)
    {
        hit = default;
        if ((areaMask & 1) == 0 || !(maxDistance >= 0f)) return false;
        var d = Data;
        int c = d.Nearest(point, maxDistance, -1);
        if (c < 0) return false;
        var p = d.PointIn(c, point);
        float dist = Vector3.Distance(p, point);
        if (dist > maxDistance) return false;
        hit = new NavHit { Position = p, Distance = dist };
        return true;
    }

    /// <summary>A smoothed path from a point to the reachable point nearest the target, as corners from
    /// start to end (the list is cleared first). False when the start is off the grid or nothing
    /// reachable lies near the target.</summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        return Data.FindPath(from, to, corners);
    }

    /// <summary>Ground height of the grid under a point (the point's own height when off the grid).</summary>
    public float HeightAt(Vector3 point) => Data.HeightAt(point);

    /// <summary>Whether a straight walk between two points stays on walkable ground (always, unbaked).</summary>
    public bool LineWalkable(Vector3 from, Vector3 to) => !IsBaked || Data.LineWalkable(from, to);

    public bool IsWalkable(Vector3 point)
    {
        var d = Data;
        int c = d.CellOf(point);
        return c >= 0 && d.Walk[c];
    }

    protected internal override void OnUnload() => data = null;
}
