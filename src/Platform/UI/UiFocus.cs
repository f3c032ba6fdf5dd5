using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Input;

namespace AntColony.Platform.UI;

/// <summary>Keyboard and gamepad reach every button: the move axes (arrows, the stick, the pad) move the
/// focus to the nearest button that way, Return presses it, and left and right move a focused slider.
/// Only buttons that no pop-up covers take the focus; while an on-screen joystick is in play the axes
/// walk the ant instead.</summary>
internal static class UiFocus
{
    const float Threshold = 0.5f, FirstRepeat = 0.45f, Repeat = 0.16f;
    static UiElement? focused;
    static Vector2 lastDir;
    static double nextRepeat;
    static bool returnHeld;
    static readonly List<UiElement> candidates = new(512);

    static UiFocus() => ClassWide.OnReset(() => { focused = null; lastDir = Vector2.Zero; returnHeld = false; });

    /// <summary>The focused button or slider, if any.</summary>
    public static UiElement? Focused => focused;

    /// <summary>Once per frame after the touches; elements are the frame's live interactive ones.</summary>
    public static void Process(List<UiElement> hits, Func<Vector2, UiElement?> topAt)
    {
        candidates.Clear();
        foreach (var el in hits)
        {
            if (el is UiJoystick j && topAt(j.ScreenRect.Center) == j) { SetFocus(null); return; }
            if ((el is UiButton { Interactable: true } || el is UiSlider { Interactable: true }) && topAt(el.ScreenRect.Center) == el)
                candidates.Add(el);
        }
        if (focused != null && !candidates.Contains(focused)) SetFocus(null);
        if (focused == null)
            foreach (var c in candidates)
                if (c is UiButton { FocusFirst: true }) { SetFocus(c); break; }

        var dir = HotkeyHeld() ? Vector2.Zero : Direction();
        bool fresh = dir != Vector2.Zero && (dir != lastDir || Clock.RealTimeD >= nextRepeat);
        if (fresh) nextRepeat = Clock.RealTimeD + (dir != lastDir ? FirstRepeat : Repeat);
        lastDir = dir;
        if (fresh) Move(dir);

        if (focused is UiButton b)
        {
            if (Input.Input.GetKeyDown(KeyCode.Return)) { returnHeld = true; b.Hold(); }
            else if (returnHeld && Input.Input.GetKeyUp(KeyCode.Return)) { returnHeld = false; b.Release(click: true); }
        }
        else returnHeld = false;
    }

    /// <summary>Whether Return belongs to the focused button this frame (hotkeys on Return wait).</summary>
    public static bool TakesReturn => focused is UiButton || returnHeld;

    // An arrow that is a shown button's hotkey (the shop's next ant) belongs to that button alone, and
    // a key the screen keeps for itself to the screen.
    static bool HotkeyHeld()
    {
        if (FocusKeys.Held()) return true;
        foreach (var c in candidates)
            if (c is UiButton { Hotkey: not KeyCode.None } b && Input.Input.GetKey(b.Hotkey)) return true;
        return false;
    }

    static Vector2 Direction()
    {
        float h = Input.Input.GetAxis("Horizontal"), v = Input.Input.GetAxis("Vertical");
        if (MathF.Abs(h) >= MathF.Abs(v)) return MathF.Abs(h) >= Threshold ? new Vector2(MathF.Sign(h), 0) : Vector2.Zero;
        return new Vector2(0, -MathF.Sign(v)); // screen y grows downward
    }

    static void Move(Vector2 dir)
    {
        if (focused is UiSlider s && dir.Y == 0)
        {
            s.Value += (s.Max - s.Min) * 0.05f * dir.X;
            return;
        }
        if (focused == null)
        {
            SetFocus(First());
            return;
        }
        var from = focused.ScreenRect.Center;
        UiElement? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in candidates)
        {
            if (c == focused) continue;
            var d = c.ScreenRect.Center - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        if (best != null) SetFocus(best);
    }

    /// <summary>The first element in reading order: top to bottom, then left to right.</summary>
    static UiElement? First()
    {
        UiElement? first = null;
        foreach (var c in candidates)
        {
            var r = c.ScreenRect;
            if (first == null) { first = c; continue; }
            var f = first.ScreenRect;
            if (r.Y < f.Y - 4f || (MathF.Abs(r.Y - f.Y) <= 4f && r.X < f.X)) first = c;
        }
        return first;
    }

    static void SetFocus(UiElement? el)
    {
        if (focused == el) return;
        if (focused is UiButton old) old.IsFocused = false;
        if (focused is UiSlider oldSlider) oldSlider.IsFocused = false;
        focused = el;
        if (el is UiButton b) b.IsFocused = true;
        if (el is UiSlider s) s.IsFocused = true;
    }
}
