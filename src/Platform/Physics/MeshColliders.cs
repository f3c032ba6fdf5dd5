using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace AntColony.Platform.Physics;

/// <summary>A triangle mesh in the object's own frame, for static scenery. Triangles are solid from
/// the side their winding faces (a, b, c with (b - a) x (c - a) pointing out).</summary>
public sealed class MeshCollider : Collider
{
    public Vector3[] Vertices = Array.Empty<Vector3>();
    public int[] Indices = Array.Empty<int>();

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale) =>
        AddMesh(into, Vertices, Indices, offset + Vector3.Transform(Center * scale, rotation), rotation, scale);

    internal static void AddMesh(List<RigidBodyShape> into, Vector3[] vertices, int[] indices, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        if (vertices.Length < 3 || indices.Length < 3) return;
        var v = new JVector[vertices.Length];
        for (int i = 0; i < v.Length; i++) v[i] = PhysicsWorld.J(offset + Vector3.Transform(vertices[i] * scale, rotation));
        var mesh = new TriangleMesh(v, indices, true);
        foreach (var t in TriangleShape.CreateAllShapes(mesh)) into.Add(t);
    }
}

/// <summary>Ground from a square height field centred on its object: Resolution x Resolution samples
/// over Size x Size units, heights row by row (z major). Without heights of its own it takes those of
/// a TerrainLook on the same object.</summary>
public sealed class TerrainCollider : Collider
{
    public int Resolution;
    public float Size;
    public float[] Heights = Array.Empty<float>();

    /// <summary>The height field in use: own fields, else the TerrainLook's.</summary>
    internal bool Resolve(out int res, out float size, out float[] heights)
    {
        res = Resolution; size = Size; heights = Heights;
        if ((heights.Length == 0 || res < 2) && SceneObject?.Get<TerrainLook>() is { } look)
        {
            res = look.Resolution; size = look.Size; heights = look.Heights;
        }
        return res >= 2 && heights.Length >= res * res && size > 0f;
    }

    /// <summary>Ground height (world y) under a world point, on the collider's own triangles (a bilinear
    /// blend strays from them by half a unit on bumpy ground); the object's y when empty.</summary>
    public float HeightAt(Vector3 world)
    {
        var origin = SceneObject.Position;
        if (!Resolve(out int res, out float size, out float[] h)) return origin.Y;
        float cell = size / (res - 1), half = size * 0.5f;
        float fx = Math.Clamp((world.X - origin.X + half) / cell, 0f, res - 1.0001f);
        float fz = Math.Clamp((world.Z - origin.Z + half) / cell, 0f, res - 1.0001f);
        int x0 = (int)fx, z0 = (int)fz;
        float tx = fx - x0, tz = fz - z0;
        float a = h[z0 * res + x0], b = h[z0 * res + x0 + 1], c = h[(z0 + 1) * res + x0], d = h[(z0 + 1) * res + x0 + 1];
        // Each cell is split along its b-c diagonal, as BuildShapes winds it.
        float y = tx + tz <= 1f ? a + (b - a) * tx + (c - a) * tz : d + (c - d) * (1f - tx) + (b - d) * (1f - tz);
        return origin.Y + y;
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        if (!Resolve(out int res, out float size, out float[] h)) return;
        float cell = size / (res - 1), half = size * 0.5f;
        var verts = new Vector3[res * res];
        for (int z = 0; z < res; z++)
            for (int x = 0; x < res; x++)
                verts[z * res + x] = new Vector3(x * cell - half, h[z * res + x], z * cell - half) + Center;
        var idx = new int[(res - 1) * (res - 1) * 6];
        int k = 0;
        for (int z = 0; z < res - 1; z++)
            for (int x = 0; x < res - 1; x++)
            {
                int a = z * res + x, b = a + 1, c = a + res, d = c + 1;
                // Wound to face up: (c - a) x (b - a) points along +y.
                idx[k++] = a; idx[k++] = c; idx[k++] = b;
                idx[k++] = b; idx[k++] = c; idx[k++] = d;
            }
        MeshCollider.AddMesh(into, verts, idx, offset, rotation, scale);
    }
}
