/*
 * Drives one behaviour through two engine frames and compares the log of its callbacks with the
 * exact expected order.
 */
using System.Collections;
using AntColony.Platform.Core;
using Xunit;

namespace AntColony.Tests.Core;

public class SmokeTests
{
    sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        protected internal override void OnCreate() => Calls.Add("create");
        protected internal override void OnStart() { Calls.Add("start"); StartRoutine(Tick()); }
        protected internal override void OnPhysicsStep() => Calls.Add("physics");
        protected internal override void OnFrame() => Calls.Add("frame");
        protected internal override void OnLateFrame() => Calls.Add("late");
        /// <summary>
        /// Yields before it records, so starting the routine logs nothing by itself.
        /// </summary>
        IEnumerator Tick() { while (true) { yield return null; Calls.Add("routine"); } }
    }

    [Fact]
    public void OneFrameRunsPhysicsFrameRoutinesLateInOrder()
    {
        Engine.ResetForTests();
        var r = new SceneObject("a").Add<Recorder>();
        Engine.Frame(0.02f);
        // The second frame is where "routine" first appears, between "frame" and "late"; "create"
        // and "start" must not come again.
        Engine.Frame(0.02f);
        Assert.Equal(new[] { "create", "start", "physics", "frame", "late", "physics", "frame", "routine", "late" }, r.Calls);
    }
}
