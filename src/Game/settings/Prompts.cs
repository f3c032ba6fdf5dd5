using AntColony.Platform.Core;
using AntColony.Platform.Input;

namespace AntColony.Game;

/// <summary>How a prompt shows a key: a label on a cap, the cap's colours, and whether it is round (a
/// pad's face button).</summary>
public readonly record struct PromptGlyph(string Label, Rgba Back, Rgba Text, bool Round);

/// <summary>The one place that decides how the interface names a key: the key the player bound to it,
/// or the pad's button for it when a gamepad was used last. Button caps, the play screen's prompt row
/// and the menus all ask here.</summary>
public static class Prompts
{
    static readonly Rgba CapBack = new(250, 246, 236, 235), CapText = new(40, 32, 24), PadBack = new(52, 52, 58);

    /// <summary>A keyboard cap with this label.</summary>
    public static PromptGlyph KeyCap(string label) => new(label, CapBack, CapText, false);

    /// <summary>A dark pad control (a stick, a trigger) with this label.</summary>
    public static PromptGlyph PadCap(string label) => new(label, PadBack, Rgba.White, false);

    /// <summary>The glyph of a game key for the device used last.</summary>
    public static PromptGlyph For(KeyCode gameKey) => For(gameKey, Input.LastDevice);

    public static PromptGlyph For(KeyCode gameKey, InputDevice device)
    {
        if (device == InputDevice.Gamepad && PadLayout.For(gameKey) is { } pad)
            return new PromptGlyph(pad.Glyph, pad.Color, Rgba.White, PadLayout.IsFace(pad.Button));
        return KeyCap(Short(GameSettings.Current.Keys.KeyForGameKey(gameKey)));
    }

    /// <summary>A key's name short enough for a cap.</summary>
    public static string Short(KeyCode key) => key switch
    {
        KeyCode.LeftShift or KeyCode.RightShift => "Shift",
        KeyCode.Escape => "Esc",
        KeyCode.Return => "Enter",
        KeyCode.LeftControl or KeyCode.RightControl => "Ctrl",
        KeyCode.LeftAlt or KeyCode.RightAlt => "Alt",
        _ => KeyBindings.KeyName(key),
    };
}
