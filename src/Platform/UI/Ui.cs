using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Input;

namespace AntColony.Platform.UI;

/// <summary>Calls for scripts and tools (press a button or set a slider by its object's name) and small
/// builders that keep interface scene code short.</summary>
public static class Ui
{
    /// <summary>Presses the button on the active scene object with this name (one log line and false
    /// when there is none or it is not interactable).</summary>
    public static bool Press(string name)
    {
        var b = Find<UiButton>(name);
        if (b != null && b.Press()) return true;
        Log.Write(b == null ? $"no button named '{name}'" : $"button '{name}' is not interactable");
        return false;
    }

    /// <summary>Sets the slider on the active scene object with this name; its change event fires.</summary>
    public static bool SetSlider(string name, float value)
    {
        var s = Find<UiSlider>(name);
        if (s == null) { Log.Write($"no slider named '{name}'"); return false; }
        s.Value = value;
        return true;
    }

    /// <summary>The key's press (held now) was used up elsewhere, say to skip a cut-in: it presses no
    /// button, neither now nor when it comes up.</summary>
    public static void SpendPress(KeyCode key) => UiInput.SpendPress(key);

    /// <summary>The component on the first active object of the running scene with this name.</summary>
    public static T? Find<T>(string name) where T : Component
    {
        var objs = Engine.Scene.Objects;
        for (int i = 0; i < objs.Count; i++)
        {
            var o = objs[i];
            if (o.Name != name || !o.ActiveInHierarchy) continue;
            var c = o.Get<T>();
            if (c != null && c.IsLive) return c;
        }
        return null;
    }

    // ---------------- builders ----------------

    public static SceneObject Canvas(string name = "Canvas", int sortOrder = 0, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Add(new Canvas { SortOrder = sortOrder });
        return o;
    }

    /// <summary>A world canvas: floats at its object's position facing the camera.</summary>
    public static SceneObject WorldCanvas(SceneObject parent, Vector3 localPosition, Vector2 size, float worldScale = 0.01f, string name = "Canvas")
    {
        var o = new SceneObject(name, parent) { LocalPosition = localPosition };
        o.Add(new Canvas { Mode = CanvasMode.World, Size = size, WorldScale = worldScale });
        return o;
    }

    public static SceneObject Node(SceneObject parent, string name, UiRect rect)
    {
        var o = new SceneObject(name, parent);
        o.Add(rect);
        return o;
    }

    public static UiPanel Panel(SceneObject parent, string name, UiRect rect, Rgba? color = null)
    {
        var o = Node(parent, name, rect);
        var p = o.Add(new UiPanel());
        if (color is { } c) p.Color = c;
        return p;
    }

    public static UiImage Image(SceneObject parent, string name, UiRect rect, Rgba color, string? icon = null)
    {
        var o = Node(parent, name, rect);
        return o.Add(new UiImage { Color = color, Icon = icon, BlocksPointer = false });
    }

    public static UiText Text(SceneObject parent, string name, UiRect rect, string text, float size = 28f, Rgba? color = null, TextAlign align = TextAlign.Center)
    {
        var o = Node(parent, name, rect);
        return o.Add(new UiText { Text = text, FontSize = size, Color = color ?? Rgba.White, Align = align });
    }

    /// <summary>A rounded button with a centred label (child "Text") and an optional icon (child "Icon").</summary>
    public static UiButton Button(SceneObject parent, string name, UiRect rect, string label, Rgba? color = null, string? icon = null, float textSize = 28f, KeyCode hotkey = KeyCode.None)
    {
        var o = Node(parent, name, rect);
        o.Add(new UiImage { Color = color ?? new Rgba(236, 170, 52), CornerRadius = 14f });
        var b = o.Add(new UiButton { Hotkey = hotkey });
        if (icon != null)
        {
            var iconRect = label.Length == 0 ? UiRect.Fill(10f) : UiRect.At(Anchor.Left, new Vector2(10, 0), new Vector2(rect.Size.Y - 16, rect.Size.Y - 16));
            Image(o, "Icon", iconRect, Rgba.White, icon);
        }
        if (label.Length > 0)
            Text(o, "Text", UiRect.Fill(), label, textSize, Rgba.White).Bold = true;
        return b;
    }

    /// <summary>A horizontal bar filled by FillAmount on a dark back (health, loading).</summary>
    public static UiImage Bar(SceneObject parent, string name, UiRect rect, Rgba fill, Rgba? back = null)
    {
        var o = Node(parent, name + " back", rect);
        o.Add(new UiImage { Color = back ?? new Rgba(20, 16, 12, 170), CornerRadius = rect.Size.Y * 0.5f, BlocksPointer = false });
        var f = Node(o, name, UiRect.Fill(2f));
        return f.Add(new UiImage { Color = fill, Fill = FillMethod.Horizontal, CornerRadius = rect.Size.Y * 0.5f - 2f, BlocksPointer = false });
    }

    public static UiSlider Slider(SceneObject parent, string name, UiRect rect, float value = 1f, float min = 0f, float max = 1f)
    {
        var o = Node(parent, name, rect);
        var s = o.Add(new UiSlider { Min = min, Max = max });
        s.SetValueWithoutNotify(value);
        return s;
    }

    public static UiJoystick Joystick(SceneObject parent, string name, UiRect rect)
    {
        var o = Node(parent, name, rect);
        return o.Add(new UiJoystick());
    }
}
