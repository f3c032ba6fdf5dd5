/*
 * Checks ray casts and rigid body behaviour against small scenes whose answers can be worked out
 * by hand. Each test resets the static engine first, so no object or ray count carries over from
 * another test. The ray tests place boxes or a terrain and compare the hit with known distances,
 * or compare casts limited to a set of targets with the full cast. The body tests advance the
 * world in frames of 0.02 seconds and read positions, velocities and the callbacks logged by small
 * listener behaviours attached to the objects.
 */
using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Physics;
using Xunit;

namespace AntColony.Tests.Physics;

using Physics = AntColony.Platform.Physics.Physics;

public class RayCastTests
{
    /// <summary>
    /// Makes a cube with a collider and no body, so it is static. A unit cube at z = 5 has its near
    /// face at 4.5, the distance the tests expect.
    /// </summary>
    static SceneObject Box(string name, Vector3 pos, float size = 1f)
    {
        var o = new SceneObject(name) { LocalPosition = pos };
        o.Add(new BoxCollider { Size = new Vector3(size) });
        return o;
    }

    [Theory]
    [InlineData(20f, true, "near", 4.5f)]   // nearest of two boxes on the ray
    [InlineData(4.4f, false, null, 0f)]      // too short to reach the first face
    [InlineData(4.6f, true, "near", 4.5f)]
    public void NearestHitWithinLength(float length, bool expectHit, string? name, float distance)
    {
        Engine.ResetForTests();
        // The far box is made first, so returning the first one created would not pass for
        // returning the nearest.
        Box("far", new Vector3(0, 0, 10));
        Box("near", new Vector3(0, 0, 5));
        // The direction has length 2 on purpose. Length and distance are still in world units: if
        // the direction scaled them, the 4.4 row would reach 8.8 and hit.
        bool hit = Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 2), length, out var h);
        Assert.Equal(expectHit, hit);
        if (!expectHit) return;
        Assert.Equal(name, h.SceneObject.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 4.5f), h.Point);
        Assert.Equal(-1f, h.Normal.Z, 3);
    }

    [Fact]
    public void IgnoreRaycastLayerIsSkippedUnlessAsked()
    {
        Engine.ResetForTests();
        // The default mask leaves this layer out, so the ray passes through to the box behind;
        // only the explicit mask with all layers finds the near one.
        Box("near", new Vector3(0, 0, 5)).Layer = Layers.IgnoreRaycast;
        Box("far", new Vector3(0, 0, 10));
        Assert.True(Physics.Raycast(Vector3.Zero, MathX.Forward, 20f, out var h));
        Assert.Equal("far", h.SceneObject.Name);
        Assert.True(Physics.Raycast(Vector3.Zero, MathX.Forward, 20f, out h, Layers.All));
        Assert.Equal("near", h.SceneObject.Name);
    }

    [Fact]
    public void SwitchedOffOrInactiveColliderIsNotHitAndComesBack()
    {
        Engine.ResetForTests();
        var near = Box("near", new Vector3(0, 0, 5));
        Box("far", new Vector3(0, 0, 10));
        var col = near.Get<Collider>()!;

        // No frame is stepped in this test, so each switch must take effect by the very next ray
        // and not at the next physics step.
        col.Enabled = false;
        Assert.True(Physics.Raycast(Vector3.Zero, MathX.Forward, 20f, out var h));
        Assert.Equal("far", h.SceneObject.Name);
        col.Enabled = true;
        Assert.True(Physics.Raycast(Vector3.Zero, MathX.Forward, 20f, out h));
        Assert.Equal("near", h.SceneObject.Name);

        near.SetActive(false);
        Assert.True(Physics.Raycast(Vector3.Zero, MathX.Forward, 20f, out h));
        Assert.Equal("far", h.SceneObject.Name);
        near.SetActive(true);
        Assert.True(Physics.Raycast(Vector3.Zero, MathX.Forward, 20f, out h));
        Assert.Equal("near", h.SceneObject.Name);

        near.Destroy();
        Assert.True(Physics.Raycast(Vector3.Zero, MathX.Forward, 20f, out h));
        Assert.Equal("far", h.SceneObject.Name);
    }

    [Fact]
    public void MovedStaticColliderIsHitWhereItNowIs()
    {
        Engine.ResetForTests();
        var box = Box("box", new Vector3(0, 0, 5));
        box.Position = new Vector3(3, 0, 5);
        Engine.Frame(0.02f);
        Assert.False(Physics.Raycast(Vector3.Zero, MathX.Forward, 20f, out _));
        Assert.True(Physics.Raycast(new Vector3(3, 0, 0), MathX.Forward, 20f, out var h));
        Assert.Equal(4.5f, h.Distance, 3);
    }

    [Fact]
    public void TerrainIsHitFromAboveAtItsHeight()
    {
        Engine.ResetForTests();
        var ground = new SceneObject("ground");
        // 17 samples over 16 units put one sample per unit, stored row by row along z, and the
        // terrain is centred on its object, so x = -8 is sample 0.
        var heights = new float[17 * 17];
        for (int z = 0; z < 17; z++) for (int x = 0; x < 17; x++) heights[z * 17 + x] = x * 0.25f; // a ramp along x
        var terrain = ground.Add(new TerrainCollider { Resolution = 17, Size = 16f, Heights = heights });
        Assert.True(Physics.Raycast(new Vector3(0.4f, 50, 0.3f), -MathX.Up, 100f, out var h));
        Assert.Same(terrain, h.Collider);
        Assert.Equal(2.1f, h.Point.Y, 2);          // x = 0 is sample 8: 8 * 0.25, then 0.25 per unit
        // The ground rises 0.25 per unit of x, so its normal is (-0.25, 1, 0) made unit length,
        // about (-0.24, 0.97, 0): mostly up and leaning back toward lower x.
        if (!(h.Normal.Y > 0.9f && h.Normal.X < 0f)) Assert.Fail(h.Normal.ToString());
        Assert.Equal(2f, terrain.HeightAt(new Vector3(0, 0, 3)), 3);
    }

    [Fact]
    public void RayThroughTargetsFindsWhatTheFullRayFindsOfThemAndIsSkippedWithoutThem()
    {
        Engine.ResetForTests();
        // Made before any object carries the tag, so the set has to pick up its members as they
        // appear.
        var targets = new RayTargets("prey");
        var prey = Box("prey", new Vector3(0, 0, 10));
        prey.Tag = "prey";
        Box("wall", new Vector3(1.5f, 0, 5));
        Box("far wall", new Vector3(0, 0, 30));
        var moving = new SceneObject("runner") { LocalPosition = new Vector3(-6, 0, 10) };
        moving.Add(new BoxCollider());
        moving.Add(new RigidBody { IsKinematic = true, UseGravity = false });
        moving.Tag = "prey";
        Engine.Frame(0.02f);
        // In each case the last value names the object the targeted cast must report, or is null
        // if no target lies on the ray, even when the full ray hits something else. A blocker
        // counts too: the ray from x = 3 is at x = 1.65 when it reaches z = 4.5, inside the wall,
        // so the wall is reported and not the prey behind it.
        var cases = new (string what, Vector3 from, Vector3 dir, float length, string? first)[]
        {
            ("straight at the prey", Vector3.Zero, MathX.Forward, 100f, "prey"),
            ("past it, only the far wall", new Vector3(1.5f, 0, 0), MathX.Forward, 100f, null),
            ("the wall in front of it", new Vector3(3, 0, 0), Vector3.Normalize(new Vector3(-3, 0, 10)), 100f, "wall"),
            ("too short to reach it", Vector3.Zero, MathX.Forward, 9f, null),
            ("from inside it", new Vector3(0, 0, 10), MathX.Forward, 100f, "prey"),
            ("a moving prey where it now is", new Vector3(-6, 5, 10), -MathX.Up, 10f, "runner"),
        };
        foreach (var (what, from, dir, length, first) in cases)
        {
            bool full = Physics.Raycast(from, dir, length, out var fullHit);
            bool aimed = Physics.Raycast(targets, from, dir, length, out var hit, Layers.RaycastDefault, null);
            if (first == null) Assert.False(aimed, what);
            else
            {
                Assert.True(full && aimed, what);
                Assert.Equal(first, hit.SceneObject.Name);
                Assert.Same(fullHit.Collider, hit.Collider);
                Assert.Equal(fullHit.Distance, hit.Distance, 4);
            }
        }

        // Bounds gathered this frame follow what changes in it: a move, a new tag, an object coming.
        moving.Position = new Vector3(-6, 0, 20);
        Engine.Frame(0.02f);
        Assert.True(Physics.Raycast(targets, new Vector3(-6, 5, 20), -MathX.Up, 10f, out var moved, Layers.RaycastDefault, null));
        Assert.Same(moving, moved.SceneObject);
        var newcomer = Box("newcomer", new Vector3(10, 0, 10));
        // Nothing tagged lies on this ray, so the cast reports no hit although the box is there.
        // The tag set next must count at once, with no frame in between.
        Assert.False(Physics.Raycast(targets, new Vector3(10, 5, 10), -MathX.Up, 10f, out _, Layers.RaycastDefault, null));
        newcomer.Tag = "prey";
        Assert.True(Physics.Raycast(targets, new Vector3(10, 5, 10), -MathX.Up, 10f, out _, Layers.RaycastDefault, null));
        var late = Box("late", new Vector3(14, 0, 10));
        late.SetActive(false);
        // Tagged while inactive, the object must stay out of the set until it is activated,
        // although its tag does not change at that point.
        late.Tag = "prey";
        Assert.False(Physics.Raycast(targets, new Vector3(14, 5, 10), -MathX.Up, 10f, out _, Layers.RaycastDefault, null));
        late.SetActive(true);
        Assert.True(Physics.Raycast(targets, new Vector3(14, 5, 10), -MathX.Up, 10f, out _, Layers.RaycastDefault, null));
        // Its collider switched off and on again, with no change of tags.
        var lateCollider = late.Get<BoxCollider>()!;
        lateCollider.Enabled = false;
        Assert.False(Physics.Raycast(targets, new Vector3(14, 5, 10), -MathX.Up, 10f, out _, Layers.RaycastDefault, null));
        lateCollider.Enabled = true;
        Assert.True(Physics.Raycast(targets, new Vector3(14, 5, 10), -MathX.Up, 10f, out _, Layers.RaycastDefault, null));
        // A second collider, beside the first.
        late.Add(new BoxCollider { Center = new Vector3(4, 0, 0) });
        // The second collider is centred at 14 + 4 = 18 and the first ends at 14.5, so only the
        // new one can be hit here.
        Assert.True(Physics.Raycast(targets, new Vector3(18, 5, 10), -MathX.Up, 10f, out var second, Layers.RaycastDefault, null));
        Assert.Same(late, second.SceneObject);
    }

    [Fact]
    public void RaysThroughAThrongOfTargetsFindWhatTheFullRayFindsOfThem()
    {
        // Enough targets that the set files them by cells: rays of every heading, some along an axis and
        // some from a target's own side, must still find the target the full ray finds first.
        Engine.ResetForTests();
        var targets = new RayTargets("prey");
        var random = new Random(5);
        var prey = new List<SceneObject>();
        // 120 tagged cubes with sides of 0.5 to 1.5 over a 40 x 40 field. Each fourth one also
        // gets an untagged child cube, 30 in all, which belongs to it only through the hierarchy.
        for (int i = 0; i < 120; i++)
        {
            var o = Box("prey" + i, new Vector3(random.NextSingle() * 40f, random.NextSingle() * 2f, random.NextSingle() * 40f), 0.5f + random.NextSingle());
            o.Tag = "prey";
            prey.Add(o);
            // Some have a part of their own, a collider apart from theirs.
            if (i % 4 == 0) Box("part" + i, new Vector3(0, 0, 2.5f), 0.8f).SetParent(o, keepWorldPose: false);
        }
        // Untagged obstacles, so that some rays are blocked before they reach a target.
        for (int i = 0; i < 30; i++) Box("rock" + i, new Vector3(random.NextSingle() * 40f, 0f, random.NextSingle() * 40f), 1.5f);
        Engine.Frame(0.02f);
        // Each heading has two zero components, the edge case for stepping along a ray. Rays with
        // i divisible by 3 use them, and i % 5 picks which; 3 and 5 share no factor, so each
        // heading gets 200 of the 3000 rays.
        var headings = new[] { MathX.Forward, -MathX.Forward, MathX.Right, -MathX.Right, MathX.Up };
        for (int i = 0; i < 3000; i++)
        {
            // Origins run from -2 to 42 on both ground axes, so some rays start outside the field
            // and enter it.
            var from = new Vector3(random.NextSingle() * 44f - 2f, random.NextSingle() * 2f, random.NextSingle() * 44f - 2f);
            if (i % 7 == 0) from.Y = 0.5f;   // level with the sides of some
            var dir = i % 3 == 0 ? headings[i % headings.Length]
                : Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, (random.NextSingle() - 0.5f) * 0.2f, random.NextSingle() - 0.5f));
            float length = 2f + random.NextSingle() * 14f;
            bool full = Physics.Raycast(from, dir, length, out var fullHit);
            bool aimed = Physics.Raycast(targets, from, dir, length, out var hit, Layers.RaycastDefault, null);
            // A part has no tag of its own, so a part in front counts as no prey here, and the
            // same test is put to the targeted cast. Comparing the two as booleans catches both a
            // missed target and a false one.
            bool preyFirst = full && fullHit.SceneObject.CompareTag("prey");
            Assert.True(preyFirst == (aimed && hit.SceneObject.CompareTag("prey")), $"ray {i} from {from} along {dir}");
            if (preyFirst) Assert.Same(fullHit.Collider, hit.Collider);
            // Aimed at one of them: whether it (or its part) is hit first, as through the targets alone.
            var owner = !full ? null : fullHit.SceneObject.CompareTag("prey") ? fullHit.SceneObject : fullHit.SceneObject.Parent;
            // On even rays the target really hit is chosen if there is one, because a random pick
            // out of 120 would rarely be the one in front. The random number is drawn only on the
            // other branch, so later rays depend on what earlier ones hit.
            var one = owner != null && owner.CompareTag("prey") && i % 2 == 0 ? owner : prey[random.Next(prey.Count)];
            bool itFirst = aimed && (hit.SceneObject == one || hit.SceneObject.IsDescendantOf(one));
            // This overload is aimed at a single member. A hit on that member or its part must
            // agree with what the cast through the whole set reported first; any other hit counts
            // as not reaching it.
            bool itAimed = Physics.Raycast(targets, one, from, dir, length, out var at, Layers.RaycastDefault, null);
            Assert.True(itFirst == (itAimed && (at.SceneObject == one || at.SceneObject.IsDescendantOf(one))), $"ray {i} aimed at {one.Name}");
        }
    }

    [Fact]
    public void CountsRaysPerFrame()
    {
        Engine.ResetForTests();
        Engine.Frame(1 / 60f);
        // The world is empty, so these rays miss, yet each one counts.
        for (int i = 0; i < 3; i++) Physics.Raycast(Vector3.Zero, MathX.Forward, 1f, out _);
        Assert.Equal(3, Physics.RayCount);
        // Starting a frame moves the running count to RaysLastFrame and begins again at zero.
        Engine.Frame(1 / 60f);
        Assert.Equal(0, Physics.RayCount);
        Assert.Equal(3, Physics.RaysLastFrame);
    }
}

