/*
 * Covers the waypoint graph in three layers: the A* search itself, WPManager, which builds a graph
 * from waypoints and links, and FollowPath, which walks the result. The search tests build a Graph
 * directly through GraphOf and read the outcome through Path. The manager and follower tests must
 * step one frame before using the graph, because it is built then and not when the component is
 * added. A graph stores its last found path, and a failed search leaves that path in place;
 * several checks depend on this.
 */
using System.Numerics;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Physics;
using AntColony.Platform.Rendering;
using AntColony.Platform.UI;
using Xunit;

namespace AntColony.Tests.Game.Npc;

public class WaypointGraphTests
{
    /// <summary>
    /// The tag matters for the renaming tests, which number tagged waypoints; the graph tests work
    /// with the objects themselves.
    /// </summary>
    static SceneObject Wp(string name, float x, float z = 0f) => new(name) { Position = new Vector3(x, 0, z), Tag = "wp" };

    /// <summary>
    /// Nodes are added in argument order, and that order decides between equal estimates in the
    /// search.
    /// </summary>
    static Graph GraphOf(params SceneObject[] wps)
    {
        var g = new Graph();
        foreach (var w in wps) g.AddNode(w, false, false, false);
        return g;
    }

    /// <summary>
    /// Reads the path stored by the last successful search, so call it only after checking what
    /// AStar returned.
    /// </summary>
    static string[] Path(Graph g)
    {
        var names = new string[g.getPathLength()];
        for (int i = 0; i < names.Length; i++) names[i] = g.getPathPoint(i).Name;
        return names;
    }

    [Fact]
    public void OneWayLinkLeadsOnlyFromTheFirstToTheSecond()
    {
        Engine.ResetForTests();
        SceneObject a = Wp("A", 0), b = Wp("B", 5);
        var g = GraphOf(a, b);
        g.AddEdge(a, b);
        // The forbidden direction is tried first, while no path has been stored yet.
        Assert.False(g.AStar(b, a));
        Assert.True(g.AStar(a, b));
        Assert.Equal(new[] { "A", "B" }, Path(g));
    }

    [Fact]
    public void SquaredCostsPreferSeveralShortHopsToOneLongOne()
    {
        Engine.ResetForTests();
        // A and C 10 apart (cost 100); B 6 from each (36 + 36 = 72).
        SceneObject a = Wp("A", 0), c = Wp("C", 10), b = Wp("B", 5, MathF.Sqrt(11f));
        var g = GraphOf(a, b, c);
        g.AddEdge(a, c);
        g.AddEdge(a, b);
        g.AddEdge(b, c);
        Assert.True(g.AStar(a, c));
        Assert.Equal(new[] { "A", "B", "C" }, Path(g));
    }

    [Fact]
    public void AmongEqualEstimatesTheOneAddedLaterIsExpandedFirst()
    {
        Engine.ResetForTests();
        // Two mirror-image routes of equal cost to the goal: the later-added one is taken.
        SceneObject s = Wp("S", 0), up = Wp("Up", 5, 3), down = Wp("Down", 5, -3), goal = Wp("G", 10);
        var g = GraphOf(s, up, down, goal);
        g.AddEdge(s, up);
        g.AddEdge(s, down);
        g.AddEdge(up, goal);
        g.AddEdge(down, goal);
        Assert.True(g.AStar(s, goal));
        Assert.Equal(new[] { "S", "Down", "G" }, Path(g));
        // GetRange(1, 2) holds Up and Down, so the result 1 is Down's place in that short list,
        // not its place 2 in the graph.
        Assert.Equal(1, g.lowestF(g.nodes.GetRange(1, 2)));
    }

    [Fact]
    public void SearchToItselfGivesTwoEntriesAndAFailedSearchKeepsTheOldPath()
    {
        Engine.ResetForTests();
        SceneObject a = Wp("A", 0), b = Wp("B", 5), lone = Wp("Lone", 50);
        var g = GraphOf(a, b, lone);
        g.AddEdge(a, b);
        // Start and goal are the same node, and the path still lists both ends.
        Assert.True(g.AStar(a, a));
        Assert.Equal(new[] { "A", "A" }, Path(g));
        Assert.True(g.AStar(a, b));
        // Two kinds of failure: a node no edge leads to, and an object that was never added. Both
        // return false and leave A to B stored.
        Assert.False(g.AStar(a, lone));
        Assert.False(g.AStar(a, new SceneObject("not in graph")));
        Assert.Equal(new[] { "A", "B" }, Path(g));
    }

