using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Rendering;
using Raylib_cs;

namespace AntColony.Desktop.Render;

/// <summary>A terrain as tiles of 64 x 64 cells (so each fits 16-bit indices and can be culled), coloured
/// by height bands, slope and a little noise.</summary>
internal sealed class TerrainMesh : IDisposable
{
    const int Tile = 64;
    public readonly List<(Mesh mesh, Vector3 centre, float radius)> Tiles = new();
    public int Version { get; }

    public TerrainMesh(TerrainLook t)
    {
        Version = t.Version;
        int n = t.Resolution;
        if (n < 2 || t.Heights.Length < n * n) return;
        var origin = t.SceneObject.Position;
        float half = t.Size * 0.5f, cell = t.Cell;
        for (int tz = 0; tz < n - 1; tz += Tile)
            for (int tx = 0; tx < n - 1; tx += Tile)
            {
                int w = Math.Min(Tile, n - 1 - tx), h = Math.Min(Tile, n - 1 - tz);
                var b = new MeshBuilder();
                for (int z = 0; z <= h; z++)
                    for (int x = 0; x <= w; x++)
                    {
                        int gx = tx + x, gz = tz + z;
                        var p = origin + new Vector3(gx * cell - half, t[gx, gz], gz * cell - half);
                        var nrm = Vector3.Normalize(new Vector3(t[gx - 1, gz] - t[gx + 1, gz], 2f * cell, t[gx, gz - 1] - t[gx, gz + 1]));
                        b.Vertex(p, nrm, ColourAt(t, p, nrm));
                    }
                for (int z = 0; z < h; z++)
                    for (int x = 0; x < w; x++)
                    {
                        int a = z * (w + 1) + x, c = a + w + 1;
                        b.Tri(a, c, a + 1); b.Tri(a + 1, c, c + 1);
                    }
                var (min, max) = b.Bounds();
                foreach (var m in b.Upload()) Tiles.Add((m, (min + max) * 0.5f, (max - min).Length() * 0.5f));
            }
    }

    static Color ColourAt(TerrainLook t, Vector3 p, Vector3 n)
    {
        float y = p.Y - t.SceneObject.Position.Y;
        var bands = t.Bands;
        Rgba c = bands.Length == 0 ? new Rgba(110, 120, 60) : bands[0].color;
        for (int i = 1; i < bands.Length; i++)
        {
            if (y <= bands[i - 1].height) break;
            float span = MathF.Max(bands[i].height - bands[i - 1].height, 1e-3f);
            c = Rgba.Lerp(bands[i - 1].color, bands[i].color, (y - bands[i - 1].height) / span);
        }
        float slope = MathF.Acos(Math.Clamp(n.Y, -1f, 1f)) * MathX.Rad2Deg;
        float s = Math.Clamp((slope - t.SlopeStart) / MathF.Max(t.SlopeFull - t.SlopeStart, 1e-3f), 0f, 1f);
        c = Rgba.Lerp(c, t.SlopeColor, s);
        // Two octaves of noise: patches of moss and leaf litter, and fine grain.
        float big = Noise.Perlin(p.X * 0.06f + 100f, p.Z * 0.06f + 100f);
        float fine = Noise.Perlin(p.X * 0.5f, p.Z * 0.5f);
        float k = 1f + (big - 0.5f) * 0.5f * t.Mottle + (fine - 0.5f) * 0.3f * t.Mottle;
        var litter = new Rgba(150, 104, 52);
        c = Rgba.Lerp(c, litter, Math.Clamp((big - 0.62f) * 3f, 0f, 1f) * t.Mottle * (1 - s));
        return new Color(Clamp(c.R * k), Clamp(c.G * k), Clamp(c.B * k), (byte)255);
    }

    static byte Clamp(float v) => (byte)Math.Clamp(v, 0f, 255f);

    public void Dispose()
    {
        foreach (var (m, _, _) in Tiles) Raylib.UnloadMesh(m);
        Tiles.Clear();
    }
}