public class BodyTests
{
    /// <summary>
    /// Logs callbacks for the object it is attached to. Adding one to each side of a pair shows
    /// that both are told, and each about the other.
    /// </summary>
    sealed class Contacts : Behaviour
    {
        public int Starts, Stays, Triggers;
        public readonly List<Contact> Seen = new();
        public readonly List<Component> Entered = new();
        protected internal override void OnCollisionStart(in Contact contact) { Starts++; Seen.Add(contact); }
        protected internal override void OnCollisionStay(in Contact contact) => Stays++;
        protected internal override void OnTriggerEnter(Component otherCollider) { Triggers++; Entered.Add(otherCollider); }
    }

    /// <summary>
    /// The top face is at y = 0, so a unit crate at rest has its centre at 0.5.
    /// </summary>
    static SceneObject Ground()
    {
        var g = new SceneObject("ground") { LocalPosition = new Vector3(0, -0.5f, 0) };
        g.Add(new BoxCollider { Size = new Vector3(50, 1, 50) });
        return g;
    }

    /// <summary>
    /// Gives back the body with its object, since most tests change the body's settings before the
    /// first step.
    /// </summary>
    static (SceneObject, RigidBody) Crate(Vector3 pos, float size = 1f)
    {
        var o = new SceneObject("crate") { LocalPosition = pos };
        o.Add(new BoxCollider { Size = new Vector3(size) });
        var rb = o.Add(new RigidBody());
        return (o, rb);
    }

