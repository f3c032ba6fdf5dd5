/*
 * Checks three kinds of colony ant in a small scene: one that keeps the player company, one that
 * carries out a move order and one whose animation follows the keyboard. Each test clears the
 * engine state first, builds its ant through a template, then steps frames and reads positions,
 * animator flags or log counts. Key state is fed in before a frame is run, because the ants read
 * it while the frame steps. No time passes between calls, so every wait is a number of frames or
 * seconds the test asks for.
 */
using System.Numerics;
using AntColony.Game;
using AntColony.Platform.Animation;
using AntColony.Platform.Core;
using AntColony.Platform.Input;
using AntColony.Platform.Locomotion;
using AntColony.Platform.Navigation;
using Xunit;

namespace AntColony.Tests.Game.Wildlife;

public class ColonyAntTests
{
    // ---------------- clan: the company-keeping ant ----------------

    static (clan ant, SceneObject player) Clan(float distance)
    {
        // The player is turned 90 degrees to face +x while the ant starts along -z, so following
        // and turning show up on different axes. The player's LeggedBody is switched off to keep
        // it standing where it was put.
        WildWorld.Ground();
        var player = new SceneObject("player") { Position = new Vector3(0, 0, 0), Rotation = MathX.Euler(0, 90, 0) };
        var playerBody = player.Add(new LeggedBody());
        playerBody.Enabled = false;
        var ant = WildlifeTemplates.ColonyFollower(new Vector3(0, 0, -distance), player, playerBody);
        return (ant, player);
    }

    [Theory]
    [InlineData(3f, true)]
    [InlineData(2.99f, false)]
    public void FollowsFromThreeUnitsAndOnlyTurnsWhenNearer(float distance, bool follows)
    {
        Engine.ResetForTests();
        var (ant, _) = Clan(distance);
        // Can_follow is worked out during a frame, so one has to run before it is read. At exactly
        // 3 the ant follows; at 2.99 it does not.
        Engine.Frame(0.02f);    // settles; the distance is measured at the frame step
        Assert.Equal(follows, ant.Can_follow);
        var before = ant.SceneObject.Position;
        var yawBefore = ant.SceneObject.EulerAngles.Y;
        for (int i = 0; i < 5; i++) Engine.Frame(0.02f);
        // Height is left out, so that settling on the ground cannot pass for following.
        float moved = Vector3.Distance(new Vector3(before.X, 0, before.Z), new Vector3(ant.SceneObject.Position.X, 0, ant.SceneObject.Position.Z));
        Assert.Equal(follows, moved > 0.05f);
        Assert.NotEqual(yawBefore, ant.SceneObject.EulerAngles.Y);   // turns toward the player's facing either way
    }

    [Theory]
    [InlineData(-4f, true)]   // behind the player: it walks the player's way
    [InlineData(4f, false)]   // ahead of a player who stands: it waits instead of walking off
    public void AnAntAheadOfAStandingPlayerWaitsForIt(float ahead, bool walksOn)
    {
        Engine.ResetForTests();
        var (ant, player) = Clan(0f);
        // This replaces the position given by Clan(0f). The ant stands one unit beside the
        // player's line, either 4 behind or 4 ahead along +x.
        ant.SceneObject.Position = new Vector3(ahead, 0, 1);   // the player faces +x
        Engine.Frame(0.02f);
        float before = Vector3.Distance(ant.SceneObject.Position, player.Position);
        float x = ant.SceneObject.Position.X;
        for (int i = 0; i < 50; i++) Engine.Frame(0.02f);
        // Fifty frames of 0.02 make one second, in which an ant that walks on must gain more than
        // half a unit along +x. The waiting ant may still shift, but not end more than 0.05
        // farther from the player.
        Assert.Equal(walksOn, ant.SceneObject.Position.X - x > 0.5f);
        if (!walksOn) Assert.True(Vector3.Distance(ant.SceneObject.Position, player.Position) <= before + 0.05f);
    }

    [Fact]
    public void APlayerFacingAlongTheAntsUpAxisGivesNoHeading()
    {
        Engine.ResetForTests();
        var (ant, player) = Clan(5f);
        player.Rotation = MathX.Euler(-90, 0, 0);   // facing straight up
        Engine.Frame(0.02f);
        // A forward direction parallel to the ant's up axis leaves nothing on the ground plane to
        // walk along, so the heading must be exactly zero.
        Assert.Equal(Vector3.Zero, ant.Heading());
    }

    // ---------------- player_member: the move order ----------------

