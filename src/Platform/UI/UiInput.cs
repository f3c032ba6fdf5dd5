using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Input;

namespace AntColony.Platform.UI;

/// <summary>Turns this frame's touches and hotkeys into button, slider and joystick events. Runs once
/// per frame, at the frame step of the first live canvas, so it behaves the same with or without a window.</summary>
internal static class UiInput
{
    static long lastFrame = -1;
    // Room for more elements than a screen holds, so a panel shown for the first time allocates nothing.
    static readonly List<UiElement> hits = new(512);
    static readonly List<UiButton> buttons = new(512);
    static readonly Dictionary<int, UiElement> captured = new();
    static readonly List<int> endedIds = new();
    static readonly List<Canvas> order = new();
    // Keys whose press was spent elsewhere (it skipped a cut-in): they press no button until let go.
    static readonly bool[] spent = new bool[Input.Input.KeyCount];
    static int spentCount;

    static UiInput() => ClassWide.OnReset(() => { lastFrame = -1; captured.Clear(); Array.Clear(spent); spentCount = 0; });

    /// <summary>This press of the key presses no button, neither now nor when it comes up.</summary>
    public static void SpendPress(KeyCode key)
    {
        if (spent[(int)key] || !Input.Input.GetKey(key)) return;
        spent[(int)key] = true;
        spentCount++;
    }

    public static void Process()
    {
        if (Clock.FrameCount == lastFrame) return;
        lastFrame = Clock.FrameCount;
        Collect();

        // Hover: the topmost element under the pointer.
        var top = TopAt(Input.Input.PointerPosition);
        foreach (var b in buttons) b.IsHovered = top == b;

        var touches = Input.Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Phase == TouchPhase.Began)
            {
                var el = TopAt(t.Position);
                if (el == null) continue;
                captured[t.Id] = el;
                switch (el)
                {
                    case UiButton b: b.Hold(); break;
                    case UiSlider s: s.IsDragged = true; DragSlider(s, t.Position); break;
                    case UiJoystick j: j.Drag(t.Position); break;
                }
            }
            else if (captured.TryGetValue(t.Id, out var el))
            {
                bool ended = t.Phase == TouchPhase.Ended;
                switch (el)
                {
                    case UiButton b when ended: b.Release(click: b.IsLive && b.ScreenRect.Contains(t.Position)); break;
                    case UiSlider s:
                        if (s.IsLive && s.Interactable) DragSlider(s, t.Position);
                        if (ended) s.IsDragged = false;
                        break;
                    case UiJoystick j: if (ended) j.Let(); else if (j.IsLive) j.Drag(t.Position); break;
                }
                if (ended) captured.Remove(t.Id);
            }
        }
        // A touch that vanished without an ended phase (a new scene, a reset) lets go too.
        endedIds.Clear();
        foreach (var (id, el) in captured)
            if (!el.IsLive) endedIds.Add(id);
        foreach (int id in endedIds)
        {
            var el = captured[id];
            if (el is UiButton b) b.Release(false); else if (el is UiJoystick j) j.Let(); else if (el is UiSlider s) s.IsDragged = false;
            captured.Remove(id);
        }

        UiFocus.Process(hits, TopAt);

        // A key presses only a button that is not covered (a pop-up over it takes the keys), so the
        // key that answers a pop-up presses nothing under it.
        foreach (var b in buttons)
        {
            if (b.Hotkey == KeyCode.None || !b.Interactable) continue;
            if (b.Hotkey == KeyCode.Return && UiFocus.TakesReturn && !b.IsFocused) continue;
            bool wasSpent = spent[(int)b.Hotkey];
            if (Input.Input.GetKeyDown(b.Hotkey)) { if (!wasSpent && TopAt(b.ScreenRect.Center) == b) b.Hold(); }
            else if (Input.Input.GetKeyUp(b.Hotkey)) b.Release(click: !wasSpent);
        }
        if (spentCount > 0) ForgetLetGoKeys();
    }

    // Runs after the hotkeys, so a spent key's release was seen by every button first.
    static void ForgetLetGoKeys()
    {
        for (int i = 0; i < spent.Length; i++)
            if (spent[i] && !Input.Input.GetKey((KeyCode)i)) { spent[i] = false; spentCount--; }
    }

    static void DragSlider(UiSlider s, Vector2 p)
    {
        if (!s.Interactable) return;
        var r = s.ScreenRect;
        float t = r.Width > 0 ? Math.Clamp((p.X - r.X) / r.Width, 0f, 1f) : 0f;
        s.Value = s.Min + (s.Max - s.Min) * t;
    }

    /// <summary>Live interactive and blocking elements of screen canvases, back to front.</summary>
    static void Collect()
    {
        hits.Clear();
        buttons.Clear();
        order.Clear();
        var live = Canvas.Live;
        // Indexed: a foreach over the read-only list would box its enumerator every frame.
        for (int i = 0; i < live.Count; i++) if (live[i].Mode == CanvasMode.Screen && live[i].IsLive) order.Add(live[i]);
        // Stable insertion sort by SortOrder (few canvases).
        for (int i = 1; i < order.Count; i++)
        {
            var c = order[i]; int j = i - 1;
            while (j >= 0 && order[j].SortOrder > c.SortOrder) { order[j + 1] = order[j]; j--; }
            order[j + 1] = c;
        }
        foreach (var c in order) Walk(c.SceneObject);
    }

    static void Walk(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsLive) continue;
            switch (c)
            {
                case UiButton b: buttons.Add(b); hits.Add(b); break;
                case UiSlider or UiJoystick: hits.Add((UiElement)c); break;
                case UiImage img when img.BlocksPointer && img.Color.A > 0 && o.Get<UiButton>() == null && o.Get<UiSlider>() == null: hits.Add(img); break;
            }
        }
        for (int i = 0; i < o.ChildCount; i++) Walk(o.GetChild(i));
    }

    static UiElement? TopAt(Vector2 p)
    {
        for (int i = hits.Count - 1; i >= 0; i--)
        {
            var el = hits[i];
            if (!el.ScreenRect.Contains(p)) continue;
            if (el is UiButton b && !b.Interactable) return null;
            if (el is UiImage) return null; // a blocking image over whatever is below
            return el;
        }
        return null;
    }
}
