using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Rendering;
using Raylib_cs;

namespace AntColony.Desktop.Render;

/// <summary>Looks marked static, baked in world space into one mesh per 16-unit cell of the ground, so a
/// field of rocks and grass costs a few dozen draw calls. A cell is rebuilt when one of its looks goes
/// away. Cells are this small so that only the one or two the camera's see-through tube reaches pay for
/// the tube's per-pixel test.</summary>
internal sealed class StaticScenery : IDisposable
{
    const float CellSize = 16f;
    /// <summary>Pieces smaller than this (in radius) are left out of the far version of a cell.</summary>
    const float SmallRadius = 2.6f;
    /// <summary>Past this distance of its nearest edge a cell shows its far version: as far out as when
    /// cells were 32 units, so a piece goes coarse where it used to.</summary>
    const float FarDistance = 56f;

    sealed class Cell
    {
        public readonly List<Look> Looks = new();
        public List<Mesh> Meshes = new();
        /// <summary>The same cell without its small pieces (grass, pebbles) and with fewer facets, for
        /// the distance.</summary>
        public List<Mesh> FarMeshes = new();
        public Vector3 Centre;
        public float Radius;
        public bool Dirty = true;
    }

    readonly Dictionary<(int, int), Cell> cells = new();
    readonly HashSet<Look> known = new();
    readonly MeshCache cache;

    public StaticScenery(MeshCache cache) => this.cache = cache;

    public bool Knows(Look l) => known.Contains(l);

    static (int, int) CellOf(float x, float z) => ((int)MathF.Floor(x / CellSize), (int)MathF.Floor(z / CellSize));

    public void Add(Look l)
    {
        known.Add(l);
        var p = l.SceneObject.Position;
        var key = CellOf(p.X, p.Z);
        if (!cells.TryGetValue(key, out var c)) cells[key] = c = new Cell();
        c.Looks.Add(l);
        c.Dirty = true;
    }

    /// <summary>Drops looks that are gone or hidden and rebuilds the cells that changed.</summary>
    public void Refresh()
    {
        Changed = false;
        foreach (var c in cells.Values)
        {
            for (int i = c.Looks.Count - 1; i >= 0; i--)
            {
                var l = c.Looks[i];
                if (l.IsLive && l.Visible) continue;
                c.Looks.RemoveAt(i);
                known.Remove(l); // a hidden static look comes back through Add when shown again
                c.Dirty = true;
            }
            if (c.Dirty) Rebuild(c);
        }
    }

    void Rebuild(Cell c)
    {
        c.Dirty = false;
        Changed = true;
        foreach (var m in c.Meshes) Raylib.UnloadMesh(m);
        foreach (var m in c.FarMeshes) Raylib.UnloadMesh(m);
        var b = new MeshBuilder();
        var far = new MeshBuilder();
        foreach (var l in c.Looks)
        {
            var o = l.SceneObject;
            var world = Matrix4x4.CreateTranslation(l.Shape == Shape.Model ? Vector3.Zero : l.Offset) * Matrix4x4.CreateScale(o.Scale)
                        * Matrix4x4.CreateFromQuaternion(o.Rotation) * Matrix4x4.CreateTranslation(o.Position);
            var near = cache.For(l);
            if (near == null) continue;
            var baked = Bake(near.Cpu, l.Color, l.Tint);
            // Little sky reaches down into a tuft: its blades darken toward their roots.
            if (l.Model == Models.GrassTuft) baked.DarkenBelow(TuftShadeHeight, TuftRootShade);
            b.Append(baked, world);
            float size = near.Radius * MathF.Max(o.Scale.X, MathF.Max(o.Scale.Y, o.Scale.Z));
            if (size >= SmallRadius) far.Append(Bake(cache.For(l, coarse: true)!.Cpu, l.Color, l.Tint), world);
        }
        var (min, max) = b.Bounds();
        c.Centre = (min + max) * 0.5f;
        c.Radius = (max - min).Length() * 0.5f;
        c.Meshes = b.Upload();
        c.FarMeshes = far.Upload();
    }

    const float TuftShadeHeight = 0.8f, TuftRootShade = 0.45f;
    /// <summary>How far round a tuft of scale 1 the ground lies in its shade, plus a margin that reaches
    /// the ground's vertices (two units apart).</summary>
    const float TuftShadeReach = 0.45f, ShadeMargin = 0.9f;

    /// <summary>How much grass stands over a point of the ground: 0 in the open, 1 amid a dense clump.</summary>
    public float GrassCover(float x, float z)
    {
        float cover = 0f;
        var (cx, cz) = CellOf(x, z);
        for (int i = cx - 1; i <= cx + 1; i++)
            for (int j = cz - 1; j <= cz + 1; j++)
            {
                if (!cells.TryGetValue((i, j), out var c)) continue;
                foreach (var l in c.Looks)
                {
                    if (l.Model != Models.GrassTuft) continue;
                    var o = l.SceneObject;
                    float reach = TuftShadeReach * MathF.Max(o.Scale.X, o.Scale.Z) + ShadeMargin;
                    float d = Vector2.Distance(new Vector2(x, z), new Vector2(o.Position.X, o.Position.Z));
                    if (d < reach) cover += 0.6f * (1f - d / reach) * (1f - d / reach);
                }
            }
        return MathF.Min(cover, 1f);
    }

    /// <summary>A copy with the body colour and tint folded into the vertex colours.</summary>
    static MeshBuilder Bake(MeshBuilder src, Rgba body, Rgba tint)
    {
        var dst = new MeshBuilder();
        dst.AppendRecoloured(src, body, tint);
        return dst;
    }

    /// <summary>Draws the cells in view; beyond the fog's end nothing shows, so nothing is drawn.</summary>
    public void Draw(SceneRenderer r, Vector3 eye, float fogEnd)
    {
        foreach (var c in cells.Values)
        {
            if (c.Meshes.Count == 0 || !r.InView(c.Centre, c.Radius)) continue;
            float d = Vector3.Distance(c.Centre, eye) - c.Radius;
            if (d > fogEnd) continue;
            bool tube = r.MaySeeThrough(c.Centre, c.Radius), shade = r.ShadeReaches(c.Centre, c.Radius);
            foreach (var m in d > FarDistance ? c.FarMeshes : c.Meshes) r.DrawWorldMesh(m, tube, shade);
        }
    }

    /// <summary>Whether a cell was rebuilt at the last Refresh (the sun's picture of the scenery is stale).</summary>
    public bool Changed { get; private set; }

    /// <summary>Draws the cells within radius of a point with one material (the sun's depth pass).</summary>
    public void DrawNear(SceneRenderer r, Vector3 centre, float radius, Material material)
    {
        foreach (var c in cells.Values)
        {
            if (c.Meshes.Count == 0 || Vector3.Distance(c.Centre, centre) > c.Radius + radius) continue;
            foreach (var m in c.Meshes) r.DrawMesh(m, material, Matrix4x4.Identity);
        }
    }

    public void Dispose()
    {
        foreach (var c in cells.Values)
        {
            foreach (var m in c.Meshes) Raylib.UnloadMesh(m);
            foreach (var m in c.FarMeshes) Raylib.UnloadMesh(m);
        }
        cells.Clear(); known.Clear();
    }
}
