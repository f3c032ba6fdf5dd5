/*
 * Checks the health bar that floats above a creature: when it is shown, how far it is filled and
 * which camera it faces. The first test builds a bare scene with one camera and sets the player's
 * distance by hand. The second uses the arena with its camera rig, because it has to switch the
 * drawing camera with Tab. Both compare the canvas's forward direction with the line from the
 * canvas to a camera.
 */
using System.Numerics;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Input;
using AntColony.Platform.Rendering;
using AntColony.Platform.UI;
using AntColony.Tests.Game.Creatures;
using Xunit;

namespace AntColony.Tests.Game.Wildlife;

public class FloatingHealthTests
{
    [Theory]
    [InlineData(7.99f, true)]
    [InlineData(8f, false)]
    public void TheDisplayShowsOnlyWithinEightOfThePlayerAndFacesTheCamera(float distance, bool shown)
    {
        Engine.ResetForTests();
        var cam = new SceneObject("camera") { Tag = Tags.MainCamera, Position = new Vector3(0, 10, -10) };
        _ = new SceneObject("player") { Tag = "Player", Position = new Vector3(distance, 0, 0) };
        var creature = new SceneObject("creature");
        var canvas = new SceneObject("Canvas", creature) { LocalPosition = new Vector3(0, 2, 0) };
        var bar = new SceneObject("bar", canvas).Add(new UiImage());
        var h = creature.Add(new floatinghealth { health = 50f, healthBar = bar });
        // maxHealth is not set here; it must come from the starting health of 50 before Hit is
        // called.
        Engine.Frame(1f / 60);
        Assert.Equal(shown, canvas.ActiveSelf);
        Assert.True(MathX.Angle(canvas.Forward, cam.Position - canvas.Position) < 0.1f);

        h.Hit(20f);
        // A hit of 20 leaves 30 of 50, a fill of 0.6, while maxHealth stays at 50.
        Assert.Equal(0.6f, bar.FillAmount, 4);
        Assert.Equal(50f, h.maxHealth);
    }

    // The bar kept facing the camera it found at creation, so in Tab's wandering mode it turned its
    // back on the camera that was drawing.
    [Fact]
    public void AfterTabTheBarFacesTheCameraThatDraws()
    {
        Arena.Reset();
        var (rig, canvas) = Arena.Build(() =>
        {
            Arena.Ground();
            var p = Arena.Player(Vector3.Zero);
            var creature = new SceneObject("creature") { Position = new Vector3(3, 0, 4) };
            var holder = new SceneObject("Canvas", creature) { LocalPosition = new Vector3(0, 1, 0) };
            creature.Add(new floatinghealth { health = 50f });
            return (p.rig, holder);
        });
        Arena.Step(20);
        // Tab is held for a single step; the steps after it give the bar time to turn to the new
        // camera.
        Input.FeedKey(KeyCode.Tab, true);
        Arena.Step();
        Input.FeedKey(KeyCode.Tab, false);
        Arena.Step(30);
        Assert.Same(rig.WanderCamera, CameraView.Main);
        Assert.True(MathX.Angle(canvas.Forward, rig.WanderCamera.Position - canvas.Position) < 0.5f);
        // The two cameras must lie in clearly different directions, or a bar still facing the old
        // one could pass the check above.
        Assert.True(MathX.Angle(canvas.Forward, rig.Camera.Position - canvas.Position) > 2f);
    }
}
