using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Rendering;
using Raylib_cs;

namespace AntColony.Desktop.Render;

/// <summary>Collects triangles with normals and vertex colours on the CPU, then uploads them as one
/// raylib mesh (or several when they pass the 16-bit index limit). Alpha 0 in a colour marks "body
/// colour": the shader multiplies such vertices by the look's body colour.</summary>
/// <summary>How finely a primitive is faceted: scenery near and far, and a creature close to the camera,
/// in the middle distance and far off.</summary>
internal enum Facets { Normal, Coarse, Smooth, Middle, Distant }

internal sealed class MeshBuilder
{
    public const int MaxVertices = 60000;
    readonly List<Vector3> pos = new(), nrm = new();
    readonly List<Color> col = new();
    readonly List<float> part = new();
    /// <summary>Part index written with new vertices (the model shader picks the part's pose by it).</summary>
    public int PartIndex;
    // Full-width indices: a builder may pass 65535 vertices, and the upload splits it into 16-bit meshes.
    readonly List<int> idx = new();

    public int VertexCount => pos.Count;
    public int TriangleCount => idx.Count / 3;

    public (Vector3 a, Vector3 b, Vector3 c) Triangle(int i) => (pos[idx[i * 3]], pos[idx[i * 3 + 1]], pos[idx[i * 3 + 2]]);

    public (int a, int b, int c) Corners(int i) => (idx[i * 3], idx[i * 3 + 1], idx[i * 3 + 2]);

    public Color ColourOf(int vertex) => col[vertex];

    public Vector3 NormalOf(int vertex) => nrm[vertex];

    public void Clear() { pos.Clear(); nrm.Clear(); col.Clear(); part.Clear(); idx.Clear(); }

    public int Vertex(Vector3 p, Vector3 n, Color c)
    {
        pos.Add(p); nrm.Add(n); col.Add(c); part.Add(PartIndex);
        return pos.Count - 1;
    }

    public void Tri(int a, int b, int c) { idx.Add(a); idx.Add(b); idx.Add(c); }

