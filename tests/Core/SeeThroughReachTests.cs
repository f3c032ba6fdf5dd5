using System.Numerics;
using AntColony.Platform.Rendering;
using Xunit;

namespace AntColony.Tests.Core;

public class SeeThroughReachTests
{
    static readonly SeeThrough Tube = new()
    {
        From = new Vector3(0, 2, -4),
        To = Vector3.Zero,
        NearRadius = 1.1f,
        FarRadius = 0.9f,
        KeepCentre = Vector3.Zero,
        KeepRadius = 0.75f,
    };

    [Theory]
    [InlineData(0f, 1f, -2f, 0.1f, true)]   // on the line of sight
    [InlineData(1.5f, 1f, -2f, 0.5f, true)] // beside it, but the sphere's edge is inside
    [InlineData(6f, 1f, -2f, 2f, false)]    // well beside it
    [InlineData(0f, 0f, 8f, 3f, false)]     // beyond the followed creature
    [InlineData(0f, 3f, -9f, 2f, false)]    // behind the eye
    public void ASphereIsReachedOnlyWhereTheTubeRuns(float x, float y, float z, float radius, bool reached)
        => Assert.Equal(reached, Tube.Reaches(new Vector3(x, y, z), radius));

    [Fact]
    public void ATubeThatIsOffReachesNothing()
        => Assert.False((Tube with { NearRadius = 0f }).Reaches(new Vector3(0, 1, -2), 10f));

    /// <summary>What the window leaves untested must be drawn whole: no point of a sphere the tube does
    /// not reach is thinned out.</summary>
    [Fact]
    public void NoPointOfASphereItDoesNotReachIsSeenThrough()
    {
        var random = new Random(7);
        Vector3 Any(float span) => new((float)random.NextDouble() * span - span / 2, (float)random.NextDouble() * span - span / 2, (float)random.NextDouble() * span - span / 2);
        int unreached = 0;
        for (int s = 0; s < 400; s++)
        {
            var centre = Any(12f);
            float radius = 0.2f + (float)random.NextDouble() * 2f;
            if (Tube.Reaches(centre, radius)) continue;
            unreached++;
            for (int p = 0; p < 50; p++)
            {
                var offset = Any(2f);
                if (offset.Length() > 1f) continue;
                Assert.Equal(1f, Tube.Opacity(centre + offset * radius));
            }
        }
        Assert.True(unreached > 100);
    }
}
