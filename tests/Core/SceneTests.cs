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
        var found = new List<SceneObject>();

        SceneObject.FindAllWithTag("enemy", found);
        Assert.Equal("a,c,d", Names(found));

        a.SetActive(false);
        group.SetActive(false);
        SceneObject.FindAllWithTag("enemy", found);
        Assert.Equal("d", Names(found));
        Assert.Same(d, SceneObject.FindWithTag("enemy"));
        Assert.Equal(1, SceneObject.CountWithTag("enemy"));

        // A re-tagged object is found under its new tag at once, in its creation-order place.
        group.SetActive(true);
        b.Tag = "enemy";
        SceneObject.FindAllWithTag("enemy", found);
        Assert.Equal("b,c,d", Names(found));
        c.Tag = "Clan_member";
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
        Assert.Throws<InvalidOperationException>(() => root.Add(new Dummy()));

        for (int i = 0; i < 4; i++) Engine.Frame(0.1f);
        Assert.True(late.IsLive());
        Engine.Frame(0.1f);
        Assert.False(late.IsLive());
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
        Assert.Null(body.FindChild("bar"));

        body.Position = new(10, 0, 0);
        body.EulerAngles = new(0, 90, 0);
        AssertNear(new(10, 2, 0), canvas.Position);
        canvas.SetParent(null);
        AssertNear(new(10, 2, 0), canvas.Position);
    }

    [Fact]
    public void OnlyAPoseWriteThatChangesSomethingBumpsTheVersion()
    {
        Engine.ResetForTests();
        var parent = new SceneObject("parent") { Position = new(1, 2, 3), EulerAngles = new(0, 30, 0) };
        var child = new SceneObject("child", parent) { LocalPosition = new(0, 0, 1) };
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

    internal static void AssertNear(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(System.Numerics.Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
