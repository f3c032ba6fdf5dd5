/*
 * Turns a square grid of height samples into meshes ready to draw. The constructor first works out
 * one normal and one colour for each sample, then Build cuts the grid into tiles and reads those
 * shared arrays for all levels, so neighbouring tiles and levels agree wherever they use the same
 * sample. LodFor gives the index into a tile's Lods, and Dispose unloads what the constructor
 * uploaded. Heights are read only during construction, so a changed terrain needs a new
 * TerrainMesh.
 */
using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Rendering;
using Raylib_cs;

namespace AntColony.Desktop.Render;

/// <summary>A terrain as tiles of 16 x 16 cells, each at three levels of detail (every sample, every
/// second, every fourth) chosen by distance, with skirts that hide the seams between levels. Coloured by
/// height bands, slope and a little noise.</summary>
internal sealed class TerrainMesh : IDisposable
{
    /// <summary>
    /// A multiple of the largest step, so a full tile divides evenly at each level.
    /// </summary>
    const int TileCells = 16;
    /// <summary>
    /// Samples skipped per level; the index here is also the index into Lods and the value LodFor
    /// returns.
    /// </summary>
    static readonly int[] Steps = { 1, 2, 4 };

    public sealed class Tile
    {
        public readonly Mesh[] Lods = new Mesh[3];
        public Vector3 Centre;
        public float Radius;
    }

    public readonly List<Tile> Tiles = new();
    public int Version { get; }

