using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Navigation;

namespace AntColony.Game;

/// <summary>Steering primitives on a navigation agent: go to a point, or flee from one. Pursue and
/// evade look at the target and steer with those two.</summary>
public sealed class Bot : Behaviour
{
    public NavAgent? agent;
    public SceneObject? target;

    protected override void OnCreate() => agent = Get<NavAgent>();

    Vector3 targetLast;
    SceneObject? tracked;
    float targetSpeed;

    protected override void OnFrame()
    {
        TrackTarget();
        Evade();
    }

    // The target's speed from its motion over the last frame; any kind of mover counts.
    void TrackTarget()
    {
        if (target == null) { tracked = null; targetSpeed = 0f; return; }
        var p = target.Position;
        float dt = Clock.DeltaTime;
        targetSpeed = tracked == target && dt > 0f ? Vector3.Distance(p, targetLast) / dt : 0f;
        tracked = target;
        targetLast = p;
    }

    public void Seek(Vector3 location) => agent?.SetDestination(location);

    public void Flee(Vector3 location)
    {
        Vector3 fleeVector = location - Position;
        agent?.SetDestination(Position - fleeVector);
    }

    /// <summary>Seeks where the target is heading: straight at it when it is ahead and facing us or
    /// standing, otherwise at a point ahead of it.</summary>
    public void Pursue()
    {
        if (target == null || agent == null) return;
        Vector3 targetDir = target.Position - Position;
        Vector3 forward = SceneObject.TransformDirection(MathX.Forward);
        float relativeHeading = MathX.Angle(forward, SceneObject.TransformDirection(target.Forward));
        float toTarget = MathX.Angle(forward, SceneObject.TransformDirection(targetDir));
        if ((toTarget > 90f && relativeHeading < 20f) || targetSpeed < 0.01f)
        {
            Seek(target.Position);
            return;
        }
        float lookAhead = targetDir.Length() / (agent.Speed + targetSpeed);
        Seek(target.Position + target.Forward * lookAhead * targetSpeed);
    }

    /// <summary>Flees from where the target will be; stands while the target is still.</summary>
    public void Evade()
    {
        if (target == null || agent == null) return;
        Vector3 targetDir = target.Position - Position;
        if (targetSpeed < 0.01f) return;
        float lookAhead = targetDir.Length() / (agent.Speed + targetSpeed);
        Flee(target.Position + target.Forward * lookAhead * targetSpeed);
    }
}
