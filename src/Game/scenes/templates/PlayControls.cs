using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Input;
using AntColony.Platform.UI;

namespace AntColony.Game;

/// <summary>
/// The controls a player uses in a level, on a screen canvas:
///   PlayControls.Build(canvas, player) adds the health bar, the joystick and the buttons below and
///   wires them to the player's Player_control (call it before the scene build scope ends, so the
///   player's creation step sees the wiring). It returns the pieces for layouts that want to move them.
///
/// Buttons (object name: what it does, key):
///   "Attack"       strike while held (Attack on press, attack_false on release)   J
///   "Eat"          eat the food at hand (Eat_true); shown only while there is some E
///   "PickDrop"     pick up or drop food (For_object_pick); shown while food is at  F
///                  hand or carried
///   "SelectMember" send the selected clan member to stay or follow (Select_member) Q
///   "Follow"       the follow toggle (Player_follow_btn)                           R
///   "Run"          run while held (virtual Left Shift)                             Left Shift
/// The joystick object is "Joystick" (mouse drag; the window also feeds WASD, arrows and a gamepad
/// stick into the same axes). The health bar image is "Player health". After a key or a pad button the
/// touch controls give way to the "Prompt row" (ControlsDisplay); a touch brings them back.
/// </summary>
public static class PlayControls
{
    public sealed record Parts(SceneObject Root, UiJoystick Joystick, UiImage HealthBar, UiButton Attack, UiButton Eat,
        UiButton PickDrop, UiButton SelectMember, UiButton Follow, UiButton Run, SceneObject HealthPanel);

    static readonly Rgba AttackColor = new(214, 70, 52), EatColor = new(96, 168, 72), PickColor = new(226, 164, 54);
    static readonly Rgba OrderColor = new(70, 120, 190);

    public static Parts Build(SceneObject canvas, Player_control player)
    {
        var root = Ui.Node(canvas, "Play controls", UiRect.Fill());

        // Health: heart icon and a wide bar, top left.
        var health = Ui.Panel(root, "Health panel", UiRect.At(Anchor.TopLeft, new Vector2(20, 20), new Vector2(300, 54)));
        health.BlocksPointer = false;
        Ui.Image(health.SceneObject, "Heart", UiRect.At(Anchor.Left, new Vector2(12, 0), new Vector2(34, 34)), new Rgba(230, 60, 60), Icons.Heart);
        var bar = Ui.Bar(health.SceneObject, "Player health", UiRect.At(Anchor.Left, new Vector2(56, 0), new Vector2(228, 22)), new Rgba(96, 200, 80));

        var stick = Ui.Joystick(root, "Joystick", UiRect.At(Anchor.BottomLeft, new Vector2(40, -40), new Vector2(230, 230)));
        var moveCap = KeyCap(stick.SceneObject, "WASD", 62f);

        var attack = RoundButton(root, "Attack", new Vector2(-46, -46), 150, AttackColor, Icons.Attack, KeyCode.J);
        var eat = RoundButton(root, "Eat", new Vector2(-214, -60), 96, EatColor, Icons.Eat, KeyCode.E);
        var pick = RoundButton(root, "PickDrop", new Vector2(-60, -214), 96, PickColor, Icons.Pick, KeyCode.F);
        var run = RoundButton(root, "Run", new Vector2(-336, -48), 84, new Rgba(120, 110, 96), Icons.Arrow, KeyCode.None);
        // Shift cannot be the run button's hotkey: the virtual key it holds would keep Shift down for good.
        run.VirtualKey = KeyCode.LeftShift;
        var runCap = KeyCap(run.SceneObject, "Shift", 46f);

        var select = Ui.Button(root, "SelectMember", UiRect.At(Anchor.TopRight, new Vector2(-20, 20), new Vector2(210, 56)), "Stay/Come", OrderColor, Icons.Ant, 22f, KeyCode.Q);
        var follow = Ui.Button(root, "Follow", UiRect.At(Anchor.TopRight, new Vector2(-20, 86), new Vector2(210, 56)), "Follow", OrderColor, Icons.Ant, 22f, KeyCode.R);

        attack.PressedDown += player.Attack;
        attack.Released += player.attack_false;
        eat.Clicked += player.Eat_true;
        pick.Clicked += player.For_object_pick;
        select.Clicked += player.Select_member;
        follow.Clicked += player.Player_follow_btn;

        player.Phealthbar = bar;
        player.Joystick = stick.SceneObject;
        player.Eat_btn = eat.SceneObject;
        player.Pick_Btn = pick.SceneObject;

        var row = Ui.Node(root, "Prompt row", UiRect.At(Anchor.Bottom, new Vector2(0, -30), new Vector2(1240, 44)));
        var prompts = new[]
        {
            Prompt(row, "Move", KeyCode.None),
            Prompt(row, "Strike", KeyCode.J),
            Prompt(row, "Run", KeyCode.LeftShift),
            Prompt(row, "Eat", KeyCode.E, () => player.CanStartAMeal),
            Prompt(row, "Pick/Drop", KeyCode.F, () => player.CanPickOrDrop),
            Prompt(row, "Stay/Come", KeyCode.Q),
            Prompt(row, "Follow", KeyCode.R),
        };
        row.SetActive(false);
        var touch = new[] { stick.SceneObject, attack.SceneObject, eat.SceneObject, pick.SceneObject, run.SceneObject, select.SceneObject, follow.SceneObject };
        root.Add(new ControlsDisplay
        {
            touchControls = touch.Select(o => o.Get<UiRect>()!).ToArray(),
            promptRow = row,
            prompts = prompts,
            moveCap = moveCap,
            runCap = runCap,
        });
        return new Parts(root, stick, bar, attack, eat, pick, select, follow, run, health.SceneObject);
    }

