using System.Numerics;
using AntColony.Desktop.Render;
using AntColony.Platform.Rendering;
using Raylib_cs;
using Xunit;

namespace AntColony.Tests.Desktop;

/// <summary>Primitives built for the window: software GL pays for every triangle, and back faces are
/// culled, so a zero-area or inward-wound triangle is either waste or a hole.</summary>
public sealed class MeshBuilderTests
{
    static MeshBuilder Build(Shape shape, Vector3 size, Facets facets = Facets.Normal)
    {
        var b = new MeshBuilder();
        b.Add(shape, size, Matrix4x4.Identity, new Color(255, 255, 255, 255), facets);
        return b;
    }

    /// <summary>Sign of the winding against the outward direction; a box is known to draw right.</summary>
    static float Facing((Vector3 a, Vector3 b, Vector3 c) t) =>
        Vector3.Dot(Vector3.Cross(t.b - t.a, t.c - t.a), (t.a + t.b + t.c) / 3f);

    [Theory]
    [InlineData(Shape.Sphere, 1f, 1f, 1f)]
    [InlineData(Shape.Sphere, 0.45f, 0.03f, 0.8f)] // a leaf
    [InlineData(Shape.Sphere, 0.05f, 0.05f, 0.05f)]
    [InlineData(Shape.Capsule, 0.3f, 1f, 0.3f)]
    [InlineData(Shape.Capsule, 0.03f, 0.5f, 0.03f)] // a leg
    [InlineData(Shape.Cone, 0.07f, 0.9f, 0.05f)] // a grass blade
    [InlineData(Shape.Cone, 2f, 1.5f, 2f)]
    [InlineData(Shape.Cylinder, 0.5f, 2f, 0.5f)]
    public void EveryTriangleHasAreaAndFacesOutLikeABox(Shape shape, float x, float y, float z)
    {
        var box = Build(Shape.Box, Vector3.One);
        float outward = MathF.Sign(Facing(box.Triangle(0)));
        foreach (var facets in Enum.GetValues<Facets>())
        {
            var b = Build(shape, new Vector3(x, y, z), facets);
            Assert.True(b.TriangleCount > 0);
            for (int i = 0; i < b.TriangleCount; i++)
            {
                var t = b.Triangle(i);
                float area = Vector3.Cross(t.b - t.a, t.c - t.a).Length() * 0.5f;
                Assert.True(area > 1e-9f, $"{shape} {facets}: triangle {i} has no area");
                Assert.True(MathF.Sign(Facing(t)) == outward, $"{shape} {facets}: triangle {i} faces inward");
            }
        }
    }

    [Theory]
    [InlineData(Shape.Sphere, 1.4f, 0.9f, 1.1f)] // a pebble's lump
    [InlineData(Shape.Capsule, 0.3f, 1f, 0.3f)]
    [InlineData(Shape.Capsule, 0.03f, 0.5f, 0.03f)]
    [InlineData(Shape.Cone, 0.05f, 0.14f, 0.05f)] // a raider's spine
    public void FartherVersionsHaveFewerTriangles(Shape shape, float x, float y, float z)
    {
        var size = new Vector3(x, y, z);
        if (shape != Shape.Cone) Assert.True(Build(shape, size, Facets.Coarse).TriangleCount < Build(shape, size).TriangleCount);
        // A creature's levels, from close by to far off.
        int smooth = Build(shape, size, Facets.Smooth).TriangleCount, middle = Build(shape, size, Facets.Middle).TriangleCount;
        Assert.True(Build(shape, size, Facets.Distant).TriangleCount <= middle && middle < smooth, $"{shape}: {smooth}, {middle}");
    }

    /// <summary>Welding shares the copies of a vertex (poles, seams) and nothing else: a cap keeps its
    /// flat normal where it meets the side, and every corner keeps its position, normal and colour.</summary>
    [Theory]
    [InlineData(Shape.Sphere, 0.36f, 0.32f, 0.5f, true)] // an abdomen
    [InlineData(Shape.Capsule, 0.03f, 0.5f, 0.03f, true)] // a leg
    [InlineData(Shape.Cylinder, 0.5f, 2f, 0.5f, true)]
    [InlineData(Shape.Box, 1f, 1f, 1f, false)] // each face its own normal: nothing to share
    public void WeldingSharesOnlyTrueCopies(Shape shape, float x, float y, float z, bool shares)
    {
        foreach (var facets in new[] { Facets.Smooth, Facets.Middle, Facets.Distant })
        {
            var b = Build(shape, new Vector3(x, y, z), facets);
            var before = Corners(b);
            int vertices = b.VertexCount;
            b.Weld();
            var after = Corners(b);
            Assert.Equal(before.Count, after.Count);
            for (int i = 0; i < before.Count; i++)
            {
                Assert.True(Vector3.Distance(before[i].p, after[i].p) < 1e-3f, $"{shape} {facets}: corner {i} moved");
                Assert.True(Vector3.Dot(before[i].n, after[i].n) > 0.999f, $"{shape} {facets}: corner {i} turned");
                Assert.Equal(before[i].c, after[i].c);
            }
            if (shares) Assert.True(b.VertexCount < vertices, $"{shape} {facets}: {vertices} vertices kept");
            else Assert.Equal(vertices, b.VertexCount);
        }
    }

    static List<(Vector3 p, Vector3 n, Color c)> Corners(MeshBuilder b)
    {
        var list = new List<(Vector3, Vector3, Color)>();
        for (int i = 0; i < b.TriangleCount; i++)
        {
            var (x, y, z) = b.Corners(i);
            var (px, py, pz) = b.Triangle(i);
            list.Add((px, b.NormalOf(x), b.ColourOf(x)));
            list.Add((py, b.NormalOf(y), b.ColourOf(y)));
            list.Add((pz, b.NormalOf(z), b.ColourOf(z)));
        }
        return list;
    }

    /// <summary>A builder past the 16-bit index range (a crowded scenery cell) still knows which
    /// vertices each triangle uses, so the upload can split it without scrambling it.</summary>
    [Fact]
    public void TrianglesKeepTheirVerticesPastSixtyFiveThousand()
    {
        var box = Build(Shape.Box, Vector3.One);
        var b = new MeshBuilder();
        int boxes = ushort.MaxValue / box.VertexCount + 2;
        for (int i = 0; i < boxes; i++) b.Append(box, Matrix4x4.CreateTranslation(i * 10f, 0, 0));
        Assert.True(b.VertexCount > ushort.MaxValue);
        var (a, _, _) = b.Triangle(b.TriangleCount - 1);
        Assert.InRange(a.X, (boxes - 1) * 10f - 1f, (boxes - 1) * 10f + 1f);
    }
}
