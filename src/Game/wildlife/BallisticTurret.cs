using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Physics;

namespace AntColony.Game;

/// <summary>What both aiming turrets share: the ballistic launch angle, the barrel elevation and
/// firing shells with a half-second cool-down. The behaviour's own scene object is the barrel,
/// mounted on the turning base <see cref="parent"/>.</summary>
public abstract class BallisticTurret : Behaviour
{
    const float Gravity = 9.81f;
    const float RadToDeg = 57.29578f;
    const float ReloadSeconds = 0.5f;

    public SceneObject? target;
    public SceneObject? parent;
    public Template? shell;
    public SceneObject? shell_position;
    public float speed = 15f;
    public float turningspeed;
    public bool can_shoot = true;
    public bool Can_attack;

    /// <summary>Barrel pitch above the horizon that lands a shell fired at <see cref="speed"/> on the
    /// target: the flatter arc when low, the lob otherwise; none when out of reach.</summary>
    public float? Calculateangle(bool low)
    {
        if (target == null) return null;
        Vector3 d = target.Position - Position;
        float x = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        float y = d.Y;
        float v = speed, g = Gravity;
        float v2 = v * v;
        float disc = v2 * v2 - g * (g * x * x + 2f * y * v2);
        if (disc < 0f) return null;
        float root = MathF.Sqrt(disc);
        return MathF.Atan2(low ? v2 - root : v2 + root, g * x) * RadToDeg;
    }

    /// <summary>A target that died (deactivated) or left the scene is not shot at.</summary>
    protected bool HasTarget => target != null && target.ActiveInHierarchy && parent != null;

    protected abstract bool LowArc { get; }
    protected abstract float BarrelRoll { get; }

    public float? rotate()
    {
        float? a = Calculateangle(LowArc);
        if (a is float angle) SceneObject.LocalEulerAngles = new Vector3(360f - angle, 0f, BarrelRoll);
        return a;
    }

    public void Fire()
    {
        if (!can_shoot || shell == null || shell_position == null) return;
        var s = shell.Spawn(shell_position.Position, shell_position.Rotation);
        var body = s.Get<RigidBody>();
        if (body != null) body.Velocity = speed * Forward;
        can_shoot = false;
        CallLater(nameof(can_shot_again), ReloadSeconds);
    }

    public void can_shot_again() => can_shoot = true;

    /// <summary>Fires when an angle exists and the base faces within 40 degrees of the target.</summary>
    protected void FireIfAimed(float? angle, Vector3 dir)
    {
        if (angle.HasValue && MathX.Angle(dir, parent!.Forward) < 40f) Fire();
    }
}

/// <summary>Turns its base fully toward the target, lifts the barrel by the flat arc and fires
/// whenever it can.</summary>
public sealed class machine_gun : BallisticTurret
{
    protected override bool LowArc => true;
    protected override float BarrelRoll => 30f;

    protected override void OnFrame()
    {
        if (!HasTarget) return;
        Vector3 dir = target!.Position - parent!.Position;
        parent.LookAt(target.Position);
        FireIfAimed(rotate(), dir);
    }
}

/// <summary>Keeps its base level, lobs shells on the steep arc, and acts only while its attack
/// switch is on.</summary>
public sealed class player_trajectory : BallisticTurret
{
    protected override bool LowArc => false;
    protected override float BarrelRoll => 0f;

    protected override void OnFrame()
    {
        if (!Can_attack || !HasTarget) return;
        Vector3 dir = MathX.NormalizedOrZero(target!.Position - parent!.Position);
        parent.LookAt(target.Position);
        parent.LocalEulerAngles = new Vector3(0f, parent.LocalEulerAngles.Y, 0f);
        FireIfAimed(rotate(), dir);
    }
}
