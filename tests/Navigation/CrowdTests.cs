using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Navigation;
using AntColony.Platform.Physics;
using Xunit;

namespace AntColony.Tests.Navigation;

/// <summary>The crowd fills its grid once per frame, but a body that moves (within the cells it was
/// filled in) or leaves later in the frame is met where and as it then is.</summary>
public class CrowdTests
{
    public enum Change { MovesItself, MovesWithItsParent, IsSwitchedOff }

    [Theory]
    [InlineData(Change.MovesItself)]
    [InlineData(Change.MovesWithItsParent)]
    [InlineData(Change.IsSwitchedOff)]
    public void ABodyChangedAfterTheFramesFirstQueryIsMetAsItNowIs(Change change)
    {
        Engine.ResetForTests();
        var carrier = new SceneObject("carrier") { LocalPosition = new Vector3(3, 0, 0) };
        var a = new SceneObject("a").Add(new NavAgent());
        var b = new SceneObject("b", change == Change.MovesWithItsParent ? carrier : null).Add(new NavAgent());
        var beside = new Vector3(0.3f, 0, 0);   // overlapping a, which stands at the origin
        b.SceneObject.Position = change == Change.IsSwitchedOff ? beside : new Vector3(3, 0, 0);   // out of reach
        Engine.Frame(1 / 60f);
        var crowd = Crowd.Of(Engine.Scene);

        var before = crowd.Separation(a, a.SceneObject.Position);   // the frame's first query fills the grid
        crowd.Avoid(a, a.SceneObject.Position, Vector3.Zero, a.Speed);   // a wider one, as an agent's step begins
        switch (change)
        {
            case Change.MovesItself: b.SceneObject.Position = beside; break;
            case Change.MovesWithItsParent: carrier.Position = beside; break;
            case Change.IsSwitchedOff: b.Enabled = false; break;
        }
        var after = crowd.Separation(a, a.SceneObject.Position);

        bool overlapsNow = change != Change.IsSwitchedOff;
        var push = overlapsNow ? after : before;
        Assert.Equal(Vector3.Zero, overlapsNow ? before : after);
        Assert.True(push.X < -0.1f, $"a is pushed away from b: {push}");
    }

    public enum Turn { WalksAway, HeadsForIt, StopsHeadingForIt, LeavesTheCrowd }

    /// <summary>a walks straight at b, 1.2 ahead. What a weighs of b (its velocity, whom it walks up to,
    /// whether it is in the crowd) is taken as b now has it, as a grid filled afresh would have it.</summary>
    [Theory]
    [InlineData(Turn.WalksAway, false)]
    [InlineData(Turn.HeadsForIt, false)]
    [InlineData(Turn.StopsHeadingForIt, true)]
    [InlineData(Turn.LeavesTheCrowd, false)]
    public void ANeighbourTurnedAfterTheFramesFirstQueryIsWeighedAsItNowIs(Turn turn, bool avoidedAfter)
    {
        Engine.ResetForTests();
        new SceneObject("floor") { LocalPosition = new Vector3(0, -0.5f, 0) }.Add(new BoxCollider { Size = new Vector3(80, 1, 80) });
        NavGrid.Of(Engine.Scene).Bake(new NavSettings { CellSize = 0.5f, AgentRadius = 0.5f });
        var a = new SceneObject("a").Add(new NavAgent());
        var b = new SceneObject("b") { LocalPosition = new Vector3(0, 0, 1.2f) }.Add(new NavAgent { Speed = 7f, Acceleration = 1000f });
        Engine.Frame(1 / 60f);
        if (turn == Turn.WalksAway) b.SetDestination(new Vector3(0, 0, 30));
        if (turn == Turn.StopsHeadingForIt) b.SetDestination(Vector3.Zero);
        var crowd = Crowd.Of(Engine.Scene);
        var wanted = new Vector3(0, 0, a.Speed);
        Vector3 Choice() => crowd.Avoid(a, a.SceneObject.Position, wanted, a.Speed);

        var before = Choice();   // the frame's first query fills the grid
        switch (turn)
        {
            case Turn.WalksAway: b.Advance(1 / 60f); break;
            case Turn.HeadsForIt: b.SetDestination(Vector3.Zero); break;
            case Turn.StopsHeadingForIt: b.IsStopped = true; break;
            case Turn.LeavesTheCrowd: b.UpdatePosition = false; break;
        }
        var after = Choice();
        Clock.FrameCount++;   // the grid filled again, with nothing else changed

        Assert.Equal(Choice(), after);
        Assert.Equal(!avoidedAfter, before != wanted);
        Assert.Equal(avoidedAfter, after != wanted);
    }

    [Fact]
    public void RoomMadeForManyMoreMidFrameKeepsTheCrowdAsItWas()
    {
        Engine.ResetForTests();
        // In the crowd, but not stepping apart themselves.
        var a = new SceneObject("a").Add(new NavAgent { Avoidance = false });
        var b = new SceneObject("b") { LocalPosition = new Vector3(0.3f, 0, 0) }.Add(new NavAgent { Avoidance = false });
        Engine.Frame(1 / 60f);
        var crowd = Crowd.Of(Engine.Scene);
        var before = crowd.Separation(a, a.SceneObject.Position);
        for (int i = 0; i < 200; i++) crowd.Reserve();   // parked copies made in play
        Assert.Equal(before, crowd.Separation(a, a.SceneObject.Position));
        b.SceneObject.Position = new Vector3(-0.3f, 0, 0);   // still watched once the grid is filled again
        Assert.True(crowd.Separation(a, a.SceneObject.Position).X > 0.1f);
        Engine.Frame(1 / 60f);
        Assert.Equal(-before, crowd.Separation(a, a.SceneObject.Position));
    }
}
