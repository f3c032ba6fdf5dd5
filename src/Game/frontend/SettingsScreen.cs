/*
 * Builds the settings screen, changes the shared GameSettings from its controls and shows the
 * current values. Build creates the nodes and wires the clicks, most of them to Change, which
 * edits GameSettings.Current and then calls GameSettings.Changed. The controls don't write their
 * own captions: OnFrame compares GameSettings.Version with the last one shown and lets Refresh
 * rewrite them all, so changes made elsewhere appear by the same path. Binding a key takes several
 * frames: Listen opens the prompt, TakeKey polls for a key, and StopListening ends it.
 */
using System.Globalization;
using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Input;
using AntColony.Platform.Rendering;
using AntColony.Platform.UI;

namespace AntColony.Game;

/// <summary>
/// The settings screen, the same in the main menu and in the level menu:
///   display and sound  "WindowSizeButton" (cycles the sizes), "FullscreenButton", "VSyncButton",
///                      "FrameCapButton" (30, 60, 120, none), "ShadowsButton" (high, low), "AntiAliasingButton", sliders
///                      "MusicSlider" and "SoundSlider"
///   camera and play    slider "SensitivitySlider", "InvertCameraButton", "CameraShakeButton", "AimAssistButton"
///   keys               "Key_" + the action's name ("Key_strike"...): press it, then the key to bind
///                      (Escape cancels); keys shared by two actions show red; "ResetKeysButton"
/// Every change applies at once and is saved to settings.json; the volumes go to the progress store.
/// </summary>
public sealed class SettingsScreen : Behaviour
{
    /// <summary>
    /// Must stay in ascending order, by width and then height, because NextWindowSize takes the
    /// first match as the next larger size.
    /// </summary>
    public static readonly (int w, int h)[] WindowSizes = { (1024, 576), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440) };

    /// <summary>
    /// Build has to fill these before the first OnFrame, since Refresh writes to them without null
    /// checks.
    /// </summary>
    public UiText WindowSize = null!, Fullscreen = null!, VSync = null!, FrameCap = null!, Shadows = null!, AntiAliasing = null!;
    public UiText InvertCamera = null!, CameraShake = null!, AimAssist = null!, Sensitivity = null!, Conflicts = null!;
    public UiSlider SensitivitySlider = null!;
    /// <summary>
    /// KeyButtons and KeyTexts run parallel to KeyBindings.All: index i is the same action in all
    /// three.
    /// </summary>
    public UiButton[] KeyButtons = Array.Empty<UiButton>();
    public UiText[] KeyTexts = Array.Empty<UiText>();
    public SceneObject KeyPrompt = null!;
    public UiText KeyPromptText = null!;

    /// <summary>The action waiting for its key, or null.</summary>
    public GameAction? Listening { get; private set; }

    static readonly Rgba KeyColor = new(128, 88, 52), ConflictColor = new(196, 58, 46);
    /// <summary>
    /// Starts at a value meant to differ from any real version, so that the first frame fills the
    /// captions, which Build leaves empty.
    /// </summary>
    int shown = -1;

    protected override void OnFrame()
    {
        // Runs before the version check so that a key bound in this frame can already show in this
        // frame.
        if (Listening is GameAction action) TakeKey(action);
        if (GameSettings.Version == shown) return;
        shown = GameSettings.Version;
        Refresh();
    }

    void TakeKey(GameAction action)
    {
        var key = Input.PressedKey;
        if (key == KeyCode.None || key == KeyCode.Escape) return; // Escape is the prompt's cancel button
        // A refused key leaves Listening set and the prompt open, so the next frame simply tries
        // again with the new message showing.
        if (!GameSettings.Current.Keys.Bind(action, key))
        {
            KeyPromptText.Text = $"{KeyBindings.KeyName(key)} belongs to the menus. Press another key for {KeyBindings.EntryOf(action).Label}";
            return;
        }
        StopListening();
        GameSettings.Changed();
    }

    public void Listen(GameAction action)
    {
        // Calling this while another action is waiting just replaces that action; nothing has been
        // bound yet, so there is nothing to undo.
        Listening = action;
        KeyPromptText.Text = $"Press a key for {KeyBindings.EntryOf(action).Label}";
        KeyPrompt.SetActive(true);
    }

    public void StopListening()
    {
        Listening = null;
        KeyPrompt.SetActive(false);
    }

    void Refresh()
    {
        var s = GameSettings.Current;
        WindowSize.Text = $"{s.WindowWidth} x {s.WindowHeight}";
        Fullscreen.Text = OnOff(s.Fullscreen);
        VSync.Text = OnOff(s.VSync);
        FrameCap.Text = s.FrameCap == 0 ? "none" : s.FrameCap.ToString(CultureInfo.InvariantCulture);
        Shadows.Text = s.Shadows == ShadowQuality.High ? "HIGH" : "LOW";
        AntiAliasing.Text = OnOff(s.AntiAliasing);
        InvertCamera.Text = OnOff(s.InvertCamera);
        CameraShake.Text = OnOff(s.CameraShake);
        AimAssist.Text = OnOff(s.AimAssist);
        // Setting the value with notification would run the slider's Changed handler, which calls
        // Change and so would report a new change from inside a refresh.
        SensitivitySlider.SetValueWithoutNotify(s.MouseSensitivity);
        Sensitivity.Text = s.MouseSensitivity.ToString("0.00", CultureInfo.InvariantCulture);
        var conflicts = new List<string>();
        for (int i = 0; i < KeyBindings.All.Length; i++)
        {
            var e = KeyBindings.All[i];
            // Looked up for each action, so both buttons of a shared key turn red, not only the
            // one bound last.
            var others = s.Keys.ConflictsOf(e.Action);
            KeyTexts[i].Text = KeyBindings.KeyName(s.Keys.KeyFor(e.Action));
            KeyButtons[i].SceneObject.Get<UiImage>()!.Color = others.Count > 0 ? ConflictColor : KeyColor;
            // Names a clashing pair once, from its lower action. If actions 2 and 5 share a key, 2
            // sees 5 and adds the line, while 5 sees 2 and adds none.
            if (others.Count > 0 && others[0] > e.Action)
                conflicts.Add($"{e.Label} and {KeyBindings.EntryOf(others[0]).Label} share {KeyBindings.KeyName(s.Keys.KeyFor(e.Action))}");
        }
        Conflicts.Text = conflicts.Count == 0 ? "" : string.Join("\n", conflicts);
    }

    static string OnOff(bool on) => on ? "ON" : "OFF";

    // ---------------- what the controls do ----------------

    static void Change(Action<GameSettings> change)
    {
        // The edit has to come before Changed, which announces settings that are already in place.
        // Being static, this works without a screen, so NextWindowSize and NextFrameCap can be
        // called from elsewhere.
        change(GameSettings.Current);
        GameSettings.Changed();
    }

    /// <summary>The next larger size that fits on the monitor, after the largest the smallest.</summary>
    public static void NextWindowSize() => Change(s =>
    {
        // The current size need not be in the list: 1300 x 700 goes on to 1600 x 900. On a 1920 x
        // 1080 monitor, 1920 x 1080 finds no larger size that fits, so i is -1 and the choice
        // wraps to 1024 x 576.
        int i = Array.FindIndex(WindowSizes, z => (z.w > s.WindowWidth || (z.w == s.WindowWidth && z.h > s.WindowHeight)) && Fits(z));
        var next = i < 0 ? WindowSizes[0] : WindowSizes[i];
        (s.WindowWidth, s.WindowHeight) = next;
        // Choosing a window size also leaves fullscreen, so the chosen size is the one in use.
        s.Fullscreen = false;
    });

    // A window larger than its monitor hangs off the screen, its bottom rows out of reach.
    static bool Fits((int w, int h) size) =>
        Screen.MonitorWidth <= 0 || (size.w <= Screen.MonitorWidth && size.h <= Screen.MonitorHeight);

    public static void NextFrameCap() => Change(s =>
    {
        // IndexOf gives -1 for a cap that is not in the list, and -1 + 1 picks the first entry;
        // the remainder wraps the last entry back to the first.
        int i = Array.IndexOf(GameSettings.FrameCaps, s.FrameCap);
        s.FrameCap = GameSettings.FrameCaps[(i + 1) % GameSettings.FrameCaps.Length];
    });

    // ---------------- building ----------------

    /// <summary>Builds the screen's content into panel (a full-screen node); volume sliders come from the
    /// caller, which knows where its volumes go.</summary>
    public static SettingsScreen Build(SceneObject panel, Func<SceneObject, string, float, UiSlider> volumeSlider)
    {
        // Sits on the panel itself, not on the box, since it also drives the key prompt, which is
        // a sibling of the box.
        var screen = panel.Add(new SettingsScreen());
        var box = Ui.Panel(panel, "SettingsBox", UiRect.At(Anchor.Top, new(0, 108), new(1240, 596)), MenuStyle.PanelBack).SceneObject;
        Heading(box, "DISPLAY AND SOUND", -410);
        Heading(box, "CAMERA AND PLAY", 0);
        Heading(box, "KEYS", 410);

        // x is the column's centre and y the top of the next row. Choice and Note move y on by
        // themselves through ref; rows made with Label alone need the explicit step. Six choices
        // and the note take y from 62 to 388, where the music row starts.
        float x = -410, y = 62;
        screen.WindowSize = Choice(box, "Window size", "WindowSizeButton", x, ref y, NextWindowSize);
        screen.Fullscreen = Choice(box, "Fullscreen (F11)", "FullscreenButton", x, ref y, () => Change(s => s.Fullscreen = !s.Fullscreen));
        screen.VSync = Choice(box, "Vertical sync", "VSyncButton", x, ref y, () => Change(s => s.VSync = !s.VSync));
        screen.FrameCap = Choice(box, "Frame-rate cap", "FrameCapButton", x, ref y, NextFrameCap);
        screen.Shadows = Choice(box, "Shadows", "ShadowsButton", x, ref y,
            () => Change(s => s.Shadows = s.Shadows == ShadowQuality.High ? ShadowQuality.Low : ShadowQuality.High));
        screen.AntiAliasing = Choice(box, "Anti-aliasing", "AntiAliasingButton", x, ref y, () => Change(s => s.AntiAliasing = !s.AntiAliasing));
        Note(box, "Anti-aliasing changes at the next start.", x, ref y);
        Label(box, "Music", x, y);
        // The returned slider is not kept, so Refresh never updates the volumes; the caller's
        // function has to set the starting value and handle changes.
        volumeSlider(box, "MusicSlider", y);
        y += 50;
        Label(box, "Sound", x, y);
        volumeSlider(box, "SoundSlider", y);

        x = 0;
        y = 62;
        Label(box, "Mouse sensitivity", x, y);
        // The value 1 only holds until the first Refresh puts in the saved sensitivity.
        screen.SensitivitySlider = Ui.Slider(box, "SensitivitySlider", UiRect.At(Anchor.Top, new(x + 70, y + 10), new(150, 24)), 1f, GameSettings.MinSensitivity, GameSettings.MaxSensitivity);
        screen.SensitivitySlider.FillColor = MenuStyle.Amber;
        screen.SensitivitySlider.Changed += v => Change(s => s.MouseSensitivity = v);
        screen.Sensitivity = Ui.Text(box, "SensitivityValue", UiRect.At(Anchor.Top, new(x + 185, y), new(60, 44)), "", 22f, MenuStyle.Sand, TextAlign.Left);
        y += 50;
        screen.InvertCamera = Choice(box, "Invert camera", "InvertCameraButton", x, ref y, () => Change(s => s.InvertCamera = !s.InvertCamera));
        screen.CameraShake = Choice(box, "Camera shake", "CameraShakeButton", x, ref y, () => Change(s => s.CameraShake = !s.CameraShake));
        screen.AimAssist = Choice(box, "Aim assist", "AimAssistButton", x, ref y, () => Change(s => s.AimAssist = !s.AimAssist));

        x = 410;
        y = 58;
        int n = KeyBindings.All.Length;
        screen.KeyButtons = new UiButton[n];
        screen.KeyTexts = new UiText[n];
        // Key rows are packed tighter than the 50 of the other columns: row i lies at 58 + 24.5 *
        // i, so row 10 is at 303.
        for (int i = 0; i < n; i++)
        {
            var e = KeyBindings.All[i];
            Ui.Text(box, e.Name + "Label", UiRect.At(Anchor.Top, new(x - 80, y), new(230, 24)), e.Label, 18f, MenuStyle.Cream, TextAlign.Left);
            var b = Ui.Button(box, "Key_" + e.Name, UiRect.At(Anchor.Top, new(x + 120, y + 1), new(140, 22)), "", KeyColor, null, 18f);
            // Declared inside the loop so that each click handler keeps its own action; one
            // variable shared by all rows would leave every button listening for the last action.
            var action = e.Action;
            b.Clicked += () => screen.Listen(action);
            screen.KeyTexts[i] = Ui.Text(b.SceneObject, "Text", UiRect.Fill(), "", 17f, Rgba.White);
            screen.KeyTexts[i].Bold = true;
            screen.KeyButtons[i] = b;
            y += 24.5f;
        }
        // Shared keys and the reset sit under the camera column, where there is room.
        screen.Conflicts = Ui.Text(box, "KeyConflicts", UiRect.At(Anchor.Top, new(0, 300), new(380, 160)), "", 18f, new Rgba(255, 150, 130), TextAlign.Top);
        screen.Conflicts.Wrap = true;
        var reset = Ui.Button(box, "ResetKeysButton", UiRect.At(Anchor.Top, new(0, 520), new(220, 44)), "RESET KEYS", MenuStyle.Bark, Icons.Restart, 20f);
        reset.Clicked += () => Change(s => s.Keys.Reset());

        // The prompt covers the screen, so the key pressed for the binding presses nothing else.
        var prompt = Ui.Node(panel, "KeyPrompt", UiRect.Fill());
        prompt.Add(new UiImage { Color = MenuStyle.Shade });
        var card = Ui.Panel(prompt, "KeyPromptBox", UiRect.At(Anchor.Center, Vector2.Zero, new(640, 220)), MenuStyle.PanelBack).SceneObject;
        screen.KeyPromptText = Ui.Text(card, "KeyPromptText", UiRect.At(Anchor.Top, new(0, 30), new(600, 90)), "", 32f, MenuStyle.Cream);
        screen.KeyPromptText.Wrap = true;
        // Escape is this button's shortcut, which is why TakeKey ignores that key. Cancelling goes
        // to StopListening without GameSettings.Changed, as no setting was touched.
        var cancel = Ui.Button(card, "KeyPromptCancelButton", UiRect.At(Anchor.Bottom, new(0, -28), new(220, 60)), "CANCEL", MenuStyle.Bark, Icons.Close, 24f, KeyCode.Escape);
        cancel.Clicked += screen.StopListening;
        screen.KeyPrompt = prompt;
        // Hidden until Listen shows it, in step with Listening being null at the start.
        prompt.SetActive(false);
        return screen;
    }

    static void Heading(SceneObject box, string text, float x)
    {
        var t = Ui.Text(box, text + " heading", UiRect.At(Anchor.Top, new(x, 14), new(380, 36)), text, 24f, MenuStyle.Amber);
        t.Bold = true;
    }

    static void Label(SceneObject box, string text, float x, float y) =>
        Ui.Text(box, text + " label", UiRect.At(Anchor.Top, new(x - 90, y), new(200, 44)), text, 22f, MenuStyle.Cream, TextAlign.Left);

    /// <summary>
    /// Drawn 6 higher than y to sit close under the row it explains, and it advances y by 26 rather
    /// than a full row.
    /// </summary>
    static void Note(SceneObject box, string text, float x, ref float y)
    {
        Ui.Text(box, "Note", UiRect.At(Anchor.Top, new(x, y - 6), new(380, 26)), text, 16f, MenuStyle.Sand);
        y += 26;
    }

    /// <summary>A row with a label and a button that shows the current value and changes it.</summary>
    static UiText Choice(SceneObject box, string label, string name, float x, ref float y, Action onClick)
    {
        // Offsets count from the column's centre: in the column at -410 the label is placed at
        // -500 and the button at -300.
        Label(box, label, x, y);
        var b = Ui.Button(box, name, UiRect.At(Anchor.Top, new(x + 110, y + 2), new(150, 40)), "", MenuStyle.Amber, null, 22f);
        b.Clicked += onClick;
        var text = Ui.Text(b.SceneObject, "Text", UiRect.Fill(), "", 22f, Rgba.White);
        text.Bold = true;
        y += 50;
        // The caller must store this text in the screen's matching field, as Refresh writes the
        // value through it; the button itself is made with no caption.
        return text;
    }
}