    static void Run(float seconds)
    {
        // Rounded because 0.02 has no exact float form: a quotient just under 150 would be cut to
        // 149, and tests that count steps would be off by one.
        for (int i = 0; i < (int)MathF.Round(seconds / 0.02f); i++) Engine.Frame(0.02f);
    }

    [Fact]
    public void FallingBodyLandsWithOneStartAndAStayEveryStepAfter()
    {
        Engine.ResetForTests();
        var ground = Ground();
        var groundLog = ground.Add(new Contacts());
        var (crate, _) = Crate(new Vector3(0, 2, 0));
        var log = crate.Add(new Contacts());
        // 150 steps. Falling 1.5 units takes about 0.55 seconds or 28 steps, which leaves some 120
        // for stays.
        Run(3f);
        Assert.Equal(0.5f, crate.Position.Y, 1);
        Assert.Equal(1, log.Starts);
        Assert.Equal(1, groundLog.Starts);
        Assert.Equal(ground, log.Seen[0].Other);
        Assert.Equal(crate, groundLog.Seen[0].Other);
        // Each side gets the normal with its own sign: up for the crate, down for the ground.
        Assert.True(log.Seen[0].Normal.Y > 0.9f, "normal points toward the receiver");
        Assert.True(groundLog.Seen[0].Normal.Y < -0.9f);
        // Landing takes about 0.6 s; every later step reports a stay (also once the crate sleeps).
        Assert.InRange(log.Stays, 110, 150);
        int stays = log.Stays;
        Run(1f);
        // One second is 50 steps and must add exactly 50 stays, one per step, with no new start.
        Assert.Equal(stays + 50, log.Stays);
        Assert.Equal(1, log.Starts);
    }

