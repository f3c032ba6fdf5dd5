/*
 * Checks the noise that steers wandering: its start is drawn from the shared random generator, and
 * Next moves the point before sampling there. Seeding comes first in each test, since construction
 * uses up random numbers.
 */
using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Locomotion;
using Xunit;

namespace AntColony.Tests.Locomotion;

public class NoiseSourceTests
{
    [Fact]
    public void StartsAtTheNextTwoRandomNumbersInOrder()
    {
        Engine.ResetForTests(42);
        float x = Rng.Value, y = Rng.Value;
        // Seeding again replays the same two numbers for the constructor; x must be drawn before
        // y.
        Engine.ResetForTests(42);
        var noise = new NoiseSource(0.5f);
        Assert.Equal(new Vector2(x, y), noise.Point);
        Assert.Equal(0.5f, noise.Speed);
    }

    [Theory]
    [InlineData(0.5f, 0.02f)]
    [InlineData(2f, 1f / 60f)]
    [InlineData(3f, 0f)]          // paused time: the point and the value stay
    public void AdvancesAlongTheDiagonalAndSamplesPerlin(float speed, float dt)
    {
        Engine.ResetForTests(7);
        var noise = new NoiseSource(speed);
        var start = noise.Point;
        float first = noise.Next(dt);
        // The single-number Vector2 constructor fills both components, so the point moves equally
        // along x and y.
        var moved = start + new Vector2(speed * dt);
        Assert.Equal(moved, noise.Point);
        // Perlin's 0 to 1 range is stretched to -1 to 1.
        Assert.Equal(2f * Noise.Perlin(moved.X, moved.Y) - 1f, first);
        float second = noise.Next(dt);
        if (dt == 0f) Assert.Equal(first, second);
    }

    [Fact]
    public void StaysWithinOneAndChangesSmoothly()
    {
        Engine.ResetForTests(3);
        var noise = new NoiseSource(2f);
        float last = noise.Next(0.02f), low = last, high = last;
        for (int i = 0; i < 5000; i++)
        {
            float v = noise.Next(0.02f);
            Assert.InRange(v, -1f, 1f);
            // Each step moves the point 0.04 along both axes, so neighbouring samples must lie
            // close together.
            Assert.True(MathF.Abs(v - last) < 0.2f, $"jump from {last} to {v}");
            low = MathF.Min(low, v); high = MathF.Max(high, v);
            last = v;
        }
        Assert.True(high - low > 0.8f, "it does wander");
    }
}
