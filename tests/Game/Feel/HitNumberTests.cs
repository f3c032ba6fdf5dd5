using System.Numerics;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Rendering;
using AntColony.Platform.UI;
using Xunit;

namespace AntColony.Tests.Game.Feel;

/// <summary>The damage number over a struck creature, whether it was made with the scene, made by the
/// blow, or used before: each rises and fades the same way and is gone after the same time.</summary>
public sealed class HitNumberTests
{
    const float Dt = 1f / 60f;

    // What each shown number does, frame by frame from the blow: its offset from where it was shown,
    // its text and its alpha; it ends with the frame it is no longer shown in. The blows are struck in a
    // frame step, as the player's are, by a behaviour that steps before the numbers made with the scene.
    static List<string>[] Blows(int reserved, params int[] blowFrames)
    {
        Engine.ResetForTests();
        var striker = new SceneObject("Striker").Add(new Striker { Frames = blowFrames });
        HitReaction.ReserveNumbers(Engine.Scene, reserved);
        var traces = new List<string>[blowFrames.Length];
        var tracked = new SceneObject?[blowFrames.Length];
        for (int frame = 0; frame < blowFrames[^1] + 90; frame++)
        {
            Engine.Frame(Dt);
            for (int b = 0; b < blowFrames.Length; b++)
            {
                if (striker.Shown[b] is not { } n) continue;
                if (traces[b] == null) { traces[b] = new List<string>(); tracked[b] = n; }
                if (tracked[b] == null) continue;
                if (!n.ActiveInHierarchy || n.Destroyed) { traces[b].Add("gone"); tracked[b] = null; continue; }
                var text = n.GetInChildren<UiText>()!;
                traces[b].Add(FormattableString.Invariant($"{n.Position - striker.At[b]} {text.Text} {text.Color.A}"));
            }
        }
        return traces;
    }

    sealed class Striker : Behaviour
    {
        public int[] Frames = [];
        public SceneObject?[] Shown = [];
        public Vector3[] At = [];
        SceneObject target = null!;
        int frame;

        protected internal override void OnStart()
        {
            target = new SceneObject("Struck") { Position = new Vector3(2, 0, 3) };
            Shown = new SceneObject?[Frames.Length];
            At = new Vector3[Frames.Length];
        }

        protected internal override void OnFrame()
        {
            for (int b = 0; b < Frames.Length; b++)
            {
                if (frame != Frames[b]) continue;
                var before = ShownNumbers();
                At[b] = target.Position + new Vector3(0, 1.2f, 0);
                HitReaction.Show(target, new Vector3(0, 0, 3), 20f + b);
                Shown[b] = ShownNumbers().Single(n => !before.Contains(n));
                target.Position += new Vector3(1, 0, 0);
            }
            frame++;
        }
    }

    static List<SceneObject> ShownNumbers() =>
        Engine.Scene.Objects.Where(o => o.Name == "Hit number" && o.ActiveInHierarchy).ToList();

    [Theory]
    [InlineData(0)]   // made by the blow
    [InlineData(1)]   // made with the scene
    [InlineData(4)]
    public void ANumberRisesFadesAndGoesAsOneMadeByTheBlow(int reserved)
    {
        var fresh = Blows(0, 5)[0];
        // Shown where struck in the blow's frame, it rises and fades from the next, for 0.8 s in all.
        Assert.Equal(49, fresh.Count);
        Assert.Equal("<0, 0, 0> 20 255", fresh[0]);
        Assert.Equal("<0, 0.014999986, 0> 20 249", fresh[1]);
        Assert.Equal("<0, 0.7049993, 0> 20 5", fresh[^2]);
        Assert.Equal("gone", fresh[^1]);

        // Three blows close together: with fewer numbers made than shown at once, the blow makes one;
        // the last blow comes after the first number went and takes it again.
        var traces = Blows(reserved, 5, 20, 35, 70);
        for (int b = 0; b < traces.Length; b++)
            Assert.Equal(fresh.Select(l => l.Replace(" 20 ", " " + (20 + b) + " ")), traces[b]);
    }

    [Fact]
    public void ACreaturesFirstBlowAllocatesNothingOnceTheSceneMadeItsReaction()
    {
        Engine.ResetForTests();
        HitReaction.ReserveNumbers(Engine.Scene, 2);
        Engine.Scene.Scheduler.Reserve(2, 0); // the numbers' lives, as a level reserves them
        SceneObject Creature(float x)
        {
            var root = new SceneObject("Struck") { Position = new Vector3(x, 0, 3) };
            for (int i = 0; i < 12; i++) new SceneObject("part", root).Add(new Look());
            HitReaction.ReserveFor(root);
            return root;
        }
        var first = Creature(0);
        var second = Creature(5);
        Engine.Frame(Dt);
        HitReaction.Show(first, Vector3.Zero, 20f); // the hit sound and the code path are made here
        Engine.Frame(Dt);

        long before = GC.GetAllocatedBytesForCurrentThread();
        HitReaction.Show(second, Vector3.Zero, 30f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotNull(second.Get<HitReaction>());
    }
}
