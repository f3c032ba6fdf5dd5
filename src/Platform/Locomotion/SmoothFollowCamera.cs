using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Physics;

namespace AntColony.Platform.Locomotion;

/// <summary>A camera that eases toward the pose of its camera target, a pivot object (usually a child of
/// the creature, behind and above it). After every frame it moves and turns a share of the way there,
/// and it stays out of rocks by stopping short of scenery between the creature and the pivot. The
/// look axes ("Look X", "Look Y") orbit the pivot around the creature.</summary>
public sealed class SmoothFollowCamera : Behaviour
{
    /// <summary>The pivot whose pose the camera eases toward.</summary>
    public SceneObject? CameraTarget;
    /// <summary>What the camera keeps in view and casts from to avoid rocks (the target's parent when unset).</summary>
    public SceneObject? Focus;
    /// <summary>Share of the way per second, as a rate: higher follows more tightly.</summary>
    public float PositionSmoothing = 6f;
    public float RotationSmoothing = 6f;
    /// <summary>Distance kept from a surface between the creature and the pivot.</summary>
    public float CollisionMargin = 0.25f;
    /// <summary>Degrees per second at full deflection of the look axes; 0 switches orbiting off.</summary>
    public float OrbitSpeed = 120f;
    public string OrbitAxisX = "Look X", OrbitAxisY = "Look Y";
    public float MinPitch = -10f, MaxPitch = 60f;

    /// <summary>Forward and right axes of the camera target (the joystick's frame).</summary>
    public Vector3 TargetForward => CameraTarget?.Forward ?? Forward;
    public Vector3 TargetRight => CameraTarget?.Right ?? Right;

    SceneObject? FocusObject => Focus ?? CameraTarget?.Parent;

    protected internal override void OnStart() => SnapToTarget();

    /// <summary>Puts the camera on its target at once (after a teleport).</summary>
    public void SnapToTarget()
    {
        if (CameraTarget == null) return;
        SceneObject.SetPose(SafePosition(CameraTarget.Position), CameraTarget.Rotation);
    }

    protected internal override void OnLateFrame()
    {
        if (CameraTarget == null || !CameraTarget.IsLive()) return;
        float dt = Clock.DeltaTime;
        Orbit(dt);
        var so = SceneObject;
        float kp = 1f - MathF.Exp(-PositionSmoothing * dt);
        float kr = 1f - MathF.Exp(-RotationSmoothing * dt);
        var wanted = SafePosition(CameraTarget.Position);
        so.Position = Vector3.Lerp(so.Position, wanted, kp);
        so.Rotation = Quaternion.Slerp(so.Rotation, CameraTarget.Rotation, kr);
        // Never end inside a rock, even while easing.
        so.Position = SafePosition(so.Position);
    }

    void Orbit(float dt)
    {
        if (OrbitSpeed <= 0f || CameraTarget == null) return;
        float ax = Input.Input.GetAxis(OrbitAxisX), ay = Input.Input.GetAxis(OrbitAxisY);
        if (ax == 0f && ay == 0f) return;
        var focus = FocusObject;
        var centre = focus?.Position ?? CameraTarget.Position;
        var offset = CameraTarget.Position - centre;
        var yaw = MathX.AngleAxis(ax * OrbitSpeed * dt, MathX.Up);
        var rot = yaw;
        var right = Vector3.Transform(CameraTarget.Right, yaw);
        float pitchNow = MathF.Asin(Math.Clamp(-Vector3.Transform(CameraTarget.Forward, yaw).Y, -1f, 1f)) * MathX.Rad2Deg;
        float pitch = Math.Clamp(pitchNow - ay * OrbitSpeed * dt, MinPitch, MaxPitch) - pitchNow;
        if (MathF.Abs(pitch) > 1e-4f) rot = MathX.AngleAxis(pitch, right) * yaw;
        CameraTarget.SetPose(centre + Vector3.Transform(offset, rot), Quaternion.Normalize(rot * CameraTarget.Rotation));
    }

    Vector3 SafePosition(Vector3 wanted)
    {
        var focus = FocusObject;
        if (focus == null) return wanted;
        var from = focus.Position;
        var d = wanted - from;
        float len = d.Length();
        if (len < 1e-4f) return wanted;
        // Only scenery stops the camera, not creatures or triggers. Only the focus's own colliders are
        // skipped: its parent may be a level group that holds the rocks as well.
        if (PhysicsWorld.Of(SceneObject.Scene).Raycast(from, d, len + CollisionMargin, Layers.RaycastDefault, focus, out var hit, staticOnly: true))
            return from + d / len * MathF.Max(0.1f, hit.Distance - CollisionMargin);
        return wanted;
    }
}
