using System.Numerics;
using AntColony.Platform.Core;
using Jitter2.Collision.Shapes;

namespace AntColony.Platform.Physics;

/// <summary>A collision shape on a scene object. It belongs to the nearest live RigidBody on its object
/// or above it; without one it is a static collider (moved only by moving its object). Switching it
/// off (Enabled) takes it out of contacts and ray casts.</summary>
public abstract class Collider : Component
{
    bool isTrigger;

    /// <summary>Reports entries (OnTriggerEnter) instead of colliding.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger == value) return; isTrigger = value; Rebuild(); }
    }

    /// <summary>Centre of the shape in the object's own frame.</summary>
    public Vector3 Center;

    /// <summary>Surface friction and bounciness (0..1) used where this collider touches another.</summary>
    public float Friction = 0.5f;
    public float Restitution;

    /// <summary>The rigid body this collider moves with (null for a static collider).</summary>
    public RigidBody? AttachedBody => attachedBody;

    // ---- world bookkeeping (PhysicsWorld) ----
    internal RigidBody? attachedBody;
    internal Jitter2.Dynamics.RigidBody? holder;   // body that carries the shapes
    internal bool ownsHolder;                        // a static body of its own
    internal readonly List<RigidBodyShape> shapes = new();
    internal int id;
    internal Vector3 builtScale;
    internal int syncedPose = int.MinValue;
    internal bool inWorld;

    /// <summary>Makes the shapes in the holder's frame: the shape's own pose relative to the holder is
    /// (offset, rotation), scale is the object's world scale.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale);

    /// <summary>The size fields the shapes are made from (null: make them anew each time).</summary>
    private protected virtual (Vector3, Vector4)? Dimensions => null;

    // The shapes last made, with what they were made from: a collider that leaves the world and comes
    // back unchanged (a creature parked and brought into play again) takes them again.
    readonly List<RigidBodyShape> made = new();
    (Vector3 Offset, Quaternion Rotation, Vector3 Scale, (Vector3, Vector4) Dimensions) madeFrom;

    static bool Free(List<RigidBodyShape> list)
    {
        for (int i = 0; i < list.Count; i++) if (list[i].RigidBody != null) return false;
        return true;
    }

    internal void MakeShapes(Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        shapes.Clear();
        var dims = Dimensions;
        if (dims is { } d && made.Count > 0 && madeFrom == (offset, rotation, scale, d) && Free(made))
        {
            shapes.AddRange(made);
            return;
        }
        BuildShapes(shapes, offset, rotation, scale);
        made.Clear();
        if (dims is { } key)
        {
            made.AddRange(shapes);
            madeFrom = (offset, rotation, scale, key);
        }
    }

    /// <summary>Call after changing the size fields of a live collider.</summary>
    public void Rebuild()
    {
        if (SceneObject == null || !IsLive) return;
        PhysicsWorld.Of(SceneObject.Scene).Changed(this);
    }

    protected override void OnBecameLive() => PhysicsWorld.Of(SceneObject.Scene).Changed(this);

    // Parked with its copy: its shapes are made now, as the world will want them when the copy comes
    // into play (the same place relative to the body it will belong to).
    protected internal override void OnParked()
    {
        var so = SceneObject;
        RigidBody? body = null;
        for (var o = so; o != null && body == null; o = o.Parent)
            if (o.Get<RigidBody>() is { Enabled: true } rb) body = rb;
        PhysicsWorld.PlaceIn(body?.SceneObject, so, out var offset, out var rotation);
        MakeShapes(offset, rotation, so.Scale);
        PhysicsWorld.Of(so.Scene).ReserveCollider(shapes.Count, ownHolder: body == null, IsTrigger);
        shapes.Clear();
    }
    protected override void OnBecameDead() => PhysicsWorld.Of(SceneObject.Scene).Changed(this);

    internal static RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        bool moved = offset.LengthSquared() > 1e-12f;
        bool turned = MathF.Abs(rotation.W) < 0.999999f;
        if (!moved && !turned) return shape;
        var m = Jitter2.LinearMath.JMatrix.CreateFromQuaternion(PhysicsWorld.JQ(rotation));
        return new TransformedShape(shape, PhysicsWorld.J(offset), m);
    }
}

public sealed class BoxCollider : Collider
{
    /// <summary>Full edge lengths in the object's own frame.</summary>
    public Vector3 Size = Vector3.One;

    private protected override (Vector3, Vector4)? Dimensions => (Center, new Vector4(Size, 0f));

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var s = Vector3.Max(Vector3.Abs(Size * scale), new Vector3(1e-3f));
        into.Add(Place(new BoxShape(s.X, s.Y, s.Z), offset + Vector3.Transform(Center * scale, rotation), rotation));
    }
}

public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    private protected override (Vector3, Vector4)? Dimensions => (Center, new Vector4(Radius, 0f, 0f, 0f));

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        float k = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        into.Add(Place(new SphereShape(MathF.Max(1e-3f, Radius * k)), offset + Vector3.Transform(Center * scale, rotation), rotation));
    }
}

/// <summary>A capsule whose axis runs along X (0), Y (1, the default) or Z (2) of its object.
/// Height is the full length including the two caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;
    public int Direction = 1;

    private protected override (Vector3, Vector4)? Dimensions => (Center, new Vector4(Radius, Height, Direction, 0f));

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        float along = Direction switch { 0 => MathF.Abs(scale.X), 2 => MathF.Abs(scale.Z), _ => MathF.Abs(scale.Y) };
        float across = Direction switch
        {
            0 => MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)),
            2 => MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)),
            _ => MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)),
        };
        float r = MathF.Max(1e-3f, Radius * across);
        float length = MathF.Max(0f, Height * along - 2f * r);
        // Jitter's capsule runs along its own Y axis.
        var axis = Direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        into.Add(Place(new CapsuleShape(r, length), offset + Vector3.Transform(Center * scale, rotation), rotation * axis));
    }
}