    /// <summary>cover, where given, tells how much grass stands over a point of the ground (0 to 1): the
    /// ground darkens under it, as little sky light reaches it there.</summary>
    public TerrainMesh(TerrainLook t, Func<float, float, float>? cover = null)
    {
        Version = t.Version;
        int n = t.Resolution;
        // Without one whole cell of heights Tiles stays empty, while Version is already set.
        if (n < 2 || t.Heights.Length < n * n) return;
        var colours = new Color[n * n];
        var normals = new Vector3[n * n];
        var origin = t.SceneObject.Position;
        float half = t.Size * 0.5f, cell = t.Cell;
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                // Slope from the neighbours on both sides, two cells apart, hence 2 * cell upward.
                // With cell 1 and a rise of 1 per cell along x this is (-2, 2, 0), a 45 degree
                // tilt. At the border it asks the indexer for samples -1 and n.
                var nrm = Vector3.Normalize(new Vector3(t[x - 1, z] - t[x + 1, z], 2f * cell, t[x, z - 1] - t[x, z + 1]));
                var p = origin + new Vector3(x * cell - half, t[x, z], z * cell - half);
                normals[z * n + x] = nrm;
                var c = ColourAt(t, p, nrm);
                // Full cover leaves 0.55 of the colour: a channel of 200 becomes 110.
                if (cover != null) c = Darker(c, 1f - CoverShade * cover(p.X, p.Z));
                colours[z * n + x] = c;
            }
        for (int tz = 0; tz < n - 1; tz += TileCells)
            for (int tx = 0; tx < n - 1; tx += TileCells)
            {
                // n samples make n - 1 cells, so the last tiles may be smaller: with n = 40 they
                // start at 0, 16 and 32, and the last is 7 wide.
                int w = Math.Min(TileCells, n - 1 - tx), h = Math.Min(TileCells, n - 1 - tz);
                var tile = new Tile();
                for (int lod = 0; lod < Steps.Length; lod++)
                {
                    var b = Build(t, tx, tz, w, h, Steps[lod], colours, normals);
                    if (lod == 0)
                    {
                        // The sphere comes from the finest level's box and serves the whole tile.
                        var (min, max) = b.Bounds();
                        tile.Centre = (min + max) * 0.5f;
                        tile.Radius = (max - min).Length() * 0.5f;
                    }
                    // Only the first uploaded mesh is kept. A full tile at the finest level has
                    // 289 surface and 256 skirt vertices.
                    tile.Lods[lod] = b.Upload()[0];
                }
                Tiles.Add(tile);
            }
    }

    /// <summary>Level of detail for a tile at this distance from the eye.</summary>
    public static int LodFor(float distance) => distance < 16f ? 0 : distance < 48f ? 1 : 2;

    static MeshBuilder Build(TerrainLook t, int tx, int tz, int w, int h, int step, Color[] colours, Vector3[] normals)
    {
        int n = t.Resolution;
        var origin = t.SceneObject.Position;
        float half = t.Size * 0.5f, cell = t.Cell;
        var b = new MeshBuilder();
        // Rounds up, and Gx and Gz clamp the last sample to the tile's edge: 7 cells at step 4
        // give 3 columns, at 0, 4 and 7.
        int cols = (w + step - 1) / step + 1, rows = (h + step - 1) / step + 1;
        int Gx(int i) => Math.Min(tx + i * step, tx + w);
        int Gz(int j) => Math.Min(tz + j * step, tz + h);
        // The object's position is baked into the vertices, so moving it later does not move the
        // mesh.
        Vector3 P(int gx, int gz, float drop = 0f) => origin + new Vector3(gx * cell - half, t[gx, gz] - drop, gz * cell - half);
        for (int j = 0; j < rows; j++)
            for (int i = 0; i < cols; i++)
            {
                int gx = Gx(i), gz = Gz(j);
                b.Vertex(P(gx, gz), normals[gz * n + gx], colours[gz * n + gx]);
            }
        for (int j = 0; j < rows - 1; j++)
            for (int i = 0; i < cols - 1; i++)
            {
                int a = j * cols + i, c = a + cols;
                // Wound counterclockwise seen from above, so the surface faces up.
                b.Tri(a, c, a + 1); b.Tri(a + 1, c, c + 1);
            }
        // Skirts: a strip hanging down from each edge, facing out, closes cracks to neighbouring tiles.
        float drop = cell * step * 0.8f + 0.3f;
        // Coarser levels hang deeper, as their edges stray further from the true heights: with
        // cell 1, 1.1 at step 1 and 3.5 at step 4.
        void Edge(int count, Func<int, (int gx, int gz)> at, bool flip)
        {
            for (int k = 0; k < count - 1; k++)
            {
                var (x0, z0) = at(k); var (x1, z1) = at(k + 1);
                var n0 = normals[z0 * n + x0]; var c0 = colours[z0 * n + x0]; var c1 = colours[z1 * n + x1];
                int a = b.Vertex(P(x0, z0), n0, c0), bb = b.Vertex(P(x1, z1), n0, c1);
                int c = b.Vertex(P(x0, z0, drop), n0, c0), d = b.Vertex(P(x1, z1, drop), n0, c1);
                // The winding depends on which way the edge is walked; a wrong flip turns the
                // strip inward, where culling hides it.
                if (flip) { b.Tri(a, c, bb); b.Tri(bb, c, d); } else { b.Tri(a, bb, c); b.Tri(bb, d, c); }
            }
        }
        Edge(cols, i => (Gx(i), Gz(0)), flip: false);
        Edge(cols, i => (Gx(i), Gz(rows - 1)), flip: true);
        Edge(rows, j => (Gx(0), Gz(j)), flip: true);
        Edge(rows, j => (Gx(cols - 1), Gz(j)), flip: false);
        return b;
    }

    static Color ColourAt(TerrainLook t, Vector3 p, Vector3 n)
    {
        float y = p.Y - t.SceneObject.Position.Y;
        var bands = t.Bands;
        Rgba c = bands.Length == 0 ? new Rgba(110, 120, 60) : bands[0].color;
        for (int i = 1; i < bands.Length; i++)
        {
            // Bands must ascend by height. For bands at 0, 2 and 6 and y = 3, the second pass
            // overwrites the first with a blend of 0.25.
            if (y <= bands[i - 1].height) break;
            float span = MathF.Max(bands[i].height - bands[i - 1].height, 1e-3f);
            c = Rgba.Lerp(bands[i - 1].color, bands[i].color, (y - bands[i - 1].height) / span);
        }
        float slope = MathF.Acos(Math.Clamp(n.Y, -1f, 1f)) * MathX.Rad2Deg;
        // 0 up to SlopeStart, 1 from SlopeFull: between 30 and 50, a slope of 40 gives 0.5.
        float s = Math.Clamp((slope - t.SlopeStart) / MathF.Max(t.SlopeFull - t.SlopeStart, 1e-3f), 0f, 1f);
        c = Rgba.Lerp(c, t.SlopeColor, s);
        // Patches of moss and leaf litter, and a fine grain.
        float big = Noise.Perlin(p.X * 0.06f + 100f, p.Z * 0.06f + 100f);
        float moss = Noise.Perlin(p.X * 0.13f + 40f, p.Z * 0.13f + 17f);
        float fine = Noise.Perlin(p.X * 0.7f, p.Z * 0.7f);
        var litter = new Rgba(156, 104, 50);
        var mossy = new Rgba(64, 104, 44);
        // Patches start where the noise passes 0.58 and fade out with slope; at 0.68, Mottle 0.5
        // and flat ground the blend is 0.24.
        c = Rgba.Lerp(c, litter, Math.Clamp((big - 0.58f) * 3f, 0f, 1f) * t.Mottle * 1.6f * (1 - s));
        c = Rgba.Lerp(c, mossy, Math.Clamp((moss - 0.6f) * 3f, 0f, 1f) * t.Mottle * 1.6f * (1 - s));
        float k = 1f + (fine - 0.5f) * 0.35f * t.Mottle;
        return new Color(Clamp(c.R * k), Clamp(c.G * k), Clamp(c.B * k), (byte)255);
    }

    /// <summary>
    /// Limits before the cast, since brightening by the grain can push a channel past 255.
    /// </summary>
    static byte Clamp(float v) => (byte)Math.Clamp(v, 0f, 255f);

    /// <summary>How much darker the ground is under a dense clump of grass.</summary>
    const float CoverShade = 0.45f;

    static Color Darker(Color c, float k) => new(Clamp(c.R * k), Clamp(c.G * k), Clamp(c.B * k), c.A);

    /// <summary>
    /// Clearing the list keeps a second call from unloading the same meshes again.
    /// </summary>
    public void Dispose()
    {
        foreach (var tile in Tiles) foreach (var m in tile.Lods) Raylib.UnloadMesh(m);
        Tiles.Clear();
    }
}
