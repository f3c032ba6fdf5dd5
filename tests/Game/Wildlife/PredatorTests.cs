/*
 * Checks the predator, whose EnemyAI picks roaming, running or biting from the player's distance
 * and switches the clip player, the navigation agent, the randommove component and the sound to
 * suit. The first class uses a predator of normal size on level ground and moves the player
 * between frames to cross each distance limit. The second uses a larger one and a player standing
 * lower, and runs for seconds to see bites land and the way home taken. A marker object, held in
 * the AI's Cube, stands for home, and some tests move it instead of leading the animal away.
 */
using System.Numerics;
using AntColony.Game;
using AntColony.Platform.Animation;
using AntColony.Platform.Audio;
using AntColony.Platform.Core;
using AntColony.Platform.Navigation;
using AntColony.Platform.Storage;
using Xunit;

namespace AntColony.Tests.Game.Wildlife;

public class PredatorTests
{
    sealed record Scene(SceneObject Predator, EnemyAI Ai, ClipPlayer Clips, NavAgent Agent, randommove Roam,
        AudioSource Sound, CreatureTemplates.PlayerRig Player);

    /// <summary>The predator at the origin facing +Z, the player straight ahead at the distance.</summary>
    static Scene Make(float playerDistance)
    {
        SceneObject ground, predator;
        CreatureTemplates.PlayerRig rig;
        using (Engine.Scene.BeginBuild())
        {
            // The ground has to exist first because the predator is given it as its terrain.
            ground = WildWorld.Ground();
            rig = WildWorld.Player(new Vector3(0, 0, playerDistance));
            predator = WildlifeTemplates.Predator(Vector3.Zero, terrain: ground);
        }
        return new Scene(predator, predator.Get<EnemyAI>()!, predator.Get<ClipPlayer>()!, predator.Get<NavAgent>()!,
            predator.Get<randommove>()!, predator.Get<AudioSource>()!, rig);
    }

    /// <summary>
    /// The offset is taken from where the predator is now, not from the origin, so the distance
    /// holds even after it has roamed.
    /// </summary>
    static void PlacePlayer(Scene s, float distance) =>
        s.Player.Root.Position = s.Predator.Position + new Vector3(0, 0, distance);

    [Fact]
    public void CreationSetsUpClipsSilenceTheHomeMarkerAndTheHealthBar()
    {
        Engine.ResetForTests();
        // The volume is read once when the animal starts, so the setting must be stored before
        // Make.
        Progress.SetFloat("music", 0.4f);
        var s = Make(40f);
        WildWorld.Frames(1);
        Assert.True(s.Sound.Mute);
        Assert.Equal(0.4f, s.Sound.Volume);
        Assert.True(s.Predator.Get<floatinghealth>()!.Enabled);
        Assert.Equal((111, WrapMode.Once), (s.Clips[WildlifeTemplates.BiteClip]!.Layer, s.Clips[WildlifeTemplates.BiteClip]!.Wrap));
        Assert.Equal(114, s.Clips[WildlifeTemplates.IdleClip]!.Layer);
        // The marker is left where the predator was created, with its collider off so that it
        // blocks nothing.
        Assert.Equal(Vector3.Zero, s.Ai.Cube!.Position);
        Assert.False(s.Ai.Cube.Get<AntColony.Platform.Physics.Collider>()!.Enabled);

        // The volume is read once: a later change of the setting does not reach a living animal.
        Progress.SetFloat("music", 0.9f);
        WildWorld.Frames(5);
        Assert.Equal(0.4f, s.Sound.Volume);
    }

