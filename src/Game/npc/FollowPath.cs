using System.Numerics;
using AntColony.Platform.Core;

namespace AntColony.Game;

/// <summary>Walks its scene object along the graph's last path, waypoint by waypoint, turning only
/// about the vertical. The three searches are bound to scene buttons.</summary>
public sealed class FollowPath : Behaviour
{
    public SceneObject? goal;
    public float speed = 5f;
    public float accuracy = 1f;
    public float rotSpeed = 2f;
    public SceneObject? wpManager;
    public SceneObject[] wps = Array.Empty<SceneObject>();
    public SceneObject? currentNode;
    public int currentWP;
    public Graph g = new();

    protected override void OnCreate()
    {
        var manager = wpManager?.Get<WPManager>();
        if (manager == null) return;
        wps = manager.waypoints;
        g = manager.graph;
        if (wps.Length > 0) currentNode = wps[0];
    }

    public void GoToHeli() => SearchTo(2);
    public void GoToRuin() => SearchTo(0);
    public void GoBehindHeli() => SearchTo(5);

    // A failed search keeps the previous path, which is then walked again from its start.
    void SearchTo(int waypoint)
    {
        if (waypoint >= wps.Length) return;
        g.AStar(currentNode, wps[waypoint]);
        currentWP = 0;
    }

    protected override void OnLateFrame()
    {
        int length = g.getPathLength();
        if (length == 0 || currentWP == length) return;

        currentNode = g.getPathPoint(currentWP);
        if (Vector3.Distance(currentNode.Position, Position) < accuracy) currentWP++;

        if (currentWP < length)
        {
            goal = g.getPathPoint(currentWP);
            var own = Position;
            var aim = new Vector3(goal.Position.X, own.Y, goal.Position.Z);
            Rotation = MathX.Slerp(Rotation, MathX.LookRotation(aim - own), Clock.DeltaTime * rotSpeed);
            Position = own + Forward * (speed * Clock.DeltaTime);
        }
    }
}
