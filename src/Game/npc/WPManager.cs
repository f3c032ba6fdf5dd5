using AntColony.Platform.Core;

namespace AntColony.Game;

/// <summary>Builds the waypoint graph from the designer's waypoints and links, stripping each
/// waypoint of its collider, look and labels so they are invisible in play.</summary>
public sealed class WPManager : Behaviour
{
    public SceneObject[] waypoints = Array.Empty<SceneObject>();
    public Link[] links = Array.Empty<Link>();
    public Graph graph = new();

    protected override void OnCreate()
    {
        if (waypoints.Length == 0) return;
        foreach (var wp in waypoints) graph.AddNode(wp, true, true, true);
        foreach (var l in links)
        {
            graph.AddEdge(l.node1, l.node2);
            if (l.dir == Link.direction.BI) graph.AddEdge(l.node2, l.node1);
        }
    }

    protected override void OnFrame() => graph.debugDraw();
}
