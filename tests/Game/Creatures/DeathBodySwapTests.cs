/*
 * Checks how a dying creature is replaced by a dead body: DamageManager.Dead takes an index into
 * its list of templates, builds that body, gives its parts the living pose and switches the
 * creature off. Creature builds the living side and DeadBody the template, with part names that
 * only partly overlap, so both the matched and the unmatched parts can be checked.
 */
using System.Numerics;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Services;
using Xunit;

namespace AntColony.Tests.Game.Creatures;

public class DeathBodySwapTests
{
    // A living creature: root > body > head, plus a part only the living one has.
    static (SceneObject root, DamageManager dm) Creature(params Template[] bodies)
    {
        // The turned root and tilted parts matter: the template's body and head have no pose of
        // their own, so a match can only come from copying.
        var root = new SceneObject("Creature") { Tag = "enemy", Position = new Vector3(3, 0, 4), Rotation = MathX.Euler(0, 90, 0) };
        var body = new SceneObject("body", root) { LocalPosition = new Vector3(0, 0.2f, 0), LocalRotation = MathX.Euler(10, 0, 0) };
        _ = new SceneObject("head", body) { LocalPosition = new Vector3(0, 0, 0.3f), LocalRotation = MathX.Euler(0, 0, 25) };
        _ = new SceneObject("sting", root);
        return (root, root.Add(new DamageManager { deadbody = bodies }));
    }

    static Template DeadBody(string tag = "Untagged") => new("dead", () =>
    {
        var r = new SceneObject("Dead") { Tag = tag };
        var body = new SceneObject("body", r);
        var head = new SceneObject("head", body);
        _ = new SceneObject("jaw", head) { LocalPosition = new Vector3(0, 0, 0.1f) };
        return r;
    });

    /// <summary>
    /// Counts root objects only, so a body still hanging under the creature would not be found.
    /// </summary>
    static int Count(string name)
    {
        int n = 0;
        foreach (var o in Engine.Scene.Objects) if (o.Name == name && o.Parent == null) n++;
        return n;
    }

    /// <summary>
    /// Covers index 0 of an empty list and one step outside either end of a single entry. Such a
    /// call must do nothing at all, not even vibrate.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-1, 1)]
    [InlineData(1, 1)]
    public void AnIndexOutsideTheListLeavesTheCreatureAlive(int suffix, int entries)
    {
        Engine.ResetForTests();
        var list = entries == 0 ? Array.Empty<Template>() : new[] { DeadBody() };
        var (root, dm) = Creature(list);
        dm.Dead(suffix);
        Assert.True(root.ActiveSelf);
        Assert.Equal(0, Count("Dead"));
        Assert.Equal(0, Device.VibrationCount);
    }

    [Fact]
    public void TheDeadBodyTakesTheLivingPosePartByPartAndKeepsItsOwnWhereThereIsNoMatch()
    {
        Engine.ResetForTests();
        var (root, dm) = Creature(DeadBody());
        dm.Dead(0);
        var dead = Engine.Scene.FindByName("Dead")!;
        Assert.Null(dead.Parent);
        Assert.False(root.ActiveSelf);
        Assert.Equal(1, Device.VibrationCount);
        foreach (var path in new[] { "body", "body/head" })
        {
            var living = root.FindChild(path)!;
            var copy = dead.FindChild(path)!;
            // Compared in world space, so the head is right only if the body above it and the root
            // are right too.
            Assert.True(Vector3.Distance(living.Position, copy.Position) < 1e-5f, path);
            Assert.True(MathX.Angle(living.Rotation, copy.Rotation) < 0.01f, path);
        }
        // The jaw has no living counterpart: it stays where the template put it under the head.
        var jaw = dead.FindChild("body/head/jaw")!;
        Assert.Equal(new Vector3(0, 0, 0.1f), jaw.LocalPosition);
        Assert.Null(dead.FindChild("sting"));
    }

    [Fact]
    public void TwoCallsLeaveTwoBodiesThatEachVanishFourSecondsAfterTheirOwnCreation()
    {
        Engine.ResetForTests();
        var (_, dm) = Creature(DeadBody());
        dm.Dead(0);
        for (int i = 0; i < 60; i++) Engine.Frame(1f / 60f);
        // The creature is already switched off here, yet a second call still leaves a body and
        // vibrates again.
        dm.Dead(0);
        Assert.Equal(2, Count("Dead"));
        Assert.Equal(2, Device.VibrationCount);
        // With the 60 frames before, the first body is 241 frames old (4.02 s) and gone, while the
        // second is at 181 (3.02 s) and stays. Another 60 frames take the second past four seconds
        // as well.
        for (int i = 0; i < 181; i++) Engine.Frame(1f / 60f); // 4.0 s after the first
        Assert.Equal(1, Count("Dead"));
        for (int i = 0; i < 60; i++) Engine.Frame(1f / 60f);
        Assert.Equal(0, Count("Dead"));
    }

    [Fact]
    public void ADeadCreatureIsNoLongerFoundByItsTagButItsBodyIsWhenTagged()
    {
        Engine.ResetForTests();
        var (root, dm) = Creature(DeadBody(tag: "enemy"));
        Assert.Same(root, SceneObject.FindWithTag("enemy"));
        dm.Dead(0);
        Assert.Equal("Dead", SceneObject.FindWithTag("enemy")!.Name);
        // The creature keeps its tag but is inactive, so only the body is counted. Code that
        // counts enemies by tag would still count a body tagged like this.
        Assert.Equal(1, SceneObject.CountWithTag("enemy"));
    }
}
