/*
 * Checks the angle, rotation and vector helpers of MathX, in degrees with +Z forward, +X right and
 * +Y up. Where several angle triples describe one rotation, the tests compare rotations or turned
 * axes instead of the three numbers.
 */
using System.Numerics;
using AntColony.Platform.Core;
using Xunit;

namespace AntColony.Tests.Core;

public class MathTests
{
    static void Near(Vector3 expected, Vector3 actual) => SceneTests.AssertNear(expected, actual, 1e-4f);

    /// <summary>
    /// The pitches stay less than 90 degrees from level (350 stands for -10), where a rotation has
    /// a single triple in this range, so the angles can be compared one by one.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(45, 135, 300)]
    [InlineData(350, 10, 359)]
    [InlineData(300, 200, 100)]
    [InlineData(89, 0, 0)]
    public void EulerAnglesRoundTripIn0To360(float x, float y, float z)
    {
        var back = MathX.ToEuler(MathX.Euler(x, y, z));
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(z, back.Z, 2);
    }

    /// <summary>
    /// At pitch 90 or 270 yaw and roll turn about the same axis, and past 90 another triple fits:
    /// (120, 10, 10) is the same rotation as (60, 190, 190). Only the rotation is therefore
    /// compared.
    /// </summary>
    [Theory]
    [InlineData(90, 30, 20)]
    [InlineData(270, 80, 0)]
    [InlineData(120, 10, 10)]
    public void AnglesOutsideTheUsualRangeGiveTheSameRotationBack(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        var back = MathX.ToEuler(q);
        Assert.True(MathX.Angle(q, MathX.Euler(back)) < 0.05f, $"{back} is not the rotation of ({x}, {y}, {z})");
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 360f));
    }

    [Fact]
    public void AxesFollowTheGameConvention()
    {
        // Positive yaw turns clockwise seen from above: forward turns to the right.
        Near(MathX.Right, Vector3.Transform(MathX.Forward, MathX.Euler(0, 90, 0)));
        // Positive pitch tips the nose down.
        Near(-MathX.Up, Vector3.Transform(MathX.Forward, MathX.Euler(90, 0, 0)));
        // Roll is applied first, then pitch, then yaw.
        var q = MathX.Euler(30, 40, 50);
        // In a System.Numerics quaternion product the right-hand factor acts first, so this reads
        // roll, pitch, yaw from right to left.
        var composed = MathX.AngleAxis(40, MathX.Up) * MathX.AngleAxis(30, MathX.Right) * MathX.AngleAxis(50, MathX.Forward);
        Assert.True(MathX.Angle(q, composed) < 0.01f);
        Assert.Equal(90f, MathX.SignedAngle(MathX.Forward, MathX.Right, MathX.Up), 3);
        Assert.Equal(-90f, MathX.SignedAngle(MathX.Forward, -MathX.Right, MathX.Up), 3);
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(3, 4, 5)]
    [InlineData(-2, -1, 0.5f)]
    [InlineData(0, 1, 0)]
    [InlineData(0, -5, 0)]
    public void LookRotationPointsForwardAlongTheDirectionWithUpKeptUp(float x, float y, float z)
    {
        var dir = new Vector3(x, y, z);
        var q = MathX.LookRotation(dir);
        Near(Vector3.Normalize(dir), Vector3.Transform(MathX.Forward, q));
        var right = Vector3.Transform(MathX.Right, q);
        // The right axis stays level, so the up axis leans toward world up.
        Assert.Equal(0f, right.Y, 4);
        // Looking straight up or down leaves the up axis level, so the two vertical rows skip this
        // check.
        if (MathF.Abs(Vector3.Normalize(dir).Y) < 0.999f) Assert.True(Vector3.Transform(MathX.Up, q).Y > 0f);
        // And back: the yaw of a level look is the compass angle clockwise from +Z.
        if (y == 0) Assert.Equal(MathX.Wrap360(MathF.Atan2(x, z) * MathX.Rad2Deg), MathX.ToEuler(q).Y, 2);
    }

    [Fact]
    public void ProjectionAndSlerpHelpers()
    {
        Near(new(3, 0, 4), MathX.ProjectOnPlane(new(3, 7, 4), MathX.Up));
        // A zero normal defines no plane, and the vector comes back unchanged.
        Near(new(3, 7, 4), MathX.ProjectOnPlane(new(3, 7, 4), Vector3.Zero));
        var half = MathX.Slerp(Quaternion.Identity, MathX.Euler(0, 90, 0), 0.5f);
        Assert.Equal(45f, MathX.ToEuler(half).Y, 2);
        // A zero direction gives the identity, not a rotation full of NaN.
        Assert.Equal(Quaternion.Identity, MathX.LookRotation(Vector3.Zero));
    }
}