    [Fact]
    public void ManagerStripsWaypointsAndBuildsBothWaysForBiLinks()
    {
        Engine.ResetForTests();
        SceneObject a = Wp("A", 0), b = Wp("B", 5);
        a.Add(new SphereCollider());
        a.Add(new Look { Shape = Shape.Sphere });
        // The label is a child of the waypoint. The manager must remove it as a whole object,
        // while the waypoint itself only loses its collider and look.
        var label = new SceneObject("label", a);
        label.Add(new UiText { Text = "A" });
        var m = new SceneObject("manager").Add(new WPManager
        {
            waypoints = new[] { a, b },
            links = new[] { new Link { node1 = a, node2 = b, dir = Link.direction.BI } },
        });
        Engine.Frame(1f / 60);
        Assert.Null(a.Get<Collider>());
        Assert.Null(a.Get<Look>());
        Assert.False(label.IsLive());
        Assert.True(a.IsLive());
        // The one BI link becomes two edges, one each way, which is why the search from b to a
        // succeeds.
        Assert.Equal(2, m.graph.edges.Count);
        Assert.True(m.graph.AStar(b, a));
    }

    [Fact]
    public void ManagerWithoutWaypointsIgnoresItsLinks()
    {
        Engine.ResetForTests();
        SceneObject a = Wp("A", 0), b = Wp("B", 5);
        // The link names two valid objects, but without a waypoint list no nodes are made, and the
        // search between them fails.
        var m = new SceneObject("manager").Add(new WPManager { links = new[] { new Link { node1 = a, node2 = b } } });
        Engine.Frame(1f / 60);
        Assert.Empty(m.graph.nodes);
        Assert.False(m.graph.AStar(a, b));
    }

    [Fact]
    public void FollowerWalksThePathAndAFailedSearchSendsItAlongTheOldOneAgain()
    {
        Engine.ResetForTests();
        var wps = new SceneObject[6];
        for (int i = 0; i < 6; i++) wps[i] = Wp("W" + i, i * 4f);
        var manager = new SceneObject("manager");
        var links = new Link[5];
        // The links run one way, from W0 towards W5, at x = 0 to 20 in steps of 4; the failed
        // search at the end depends on it.
        for (int i = 0; i < 5; i++) links[i] = new Link { node1 = wps[i], node2 = wps[i + 1] };
        manager.Add(new WPManager { waypoints = wps, links = links });
        var ant = new SceneObject("ant") { Rotation = MathX.Euler(0, 90, 0) };
        var f = ant.Add(new FollowPath { wpManager = manager });
        Engine.Frame(1f / 60);

        f.GoToHeli();
        Assert.Equal(3, f.g.getPathLength());
        // currentWP counts up to the path length, so 3 means that W0, W1 and W2 have been passed.
        // The limit of 200 frames ends the loop if the ant gets stuck.
        for (int i = 0; i < 200 && f.currentWP < 3; i++) Engine.Frame(1f / 60);
        Assert.Equal(3, f.currentWP);
        Assert.Equal("W2", f.currentNode!.Name);
        // W2 stands at x = 8, and the ant may stop up to one unit short of it or past it.
        Assert.InRange(ant.Position.X, 7f, 9f);

        var stand = ant.Position;
        // With the path finished, a further frame must not move the ant at all.
        Engine.Frame(1f / 60);
        Assert.Equal(stand, ant.Position);

        // No link leads back, so the search fails and the old path (W0..W2) is walked again.
        f.GoToRuin();
        // The index goes back to 0 even though the search failed, and that restarts the old path.
        Assert.Equal(0, f.currentWP);
        Engine.Frame(1f / 60);
        Assert.Equal("W0", f.currentNode!.Name);
    }

    [Fact]
    public void RenameNumbersTaggedWaypointsInOrderSkippingTheOneOverlooked()
    {
        Engine.ResetForTests();
        var wps = new SceneObject[5];
        for (int i = 0; i < 5; i++) wps[i] = Wp("x" + i, i);
        var labelHolder = new SceneObject("label", wps[0]).Add(new WaypointDebug());
        // The overlooked waypoint keeps its name and uses up no number, so x3 becomes WP003 and
        // not WP004.
        labelHolder.RenameWPs(wps[2]);
        Assert.Equal(new[] { "WP001", "WP002", "x2", "WP003", "WP004" }, Array.ConvertAll(wps, w => w.Name));
    }

    [Fact]
    public void LabelsRemovedByTheManagerRenumberTheWaypoints()
    {
        Engine.ResetForTests();
        var a = Wp("first", 0);
        var b = Wp("second", 5);
        var label = new SceneObject("label", a);
        label.Add(new UiText());
        label.Add(new WaypointDebug());
        // Nothing here calls RenameWPs: the manager taking the label away in its first frame sets
        // it off. The second waypoint has no label and is renumbered all the same.
        new SceneObject("manager").Add(new WPManager { waypoints = new[] { a, b } });
        Engine.Frame(1f / 60);
        Assert.Equal("WP001", a.Name);
        Assert.Equal("WP002", b.Name);
    }
}
