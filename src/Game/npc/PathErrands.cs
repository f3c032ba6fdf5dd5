using AntColony.Platform.Core;

namespace AntColony.Game;

/// <summary>Sends a path walker on its three searches in turn (waypoint 2, then 5, then 0, and again),
/// each after a short rest at the end of the last walk. It stands in for the scene buttons the
/// searches are bound to where a player picks them.</summary>
public sealed class PathErrands : Behaviour
{
    public FollowPath? walker;
    /// <summary>Seconds the walker stands at the end of a walk before it sets off again.</summary>
    public float rest = 3f;

    int next;
    float restLeft;

    protected override void OnFrame()
    {
        if (walker == null) return;
        int length = walker.g.getPathLength();
        if (length > 0 && walker.currentWP < length) return;
        restLeft -= Clock.DeltaTime;
        if (restLeft > 0f) return;
        restLeft = rest;
        switch (next)
        {
            case 0: walker.GoToHeli(); break;
            case 1: walker.GoBehindHeli(); break;
            default: walker.GoToRuin(); break;
        }
        next = (next + 1) % 3;
    }
}
