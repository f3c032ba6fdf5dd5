using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Navigation;

namespace AntColony.Game;

/// <summary>The way to a goal over the walkable grid, around rocks: a fresh path when the goal has moved
/// or now and then, the next corner ahead to steer at, and a step aside when the ant has stopped getting
/// anywhere (an ally or a creature in the way).</summary>
public sealed class AutopilotRoute
{
    const float ReplanSeconds = 1f, GoalMoved = 1.5f, CornerReached = 0.8f;
    const float StuckSeconds = 1.5f, StuckDistance = 0.5f, SidestepSeconds = 0.7f;

    readonly List<Vector3> corners = new();
    int next;
    Vector3 plannedGoal;
    float plannedAt = float.NegativeInfinity;
    Vector3 progressFrom;
    float progressAt, sidestepUntil = float.NegativeInfinity;
    float sidestepSign = 1f;

    /// <summary>The direction to walk in now to get from one point toward the goal.</summary>
    public Vector3 Toward(Vector3 from, Vector3 goal)
    {
        float now = Clock.Time;
        if (now - plannedAt > ReplanSeconds || Flat(goal - plannedGoal).Length() > GoalMoved) Plan(from, goal, now);
        while (next < corners.Count && Flat(corners[next] - from).Length() < CornerReached) next++;
        // Past the path's end (the grid's nearest reachable point to a goal on a pebble, say): straight on.
        // The way keeps its rise or fall, so that an ant on a rock face climbs up or down it.
        var way = (next < corners.Count ? corners[next] : goal) - from;

        if (Vector3.Distance(from, progressFrom) > StuckDistance) { progressFrom = from; progressAt = now; }
        else if (now - progressAt > StuckSeconds)
        {
            sidestepUntil = now + SidestepSeconds;
            sidestepSign = -sidestepSign;
            progressFrom = from;
            progressAt = now;
        }
        if (now < sidestepUntil) way = new Vector3(-way.Z, 0f, way.X) * sidestepSign + way * 0.3f;
        return way;
    }

    /// <summary>The ant stands on purpose: standing still is not being stuck.</summary>
    public void Idle(Vector3 at)
    {
        progressFrom = at;
        progressAt = Clock.Time;
    }

    void Plan(Vector3 from, Vector3 goal, float now)
    {
        plannedAt = now;
        plannedGoal = goal;
        next = 0;
        var grid = NavGrid.Current;
        if (!grid.IsBaked || !grid.FindPath(from, goal, corners)) corners.Clear();
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
