using System.Numerics;
using AntColony.Platform.Animation;
using AntColony.Platform.Core;
using AntColony.Platform.Physics;

namespace AntColony.Platform.Locomotion;

/// <summary>A legged creature body that walks on any surface: floors, rock faces, ceilings. Callers
/// walk, run and turn it (usually at physics steps); at each physics step it casts rays along its own
/// down axis, clings to the surface below and tilts to its normal. With the ground check off it lets go
/// and falls. It never stays under a height-field ground, nor outside the scene's WalkArea. It drives the flags "walk" and "runn" of its animator.</summary>
public sealed class LeggedBody : Behaviour
{
    public float WalkSpeed = 3.5f;
    public float RunSpeed = 7f;
    /// <summary>Largest turn per Turn call, in degrees.</summary>
    public float TurnSpeed = 5f;
    /// <summary>Height of the object's origin above the surface it stands on.</summary>
    public float BodyHeight = 0.15f;
    /// <summary>Length of the body from front to back legs: where the side ground rays start.</summary>
    public float BodyLength = 0.8f;
    /// <summary>How far below the body a surface is still held on to.</summary>
    public float GroundReach = 0.8f;
    /// <summary>How quickly the body settles onto the surface and tilts to it (per second).</summary>
    public float Adhesion = 12f;
    public float Gravity = 9.81f;
    public int GroundMask = Layers.RaycastDefault;

    bool groundCheck = true;
    bool grounded;
    Vector3 groundNormal = MathX.Up;
    Vector3 fallVelocity;
    Vector3 lastPosition, lastScale;
    Quaternion lastRotation;
    long lastStepFrame = -1, movedFrame = -1;
    /// <summary>The scene's height-field grounds, found when the body starts.</summary>
    readonly List<TerrainCollider> grounds = new();
    WalkArea? area;

    /// <summary>The animator of the active object tagged "Anim", taken when the body starts.</summary>
    public Animator? Animator { get; private set; }

    /// <summary>While off the body does not hold on to any surface: it counts as not grounded and falls.</summary>
    public bool GroundCheck
    {
        get => groundCheck;
        set
        {
            groundCheck = value;
            if (!value) { grounded = false; groundNormal = MathX.Up; }
        }
    }

    public bool IsGrounded => groundCheck && grounded;

    /// <summary>Normal of the surface found by the last ground check; world up when the check is off
    /// or found nothing.</summary>
    public Vector3 GroundNormal => groundCheck && grounded ? groundNormal : MathX.Up;

    /// <summary>Velocity of the last move (walk, run or fall), world units per second.</summary>
    public Vector3 Velocity { get; private set; }

    protected internal override void OnStart()
    {
        Animator = FindAnimator();
        SceneObject.Scene.FindComponents(grounds);
        area = SceneObject.Scene.FindComponent<WalkArea>();
        Snapshot();
    }

    Animator? FindAnimator()
    {
        // Our own model first: several bodies in a scene each drive their own.
        var own = FindTagged(SceneObject);
        if (own != null) return own;
        var tagged = SceneObject.FindWithTag("Anim");
        return tagged?.Get<Animator>() ?? tagged?.GetInChildren<Animator>();
    }

    static Animator? FindTagged(SceneObject o)
    {
        if (o.ActiveInHierarchy && o.Tag == "Anim" && (o.Get<Animator>() ?? o.GetInChildren<Animator>()) is { } a) return a;
        for (int i = 0; i < o.ChildCount; i++)
        {
            var found = FindTagged(o.GetChild(i));
            if (found != null) return found;
        }
        return null;
    }

    // ---------------- operations ----------------

    public void Walk(Vector3 direction) => Move(direction, WalkSpeed, running: false);

    public void Run(Vector3 direction) => Move(direction, RunSpeed, running: true);

