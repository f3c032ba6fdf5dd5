using AntColony.Platform.Core;
using AntColony.Platform.Input;

namespace AntColony.Platform.UI;

/// <summary>Keys a screen keeps for itself although they also move the focus (the shop's preview walks
/// its ant with the move keys): while one of them is held, the focus stays where it is.</summary>
public static class FocusKeys
{
    static KeyCode[] kept = Array.Empty<KeyCode>();

    static FocusKeys() => ClassWide.OnReset(() => kept = Array.Empty<KeyCode>());

    public static void Keep(KeyCode[] keys) => kept = keys;

    /// <summary>Gives the keys back, unless another screen has kept its own since.</summary>
    public static void Release(KeyCode[] keys)
    {
        if (kept == keys) kept = Array.Empty<KeyCode>();
    }

    internal static bool Held()
    {
        foreach (var k in kept) if (Input.Input.GetKey(k)) return true;
        return false;
    }
}
