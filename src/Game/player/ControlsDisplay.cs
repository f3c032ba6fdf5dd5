using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Input;
using AntColony.Platform.UI;

namespace AntColony.Game;

/// <summary>One prompt of the play screen's row: an action's name and the key (or pad button) for it.</summary>
public sealed class ControlPrompt
{
    public SceneObject Slot = null!;
    public UiImage Cap = null!;
    public UiText Key = null!;
    /// <summary>The game key whose player's key or pad button the cap shows (None: the move keys).</summary>
    public KeyCode GameKey;
    /// <summary>Shown only while this holds (eating and picking up, while food is in reach); always when null.</summary>
    public Func<bool>? ShownWhile;
}

/// <summary>The play screen follows the device in hand: the touch controls while the pointer drives
/// them, a compact row of prompts (the action and its bound key, or the pad's button) after a key or a
/// pad button. Only drawing changes: the hidden controls stay live, so their hotkeys and virtual keys
/// work as before and a touch on them acts at once while it brings them back.</summary>
public sealed class ControlsDisplay : Behaviour
{
    public UiRect[] touchControls = Array.Empty<UiRect>();
    public SceneObject promptRow = null!;
    public ControlPrompt[] prompts = Array.Empty<ControlPrompt>();
    /// <summary>The key hints on the joystick and the run button, which have no hotkey of their own.</summary>
    public UiText? moveCap, runCap;
    /// <summary>Reference pixels between the centres of two neighbouring prompts.</summary>
    public float slotWidth = 184f;

    InputDevice shown = (InputDevice)(-1);
    bool relabel = true;

    protected override void OnCreate() => GameSettings.SettingsChanged += Rebound;

    protected override void OnDestroyed() => GameSettings.SettingsChanged -= Rebound;

    void Rebound(GameSettings _) => relabel = true;

    /// <summary>Which the screen shows now: true for the touch controls.</summary>
    public bool ShowsTouchControls => shown == InputDevice.Pointer;

    protected override void OnFrame()
    {
        var device = Input.LastDevice;
        if (device != shown)
        {
            shown = device;
            relabel = true;
            bool touch = device == InputDevice.Pointer;
            foreach (var rect in touchControls) rect.Hidden = !touch;
            promptRow.SetActive(!touch);
        }
        if (shown == InputDevice.Pointer)
        {
            if (relabel) LabelTouchCaps();
            relabel = false;
            return;
        }

        bool arrange = relabel;
        foreach (var p in prompts)
        {
            bool on = p.ShownWhile == null || p.ShownWhile();
            if (on == p.Slot.ActiveSelf) continue;
            p.Slot.SetActive(on);
            arrange = true;
        }
        if (relabel) Relabel();
        if (arrange) Arrange();
        relabel = false;
    }

    void Relabel()
    {
        foreach (var p in prompts)
        {
            var glyph = p.GameKey == KeyCode.None ? MoveGlyph() : Prompts.For(p.GameKey, shown);
            p.Key.Text = glyph.Label;
            p.Key.Color = glyph.Text;
            p.Cap.Color = glyph.Back;
            p.Cap.CornerRadius = glyph.Round ? p.Cap.Rect.Size.Y * 0.5f : 8f;
            p.Cap.Rect.Size = new Vector2(glyph.Round ? p.Cap.Rect.Size.Y : 64f, p.Cap.Rect.Size.Y);
        }
    }

    void LabelTouchCaps()
    {
        if (moveCap != null) moveCap.Text = MoveKeys();
        if (runCap != null) runCap.Text = Prompts.For(KeyCode.LeftShift, InputDevice.Keyboard).Label;
    }

    /// <summary>The four move keys in one cap ("WASD"), or the pad's left stick.</summary>
    PromptGlyph MoveGlyph()
    {
        return shown == InputDevice.Gamepad ? Prompts.PadCap("L stick") : Prompts.KeyCap(MoveKeys());
    }

    /// <summary>"WASD", or the four bound keys apart when one has a longer name.</summary>
    static string MoveKeys()
    {
        var keys = GameSettings.Current.Keys;
        var names = new[] { GameAction.MoveForward, GameAction.MoveLeft, GameAction.MoveBack, GameAction.MoveRight }
            .Select(a => Prompts.Short(keys.KeyFor(a))).ToArray();
        return names.All(n => n.Length == 1) ? string.Concat(names) : string.Join(" ", names);
    }

    /// <summary>The shown prompts side by side, centred.</summary>
    void Arrange()
    {
        int n = 0;
        foreach (var p in prompts) if (p.Slot.ActiveSelf) n++;
        float x = -(n - 1) * slotWidth * 0.5f;
        foreach (var p in prompts)
        {
            if (!p.Slot.ActiveSelf) continue;
            p.Slot.Get<UiRect>()!.Offset = new Vector2(x, 0f);
            x += slotWidth;
        }
    }
}