    sealed class Points : Behaviour
    {
        public readonly List<(Vector3 point, Vector3 centre)> Seen = new();
        /// <summary>
        /// The ball's centre is saved together with the point, because by the end of the run the
        /// ball has rolled far from it.
        /// </summary>
        protected internal override void OnCollisionStay(in Contact contact) => Seen.Add((contact.Point, SceneObject.Position));
    }

    [Fact]
    public void RollingBallReportsTheContactUnderIt()
    {
        Engine.ResetForTests();
        Ground();
        var ball = new SceneObject("ball") { LocalPosition = new Vector3(0, 0.5f, 0) };
        ball.Add(new SphereCollider { Radius = 0.5f });
        var rb = ball.Add(new RigidBody { AngularDrag = 0f });
        var log = ball.Add(new Points());
        Engine.Frame(0.02f);
        rb.Velocity = new Vector3(5, 0, 0);
        Run(4f);
        Assert.True(ball.Position.X > 10f);
        Assert.True(log.Seen.Count > 150);
        // The contact trails the ball by at most the step's travel: its manifold slots are not packed,
        // and a dropped one must not be reported.
        foreach (var (point, centre) in log.Seen)
        {
            Assert.Equal(0f, point.Y, 1);
            // At 5 units per second a step covers 0.1, so a point further from the centre than
            // that is left over from an earlier step.
            Assert.InRange(point.X - centre.X, -5f * 0.02f, 5f * 0.02f);
        }
    }

