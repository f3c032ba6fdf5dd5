/*
 * Checks when the view shakes and which camera shows the level at its start and end. The shake
 * tests build a small world with WildWorld and read ViewShake's Trauma, which rises on a hit and
 * fades over time. The shot tests load the real level through Level and compare the LevelShots
 * camera with CameraView.Main, the view in use.
 */
using System.Numerics;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Input;
using AntColony.Platform.Rendering;
using AntColony.Platform.Storage;
using AntColony.Tests.Game.Wildlife;
using Xunit;

namespace AntColony.Tests.Game.Creatures;

/// <summary>The view's shake on heavy hits, and the level's opening and result shots.</summary>
public class ShakeAndShotsTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APredatorsBiteShakesTheViewUnlessTheSettingIsOff(bool shakeOn)
    {
        // The reset comes first, so the shake setting chosen next is the one in force when the
        // scene is built.
        Engine.ResetForTests();
        GameSettings.Current.CameraShake = shakeOn;
        CreatureTemplates.PlayerRig rig;
        using (Engine.Scene.BeginBuild())
        {
            var ground = WildWorld.Ground();
            rig = WildWorld.Player(new Vector3(0, 0, 3f));
            WildlifeTemplates.Predator(Vector3.Zero, terrain: ground);
        }
        var camera = rig.Camera.SceneObject;
        // The predator starts 3 units from the ant, and twenty frames are enough for it to bite.
        WildWorld.Frames(20);
        Assert.True(rig.Control.Health < 200f); // bitten
        Assert.Equal(shakeOn, rig.Shake.Trauma > 0f);
        Assert.Equal(shakeOn, rig.Shake.shake.Enabled);

        // Within 1.2 seconds the trauma has to reach exactly 0 and the shaking component has to
        // switch itself off again.
        WildWorld.Seconds(1.2f);
        Assert.Equal(0f, rig.Shake.Trauma); // one bite's shake dies away...
        Assert.False(rig.Shake.shake.Enabled);
        var rest = camera.Position;
        WildWorld.Frames(3);
        Assert.True(Vector3.Distance(rest, camera.Position) < 0.05f); // ...and leaves the follow camera where it eases to
    }

    /// <summary>
    /// The limit lies between 5.5 and 6.5 units from the ant at the origin. Trauma is read with no
    /// frame in between, so Near has to act at once.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(5.5f, true)]
    [InlineData(6.5f, false)]
    public void AShellLandingShakesOnlyWhenClose(float distance, bool shakes)
    {
        Engine.ResetForTests();
        CreatureTemplates.PlayerRig rig;
        using (Engine.Scene.BeginBuild())
        {
            WildWorld.Ground();
            rig = WildWorld.Player(Vector3.Zero);
        }
        WildWorld.Frames(1);
        ViewShake.Near(new Vector3(distance, 0, 0), 0.8f);
        Assert.Equal(shakes, rig.Shake.Trauma > 0f);
    }

    /// <summary>
    /// The level number is stored before the scene loads, since it decides what the opening shot
    /// shows. One frame then runs so that the shot is already in place when the parts are returned.
    /// </summary>
    static (LevelShots shots, SceneObject player, CameraView follow) Level(int lvl)
    {
        Engine.ResetForTests();
        GameScenes.RegisterAll();
        Progress.SetInt("Lvl", lvl);
        Scenes.LoadNow(GameScenes.Level);
        Engine.Frame(1f / 60f);
        return (Engine.Scene.FindComponent<LevelShots>()!, Engine.Scene.FindByName("Player")!,
            Engine.Scene.FindByName("Main Camera")!.Get<CameraView>()!);
    }

    /// <summary>
    /// True when the camera's forward direction is less than 2 degrees off the line to the target.
    /// </summary>
    static bool Faces(SceneObject camera, SceneObject target) => MathX.Angle(camera.Forward, target.Position - camera.Position) < 2f;

    // The opening shot looks at the objective (level 1: the queen), then at the player ant, and hands
    // the view to the follow camera; a key ends it at once.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheOpeningShotFramesTheObjectiveThenTheAntAndEndsOnAKey(bool skip)
    {
        var (shots, player, follow) = Level(1);
        var queen = Engine.Scene.FindByName("Queen")!;
        var shot = shots.Shot!;
        Assert.Same(shot, CameraView.Main!.SceneObject);
        Assert.True(Faces(shot, queen));

        if (skip)
        {
            Input.FeedKey(KeyCode.W, true);
            Engine.Frame(1f / 60f);
            Input.FeedKey(KeyCode.W, false);
            Assert.Null(shots.Shot);
            Assert.Same(follow, CameraView.Main);
            Assert.True(Input.GetKey(KeyCode.W) || Input.GetKeyUp(KeyCode.W)); // the key still walks
            return;
        }
        // By 2.3 seconds a second camera object has replaced the first and looks at the ant. After
        // 3.9 seconds in all the opening is over and the follow camera is back.
        StepSeconds(2.3f);
        Assert.NotSame(shot, shots.Shot);
        Assert.True(Faces(shots.Shot!, player));
        StepSeconds(1.6f);
        Assert.False(shots.OpeningRuns);
        Assert.Same(follow, CameraView.Main);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheResultScreensFrameTheAntAndTheFailedOneShakes(bool failed)
    {
        var (shots, player, _) = Level(2); // during the opening shot: the result's shot takes over
        var screen = Engine.Scene.FindComponent<Playscreen>()!;
        if (failed) screen.Failed(); else screen.Cleared();
        StepSeconds(0.1f);
        Assert.Same(shots.Shot, CameraView.Main!.SceneObject);
        Assert.False(shots.OpeningRuns);
        // Allows 10 degrees where Faces allows 2, so the ant need not be in the exact centre of a
        // result shot.
        Assert.True(MathX.Angle(shots.Shot!.Forward, player.Position - shots.Shot.Position) < 10f);
        var shake = Engine.Scene.FindComponent<ViewShake>()!;
        Assert.Equal(failed, shake.Trauma > 0f);
    }

    static void StepSeconds(float s)
    {
        // The small margin absorbs rounding in the summed clock. Without it, 0.1 seconds could
        // take a seventh frame when six fall short by a hair.
        double end = Clock.TimeD + s - 1e-6;
        while (Clock.TimeD < end) Engine.Frame(1f / 60f);
    }
}
