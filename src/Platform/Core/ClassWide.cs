namespace AntColony.Platform.Core;

/// <summary>Static values of game classes that outlive scene loads. Classes register how to reset
/// theirs so tests can start from a fresh run.</summary>
public static class ClassWide
{
    static readonly List<Action> resets = new(64);   // room for every class that registers, so none grows it in play

    public static void OnReset(Action reset)
    {
        lock (resets) resets.Add(reset);
    }

    internal static void ResetAll()
    {
        lock (resets) foreach (var r in resets) r();
    }
}