    [Fact]
    public void LiftedAndDroppedAgainStartsAgain()
    {
        Engine.ResetForTests();
        Ground();
        var (crate, rb) = Crate(new Vector3(0, 0.5f, 0));
        var log = crate.Add(new Contacts());
        Run(0.5f);
        Assert.Equal(1, log.Starts);
        crate.Position = new Vector3(0, 3, 0);   // the object's pose teleports the body
        // Moving the object does not clear the speed of its body, so it is set to zero to make the
        // fall start from rest.
        rb.Velocity = Vector3.Zero;
        // In 0.2 seconds the crate falls only about 0.2, so it is still in the air and the old
        // contact must have ended. The second landing then counts as a new start.
        Run(0.2f);
        Assert.True(crate.Position.Y > 2f);
        Run(2f);
        Assert.Equal(2, log.Starts);
    }

    [Fact]
    public void TriggerReportsEntryOnBothSidesWithoutBounce()
    {
        Engine.ResetForTests();
        var zone = new SceneObject("zone");
        // The zone has no body of its own; the ball's body is enough for both sides to be told.
        zone.Add(new BoxCollider { Size = new Vector3(4, 1, 4), IsTrigger = true });
        var zoneLog = zone.Add(new Contacts());
        var ball = new SceneObject("ball") { LocalPosition = new Vector3(0, 3, 0) };
        var sphere = ball.Add(new SphereCollider { Radius = 0.25f });
        var rb = ball.Add(new RigidBody { Drag = 0f });
        var log = ball.Add(new Contacts());
        Run(1.5f);
        Assert.Equal(1, zoneLog.Triggers);
        Assert.Equal(1, log.Triggers);
        // Each side receives the other's collider, not its own.
        Assert.Same(sphere, zoneLog.Entered[0]);
        Assert.Same(zone.Get<Collider>(), log.Entered[0]);
        Assert.Equal(0, log.Starts + zoneLog.Starts);
        // Free fall straight through: v = g t.
        Assert.Equal(-9.81f * 1.5f, rb.Velocity.Y, 0);
        Assert.True(ball.Position.Y < -5f);
    }

