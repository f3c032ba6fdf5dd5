using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Rendering;
using AntColony.Platform.UI;
using Xunit;

namespace AntColony.Tests.Core;

/// <summary>A creature's health bar is drawn only where the creature itself is in view: one standing
/// under the camera (its body below the screen) or behind it would wear a bar floating over the bottom
/// of the screen, with no body under it.</summary>
public class WorldCanvasLayoutTests
{
    // The follow camera's way, 2.5 up and looking 25 degrees down; or low down and tilted far up.
    [Theory]
    [InlineData(-25f, 0f, 4f, true)]       // ahead, well in view
    [InlineData(-25f, 3f, 2f, true)]       // ahead and to the side
    [InlineData(-25f, 0f, 1.2f, false)]    // under the camera: its bar on screen, its body below the bottom edge
    [InlineData(-25f, 0f, -1f, false)]     // behind the camera
    [InlineData(60f, 0f, 0.21f, false)]    // tilted up: the body just behind the lens (it projects mirrored), its bar ahead
    public void ABarShowsOnlyOverACreatureInView(float pitch, float x, float z, bool shown)
    {
        Engine.ResetForTests();
        CameraView cam;
        using (Engine.Scene.BeginBuild())
        {
            var eye = new SceneObject("Camera") { Position = new Vector3(0, pitch < 0 ? 2.5f : 0.24f, 0) };
            eye.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitch * MathX.Deg2Rad);
            cam = eye.Add(new CameraView());
            var creature = new SceneObject("Creature") { Position = new Vector3(x, 0, z) };
            Ui.WorldCanvas(creature, new Vector3(0, 0.85f, 0), new Vector2(110, 14), 0.008f);
        }
        var placed = new List<WorldCanvasLayout.Placed>();
        WorldCanvasLayout.Place(cam, Canvas.Live, placed);
        if (shown) Assert.Single(placed);
        else Assert.Empty(placed);
    }
    // The follow camera looks through what stands between it and the player: a creature there is a ghost,
    // and its bar would float over the player.
    [Theory]
    [InlineData(0f, true)]
    [InlineData(2.5f, false)]
    public void ACreatureTheCameraLooksThroughWearsNoBar(float aside, bool hidden)
    {
        Engine.ResetForTests();
        CameraView cam;
        var player = new Vector3(0, 0.3f, 4f);
        using (Engine.Scene.BeginBuild())
        {
            var eye = new SceneObject("Camera") { Position = new Vector3(0, 2.5f, 0) };
            eye.Rotation = MathX.LookRotation(player - eye.Position, MathX.Up);
            cam = eye.Add(new CameraView());
            cam.SeeThrough = new SeeThrough { From = eye.Position, To = player, NearRadius = 1.1f, FarRadius = 0.9f, KeepCentre = player, KeepRadius = 0.75f };
            // Half way from the camera to the player, in the line of sight or off to the side.
            var creature = new SceneObject("Creature") { Position = new Vector3(aside, 0.6f, 2f) };
            Ui.WorldCanvas(creature, new Vector3(0, 0.85f, 0), new Vector2(110, 14), 0.008f);
        }
        var placed = new List<WorldCanvasLayout.Placed>();
        WorldCanvasLayout.Place(cam, Canvas.Live, placed);
        Assert.Equal(hidden ? 0 : 1, placed.Count);
    }
}
