/*
 * Checks the baked navigation grid and the agents that walk on it. Each test resets the static
 * engine, builds a floor and obstacles from box colliders, and bakes a grid, because the bake
 * reads the colliders present at that moment. The tests then either query the grid directly or
 * step Engine.Frame in a loop and watch an agent's position, path and remaining distance. Path
 * lengths are measured on the ground plane, and the random-rocks test compares them with a
 * separate Dijkstra search over the same cells, so the path finder is not judged by its own
 * numbers.
 */
using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Navigation;
using AntColony.Platform.Physics;
using Xunit;

namespace AntColony.Tests.Navigation;

public class NavTests
{
    // A 40 x 40 floor with a wall across the middle (x from -8 to 8 at z = 0, 1 thick), and a
    // walled-in pen in one corner that nothing can reach.
    static NavGrid World()
    {
        // The reset comes first because new objects register with the engine's current scene,
        // which is also the one baked below.
        Engine.ResetForTests();
        // One unit thick and centred at -0.5, the floor has its top at y = 0, the height the tests
        // expect of agents and sampled points.
        var floor = new SceneObject("floor") { LocalPosition = new Vector3(0, -0.5f, 0) };
        floor.Add(new BoxCollider { Size = new Vector3(40, 1, 40) });
        var wall = new SceneObject("wall") { LocalPosition = new Vector3(0, 1.5f, 0) };
        wall.Add(new BoxCollider { Size = new Vector3(16, 3, 1) });
        Pen(new Vector3(15, 0, 15));
        var grid = NavGrid.Of(Engine.Scene);
        grid.Bake(new NavSettings { CellSize = 0.5f, AgentRadius = 0.5f });
        return grid;
    }

    /// <summary>
    /// Closes a square around c. Sides 0 and 1 stand at x -2 and +2, the others at z -2 and +2.
    /// Each is 4.5 long, which is 2 + 2 plus the 0.5 thickness, so the corners overlap and leave no
    /// gap. The outer faces lie 2.25 from c.
    /// </summary>
    static void Pen(Vector3 c)
    {
        for (int i = 0; i < 4; i++)
        {
            var side = new SceneObject("pen" + i)
            {
                LocalPosition = c + (i switch { 0 => new Vector3(2, 1.5f, 0), 1 => new Vector3(-2, 1.5f, 0), 2 => new Vector3(0, 1.5f, 2), _ => new Vector3(0, 1.5f, -2) }),
            };
            side.Add(new BoxCollider { Size = i < 2 ? new Vector3(0.5f, 3, 4.5f) : new Vector3(4.5f, 3, 0.5f) });
        }
    }

    /// <summary>
    /// Adds the leg from the given position to corners[next], then the legs after it. Corner 0 is
    /// the path's start, so a walker that has just set out passes next = 1.
    /// </summary>
    static float PathLength(IReadOnlyList<Vector3> corners, Vector3 from, int next)
    {
        float sum = Flat(corners[next] - from);
        for (int i = next; i < corners.Count - 1; i++) sum += Flat(corners[i + 1] - corners[i]);
        return sum;
    }

    /// <summary>
    /// Drops the height, so a small difference between a pivot and the baked surface does not count
    /// as distance.
    /// </summary>
    static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    [Fact]
    public void AgentWalksAroundTheWallToItsDestination()
    {
        var grid = World();
        var ant = new SceneObject("ant") { LocalPosition = new Vector3(0, 0, -6) };
        var agent = ant.Add(new NavAgent { Speed = 4f, Acceleration = 20f, StoppingDistance = 0.2f });
        Engine.Frame(1 / 60f);
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);

        Assert.True(agent.SetDestination(new Vector3(0, 0, 6)));
        Assert.True(agent.HasPath);
        // The straight way is 12; around the end of the wall it is much longer.
        float planned = agent.RemainingDistance;
        // Grown by the agent's radius, the wall ends at x = 8.5 and z = -1 to 1. The shortest way
        // round is about 9.9 + 2 + 9.9 = 21.7, and the range leaves room for rounding to cells.
        Assert.InRange(planned, 20f, 24f);
        Assert.Equal(PathLength(agent.Corners, ant.Position, 1), planned, 3);