    [Fact]
    public void GravitySwitchAndKinematicSwitch()
    {
        Engine.ResetForTests();
        var (floating, frb) = Crate(new Vector3(0, 5, 0));
        frb.UseGravity = false;
        var (kin, krb) = Crate(new Vector3(5, 5, 0));
        krb.IsKinematic = true;
        // An ordinary crate as a control: it shows that gravity acts in this world while the other
        // two hang still.
        var (falling, _) = Crate(new Vector3(10, 5, 0));
        Run(1f);
        Assert.Equal(5f, floating.Position.Y, 3);
        Assert.Equal(5f, kin.Position.Y, 3);
        Assert.True(falling.Position.Y < 1f);

        // Back to dynamic with gravity: it falls.
        krb.IsKinematic = false;
        frb.UseGravity = true;
        // By now both bodies have been still for a second, so the switches must also set a resting
        // body in motion. Free fall covers about 1.2 in this time, from 5 to 3.8.
        Run(0.5f);
        Assert.True(kin.Position.Y < 4f);
        Assert.True(floating.Position.Y < 4f);
    }

    [Fact]
    public void KinematicMoveReachesTargetInOneStepAndPushes()
    {
        Engine.ResetForTests();
        Ground();
        var (pusher, prb) = Crate(new Vector3(0, 0.5f, 0));
        prb.IsKinematic = true;
        var (crate, _) = Crate(new Vector3(1.2f, 0.5f, 0));
        Run(0.2f);
        // The crate's near face is at 0.7 and the pusher's front at 0.5, so this first move of 0.1
        // touches nothing and tests the move alone.
        prb.MovePosition(new Vector3(0.1f, 0.5f, 0));
        Engine.Frame(0.02f);
        Assert.Equal(0.1f, pusher.Position.X, 3);
        // The target holds for one step only; afterwards the body stands still, which is why the
        // loop below sets a new one before each frame.
        Assert.Equal(Vector3.Zero, prb.Velocity);
        for (int i = 0; i < 60; i++) { prb.MovePosition(pusher.Position + new Vector3(0.04f, 0, 0)); Engine.Frame(0.02f); }
        // Two unit cubes that touch are 1 apart at their centres; 0.9 allows for a slight overlap
        // while pushing.
        Assert.True(crate.Position.X > pusher.Position.X + 0.9f, "the crate was pushed ahead");
    }

    [Fact]
    public void FrozenBodyIsUnmovedByForceAndGravity()
    {
        Engine.ResetForTests();
        var (crate, rb) = Crate(new Vector3(0, 5, 0));
        rb.FreezeAll();
        for (int i = 0; i < 25; i++) { rb.AddForce(new Vector3(100, 100, 100)); rb.AddTorque(new Vector3(5, 5, 5)); Engine.Frame(0.02f); }
        // Compared exactly: a frozen body must not drift even by a rounding error.
        Assert.Equal(new Vector3(0, 5, 0), crate.Position);
        Assert.Equal(Quaternion.Identity, crate.Rotation);
    }

    [Fact]
    public void FreezingOneAxisKeepsTheOthers()
    {
        Engine.ResetForTests();
        var (crate, rb) = Crate(new Vector3(0, 5, 0));
        rb.Frozen = Freeze.PositionY | Freeze.Rotation;
        rb.AddImpulse(new Vector3(2, 0, 0));
        Run(0.5f);
        Assert.Equal(5f, crate.Position.Y, 3);
        // An impulse of 2 on a mass of 1 gives speed 2, so half a second covers 1 unit along the
        // free axis.
        Assert.Equal(1f, crate.Position.X, 1);
    }

    [Fact]
    public void ForceActsOverOneStepImpulseAtOnce()
    {
        Engine.ResetForTests();
        var (_, rb) = Crate(Vector3.Zero);
        rb.UseGravity = false;
        rb.Mass = 2f;
        rb.Drag = 0f;
        rb.AddImpulse(new Vector3(4, 0, 0));
        // 4 / 2 = 2, and it shows before any frame has run.
        Assert.Equal(2f, rb.Velocity.X, 4);
        rb.AddForce(new Vector3(0, 0, 10));
        // A force is only stored until the next step, which turns it into 10 / 2 * 0.02 = 0.1 of
        // speed.
        Assert.Equal(0f, rb.Velocity.Z);
        Engine.Frame(0.02f);
        Assert.Equal(10f / 2f * 0.02f, rb.Velocity.Z, 4);
        Engine.Frame(0.02f);
        Assert.Equal(0.1f, rb.Velocity.Z, 4);   // the force was used up
        Assert.Equal(2f, rb.Velocity.X, 3);
    }

