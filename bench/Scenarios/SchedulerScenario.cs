/*
 * Compares the frame cost of the engine's routine scheduler with that of a bare priority queue
 * holding the same routines. Run times an empty engine frame first, then loads both sides with
 * identical endless loops, warms them together and samples them in alternating rounds. Bare keeps
 * its own clock, advanced by the same frame time as the engine's, so both sides are asked for the
 * same waits.
 */
using System.Collections;
using AntColony.Platform.Core;

namespace AntColony.Bench.Scenarios;

/// <summary>100,000 pending timed routines with staggered waits, stepped frame by frame through the
/// engine, against the same routines resumed from a bare PriorityQueue in the same run.</summary>
public sealed class SchedulerScenario : IScenario
{
    const int Routines = 100_000;
    const float FrameTime = 1f / 60f;
    /// <summary>
    /// 360 frames are 6 s of game time, longer than the longest wait of just under 5 s, so the
    /// first wait of each routine has run out before measuring starts.
    /// </summary>
    const int WarmFrames = 360, Rounds = 11, FramesPerRound = 120;

    public string Name => "scheduler";

    sealed class Host : Behaviour { }

    // Waits from 0.5 s to 5 s, spread so that every frame has some routines due.
    static float WaitOf(int i) => 0.5f + i % 997 * (4.5f / 997f);

    /// <summary>
    /// Never ends, so a resumed routine asks for its next wait at once and the number pending stays
    /// constant.
    /// </summary>
    static IEnumerator Loop(float seconds)
    {
        while (true) yield return Wait.Seconds(seconds);
    }

    public IReadOnlyDictionary<string, object> Run()
    {
        Engine.ResetForTests();
        Engine.RethrowErrors = false;
        Measure.MedianMicros(() => Engine.Frame(FrameTime), 1, 2000);
        // Must come before the routines are started, or the baseline would include them.
        double emptyFrame = Measure.MedianMicros(() => Engine.Frame(FrameTime), 5, 200);

        var host = new SceneObject("host").Add<Host>();
        for (int i = 0; i < Routines; i++) host.StartRoutine(Loop(WaitOf(i)));
        var scheduler = host.SceneObject.Scene.Scheduler;

        var bare = new Bare();
        for (int i = 0; i < Routines; i++) bare.Add(Loop(WaitOf(i)));

        Action engineFrame = () => Engine.Frame(FrameTime);
        Action bareFrame = bare.Frame;
        for (int i = 0; i < WarmFrames; i++) { engineFrame(); bareFrame(); }
        double engineBytes = Measure.BytesPerCall(engineFrame, 600);
        double bareBytes = Measure.BytesPerCall(bareFrame, 600);

        // Taken after the warm-up and the byte counts, so that the difference covers the timed
        // rounds: 11 * 120 = 1,320 frames.
        long resumedBefore = bare.Resumed;
        var engineSamples = new double[Rounds];
        var bareSamples = new double[Rounds];
        for (int r = 0; r < Rounds; r++)
        {
            // Alternate which side goes first so that neither always runs on a warmer cache.
            if (r % 2 == 0)
            {
                engineSamples[r] = Measure.MedianMicros(engineFrame, 1, FramesPerRound);
                bareSamples[r] = Measure.MedianMicros(bareFrame, 1, FramesPerRound);
            }
            else
            {
                bareSamples[r] = Measure.MedianMicros(bareFrame, 1, FramesPerRound);
                engineSamples[r] = Measure.MedianMicros(engineFrame, 1, FramesPerRound);
            }
        }
        double engineUs = Measure.Median(engineSamples), bareUs = Measure.Median(bareSamples);

        return new Dictionary<string, object>
        {
            ["routines"] = scheduler.PendingCount,
            ["resumedPerFrame"] = Measure.Round((double)(bare.Resumed - resumedBefore) / (Rounds * FramesPerRound), 1),
            ["engineFrameUs"] = Measure.Round(engineUs),
            ["bareQueueFrameUs"] = Measure.Round(bareUs),
            ["ratio"] = Measure.Round(engineUs / bareUs),
            ["emptyEngineFrameUs"] = Measure.Round(emptyFrame),
            ["engineBytesPerFrame"] = Measure.Round(engineBytes),
            ["bareQueueBytesPerFrame"] = Measure.Round(bareBytes),
        };
    }

    /// <summary>The least that resuming these routines takes: one priority queue keyed by due time.</summary>
    sealed class Bare
    {
        readonly PriorityQueue<IEnumerator, double> queue = new(Routines);
        double now;
        public long Resumed;

        /// <summary>
        /// Runs the routine to its first yield while the clock is still 0; this step is not counted
        /// in Resumed.
        /// </summary>
        public void Add(IEnumerator routine) => Resume(routine);

        public void Frame()
        {
            now += FrameTime;
            // A resumed routine goes back at least 0.5 s ahead of now, so the loop ends. A 0.5 s
            // wait added at time 0 comes due on the 30th frame.
            while (queue.TryPeek(out var routine, out double due) && due <= now)
            {
                queue.Dequeue();
                Resume(routine);
                Resumed++;
            }
        }

        void Resume(IEnumerator routine)
        {
            // The result is ignored, so only endless routines that yield a Wait fit here.
            routine.MoveNext();
            var wait = (Wait)routine.Current!;
            // Duration has to be read before the wait is recycled.
            queue.Enqueue(routine, now + wait.Duration);
            wait.Recycle();
        }
    }
}
