using System.Numerics;
using AntColony.Game;
using AntColony.Platform.Input;
using AntColony.Platform.UI;
using Raylib_cs;

namespace AntColony.Desktop.Window;

/// <summary>Feeds the engine's input from the window before each frame: the left mouse button as a touch, key edges, the keyboard and gamepad as the "Horizontal" and "Vertical"
/// axes, and the camera's controls (right-button drag, wheel, middle-button drag, right stick, keys) as
/// the look and zoom input. Only changes are fed, so scripted input is not overwritten while the mouse rests.
/// While blocked (a card covers the game) presses and touches are held back; releases still go
/// through, so nothing stays held down behind the card.</summary>
internal sealed class InputMapper : IDisposable
{
    static readonly (KeyboardKey from, KeyCode to)[] keys = BuildKeys();
    static readonly Dictionary<KeyCode, KeyboardKey> raylibKeys = keys.ToDictionary(k => k.to, k => k.from);
    static readonly Dictionary<KeyboardKey, KeyCode> fromRaylib = keys.ToDictionary(k => k.from, k => k.to);
    static readonly Func<KeyCode, bool> isDown = k => raylibKeys.TryGetValue(k, out var rk) && Raylib.IsKeyDown(rk);
    // Keys that went down since the last frame: an arrow tapped quicker than a frame still moves the
    // move axes (and so the menus' focus) for one frame.
    static readonly bool[] wentDown = new bool[512];
    static readonly Func<KeyCode, bool> heldOrTapped = k => wentDown[(int)k] || isDown(k);
    static readonly (GamepadButton from, PadButton to)[] pad =
    {
        (GamepadButton.RightFaceDown, PadButton.South), (GamepadButton.RightFaceRight, PadButton.East),
        (GamepadButton.RightFaceLeft, PadButton.West), (GamepadButton.RightFaceUp, PadButton.North),
        (GamepadButton.MiddleRight, PadButton.Start), (GamepadButton.MiddleLeft, PadButton.Select),
        (GamepadButton.LeftTrigger2, PadButton.LeftTrigger), (GamepadButton.RightTrigger2, PadButton.RightTrigger),
        (GamepadButton.RightThumb, PadButton.RightStick),
    };

    readonly (int, Vector2)[] touchBuf = new (int, Vector2)[1];
    Vector2 lastMouse = new(float.NaN);
    // The window polls several times a frame while it waits out the frame cap, and each poll starts the
    // mouse's travel and wheel afresh: they are summed here over the frame's polls.
    Vector2 rightDrag, middleDrag;
    float wheel;
    bool cursorLocked;

