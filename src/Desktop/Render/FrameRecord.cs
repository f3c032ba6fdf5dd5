using System.Numerics;
using Raylib_cs;

namespace AntColony.Desktop.Render;

/// <summary>The mesh draws of one rendered frame, with its camera and the sun's depth passes it drew,
/// so a bare raylib loop can draw the same meshes at the same places into the same pictures without the
/// engine (the benchmark's yardstick).</summary>
internal sealed unsafe class FrameRecord
{
    readonly record struct Draw(Mesh Mesh, Material Material, Matrix4x4 Transform, Texture2D Texture, Texture2D SunMap, int Instances, Matrix4x4[]? Rows = null);
    readonly record struct PassFrom(SunShadow.Pass Pass, int FirstDraw);

    readonly List<Draw> draws = new();
    readonly List<PassFrom> passes = new();
    // The live pictures take turns as in the level: each replay reads what the one before it drew.
    (uint Fbo, uint Depth) liveA, liveB;
    bool turned;
    public Camera3D Camera;
    public float Near, Far;

    public int Count => draws.Count;
    public int PassCount => passes.Count;

    public void Clear()
    {
        draws.Clear();
        passes.Clear();
    }

    public void Add(Mesh mesh, Material material, Matrix4x4 transform) =>
        draws.Add(new Draw(mesh, material, transform, material.Maps[0].Texture, material.Maps[1].Texture, 0));

    public void AddInstanced(CreatureBatch batch, Material material, MeshCache.Entry? meshes = null, int rows = -1)
    {
        foreach (var mesh in (meshes ?? batch.Meshes).Gpu)
            draws.Add(new Draw(mesh, material, Matrix4x4.Identity, material.Maps[0].Texture, material.Maps[1].Texture, rows < 0 ? batch.Count : rows, batch.Instances));
    }

    /// <summary>The draws from here on go into a sun pass, whose live pictures are these two.</summary>
    public void BeginPass(SunShadow.Pass pass, (uint, uint) liveA, (uint, uint) liveB)
    {
        passes.Add(new PassFrom(pass, draws.Count));
        (this.liveA, this.liveB) = (liveA, liveB);
    }

    /// <summary>Draws the frame's view (inside the caller's drawing, on a cleared screen), then its sun passes.</summary>
    public void Replay()
    {
        SceneRenderer.Begin3D(Camera, Near, Far);
        DrawRange(0, passes.Count > 0 ? passes[0].FirstDraw : draws.Count);
        SceneRenderer.End3D();
        for (int i = 0; i < passes.Count; i++)
        {
            var p = passes[i].Pass;
            SunShadow.Open(p with { Fbo = TurnFbo(p.Fbo), Depth = TurnDepth(p.Depth) });
            DrawRange(passes[i].FirstDraw, i + 1 < passes.Count ? passes[i + 1].FirstDraw : draws.Count);
            SunShadow.Close();
        }
        turned = !turned;
    }

    // Framebuffers and textures are numbered apart: the same number may name one of each.
    uint TurnFbo(uint id) => !turned ? id : id == liveA.Fbo ? liveB.Fbo : id == liveB.Fbo ? liveA.Fbo : id;
    uint TurnDepth(uint id) => !turned ? id : id == liveA.Depth ? liveB.Depth : id == liveB.Depth ? liveA.Depth : id;

    void DrawRange(int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            var d = draws[i];
            d.Material.Maps[0].Texture = d.Texture;
            d.Material.Maps[1].Texture = d.SunMap with { Id = TurnDepth(d.SunMap.Id) };
            if (d.Instances == 0) { Raylib.DrawMesh(d.Mesh, d.Material, d.Transform); continue; }
            fixed (Matrix4x4* t = d.Rows) Raylib.DrawMeshInstanced(d.Mesh, d.Material, t, d.Instances);
        }
    }
}
