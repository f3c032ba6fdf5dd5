using System.Numerics;
using Raylib_cs;

namespace AntColony.Desktop.Render;

/// <summary>The mesh draws of one rendered frame, with its camera, so a bare raylib loop can draw the
/// same meshes at the same places without the engine (the benchmark's yardstick).</summary>
internal sealed unsafe class FrameRecord
{
    readonly record struct Draw(Mesh Mesh, Material Material, Matrix4x4 Transform, Texture2D Texture, int Instances, int PartCount, int PartCountLoc);

    readonly List<Draw> draws = new();
    Matrix4x4[] identities = Array.Empty<Matrix4x4>();
    public Camera3D Camera;
    public float Near, Far;

    public int Count => draws.Count;

    public void Clear() => draws.Clear();

    public void Add(Mesh mesh, Material material, Matrix4x4 transform) =>
        draws.Add(new Draw(mesh, material, transform, material.Maps[0].Texture, 0, 0, -1));

    public void AddInstanced(CreatureBatch batch, Material material, int partCountLoc, Matrix4x4[] identityRows)
    {
        identities = identityRows;
        foreach (var mesh in batch.Meshes.Gpu)
            draws.Add(new Draw(mesh, material, Matrix4x4.Identity, material.Maps[0].Texture, batch.Count, batch.PartCount, partCountLoc));
    }

    /// <summary>Draws the recorded meshes (inside a 3D mode the caller opened).</summary>
    public void Replay()
    {
        foreach (var d in draws)
        {
            d.Material.Maps[0].Texture = d.Texture;
            if (d.Instances == 0) { Raylib.DrawMesh(d.Mesh, d.Material, d.Transform); continue; }
            int parts = d.PartCount;
            Raylib.SetShaderValue(d.Material.Shader, d.PartCountLoc, &parts, ShaderUniformDataType.Int);
            fixed (Matrix4x4* t = identities) Raylib.DrawMeshInstanced(d.Mesh, d.Material, t, d.Instances);
        }
    }
}
