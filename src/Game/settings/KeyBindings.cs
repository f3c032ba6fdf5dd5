using AntColony.Platform.Input;

namespace AntColony.Game;

/// <summary>What a player does with a key. Each action has the game key the game's code reads (its
/// default key too); a binding says which key a player presses for it.</summary>
public enum GameAction
{
    MoveForward, MoveBack, MoveLeft, MoveRight, Run, Strike, Eat, PickDrop, StayCome, Follow,
    LetGo, SwitchMode, CameraLeft, CameraRight, CameraUp, CameraDown, ZoomIn, ZoomOut,
    ReloadLevel, Fullscreen, DebugView,
}

/// <summary>The player's key for every action. The game reads its own keys (J strikes, Left Shift runs,
/// W walks forward...); the key map built from these bindings makes the key a player pressed stand for
/// the game key of its action, and the game key itself do nothing once another key has taken it.
/// Escape (pause, back), Return (confirm) and the arrow keys (menus; they also walk) belong to the menus
/// and cannot be bound.</summary>
public sealed class KeyBindings
{
    public readonly record struct Entry(GameAction Action, string Name, string Label, KeyCode GameKey);

    /// <summary>Every action in the order the settings screen lists them; Name is its key in settings.json.</summary>
    public static readonly Entry[] All =
    {
        new(GameAction.MoveForward, "move_forward", "Move forward", KeyCode.W),
        new(GameAction.MoveBack, "move_back", "Move back", KeyCode.S),
        new(GameAction.MoveLeft, "move_left", "Move left", KeyCode.A),
        new(GameAction.MoveRight, "move_right", "Move right", KeyCode.D),
        new(GameAction.Run, "run", "Run (hold)", KeyCode.LeftShift),
        new(GameAction.Strike, "strike", "Strike (hold)", KeyCode.J),
        new(GameAction.Eat, "eat", "Eat", KeyCode.E),
        new(GameAction.PickDrop, "pick_drop", "Pick up / drop", KeyCode.F),
        new(GameAction.StayCome, "stay_come", "Clan member stay / come", KeyCode.Q),
        new(GameAction.Follow, "follow", "Clan member follow", KeyCode.R),
        new(GameAction.LetGo, "let_go", "Let go of the surface", KeyCode.Space),
        new(GameAction.SwitchMode, "switch_mode", "Walk by itself", KeyCode.Tab),
        new(GameAction.CameraLeft, "camera_left", "Camera left", KeyCode.Z),
        new(GameAction.CameraRight, "camera_right", "Camera right", KeyCode.C),
        new(GameAction.CameraUp, "camera_up", "Camera up", KeyCode.PageUp),
        new(GameAction.CameraDown, "camera_down", "Camera down", KeyCode.PageDown),
        new(GameAction.ZoomIn, "zoom_in", "Zoom in", KeyCode.Equals),
        new(GameAction.ZoomOut, "zoom_out", "Zoom out", KeyCode.Minus),
        new(GameAction.ReloadLevel, "reload_level", "Reload the level", KeyCode.F5),
        new(GameAction.Fullscreen, "fullscreen", "Fullscreen", KeyCode.F11),
        new(GameAction.DebugView, "debug_view", "Debug view", KeyCode.F3),
    };

    /// <summary>Keys of the menus that no action may take.</summary>
    public static bool IsReserved(KeyCode key) => key is KeyCode.None or KeyCode.Escape or KeyCode.Return
        or KeyCode.UpArrow or KeyCode.DownArrow or KeyCode.LeftArrow or KeyCode.RightArrow;

    readonly KeyCode[] keys = new KeyCode[All.Length];

    public KeyBindings() => Reset();

    public static Entry EntryOf(GameAction action) => All[(int)action];

    /// <summary>The key a player presses for an action (what a prompt shows).</summary>
    public KeyCode KeyFor(GameAction action) => keys[(int)action];

    /// <summary>The key a player presses for what the game reads as gameKey (gameKey itself when no
    /// action reads it).</summary>
    public KeyCode KeyForGameKey(KeyCode gameKey)
    {
        foreach (var e in All) if (e.GameKey == gameKey) return keys[(int)e.Action];
        return gameKey;
    }

    /// <summary>Binds an action to a key; false (and nothing changes) for a reserved key. Another action
    /// on the same key keeps it: the conflict is shown until one of them is bound elsewhere.</summary>
    public bool Bind(GameAction action, KeyCode key)
    {
        if (IsReserved(key) || !Enum.IsDefined(key)) return false;
        keys[(int)action] = key;
        return true;
    }