    // First a frame with the player far (roaming at a walk), then one at the distance under test.
    [Theory]
    [InlineData(10f, WildlifeTemplates.RunClip, true)]
    [InlineData(3f, WildlifeTemplates.BiteClip, false)]
    [InlineData(4f, WildlifeTemplates.WalkClip, true)]    // exactly 4: keeps what it was doing
    [InlineData(1.2f, WildlifeTemplates.WalkClip, true)]  // too close: likewise
    [InlineData(16f, WildlifeTemplates.WalkClip, true)]   // exactly 16 counts as far
    public void WhatItDoesDependsOnThePlayersDistance(float distance, string clip, bool moving)
    {
        Engine.ResetForTests();
        var s = Make(40f);
        // Nothing moves either creature, so the distance is exactly the one placed.
        s.Agent.UpdatePosition = false;
        s.Player.Body.Enabled = false;
        // These frames with the player 40 away start the walk. Distances of 4, 1.2 and 16 are then
        // expected to leave it playing.
        WildWorld.Frames(2);
        Assert.True(s.Clips.IsPlaying(WildlifeTemplates.WalkClip));
        PlacePlayer(s, distance);
        WildWorld.Frames(1);
        Assert.True(s.Clips.IsPlaying(clip), $"{clip} plays");
        // Only biting switches off both the agent and the roaming; running keeps them on.
        Assert.Equal(moving, s.Agent.Enabled);
        Assert.Equal(moving, s.Roam.Enabled);
        // The speed rises to 2.5 only for the run at 10. The bite at 3 leaves the walking speed of
        // 1.6 in place, since the agent is off.
        Assert.Equal(distance == 10f ? 2.5f : 1.6f, s.Agent.Speed);
    }

    [Fact]
    public void ABiteTakesThreeOncePerBiteClipLength()
    {
        Engine.ResetForTests();
        var s = Make(3f);
        WildWorld.Frames(1);
        var player = s.Player.Control;
        // The first bite lands in the first frame and takes 200 to 197. The second comes between
        // 0.75 and 0.85 seconds later, once the bite clip has run its length.
        Assert.Equal(197f, player.Health);
        Assert.False(s.Sound.Mute);
        WildWorld.Seconds(0.75f);
        Assert.Equal(197f, player.Health);
        WildWorld.Seconds(0.1f);
        Assert.Equal(194f, player.Health);
        Assert.Equal(1, s.Ai.Player_attack_controll);
    }

    [Fact]
    public void AttackingMakesItAudibleEvenWithoutABiteAndItQuietensOnceThePlayerIsFar()
    {
        Engine.ResetForTests();
        var s = Make(3f);
        // Without a firepoint no bite can land, so health stays at 200, yet the attack alone must
        // turn the sound on.
        s.Ai.firepoint = null;
        WildWorld.Frames(1);
        Assert.False(s.Sound.Mute);
        Assert.Equal(200f, s.Player.Control.Health);
        // Coming back to running distance does not mute it again; only a player as far as 30 does.
        PlacePlayer(s, 10f);
        WildWorld.Frames(1);
        Assert.False(s.Sound.Mute);
        PlacePlayer(s, 30f);
        WildWorld.Frames(1);
        Assert.True(s.Sound.Mute);
    }

    [Fact]
    public void WithTheDistanceCheckOffTheStoredDistanceDecides()
    {
        Engine.ResetForTests();
        var s = Make(60f);
        // With check off the AI must not measure. The stored 10 survives and makes it run, though
        // the player is really 60 away.
        s.Ai.check = false;
        s.Ai.Playerdistance = 10f;
        WildWorld.Frames(3);
        Assert.Equal(10f, s.Ai.Playerdistance);
        Assert.True(s.Clips.IsPlaying(WildlifeTemplates.RunClip));
    }