    [Fact]
    public void DeactivatedBodyLeavesTheWorldAndComesBackWhereItWas()
    {
        Engine.ResetForTests();
        var (crate, rb) = Crate(new Vector3(0, 10, 0));
        Run(0.5f);
        float y = crate.Position.Y;
        crate.SetActive(false);
        Run(0.5f);
        // Exact, because an inactive body must not be stepped at all.
        Assert.Equal(y, crate.Position.Y);
        Assert.False(Physics.Raycast(new Vector3(0, 20, 0), -MathX.Up, 30f, out _));
        crate.SetActive(true);
        // No frame has run since the object was switched on, so the body must be back in the world
        // at once for rays to find it.
        Assert.True(Physics.Raycast(new Vector3(0, 20, 0), -MathX.Up, 30f, out var h));
        Assert.Same(crate, h.SceneObject);
        Run(0.2f);
        Assert.True(crate.Position.Y < y);
    }

    [Fact]
    public void OnlyBodyThatLeavesAndComesBackOnTheGroundStartsAgain()
    {
        Engine.ResetForTests();
        Ground();
        var (crate, _) = Crate(new Vector3(0, 0.5f, 0));
        var log = crate.Add(new Contacts());
        Run(0.2f);
        Assert.Equal(1, log.Starts);
        crate.SetActive(false);   // the world steps with no body at all
        Run(0.2f);
        crate.SetActive(true);
        Run(0.2f);
        // If the old contact outlived the steps without the crate, its return would look like a
        // contact that had gone on, and this would stay at 1.
        Assert.Equal(2, log.Starts);
    }

    [Fact]
    public void BodyComesBackMovingAsItLeft()
    {
        Engine.ResetForTests();
        var (crate, rb) = Crate(Vector3.Zero);
        rb.Drag = 0f;
        // Thrown upward so that the speed changes sign: after 2 seconds it is 10 - 19.6 = -9.6,
        // easily told apart from the launch value of 10.
        rb.Velocity = new Vector3(0, 10, 0);
        Run(2f);
        var leaving = rb.Velocity;
        Assert.True(leaving.Y < -9f);
        crate.SetActive(false);
        Run(0.2f);
        crate.SetActive(true);
        // One step of gravity adds about 0.196 downward; the range below allows for 0.021 seconds
        // instead of 0.02 to leave room for rounding.
        Engine.Frame(0.02f);
        // At most one step of gravity on from where it left, not the launch velocity.
        Assert.InRange(rb.Velocity.Y, leaving.Y - 9.81f * 0.021f, leaving.Y + 1e-3f);
    }

    [Fact]
    public void ColliderOnAChildMovesWithTheBody()
    {
        Engine.ResetForTests();
        var root = new SceneObject("root") { LocalPosition = new Vector3(0, 5, 0) };
        var rb = root.Add(new RigidBody { UseGravity = false });
        // Only the root has a body, so the child's collider becomes part of it. The child starts
        // at (2, 5, 0) and after a second must be hit at z = 1.
        var part = new SceneObject("part", root) { LocalPosition = new Vector3(2, 0, 0) };
        part.Add(new SphereCollider { Radius = 0.5f });
        rb.Velocity = new Vector3(0, 0, 1);
        Run(1f);
        Assert.Equal(1f, root.Position.Z, 1);
        Assert.True(Physics.Raycast(new Vector3(2, 10, 1), -MathX.Up, 20f, out var h));
        Assert.Same(part, h.SceneObject);
        // The hit names the child as the object but the root's body as the body.
        Assert.Same(rb, h.Body);
    }

