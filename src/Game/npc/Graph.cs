/*
 * Holds a directed waypoint graph and finds routes through it with A*. Nodes must be added before
 * the edges that join them, because AddEdge looks both ends up by scene object. A search writes
 * its scores and back links into the nodes themselves, then reconstructPath turns the links into
 * pathList, which walkers read by index. A failed search leaves the previous pathList untouched,
 * while a successful one replaces it for every walker sharing the graph.
 */
using AntColony.Platform.Core;
using AntColony.Platform.Physics;
using AntColony.Platform.Rendering;
using AntColony.Platform.UI;

namespace AntColony.Game;

/// <summary>One waypoint of the graph, with the values of the most recent search.</summary>
public sealed class Node
{
    public List<Edge> edgelist = new();
    public Node? path;
    public SceneObject id;
    /// <summary>
    /// Copied once in the constructor, so moving the waypoint later does not change the search's
    /// costs.
    /// </summary>
    public float xPos, yPos, zPos;
    /// <summary>
    /// Cost from the start (g), estimate to the goal (h) and their sum (f). Values from an earlier
    /// search remain until the node is opened again.
    /// </summary>
    public float f, g, h;
    public Node? cameFrom;

    public Node(SceneObject i)
    {
        id = i;
        var p = i.Position;
        xPos = p.X; yPos = p.Y; zPos = p.Z;
        path = null;
    }

    public SceneObject getId() => id;
}

/// <summary>A one-way link from startNode to endNode.</summary>
public sealed class Edge
{
    public Node startNode;
    public Node endNode;

    public Edge(Node from, Node to)
    {
        startNode = from;
        endNode = to;
    }
}

/// <summary>A directed graph of waypoints with an A* search. Costs and the heuristic are squared
/// distances, so several short hops beat one long one.</summary>
public sealed class Graph
{
    public List<Edge> edges = new();
    public List<Node> nodes = new();
    public List<Node> pathList = new(32);

    static readonly List<UiText> labelScratch = new();

    public void AddNode(SceneObject id, bool removeRenderer, bool removeCollider, bool removeId)
    {
        nodes.Add(new Node(id));
        if (removeCollider) DestroyAll<Collider>(id);
        if (removeRenderer) DestroyAll<Look>(id);
        if (removeId)
        {
            labelScratch.Clear();
            id.GetAllInChildren(labelScratch);
            foreach (var label in labelScratch)
            {
                // A label on the waypoint itself goes alone: the waypoint must stay.
                if (label.SceneObject == id) label.Destroy();
                else label.SceneObject.Destroy();
            }
            labelScratch.Clear();
        }
    }

    static void DestroyAll<T>(SceneObject o) where T : Component
    {
        // Runs backwards so that a removal from the list cannot shift components still to be
        // visited.
        for (int i = o.Components.Count - 1; i >= 0; i--)
            if (o.Components[i] is T c) c.Destroy();
    }

    public void AddEdge(SceneObject fromNode, SceneObject toNode)
    {
        Node? from = findNode(fromNode), to = findNode(toNode);
        // A link to an object that was never added is dropped silently. A two-way link takes two
        // calls.
        if (from == null || to == null) return;
        var e = new Edge(from, to);
        edges.Add(e);
        from.edgelist.Add(e);
    }

    public Node? findNode(SceneObject? id)
    {
        for (int i = 0; i < nodes.Count; i++)
            if (nodes[i].getId() == id) return nodes[i];
        return null;
    }

    readonly List<Node> open = new(32), closed = new(32);

    public bool AStar(SceneObject? startId, SceneObject? endId)
    {
        Node? start = findNode(startId), goal = findNode(endId);
        if (start == null || goal == null) return false;
        for (int i = 0; i < nodes.Count; i++) nodes[i].cameFrom = null;

        // The search's lists are kept from one search to the next (one runs every few seconds per walker).
        open.Clear();
        closed.Clear();
        open.Add(start);
        start.g = 0f;
        start.h = distance(start, goal);
        start.f = start.h;

        while (open.Count > 0)
        {
            int i = lowestF(open);
            Node current = open[i];
            // Tested when the node leaves the open list, not when it is first reached, so a
            // cheaper route can still replace its back link.
            if (current.getId() == endId)
            {
                reconstructPath(start, goal);
                return true;
            }
            open.RemoveAt(i);
            closed.Add(current);

            foreach (var edge in current.edgelist)
            {
                Node n = edge.endNode;
                if (closed.Contains(n)) continue;
                // Hops of 3 and 4 units cost 9 + 16 = 25, where one of 7 costs 49.
                float t = current.g + distance(current, n);
                bool isNew = !open.Contains(n);
                // A newly opened node skips the cost comparison because its g may be left from an
                // earlier search.
                if (isNew) open.Add(n);
                else if (t >= n.g) continue;
                n.cameFrom = current;
                n.g = t;
                n.h = distance(n, goal);
                n.f = n.g + n.h;
            }
        }
        return false;
    }

    /// <summary>
    /// Follows cameFrom back from the goal, inserting at the front so the list runs start first.
    /// When start and goal are the same node, it appears twice.
    /// </summary>
    public void reconstructPath(Node startId, Node endId)
    {
        pathList.Clear();
        pathList.Add(endId);
        var p = endId.cameFrom;
        while (p != startId && p != null)
        {
            pathList.Insert(0, p);
            p = p.cameFrom;
        }
        pathList.Insert(0, startId);
    }

    public float distance(Node a, Node b)
    {
        float dx = a.xPos - b.xPos, dy = a.yPos - b.yPos, dz = a.zPos - b.zPos;
        return dx * dx + dy * dy + dz * dz;
    }

    /// <summary>Index of the smallest f; among equals the last one wins (so later additions are tried first).</summary>
    public int lowestF(List<Node> l)
    {
        // Index 0 is not valid for an empty list; AStar calls this only while open has entries.
        if (l.Count == 0) return 0;
        float lowest = l[0].f;
        int index = 0;
        for (int i = 1; i < l.Count; i++)
        {
            // With f values 5, 3, 3 the result is index 2.
            if (l[i].f <= lowest)
            {
                lowest = l[i].f;
                index = i;
            }
        }
        return index;
    }

    public int getPathLength() => pathList.Count;

    /// <summary>
    /// The index must be below getPathLength(), which is 0 until a search succeeds.
    /// </summary>
    public SceneObject getPathPoint(int index) => pathList[index].id;

    public void printPath()
    {
        foreach (var n in pathList) Log.Write(n.id.Name);
    }

    public void debugDraw()
    {
        if (!DebugLines.Enabled) return;
        foreach (var e in edges)
            DebugLines.Add(e.startNode.id.Position, e.endNode.id.Position, Rgba.Red);
        foreach (var e in edges)
        {
            var from = e.startNode.id.Position;
            var to = e.endNode.id.Position;
            // The blue mark covers the last twentieth of the link at its end node, showing its
            // direction.
            DebugLines.Ray(to, (from - to) * 0.05f, Rgba.Blue);
        }
    }
}