    void Move(Vector3 direction, float speed, bool running)
    {
        float len = direction.Length();
        if (!(len >= float.Epsilon)) return;
        var so = SceneObject;
        var dir = direction / len;
        float amount = MathF.Min(len, 1f);
        // Lay the direction into the body's plane; a body not yet facing its way moves slower.
        var up = so.Up;
        var planar = MathX.ProjectOnPlane(dir, up);
        if (planar.LengthSquared() > 1e-10f) planar = Vector3.Normalize(planar);
        float facing = (1f + Vector3.Dot(so.Forward, planar)) * 0.5f;
        float dt = Clock.DeltaTime;
        var step = planar * (speed * amount * facing * dt);
        if (step.LengthSquared() > 0f)
        {
            so.Position += step;
            Velocity = step / MathF.Max(dt, 1e-6f);
            movedFrame = Clock.FrameCount;
        }
        if (Animator != null)
        {
            Animator.SetBool("walk", !running);
            Animator.SetBool("runn", running);
        }
    }

    /// <summary>Turns about the body's own up axis toward the direction laid into its plane, by at most
    /// TurnSpeed degrees.</summary>
    public void Turn(Vector3 direction)
    {
        var so = SceneObject;
        var up = so.Up;
        var planar = MathX.ProjectOnPlane(direction, up);
        if (!(planar.Length() >= float.Epsilon)) return;
        float angle = MathX.SignedAngle(so.Forward, planar, up);
        float turn = Math.Clamp(angle, -TurnSpeed, TurnSpeed);
        if (MathF.Abs(turn) < 1e-6f) return;
        so.Rotation = Quaternion.Normalize(MathX.AngleAxis(turn, up) * so.Rotation);
    }

    // ---------------- surface following ----------------

    protected internal override void OnPhysicsStep()
    {
        lastStepFrame = Clock.FrameCount;
        float dt = Clock.DeltaTime;
        var so = SceneObject;
        if (groundCheck && Probe(out var point, out var normal))
        {
            grounded = true;
            groundNormal = normal;
            fallVelocity = Vector3.Zero;
            // Settle onto the surface and tilt to it, without writing a pose that does not change.
            var up = so.Up;
            var target = point + normal * BodyHeight;
            float k = 1f - MathF.Exp(-Adhesion * dt);
            var pos = so.Position;
            var next = Vector3.Lerp(pos, target, k);
            if (Vector3.DistanceSquared(next, pos) > 1e-10f) so.Position = next;
            float tilt = MathX.Angle(up, normal);
            if (tilt > 0.05f)
            {
                var align = MathX.FromToRotation(up, normal);
                var full = Quaternion.Normalize(align * so.Rotation);
                so.Rotation = Quaternion.Slerp(so.Rotation, full, k);
            }
        }
        else
        {
            grounded = false;
            groundNormal = MathX.Up;
            fallVelocity += new Vector3(0f, -Gravity, 0f) * dt;
            so.Position += fallVelocity * dt;
            Velocity = fallVelocity;
            // Come upright while in the air.
            var up = so.Up;
            if (MathX.Angle(up, MathX.Up) > 0.05f)
            {
                var full = Quaternion.Normalize(MathX.FromToRotation(up, MathX.Up) * so.Rotation);
                so.Rotation = Quaternion.Slerp(so.Rotation, full, 1f - MathF.Exp(-3f * dt));
            }
        }
        KeepToTheArea();
        ReseatIfUnderground();
    }

    void KeepToTheArea()
    {
        if (area == null || !area.IsLive) return;
        var pos = SceneObject.Position;
        var held = area.Hold(pos);
        if (held != pos) SceneObject.Position = held;
    }

    /// <summary>How far under a height-field ground the body's origin may dip (the field's triangles and
    /// its bilinear height differ a little) before it counts as under it.</summary>
    const float UndergroundSlack = 0.05f;