    [Fact]
    public void ScaledBodyGetsShapesOfItsNewSize()
    {
        Engine.ResetForTests();
        var (crate, rb) = Crate(new Vector3(0, 5, 0), size: 2f);
        rb.IsKinematic = true;
        Engine.Frame(0.02f);
        Assert.True(Physics.Raycast(new Vector3(0.8f, 10, 0), -MathX.Up, 20f, out _));
        // The half size shrinks from 1 to 0.25: a ray at x = 0.8 now misses, while one at 0.2 hits
        // the top at 5 + 0.25.
        crate.LocalScale = new Vector3(0.25f);
        Engine.Frame(0.02f);
        Assert.False(Physics.Raycast(new Vector3(0.8f, 10, 0), -MathX.Up, 20f, out _));
        Assert.True(Physics.Raycast(new Vector3(0.2f, 10, 0), -MathX.Up, 20f, out var h));
        Assert.Equal(5.25f, h.Point.Y, 3);
    }

    [Theory]
    [InlineData(0.07f)]   // a walking step, inside the broadphase margin
    [InlineData(6f)]      // a jump far out of it
    public void KinematicBodyMovedByItsPoseIsFoundWhereItNowIs(float stride)
    {
        Engine.ResetForTests();
        Ground();
        var (walker, rb) = Crate(new Vector3(0, 0.5f, 0));
        rb.IsKinematic = true;
        rb.UseGravity = false;
        Run(3f);   // long enough to fall asleep
        for (int i = 1; i <= 10; i++)
        {
            walker.Position = new Vector3(i * stride, 0.5f, 0);
            Engine.Frame(0.02f);
            Assert.True(Physics.Raycast(new Vector3(i * stride, 5, 0), -MathX.Up, 10f, out var h));
            Assert.Same(walker, h.SceneObject);
            // Cast just behind the previous place. It ends at y = 0.6, above the ground but below
            // the walker's top at 1, so only a shape left behind could be hit.
            Assert.False(Physics.Raycast(new Vector3((i - 1) * stride - 0.6f, 5, 0), -MathX.Up, 4.4f, out _));
        }
        // A crate dropped on it where it now stands lands on it.
        var (crate, _) = Crate(new Vector3(10 * stride, 2.5f, 0));
        var log = crate.Add(new Contacts());
        // The crate's underside starts at 2 and the walker's top is at 1, so it lands after about
        // 0.45 seconds and rests at 1.5.
        Run(1.5f);
        Assert.Equal(1, log.Starts);
        Assert.Equal(walker, log.Seen[0].Other);
        Assert.Equal(1.5f, crate.Position.Y, 1);
    }

    [Fact]
    public void KinematicBodyMadeDynamicLandsOnTheGround()
    {
        Engine.ResetForTests();
        Ground();
        var (crate, rb) = Crate(new Vector3(0, 1.5f, 0));
        rb.IsKinematic = true;
        var log = crate.Add(new Contacts());
        Run(2f);
        // Held in the air as a kinematic body, the crate has touched nothing, so the start counted
        // later belongs to the fall.
        Assert.Equal(0, log.Starts);
        rb.IsKinematic = false;
        Run(2f);
        Assert.Equal(1, log.Starts);
        Assert.Equal(0.5f, crate.Position.Y, 1);
    }

    [Fact]
    public void FreezingAFrozenBodyAgainLetsItSleep()
    {
        Engine.ResetForTests();
        Ground();
        var (_, rb) = Crate(new Vector3(0, 0.5f, 0));
        rb.IsKinematic = true;
        // Only the first call changes anything. If setting the same value again woke the body, it
        // would still be active after these 4 seconds.
        for (int i = 0; i < 200; i++) { rb.FreezeAll(); Engine.Frame(0.02f); }
        Assert.False(rb.jbody!.IsActive);
        // A real change still wakes it.
        rb.Frozen = Freeze.Rotation;
        Engine.Frame(0.02f);
        Assert.True(rb.jbody.IsActive);
    }

    [Fact]
    public void CallbackThatDeactivatesAnObjectDefersRemovalPastTheStep()
    {
        Engine.ResetForTests();
        Ground();
        var (crate, _) = Crate(new Vector3(0, 1f, 0));
        crate.Add(new Deactivator());
        Run(1f);
        Assert.False(crate.ActiveSelf);
        // The ray ends at y = 0.8, short of the ground. A crate still in the world would be
        // resting with its top at 1 and would be hit.
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), -MathX.Up, 4.2f, out _));
    }

    sealed class Deactivator : Behaviour
    {
        /// <summary>
        /// Runs inside the physics step that reports the contact, so the body is asked to leave
        /// while that step is still under way.
        /// </summary>
        protected internal override void OnCollisionStart(in Contact contact) => SceneObject.SetActive(false);
    }
}
