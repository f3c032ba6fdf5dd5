using System.Numerics;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Input;
using AntColony.Platform.Rendering;
using Xunit;

namespace AntColony.Tests.Game.Feel;

/// <summary>The follow camera of the real level scene: the player turns and zooms it, and it keeps the
/// player ant in sight through grass and other ants.</summary>
public sealed class CameraFeelTests
{
    public enum Gesture { MouseDragRight, MouseDragDown, RightStickRight, WheelIn, ZoomOutHeld, ZoomInHeld }

    [Theory]
    //                                  yaw   pitch  distance factor (NaN: clamped to a limit)
    [InlineData(Gesture.MouseDragRight, 30f, 0f, 1f)]        // 100 px at 0.3 degrees a pixel
    [InlineData(Gesture.MouseDragDown, 0f, 12f, 1f)]         // 40 px: the camera rises and looks down
    [InlineData(Gesture.RightStickRight, 60f, 0f, 1f)]       // half a second at 120 degrees a second
    [InlineData(Gesture.WheelIn, 0f, 0f, 0.681472f)]         // three notches of 12 percent each
    [InlineData(Gesture.ZoomOutHeld, 0f, 0f, float.NaN)]     // held long: stops at the far limit
    [InlineData(Gesture.ZoomInHeld, 0f, 0f, float.NaN)]      // held long: stops at the near limit
    public void TurnsAndZoomsAsThePlayerAsks(Gesture gesture, float yaw, float pitch, float factor)
    {
        using var level = new RealLevel(0);
        level.StepSeconds(0.5f);
        var cam = level.FollowCamera;
        var pivot = cam.CameraTarget!;
        var ant = level.Player.SceneObject;
        var before = pivot.Position - ant.Position;

        switch (gesture)
        {
            case Gesture.MouseDragRight: Input.FeedLookDelta(new Vector2(100, 0)); level.Step(); break;
            case Gesture.MouseDragDown: Input.FeedLookDelta(new Vector2(0, 40)); level.Step(); break;
            case Gesture.RightStickRight: Hold("Look X", 1f, 0.5f); break;
            case Gesture.WheelIn: Input.FeedZoomDelta(3f); level.Step(); break;
            case Gesture.ZoomOutHeld: Hold("Zoom", -1f, 5f); break;
            case Gesture.ZoomInHeld: Hold("Zoom", 1f, 5f); break;
        }
        var after = pivot.Position - ant.Position;

        Assert.Equal(yaw, MathX.SignedAngle(Flat(before), Flat(after), MathX.Up), 0);
        Assert.Equal(pitch, Elevation(after) - Elevation(before), 0);
        float expected = gesture switch
        {
            Gesture.ZoomOutHeld => cam.MaxDistance,
            Gesture.ZoomInHeld => cam.MinDistance,
            _ => before.Length() * factor,
        };
        Assert.Equal(expected, after.Length(), 1);

        // The camera itself follows its pivot there.
        level.StepSeconds(2f);
        Assert.True(Vector3.Distance(cam.Position, pivot.Position) < 0.05f, $"camera {cam.Position} pivot {pivot.Position}");

        void Hold(string axis, float value, float seconds)
        {
            Input.FeedAxis(axis, value);
            level.Step((int)MathF.Round(seconds / RealLevel.Frame));
            Input.FeedAxis(axis, 0f);
        }
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
    static float Elevation(Vector3 v) => MathF.Atan2(v.Y, Flat(v).Length()) * MathX.Rad2Deg;

    public enum Occluder { GrassTuft, Ant }

    [Theory]
    [InlineData(Occluder.GrassTuft)]
    [InlineData(Occluder.Ant)]
    public void KeepsThePlayerInSightThroughWhatStandsBetween(Occluder what)
    {
        using var level = new RealLevel(0);
        level.StepSeconds(1f);
        var cam = level.Camera;
        var ant = level.Player.SceneObject;
        var focus = ant.Position + level.FollowCamera.FocusOffset;
        var eye = cam.Position;
        SceneObject blocker;
        using (Engine.Scene.BeginBuild())
        {
            if (what == Occluder.GrassTuft)
            {
                var at = Vector3.Lerp(focus, eye, 0.5f);
                // A clump as the level grows them: tall tufts side by side across the line of sight.
                blocker = new SceneObject("test grass") { Position = new Vector3(at.X, ant.Position.Y, at.Z) };
                var across = Vector3.Normalize(Vector3.Cross(MathX.Up, Flat(eye - focus)));
                for (int i = -1; i <= 1; i++)
                {
                    var tuft = new SceneObject("tuft", blocker) { Position = blocker.Position + across * (0.5f * i), LocalScale = new Vector3(4.5f) };
                    Models.Attach(tuft, Models.GrassTuft, new Rgba(88, 146, 58), castShadow: false);
                }
            }
            else
            {
                var at = focus + Vector3.Normalize(Flat(eye - focus)) * 1.5f;
                blocker = CreatureTemplates.Queen(new Vector3(at.X, ant.Position.Y, at.Z), yaw: 90f);
            }
        }
        level.Step(30);

        var seen = Sight.Of(ant, blocker, cam);
        var bare = Sight.Of(ant, blocker, cam, seeThrough: false);
        Assert.True(bare.Fraction < 0.6f, $"the {what} should stand in the way: {bare.Fraction:0.00} seen without looking through");
        Assert.True(seen.Fraction > 0.8f, $"only {seen.Fraction:0.00} of the player seen through the {what}");
        Assert.True(seen.ScreenArea > 0.004f * Screen.Width * Screen.Height, $"the player covers {seen.ScreenArea} px");
        // The player itself is never looked through.
        Assert.Equal(1f, Sight.LeastOpacityOn(ant, cam.SeeThrough));
    }
}
