using System.Numerics;
using AntColony.Platform.Animation;
using AntColony.Platform.Core;
using AntColony.Platform.Rendering;

namespace AntColony.Game;

/// <summary>Shows the flags that <see cref="Ant"/> sets on a model standing in place: legs walk, run or
/// rest, the body turns on the spot, dips its head to eat, lunges to attack, flinches when hit, rolls
/// onto its back to die and hops to launch. Later flags in that list win over earlier ones.</summary>
public sealed class AntPose : Behaviour
{
    const float TurnRate = 90f, DieSeconds = 0.45f;

    public Animator? animator;

    readonly List<Look> looks = new();
    Vector3 restPosition;
    Quaternion restRotation;
    bool created;
    float yaw, dying, hitStart = -1f;
    Gait shown = Gait.FromAnimator;

    protected override void OnCreate()
    {
        animator ??= Get<Animator>();
        restPosition = SceneObject.LocalPosition;
        restRotation = SceneObject.LocalRotation;
        SceneObject.GetAllInChildren(looks);
        created = true;
    }

    /// <summary>Back to the rest pose at once (the shop does this when the preview closes).</summary>
    public void Rest()
    {
        if (!created) return; // never shown yet: it stands at rest
        yaw = 0f;
        dying = 0f;
        hitStart = -1f;
        SceneObject.LocalPosition = restPosition;
        SceneObject.LocalRotation = restRotation;
        ShowGait(Gait.Still);
    }

    protected override void OnFrame()
    {
        if (animator == null) return;
        bool Flag(string name) => animator.GetBool(name);
        float t = Clock.Time, dt = Clock.DeltaTime;
        var lift = Vector3.Zero;
        float pitch = 0f, roll = 0f;
        var gait = Gait.Still;

        if (Flag("walk")) gait = Gait.Walk;
        if (Flag("run")) gait = Gait.Run;
        bool turning = Flag("turnleft") || Flag("turnright");
        if (turning)
        {
            yaw += (Flag("turnleft") ? -TurnRate : TurnRate) * dt;
            gait = Gait.Walk;
        }
        else yaw *= MathF.Exp(-1.5f * dt); // drifts back to face the camera
        if (Flag("eat")) { gait = Gait.Attack; pitch = 10f + 6f * MathF.Sin(t * 7f); }
        if (Flag("attack")) { gait = Gait.Attack; lift.Z = 0.12f * MathF.Max(0f, MathF.Sin(t * 9f)); }
        if (Flag("hit"))
        {
            if (hitStart < 0f) hitStart = t;
            float k = MathF.Exp(-(t - hitStart) * 6f);
            pitch = -18f * k;
            lift.Z = -0.15f * k;
            roll = 8f * k * MathF.Sin((t - hitStart) * 40f);
            gait = Gait.Still;
        }
        else hitStart = -1f;
        if (Flag("launch")) { gait = Gait.Run; lift.Y = 0.6f * MathF.Abs(MathF.Sin(t * 5f)); pitch = -12f; }

        dying = Flag("die") ? MathF.Min(1f, dying + dt / DieSeconds) : MathF.Max(0f, dying - dt / DieSeconds);
        if (dying > 0f)
        {
            float e = dying * dying * (3f - 2f * dying);
            roll = 180f * e;
            lift.Y = 0.55f * e;
            if (Flag("die")) gait = Gait.Still;
        }

        SceneObject.LocalPosition = restPosition + Vector3.Transform(lift, restRotation * MathX.Euler(0f, yaw, 0f));
        SceneObject.LocalRotation = restRotation * MathX.Euler(pitch, yaw, roll);
        ShowGait(gait);
    }

    void ShowGait(Gait gait)
    {
        if (gait == shown) return;
        shown = gait;
        foreach (var look in looks) look.Gait = gait;
    }
}
