using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Input;

namespace AntColony.Platform.UI;

/// <summary>Something drawn or touched on a canvas; its place is its object's UiRect.</summary>
public abstract class UiElement : Component
{
    /// <summary>The layout of this element (its object's UiRect; added with defaults if missing).</summary>
    public UiRect Rect => SceneObject.Get<UiRect>() ?? SceneObject.Add(new UiRect());

    /// <summary>The element's rectangle on screen in pixels.</summary>
    public PixelRect ScreenRect => Rect.ScreenRect;
}

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>A line or block of text. FontSize is in reference pixels.</summary>
public sealed class UiText : UiElement
{
    public string Text = "";
    public float FontSize = 28f;
    public Rgba Color = Rgba.White;
    public TextAlign Align = TextAlign.Center;
    public bool Bold;
    /// <summary>A soft dark drop shadow that keeps light text readable on bright ground.</summary>
    public bool Shadow = true;
    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool Wrap;
}

public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>A coloured rectangle (rounded if CornerRadius > 0) or an icon drawn from shapes, with an
/// optional fill: a health bar is an image filled horizontally by health / maximum.</summary>
public class UiImage : UiElement
{
    float fill = 1f;

    public Rgba Color = Rgba.White;
    /// <summary>Name of an icon drawn from shapes (see Icons); null draws the plain rectangle.</summary>
    public string? Icon;
    /// <summary>Turns the icon about its centre, in degrees clockwise on screen (its circles, triangles
    /// and lines; the few icons with rectangles or ellipses are drawn upright).</summary>
    public float IconAngle;
    public FillMethod Fill = FillMethod.None;
    /// <summary>Horizontal: fills from the right edge instead of the left. Vertical: from the top.
    /// Radial: counter-clockwise instead of clockwise from the top.</summary>
    public bool FillReversed;
    public float CornerRadius;
    public Rgba BorderColor = Rgba.Clear;
    public float BorderWidth;
    /// <summary>Whether the image catches touches, so that elements under it do not get them.</summary>
    public bool BlocksPointer = true;

    /// <summary>How much of the image is shown, clamped to 0..1.</summary>
    public float FillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}

/// <summary>A rounded, semi-transparent backing for a group of elements.</summary>
public sealed class UiPanel : UiImage
{
    public UiPanel()
    {
        Color = new Rgba(24, 20, 16, 190);
        CornerRadius = 18f;
    }
}

/// <summary>Icon names the window draws from shapes.</summary>
public static class Icons
{
    public const string Circle = "circle", Ring = "ring", Heart = "heart", Coin = "coin", Star = "star", Lock = "lock";
    public const string Play = "play", Pause = "pause", Back = "back", Home = "home", Restart = "restart", Close = "close";
    public const string Marker = "marker", Attack = "attack", Eat = "eat", Pick = "pick", Drop = "drop", Ant = "ant";
    public const string Music = "music", Sound = "sound", Cart = "cart", Check = "check", Arrow = "arrow", Gear = "gear";
    /// <summary>An arrowhead pointing right; turn it with the image's IconAngle.</summary>
    public const string Chevron = "chevron";
    /// <summary>Pictures of the studio's other games.</summary>
    public const string Beetle = "beetle", Bee = "bee", Spider = "spider", Ladybug = "ladybug", Tower = "tower", Firefly = "firefly";
}

/// <summary>A button: tints its object's image by state and raises Clicked when a touch that began on it
/// ends on it. Code may Invoke the click event directly (also when not interactable).</summary>
public sealed class UiButton : UiElement
{
    bool interactable = true;

    public Rgba NormalColor = Rgba.White;
    public Rgba HoverColor = new(235, 235, 235);
    public Rgba PressedColor = new(190, 190, 190);
    public Rgba DisabledColor = new(150, 150, 150, 170);
    /// <summary>A keyboard key that presses the button too; its name is shown as a small hint.</summary>
    public KeyCode Hotkey;
    /// <summary>A virtual key held down while the button is held (the on-screen run and attack keys).</summary>
    public KeyCode VirtualKey;
    /// <summary>Takes the keyboard and gamepad focus while nothing has it, so Return presses it on a card
    /// where no button has Return for its key.</summary>
    public bool FocusFirst;

