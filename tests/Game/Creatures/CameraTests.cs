/*
 * Checks that a camera follows, faces or shakes as set, by reading its position or direction after
 * whole engine frames. Following and shaking measure from where things stood at creation, so those
 * components are added inside a build scope, after the objects have been placed.
 */
using System.Numerics;
using AntColony.Game;
using AntColony.Platform.Core;
using Xunit;

namespace AntColony.Tests.Game.Creatures;

public class CameraTests
{
    static void Step(int frames) { for (int i = 0; i < frames; i++) Engine.Frame(Arena.Frame); }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 3f, -5f)]
    public void FollowKeepsTheOffsetTheTwoHadAtTheStart(float x, float y, float z)
    {
        Arena.Reset();
        var target = new SceneObject("Target") { Position = new Vector3(4, 0, 4) };
        var cam = new SceneObject("Camera") { Position = target.Position + new Vector3(x, y, z) };
        using (Engine.Scene.BeginBuild()) cam.Add(new CameraFollow { target = target });
        Step(1);
        // With the offset (0, 3, -5) the camera must end at (-10, 5, 2); with a zero offset it
        // sits on the target itself.
        target.Position = new Vector3(-10, 2, 7);
        cam.Position = Vector3.Zero; // moved by other means: the offset does not change
        Step(1);
        Assert.Equal(new Vector3(-10 + x, 2 + y, 7 + z), cam.Position);
    }

    [Fact]
    public void LookAtFacesTheTarget()
    {
        Arena.Reset();
        var target = new SceneObject("Target") { Position = new Vector3(5, 5, 0) };
        var cam = new SceneObject("Camera");
        cam.Add(new CameraLookAt { target = target });
        Step(1);
        // The camera stands at the origin, so the target's position is also the direction to it.
        Assert.True(MathX.Angle(cam.Forward, Vector3.Normalize(target.Position)) < 0.01f);
    }

    static (SceneObject o, CameraShake shake) Shaker(float bigRadius = 3f, float smallRadius = 0.5f)
    {
        Arena.Reset();
        var o = new SceneObject("Shaken") { Position = new Vector3(1, 2, 3) };
        CameraShake shake;
        using (Engine.Scene.BeginBuild()) shake = o.Add(new CameraShake { bigRadius = bigRadius, smallRadius = smallRadius });
        return (o, shake);
    }

    [Fact]
    public void ShakeWithoutRadiiStaysAtItsCentre()
    {
        var (o, _) = Shaker(0f, 0f);
        Step(120);
        Assert.Equal(new Vector3(1, 2, 3), o.Position);
    }

    [Fact]
    public void ShakeDriftsWithinBothRadiiAlongXAndYOnly()
    {
        var (o, shake) = Shaker();
        float maxX = 0f, maxY = 0f;
        for (int i = 0; i < 1200; i++)
        {
            Step(1);
            var d = o.Position - shake.initPos;
            Assert.Equal(0f, d.Z);
            maxX = MathF.Max(maxX, MathF.Abs(d.X));
            maxY = MathF.Max(maxY, MathF.Abs(d.Y));
        }
        // The upper bound is the two radii added, 3 + 0.5. The lower one shows that 1200 frames,
        // 20 seconds, really moved it on each axis.
        Assert.InRange(maxX, 0.2f, 3.5f);
        Assert.InRange(maxY, 0.2f, 3.5f);
    }

    [Fact]
    public void ShakeHoldsStillWhileGameTimeIsPaused()
    {
        var (o, _) = Shaker();
        // Lets the shake leave its centre first, so that holding still means holding an offset.
        Step(30);
        Clock.TimeScale = 0f;
        try
        {
            Step(1);
            var held = o.Position;
            Step(30);
            Assert.Equal(held, o.Position);
        }
        finally { Clock.TimeScale = 1f; }
    }
}
