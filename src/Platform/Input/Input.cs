using System.Numerics;

namespace AntColony.Platform.Input;

/// <summary>Key codes the game reads. The numbers are the game's own key numbering (Left Shift 304,
/// Space 32, Tab 9, Escape 27; letters are their lower-case character codes; the number pad's digits
/// 256 to 265).</summary>
public enum KeyCode
{
    None = 0, Backspace = 8, Tab = 9, Return = 13, Escape = 27, Space = 32, Minus = 45, Equals = 61,
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A = 97, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Keypad0 = 256, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadMinus = 269, KeypadPlus = 270,
    UpArrow = 273, DownArrow = 274, RightArrow = 275, LeftArrow = 276, PageUp = 280, PageDown = 281,
    F1 = 282, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    RightShift = 303, LeftShift = 304, RightControl = 305, LeftControl = 306, RightAlt = 307, LeftAlt = 308,
}

/// <summary>Who feeds an axis; an axis reads as the clamped sum of its sources, so the keyboard, a
/// script and the on-screen joystick do not overwrite each other.</summary>
public enum AxisSource { Direct = 0, Device = 1, Screen = 2 }

public enum TouchPhase { Began, Moved, Stationary, Ended }

public readonly record struct Touch(int Id, Vector2 Position, TouchPhase Phase);

/// <summary>What the player last pressed with: the pointer (mouse or touch), the keyboard or a gamepad.</summary>
public enum InputDevice { Pointer, Keyboard, Gamepad }

/// <summary>Input as read once at the start of each frame. Desktop (window, gamepad) and the script
/// runner feed it; behaviours read it. Key and touch edges (down/up this frame) come from comparing
/// with the previous frame. Fed keys are the keys a player pressed; the key map turns each into the
/// key the game reads (the player's key bindings), so behaviours never see a rebinding.</summary>
public static class Input
{
    const int KeySlots = 512;
    static readonly bool[] held = new bool[KeySlots], heldBefore = new bool[KeySlots];
    static readonly bool[] fedKeys = new bool[KeySlots], fedVirtualKeys = new bool[KeySlots];
    static readonly bool[] shownBefore = new bool[KeySlots];
    // Presses fed and not yet shown: each is shown as a frame of its own, so two taps between two frames
    // are two presses (a release frame between them), not one.
    static readonly int[] presses = new int[KeySlots];
    const int MostPressesKept = 4;
    static readonly List<(int id, Vector2 pos)> taps = new();
    static readonly KeyCode[] keyMap = IdentityMap();
    static readonly Dictionary<string, float[]> axes = new();
    static readonly List<Touch> touches = new();
    static readonly List<(int id, Vector2 pos)> fedTouches = new();
    static readonly List<(int id, Vector2 pos)> touchesBefore = new();

    static Vector2 fedLook, look;
    static float fedZoom, zoom;

    /// <summary>Pointer position in screen pixels (origin top left), also without a touch.</summary>
    public static Vector2 PointerPosition { get; private set; }
    public static bool CursorLocked { get; set; }

    /// <summary>The key a player pressed this frame as it was fed, before the key map (the first one
    /// when several went down); None when no key went down. What a press-to-bind control listens to.</summary>
    public static KeyCode PressedKey { get; private set; }

    /// <summary>Which game key each fed key stands for from the next frame on; keys not listed stand for
    /// themselves, and a key mapped to None does nothing. Replaces the whole previous map.</summary>
    public static void UseKeyMap(IReadOnlyDictionary<KeyCode, KeyCode> map)
    {
        var fresh = IdentityMap();
        foreach (var (from, to) in map) fresh[(int)from] = to;
        Array.Copy(fresh, keyMap, KeySlots);
    }

    /// <summary>The game key a fed key stands for under the current map.</summary>
    public static KeyCode MapKey(KeyCode fed) => keyMap[(int)fed];

    static KeyCode[] IdentityMap()
    {
        var map = new KeyCode[KeySlots];
        for (int i = 0; i < KeySlots; i++) map[i] = (KeyCode)i;
        return map;
    }

    // ---------------- feeding ----------------

    /// <summary>A physical key's state (keyboard, gamepad button mapped to a key, script). A key that goes
    /// down and up again between two frames still counts as held for one frame: a quick tap is not lost,
    /// nor is the second of two taps, which comes one frame after a frame of release.</summary>
    public static void FeedKey(KeyCode key, bool down)
    {
        int k = (int)key;
        if (down && !fedKeys[k] && presses[k] < MostPressesKept) presses[k]++;
        fedKeys[k] = down;
    }

