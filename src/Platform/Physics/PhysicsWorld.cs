using System.Numerics;
using System.Reflection;
using AntColony.Platform.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace AntColony.Platform.Physics;

/// <summary>The physics world of one scene, over Jitter2. Components report changes here; the world
/// applies them before the next step or ray cast, so bodies leave it only between steps. Each step:
/// object poses that changed are pushed to the bodies, the world steps on this thread, body poses are
/// written back, then collisions and trigger entries go to the behaviours of both objects.</summary>
public sealed class PhysicsWorld : SceneService
{
    World? world;
    readonly List<RigidBody> bodies = new();
    readonly List<Collider> statics = new();
    readonly List<Collider> triggers = new();
    readonly List<Component> pending = new();
    readonly HashSet<Component> pendingSet = new();
    readonly Dictionary<ulong, Collider> byShape = new();
    readonly HashSet<ulong> triggerShapes = new();
    readonly List<Collider> scratchColliders = new();
    int nextColliderId;
    bool stepping;

    // Contact pairs by collider ids, this step and the last.
    // Made with room, so that the first contacts of a fight allocate nothing.
    HashSet<long> touching = new(256), touchingBefore = new(256);
    HashSet<long> inTrigger = new(64), inTriggerBefore = new(64);
    readonly List<PairRecord> records = new(256);
    readonly List<IDynamicTreeProxy> queryHits = new();
    readonly List<(Collider, Collider)> enteredPairs = new();

    readonly record struct PairRecord(Collider A, Collider B, Vector3 Point, Vector3 Normal, bool Started);

    internal static PhysicsWorld Of(Scene scene) => scene.Service<PhysicsWorld>();

    /// <summary>The Jitter world (created on first use). Benchmarks and tests reach through it.</summary>
    internal World Jitter => world ??= CreateWorld();

    /// <summary>Solid static colliders with their world bounds (the navigation bake reads them).</summary>
    internal void GetStatics(List<Collider> into)
    {
        Flush();
        for (int i = 0; i < statics.Count; i++) if (!statics[i].IsTrigger) into.Add(statics[i]);
    }

