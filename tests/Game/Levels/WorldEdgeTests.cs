/*
 * Pushes the player's ant against the world's edge for thirty seconds of game time, along each
 * axis and into one corner, and records its greatest height above the ground and distance from the
 * centre. RealLevel loads the level and switches the player's controller off, so that WalkOn alone
 * steers the body.
 */
using System.Numerics;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Locomotion;
using AntColony.Platform.Physics;
using Xunit;

namespace AntColony.Tests.Game.Levels;

/// <summary>The player ant walking on into the world's edge: the invisible walls hold it on the
/// forest floor, it neither climbs them nor leaves the world.</summary>
public class WorldEdgeTests
{
    /// <summary>
    /// Repeats the push and the turn in every physics step, so the ant keeps pressing on after it
    /// meets the wall.
    /// </summary>
    sealed class WalkOn : Behaviour
    {
        public LeggedBody Body = null!;
        public Vector3 Way;
        protected internal override void OnPhysicsStep()
        {
            Body.Run(Way);
            Body.Turn(Way);
        }
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0f, -1f)]
    [InlineData(0.7f, 0.7f)]
    public void ThePlayerWalkingIntoTheEdgeStaysOnTheForestFloor(float x, float z)
    {
        RealLevel.Start(4);
        var ground = Engine.Scene.FindComponent<TerrainCollider>()!;
        var body = RealLevel.PlayerBody();
        var way = Vector3.Normalize(new Vector3(x, 0f, z));
        // Start on the rim's hills, a few steps from the wall.
        var centre = new Vector3(ForestFloor.Size * 0.5f, 0f, ForestFloor.Size * 0.5f);
        var start = centre + way * (ForestFloor.Size * 0.5f - 16f);
        start.Y = ground.HeightAt(start) + 0.3f;
        body.SceneObject.Position = start;
        // Yaw is measured from +z: a way of (0, 1) gives no turn, and (1, 0) gives a quarter turn.
        body.SceneObject.Rotation = Quaternion.CreateFromAxisAngle(MathX.Up, MathF.Atan2(way.X, way.Z));
        body.SceneObject.Add(new WalkOn { Body = body, Way = way });
        float highest = float.MinValue, farthest = 0f;
        // 1500 frames of 0.02 s.
        for (int i = 0; i < 50 * 30; i++)
        {
            Engine.Frame(0.02f);
            var p = body.Position;
            highest = MathF.Max(highest, p.Y - ground.HeightAt(p));
            // Takes the larger of the two axis offsets because the world is square; a
            // straight-line distance would read too far in the corner.
            farthest = MathF.Max(farthest, MathF.Max(MathF.Abs(p.X - centre.X), MathF.Abs(p.Z - centre.Z)));
        }
        Assert.True(farthest < ForestFloor.Size * 0.5f - 4f, $"the ant got to {farthest:F1} from the centre, past the wall");
        Assert.True(highest < 1.5f, $"the ant got {highest:F1} above the ground");
    }
}
