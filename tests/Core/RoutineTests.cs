/*
 * Checks the timing and lifetime of routines and of calls made by name, on behaviours that log or
 * count what runs. Run steps the engine in fixed frames, so a wait ends on the first frame at or
 * after its due time. The tests also cover what pooling must not break: a stale handle, a wait
 * recycled twice and one WaitThen shared by overlapping runs.
 */
using System.Collections;
using AntColony.Platform.Core;
using Xunit;

namespace AntColony.Tests.Core;

public class RoutineTests
{
    sealed class Ticker : Behaviour
    {
        public int Ticks;
        public List<string> Calls = new();
        /// <summary>
        /// Waits before it counts, so Ticks is the number of whole periods that have passed.
        /// </summary>
        public IEnumerator Every(float seconds) { while (true) { yield return Wait.Seconds(seconds); Ticks++; } }
        /// <summary>
        /// Yielding another enumerator runs it to its end before this one goes on.
        /// </summary>
        public IEnumerator Nested() { Calls.Add("outer"); yield return Inner(); Calls.Add("outer again"); }
        IEnumerator Inner() { Calls.Add("inner"); yield return Wait.Seconds(0.1f); Calls.Add("inner done"); }
        public IEnumerator Real() { yield return Wait.RealSeconds(0.5f); Calls.Add("real"); }
        void Fire() => Calls.Add($"fire at {Clock.Time:0.00}");
        /// <summary>
        /// Returns an enumerator, so a call by name has to run it as a routine; merely invoking it
        /// would not even log its first line.
        /// </summary>
        IEnumerator Sequence() { Calls.Add("sequence"); yield return Wait.Seconds(1); Calls.Add("sequence done"); }
    }

    static void Run(float seconds, float dt = 0.1f)
    {
        // The quotient is rounded, so 0.3 / 0.1 makes three frames even when the float division
        // lands slightly off three.
        for (int i = 0; i < Math.Round(seconds / dt); i++) Engine.Frame(dt);
    }

