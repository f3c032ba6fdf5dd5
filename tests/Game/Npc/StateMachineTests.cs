/*
 * Drives the NPC state machine through its states: idle, pursuit, attack and patrol. Sight and
 * reach are tested on a bare Probe state without stepping frames; the transitions run on a full
 * NPC built by the Npc helper, where each frame lets the AI component advance currentState. The
 * patrol tests put a Patrol into currentState themselves and depend on GameEnvironment.Singleton,
 * the name-sorted checkpoint registry of the current scene. Checkpoints are created before the
 * first frame so that the registry holds them when the patrol picks one.
 */
using System.Numerics;
using AntColony.Game;
using AntColony.Platform.Animation;
using AntColony.Platform.Core;
using AntColony.Platform.Navigation;
using Xunit;

namespace AntColony.Tests.Game.Npc;

public class StateMachineTests
{
    /// <summary>
    /// Gives the tests a State with neither agent nor animator, since the distance and angle checks
    /// need only the two scene objects.
    /// </summary>
    sealed class Probe : State
    {
        public Probe(SceneObject npc, SceneObject player) : base(npc, null, null, player) { }
    }

    // The NPC at the origin facing +Z; the player at a distance and an angle off its forward.
    [Theory]
    [InlineData(14.99f, 0f, true, false)]
    [InlineData(15f, 0f, false, false)]
    [InlineData(10f, 49.9f, true, false)]
    [InlineData(10f, 50.1f, false, false)]
    [InlineData(3.99f, 0f, true, true)]
    [InlineData(4f, 0f, true, false)]
    [InlineData(3f, 180f, false, true)]   // close behind: not seen, but within reach
    public void SightAndReachThresholdsAreStrict(float distance, float angle, bool sees, bool reaches)
    {
        Engine.ResetForTests();
        var npc = new SceneObject("npc");
        // The offset along +Z is turned about the vertical axis, so the distance stays exact while
        // the angle varies: 3 at 180 degrees puts the player at about (0, 0, -3).
        var player = new SceneObject("player") { Position = Vector3.Transform(new Vector3(0, 0, distance), MathX.Euler(0, angle, 0)) };
        var s = new Probe(npc, player);
        Assert.Equal(sees, s.CanseePlayer());
        Assert.Equal(reaches, s.CanattackPlayer());
        Assert.False(s.CanseeEnemy());
    }

    /// <summary>
    /// The AI is added last, when the ground, the agent and the animator it works with already
    /// exist.
    /// </summary>
    static (AI ai, SceneObject player, NavAgent agent, Animator anim) Npc(Vector3 playerAt, Vector3? npcAt = null)
    {
        NpcWorld.Ground();
        var player = new SceneObject("player") { Position = playerAt };
        var npc = new SceneObject("npc") { Position = npcAt ?? Vector3.Zero };
        var agent = npc.Add(new NavAgent());
        var anim = npc.Add(new Animator());
        var ai = npc.Add(new AI { player = player });
        return (ai, player, agent, anim);
    }

    [Fact]
    public void IdleThatSeesThePlayerPursuesAndReachesAttackWhateverTheAngle()
    {
        Engine.ResetForTests();
        // At 8 units the player is inside the sight range of 15 but outside the reach of 4, so one
        // frame leads to pursuit and not to attack.
        var (ai, player, agent, anim) = Npc(new Vector3(0, 0, 8));
        NpcWorld.Frames(1);
        Assert.IsType<Persue>(ai.currentState);
        Assert.Equal(5f, agent.Speed);
        Assert.False(anim.IsTriggerSet("isIdle"));

        // Behind the NPC yet within reach: pursuit turns into an attack, and the attack holds.
        player.Position = new Vector3(0, 0, -3);
        // Pursuit may have turned the NPC, so it is set to face +Z again; only then is the player
        // at -3 truly behind it.
        ai.SceneObject.Rotation = Quaternion.Identity;
        NpcWorld.Frames(2);
        Assert.IsType<Attack>(ai.currentState);
        Assert.True(agent.IsStopped);
        Assert.True(anim.IsTriggerSet("isShooting"));
        // Ten more frames show that the attack does not end just because the player is out of
        // view.
        NpcWorld.Frames(10);
        Assert.IsType<Attack>(ai.currentState);
    }

    [Fact]
    public void LeavingAttackWhileStillInViewPursuesAgainInTheNextFrame()
    {
        Engine.ResetForTests();
        var (ai, player, agent, _) = Npc(new Vector3(0, 0, 2));
        NpcWorld.Frames(3);
        Assert.IsType<Attack>(ai.currentState);

        // 6 is beyond the reach of 4 and within the sight range of 15. The way back to pursuit
        // goes through Idle, so it takes two frames, checked one at a time.
        player.Position = new Vector3(0, 0, 6);
        ai.SceneObject.Rotation = Quaternion.Identity;
        NpcWorld.Frames(1);
        Assert.IsType<Idle>(ai.currentState);
        NpcWorld.Frames(1);
        Assert.IsType<Persue>(ai.currentState);
        Assert.False(agent.IsStopped);
    }