    /// <summary>The other actions bound to the same key as this one.</summary>
    public List<GameAction> ConflictsOf(GameAction action)
    {
        var list = new List<GameAction>();
        foreach (var e in All)
            if (e.Action != action && keys[(int)e.Action] == keys[(int)action]) list.Add(e.Action);
        return list;
    }

    public bool HasConflicts
    {
        get
        {
            foreach (var e in All) if (ConflictsOf(e.Action).Count > 0) return true;
            return false;
        }
    }

    /// <summary>Every action back on its default key.</summary>
    public void Reset()
    {
        foreach (var e in All) keys[(int)e.Action] = e.GameKey;
    }

    public KeyBindings Clone()
    {
        var copy = new KeyBindings();
        Array.Copy(keys, copy.keys, keys.Length);
        return copy;
    }

    public bool SameAs(KeyBindings other) => keys.AsSpan().SequenceEqual(other.keys);

    /// <summary>The input's key map for these bindings: every game key of an action first does nothing,
    /// then each bound key stands for its action's game key. Two actions on one key: the first listed wins.</summary>
    public Dictionary<KeyCode, KeyCode> KeyMap()
    {
        var map = new Dictionary<KeyCode, KeyCode>();
        foreach (var e in All) map[e.GameKey] = KeyCode.None;
        for (int i = All.Length - 1; i >= 0; i--) map[keys[i]] = All[i].GameKey;
        return map;
    }

    /// <summary>The move actions as "Horizontal" and "Vertical" values, from the keys a player holds
    /// (the arrow keys always walk too).</summary>
    public (float horizontal, float vertical) MoveAxes(Func<KeyCode, bool> held)
    {
        float Down(GameAction a, KeyCode arrow) => held(KeyFor(a)) || held(arrow) ? 1f : 0f;
        float h = Down(GameAction.MoveRight, KeyCode.RightArrow) - Down(GameAction.MoveLeft, KeyCode.LeftArrow);
        float v = Down(GameAction.MoveForward, KeyCode.UpArrow) - Down(GameAction.MoveBack, KeyCode.DownArrow);
        return (h, v);
    }

    /// <summary>The camera actions as turn, tilt and zoom values from the keys a player holds (the number
    /// pad's + and - always zoom too).</summary>
    public (float turn, float tilt, float zoom) CameraAxes(Func<KeyCode, bool> held)
    {
        float Down(GameAction a) => held(KeyFor(a)) ? 1f : 0f;
        float zoomIn = held(KeyFor(GameAction.ZoomIn)) || held(KeyCode.KeypadPlus) ? 1f : 0f;
        float zoomOut = held(KeyFor(GameAction.ZoomOut)) || held(KeyCode.KeypadMinus) ? 1f : 0f;
        return (Down(GameAction.CameraRight) - Down(GameAction.CameraLeft), Down(GameAction.CameraUp) - Down(GameAction.CameraDown), zoomIn - zoomOut);
    }

    /// <summary>A key's name as a player reads it ("Left Shift", "K", "5", "F11").</summary>
    public static string KeyName(KeyCode key) => Names.TryGetValue(key, out var name) ? name : NameOf(key);

    // Made once: the button caps on screen name their keys every frame, and naming makes a string.
    static readonly Dictionary<KeyCode, string> Names = Enum.GetValues<KeyCode>().Distinct().ToDictionary(k => k, NameOf);

    static string NameOf(KeyCode key) => key switch
    {
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (key - KeyCode.Alpha0))).ToString(),
        >= KeyCode.A and <= KeyCode.Z => ((char)('A' + (key - KeyCode.A))).ToString(),
        >= KeyCode.Keypad0 and <= KeyCode.Keypad9 => "Num " + (char)('0' + (key - KeyCode.Keypad0)),
        KeyCode.LeftShift => "Left Shift",
        KeyCode.RightShift => "Right Shift",
        KeyCode.LeftControl => "Left Ctrl",
        KeyCode.RightControl => "Right Ctrl",
        KeyCode.LeftAlt => "Left Alt",
        KeyCode.RightAlt => "Right Alt",
        KeyCode.UpArrow => "Up",
        KeyCode.DownArrow => "Down",
        KeyCode.LeftArrow => "Left",
        KeyCode.RightArrow => "Right",
        KeyCode.Return => "Enter",
        KeyCode.PageUp => "Page Up",
        KeyCode.PageDown => "Page Down",
        KeyCode.Equals => "=",
        KeyCode.Minus => "-",
        KeyCode.KeypadPlus => "Num +",
        KeyCode.KeypadMinus => "Num -",
        _ => key.ToString(),
    };
}
