/*
 * Checks the scene tree: tag search, destruction, child lookup, and world poses with their version
 * numbers. The first tests walk through small fixed cases. The last two make long random runs with
 * a fixed seed and compare the engine with a simple model worked out afresh, so a failure repeats
 * exactly. AssertNear serves the math tests as well.
 */
using AntColony.Platform.Core;
using Xunit;

namespace AntColony.Tests.Core;

public class SceneTests
{
    static string Names(List<SceneObject> list) => string.Join(",", list.Select(o => o.Name));

    [Fact]
    public void TagSearchFindsActiveObjectsInCreationOrderAndSeesARetagAtOnce()
    {
        Engine.ResetForTests();
        var a = new SceneObject("a") { Tag = "enemy" };
        var b = new SceneObject("b") { Tag = "pick" };
        var group = new SceneObject("group");
        var c = new SceneObject("c", group) { Tag = "enemy" };
        var d = new SceneObject("d") { Tag = "enemy" };
        // Reused for all the searches: FindAllWithTag has to replace what the list held, or the
        // earlier names would show up again.
        var found = new List<SceneObject>();

        SceneObject.FindAllWithTag("enemy", found);
        Assert.Equal("a,c,d", Names(found));

        a.SetActive(false);
        group.SetActive(false);
        SceneObject.FindAllWithTag("enemy", found);
        // a is inactive itself and c through its group; both drop out of the search although their
        // tags are unchanged.
        Assert.Equal("d", Names(found));
        Assert.Same(d, SceneObject.FindWithTag("enemy"));
        Assert.Equal(1, SceneObject.CountWithTag("enemy"));

        // A re-tagged object is found under its new tag at once, in its creation-order place.
        group.SetActive(true);
        b.Tag = "enemy";
        SceneObject.FindAllWithTag("enemy", found);
        Assert.Equal("b,c,d", Names(found));
        c.Tag = "Clan_member";
        // b and d are left: a is still inactive and c has just changed its tag.
        Assert.Equal(2, SceneObject.CountWithTag("enemy"));
        Assert.Same(c, SceneObject.FindWithTag("Clan_member"));

        d.Destroy();
        SceneObject.FindAllWithTag("enemy", found);
        Assert.Equal("b", Names(found));
        Assert.Null(SceneObject.FindWithTag("nothing"));
    }

    [Fact]
    public void DestroyRemovesTheTreeNowAndADelayedDestroyWaitsForItsTime()
    {
        Engine.ResetForTests();
        var root = new SceneObject("root") { Tag = "enemy" };
        var child = new SceneObject("child", root);
        var late = new SceneObject("late") { Tag = "pick" };
        var idle = new SceneObject("idle");
        idle.SetActive(false);

        late.Destroy(0.5f);
        root.Destroy();
        Assert.False(root.IsLive());
        Assert.False(child.IsLive());
        Assert.Null(SceneObject.FindWithTag("enemy"));
        Assert.Null(Engine.Scene.FindByName("child"));
        Assert.True(idle.IsLive());
        // A destroyed object refuses new behaviours by throwing.
        Assert.Throws<InvalidOperationException>(() => root.Add(new Dummy()));

        // Four frames reach 0.4 s, short of the 0.5 s delay; the fifth reaches it.
        for (int i = 0; i < 4; i++) Engine.Frame(0.1f);
        Assert.True(late.IsLive());
        Engine.Frame(0.1f);
        Assert.False(late.IsLive());
        // Only idle remains: being inactive does not remove an object from the scene or from its
        // count.
        Assert.Equal(1, Engine.Scene.ObjectCount);
    }

    sealed class Dummy : Behaviour
    {
        public List<string> Calls = new();
        protected internal override void OnDisabled() => Calls.Add("disabled");
        protected internal override void OnDestroyed() => Calls.Add("destroyed");
    }

    [Fact]
    public void DestroyingAnObjectTellsItsBehaviours()
    {
        Engine.ResetForTests();
        var b = new SceneObject("x").Add<Dummy>();
        b.SceneObject.Destroy();
        // The second Destroy must be without effect, or the two calls would be logged twice.
        b.SceneObject.Destroy();
        Assert.Equal(new[] { "disabled", "destroyed" }, b.Calls);
        Assert.False(((Component?)b).IsLive());
    }