    [Theory]
    [InlineData(1, 5f, false, 0)]       // at 5 the order ends at once, the agent is not sent
    [InlineData(1, 5.01f, true, 1)]
    [InlineData(2, 20f, false, 2)]      // any value but 1 is no order
    public void TheOrderRunsUntilTheSelectedAntIsWithinFive(int order, float distance, bool sent, int orderAfter)
    {
        Engine.ResetForTests();
        WildWorld.Ground();
        var point = new SceneObject("point") { Position = new Vector3(0, 0, distance) };
        var selected = new SceneObject("selected");
        // The distance that counts runs from the selected object, at the origin, to the point. The
        // ordered ant itself stands at x = 10, so with the point at 5 it is about 11.2 away, and
        // the order still ends.
        var m = WildlifeTemplates.OrderedAnt(new Vector3(10, 0, 0), point);
        m.this_player(selected);
        m.attack_controll = order;
        Engine.Frame(WildWorld.Dt);
        Assert.Equal(sent, m.agent!.HasDestination);
        Assert.Equal(sent ? 1 : 0, Log.Count("going"));
        Assert.Equal(orderAfter, m.attack_controll);
        // The selection lives as long as the order value: it is dropped when the value falls to 0
        // and kept at 1 or 2, even though 2 sends nobody.
        Assert.Equal(orderAfter == 0 ? null : selected, m.this_selected_player);
    }

    // ---------------- Ant: keyboard-driven animation ----------------

    static (Ant ant, Animator anim) AnimatedAnt()
    {
        var ant = WildlifeTemplates.AnimatedAnt(Vector3.Zero);
        return (ant, ant.Get<Animator>()!);
    }

    /// <summary>
    /// The key goes up only after the last frame, so the ant first sees the release on the next
    /// frame the caller runs.
    /// </summary>
    static void Press(KeyCode key, int frames = 1)
    {
        Input.FeedKey(key, true);
        WildWorld.Frames(frames);
        Input.FeedKey(key, false);
    }

    [Fact]
    public void ATurnHeldForOneFrameFallsBackToIdleHalfASecondLater()
    {
        Engine.ResetForTests();
        var (_, anim) = AnimatedAnt();
        Input.FeedKey(KeyCode.W, true);
        WildWorld.Frames(1);
        Input.FeedKey(KeyCode.W, false);
        // W is already up here, and pressing A must clear walk as well as set turnleft.
        Press(KeyCode.A);
        Assert.True(anim.GetBool("turnleft"));
        Assert.False(anim.GetBool("walk"));
        // The two waits add up to 0.45 and then 0.55 seconds, one on each side of the half-second
        // fallback.
        WildWorld.Seconds(0.45f);
        Assert.True(anim.GetBool("turnleft"));
        WildWorld.Seconds(0.1f);
        Assert.False(anim.GetBool("turnleft"));
        Assert.True(anim.GetBool("idle"));
    }

    [Fact]
    public void WAndSTogetherEndWalkingBecauseWIsAppliedSecond()
    {
        Engine.ResetForTests();
        var (_, anim) = AnimatedAnt();
        // Both keys are down in the same frame, so the order in which they are fed does not
        // matter; the ant's own order of handling them decides.
        Input.FeedKey(KeyCode.S, true);
        Input.FeedKey(KeyCode.W, true);
        WildWorld.Frames(1);
        Assert.True(anim.GetBool("walk"));
        Assert.False(anim.GetBool("idle"));
    }

    [Fact]
    public void DyingStaysAndRunningIsNotRestoredAfterAnAttack()
    {
        Engine.ResetForTests();
        var (_, anim) = AnimatedAnt();
        Press(KeyCode.R);
        // Attacking clears run, and the fallback after 0.55 seconds sets idle alone, so a running
        // ant does not resume its run.
        Press(KeyCode.F);
        Assert.True(anim.GetBool("attack"));
        Assert.False(anim.GetBool("run"));
        WildWorld.Seconds(0.55f);
        Assert.True(anim.GetBool("idle"));
        Assert.False(anim.GetBool("attack"));
        Assert.False(anim.GetBool("run"));

        Press(KeyCode.Keypad0);
        // Keypad0 sets die; the walk key, G and a full second for any fallback must all leave it
        // set.
        Press(KeyCode.W);
        Press(KeyCode.G);
        WildWorld.Seconds(1f);
        Assert.True(anim.GetBool("die"));
    }

    [Fact]
    public void NumberKeysSwitchTheModelsColour()
    {
        Engine.ResetForTests();
        var (ant, _) = AnimatedAnt();
        Press(KeyCode.Alpha2);
        var head = ant.SceneObject.FindChild("head")!.Get<AntColony.Platform.Rendering.Look>()!;
        // Colours are compared with the ant's own materials array, where Alpha1 selects index 0
        // and Alpha2 index 1.
        Assert.Equal(ant.materials[1], head.Color);
        Press(KeyCode.Alpha1);
        Assert.Equal(ant.materials[0], head.Color);
    }
}
