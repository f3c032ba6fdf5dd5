using System.Collections;
using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Navigation;

namespace AntColony.Game;

/// <summary>Endless random roaming on the navigation grid: pick a point within walkingrange of the
/// character, walk there, pick again on arrival, without a path, or after too little progress.</summary>
public sealed class randommove : Behaviour
{
    const float ArrivedWithin = 6f;
    const float ProgressWithin = 7f;
    const int ProgressCheckFrom = 60;
    const int CounterRestartAbove = 70;

    public Rgba color = new(255, 0, 0, 80);
    public int walkingrange;
    public Vector3 randomDirection;
    public Vector3 finalPosition;
    public float dis;
    public float dis2;
    public int timer;
    public Vector3 player_current;
    public Vector3 player_last;
    public NavAgent? m_Agent;

    public NavAgent? Agent
    {
        get
        {
            if (m_Agent == null) m_Agent = Get<NavAgent>();
            return m_Agent;
        }
    }

    // A run starts every frame and lasts 23 s: room for as many as run at once at the window's cap of
    // 120 frames a second, made when the scene is built.
    const int RunsAtOnce = (20 + 3) * 120;
    readonly Stack<WaitRun> runs = new();

    protected override void OnCreate()
    {
        player_last = Position;
        MakeRuns();
    }

    // A copy parked with the level (a wave's predator) makes them then, not when it comes into play.
    protected override void OnParked() => MakeRuns();

    bool runsMade;

    void MakeRuns()
    {
        if (runsMade) return;
        runsMade = true;
        ReserveRoutines(RunsAtOnce);
        for (int i = 0; i < RunsAtOnce; i++) runs.Push(new WaitRun(this));
    }

    protected override void OnLateFrame()
    {
        StartRoutine(wait());
        var here = Position;
        dis = Vector3.Distance(randomDirection, here);
        dis2 = Vector3.Distance(here, player_last);
        if (timer > CounterRestartAbove)
        {
            player_last = here;
            timer = 0;
        }
        if (dis2 <= ProgressWithin && timer > ProgressCheckFrom) Log.Write("has path");
        else if (dis <= ArrivedWithin)
        {
            player_last = here;
            Log.Write("n path");
        }
        else if (Agent is { HasPath: true }) return;
        else
        {
            timer = 0;
            Log.Write("reset");
        }
        RandomBot();
    }

    public void RandomBot()
    {
        Vector3 p = Rng.InsideUnitSphere() * walkingrange + Position;
        randomDirection = p;
        NavGrid.Of(SceneObject.Scene).SamplePosition(p, walkingrange, out var hit, 1);
        finalPosition = hit.Position;
        Agent?.SetDestination(p);
    }

    /// <summary>One run: 20 s of real time, one count, then 3 s of game time. Runs are pooled: one
    /// starts every frame.</summary>
    public IEnumerator wait() => runs.Count > 0 ? runs.Pop().Restart() : new WaitRun(this);

    sealed class WaitRun(randommove owner) : IEnumerator
    {
        int step;

        public WaitRun Restart()
        {
            step = 0;
            return this;
        }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            switch (step++)
            {
                case 0:
                    Current = Wait.RealSeconds(20f);
                    return true;
                case 1:
                    owner.timer += 1;
                    Current = Wait.Seconds(3f);
                    return true;
                default:
                    // Finished: the scheduler lets go of it now, so it can serve the next run.
                    Current = null;
                    owner.runs.Push(this);
                    return false;
            }
        }

        public void Reset() => step = 0;
    }
}