    static (KeyboardKey, KeyCode)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Escape, KeyCode.Escape),
            (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.Backspace, KeyCode.Backspace),
            (KeyboardKey.Minus, KeyCode.Minus), (KeyboardKey.Equal, KeyCode.Equals),
            (KeyboardKey.KpSubtract, KeyCode.KeypadMinus), (KeyboardKey.KpAdd, KeyCode.KeypadPlus),
            (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
        };
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Kp0 + i, KeyCode.Keypad0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return list.ToArray();
    }

    enum EventKind { KeyDown, KeyUp, MouseDown, MouseUp }
    readonly List<(EventKind kind, KeyCode key, Vector2 at)> events = new();
    bool mouseDown;
    // Where the X server's own button events can be had, clicks come from them (see X11Clicks).
    readonly X11Clicks? x11 = X11Clicks.Open();
    readonly Action<bool> onX11Button;
    bool x11Pressed;

    public InputMapper() => onX11Button = OnX11Button;

    void OnX11Button(bool down)
    {
        // The server reports every window's clicks: take those that start over this window.
        if (down && !Raylib.IsCursorOnScreen()) return;
        if (!down && !x11Pressed) return;
        x11Pressed = down;
        events.Add((down ? EventKind.MouseDown : EventKind.MouseUp, KeyCode.None, Raylib.GetMousePosition()));
    }

    public void Dispose() => x11?.Dispose();

    /// <summary>Takes the presses and releases of the window's last input poll. The window polls several
    /// times a frame, so a click or key tap quicker than a frame is seen as a press and a release.</summary>
    public void Poll()
    {
        foreach (var (from, to) in keys)
        {
            if (Raylib.IsKeyPressed(from)) events.Add((EventKind.KeyDown, to, default));
            else if (Raylib.IsKeyReleased(from)) events.Add((EventKind.KeyUp, to, default));
        }
        // A key pressed and released within one poll is only in the queue of pressed keys.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (!Raylib.IsKeyDown((KeyboardKey)k) && fromRaylib.TryGetValue((KeyboardKey)k, out var tapped))
            {
                events.Add((EventKind.KeyDown, tapped, default));
                events.Add((EventKind.KeyUp, tapped, default));
            }
        // Travel in the poll that pressed the button came before the press: it is no drag.
        var delta = Raylib.GetMouseDelta();
        if (Raylib.IsMouseButtonDown(MouseButton.Right) && !Raylib.IsMouseButtonPressed(MouseButton.Right)) rightDrag += delta;
        if (Raylib.IsMouseButtonDown(MouseButton.Middle) && !Raylib.IsMouseButtonPressed(MouseButton.Middle)) middleDrag += delta;
        wheel += Raylib.GetMouseWheelMove();
        if (x11 != null) { x11.Read(onX11Button); return; }
        var mouse = Raylib.GetMousePosition();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) events.Add((EventKind.MouseDown, KeyCode.None, mouse));
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) events.Add((EventKind.MouseUp, KeyCode.None, mouse));
    }

    /// <summary>Whether a key went down since the last frame.</summary>
    public bool WentDown(KeyCode key)
    {
        foreach (var e in events) if (e.kind == EventKind.KeyDown && e.key == key) return true;
        return false;
    }

    /// <summary>Whether the left button went down since the last frame.</summary>
    public bool Clicked
    {
        get
        {
            foreach (var e in events) if (e.kind == EventKind.MouseDown) return true;
            return false;
        }
    }

    /// <summary>Whether the player's key for an action went down since the last frame (keys the window
    /// handles itself).</summary>
    public bool Pressed(GameAction action) => WentDown(GameSettings.Current.Keys.KeyFor(action));

    /// <summary>Drops what happened since the last frame (a replay plays: the window's input is not the game's).</summary>
    public void Discard()
    {
        events.Clear();
        rightDrag = middleDrag = Vector2.Zero;
        wheel = 0f;
    }

    /// <summary>Feeds what happened since the last frame (as Poll took it) and the held state.</summary>
    public void Feed(bool blocked = false)
    {
        var mouse = Raylib.GetMousePosition();
        if (mouse != lastMouse) Input.FeedPointer(mouse);
        Array.Clear(wentDown);
        foreach (var (kind, key, at) in events)
            switch (kind)
            {
                case EventKind.KeyDown:
                    if (blocked) break;
                    Input.FeedKey(key, true);
                    wentDown[(int)key] = true;
                    break;
                case EventKind.KeyUp: Input.FeedKey(key, false); break;
                case EventKind.MouseDown:
                    // A press while a card covers the game (or the click that closes it) is the card's.
                    if (blocked || Input.CursorLocked) break;
                    mouseDown = true;
                    touchBuf[0] = (0, at);
                    Input.FeedTouches(touchBuf.AsSpan(0, 1));
                    break;
                case EventKind.MouseUp:
                    if (!mouseDown) break;
                    mouseDown = false;
                    Input.FeedTouches(ReadOnlySpan<(int, Vector2)>.Empty);
                    break;
            }
        events.Clear();
        if (blocked && mouseDown)
        {
            mouseDown = false;
            Input.FeedTouches(ReadOnlySpan<(int, Vector2)>.Empty);
        }
        // A drag moves the touch with the mouse.
        if (mouseDown && mouse != lastMouse)
        {
            touchBuf[0] = (0, mouse);
            Input.FeedTouches(touchBuf.AsSpan(0, 1));
        }
        lastMouse = mouse;

        var (h, v) = GameSettings.Current.Keys.MoveAxes(heldOrTapped);
        if (Raylib.IsGamepadAvailable(0))
        {
            float gx = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), gy = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            if (MathF.Abs(gx) > 0.15f) h += gx;
            if (MathF.Abs(gy) > 0.15f) v -= gy;
            // The pad's cross walks and moves the menus' focus, as the arrow keys do.
            h += Pad(GamepadButton.LeftFaceRight) - Pad(GamepadButton.LeftFaceLeft);
            v += Pad(GamepadButton.LeftFaceUp) - Pad(GamepadButton.LeftFaceDown);
            // A stick pushed well past its dead zone, or the cross, means the pad is in hand (the prompts follow).
            if (MathF.Abs(gx) > 0.5f || MathF.Abs(gy) > 0.5f) Input.FeedGamepadUsed();
            for (var b = GamepadButton.LeftFaceUp; b <= GamepadButton.LeftFaceLeft; b++)
                if (Raylib.IsGamepadButtonPressed(0, b)) Input.FeedGamepadUsed();
            foreach (var (from, to) in pad)
            {
                if (Raylib.IsGamepadButtonPressed(0, from)) { if (!blocked) PadLayout.Feed(to, true); }
                else if (Raylib.IsGamepadButtonReleased(0, from)) PadLayout.Feed(to, false);
            }
        }
        if (blocked || !UiJoystick.DevicesMayMove) h = v = 0f;
        Input.FeedAxis("Horizontal", h, AxisSource.Device);
        Input.FeedAxis("Vertical", v, AxisSource.Device);
        FeedCamera(blocked);
        rightDrag = middleDrag = Vector2.Zero;
        wheel = 0f;

        if (Input.CursorLocked != cursorLocked)
        {
            cursorLocked = Input.CursorLocked;
            if (cursorLocked) Raylib.DisableCursor(); else Raylib.EnableCursor();
        }
    }


    /// <summary>Mouse pixels of a middle-button drag that count as one wheel notch.</summary>
    const float PixelsPerNotch = 40f;

    void FeedCamera(bool blocked)
    {
        var settings = GameSettings.Current;
        float sens = settings.MouseSensitivity, invert = settings.InvertCamera ? -1f : 1f;
        var (lx, ly, zoom) = settings.Keys.CameraAxes(isDown);
        if (Raylib.IsGamepadAvailable(0))
        {
            float rx = Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), ry = Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY);
            if (MathF.Abs(rx) > 0.15f) lx += rx * sens;
            if (MathF.Abs(ry) > 0.15f) ly -= ry * sens * invert;
            zoom += Raylib.IsGamepadButtonDown(0, GamepadButton.RightTrigger1) ? 1f : 0f;
            zoom -= Raylib.IsGamepadButtonDown(0, GamepadButton.LeftTrigger1) ? 1f : 0f;
        }
        if (blocked) lx = ly = zoom = 0f;
        Input.FeedAxis("Look X", lx, AxisSource.Device);
        Input.FeedAxis("Look Y", ly, AxisSource.Device);
        Input.FeedAxis("Zoom", zoom, AxisSource.Device);
        if (blocked) return;
        // The left button stays the touch of the on-screen controls; the right one turns the camera.
        if (rightDrag != Vector2.Zero) Input.FeedLookDelta(new Vector2(rightDrag.X, rightDrag.Y * invert) * sens);
        float notches = wheel - middleDrag.Y / PixelsPerNotch;
        if (notches != 0f) Input.FeedZoomDelta(notches);
    }


    static float Pad(GamepadButton b) => Raylib.IsGamepadButtonDown(0, b) ? 1f : 0f;
}
