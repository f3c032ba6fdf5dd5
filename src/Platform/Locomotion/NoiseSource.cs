using System.Numerics;
using AntColony.Platform.Core;

namespace AntColony.Platform.Locomotion;

/// <summary>Smooth noise along a diagonal walk through the Perlin plane: each Next moves the sampling
/// point by speed x frame time on both axes and returns a value in about -1..1.</summary>
public sealed class NoiseSource
{
    Vector2 point;

    /// <summary>Starts at a random point: two uniform numbers in 0..1, x drawn first.</summary>
    public NoiseSource(float speed)
    {
        Speed = speed;
        float x = Rng.Value;
        float y = Rng.Value;
        point = new Vector2(x, y);
    }

    public float Speed { get; set; }
    public Vector2 Point => point;

    /// <summary>Advances by the current frame time and samples.</summary>
    public float Next() => Next(Clock.DeltaTime);

    public float Next(float dt)
    {
        point += new Vector2(1f, 1f) * (Speed * dt);
        return 2f * Noise.Perlin(point.X, point.Y) - 1f;
    }
}
