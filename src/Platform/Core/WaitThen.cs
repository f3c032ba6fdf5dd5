using System.Collections;

namespace AntColony.Platform.Core;

/// <summary>A behaviour's timed routine that waits some seconds of game time and then does one thing
/// (a cooldown that clears, a wave wait that ends). Its runs are pooled: a run goes back to the pool
/// when it ends, so starting the routine again and again allocates nothing once warm. A run stopped
/// before its end (its object deactivated) is simply left to the collector.</summary>
public sealed class WaitThen
{
    readonly Action then;
    readonly Stack<Run> idle = new();

    /// <summary>The thing to do; make it once, when the behaviour is made.</summary>
    public WaitThen(Action then)
    {
        this.then = then;
        idle.Push(new Run(this));
    }

    /// <summary>A run to start as a timed routine: the wait is read when it first steps.</summary>
    public IEnumerator Start(float seconds) => (idle.Count > 0 ? idle.Pop() : new Run(this)).Begin(seconds);

    sealed class Run(WaitThen owner) : IEnumerator
    {
        float seconds;
        int step;

        public Run Begin(float s)
        {
            seconds = s;
            step = 0;
            return this;
        }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            switch (step++)
            {
                case 0:
                    Current = Wait.Seconds(seconds);
                    return true;
                case 1:
                    Current = null;
                    owner.then();
                    owner.idle.Push(this);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => step = 0;
    }
}
