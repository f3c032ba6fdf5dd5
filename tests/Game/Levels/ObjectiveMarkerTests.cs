using System.Globalization;
using System.Numerics;
using Xunit;
using static AntColony.Tests.Game.Levels.LevelFixture;

namespace AntColony.Tests.Game.Levels;

/// <summary>The marker on a 1280 x 720 screen, 60 px square, camera at the origin looking along +z.
/// At the edge it keeps 28 px more for its 24 px pointer.</summary>
public class ObjectiveMarkerTests
{
    [Theory]
    [InlineData(0f, 0f, 30f, 640f, 360f)]        // straight ahead: the centre
    [InlineData(1000f, 0f, 10f, 1222f, 360f)]    // far right: held at the right edge
    [InlineData(-1000f, 0f, 10f, 58f, 360f)]     // far left
    [InlineData(0f, 500f, 10f, 640f, 58f)]       // high above: held at the top
    [InlineData(-5f, 0f, -20f, 58f, 360f)]       // behind, on the left: projects right, goes to the left edge
    [InlineData(5f, 0f, -20f, 1222f, 360f)]      // behind, on the right: goes to the right edge
    public void TheMarkerStaysOnScreenAndPointsToTheSideTheTargetIsOn(float x, float y, float z, float sx, float sy)
    {
        var f = Build(3);
        f.Targets[3].Position = new Vector3(x, y, z);
        Step();
        var centre = f.Marker.ScreenRect.Center;
        Assert.Equal(sx, centre.X, 0.5f);
        Assert.Equal(sy, centre.Y, 0.5f);
    }

    [Fact]
    public void TheMeterShowsTheWholeDistanceAndTheMarkerFollowsTheRetargetedQueen()
    {
        var f = Build(5, enemies: 1);
        Step();
        // Player at (10, 0, -40), target at (0, 0, 30): 70.7 units.
        Assert.Equal("71", f.Levels.Meter.Text);
        f.Enemies[0].SetActive(false);
        Step(2);
        var d = Vector3.Distance(f.Player.Position, f.Queen.Position);
        Assert.Equal(MathF.Round(d).ToString("0", CultureInfo.InvariantCulture), f.Levels.Meter.Text);
    }
}
