/*
 * Checks that the camera eases toward a pivot carried by the ant and is held short of scenery on
 * the line between them. Rig resets the engine and builds the scene, so it has to come before
 * anything else a test adds. The first frame puts the camera on its target's pose, and later
 * frames close a share of the remaining gap.
 */
using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Locomotion;
using AntColony.Platform.Physics;
using Xunit;

namespace AntColony.Tests.Locomotion;

public class FollowCameraTests
{
    // An ant under a level group, its camera pivot 1.7 up and 3.4 behind: 3.80 from the ant.
    static (SceneObject group, SceneObject ant, SceneObject target, SmoothFollowCamera camera) Rig()
    {
        Engine.ResetForTests();
        var group = new SceneObject("Level");
        var ant = new SceneObject("ant", group);
        ant.Add(new RigidBody { IsKinematic = true, UseGravity = false });
        // The line to the pivot starts at the ant's origin and passes through this box, so the
        // camera has to ignore the followed ant's own collider.
        ant.Add(new BoxCollider { Center = new Vector3(0, 0.24f, 0), Size = new Vector3(0.4f, 0.34f, 1f) });
        var target = new SceneObject("Camera target", ant) { LocalPosition = new Vector3(0, 1.7f, -3.4f), LocalEulerAngles = new Vector3(20, 0, 0) };
        var camera = new SceneObject("Main Camera").Add(new SmoothFollowCamera { CameraTarget = target, Focus = ant });
        return (group, ant, target, camera);
    }

    static void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.Frame(0.02f);
    }

    [Fact]
    public void EasesTowardItsTargetsPose()
    {
        var (_, ant, target, camera) = Rig();
        Frames(1);
        Assert.Equal(target.Position, camera.Position);
        Assert.Equal(target.Forward, camera.TargetForward);
        Assert.Equal(target.Right, camera.TargetRight);

        ant.Position = new Vector3(1, 0, 0);
        ant.Rotation = MathX.Euler(0, 90, 0);
        Frames(1);
        // The share closed in one frame is 1 - exp(-0.12), about 0.113. After 150 more frames, 3
        // s, the gap left is negligible.
        var share = 1f - MathF.Exp(-6f * 0.02f);
        var start = new Vector3(0, 1.7f, -3.4f);
        Assert.Equal(0f, Vector3.Distance(Vector3.Lerp(start, target.Position, share), camera.Position), 3);
        Frames(150);
        Assert.Equal(0f, Vector3.Distance(target.Position, camera.Position), 3);
        Assert.True(MathX.Angle(target.Rotation, camera.SceneObject.Rotation) < 0.1f);
    }

    [Theory]
    [InlineData("rock", true)]            // scenery in the same level group stops the camera short
    [InlineData("ant", false)]            // another creature does not
    [InlineData("trigger", false)]
    [InlineData("rock behind trigger", true)]
    public void StopsShortOfSceneryBetweenTheAntAndItsPivot(string between, bool stops)
    {
        var (group, _, _, camera) = Rig();
        // The line from the ant to the pivot crosses z = -1.75 at 1.96 from the ant.
        if (between.StartsWith("rock", StringComparison.Ordinal))
            new SceneObject("rock", group) { LocalPosition = new Vector3(0, 1, -2) }.Add(new BoxCollider { Size = new Vector3(4, 2, 0.5f) });
        if (between == "ant")
        {
            var other = new SceneObject("other ant", group) { LocalPosition = new Vector3(0, 1, -2) };
            other.Add(new RigidBody { IsKinematic = true, UseGravity = false });
            // Same box and place as the rock; the rigid body is what marks this one as a creature.
            other.Add(new BoxCollider { Size = new Vector3(4, 2, 0.5f) });
        }
        // "rock behind trigger" matches both this test and the first one. The zone lies nearer the
        // ant, so a camera stopped by triggers would halt before reaching the rock.
        if (between.EndsWith("trigger", StringComparison.Ordinal))
            new SceneObject("zone", group) { LocalPosition = new Vector3(0, 0.5f, -1) }.Add(new BoxCollider { Size = new Vector3(4, 2, 0.5f), IsTrigger = true });
        Frames(10);
        // The rock's face at z = -1.75 is divided by the line's share along z, 3.4 / 3.80 = 0.894,
        // giving 1.96 along the line, less the margin.
        float expected = stops ? 1.75f / (3.4f / MathF.Sqrt(1.7f * 1.7f + 3.4f * 3.4f)) - camera.CollisionMargin : MathF.Sqrt(1.7f * 1.7f + 3.4f * 3.4f);
        Assert.Equal(expected, camera.Position.Length(), 2);
    }
}
