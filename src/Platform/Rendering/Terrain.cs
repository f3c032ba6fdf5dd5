using System.Numerics;
using AntColony.Platform.Core;

namespace AntColony.Platform.Rendering;

/// <summary>A square height field centred on its object: Resolution x Resolution samples spread over
/// Size x Size world units. Coloured by height bands, with SlopeColor on steep ground.</summary>
public sealed class TerrainLook : Component
{
    public int Resolution = 129;
    public float Size = 256f;
    /// <summary>Heights row by row (z major, x minor), Resolution * Resolution values.</summary>
    public float[] Heights = Array.Empty<float>();
    /// <summary>Colours from low to high ground; heights between bands blend.</summary>
    public (float height, Rgba color)[] Bands =
    {
        (-2f, new Rgba(92, 70, 48)), (0.5f, new Rgba(110, 118, 52)), (3f, new Rgba(86, 122, 58)), (8f, new Rgba(128, 112, 78)),
    };
    public Rgba SlopeColor = new(118, 96, 70);
    /// <summary>Slope in degrees where the slope colour starts to show, and where it is full.</summary>
    public float SlopeStart = 22f, SlopeFull = 40f;
    /// <summary>Strength of the colour noise that breaks up flat areas, 0..1.</summary>
    public float Mottle = 0.35f;
    public bool Visible = true;
    /// <summary>Bumped when heights or colours change so the window rebuilds the mesh.</summary>
    public int Version;

    protected override void OnBecameLive() => SceneLooks.Of(SceneObject.Scene).Add(this);
    protected override void OnBecameDead() => SceneLooks.Of(SceneObject.Scene).Remove(this);

    public float Cell => Size / (Resolution - 1);

    public float this[int x, int z]
    {
        get => Heights[Math.Clamp(z, 0, Resolution - 1) * Resolution + Math.Clamp(x, 0, Resolution - 1)];
        set => Heights[z * Resolution + x] = value;
    }

    /// <summary>Fills the samples from a function of the world x and z (relative to the object).</summary>
    public void Generate(Func<float, float, float> height)
    {
        if (Heights.Length != Resolution * Resolution) Heights = new float[Resolution * Resolution];
        float half = Size * 0.5f, cell = Cell;
        for (int z = 0; z < Resolution; z++)
            for (int x = 0; x < Resolution; x++)
                Heights[z * Resolution + x] = height(x * cell - half, z * cell - half);
        Version++;
    }

    /// <summary>Ground height (world y) under a world point, bilinear between samples.</summary>
    public float HeightAt(Vector3 world)
    {
        var origin = SceneObject.Position;
        float half = Size * 0.5f, cell = Cell;
        float fx = (world.X - origin.X + half) / cell, fz = (world.Z - origin.Z + half) / cell;
        int x0 = (int)MathF.Floor(fx), z0 = (int)MathF.Floor(fz);
        float tx = fx - x0, tz = fz - z0;
        float a = this[x0, z0], b = this[x0 + 1, z0], c = this[x0, z0 + 1], d = this[x0 + 1, z0 + 1];
        return origin.Y + (a + (b - a) * tx) * (1 - tz) + (c + (d - c) * tx) * tz;
    }

    /// <summary>Upward normal of the ground at a world point.</summary>
    public Vector3 NormalAt(Vector3 world)
    {
        float e = Cell;
        float hl = HeightAt(world - new Vector3(e, 0, 0)), hr = HeightAt(world + new Vector3(e, 0, 0));
        float hd = HeightAt(world - new Vector3(0, 0, e)), hu = HeightAt(world + new Vector3(0, 0, e));
        return Vector3.Normalize(new Vector3(hl - hr, 2f * e, hd - hu));
    }
}
