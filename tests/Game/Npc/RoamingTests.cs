using System.Numerics;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Navigation;
using Xunit;

namespace AntColony.Tests.Game.Npc;

public class RoamingTests
{
    static randommove Roamer(int range = 10, Vector3? at = null, bool withAgent = false)
    {
        var o = new SceneObject("roamer") { Position = at ?? Vector3.Zero };
        if (withAgent) o.Add(new NavAgent());
        return o.Add(new randommove { walkingrange = range });
    }

    [Theory]
    [InlineData(3f, "n path")]    // within 6 of the origin, the first target point
    [InlineData(20f, "reset")]    // far from it, and the agent has no path yet
    public void TheFirstLateStepChoosesATarget(float x, string line)
    {
        Engine.ResetForTests();
        NpcWorld.Ground();
        var r = Roamer(at: new Vector3(x, 0, 0), withAgent: true);
        NpcWorld.Frames(1);
        Assert.Equal(1, Log.Count(line));
        Assert.NotEqual(Vector3.Zero, r.randomDirection);
        Assert.True(r.Agent!.HasDestination);
    }

    // Own position at the origin; the target point and the reference position on the x axis.
    [Theory]
    [InlineData(6f, 100f, 0, "n path", 0)]      // exactly 6 from the target counts as arrival
    [InlineData(6.01f, 100f, 0, "reset", 0)]
    [InlineData(100f, 7f, 61, "has path", 61)]  // exactly 7 from the reference counts as no progress
    [InlineData(100f, 7.01f, 61, "reset", 0)]
    [InlineData(100f, 5f, 70, "has path", 70)]  // 70 does not restart the counter
    [InlineData(100f, 5f, 71, "reset", 0)]      // 71 does, so the progress check does not apply
    public void BranchThresholds(float target, float reference, int timer, string line, int timerAfter)
    {
        Engine.ResetForTests();
        var r = Roamer();
        NpcWorld.Frames(1);
        Log.Reset();
        r.randomDirection = new Vector3(target, 0, 0);
        r.player_last = new Vector3(reference, 0, 0);
        r.timer = timer;
        NpcWorld.Frames(1);
        Assert.Equal(1, Log.Count(line));
        Assert.Equal(timerAfter, r.timer);
    }

    [Fact]
    public void ZeroRangeAlwaysArrivesAndTheCounterRunsOnRealTimeWhilePaused()
    {
        Engine.ResetForTests();
        var r = Roamer(range: 0, at: new Vector3(40, 0, 40));
        Clock.TimeScale = 0f;
        NpcWorld.Frames(60 * 21);
        Assert.Equal(0f, Clock.Time);
        // Only the very first step, far from the initial target at the origin, finds no path.
        Assert.Equal(1, Log.Count("reset"));
        Assert.Equal(60 * 21 - 1, Log.Count("n path") + Log.Count("has path"));
        Assert.Equal(r.Position, r.randomDirection);
        Assert.InRange(r.timer, 50, 61);
    }

    [Fact]
    public void FleeingFromAPointEastSetsADestinationAsFarWest()
    {
        Engine.ResetForTests();
        NpcWorld.Ground();
        var o = new SceneObject("bot") { Position = new Vector3(1, 0, 2) };
        var agent = o.Add(new NavAgent());
        var bot = o.Add(new Bot());
        bot.Flee(new Vector3(4, 0, 2));
        Assert.Equal(new Vector3(-2, 0, 2), agent.Destination);
        bot.Seek(new Vector3(5, 0, 5));
        Assert.Equal(new Vector3(5, 0, 5), agent.Destination);
    }

    [Fact]
    public void ABotEvadesATargetOnlyWhileItMoves()
    {
        Engine.ResetForTests();
        NpcWorld.Ground();
        var target = new SceneObject("target") { Position = new Vector3(0, 0, 5) };
        var o = new SceneObject("bot");
        var agent = o.Add(new NavAgent());
        o.Add(new Bot { target = target });
        NpcWorld.Frames(3);
        Assert.False(agent.HasDestination);

        target.Position += new Vector3(0, 0, -0.05f);
        NpcWorld.Frames(1);
        Assert.True(agent.HasDestination);
        Assert.True(agent.Destination.Z < 0f, "the destination lies away from the target");
    }
}