    internal static bool BoundsOf(Collider c, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue); max = new Vector3(float.MinValue);
        for (int i = 0; i < c.shapes.Count; i++)
        {
            var b = c.shapes[i].WorldBoundingBox;
            min = Vector3.Min(min, V(b.Min)); max = Vector3.Max(max, V(b.Max));
        }
        return c.shapes.Count > 0;
    }

    World CreateWorld()
    {
        var w = new World
        {
            Gravity = J(Physics.Gravity),
            SolveMode = Physics.Deterministic ? SolveMode.Deterministic : SolveMode.Regular,
            ThreadModel = World.ThreadModelType.Regular,
            BroadPhaseFilter = new TriggerFilter(triggerShapes),
        };
        w.DynamicTree.Filter = MayTouch;
        (freeNodes?.GetValue(w.DynamicTree) as Stack<int>)?.EnsureCapacity(FreeNodesRoom);
        return w;
    }

    // Jitter's tree keeps the places of removed shapes in a stack that grows when more are out at once
    // than ever before (a creature falling takes its shapes out): room is made with the world. The field
    // is private to the library; a version without it is left as it is.
    static readonly FieldInfo? freeNodes = typeof(DynamicTree).GetField("freeNodes", BindingFlags.NonPublic | BindingFlags.Instance);
    const int FreeNodesRoom = 4096;

    // Only a dynamic body can make a contact, so the broadphase keeps no pairs without one: a crowd of
    // kinematic creatures over the ground's triangles would otherwise fill its pair set.
    static bool MayTouch(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        var ba = sa.RigidBody; var bb = sb.RigidBody;
        return ba != bb && (ba.MotionType == MotionType.Dynamic || bb.MotionType == MotionType.Dynamic);
    }

    sealed class TriggerFilter(HashSet<ulong> triggerShapes) : IBroadPhaseFilter
    {
        // Trigger shapes make no contacts; entries are found by overlap tests after the step.
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
            !(a is Shape sa && triggerShapes.Contains(sa.ShapeId)) && !(b is Shape sb && triggerShapes.Contains(sb.ShapeId));
    }

    internal void Changed(Component c)
    {
        if (pendingSet.Add(c)) pending.Add(c);
    }

    // ---------------- membership ----------------

    /// <summary>Changes whenever a collider may have come, gone or moved: after each step and each
    /// change of membership (what RayTargets keys its gathered bounds on).</summary>
    internal int Epoch { get; private set; }

    /// <summary>Changes whenever a collider comes into the world or leaves it (with new shapes, say).</summary>
    internal int Placements { get; private set; }

    internal void Flush()
    {
        if (pending.Count == 0 || stepping) return;
        Epoch++;
        var w = Jitter;
        // Bodies first so that colliders find the body they belong to.
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i] is not RigidBody rb) continue;
            bool want = rb.IsLive;
            if (want && rb.jbody == null) AddBody(w, rb);
            else if (!want && rb.jbody != null) RemoveBody(w, rb);
        }
        for (int i = 0; i < pending.Count; i++)
            if (pending[i] is Collider col) Place(w, col);
        pending.Clear();
        pendingSet.Clear();
    }

    // Bodies that left the world wait here, without shapes and asleep, for the next body or static
    // collider that comes in: creatures coming and going then make nothing new in the physics library.
    readonly Stack<JBody> spare = new(64);

    JBody TakeBody(World w) => spare.Count > 0 ? spare.Pop() : w.CreateRigidBody();

    // What parked copies bring into the world when they come into play (bodies, holders of colliders
    // without one, shapes, triggers, changes waiting for a flush), made room for when they are parked.
    // Their bodies are made at the next step, once the scene's own colliders have taken what they need.
    int reservedBodies, reservedHolders, reservedShapes, reservedTriggers, reservedChanges, sparesWanted;

    /// <summary>A parked copy's rigid body: room for it, and a world body made for it at the next step.</summary>
    internal void ReserveBody()
    {
        reservedBodies++;
        reservedChanges++;
        sparesWanted++;
        MakeRoom();
    }

    /// <summary>A parked copy's collider with its shapes made; one without a body of its own will want a holder.</summary>
    internal void ReserveCollider(int shapes, bool ownHolder, bool trigger)
    {
        if (ownHolder) { reservedHolders++; sparesWanted++; }
        reservedShapes += shapes;
        if (trigger) reservedTriggers++;
        reservedChanges++;
        MakeRoom();
    }

    void MakeRoom()
    {
        bodies.EnsureCapacity(bodies.Count + reservedBodies);
        statics.EnsureCapacity(statics.Count + reservedHolders);
        triggers.EnsureCapacity(triggers.Count + reservedTriggers);
        byShape.EnsureCapacity(byShape.Count + reservedShapes);
        triggerShapes.EnsureCapacity(triggerShapes.Count + reservedShapes);
        pending.EnsureCapacity(pending.Count + reservedChanges);
        pendingSet.EnsureCapacity(pendingSet.Count + reservedChanges);
    }

    void MakeSpares(World w)
    {
        spare.EnsureCapacity(spare.Count + sparesWanted);
        for (; sparesWanted > 0; sparesWanted--) ReleaseBody(w, w.CreateRigidBody());
    }

    void ReleaseBody(World w, JBody jb)
    {
        if (jb.Shapes.Count > 0) { w.Remove(jb); return; }
        jb.Tag = null;
        if (jb.MotionType != MotionType.Static) { jb.Velocity = JVector.Zero; jb.AngularVelocity = JVector.Zero; }
        jb.SetActivationState(false);
        spare.Push(jb);
    }

    void AddBody(World w, RigidBody rb)
    {
        var jb = TakeBody(w);
        jb.Tag = rb;
        rb.jbody = jb;
        var so = rb.SceneObject;
        jb.Position = J(so.Position);
        jb.Orientation = JQ(so.Rotation);
        rb.syncedPose = so.PoseVersion;
        bodies.Add(rb);
        // Colliders already in the world that now belong to this body move over to it.
        scratchColliders.Clear();
        so.GetAllInChildren(scratchColliders);
        for (int i = 0; i < scratchColliders.Count; i++)
            if (scratchColliders[i].IsLive) Place(w, scratchColliders[i]);
        scratchColliders.Clear();
        ApplySettings(rb);
        if (!rb.IsKinematic)
        {
            jb.Velocity = J(rb.InitialVelocity);
            jb.AngularVelocity = J(rb.InitialAngularVelocity);
        }
    }

    void RemoveBody(World w, RigidBody rb)
    {
        var jb = rb.jbody!;
        scratchColliders.Clear();
        rb.SceneObject.GetAllInChildren(scratchColliders);
        // It comes back moving as it left, not with the velocity it was first given.
        rb.Velocity = V(jb.Velocity);
        rb.AngularVelocity = V(jb.AngularVelocity);
        rb.jbody = null;
        for (int i = 0; i < scratchColliders.Count; i++)
            if (scratchColliders[i].holder == jb) { Unplace(w, scratchColliders[i]); Place(w, scratchColliders[i]); }
        scratchColliders.Clear();
        bodies.Remove(rb);
        ReleaseBody(w, jb);
    }

    static RigidBody? OwnerOf(Collider col)
    {
        for (var o = col.SceneObject; o != null; o = o.Parent)
        {
            var rb = o.Get<RigidBody>();
            if (rb != null && rb.IsLive && rb.jbody != null) return rb;
        }
        return null;
    }

    void Place(World w, Collider col)
    {
        if (col.inWorld) Unplace(w, col);
        if (!col.IsLive) return;
        if (col.id == 0) col.id = ++nextColliderId;
        var so = col.SceneObject;
        var rb = OwnerOf(col);
        Vector3 offset = Vector3.Zero;
        Quaternion rot = Quaternion.Identity;
        JBody holder;
        if (rb != null)
        {
            holder = rb.jbody!;
            PlaceIn(rb.SceneObject, so, out offset, out rot);
            col.ownsHolder = false;
        }
        else
        {
            holder = TakeBody(w);
            holder.MotionType = MotionType.Static;
            holder.Position = J(so.Position);
            holder.Orientation = JQ(so.Rotation);
            holder.Tag = col;
            col.ownsHolder = true;
            statics.Add(col);
        }
        col.holder = holder;
        col.attachedBody = rb;
        col.builtScale = so.Scale;
        col.syncedPose = so.PoseVersion;
        col.MakeShapes(offset, rot, col.builtScale);
        holder.Friction = col.Friction;
        holder.Restitution = col.Restitution;
        for (int i = 0; i < col.shapes.Count; i++)
        {
            var s = col.shapes[i];
            byShape[s.ShapeId] = col;
            if (col.IsTrigger) triggerShapes.Add(s.ShapeId);
        }
        // One by one: the library's list overloads walk an IEnumerable, which allocates.
        for (int i = 0; i < col.shapes.Count; i++) holder.AddShape(col.shapes[i], MassInertiaUpdateMode.Preserve);
        if (col.IsTrigger) triggers.Add(col);
        rb?.colliders.Add(col);
        col.inWorld = true;
        Placements++;
        if (rb != null) ApplyMass(rb);
    }

    /// <summary>Where a collider's object stands in the frame of the body object that carries it.</summary>
    internal static void PlaceIn(SceneObject? body, SceneObject so, out Vector3 offset, out Quaternion rotation)
    {
        offset = Vector3.Zero;
        rotation = Quaternion.Identity;
        if (body == null || body == so) return;
        offset = body.InverseTransformDirection(so.Position - body.Position);
        rotation = Quaternion.Normalize(Quaternion.Inverse(body.Rotation) * so.Rotation);
    }

    void Unplace(World w, Collider col)
    {
        if (!col.inWorld) return;
        for (int i = 0; i < col.shapes.Count; i++)
        {
            byShape.Remove(col.shapes[i].ShapeId);
            triggerShapes.Remove(col.shapes[i].ShapeId);
        }
        var holder = col.holder!;
        if (col.ownsHolder)
        {
            statics.Remove(col);
            // The holder goes back to the spare bodies empty.
            for (int i = 0; i < col.shapes.Count; i++) holder.RemoveShape(col.shapes[i], MassInertiaUpdateMode.Preserve);
            ReleaseBody(w, holder);
        }
        else if (holder.IsValid && col.shapes.Count > 0)
        {
            for (int i = 0; i < col.shapes.Count; i++) holder.RemoveShape(col.shapes[i], MassInertiaUpdateMode.Preserve);
            if (holder.Tag is RigidBody rb) ApplyMass(rb);
        }
        triggers.Remove(col);
        col.attachedBody?.colliders.Remove(col);
        col.shapes.Clear();
        col.holder = null;
        col.attachedBody = null;
        col.ownsHolder = false;
        col.inWorld = false;
        Placements++;
    }

    static void ApplyMass(RigidBody rb)
    {
        var jb = rb.jbody;
        if (jb == null || jb.MotionType == MotionType.Static) return;
        bool solid = false;
        for (int i = 0; i < jb.Shapes.Count; i++) if (jb.Shapes[i] is not TriangleShape) { solid = true; break; }
        if (solid) jb.SetMassInertia(rb.Mass);
        else jb.SetMassInertia(JSymmetricMatrix.Identity, 1f / rb.Mass, true);
    }

    internal void ApplySettings(RigidBody rb)
    {
        var jb = rb.jbody;
        if (jb == null) return;
        var want = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (jb.MotionType != want)
        {
            jb.MotionType = want;
            if (want == MotionType.Kinematic) { jb.Velocity = JVector.Zero; jb.AngularVelocity = JVector.Zero; }
            // Its broadphase pairs were chosen by its old motion type.
            for (int i = 0; i < jb.Shapes.Count; i++) Jitter.DynamicTree.Update(jb.Shapes[i]);
        }
        jb.AffectedByGravity = rb.UseGravity && !rb.IsKinematic;
        jb.AllowedMotion = ToAxes(rb.Frozen);
        float dt = Clock.PhysicsStep;
        jb.Damping = (Math.Clamp(rb.Drag * dt, 0f, 1f), Math.Clamp(rb.AngularDrag * dt, 0f, 1f));
        jb.EnableCcd = rb.ContinuousCollision;
        ApplyMass(rb);
        jb.SetActivationState(true);
    }

    static MotionAxes ToAxes(Freeze f)
    {
        var m = MotionAxes.All;
        if ((f & Freeze.PositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((f & Freeze.PositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((f & Freeze.PositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((f & Freeze.RotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((f & Freeze.RotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((f & Freeze.RotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    // ---------------- the step ----------------

    protected internal override void OnPhysicsStep(float dt)
    {
        Flush();
        if (world == null) return;
        if (sparesWanted > 0) MakeSpares(world);
        if (bodies.Count == 0 && triggers.Count == 0)
        {
            // Nothing can touch now: forget the last contacts, so a body that comes back starts anew.
            touching.Clear();
            inTrigger.Clear();
            return;
        }
        PushPoses(dt);
        stepping = true;
        try { world.Step(dt, false); }
        finally { stepping = false; }
        PullPoses();
        Epoch++;
        FindContacts();
        FindTriggerEntries();
        DeliverContacts();
    }

    void PushPoses(float dt)
    {
        for (int i = 0; i < statics.Count; i++)
        {
            var col = statics[i];
            var so = col.SceneObject;
            if (so.PoseVersion == col.syncedPose) continue;
            col.syncedPose = so.PoseVersion;
            if (Vector3.DistanceSquared(so.Scale, col.builtScale) > 1e-10f) { Changed(col); continue; }
            col.holder!.Position = J(so.Position);
            col.holder.Orientation = JQ(so.Rotation);
        }
        if (pending.Count > 0) Flush();
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var jb = rb.jbody!;
            var so = rb.SceneObject;
            if (so.PoseVersion != rb.syncedPose)
            {
                // A scaled object (food shrinking as it is eaten) gets shapes of its new size.
                for (int c = 0; c < rb.colliders.Count; c++)
                    if (Vector3.DistanceSquared(rb.colliders[c].SceneObject.Scale, rb.colliders[c].builtScale) > 1e-10f) Changed(rb.colliders[c]);
                Teleport(rb, jb, so);
                rb.syncedPose = so.PoseVersion;
            }
            if (rb.IsKinematic)
            {
                if (rb.movePosition is Vector3 target)
                {
                    jb.Velocity = J((target - V(jb.Position)) / dt);
                    rb.kinematicMoved = true;
                    jb.SetActivationState(true);
                }
            }
            else
            {
                if (rb.movePosition is Vector3 target) { jb.Position = J(target); jb.SetActivationState(true); }
                if (rb.pendingForce != Vector3.Zero)
                {
                    var dv = Mask(rb.pendingForce * (dt / rb.Mass), rb.Frozen);
                    jb.Velocity += J(dv);
                    jb.SetActivationState(true);
                }
                if (rb.pendingTorque != Vector3.Zero)
                {
                    var inv = jb.InverseInertia;
                    var dw = JVector.Transform(J(rb.pendingTorque * dt), inv);
                    jb.AngularVelocity += dw;
                    jb.SetActivationState(true);
                }
            }
            rb.movePosition = null;
            rb.pendingForce = rb.pendingTorque = Vector3.Zero;
        }
        if (pending.Count > 0) Flush();
    }

    // Jitter's pose setters re-insert the body into the broadphase at once, once per setter. A kinematic
    // body's pose goes straight into its data instead: the step refits its box and re-inserts it only
    // when it has left its margin. A dynamic one goes through the position setter once, which also drops
    // its cached contacts and refreshes its world inertia.
    static void Teleport(RigidBody rb, JBody jb, SceneObject so)
    {
        ref var data = ref jb.Data;
        data.Orientation = JQ(so.Rotation);
        if (rb.IsKinematic) data.Position = J(so.Position);
        else jb.Position = J(so.Position);
        jb.SetActivationState(true);
    }

    static Vector3 Mask(Vector3 v, Freeze f) => new(
        (f & Freeze.PositionX) != 0 ? 0f : v.X,
        (f & Freeze.PositionY) != 0 ? 0f : v.Y,
        (f & Freeze.PositionZ) != 0 ? 0f : v.Z);

    void PullPoses()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var jb = rb.jbody!;
            if (rb.kinematicMoved)
            {
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
                rb.kinematicMoved = false;
            }
            else if (!jb.IsActive || rb.IsKinematic) continue;
            var so = rb.SceneObject;
            so.Position = V(jb.Position);
            so.Rotation = Q(jb.Orientation);
            rb.syncedPose = so.PoseVersion;
        }
    }

    static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    void FindContacts()
    {
        (touchingBefore, touching) = (touching, touchingBefore);
        touching.Clear();
        records.Clear();
        var contacts = world!.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!byShape.TryGetValue(cd.Key.Key1, out var a) || !byShape.TryGetValue(cd.Key.Key2, out var b)) continue;
            long key = PairKey(a.id, b.id);
            if (!touching.Add(key)) continue;
            ref var b1 = ref cd.Body1.Data;
            ref var first = ref FirstContact(ref cd);
            Vector3 point = V(b1.Position + first.RelativePosition1);
            Vector3 normal = V(first.Normal);
            records.Add(new PairRecord(a, b, point, normal, !touchingBefore.Contains(key)));
        }
    }

    // Slots are not packed: slot 0 may hold a contact that has been dropped.
    static ref ContactData.Contact FirstContact(ref ContactData cd)
    {
        if ((cd.UsageMask & ContactData.MaskContact0) != 0) return ref cd.Contact0;
        if ((cd.UsageMask & ContactData.MaskContact1) != 0) return ref cd.Contact1;
        if ((cd.UsageMask & ContactData.MaskContact2) != 0) return ref cd.Contact2;
        return ref cd.Contact3;
    }

    void DeliverContacts()
    {
        for (int i = 0; i < records.Count; i++)
        {
            var r = records[i];
            Deliver(r.A, r.B, r.Point, r.Normal, r.Started);
            Deliver(r.B, r.A, r.Point, -r.Normal, r.Started);
        }
        records.Clear();
    }

    static Vector3 VelocityOf(Collider c) => c.attachedBody is { } rb ? rb.Velocity : Vector3.Zero;

    static void Deliver(Collider self, Collider other, Vector3 point, Vector3 normal, bool started)
    {
        // Normal toward the receiving object.
        if (Vector3.Dot(normal, self.SceneObject.Position - point) < 0f) normal = -normal;
        var contact = new Contact(other.attachedBody?.SceneObject ?? other.SceneObject, other, point, normal, VelocityOf(self) - VelocityOf(other));
        DeliverTo(self.SceneObject, contact, started);
        if (self.attachedBody is { } rb && rb.SceneObject != self.SceneObject) DeliverTo(rb.SceneObject, contact, started);
    }

    static void DeliverTo(SceneObject target, in Contact contact, bool started)
    {
        var list = target.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.IsLive) continue;
            if (started) Engine.Guard(b, contact, static (x, c) => x.OnCollisionStart(in c));
            else Engine.Guard(b, contact, static (x, c) => x.OnCollisionStay(in c));
        }
    }

    void FindTriggerEntries()
    {
        (inTriggerBefore, inTrigger) = (inTrigger, inTriggerBefore);
        inTrigger.Clear();
        if (triggers.Count == 0) return;
        var tree = world!.DynamicTree;
        for (int t = 0; t < triggers.Count; t++)
        {
            var trig = triggers[t];
            if (!trig.inWorld) continue;
            for (int s = 0; s < trig.shapes.Count; s++)
            {
                var shape = trig.shapes[s];
                var box = shape.WorldBoundingBox;
                queryHits.Clear();
                tree.Query(queryHits, in box);
                for (int h = 0; h < queryHits.Count; h++)
                {
                    if (queryHits[h] is not RigidBodyShape other || !byShape.TryGetValue(other.ShapeId, out var oc)) continue;
                    if (oc == trig || oc.holder == trig.holder) continue;
                    if (trig.attachedBody == null && oc.attachedBody == null) continue;
                    if (oc.IsTrigger && oc.id < trig.id) continue; // the pair is handled from the other side
                    long key = PairKey(trig.id, oc.id);
                    if (inTrigger.Contains(key) || !Overlaps(shape, other)) continue;
                    inTrigger.Add(key);
                    if (!inTriggerBefore.Contains(key)) enteredPairs.Add((trig, oc));
                }
            }
        }
        queryHits.Clear();
        for (int i = 0; i < enteredPairs.Count; i++)
        {
            var (a, b) = enteredPairs[i];
            TriggerTo(a.SceneObject, b);
            if (a.attachedBody is { } ra && ra.SceneObject != a.SceneObject) TriggerTo(ra.SceneObject, b);
            TriggerTo(b.SceneObject, a);
            if (b.attachedBody is { } rb && rb.SceneObject != b.SceneObject) TriggerTo(rb.SceneObject, a);
        }
        enteredPairs.Clear();
    }

    static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody; var bb = b.RigidBody;
        JQuaternion qa = ba.Orientation, qb = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(a, b, qa, qb, pa, pb);
    }

    static void TriggerTo(SceneObject target, Collider other)
    {
        var list = target.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour b && b.IsLive)
                Engine.Guard(b, (Component)other, static (x, o) => x.OnTriggerEnter(o));
    }

    // ---------------- ray casts ----------------

    // One filter per world (so a scene baking in the background does not share state with the running one).
    int rayMask;
    bool rayTriggers, rayStaticOnly;
    SceneObject? rayIgnore;
    DynamicTree.RayCastFilterPre? preFilter;

    bool AcceptRay(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s) return false;
        Collider? c = s.RigidBody.Tag as Collider;
        if (c == null && !byShape.TryGetValue(s.ShapeId, out c)) return false;
        if (rayStaticOnly && (c.IsTrigger || c.attachedBody != null)) return false;
        if (rayIgnore != null && (c.SceneObject == rayIgnore || c.SceneObject.IsDescendantOf(rayIgnore))) return false;
        return (rayTriggers || !c.IsTrigger) && (rayMask & (1 << c.SceneObject.Layer)) != 0;
    }

    /// <summary>The nearest hit, skipping the colliders of one object and its children. With staticOnly,
    /// only solid colliders without a body count: the scenery (the navigation bake, the camera).</summary>
    internal bool Raycast(Vector3 origin, Vector3 direction, float length, int mask, SceneObject? ignore, out RayHit hit, bool staticOnly = false)
    {
        hit = default;
        Flush();
        if (world == null || !(length > 0f)) return false;
        float len = direction.Length();
        if (len < 1e-12f || float.IsNaN(len)) return false;
        var dir = direction / len;
        rayMask = mask; rayTriggers = Physics.RaysHitTriggers; rayStaticOnly = staticOnly; rayIgnore = ignore;
        preFilter ??= AcceptRay;
        float max = float.IsPositiveInfinity(length) ? float.MaxValue : MathF.BitIncrement(length);
        bool found = world.DynamicTree.RayCast(J(origin), J(dir), max, preFilter, null, out var proxy, out var normal, out float lambda);
        rayIgnore = null;
        if (!found) return false;
        var shape = (RigidBodyShape)proxy!;
        var col = shape.RigidBody.Tag as Collider ?? byShape[shape.ShapeId];
        hit.Collider = col;
        hit.Distance = lambda;
        hit.Point = origin + dir * lambda;
        hit.Normal = V(normal);
        return true;
    }

    protected internal override void OnUnload()
    {
        world?.Dispose();
        world = null;
        bodies.Clear(); statics.Clear(); triggers.Clear(); byShape.Clear(); triggerShapes.Clear(); spare.Clear();
    }

    // ---------------- conversions ----------------

    internal static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion JQ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion Q(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