    [Fact]
    public void ChildrenAreFoundByNameAndKeepTheirPlaceUnderAMovedParent()
    {
        Engine.ResetForTests();
        var body = new SceneObject("body");
        var canvas = new SceneObject("Canvas", body) { LocalPosition = new(0, 2, 0) };
        _ = new SceneObject("bar", canvas);
        Assert.Same(canvas, body.FindChild("Canvas"));
        Assert.Equal("bar", body.FindChild("Canvas/bar")!.Name);
        // A plain name matches direct children only; a grandchild needs its path, as in
        // Canvas/bar.
        Assert.Null(body.FindChild("bar"));

        body.Position = new(10, 0, 0);
        body.EulerAngles = new(0, 90, 0);
        // The canvas sits 2 above the body on the axis of the yaw, so the turn leaves it in place
        // and only the move to x = 10 shows.
        AssertNear(new(10, 2, 0), canvas.Position);
        // Without a keepWorldPose argument the world pose is kept, so the canvas stays at (10, 2,
        // 0) with no parent.
        canvas.SetParent(null);
        AssertNear(new(10, 2, 0), canvas.Position);
    }

    [Fact]
    public void OnlyAPoseWriteThatChangesSomethingBumpsTheVersion()
    {
        Engine.ResetForTests();
        var parent = new SceneObject("parent") { Position = new(1, 2, 3), EulerAngles = new(0, 30, 0) };
        var child = new SceneObject("child", parent) { LocalPosition = new(0, 0, 1) };
        // The writes run in this order on one child. Its parent is moved and turned, so writing
        // back a world pose goes through a conversion to local values, and its rounding must not
        // count as a change. The last row writes only to the parent, yet the child's version has
        // to move.
        var writes = new (string what, Action write, bool changes)[]
        {
            ("same world position", () => child.Position = child.Position, false),
            ("same world rotation", () => child.Rotation = child.Rotation, false),
            ("same local pose", () => { child.LocalPosition = child.LocalPosition; child.LocalRotation = child.LocalRotation; child.LocalScale = child.LocalScale; }, false),
            ("new position", () => child.Position += new System.Numerics.Vector3(0, 0.01f, 0), true),
            ("new rotation", () => child.Rotate(MathX.Up, 1f), true),
            ("new scale", () => child.LocalScale = new(2, 2, 2), true),
            ("parent moves", () => parent.Position += new System.Numerics.Vector3(1, 0, 0), true),
        };
        foreach (var (what, write, changes) in writes)
        {
            int before = child.PoseVersion;
            write();
            Assert.True(changes == (child.PoseVersion != before), what);
        }
    }

    [Fact]
    public void TheTagIndexKeepsCreationOrderThroughRemovalsRetagsAndParkedCopies()
    {
        Engine.ResetForTests();
        var random = new Random(3);
        string AnyTag() => random.Next(2) == 0 ? "a" : "b";
        var template = new Template("thing", () => new SceneObject("thing") { Tag = "a" });
        // Some copies are retagged while they wait out of play.
        template.Reserve(6, copy => { if (random.Next(2) == 0) copy.Tag = "b"; });
        // The model: objects that are in play or once were. Destroyed ones stay in it, so later
        // steps may destroy or retag them again, which must not bring them back into the index.
        var made = new List<SceneObject>();
        var found = new List<SceneObject>();
        for (int step = 0; step < 800; step++)
        {
            switch (random.Next(5))
            {
                case 0: made.Add(new SceneObject("o" + step) { Tag = AnyTag() }); break;
                // When the list is still empty the guard fails and the step falls to the default
                // branch, a check.
                case 1 when made.Count > 0: made[random.Next(made.Count)].Destroy(); break;
                case 2 when made.Count > 0: made[random.Next(made.Count)].Tag = AnyTag(); break;
                case 3:
                    made.Add(template.Spawn(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity));
                    // Parks another copy in mid-run, so that copies wait out of play while other
                    // objects are made and removed.
                    if (random.Next(3) == 0) template.Reserve(1);
                    break;
                default:
                    foreach (var tag in new[] { "a", "b" })
                    {
                        SceneObject.FindAllWithTag(tag, found);
                        // Id order stands for creation order. Parked copies are not in made, so
                        // one that turned up in a search would fail the comparison.
                        var expected = made.Where(o => !o.Destroyed && o.Tag == tag).OrderBy(o => o.Id).ToList();
                        Assert.Equal(expected, found);
                        Assert.Equal(expected.Count, SceneObject.CountWithTag(tag));
                    }
                    break;
            }
        }
    }