    /// <summary>Appends another builder's triangles moved by a transform (normals by its inverse transpose).</summary>
    public void Append(MeshBuilder other, Matrix4x4 m, Color? recolor = null)
    {
        Matrix4x4.Invert(m, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        int start = pos.Count;
        for (int i = 0; i < other.pos.Count; i++)
        {
            pos.Add(Vector3.Transform(other.pos[i], m));
            nrm.Add(Vector3.Normalize(Vector3.TransformNormal(other.nrm[i], nm)));
            col.Add(recolor ?? other.col[i]);
            part.Add(PartIndex);
        }
        foreach (var i in other.idx) idx.Add(start + i);
    }

    /// <summary>Appends a copy whose body-coloured vertices take the body colour, all times the tint.</summary>
    public void AppendRecoloured(MeshBuilder other, Rgba body, Rgba tint)
    {
        int start = pos.Count;
        for (int i = 0; i < other.pos.Count; i++)
        {
            var c = other.col[i];
            float r = c.R, g = c.G, b = c.B;
            if (c.A == 0) { r = r * 1.275f * body.R / 255f; g = g * 1.275f * body.G / 255f; b = b * 1.275f * body.B / 255f; }
            pos.Add(other.pos[i]); nrm.Add(other.nrm[i]); part.Add(PartIndex);
            col.Add(new Color(Byte(r * tint.R / 255f), Byte(g * tint.G / 255f), Byte(b * tint.B / 255f), (byte)255));
        }
        foreach (var i in other.idx) idx.Add(start + i);
    }

    static byte Byte(float v) => (byte)Math.Clamp(v, 0f, 255f);

    /// <summary>Merges vertices that are the same in every attribute (a sphere's pole and seam, the
    /// seam of a limb): software GL shades each vertex of a draw, so a creature drawn hundreds of times
    /// pays for every copy. The triangles stay as they were.</summary>
    public void Weld()
    {
        var first = new Dictionary<(int, int, int, int, int, int, uint, float), int>();
        var map = new int[pos.Count];
        var (p2, n2, c2, part2) = (new List<Vector3>(), new List<Vector3>(), new List<Color>(), new List<float>());
        for (int i = 0; i < pos.Count; i++)
        {
            var (p, n, c) = (pos[i], nrm[i], col[i]);
            var key = (Q(p.X), Q(p.Y), Q(p.Z), Q(n.X * 0.1f), Q(n.Y * 0.1f), Q(n.Z * 0.1f), (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24), part[i]);
            if (!first.TryGetValue(key, out int at))
            {
                first[key] = at = p2.Count;
                p2.Add(p); n2.Add(n); c2.Add(c); part2.Add(part[i]);
            }
            map[i] = at;
        }
        for (int i = 0; i < idx.Count; i++) idx[i] = map[idx[i]];
        pos.Clear(); pos.AddRange(p2);
        nrm.Clear(); nrm.AddRange(n2);
        col.Clear(); col.AddRange(c2);
        part.Clear(); part.AddRange(part2);
    }

    // A tenth of a millimetre on an ant about a unit long (normals compare to a thousandth).
    static int Q(float v) => (int)MathF.Round(v * 1e4f);

    /// <summary>Darkens the vertices below a height (in the builder's own space), down to shade at y = 0.</summary>
    public void DarkenBelow(float height, float shade)
    {
        for (int i = 0; i < pos.Count; i++)
        {
            float t = Math.Clamp(pos[i].Y / height, 0f, 1f);
            float k = shade + (1f - shade) * t;
            var c = col[i];
            col[i] = new Color(Byte(c.R * k), Byte(c.G * k), Byte(c.B * k), c.A);
        }
    }

    // ---------------- primitives (centred on the origin, full size given) ----------------

    /// <summary>Adds a primitive with the facets its use needs (see <see cref="Facets"/>).</summary>
    public void Add(Shape shape, Vector3 size, Matrix4x4 m, Color c, Facets facets = Facets.Normal)
    {
        var tmp = new MeshBuilder();
        // Software GL sets up every triangle on one thread: small pieces get few facets.
        float extent = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        float thinnest = MathF.Min(size.X, MathF.Min(size.Y, size.Z));
        bool smooth = facets is Facets.Smooth or Facets.Middle, coarse = facets is Facets.Coarse or Facets.Middle;
        int detail = extent < 0.12f ? 0 : extent < 0.6f ? 1 : extent < 3f ? 2 : 3; // a mound as big as a nest shows its facets
        if (smooth) detail = extent < 0.1f ? 1 : extent < 0.2f ? 2 : 3;
        if (coarse) detail = Math.Max(0, detail - 2);
        int rings = smooth && !coarse ? 2 + 2 * detail : 3 + detail;
        int segs = smooth && !coarse ? 4 + 4 * detail : 5 + detail + detail / 2 * 2;
        // A creature a few dozen pixels long: its outline counts, its facets do not; thin limbs lose their
        // ends (a pixel or less) from the middle distance on.
        bool distant = facets == Facets.Distant;
        if (distant) { rings = 3; segs = 5; }
        switch (shape)
        {
            case Shape.Box: tmp.Box(size, c); break;
            // A flat ellipsoid (a leaf, a lens) needs no rings between its rim and its middle.
            case Shape.Sphere: tmp.Sphere(size, c, thinnest < extent * 0.1f ? 2 : rings, segs); break;
            case Shape.Capsule:
                float thin = MathF.Min(size.X, size.Z);
                if (thin < 0.06f) tmp.Cylinder(new Vector3(size.X, size.Y - size.X, size.Z), c, cone: false, distant || coarse ? 3 : smooth ? 7 : 5, cap: !distant && facets != Facets.Middle); // legs, feelers
                else tmp.Capsule(size.X * 0.5f, size.Y, c, size.Z / MathF.Max(size.X, 1e-4f), distant ? 4 : smooth && !coarse ? 6 + 2 * detail : 5 + detail);
                break;
            case Shape.Cylinder: tmp.Cylinder(size, c, cone: false, 5 + detail * 2); break;
            // A thin cone is a grass blade or a spike: three facets and no base.
            case Shape.Cone:
                bool blade = MathF.Min(size.X, size.Z) < 0.1f;
                int sides = blade ? (smooth && !coarse ? 6 : 3) : distant ? 3 : 5 + detail * 2;
                tmp.Cylinder(size, c, cone: true, sides, cap: !blade && !distant);
                break;
            case Shape.Plane: tmp.Plane(size, c); break;
            default: return;
        }
        Append(tmp, m);
    }

    void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, Color col)
    {
        int i = Vertex(a, n, col), j = Vertex(b, n, col), k = Vertex(c, n, col), l = Vertex(d, n, col);
        Tri(i, j, k); Tri(i, k, l);
    }

