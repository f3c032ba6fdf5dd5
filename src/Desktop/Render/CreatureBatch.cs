using System.Numerics;
using AntColony.Platform.Core;
using Raylib_cs;

namespace AntColony.Desktop.Render;

/// <summary>The bodies of one model (at one level of detail) seen this frame, drawn together: each
/// body's part poses go into one row of a float texture, its colours into its instance matrix, and each
/// of the model's meshes is drawn once, instanced over all rows. Window thread only.</summary>
internal sealed unsafe class CreatureBatch : IDisposable
{
    public readonly string Model;
    public readonly MeshCache.Entry Meshes;
    public readonly Facets Facets;
    /// <summary>Drawn with the camera's see-through tube (bodies that may reach into it).</summary>
    public readonly bool SeenThrough;
    readonly int width;
    float[] rows;
    // Per body: its colour and gloss in the first column, its tint and opacity in the second.
    Matrix4x4[] instances;
    int capacity, count;
    uint texture;
    int textureHeight;

    public CreatureBatch(string model, MeshCache.Entry meshes, Facets facets, bool seenThrough, int partCount)
    {
        SeenThrough = seenThrough;
        Model = model;
        Meshes = meshes;
        Facets = facets;
        width = partCount * 3;
        capacity = 16;
        rows = new float[capacity * width * 4];
        instances = new Matrix4x4[capacity];
    }

    public int Count => count;
    /// <summary>How many of the first rows cast into the sun's picture (rows go nearest first).</summary>
    public int Casters { get; private set; }

    public void Clear() => count = Casters = 0;

    /// <summary>Starts a body's row and returns its number; a caster must not follow a row that does
    /// not cast.</summary>
    public int Begin(bool casts)
    {
        if (casts && Casters == count) Casters++;
        if (count == capacity)
        {
            capacity *= 2;
            Array.Resize(ref rows, capacity * width * 4);
            Array.Resize(ref instances, capacity);
        }
        return count++;
    }

    /// <summary>Part i of the body in the row: the three rows of its world matrix (a default matrix
    /// collapses the part).</summary>
    public void Part(int row, int i, in Matrix4x4 m)
    {
        int o = (row * width + i * 3) * 4;
        rows[o] = m.M11; rows[o + 1] = m.M21; rows[o + 2] = m.M31; rows[o + 3] = m.M41;
        rows[o + 4] = m.M12; rows[o + 5] = m.M22; rows[o + 6] = m.M32; rows[o + 7] = m.M42;
        rows[o + 8] = m.M13; rows[o + 9] = m.M23; rows[o + 10] = m.M33; rows[o + 11] = m.M43;
    }

    /// <summary>The body's colours, read once per vertex from its instance attribute: from the pose
    /// texture they cost two more texel fetches per vertex, on the thread that draws.</summary>
    public void Colours(int row, Vector3 body, float gloss, Vector4 tint) =>
        instances[row] = new Matrix4x4(body.X, tint.X, 0, 0, body.Y, tint.Y, 0, 0, body.Z, tint.Z, 0, 0, gloss, tint.W, 0, 0);

    /// <summary>This frame's instance matrices, one per row.</summary>
    public Matrix4x4[] Instances => instances;

    /// <summary>Sends this frame's rows to the pose texture (once a frame, before the draws).</summary>
    public void Upload()
    {
        if (count == 0) return;
        if (textureHeight < count)
        {
            if (texture != 0) Rlgl.UnloadTexture(texture);
            textureHeight = capacity;
            texture = Rlgl.LoadTexture(null, width, textureHeight, PixelFormat.UncompressedR32G32B32A32, 1);
        }
        fixed (float* p = rows) Rlgl.UpdateTexture(texture, 0, 0, width, count, PixelFormat.UncompressedR32G32B32A32, p);
    }

    /// <summary>Draws every mesh of the model (or of the same model at other facets: its parts are in the
    /// same order) once for all bodies (or the first rows), in the pass's material; returns the draw
    /// calls made.</summary>
    public int Draw(Material material, MeshCache.Entry? meshes = null, int rows = -1)
    {
        if (rows < 0) rows = count;
        if (rows == 0) return 0;
        material.Maps[0].Texture = new Texture2D { Id = texture, Width = width, Height = textureHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR32G32B32A32 };
        int calls = 0;
        fixed (Matrix4x4* t = instances)
            foreach (var mesh in (meshes ?? Meshes).Gpu) { Raylib.DrawMeshInstanced(mesh, material, t, rows); calls++; }
        return calls;
    }

    public void Dispose()
    {
        if (texture != 0) Rlgl.UnloadTexture(texture);
        texture = 0;
    }
}