    [Fact]
    public void APooledWaitRunsItsActionOncePerRunAlsoWhenRunsOverlapOrOneIsCutShort()
    {
        Engine.ResetForTests();
        var t = new SceneObject("ticker").Add<Ticker>();
        // One object serves all the runs below; the second starts at 0.5 s and must end at 1.5 s
        // without moving the first one's end at 1.0 s.
        var wait = new WaitThen(() => t.Calls.Add($"done at {Clock.Time:0.0}"));
        t.StartRoutine(wait.Start(1f));
        Run(0.5f);
        t.StartRoutine(wait.Start(1f));   // a second run while the first waits
        Run(1.1f);
        Assert.Equal(new[] { "done at 1.0", "done at 1.5" }, t.Calls);

        t.StartRoutine(wait.Start(0.5f));
        t.SceneObject.SetActive(false);   // cut short: its action never runs
        Run(1f);
        t.SceneObject.SetActive(true);
        t.StartRoutine(wait.Start(0.3f));
        Run(0.5f);
        Assert.Equal(3, t.Calls.Count);
        // Started at about 2.6 s for 0.3 s; the summed float frame times may push the end one
        // frame later, so both times are accepted.
        Assert.Contains(t.Calls[2], new[] { "done at 2.9", "done at 3.0" });
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARoutineStopsForGoodWhenItsObjectIsDeactivatedOrDestroyed(bool destroy)
    {
        Engine.ResetForTests();
        var parent = new SceneObject("parent");
        var t = new SceneObject("ticker", parent).Add<Ticker>();
        var handle = t.StartRoutine(t.Every(0.5f));
        Run(1.05f);
        Assert.Equal(2, t.Ticks);
        Assert.True(handle.IsRunning);

        // One case destroys the ticker itself, the other only deactivates its parent, which has to
        // stop the child's routines as well.
        if (destroy) t.SceneObject.Destroy(); else parent.SetActive(false);
        Assert.False(handle.IsRunning);
        // Becoming active again must not resume the routine: Ticks stays at 2 and nothing is left
        // in the scheduler.
        parent.SetActive(true);
        Run(2f);
        Assert.Equal(2, t.Ticks);
        Assert.Equal(0, Engine.Scene.Scheduler.PendingCount);
    }

    [Fact]
    public void StoppingOneRoutineLeavesTheOthersOfItsBehaviour()
    {
        Engine.ResetForTests();
        var t = new SceneObject("ticker").Add<Ticker>();
        var routines = new List<RoutineHandle>();
        for (int i = 0; i < 5; i++) routines.Add(t.StartRoutine(t.Every(0.1f)));
        routines[1].Stop();
        routines[3].Stop();
        // A second Stop on the same handle must do nothing, least of all stop a neighbour.
        routines[1].Stop();
        Run(0.3f);
        // Three routines are left and tick once in each of three frames: 3 x 3 = 9.
        Assert.Equal(9, t.Ticks);
        Assert.Equal(new[] { true, false, true, false, true }, routines.Select(r => r.IsRunning));
        t.StopAllRoutines();
        Assert.All(routines, r => Assert.False(r.IsRunning));
        // A handle of a stopped routine stays stopped when its pooled routine is reused.
        var fresh = t.StartRoutine(t.Every(0.1f));
        Run(0.3f);
        Assert.True(fresh.IsRunning);
        Assert.False(routines[0].IsRunning);
    }

    [Fact]
    public void NestedRoutinesAndRealTimeWaits()
    {
        Engine.ResetForTests();
        var t = new SceneObject("ticker").Add<Ticker>();
        t.StartRoutine(t.Nested());
        t.StartRoutine(t.Real());
        // No frame has run yet: StartRoutine itself carries a routine up to its first wait, into
        // the nested one too.
        Assert.Equal(new[] { "outer", "inner" }, t.Calls);
        // Game time stands still; real time does not.
        Clock.TimeScale = 0f;
        Run(0.6f);
        Assert.Equal(new[] { "outer", "inner", "real" }, t.Calls);
        Clock.TimeScale = 1f;
        // One frame of 0.1 s ends the inner wait, and the outer routine goes on within that same
        // frame.
        Run(0.1f);
        Assert.Equal(new[] { "outer", "inner", "real", "inner done", "outer again" }, t.Calls);
    }

    [Fact]
    public void ADelayedCallRunsByNameWhenDueAndCanBeCancelled()
    {
        Engine.ResetForTests();
        var t = new SceneObject("ticker").Add<Ticker>();
        t.CallLater("Fire", 0.25f);
        t.CallLater("Sequence", 0.1f);
        Assert.True(t.IsCallPending("Fire"));
        Run(0.2f);
        Assert.Equal(new[] { "sequence" }, t.Calls);
        // Fire is due at 0.25 s, but frames end at 0.2 and 0.3, so it runs at 0.30.
        Run(0.1f);
        Assert.Equal(new[] { "sequence", "fire at 0.30" }, t.Calls);
        Assert.False(t.IsCallPending("Fire"));

        t.CallLater("Fire", 0.1f);
        t.CancelCalls("Fire");
        Run(1f);
        Assert.Equal(new[] { "sequence", "fire at 0.30", "sequence done" }, t.Calls);
    }

    [Fact]
    public void ADelayedCallOfAnUnknownNameWritesOneLogLineAndTheFrameGoesOn()
    {
        Engine.ResetForTests();
        var t = new SceneObject("ticker").Add<Ticker>();
        t.CallLater("Cleard", 0.1f);
        t.CallLater("Fire", 0.1f);
        Run(0.2f);
        // The unknown name is skipped with a log line, and Fire, due in the same frame, still
        // runs.
        Assert.Equal(1, Log.Count("Delayed call skipped: Ticker has no operation 'Cleard'"));
        Assert.Equal(new[] { "fire at 0.10" }, t.Calls);
        Assert.False(t.CallByName("Nothing"));
    }

    class Counter : Behaviour
    {
        public int Bumps, Counts;
        public virtual void Bump() => Bumps++;
        protected void Count() => Counts++;
        public int Total() => Bumps + Counts;
    }

    sealed class DoubleCounter : Counter
    {
        public override void Bump() => Bumps += 2;
        /// <summary>
        /// Private and hiding, not overriding: a lookup that stopped at the base class would add 1
        /// instead of 10.
        /// </summary>
        new void Count() => Counts += 10;
    }

    [Theory]
    [InlineData("Bump", 2, 0)]     // the override runs
    [InlineData("Count", 0, 10)]   // the nearest declaration of a name wins, hidden or not
    [InlineData("Total", 0, 0)]    // a value returned is ignored
    public void ACallByNameRunsTheOperationTheObjectsOwnTypeDeclares(string operation, int bumps, int counts)
    {
        Engine.ResetForTests();
        var c = new SceneObject("counter").Add<DoubleCounter>();
        Assert.True(c.CallByName(operation));
        Assert.Equal((bumps, counts), (c.Bumps, c.Counts));
    }

    [Fact]
    public void AnOperationsFirstCallsByNameAllocateNothing()
    {
        // A level's result comes by a delayed call, in play: its type's operations are found when the
        // behaviour is made.
        Engine.ResetForTests();
        var c = new SceneObject("counter").Add<Counter>();
        // No warm-up call comes before the measurement, since it would hide an allocation made by
        // the first lookup.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3; i++) c.CallByName("Bump");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(3, c.Bumps);
    }

    [Fact]
    public void ARepeatingCallRunsUntilItsObjectIsDestroyed()
    {
        Engine.ResetForTests();
        var t = new SceneObject("ticker").Add<Ticker>();
        // First after 0.1 s, then 0.2 s apart: at 0.1, 0.3 and 0.5, three calls within the run.
        t.CallRepeating("Fire", 0.1f, 0.2f);
        Run(0.55f);
        Assert.Equal(3, t.Calls.Count);
        t.SceneObject.Destroy();
        Run(1f);
        Assert.Equal(3, t.Calls.Count);
        Assert.Equal(0, Engine.Scene.Scheduler.PendingCount);
    }

    [Fact]
    public void AWaitYieldedTwiceEntersThePoolOnce()
    {
        var kept = Wait.Seconds(1);
        kept.Recycle();
        kept.Recycle();
        // Had the wait entered the pool twice, these two requests would both receive it, and two
        // waits of different length would share one object.
        Assert.NotSame(Wait.Seconds(1), Wait.Seconds(2));
    }
}