    [Fact]
    public void StrayedFarFromHomeItTurnsAtOnceToFaceTheMarkerPitchIncluded()
    {
        Engine.ResetForTests();
        var s = Make(100f);
        WildWorld.Frames(1);
        // From (0, 0, 35) to a marker at (0, 10, 0) the direction has an upward part of about
        // 0.27, so a turn in yaw alone would fail the check on Forward.Y.
        s.Ai.Cube!.Position = new Vector3(0, 10, 0);
        s.Predator.Position = new Vector3(0, 0, 35);
        WildWorld.Frames(2);
        Assert.False(s.Roam.Enabled);
        var toHome = Vector3.Normalize(s.Ai.Cube.Position - s.Predator.Position);
        Assert.True(MathX.Angle(s.Predator.Forward, toHome) < 0.5f);
        Assert.True(s.Predator.Forward.Y > 0.2f);
    }

    [Fact]
    public void AVanishedHomeMarkerIsMadeAgainWhereTheAnimalStands()
    {
        Engine.ResetForTests();
        var s = Make(100f);
        WildWorld.Frames(1);
        var old = s.Ai.Cube!;
        // The AI must notice that its marker is gone and make another within one frame, at its
        // present position.
        old.Destroy();
        WildWorld.Frames(1);
        Assert.NotSame(old, s.Ai.Cube);
        Assert.True(s.Ai.Cube.IsLive());
        Assert.True(Vector3.Distance(s.Ai.Cube!.Position, s.Predator.Position) < 0.5f);
    }
}

public class PredatorFaultTests
{
    /// <summary>A grown predator (as the levels place it) at the origin and the player at a bearing,
    /// three units off and a little lower (down a slope): its mouth stands well above the player's back.</summary>
    static (EnemyAI ai, CreatureTemplates.PlayerRig player) Make(float bearingDegrees, float distance = 3f, float lower = 0.4f)
    {
        // Make resets the engine itself, so the tests of this class must not set anything up
        // before calling it.
        Engine.ResetForTests();
        SceneObject ground, predator;
        CreatureTemplates.PlayerRig rig;
        float a = bearingDegrees * MathX.Deg2Rad;
        using (Engine.Scene.BeginBuild())
        {
            ground = WildWorld.Ground();
            // The bearing is measured from +Z towards +X: 90 degrees at distance 3 and 0.4 lower
            // gives (3, -0.4, 0).
            rig = WildWorld.Player(new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * distance - new Vector3(0f, lower, 0f));
            predator = WildlifeTemplates.Predator(Vector3.Zero, terrain: ground, scale: 1.5f);
        }
        return (predator.Get<EnemyAI>()!, rig);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(45f)]
    [InlineData(90f)]
    [InlineData(135f)]
    [InlineData(180f)]
    [InlineData(225f)]
    [InlineData(270f)]
    [InlineData(315f)]
    public void ItBitesAPlayerStandingLowerFromAnySide(float bearing)
    {
        var (_, player) = Make(bearing);
        // The player stands still where it was put.
        player.Body.Enabled = false;
        // Ten seconds leave the predator time to turn, since it starts facing +Z and the player
        // may be behind it.
        WildWorld.Seconds(10f);
        Assert.True(player.Control.Health < 200f, $"bitten from {bearing} degrees");
    }

    [Fact]
    public void HavingBittenThePlayerFarFromHomeItGoesHomeOnceThePlayerIsGone()
    {
        var (ai, player) = Make(0f);
        player.Body.Enabled = false;
        WildWorld.Frames(2);
        // Led far from home, it bites; then the player runs out of sight.
        ai.Cube!.Position = new Vector3(0f, 0f, -40f);
        WildWorld.Seconds(2f);
        Assert.True(player.Control.Health < 200f);
        // At 70 the player is out of reach, so having bitten must not keep the animal from going
        // home.
        player.Root.Position = new Vector3(0f, 0f, 70f);
        float before = Vector3.Distance(ai.Position, ai.Cube.Position);
        WildWorld.Seconds(6f);
        float after = Vector3.Distance(ai.Position, ai.Cube.Position);
        // More than 8 units in 6 seconds means walking steadily homeward at over 1.3 a second, not
        // merely drifting.
        Assert.True(after < before - 8f, $"it went from {before:0.0} to {after:0.0} off home");
    }
}