    [Fact]
    public void AnUnseenPlayerLeavesTheNpcIdleUntilTheDrawSendsItOnPatrol()
    {
        Engine.ResetForTests();
        // The player stands 3 behind: within reach but unseen. Idle reacts to sight alone, so it
        // stays until its random draw.
        var (ai, _, agent, anim) = Npc(new Vector3(0, 0, -3));
        int frames = 0;
        // The limit of 500 frames turns a draw that does not come into a failed assertion instead
        // of an endless loop.
        while (ai.currentState is Idle && frames < 500) { NpcWorld.Frames(1); frames++; }
        Assert.IsType<Patrol>(ai.currentState);
        Assert.Equal(2f, agent.Speed);
        Assert.False(anim.IsTriggerSet("isIdle"));
        // The speed is checked in the very frame of the switch, the walking trigger one frame
        // later, once the patrol has had a step of its own.
        NpcWorld.Frames(1);
        Assert.True(anim.IsTriggerSet("isWalking"));
    }

    static SceneObject Checkpoint(string name, Vector3 at) => new(name) { Tag = "Checkpoint", Position = at };

    [Fact]
    public void CheckpointsSortAsTextAndTheRegistryIsRebuiltForANewScene()
    {
        Engine.ResetForTests();
        Checkpoint("CP2", Vector3.Zero);
        Checkpoint("CP10", Vector3.Zero);
        Checkpoint("CP1", Vector3.Zero);
        var names = GameEnvironment.Singleton.Checkpoints.ConvertAll(c => c.Name);
        // Names compare character by character: in the third place '1' comes before '2', so CP10
        // precedes CP2.
        Assert.Equal(new[] { "CP1", "CP10", "CP2" }, names);
        Assert.Same(GameEnvironment.Singleton, GameEnvironment.Singleton);

        // The new scene has a single checkpoint, so a registry kept from before would show up as
        // three entries, none of them live.
        Scenes.Register(5, "other", _ => Checkpoint("Only", Vector3.Zero));
        Scenes.LoadNow(5);
        var after = GameEnvironment.Singleton.Checkpoints;
        Assert.Single(after);
        Assert.True(after[0].IsLive());
    }

    [Theory]
    [InlineData(new[] { "A", "B", "C" }, 6f, "B")]        // nearest first
    [InlineData(new[] { "B", "A" }, 0f, "A")]             // equally near: earlier in name order
    [InlineData(new[] { "Solo" }, 6f, "Solo")]
    public void PatrolHeadsForTheNearestCheckpointFirst(string[] names, float spacing, string expected)
    {
        Engine.ResetForTests();
        // Checkpoints on a line; with spacing 0 they stand mirrored at x = -4 and x = 4.
        for (int i = 0; i < names.Length; i++)
        {
            // With spacing 6 the x positions are -6, 0 and 6, so B at 0 is nearest to the NPC at
            // the origin. With spacing 0 the first name stands at 4 and the second at -4: B is
            // created first, yet A must win the tie.
            var at = spacing > 0f ? new Vector3(-4f + (i - 1) * spacing + 4f, 0, 10) : new Vector3(i == 0 ? 4 : -4, 0, 10);
            Checkpoint(names[i], at);
        }
        var (ai, _, agent, _) = Npc(new Vector3(0, 0, -30));
        var patrol = new Patrol(ai.SceneObject, agent, null, ai.player);
        // Setting the state directly avoids waiting for Idle's random draw. The player at 30 units
        // is out of sight, so nothing interrupts the patrol.
        ai.currentState = patrol;
        NpcWorld.Frames(1);
        // currentIndex counts in the sorted registry and not in creation order, so the expected
        // index is looked up there.
        int expectedIndex = GameEnvironment.Singleton.Checkpoints.FindIndex(c => c.Name == expected);
        Assert.Equal(expectedIndex, patrol.currentIndex);
        Assert.True(agent.HasDestination);
        Assert.Equal(GameEnvironment.Singleton.Checkpoints[expectedIndex].Position.X, agent.Destination.X, 3);
    }

    [Fact]
    public void WithOneCheckpointThePatrolKeepsSendingTheNpcToIt()
    {
        Engine.ResetForTests();
        var cp = Checkpoint("Solo", new Vector3(0, 0, 3));
        var (ai, _, agent, _) = Npc(new Vector3(0, 0, -30));
        var patrol = new Patrol(ai.SceneObject, agent, null, ai.player);
        ai.currentState = patrol;
        // 120 frames are two seconds; at the patrol speed of 2 that allows up to 4 units for the 3
        // to the checkpoint. The rest of the time the patrol has to cope with its next checkpoint
        // being the same one.
        NpcWorld.Frames(120);
        Assert.Same(patrol, ai.currentState);
        Assert.Equal(0, patrol.currentIndex);
        Assert.True(Vector3.Distance(ai.SceneObject.Position, cp.Position) < 1.5f);
    }
}