    [Fact]
    public void WorldPosesFollowEveryMoveOfTheTreeHoweverReadsInterleave()
    {
        // Moves, reads, reparents and removals at random over a small tree: every read must give the
        // pose worked out afresh from the local poses, and a read object's version must change with any
        // move above it before it is read again.
        Engine.ResetForTests();
        var rootA = new SceneObject("a");
        var rootB = new SceneObject("b") { Position = new(5, 0, 0) };
        var mid = new SceneObject("mid", rootA) { LocalPosition = new(0, 1, 0) };
        var nodes = new List<SceneObject> { rootA, rootB, mid };
        for (int i = 0; i < 4; i++) nodes.Add(new SceneObject("leaf" + i, i % 2 == 0 ? mid : rootB) { LocalPosition = new(i, 0, 1) });
        // Holds the version and pose seen at the last read of an object, to be compared after
        // later moves.
        var readAt = new Dictionary<SceneObject, (int Version, System.Numerics.Vector3 Position, System.Numerics.Quaternion Rotation)>();
        var random = new Random(7);
        for (int step = 0; step < 4000; step++)
        {
            var o = nodes[random.Next(nodes.Count)];
            switch (random.Next(6))
            {
                case 0: o.LocalPosition += new System.Numerics.Vector3(random.NextSingle() - 0.5f, 0f, random.NextSingle()); break;
                case 1: o.LocalRotation *= MathX.AngleAxis(random.NextSingle() * 40f, MathX.Up); break;
                // The roots have no parent and mid is excluded, so only leaves change place and no
                // loop can arise in the tree. The local pose is kept, so the world pose may jump,
                // which has to count as a move.
                case 2 when o.Parent != null && o != mid: o.SetParent(random.Next(2) == 0 ? mid : rootB, keepWorldPose: false); break;
                // Removes a chosen leaf about one time in twenty and puts a new one in its place,
                // which keeps the tree at seven nodes. When the guard fails the step becomes a
                // read.
                case 3 when o.Name.StartsWith("leaf", StringComparison.Ordinal) && random.Next(20) == 0:
                    o.Destroy();
                    nodes.Remove(o);
                    nodes.Add(new SceneObject("leaf" + step, mid));
                    break;
                default:
                    var (pos, rot, _) = Fresh(o);
                    // Compared without tolerance, so Fresh has to do the same arithmetic in the
                    // same order as the engine.
                    Assert.Equal(pos, o.Position);
                    Assert.Equal(rot, o.Rotation);
                    // The version is taken after the pose has been read, so it belongs to the pose
                    // stored beside it.
                    readAt[o] = (o.PoseVersion, pos, rot);
                    break;
            }
            // Checked without reading the poses, which would leave the whole tree freshly worked out.
            foreach (var (read, at) in readAt)
                if (!read.Destroyed && (at.Position, at.Rotation) != (Fresh(read).Position, Fresh(read).Rotation))
                    Assert.True(read.PoseVersion != at.Version, $"step {step}: {read.Name} moved but kept its version");
        }
    }

    /// <summary>
    /// Works out a world pose from the local poses alone, climbing to the root by recursion, so it
    /// neither uses nor refreshes a world pose the engine may hold. The local offset is scaled by
    /// the parent, turned by it and then added to its position. At the start leaf2, at (2, 0, 1)
    /// under mid at (0, 1, 0), comes out at (2, 1, 1).
    /// </summary>
    static (System.Numerics.Vector3 Position, System.Numerics.Quaternion Rotation, System.Numerics.Vector3 Scale) Fresh(SceneObject o)
    {
        if (o.Parent == null) return (o.LocalPosition, o.LocalRotation, o.LocalScale);
        var (pp, pr, ps) = Fresh(o.Parent);
        return (pp + System.Numerics.Vector3.Transform(o.LocalPosition * ps, pr), System.Numerics.Quaternion.Normalize(pr * o.LocalRotation), ps * o.LocalScale);
    }

    /// <summary>
    /// Measures the distance between the points, not the difference per axis, and it must be
    /// strictly below the tolerance.
    /// </summary>
    internal static void AssertNear(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(System.Numerics.Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
