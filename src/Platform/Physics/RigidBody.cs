using System.Numerics;
using AntColony.Platform.Core;

namespace AntColony.Platform.Physics;

/// <summary>Axes a rigid body may not move along or turn about.</summary>
[Flags]
public enum Freeze
{
    None = 0,
    PositionX = 1, PositionY = 2, PositionZ = 4,
    RotationX = 8, RotationY = 16, RotationZ = 32,
    Position = PositionX | PositionY | PositionZ,
    Rotation = RotationX | RotationY | RotationZ,
    All = Position | Rotation,
}

/// <summary>Makes its scene object a simulated body: the colliders on it and its children move with it.
/// The object's pose and the body's are kept in step both ways: setting the object's pose teleports
/// the body; after each physics step the body's pose is written to the object.</summary>
public sealed class RigidBody : Component
{
    float mass = 1f;
    bool useGravity = true, isKinematic;
    Freeze frozen;
    float drag, angularDrag = 0.05f;
    bool continuous;

    internal Jitter2.Dynamics.RigidBody? jbody;
    internal int syncedPose = int.MinValue;
    internal Vector3 pendingForce, pendingTorque;
    internal Vector3? movePosition;
    internal bool kinematicMoved;
    internal readonly List<Collider> colliders = new(4);   // with room: placing the first ones allocates nothing
    // Velocity set while the body is not in the world yet.
    Vector3 velocity, angularVelocity;

    public float Mass
    {
        get => mass;
        set
        {
            value = MathF.Max(1e-4f, value);
            if (mass == value) return;
            mass = value;
            World?.ApplySettings(this);
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { if (useGravity == value) return; useGravity = value; World?.ApplySettings(this); }
    }

    /// <summary>Moved only by code (MovePosition or its object's pose), never by forces
    /// or contacts; it still pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (value) { Velocity = Vector3.Zero; AngularVelocity = Vector3.Zero; }
            World?.ApplySettings(this);
        }
    }

    public Freeze Frozen
    {
        get => frozen;
        set { if (frozen == value) return; frozen = value; World?.ApplySettings(this); }
    }

    /// <summary>Freezes every position and rotation axis (nothing to do when they are frozen already).</summary>
    public void FreezeAll() => Frozen = Freeze.All;

    /// <summary>Linear and angular slowing per second (0 none).</summary>
    public float Drag
    {
        get => drag;
        set { value = MathF.Max(0f, value); if (drag == value) return; drag = value; World?.ApplySettings(this); }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set { value = MathF.Max(0f, value); if (angularDrag == value) return; angularDrag = value; World?.ApplySettings(this); }
    }

    /// <summary>Continuous collision for fast bodies (shells) so they do not pass thin walls.</summary>
    public bool ContinuousCollision
    {
        get => continuous;
        set { if (continuous == value) return; continuous = value; World?.ApplySettings(this); }
    }

    public Vector3 Velocity
    {
        get => jbody != null ? PhysicsWorld.V(jbody.Velocity) : velocity;
        set
        {
            velocity = value;
            if (jbody != null && !isKinematic) { jbody.Velocity = PhysicsWorld.J(value); jbody.SetActivationState(true); }
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => jbody != null ? PhysicsWorld.V(jbody.AngularVelocity) : angularVelocity;
        set
        {
            angularVelocity = value;
            if (jbody != null && !isKinematic) { jbody.AngularVelocity = PhysicsWorld.J(value); jbody.SetActivationState(true); }
        }
    }

    internal Vector3 InitialVelocity => velocity;
    internal Vector3 InitialAngularVelocity => angularVelocity;

    /// <summary>A force in world space, applied over the next physics step (then gone).</summary>
    public void AddForce(Vector3 force) { if (!isKinematic) pendingForce += force; }

    /// <summary>A torque in world space, applied over the next physics step.</summary>
    public void AddTorque(Vector3 torque) { if (!isKinematic) pendingTorque += torque; }

    /// <summary>An instant change of momentum in world space (velocity changes by impulse / mass now).</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (isKinematic) return;
        Velocity += impulse / mass;
    }

    /// <summary>Moves the body to a position during the next physics step. A kinematic body sweeps there
    /// (pushing what is in the way); a dynamic one is placed there.</summary>
    public void MovePosition(Vector3 position) => movePosition = position;

    PhysicsWorld? World => jbody != null ? PhysicsWorld.Of(SceneObject.Scene) : null;

    protected override void OnBecameLive() => PhysicsWorld.Of(SceneObject.Scene).Changed(this);
    // Parked with its copy: the world's body is made now, as coming into play would make it.
    protected internal override void OnParked() => PhysicsWorld.Of(SceneObject.Scene).ReserveBody();
    protected override void OnBecameDead() => PhysicsWorld.Of(SceneObject.Scene).Changed(this);
}