    /// <summary>An on-screen virtual key's state; a key counts as held while either source holds it.</summary>
    public static void FeedVirtualKey(KeyCode key, bool down) => fedVirtualKeys[(int)key] = down;

    /// <summary>The value of a virtual axis ("Horizontal", "Vertical"), clamped to -1..1.</summary>
    public static void FeedAxis(string name, float value) => FeedAxis(name, value, AxisSource.Direct);

    /// <summary>One source's value of a virtual axis (the keyboard and gamepad feed Device, the
    /// on-screen joystick Screen).</summary>
    public static void FeedAxis(string name, float value, AxisSource source)
    {
        if (!axes.TryGetValue(name, out var v)) axes[name] = v = new float[3];
        v[(int)source] = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
    }

    public static void FeedPointer(Vector2 position) => PointerPosition = position;

    /// <summary>Camera turn of this frame in pixels of mouse travel (a right-button drag); adds up until
    /// the frame takes it in.</summary>
    public static void FeedLookDelta(Vector2 pixels) => fedLook += pixels;

    /// <summary>Camera zoom of this frame in wheel notches (positive: closer); adds up until the frame
    /// takes it in.</summary>
    public static void FeedZoomDelta(float notches) => fedZoom += notches;

    /// <summary>Replaces the set of touch points for the coming frame. A touch that begins and ends between
    /// two frames (a tap quicker than a frame) still begins and ends in the coming frame.</summary>
    public static void FeedTouches(ReadOnlySpan<(int id, Vector2 pos)> points)
    {
        foreach (var (id, pos) in fedTouches)
        {
            bool still = false, before = false;
            foreach (var p in points) if (p.id == id) still = true;
            foreach (var (bid, _) in touchesBefore) if (bid == id) before = true;
            if (!still && !before) taps.Add((id, pos));
        }
        fedTouches.Clear();
        foreach (var p in points) fedTouches.Add(p);
    }

    /// <summary>A touch that began and ended since the last frame (a replay gives back a recorded tap).</summary>
    public static void FeedTap(int id, Vector2 position) => taps.Add((id, position));

    /// <summary>Copies everything fed so far (what the next frame would take in) into a snapshot.</summary>
    public static void Capture(InputSnapshot into)
    {
        Array.Copy(fedKeys, into.Keys, KeySlots);
        Array.Copy(presses, into.Presses, KeySlots);
        Array.Copy(fedVirtualKeys, into.VirtualKeys, KeySlots);
        var kept = into.Axes.Values;
        for (int i = 0; i < kept.Count; i++) Array.Clear(kept[i]);
        foreach (var (name, v) in axes)
        {
            if (!into.Axes.TryGetValue(name, out var copy)) into.Axes[name] = copy = new float[3];
            Array.Copy(v, copy, 3);
        }
        into.Touches.Clear();
        into.Touches.AddRange(fedTouches);
        into.Taps.Clear();
        into.Taps.AddRange(taps);
        into.Pointer = PointerPosition;
        into.Look = fedLook;
        into.Zoom = fedZoom;
        into.PadUsed = padFed;
    }

    /// <summary>The device of the latest press, taken in at the start of a frame: a key a player pressed
    /// (keyboard, unless the feeder said it came from a pad), a pad button or stick, or a touch that began.
    /// Virtual keys (on-screen buttons, the autopilot) do not count. The interface follows it.</summary>
    public static InputDevice LastDevice { get; private set; }
    static bool padFed;

    /// <summary>A gamepad was used this frame (a button, or the stick pushed): its keys count as the pad's.</summary>
    public static void FeedGamepadUsed() => padFed = true;

