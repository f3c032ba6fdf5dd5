using System.Numerics;
using AntColony.Platform.Core;

namespace AntColony.Platform.Locomotion;

/// <summary>Wanders a legged body by itself: a heading that drifts with smooth noise, walking most of
/// the time, now and then running or pausing. It can stand in for the player's controller.</summary>
public sealed class AutonomousController : Behaviour
{
    /// <summary>The body to steer (the one on this object or above it when unset).</summary>
    public LeggedBody? Body;
    /// <summary>Largest turn rate, in degrees per second: the turn noise sets how hard it curves.</summary>
    public float WanderRate = 60f;
    public float TurnNoiseSpeed = 0.35f;
    public float PaceNoiseSpeed = 0.15f;
    /// <summary>Pace noise above this runs, below RestBelow pauses.</summary>
    public float RunAbove = 0.55f;
    public float RestBelow = -0.6f;

    NoiseSource? turn, pace;

    protected internal override void OnCreate()
    {
        Body ??= SceneObject.GetInParents<LeggedBody>();
        turn = new NoiseSource(TurnNoiseSpeed);
        pace = new NoiseSource(PaceNoiseSpeed);
    }

    protected internal override void OnPhysicsStep()
    {
        if (Body == null || !Body.IsLive || turn == null || pace == null) return;
        float dt = Clock.DeltaTime;
        float t = turn.Next(dt), p = pace.Next(dt);
        if (p < RestBelow) return;
        // The noise steers the rate of turning: a heading held a fixed angle off the body's own forward
        // would be chased round in circles at the body's full turn speed.
        var so = Body.SceneObject;
        var heading = Vector3.Transform(so.Forward, MathX.AngleAxis(t * WanderRate * dt, so.Up));
        if (p > RunAbove) Body.Run(heading); else Body.Walk(heading);
        Body.Turn(heading);
    }
}