    /// <summary>A height field is one-sided: rays from under it pass through, so a body that got below
    /// it (down a buried rock face, or falling) would never find it again. Such a body is put back on
    /// top, standing on it; with the ground check off it comes to rest on it instead of sinking.</summary>
    void ReseatIfUnderground()
    {
        var so = SceneObject;
        var pos = so.Position;
        for (int i = 0; i < grounds.Count; i++)
        {
            var g = grounds[i];
            if (!g.IsLive || !Layers.InMask(g.SceneObject.Layer, GroundMask) || !Covers(g, pos)) continue;
            float h = g.HeightAt(pos);
            if (!groundCheck)
            {
                // Let go, it falls onto the ground and lies on it.
                if (pos.Y >= h + BodyHeight) continue;
                so.Position = new Vector3(pos.X, h + BodyHeight, pos.Z);
                fallVelocity = Vector3.Zero;
                return;
            }
            if (pos.Y >= h - UndergroundSlack) continue;
            const float d = 0.25f;
            var normal = Vector3.Normalize(new Vector3(
                g.HeightAt(pos - new Vector3(d, 0f, 0f)) - g.HeightAt(pos + new Vector3(d, 0f, 0f)), 2f * d,
                g.HeightAt(pos - new Vector3(0f, 0f, d)) - g.HeightAt(pos + new Vector3(0f, 0f, d))));
            so.Position = new Vector3(pos.X, h, pos.Z) + normal * BodyHeight;
            fallVelocity = Vector3.Zero;
            so.Rotation = Quaternion.Normalize(MathX.FromToRotation(so.Up, normal) * so.Rotation);
            grounded = true;
            groundNormal = normal;
            return;
        }
    }

    static bool Covers(TerrainCollider g, Vector3 p)
    {
        if (!g.Resolve(out _, out float size, out _)) return false;
        var o = g.SceneObject.Position;
        float half = size * 0.5f;
        return MathF.Abs(p.X - o.X) <= half && MathF.Abs(p.Z - o.Z) <= half;
    }

    /// <summary>Rays along the body's down axis from its middle and ends, plus one ahead for a rock face
    /// to climb. The point is under the middle; the normal is the average of what the rays found.</summary>
    bool Probe(out Vector3 point, out Vector3 normal)
    {
        var so = SceneObject;
        Vector3 up = so.Up, fwd = so.Forward, right = so.Right, pos = so.Position;
        float lift = BodyHeight + 0.3f, reach = lift + GroundReach;
        var down = -up;
        point = default;
        normal = Vector3.Zero;
        int hits = 0;
        bool centre = false;
        if (Cast(pos + up * lift, down, reach, out var h))
        {
            point = h.Point; normal += h.Normal; hits++; centre = true;
        }
        float half = BodyLength * 0.5f;
        for (int i = 0; i < 4; i++)
        {
            var offset = i switch { 0 => fwd * half, 1 => -fwd * half, 2 => right * half * 0.6f, _ => -right * half * 0.6f };
            if (Cast(pos + offset + up * lift, down, reach, out var s)) { normal += s.Normal; hits++; if (!centre) point = s.Point - offset; }
        }
        // A face in front (a rock wall): lean onto it so the body climbs.
        if (Cast(pos + up * (BodyHeight * 0.5f), fwd, half + 0.2f, out var wall) && Vector3.Dot(wall.Normal, up) < 0.7f)
        {
            normal += wall.Normal * 2f;
            hits++;
        }
        if (hits == 0) return false;
        normal = normal.LengthSquared() > 1e-10f ? Vector3.Normalize(normal) : up;
        if (!centre) point = pos - up * BodyHeight;
        return true;
    }

    bool Cast(Vector3 origin, Vector3 dir, float length, out RayHit hit) =>
        Physics.Physics.Raycast(origin, dir, length, out hit, GroundMask, SceneObject) && hit.Normal.LengthSquared() > 0.5f;

    // ---------------- flags ----------------

    protected internal override void OnFrame()
    {
        var so = SceneObject;
        bool still = so.Position == lastPosition && so.Rotation == lastRotation && so.Scale == lastScale;
        // A frame without a physics step tells nothing about motion made at physics steps.
        bool judged = lastStepFrame == Clock.FrameCount || movedFrame == Clock.FrameCount;
        if (still && judged)
        {
            Velocity = Vector3.Zero;
            Animator?.SetBool("walk", false);
            Animator?.SetBool("runn", false);
        }
        Snapshot();
    }

    void Snapshot()
    {
        var so = SceneObject;
        lastPosition = so.Position;
        lastRotation = so.Rotation;
        lastScale = so.Scale;
    }
}
