using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Navigation;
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
