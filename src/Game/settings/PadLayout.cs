using AntColony.Platform.Core;
using AntColony.Platform.Input;

namespace AntColony.Game;

/// <summary>A gamepad's buttons by place (South is A on most pads; RightStick is a press on the right
/// stick). The cross walks and moves the menus' focus as the arrow keys do; the shoulders zoom.</summary>
public enum PadButton { South, East, West, North, Start, Select, LeftTrigger, RightTrigger, RightStick }

/// <summary>What each gamepad button does: the game key it stands for (a pad button stands for its action
/// whatever key the player bound it to), and how a prompt draws it. South also confirms in the menus.</summary>
public static class PadLayout
{
    public readonly record struct Entry(PadButton Button, KeyCode GameKey, string Glyph, Rgba Color);

    static readonly Rgba Dark = new(52, 52, 58); // the sticks', triggers' and small buttons' colour

    public static readonly Entry[] All =
    {
        new(PadButton.South, KeyCode.Space, "A", new Rgba(86, 170, 70)),
        new(PadButton.South, KeyCode.Return, "A", new Rgba(86, 170, 70)),
        new(PadButton.East, KeyCode.E, "B", new Rgba(206, 64, 52)),
        new(PadButton.West, KeyCode.LeftShift, "X", new Rgba(60, 120, 210)),
        new(PadButton.North, KeyCode.Tab, "Y", new Rgba(226, 180, 40)),
        new(PadButton.Start, KeyCode.Escape, "Start", Dark),
        new(PadButton.RightTrigger, KeyCode.J, "RT", Dark),
        new(PadButton.LeftTrigger, KeyCode.F, "LT", Dark),
        new(PadButton.Select, KeyCode.Q, "Select", Dark),
        new(PadButton.RightStick, KeyCode.R, "R3", Dark),
    };

    /// <summary>The pad's entry for a game key, if a button stands for it.</summary>
    public static Entry? For(KeyCode gameKey)
    {
        foreach (var e in All) if (e.GameKey == gameKey) return e;
        return null;
    }

    /// <summary>A pad button went down or up: its game keys, as the player's bindings have them, go with it.</summary>
    public static void Feed(PadButton button, bool down)
    {
        if (down) Input.FeedGamepadUsed();
        var keys = GameSettings.Current.Keys;
        foreach (var e in All) if (e.Button == button) Input.FeedKey(keys.KeyForGameKey(e.GameKey), down);
    }

    /// <summary>Whether a glyph is one of the round face buttons (the others are drawn as rounded bars).</summary>
    public static bool IsFace(PadButton b) => b is PadButton.South or PadButton.East or PadButton.West or PadButton.North;
}
