using System.Numerics;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Navigation;
using AntColony.Platform.Physics;
using AntColony.Tests.Game.Creatures;
using Xunit;

namespace AntColony.Tests.Game.Autopilot;

/// <summary>The autopilot's joystick turns a world direction into the axes the player's controller reads
/// against the camera; its route goes round what the grid marks blocked.</summary>
public sealed class ControlsAndRouteTests
{
    [Theory]
    [InlineData(0f, 0f, 1f)]      // camera looks north, go north
    [InlineData(90f, 0f, 1f)]     // camera looks east, go north: the stick goes left
    [InlineData(180f, 1f, 0f)]    // camera looks south, go east
    [InlineData(-135f, -1f, 1f)]  // camera looks south-west, go north-west
    public void TheAntWalksTheWayItIsSteeredWhereverTheCameraLooks(float cameraYaw, float x, float z)
    {
        Arena.Reset();
        var (rig, _, _) = Arena.Build(() => { Arena.Ground(); return Arena.Player(Vector3.Zero); });
        rig.CameraTarget.Rotation = MathX.Euler(20f, cameraYaw, 0f);
        var controls = new AutopilotControls(rig.Controller);
        var wanted = Vector3.Normalize(new Vector3(x, 0f, z));

        for (int i = 0; i < 120; i++)
        {
            controls.Steer(wanted, 1f, run: false);
            Arena.Step();
        }

        var moved = rig.Root.Position with { Y = 0f };
        Assert.True(moved.Length() > 2f, $"moved only {moved.Length():0.00}");
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), wanted) > 0.97f, $"went {moved}");
    }

    [Fact]
    public void ReleaseLetsGoOfTheStickAndTheHeldKeys()
    {
        Arena.Reset();
        var (rig, _, _) = Arena.Build(() => { Arena.Ground(); return Arena.Player(Vector3.Zero); });
        Arena.Step();
        var controls = new AutopilotControls(rig.Controller);
        controls.Steer(MathX.Forward, 1f, run: true);
        controls.Attack(true);
        Arena.Step();
        Assert.True(rig.Control.attack);

        controls.Release();
        Arena.Step(2);
        var stoppedAt = rig.Root.Position;
        Arena.Step(30);

        Assert.False(rig.Control.attack);
        Assert.False(AntColony.Platform.Input.Input.GetKey(AntColony.Platform.Input.KeyCode.LeftShift));
        Assert.True(Vector3.Distance(stoppedAt, rig.Root.Position) < 0.01f);
    }

    /// <summary>A 40 x 40 floor with a wall across it (x -6..6 at z = 5) and a block at (10, 10) whose
    /// cells the grid marks blocked.</summary>
    static void World()
    {
        Engine.ResetForTests();
        var floor = new SceneObject("floor") { Position = new Vector3(0, -0.5f, 0) };
        floor.Add(new BoxCollider { Size = new Vector3(40, 1, 40) });
        var wall = new SceneObject("wall") { Position = new Vector3(0, 1.5f, 5) };
        wall.Add(new BoxCollider { Size = new Vector3(12, 3, 1) });
        var block = new SceneObject("block") { Position = new Vector3(10, 1.5f, 10) };
        block.Add(new BoxCollider { Size = new Vector3(4, 3, 4) });
        NavGrid.Of(Engine.Scene).Bake(new NavSettings { CellSize = 0.5f, Size = 40f });
        Engine.Frame(1 / 60f);
    }

    [Fact]
    public void AGoalBehindAWallIsApproachedRoundItsEnd()
    {
        World();
        var way = new AutopilotRoute().Toward(Vector3.Zero, new Vector3(0, 0, 10));
        Assert.True(MathF.Abs(Vector3.Normalize(way).X) > 0.4f, $"heads {way}");
    }

    [Theory]
    [InlineData(-0.3f)]
    [InlineData(0f)]
    [InlineData(0.3f)]
    public void AroundThePathsEndTheWayGoesStraightAtAGoalTheGridCannotReach(float along)
    {
        // The grid's path to the block's centre stops at its edge; the ant goes on, not back.
        World();
        var goal = new Vector3(10, 0, 10);
        var corners = new List<Vector3>();
        Assert.True(NavGrid.Current.FindPath(new Vector3(10, 0, 2), goal, corners));
        var end = corners[^1] with { Y = 0f };
        var from = end + Vector3.Normalize(goal - end) * along;
        var way = new AutopilotRoute().Toward(from, goal);
        Assert.True(Vector3.Dot(Vector3.Normalize(way), Vector3.Normalize(goal - from)) > 0.95f, $"heads {way} from {from}");
    }

    [Fact]
    public void AnAntThatGetsNowhereStepsAside()
    {
        World();
        var route = new AutopilotRoute();
        var goal = new Vector3(-15, 0, 0);
        var first = route.Toward(Vector3.Zero, goal);
        Vector3 way = first;
        for (int i = 0; i < 100; i++) { Engine.Frame(1 / 60f); way = route.Toward(Vector3.Zero, goal); }
        Assert.True(Vector3.Dot(Vector3.Normalize(way), Vector3.Normalize(first)) < 0.5f, $"still heads {way}");

        // Standing on purpose is not being stuck.
        var resting = new AutopilotRoute();
        for (int i = 0; i < 100; i++) { Engine.Frame(1 / 60f); resting.Idle(Vector3.Zero); }
        Assert.True(Vector3.Dot(Vector3.Normalize(resting.Toward(Vector3.Zero, goal)), Vector3.Normalize(first)) > 0.99f);
    }
}
