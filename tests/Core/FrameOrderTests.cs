/*
 * Pins down the order in which Engine.Frame runs its phases and when a behaviour joins them. Small
 * behaviours record or count their own calls, and the tests compare the result after frames driven
 * by hand. The tests begin with Engine.ResetForTests, since they share the one scene reached
 * through the static Engine.
 */
using System.Collections;
using AntColony.Platform.Core;
using Xunit;

namespace AntColony.Tests.Core;

public class FrameOrderTests
{
    sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Has to be set in the initializer, before Add, because OnCreate already writes to it.
        /// </summary>
        public List<string> Calls = null!;
        public string Id = "";
        protected internal override void OnCreate() => Calls.Add(Id + ".create");
        protected internal override void OnStart() { Calls.Add(Id + ".start"); StartRoutine(EveryFrame()); }
        protected internal override void OnPhysicsStep() => Calls.Add(Id + ".physics");
        protected internal override void OnFrame() => Calls.Add(Id + ".frame");
        protected internal override void OnLateFrame() => Calls.Add(Id + ".late");
        /// <summary>
        /// Yields before it records, so a routine started in OnStart first shows up in the frame
        /// after.
        /// </summary>
        IEnumerator EveryFrame() { while (true) { yield return null; Calls.Add(Id + ".routine"); } }
    }

    [Fact]
    public void AFrameRunsPhysicsStepsThenFrameStepsThenRoutinesThenLateSteps()
    {
        Engine.ResetForTests();
        var calls = new List<string>();
        using (Engine.Scene.BeginBuild())
        {
            new SceneObject("a").Add(new Recorder { Calls = calls, Id = "a" });
            new SceneObject("b").Add(new Recorder { Calls = calls, Id = "b" });
        }
        Assert.Equal(new[] { "a.create", "b.create" }, calls);
        calls.Clear();

        // 0.05 s of game time holds two physics steps of 0.02 s; the 0.01 s left over carries on.
        Engine.Frame(0.05f);
        Assert.Equal(new[]
        {
            "a.start", "b.start", "a.physics", "b.physics", "a.physics", "b.physics",
            "a.frame", "b.frame", "a.late", "b.late",
        }, calls);
        calls.Clear();
        // 0.03 s plus the 0.01 s carried over makes 0.04 s, hence two physics steps; without the
        // remainder there would be one.
        Engine.Frame(0.03f);
        Assert.Equal(new[]
        {
            "a.physics", "b.physics", "a.physics", "b.physics",
            "a.frame", "b.frame", "a.routine", "b.routine", "a.late", "b.late",
        }, calls);
    }

    sealed class Loader : Behaviour
    {
        public List<string> Calls = null!;
        /// <summary>
        /// Asks for the load in the middle of a frame, so the late step of that same frame can show
        /// that the old scene, index -1, is still current.
        /// </summary>
        protected internal override void OnFrame() { Calls.Add("frame"); Scenes.Load(7); }
        protected internal override void OnLateFrame() => Calls.Add($"late in scene {Engine.Scene.BuildIndex}");
    }

    [Fact]
    public void APlainLoadTakesEffectAtTheEndOfTheFrame()
    {
        Engine.ResetForTests();
        var calls = new List<string>();
        Scenes.Register(7, "seven", scene => _ = new SceneObject("seven's"));
        new SceneObject("x").Add(new Loader { Calls = calls });
        Engine.SceneActivated += Seen;
        // The event is static: the finally takes the handler off even if the frame throws, so it
        // does not go on listening during later tests.
        try { Engine.Frame(1f / 60f); }
        finally { Engine.SceneActivated -= Seen; }
        Assert.Equal(new[] { "frame", "late in scene -1", "activated 7" }, calls);
        Assert.NotNull(Engine.Scene.FindByName("seven's"));
        void Seen(Scene s) => calls.Add($"activated {s.BuildIndex}");
    }

    sealed class Started : Behaviour
    {
        public int Starts, Frames;
        protected internal override void OnStart() => Starts++;
        protected internal override void OnFrame() => Frames++;
    }

    [Fact]
    public void ABehaviourAddedInactiveIsCreatedAndStartedWhenItsObjectFirstBecomesActive()
    {
        Engine.ResetForTests();
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var b = new SceneObject("child", parent).Add<Started>();
        Engine.Frame(0.02f);
        Assert.False(b.IsStarted);
        parent.SetActive(true);
        Engine.Frame(0.02f);
        Engine.Frame(0.02f);
        // Start and first frame step fall in the same frame, so two active frames give one start
        // and two frame calls.
        Assert.Equal((1, 2), (b.Starts, b.Frames));
        b.Enabled = false;
        Engine.Frame(0.02f);
        Assert.Equal(2, b.Frames);
    }
}