    /// <summary>A slot of the prompt row: the key's cap and what it does; ControlsDisplay fills the cap.</summary>
    static ControlPrompt Prompt(SceneObject row, string action, KeyCode gameKey, Func<bool>? shownWhile = null)
    {
        var slot = Ui.Panel(row, "Prompt " + action, UiRect.At(Anchor.Center, Vector2.Zero, new Vector2(176, 44)), new Rgba(24, 20, 16, 170));
        slot.BlocksPointer = false;
        slot.CornerRadius = 12f;
        var cap = Ui.Image(slot.SceneObject, "Cap", UiRect.At(Anchor.Left, new Vector2(7, 0), new Vector2(64, 30)), Rgba.White);
        cap.BlocksPointer = false;
        var key = Ui.Text(cap.SceneObject, "Key", UiRect.Fill(), "", 17f, Rgba.Black);
        key.Bold = true;
        key.Shadow = false;
        Ui.Text(slot.SceneObject, "Action", UiRect.At(Anchor.Left, new Vector2(80, 0), new Vector2(92, 40)), action, 19f, new Rgba(250, 240, 220), TextAlign.Left);
        if (shownWhile != null) slot.SceneObject.SetActive(false);
        return new ControlPrompt { Slot = slot.SceneObject, Cap = cap, Key = key, GameKey = gameKey, ShownWhile = shownWhile };
    }

    /// <summary>A key hint in the look of the buttons' hotkey caps, for controls that have no hotkey.</summary>
    static UiText KeyCap(SceneObject control, string key, float width)
    {
        var cap = Ui.Image(control, key + " key", UiRect.At(Anchor.TopRight, new Vector2(12, -8), new Vector2(width, 22)), new Rgba(250, 246, 236, 235));
        cap.CornerRadius = 6.5f;
        cap.BlocksPointer = false;
        var text = Ui.Text(cap.SceneObject, "Key", UiRect.Fill(), key, 15f, new Rgba(40, 32, 24));
        text.Bold = true;
        text.Shadow = false;
        return text;
    }

    static UiButton RoundButton(SceneObject parent, string name, Vector2 fromBottomRight, float size, Rgba color, string icon, KeyCode key)
    {
        var b = Ui.Button(parent, name, UiRect.At(Anchor.BottomRight, fromBottomRight, new Vector2(size, size)), "", color, icon, 24f, key);
        var img = b.SceneObject.Get<UiImage>()!;
        img.CornerRadius = size * 0.5f;
        img.BorderColor = new Rgba(255, 255, 255, 150);
        img.BorderWidth = 3f;
        return b;
    }
}