    public event Action? Clicked;
    /// <summary>The button went down (touch or hotkey) and came up again (anywhere).</summary>
    public event Action? PressedDown, Released;

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (!value) Release(click: false);
        }
    }

    public bool IsHovered { get; internal set; }
    /// <summary>The keyboard or gamepad focus is on it (Return presses it).</summary>
    public bool IsFocused { get; internal set; }
    public bool IsHeld { get; private set; }

    /// <summary>The colour the button's image shows now.</summary>
    public Rgba CurrentColor => !interactable ? DisabledColor : IsHeld ? PressedColor : IsHovered ? HoverColor : NormalColor;

    /// <summary>Raises the click event, as if the button had been pressed.</summary>
    public void Invoke() => Clicked?.Invoke();

    /// <summary>A whole press and release by code or script: only when live and interactable.</summary>
    public bool Press()
    {
        if (!IsLive || !interactable) return false;
        Hold();
        Release(click: true);
        return true;
    }

    internal void Hold()
    {
        if (IsHeld) return;
        IsHeld = true;
        if (VirtualKey != KeyCode.None) Input.Input.FeedVirtualKey(VirtualKey, true);
        PressedDown?.Invoke();
    }

    internal void Release(bool click)
    {
        if (!IsHeld) return;
        IsHeld = false;
        if (VirtualKey != KeyCode.None) Input.Input.FeedVirtualKey(VirtualKey, false);
        Released?.Invoke();
        if (click && interactable) Clicked?.Invoke();
    }

    protected override void OnBecameDead() => Release(click: false);
}

/// <summary>A horizontal slider from Min to Max. Setting Value (by drag or code) raises Changed when
/// the value changes.</summary>
public sealed class UiSlider : UiElement
{
    float value;

    public float Min;
    public float Max = 1f;
    public bool WholeNumbers;
    public bool Interactable = true;
    public Rgba TrackColor = new(40, 34, 28, 200);
    public Rgba FillColor = new(240, 180, 60);
    public Rgba HandleColor = Rgba.White;

    public event Action<float>? Changed;

    public bool IsDragged { get; internal set; }
    /// <summary>The keyboard or gamepad focus is on it (left and right move it).</summary>
    public bool IsFocused { get; internal set; }

    public float Value
    {
        get => value;
        set
        {
            float v = Clamp(value);
            if (v == this.value) return;
            this.value = v;
            Changed?.Invoke(v);
        }
    }

    /// <summary>0..1 position of the value between Min and Max.</summary>
    public float Normalized => Max > Min ? (value - Min) / (Max - Min) : 0f;

    public void SetValueWithoutNotify(float v) => value = Clamp(v);

    float Clamp(float v)
    {
        if (float.IsNaN(v)) v = Min;
        v = Math.Clamp(v, MathF.Min(Min, Max), MathF.Max(Min, Max));
        return WholeNumbers ? MathF.Round(v) : v;
    }
}

/// <summary>The on-screen joystick: while a touch drags its knob it feeds the virtual axes (screen up is
/// +Vertical); when let go the axes return to 0.</summary>
public sealed class UiJoystick : UiElement
{
    public string HorizontalAxis = "Horizontal", VerticalAxis = "Vertical";
    /// <summary>Knob travel as a fraction of the rectangle's half size.</summary>
    public float Travel = 0.6f;
    public Rgba BaseColor = new(20, 16, 12, 120);
    public Rgba KnobColor = new(255, 255, 255, 210);

    /// <summary>The current stick position, each axis -1..1 (y up).</summary>
    public Vector2 Value { get; private set; }
    public bool IsDragged { get; private set; }

    /// <summary>The keyboard and gamepad stand for the on-screen stick: while a stick is hidden (as the
    /// player's is while it eats) they must not move anything either.</summary>
    public static bool DevicesMayMove => hiddenSticks == 0;
    static int hiddenSticks;
    bool countedHidden;

    static UiJoystick() => ClassWide.OnReset(() => hiddenSticks = 0);

    internal void Drag(Vector2 pointer)
    {
        var r = ScreenRect;
        float radius = MathF.Max(1f, MathF.Min(r.Width, r.Height) * 0.5f * Travel);
        var d = (pointer - r.Center) / radius;
        if (d.LengthSquared() > 1f) d = Vector2.Normalize(d);
        IsDragged = true;
        SetValue(new Vector2(d.X, -d.Y));
    }

    internal void Let()
    {
        if (!IsDragged) return;
        IsDragged = false;
        SetValue(Vector2.Zero);
    }

    void SetValue(Vector2 v)
    {
        Value = v;
        Input.Input.FeedAxis(HorizontalAxis, v.X, AxisSource.Screen);
        Input.Input.FeedAxis(VerticalAxis, v.Y, AxisSource.Screen);
    }

    protected override void OnBecameLive() => CountHidden(false);

    protected override void OnBecameDead()
    {
        Let();
        CountHidden(!Destroyed);
    }

    protected override void OnRemoved() => CountHidden(false);

    void CountHidden(bool hidden)
    {
        if (hidden == countedHidden) return;
        countedHidden = hidden;
        hiddenSticks += hidden ? 1 : -1;
    }
}