    /// <summary>Takes in what was fed; the engine loop calls this once at the start of a frame.</summary>
    public static void BeginFrame()
    {
        PressedKey = KeyCode.None;
        for (int i = 0; i < KeySlots; i++)
        {
            heldBefore[i] = held[i];
            held[i] = fedVirtualKeys[i];
        }
        for (int i = 0; i < KeySlots; i++)
        {
            bool down = fedKeys[i];
            if (presses[i] > 0)
            {
                // A press waiting behind one shown last frame needs a frame of release first.
                down = !shownBefore[i];
                if (down) presses[i]--;
            }
            if (down && !shownBefore[i] && PressedKey == KeyCode.None) PressedKey = (KeyCode)i;
            shownBefore[i] = down;
            if (down && keyMap[i] != KeyCode.None) held[(int)keyMap[i]] = true;
        }
        look = fedLook; fedLook = Vector2.Zero;
        zoom = fedZoom; fedZoom = 0f;
        touches.Clear();
        foreach (var (id, pos) in fedTouches)
        {
            var phase = TouchPhase.Began;
            foreach (var (bid, bpos) in touchesBefore)
                if (bid == id) phase = bpos == pos ? TouchPhase.Stationary : TouchPhase.Moved;
            touches.Add(new Touch(id, pos, phase));
        }
        foreach (var (bid, bpos) in touchesBefore)
        {
            bool still = false;
            foreach (var (id, _) in fedTouches) if (id == bid) still = true;
            if (!still) touches.Add(new Touch(bid, bpos, TouchPhase.Ended));
        }
        foreach (var (id, pos) in taps)
        {
            touches.Add(new Touch(id, pos, TouchPhase.Began));
            touches.Add(new Touch(id, pos, TouchPhase.Ended));
        }
        taps.Clear();
        touchesBefore.Clear();
        touchesBefore.AddRange(fedTouches);
        if (fedTouches.Count > 0) PointerPosition = fedTouches[0].pos;

        if (padFed) LastDevice = InputDevice.Gamepad;
        else if (PressedKey != KeyCode.None) LastDevice = InputDevice.Keyboard;
        padFed = false;
        foreach (var t in touches) if (t.Phase == TouchPhase.Began) LastDevice = InputDevice.Pointer;
    }

    // ---------------- reading ----------------

    public static bool GetKey(KeyCode key) => held[(int)key];
    public static bool GetKeyDown(KeyCode key) => held[(int)key] && !heldBefore[(int)key];
    public static bool GetKeyUp(KeyCode key) => !held[(int)key] && heldBefore[(int)key];
    public static bool AnyKeyDown
    {
        get
        {
            for (int i = 0; i < KeySlots; i++) if (held[i] && !heldBefore[i]) return true;
            return false;
        }
    }

    /// <summary>Mouse travel of this frame's camera drag, in pixels.</summary>
    public static Vector2 LookDelta => look;
    /// <summary>Wheel notches of this frame (positive: closer).</summary>
    public static float ZoomDelta => zoom;

    public static float GetAxis(string name) =>
        axes.TryGetValue(name, out var v) ? Math.Clamp(v[0] + v[1] + v[2], -1f, 1f) : 0f;

    /// <summary>Number of touch points on the screen this frame (ended ones not counted).</summary>
    public static int TouchCount
    {
        get
        {
            int n = 0;
            foreach (var t in touches) if (t.Phase != TouchPhase.Ended) n++;
            return n;
        }
    }

    /// <summary>Touch points of this frame, including those that ended since the last one.</summary>
    public static IReadOnlyList<Touch> Touches => touches;

    internal const int KeyCount = KeySlots;

    public static void Reset()
    {
        Array.Clear(held); Array.Clear(heldBefore); Array.Clear(fedKeys); Array.Clear(fedVirtualKeys); Array.Clear(shownBefore); Array.Clear(presses);
        taps.Clear();
        Array.Copy(IdentityMap(), keyMap, KeySlots);
        PressedKey = KeyCode.None;
        LastDevice = InputDevice.Pointer;
        padFed = false;
        axes.Clear(); touches.Clear(); fedTouches.Clear(); touchesBefore.Clear();
        PointerPosition = Vector2.Zero;
        fedLook = look = Vector2.Zero;
        fedZoom = zoom = 0f;
        CursorLocked = false;
    }
}

/// <summary>A copy of everything fed into Input at one moment (keys, virtual keys, every axis's sources,
/// touch points, the pointer, camera drag and wheel so far), for a recorder to compare frame against frame.</summary>
public sealed class InputSnapshot
{
    public readonly bool[] Keys = new bool[Input.KeyCount], VirtualKeys = new bool[Input.KeyCount];
    /// <summary>Presses of each key fed and not yet shown by a frame (also those already up again).</summary>
    public readonly int[] Presses = new int[Input.KeyCount];
    /// <summary>Each axis's values by source (index = AxisSource); sorted so a recorder writes them in one order.</summary>
    public readonly SortedList<string, float[]> Axes = new(StringComparer.Ordinal);
    public readonly List<(int id, Vector2 pos)> Touches = new();
    /// <summary>Touches that began and ended since the last frame.</summary>
    public readonly List<(int id, Vector2 pos)> Taps = new();
    public Vector2 Pointer;
    public Vector2 Look;
    public float Zoom;
    /// <summary>A gamepad was used since the last frame.</summary>
    public bool PadUsed;

    public float Axis(string name, AxisSource source) => Axes.TryGetValue(name, out var v) ? v[(int)source] : 0f;
}
