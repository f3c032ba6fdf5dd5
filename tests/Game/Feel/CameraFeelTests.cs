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
    // The anthill's collider is the dome the ants walk round; its skirt and lumps stand out past it. With
    // the ant at its foot and the camera swung round to the hill, the camera stops short of what shows.
    [Theory]
    [InlineData(7.5f)]
    [InlineData(8.5f)]
    public void BesideTheAnthillTheCameraStaysOnTheAntsSideOfIt(float fromCentre)
    {
        using var level = new RealLevel(1);
        level.SkipOpeningShot();
        var balls = Balls(Engine.Scene.FindByName("Anthill")!);
        var ant = level.Player.SceneObject;
        var pivot = level.FollowCamera.CameraTarget!;
        foreach (float degrees in new[] { 0f, 90f, 200f, 300f })
        {
            var outward = new Vector3(MathF.Cos(degrees * MathX.Deg2Rad), 0, MathF.Sin(degrees * MathX.Deg2Rad));
            ant.Position = AntColony.Game.ForestFloor.Nest + outward * fromCentre + new Vector3(0, 0.5f, 0);
            ant.Rotation = MathX.LookRotation(outward, MathX.Up);
            level.Step(3);
            pivot.Position = ant.Position - outward * 3.4f + MathX.Up * 2f;
            pivot.Rotation = MathX.LookRotation(ant.Position - pivot.Position, MathX.Up);
            level.Step(90);

            var eye = level.Camera.Position;
            var focus = ant.Position + level.FollowCamera.FocusOffset;
            for (int i = 1; i <= 20; i++)
            {
                var p = Vector3.Lerp(focus, eye, i / 20f);
                foreach (var ball in balls)
                    Assert.False(Inside(ball, p) && !Inside(ball, focus), $"at {degrees} degrees the hill stands between the ant and the camera at {eye}");
            }
        }
    }

    /// <summary>The anthill's balls as drawn: each the unit sphere under the inverse of its pose.</summary>
    static List<Matrix4x4> Balls(SceneObject hill)
    {
        var looks = new List<Look>();
        hill.GetAllInChildren(looks);
        var list = new List<Matrix4x4>();
        foreach (var l in looks)
        {
            var part = l.Model == null || l.Part == null ? null : Models.Get(l.Model)?.FindPart(l.Part);
            if (part == null) continue;
            var o = l.SceneObject;
            foreach (var piece in part.Pieces)
            {
                if (piece.Shape != Shape.Sphere) continue;
                var m = Matrix4x4.CreateScale(piece.Size * 0.5f) * Matrix4x4.CreateFromQuaternion(MathX.Euler(piece.Euler)) * Matrix4x4.CreateTranslation(piece.Offset)
                    * Matrix4x4.CreateScale(o.Scale) * Matrix4x4.CreateFromQuaternion(o.Rotation) * Matrix4x4.CreateTranslation(o.Position);
                Matrix4x4.Invert(m, out var inverse);
                list.Add(inverse);
            }
        }
        Assert.NotEmpty(list);
        return list;
    }

    static bool Inside(Matrix4x4 ball, Vector3 p) => Vector3.Transform(p, ball).LengthSquared() < 1f;
}
