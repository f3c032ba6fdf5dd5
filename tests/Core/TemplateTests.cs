/*
 * Plays one fixed scene script with zero, one and three reserved template copies and requires
 * identical logs. The behaviours write their lifecycle calls to the shared static story, and Play
 * adds counts, positions, parentage, id order and a raycast result. Play clears that list at its
 * start, so runs must not overlap.
 */
using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Physics;
using Xunit;

namespace AntColony.Tests.Core;

public class TemplateTests
{
    static readonly List<string> story = new();

    sealed class Teller : Behaviour
    {
        public string Label = "";
        protected internal override void OnCreate() => story.Add($"create {Label} at {SceneObject.Position.X}");
        protected internal override void OnStart() => story.Add($"start {Label}");
        protected internal override void OnFrame() => story.Add($"frame {Label}");
    }

    // Spawns a copy from inside its own frame step, once.
    sealed class Spawner : Behaviour
    {
        protected internal override void OnFrame()
        {
            story.Add("frame spawner");
            // The four are older, first, second and newer. This spawn makes five, so the condition
            // fails on the next frame and only one copy is made.
            if (Engine.Scene.CountWithTag("beast") == 4) Creature.Spawn(new Vector3(9, 0, 0), Quaternion.Identity);
        }
    }

    // A creature whose child's behaviour is added before the root's, with a body and a hidden part.
    static readonly Template Creature = new("creature", () =>
    {
        var root = new SceneObject("creature") { Tag = "beast" };
        var head = new SceneObject("head", root);
        head.Add(new Teller { Label = "head" });
        root.Add(new Teller { Label = "body" });
        root.Add(new BoxCollider());
        root.Add(new RigidBody { IsKinematic = true, UseGravity = false });
        var hidden = new SceneObject("hidden", root);
        hidden.Add(new Teller { Label = "hidden" });
        hidden.SetActive(false);
        return root;
    });

    static List<string> Play(int reserved)
    {
        Engine.ResetForTests();
        story.Clear();
        var group = new SceneObject("group") { Position = new Vector3(100, 0, 0) };
        using (Engine.Scene.BeginBuild()) Creature.Reserve(reserved);
        var before = new SceneObject("older") { Tag = "beast" };
        before.Add(new Teller { Label = "older" });
        Engine.Frame(0.02f);
        story.Add($"beasts {Engine.Scene.CountWithTag("beast")}");
        var first = Creature.Spawn(new Vector3(5, 0, 0), Quaternion.Identity, group);
        var second = Creature.Spawn(new Vector3(7, 0, 0), Quaternion.Identity);
        var after = new SceneObject("newer") { Tag = "beast" };
        after.Add(new Teller { Label = "newer" });
        new SceneObject("spawner").Add(new Spawner());
        new SceneObject("last").Add(new Teller { Label = "last" });
        Engine.Frame(0.02f);
        Engine.Frame(0.02f);
        var beasts = new List<SceneObject>();
        SceneObject.FindAllWithTag("beast", beasts);
        story.Add(string.Join(" ", beasts.Select(b => $"{b.Name}@{b.Position.X}")));
        // Ids must rise in spawn order, first then second then newer, even when a copy was built
        // earlier by Reserve.
        story.Add($"parent {first.Parent?.Name} hidden {first.FindChild("hidden")!.ActiveSelf} ids {first.Id < second.Id && second.Id < after.Id}");
        // The ray falls from height 5 at x 5, so it hits first only if its collider stands at
        // world x 5, although its parent group is at x 100.
        story.Add($"ray {AntColony.Platform.Physics.Physics.Raycast(new Vector3(5, 5, 0), -MathX.Up, 10f, out var hit) && hit.SceneObject == first}");
        // Returns a copy, because the next Play clears the shared list and would empty the result
        // being compared.
        return story.ToList();
    }

    [Fact]
    public void AReservedCopyStandsInPlayExactlyAsANewOne()
    {
        var fresh = Play(reserved: 0);
        Assert.Contains("beasts 1", fresh);   // reserved copies are out of play
        Assert.Contains("ray True", fresh);
        // The script spawns three creatures: a reserve of one covers only part of them, a reserve
        // of three matches the whole number.
        Assert.Equal(fresh, Play(reserved: 1));
        Assert.Equal(fresh, Play(reserved: 3));
        // Only the spawner places a creature at x 9, so this proves the spawn from inside a frame
        // step took place.
        Assert.Contains("create head at 9", fresh);
    }
}