        float lastRemaining = planned;
        bool crossedWall = false;
        // The cap of 720 frames is 12 seconds, about twice what 22 units at speed 4 take, so a
        // stuck agent ends the loop and fails below.
        for (int f = 0; f < 60 * 12 && agent.HasPath; f++)
        {
            Engine.Frame(1 / 60f);
            var p = ant.Position;
            // The forbidden box is the wall grown by 0.4, a little less than the 0.5 agent radius,
            // so grazing the corner is allowed but cutting it is not.
            if (MathF.Abs(p.X) < 8.4f && MathF.Abs(p.Z) < 0.9f) crossedWall = true;
            if (!agent.HasPath) break;
            Assert.True(agent.RemainingDistance <= lastRemaining + 1e-3f, "remaining distance only shrinks");
            lastRemaining = agent.RemainingDistance;
            Assert.Equal(0f, p.Y, 2);   // kept on the floor
        }
        Assert.False(crossedWall, "the agent never walked through the wall");
        Assert.False(agent.HasPath);
        // The agent may halt up to its stopping distance of 0.2 short of the target; the rest is
        // tolerance.
        Assert.True(Vector3.Distance(ant.Position, new Vector3(0, 0, 6)) < 0.3f, ant.Position.ToString());
        Assert.Equal(0f, agent.RemainingDistance);
    }

    [Fact]
    public void StopFlagHoldsTheAgentAndKeepsItsPath()
    {
        World();
        var ant = new SceneObject("ant") { LocalPosition = new Vector3(-15, 0, -10) };
        var agent = ant.Add(new NavAgent { Speed = 3f, Acceleration = 100f });
        // A clear run of 30 units, 10 seconds at speed 3, so the path cannot run out during the
        // 100 frames stepped here.
        agent.SetDestination(new Vector3(15, 0, -10));
        for (int i = 0; i < 30; i++) Engine.Frame(1 / 60f);
        agent.IsStopped = true;
        // Braking from 3 at 100 per second squared takes 0.03 seconds, about two frames. The
        // position is taken only after that, so the exact comparison below sees a standing agent.
        for (int i = 0; i < 10; i++) Engine.Frame(1 / 60f);
        var held = ant.Position;
        for (int i = 0; i < 30; i++) Engine.Frame(1 / 60f);
        Assert.Equal(held, ant.Position);
        Assert.True(agent.HasPath);
        agent.IsStopped = false;
        // Half a second at speed 3 is 1.5 units, less a short run-up, hence the bound of 1.
        for (int i = 0; i < 30; i++) Engine.Frame(1 / 60f);
        Assert.True(ant.Position.X > held.X + 1f);
    }

    /// <summary>
    /// Covers both ways of halting: dropping the path altogether, and holding the agent while it
    /// keeps its path.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BrakingAgentNeverSlidesThroughAWall(bool resetPath)
    {
        Engine.ResetForTests();
        var floor = new SceneObject("floor") { LocalPosition = new Vector3(0, -0.5f, 0) };
        floor.Add(new BoxCollider { Size = new Vector3(40, 1, 40) });
        // A corridor east along z = -1 that turns north at x = 3; its far wall stands at x = 5.5.
        Wall(new Vector3(-4.75f, 1.5f, -3), new Vector3(20.5f, 3, 0.5f));
        Wall(new Vector3(-7, 1.5f, 1), new Vector3(16, 3, 0.5f));
        Wall(new Vector3(5.5f, 1.5f, 3.5f), new Vector3(0.5f, 3, 13));
        Wall(new Vector3(1, 1.5f, 5.5f), new Vector3(0.5f, 3, 9));
        NavGrid.Of(Engine.Scene).Bake(new NavSettings { CellSize = 0.5f, AgentRadius = 0.5f });
        var ant = new SceneObject("ant") { LocalPosition = new Vector3(-10, 0, -1) };
        // Reaching speed 7 at 4 per second squared takes 49 / 8 = 6.1 units, and there are 10
        // before x = 0. Stopping takes the same 6.1, more than the 5.25 left to the far wall's
        // face.
        var agent = ant.Add(new NavAgent { Speed = 7f, Acceleration = 4f });
        Assert.True(agent.SetDestination(new Vector3(3, 0, 8)));
        while (ant.Position.X < 0f) Engine.Frame(1 / 60f);
        // At full speed toward the turn: braking straight on would need about 6 units.
        if (resetPath) agent.ResetPath(); else agent.IsStopped = true;
        // Four seconds, while braking from 7 at 4 per second squared needs 1.75, so the velocity
        // must be exactly zero by the end.
        for (int i = 0; i < 240; i++) Engine.Frame(1 / 60f);
        Assert.InRange(ant.Position.X, 0f, 5f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    static void Wall(Vector3 centre, Vector3 size) =>
        new SceneObject("wall") { LocalPosition = centre }.Add(new BoxCollider { Size = size });

    [Fact]
    public void DisabledAgentDoesNotMoveUntilEnabled()
    {
        World();
        var ant = new SceneObject("ant") { LocalPosition = new Vector3(-15, 0, -10) };
        var agent = ant.Add(new NavAgent { Speed = 3f, Enabled = false });
        // Set while the agent is disabled, the destination has to be remembered, since nothing
        // sets it again after enabling.
        agent.Destination = new Vector3(-5, 0, -10);
        for (int i = 0; i < 60; i++) Engine.Frame(1 / 60f);
        Assert.Equal(-15f, ant.Position.X, 3);
        agent.Enabled = true;
        for (int i = 0; i < 60 * 5; i++) Engine.Frame(1 / 60f);
        Assert.Equal(-5f, ant.Position.X, 1);
    }

    [Fact]
    public void UnreachableDestinationResolvesToNearestReachablePoint()
    {
        var grid = World();
        var ant = new SceneObject("ant") { LocalPosition = new Vector3(0, 0, -6) };
        var agent = ant.Add(new NavAgent());
        // Inside the closed pen: the path ends outside its walls, as near as possible.
        Assert.True(agent.SetDestination(new Vector3(15, 0, 15)));
        var end = agent.PathEnd;
        float d = Flat(end - new Vector3(15, 0, 15));
        // The pen's outer face is 2.25 from its centre, and the agent's radius makes that 2.75. An
        // end inside the pen falls below 2.2, and one off a corner, at about 3.9, is not the
        // nearest point.
        Assert.InRange(d, 2.2f, 3.5f);
        // Far off the grid with nothing near: no path.
        Assert.False(agent.SetDestination(new Vector3(500, 0, 500)));
        // The earlier request had succeeded, so this also shows that a failed one drops the old
        // path.
        Assert.False(agent.HasPath);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 5f, -1, true)]        // inside the wall: pushed out to its side
    [InlineData(0f, 0f, 0f, 0.5f, -1, false)]     // nothing walkable that near
    [InlineData(5f, 0f, 5f, 1f, -1, true)]        // open floor: the point itself
    [InlineData(5f, 0f, 5f, 1f, 0, false)]        // area mask without the ground's area
    [InlineData(5f, 3f, 5f, 2f, 1, false)]        // 3 above the floor, only 2 allowed
    public void SamplePositionFindsNearestWalkablePoint(float x, float y, float z, float max, int mask, bool expected)
    {
        var grid = World();
        var p = new Vector3(x, y, z);
        Assert.Equal(expected, grid.SamplePosition(p, max, out var hit, mask));
        if (!expected) return;
        Assert.True(hit.Distance <= max);
        Assert.Equal(0f, hit.Position.Y, 2);
        // From the middle of the wall, half its thickness plus the agent's radius is 1, and cell
        // rounding can add some. Both sides are equally near, so only the size of z is checked.
        if (x == 0f) Assert.InRange(MathF.Abs(hit.Position.Z), 0.9f, 1.6f);
        else Assert.True(Vector3.Distance(new Vector3(5, 0, 5), hit.Position) < 1e-3f);
    }

    [Theory]
    [InlineData(1, 0.5f)]
    [InlineData(2, 1f)]
    [InlineData(3, 1f)]
    public void PathsOverAFieldOfRocksAreWalkableFromEndToEnd(int seed, float cell)
    {
        Engine.ResetForTests();
        var floor = new SceneObject("floor") { LocalPosition = new Vector3(0, -0.5f, 0) };
        floor.Add(new BoxCollider { Size = new Vector3(60, 1, 60) });
        // A fixed seed gives the same rocks and the same point pairs on each run, so a failing leg
        // can be reproduced.
        var rnd = new Random(seed);
        for (int i = 0; i < 60; i++)
        {
            var rock = new SceneObject("rock") { LocalPosition = new Vector3(rnd.NextSingle() * 56 - 28, 1, rnd.NextSingle() * 56 - 28), LocalEulerAngles = new Vector3(0, rnd.NextSingle() * 90, 0) };
            rock.Add(new BoxCollider { Size = new Vector3(1 + rnd.NextSingle() * 6, 2, 1 + rnd.NextSingle() * 6) });
        }
        var grid = NavGrid.Of(Engine.Scene);
        grid.Bake(new NavSettings { CellSize = cell, AgentRadius = 0.5f });
        var data = grid.Data;
        var corners = new List<Vector3>();
        int found = 0;
        for (int i = 0; i < 300; i++)
        {
            var a = new Vector3(rnd.NextSingle() * 56 - 28, 0, rnd.NextSingle() * 56 - 28);
            var b = new Vector3(rnd.NextSingle() * 56 - 28, 0, rnd.NextSingle() * 56 - 28);
            if (!grid.IsWalkable(a) || !grid.IsWalkable(b)) continue;
            // Equal region numbers mean that a walk joins the two cells. Such a pair must get a
            // path; a pair in different regions may get a partial one or none.
            bool connected = data.Region[data.CellOf(a)] == data.Region[data.CellOf(b)];
            // The list is reused for all pairs, so each call must replace its contents; the check
            // of corners[0] would catch leftovers.
            bool path = grid.FindPath(a, b, corners);
            Assert.True(path || !connected);
            if (!path) continue;
            found++;
            Assert.Equal(0f, Flat(corners[0] - a), 3);
            // Cut off from the target: the path ends on the near side, as close as it gets.
            if (connected) Assert.Equal(0f, Flat(corners[^1] - b), 3);
            else Assert.Equal(data.Region[data.CellOf(a)], data.Region[data.CellOf(corners[^1])]);
            for (int c = 1; c < corners.Count; c++)
                Assert.True(data.LineWalkable(corners[c - 1], corners[c]), $"leg {c} of {a} to {b}: {corners[c - 1]} - {corners[c]}");
            // Pulled taut, it is no longer than the shortest way from cell to cell (and a little for the search's haste).
            if (connected) Assert.True(PathLength(corners, corners[0], 1) <= 1.1f * GridDistance(data, data.CellOf(a), data.CellOf(b)) + 2f * cell);
        }
        // Pairs that start or end in a rock are skipped, so this guards against a run that passes
        // because it tested almost nothing.
        Assert.True(found > 100);
    }

    /// <summary>Shortest 8-way walk between two cells over the legal moves (Dijkstra), in world units.</summary>
    static float GridDistance(GridData d, int from, int to)
    {
        // The order must match the bits of Moves: bit k allows the step dx[k], dz[k]. The first
        // four are straight and cost 1, the last four diagonal and cost the root of 2.
        int[] dx = { 1, -1, 0, 0, 1, 1, -1, -1 }, dz = { 0, 0, 1, -1, 1, -1, 1, -1 };
        var dist = new float[d.W * d.H];
        Array.Fill(dist, float.MaxValue);
        dist[from] = 0f;
        var open = new PriorityQueue<int, float>();
        open.Enqueue(from, 0f);
        while (open.TryDequeue(out int c, out float dc))
        {
            if (c == to) return dc * d.Cell;
            // The queue cannot lower a priority, so a cell is queued again when a shorter way
            // turns up, and its older, longer entry is dropped here.
            if (dc > dist[c]) continue;
            for (int k = 0; k < 8; k++)
            {
                if ((d.Moves[c] & (1 << k)) == 0) continue;
                // There is no bounds check: a cell on the edge must have no move bit that leads
                // off the grid.
                int m = c + dz[k] * d.W + dx[k];
                float nd = dc + (k < 4 ? 1f : MathF.Sqrt(2f));
                if (nd < dist[m]) { dist[m] = nd; open.Enqueue(m, nd); }
            }
        }
        return float.PositiveInfinity;
    }

    [Fact]
    public void BakeIsCachedForTheSameContent()
    {
        World();
        Assert.True(NavGrid.Of(Engine.Scene).WalkableCount > 4000);
        // Same content in a fresh scene: no second bake.
        var floor = new SceneObject("floor") { LocalPosition = new Vector3(0, -0.5f, 0) };
        var scene = new Scene(1, "level");
        var other = new SceneObject("floor", scene: scene) { LocalPosition = new Vector3(0, -0.5f, 0) };
        other.Add(new BoxCollider { Size = new Vector3(40, 1, 40) });
        var g1 = NavGrid.Of(scene);
        g1.Bake();
        Assert.True(g1.BakeSeconds > 0);
        // A different scene object with equal content, so the zero bake time below can only come
        // from a cache that goes by content and not by scene instance.
        var scene2 = new Scene(1, "level");
        var again = new SceneObject("floor", scene: scene2) { LocalPosition = new Vector3(0, -0.5f, 0) };
        again.Add(new BoxCollider { Size = new Vector3(40, 1, 40) });
        var g2 = NavGrid.Of(scene2);
        g2.Bake();
        Assert.Equal(0, g2.BakeSeconds);
        Assert.Equal(g1.WalkableCount, g2.WalkableCount);
        _ = floor;
    }
}