    void Box(Vector3 s, Color c)
    {
        var h = s * 0.5f;
        Vector3 P(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);
        Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), Vector3.UnitY, c);
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), -Vector3.UnitY, c);
        Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), Vector3.UnitX, c);
        Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), -Vector3.UnitX, c);
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitZ, c);
        Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), -Vector3.UnitZ, c);
    }

    void Plane(Vector3 s, Color c)
    {
        var h = s * 0.5f;
        Quad(new(-h.X, 0, -h.Z), new(-h.X, 0, h.Z), new(h.X, 0, h.Z), new(h.X, 0, -h.Z), Vector3.UnitY, c);
    }

    /// <summary>A low-poly ellipsoid; smooth normals.</summary>
    void Sphere(Vector3 s, Color c, int rings = 5, int segs = 9)
    {
        var r = s * 0.5f;
        int start = pos.Count;
        for (int i = 0; i <= rings; i++)
        {
            float v = MathF.PI * i / rings;
            for (int j = 0; j <= segs; j++)
            {
                float u = 2 * MathF.PI * j / segs;
                var unit = new Vector3(MathF.Sin(v) * MathF.Cos(u), MathF.Cos(v), MathF.Sin(v) * MathF.Sin(u));
                var n = Vector3.Normalize(new Vector3(unit.X / r.X, unit.Y / r.Y, unit.Z / r.Z));
                Vertex(unit * r, n, c);
            }
        }
        // The pole rows are single points: one triangle per segment there, not two.
        for (int i = 0; i < rings; i++)
            for (int j = 0; j < segs; j++)
            {
                int a = start + i * (segs + 1) + j, b = a + segs + 1;
                if (i > 0) Tri(a, a + 1, b);
                if (i < rings - 1) Tri(a + 1, b + 1, b);
            }
    }

    /// <summary>A capsule along Y of total height h; depth scales the Z radius.</summary>
    void Capsule(float radius, float height, Color c, float depth = 1f, int segs = 6)
    {
        float half = MathF.Max(0f, height * 0.5f - radius);
        int rings = 4; // half of them per cap
        int start = pos.Count;
        for (int i = 0; i <= rings + 1; i++)
        {
            // Rings 0..rings/2 are the top cap, the rest the bottom cap; the gap between is the side.
            int k = i <= rings / 2 ? i : i - 1;
            float v = MathF.PI * k / rings;
            float y = MathF.Cos(v) * radius + (i <= rings / 2 ? half : -half);
            for (int j = 0; j <= segs; j++)
            {
                float u = 2 * MathF.PI * j / segs;
                var n = new Vector3(MathF.Sin(v) * MathF.Cos(u), MathF.Cos(v), MathF.Sin(v) * MathF.Sin(u));
                Vertex(new Vector3(n.X * radius, y, n.Z * radius * depth), Vector3.Normalize(new Vector3(n.X, n.Y, n.Z / depth)), c);
            }
        }
        for (int i = 0; i < rings + 1; i++)
            for (int j = 0; j < segs; j++)
            {
                int a = start + i * (segs + 1) + j, b = a + segs + 1;
                if (i > 0) Tri(a, a + 1, b);
                if (i < rings) Tri(a + 1, b + 1, b);
            }
    }

    /// <summary>A cylinder or cone along Y with caps.</summary>
    void Cylinder(Vector3 s, Color c, bool cone, int segs = 8, bool cap = true)
    {
        float rx = s.X * 0.5f, rz = s.Z * 0.5f, h = s.Y * 0.5f;
        int start = pos.Count;
        float slope = cone ? rx / MathF.Max(s.Y, 1e-4f) : 0f;
        for (int j = 0; j <= segs; j++)
        {
            float u = 2 * MathF.PI * j / segs;
            float cx = MathF.Cos(u), sz = MathF.Sin(u);
            var n = Vector3.Normalize(new Vector3(cx, slope, sz));
            Vertex(new Vector3(cx * rx, -h, sz * rz), n, c);
            Vertex(cone ? new Vector3(0, h, 0) : new Vector3(cx * rx, h, sz * rz), n, c);
        }
        for (int j = 0; j < segs; j++)
        {
            int a = start + j * 2;
            Tri(a, a + 1, a + 2);
            if (!cone) Tri(a + 1, a + 3, a + 2); // a cone's second triangle would have no area
        }
        // Caps: bottom always, top for cylinders.
        for (int end = 0; cap && end < (cone ? 1 : 2); end++)
        {
            float y = end == 0 ? -h : h;
            var n = new Vector3(0, end == 0 ? -1 : 1, 0);
            int centre = Vertex(new Vector3(0, y, 0), n, c);
            int ring = pos.Count;
            for (int j = 0; j <= segs; j++)
            {
                float u = 2 * MathF.PI * j / segs;
                Vertex(new Vector3(MathF.Cos(u) * rx, y, MathF.Sin(u) * rz), n, c);
            }
            for (int j = 0; j < segs; j++)
                if (end == 0) Tri(centre, ring + j, ring + j + 1); else Tri(centre, ring + j + 1, ring + j);
        }
    }

    // ---------------- upload ----------------

    /// <summary>Uploads to the GPU (window thread only). Splits into several meshes when needed.</summary>
    public unsafe List<Mesh> Upload()
    {
        var result = new List<Mesh>();
        if (pos.Count == 0) return result;
        if (pos.Count <= ushort.MaxValue) { result.Add(UploadAll()); return result; }
        // Too many vertices for 16-bit indices: re-index triangle runs into separate meshes.
        var sub = new MeshBuilder();
        var map = new Dictionary<int, int>();
        Span<int> tri = stackalloc int[3];
        for (int t = 0; t < idx.Count; t += 3)
        {
            if (sub.VertexCount + 3 > MaxVertices) { result.AddRange(sub.Upload()); sub.Clear(); map.Clear(); }
            for (int k = 0; k < 3; k++)
            {
                int src = idx[t + k];
                sub.PartIndex = (int)part[src];
                if (!map.TryGetValue(src, out int dst)) map[src] = dst = sub.Vertex(pos[src], nrm[src], col[src]);
                tri[k] = dst;
            }
            sub.Tri(tri[0], tri[1], tri[2]);
        }
        result.AddRange(sub.Upload());
        return result;
    }

    unsafe Mesh UploadAll()
    {
        int count = idx.Count;
        var mesh = new Mesh { VertexCount = pos.Count, TriangleCount = count / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(pos.Count * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(pos.Count * 3 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(pos.Count * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(count * sizeof(ushort)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(pos.Count * 2 * sizeof(float)));
        for (int i = 0; i < pos.Count; i++)
        {
            mesh.Vertices[i * 3] = pos[i].X; mesh.Vertices[i * 3 + 1] = pos[i].Y; mesh.Vertices[i * 3 + 2] = pos[i].Z;
            mesh.Normals[i * 3] = nrm[i].X; mesh.Normals[i * 3 + 1] = nrm[i].Y; mesh.Normals[i * 3 + 2] = nrm[i].Z;
            mesh.TexCoords[i * 2] = part[i]; mesh.TexCoords[i * 2 + 1] = 0f;
            mesh.Colors[i * 4] = col[i].R; mesh.Colors[i * 4 + 1] = col[i].G; mesh.Colors[i * 4 + 2] = col[i].B; mesh.Colors[i * 4 + 3] = col[i].A;
        }
        for (int i = 0; i < count; i++) mesh.Indices[i] = (ushort)idx[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public (Vector3 min, Vector3 max) Bounds()
    {
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var p in pos) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return pos.Count == 0 ? (Vector3.Zero, Vector3.Zero) : (min, max);
    }

    public static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);
}
