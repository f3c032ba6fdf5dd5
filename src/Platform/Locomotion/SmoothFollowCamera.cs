using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Physics;
using AntColony.Platform.Rendering;

namespace AntColony.Platform.Locomotion;

/// <summary>A camera that eases toward the pose of its camera target, a pivot object (usually a child of
/// the creature, behind and above it). After every frame it moves and turns a share of the way there.
/// The player turns the pivot around the creature (the look axes "Look X", "Look Y" and a mouse drag)
/// and pulls it in or out (the "Zoom" axis and the wheel) between MinDistance and MaxDistance; the pivot
/// keeps that elevation and distance whatever the body's tilt. Rocks (and CameraSolid scenery)
/// between the creature and the pivot stop the camera short; where that would put it on top of the
/// creature it rises over it instead. Smaller things in the line of sight are looked through
/// (SeeThrough on the camera's view), and the creature is kept inside the picture.</summary>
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
    /// <summary>Degrees per second at full deflection of the look axes; 0 switches turning and zooming off.</summary>
    public float OrbitSpeed = 120f;
    public string OrbitAxisX = "Look X", OrbitAxisY = "Look Y", ZoomAxis = "Zoom";
    /// <summary>Lowest and highest elevation of the pivot above the creature, in degrees.</summary>
    public float MinPitch = -10f, MaxPitch = 60f;
    /// <summary>Degrees of turn per pixel of mouse drag.</summary>
    public float DegreesPerPixel = 0.3f;
    /// <summary>Nearest and farthest the pivot may be pulled to the creature.</summary>
    public float MinDistance = 1.8f, MaxDistance = 9f;
    /// <summary>Full deflection of the zoom axis changes the distance by this factor's power per second;
    /// one wheel notch by ZoomPerNotch.</summary>
    public float ZoomRate = 1.6f, ZoomPerNotch = 0.12f;
    /// <summary>Nearer than this to the creature, scenery pushes the camera up over it instead of in.</summary>
    public float NearestToFocus = 1.2f;
    /// <summary>The point kept in view, above the creature's origin.</summary>
    public Vector3 FocusOffset = new(0f, 0.3f, 0f);
    /// <summary>The tube looked through, from the eye to the focus point: its radius at either end, and
    /// the ball round the focus that is never faded (the creature's own body).</summary>
    public float SeeThroughNear = 1.1f, SeeThroughFar = 0.9f, SeeThroughKeep = 0.75f;
    /// <summary>Largest angle of the focus off the view's axis, as a share of half the field of view.</summary>
    public float KeepInView = 0.7f;

    /// <summary>Forward and right axes of the camera target (the joystick's frame).</summary>
    public Vector3 TargetForward => CameraTarget?.Forward ?? Forward;
    public Vector3 TargetRight => CameraTarget?.Right ?? Right;

    SceneObject? FocusObject => Focus ?? CameraTarget?.Parent;

    readonly List<CameraSolid> solids = new();

    protected internal override void OnStart()
    {
        SceneObject.Scene.FindComponents(solids);
        SnapToTarget();
    }

    /// <summary>Puts the camera on its target at once (after a teleport).</summary>
    public void SnapToTarget()
    {
        if (CameraTarget == null) return;
        SceneObject.SetPose(SafePosition(CameraTarget.Position), CameraTarget.Rotation);
        Frame();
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
        Frame();
    }

    /// <summary>Turns the view toward the focus where it has slipped toward the picture's edge, and lays
    /// the see-through tube from the eye toward it.</summary>
    void Frame()
    {
        var focus = FocusObject;
        var view = SceneObject.Get<CameraView>();
        if (focus == null) return;
        var so = SceneObject;
        var point = focus.Position + FocusOffset;
        var to = point - so.Position;
        float len = to.Length();
        if (len < 1e-3f) return;
        var dir = to / len;
        float limit = (view?.FieldOfView ?? 60f) * 0.5f * KeepInView;
        float off = MathX.Angle(so.Forward, dir);
        if (off > limit)
        {
            var towards = MathX.LookRotation(dir, MathX.Up);
            so.Rotation = MathX.RotateTowards(so.Rotation, towards, off - limit);
        }
        if (view == null) return;
        view.SeeThrough = new SeeThrough
        {
            From = so.Position,
            To = point,
            NearRadius = SeeThroughNear,
            FarRadius = SeeThroughFar,
            KeepCentre = point,
            KeepRadius = SeeThroughKeep,
        };
    }

    // The pivot's place around the creature as the player set it: its elevation above the level, its
    // distance, and how far below that line it looks. Held in the world's level frame, so a body tilting
    // on a slope or levelled by a blow does not carry the view up or down with it.
    bool anchored;
    float elevation, distance, lookBelow;

    /// <summary>Turns and zooms the pivot from this frame's look input and holds it at the chosen
    /// elevation and distance.</summary>
    void Orbit(float dt)
    {
        if (OrbitSpeed <= 0f || CameraTarget == null) return;
        var centre = FocusObject?.Position ?? CameraTarget.Position;
        var offset = CameraTarget.Position - centre;
        if (!anchored)
        {
            distance = offset.Length();
            if (distance < 1e-4f) return;
            anchored = true;
            elevation = MathF.Asin(Math.Clamp(offset.Y / distance, -1f, 1f)) * MathX.Rad2Deg;
            lookBelow = MathF.Asin(Math.Clamp(-CameraTarget.Forward.Y, -1f, 1f)) * MathX.Rad2Deg - elevation;
        }
        var look = Input.Input.LookDelta;
        float yawDeg = Input.Input.GetAxis(OrbitAxisX) * OrbitSpeed * dt + look.X * DegreesPerPixel;
        elevation = Math.Clamp(elevation - Input.Input.GetAxis(OrbitAxisY) * OrbitSpeed * dt + look.Y * DegreesPerPixel, MinPitch, MaxPitch);
        float zoom = MathF.Exp(-Input.Input.GetAxis(ZoomAxis) * ZoomRate * dt) * MathF.Pow(1f - ZoomPerNotch, Input.Input.ZoomDelta);
        distance = Math.Clamp(distance * zoom, MinDistance, MaxDistance);

        var back = MathX.NormalizedOrZero(new Vector3(offset.X, 0f, offset.Z));
        if (back == Vector3.Zero) back = MathX.NormalizedOrZero(new Vector3(-CameraTarget.Forward.X, 0f, -CameraTarget.Forward.Z));
        if (back == Vector3.Zero) return;
        back = Vector3.Transform(back, MathX.AngleAxis(yawDeg, MathX.Up));
        float e = elevation * MathX.Deg2Rad, p = (elevation + lookBelow) * MathX.Deg2Rad;
        var place = centre + (back * MathF.Cos(e) + MathX.Up * MathF.Sin(e)) * distance;
        var forward = -back * MathF.Cos(p) - MathX.Up * MathF.Sin(p);
        var turn = MathX.LookRotation(forward, MathX.Up);
        // Where nothing moved it, the pivot is left as it is.
        if (Vector3.DistanceSquared(place, CameraTarget.Position) < 1e-8f && MathX.Angle(turn, CameraTarget.Rotation) < 1e-3f) return;
        CameraTarget.SetPose(place, turn);
    }

    Vector3 SafePosition(Vector3 wanted)
    {
        var focus = FocusObject;
        if (focus == null) return wanted;
        var from = focus.Position;
        var d = wanted - from;
        float len = d.Length();
        if (len < 1e-4f) return wanted;
        if (!Blocked(from, d / len, len + CollisionMargin, focus, solidsToo: true, out float hit)) return wanted;
        float reach = hit - CollisionMargin;
        if (reach >= NearestToFocus) return from + d / len * reach;
        // A rock right behind the creature: look down on it from above rather than from inside it (through
        // an overhang of CameraSolid scenery, which the view looks through, rather than down onto its back).
        float upLen = MathF.Max(NearestToFocus, MathF.Min(len, 2.2f));
        if (Blocked(from, MathX.Up, upLen + CollisionMargin, focus, solidsToo: false, out float over))
            return from + MathX.Up * MathF.Max(0.1f, over - CollisionMargin);
        return from + MathX.Up * upLen;
    }

    /// <summary>The nearest scenery along the ray: rocks (not creatures or triggers; only the focus's own
    /// colliders are skipped, as its parent may be a level group that holds the rocks as well) and, if
    /// asked, the balls of CameraSolid scenery.</summary>
    bool Blocked(Vector3 from, Vector3 dir, float length, SceneObject focus, bool solidsToo, out float distance)
    {
        var world = PhysicsWorld.Of(SceneObject.Scene);
        distance = world.Raycast(from, dir, length, Layers.RaycastDefault, focus, out var hit, staticOnly: true) ? hit.Distance : float.PositiveInfinity;
        for (int i = 0; solidsToo && i < solids.Count; i++)
            if (solids[i].IsLive) distance = MathF.Min(distance, solids[i].Entry(from, from + dir * length, focus.Position + FocusOffset) * length);
        return distance <= length;
    }
}
