using AntColony.Platform.Core;

namespace AntColony.Platform.Animation;

/// <summary>A flag-and-trigger animator. Behaviours set named flags and triggers; the window
/// reads them to pose the model. Named states with transitions on flags or triggers are optional: a
/// designer adds them to have State and StateTime follow the flags.</summary>
public sealed class Animator : Component
{
    // Made with room: the first flags set on a creature brought into play then allocate nothing.
    readonly Dictionary<string, bool> bools = new(8);
    readonly HashSet<string> triggers = new();
    readonly List<Transition> transitions = new();
    readonly List<string> triggerOrder = new();

    /// <summary>The current named state ("" when the animator has none).</summary>
    public string State { get; private set; } = "";
    /// <summary>Game time at which the current state was entered.</summary>
    public float StateStartTime { get; private set; }
    public float StateTime => Clock.Time - StateStartTime;

    /// <summary>A move to state To when (From is "" or the current state) and the condition holds:
    /// a flag that must be true (or false when Value is false), or a trigger that is consumed.</summary>
    public readonly record struct Transition(string From, string To, string Condition, bool Value = true, bool IsTrigger = false);

    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    public void SetBool(string name, bool value)
    {
        if (bools.TryGetValue(name, out var old) && old == value) return;
        bools[name] = value;
        Evaluate();
    }

    /// <summary>Sets a trigger: it stays set until a transition consumes it or it is reset.</summary>
    public void SetTrigger(string name)
    {
        if (triggers.Add(name)) triggerOrder.Add(name);
        Evaluate();
    }

    public void ResetTrigger(string name)
    {
        if (triggers.Remove(name)) triggerOrder.Remove(name);
    }

    public bool IsTriggerSet(string name) => triggers.Contains(name);

    /// <summary>The trigger set most recently that is still set (null when none): what a pose shows.</summary>
    public string? LatestTrigger => triggerOrder.Count > 0 ? triggerOrder[^1] : null;

    // ---------------- states ----------------

    public Animator AddState(string name, bool isDefault = false)
    {
        if (isDefault || State.Length == 0) EnterState(name);
        return this;
    }

    public Animator AddTransition(string from, string to, string condition, bool value = true, bool isTrigger = false)
    {
        transitions.Add(new Transition(from, to, condition, value, isTrigger));
        Evaluate();
        return this;
    }

    void EnterState(string name)
    {
        if (State == name) return;
        State = name;
        StateStartTime = Clock.Time;
    }

    void Evaluate()
    {
        // A few hops at most, so a chain of instant transitions settles without looping forever.
        for (int hop = 0; hop < 4; hop++)
        {
            bool moved = false;
            for (int i = 0; i < transitions.Count; i++)
            {
                var t = transitions[i];
                if (t.From.Length > 0 && t.From != State) continue;
                if (t.To == State) continue;
                bool ok = t.IsTrigger ? triggers.Contains(t.Condition) : GetBool(t.Condition) == t.Value;
                if (!ok) continue;
                if (t.IsTrigger) ResetTrigger(t.Condition);
                EnterState(t.To);
                moved = true;
                break;
            }
            if (!moved) return;
        }
    }
}
