using System.Numerics;
using System.Runtime.CompilerServices;
using AntColony.Game;
using AntColony.Platform.Core;
using AntColony.Platform.Input;
using AntColony.Platform.Rendering;
using AntColony.Platform.UI;
using Raylib_cs;

namespace AntColony.Desktop.Render;

/// <summary>Draws the live canvases: screen canvases in sort order over the 3D view, world canvases
/// (health bars) at their object's projected place, scaled by distance.</summary>
internal sealed class UiRenderer : IDisposable
{
    readonly Fonts fonts = new();
    readonly List<Canvas> order = new();
    readonly List<string> unwrapped = new();
    readonly ConditionalWeakTable<UiText, Wrapping> wrappings = new();

    /// <summary>A text's lines as last wrapped, kept until its text, size or width changes: wrapping
    /// measures every word, which is too much to repeat every frame.</summary>
    sealed class Wrapping
    {
        public string Text = "";
        public float Px, Width;
        public bool Bold;
        public readonly List<string> Lines = new();
    }

    // Mapping of the canvas being drawn: screen = offset + local * scale.
    Vector2 offset;
    float scale = 1f, textScale = 1f;
    bool worldCanvas;

    public Fonts Fonts => fonts;

    public void Draw()
    {
        order.Clear();
        var live = Canvas.Live; // indexed: a foreach over the interface would box its enumerator
        for (int i = 0; i < live.Count; i++) if (live[i].IsLive) order.Add(live[i]);
        // World canvases first (they sit in the 3D view), then screen canvases by sort order.
        for (int i = 1; i < order.Count; i++)
        {
            var c = order[i]; int j = i - 1;
            while (j >= 0 && Key(order[j]) > Key(c)) { order[j + 1] = order[j]; j--; }
            order[j + 1] = c;
        }
        var cam = CameraView.Main;
        // World canvases: the farthest first, so nearer bars draw over them.
        if (cam != null) WorldCanvasLayout.Place(cam, order, placed);
        worldCanvas = true;
        for (int i = placed.Count - 1; i >= 0; i--)
        {
            var p = placed[i];
            offset = p.Centre; scale = p.Scale; textScale = p.Scale;
            Walk(p.Canvas.SceneObject);
        }
        worldCanvas = false;
        foreach (var c in order)
        {
            if (c.Mode == CanvasMode.World) continue;
            offset = Vector2.Zero; scale = 1f; textScale = Screen.UiScale;
            Walk(c.SceneObject);
        }
    }

    readonly List<WorldCanvasLayout.Placed> placed = new();

    /// <summary>Whether an opaque image of a screen canvas covers the whole screen (a splash or loading
    /// backdrop): the 3D view under it need not be drawn.</summary>
    public static bool CoversScreen(int width, int height)
    {
        var live = Canvas.Live;
        for (int i = 0; i < live.Count; i++)
            if (live[i] is { IsLive: true, Mode: CanvasMode.Screen } c && Covers(c.SceneObject, width, height)) return true;
        return false;
    }

    static bool Covers(SceneObject o, int width, int height)
    {
        if (!o.ActiveInHierarchy || o.Get<UiRect>() is { Hidden: true }) return false;
        // A button tints its image, and an icon, a fill or round corners leave gaps.
        if (o.Get<UiImage>() is { IsLive: true, Icon: null, CornerRadius: <= 0f, Color.A: 255 } img && o.Get<UiButton>() == null
            && (img.Fill == FillMethod.None || img.FillAmount >= 1f))
        {
            var r = img.ScreenRect;
            if (r.X <= 0f && r.Y <= 0f && r.Right >= width && r.Bottom >= height) return true;
        }
        for (int i = 0; i < o.ChildCount; i++)
            if (Covers(o.GetChild(i), width, height)) return true;
        return false;
    }

    static int Key(Canvas c) => c.Mode == CanvasMode.World ? int.MinValue : c.SortOrder;

    PixelRect Map(PixelRect r) => new(offset.X + r.X * scale, offset.Y + r.Y * scale, r.Width * scale, r.Height * scale);

    void Walk(SceneObject o)
    {
        if (!o.ActiveInHierarchy || o.Get<UiRect>() is { Hidden: true }) return;
        var comps = o.Components;
        UiButton? button = o.Get<UiButton>();
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsLive) continue;
            switch (c)
            {
                case UiImage img: DrawImage(img, button); break;
                case UiText t: DrawText(t); break;
                case UiSlider s: DrawSlider(s); break;
                case UiJoystick j: DrawJoystick(j); break;
            }
        }
        // The ring first: the key's cap sits over the button's corner and would be cut by it.
        if (button is { IsLive: true, IsFocused: true }) DrawFocus(button.ScreenRect, button.SceneObject.Get<UiImage>()?.CornerRadius ?? 0f);
        if (button is { IsLive: true, Hotkey: not KeyCode.None }) DrawHotkey(button);
        for (int i = 0; i < o.ChildCount; i++) Walk(o.GetChild(i));
    }

    static Color Col(Rgba c) => new(c.R, c.G, c.B, c.A);

    static Color Mul(Rgba a, Rgba b) => new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    static Rectangle Rect(PixelRect r) => new(r.X, r.Y, r.Width, r.Height);

    void DrawImage(UiImage img, UiButton? button)
    {
        var r = Map(img.ScreenRect);
        if (r.Width < 0.5f || r.Height < 0.5f) return;
        var color = button != null ? Mul(img.Color, button.CurrentColor) : Col(img.Color);
        if (button is { IsHeld: true })
        {
            // Pressed buttons sink a little.
            r = new PixelRect(r.X + r.Width * 0.03f, r.Y + r.Height * 0.03f, r.Width * 0.94f, r.Height * 0.94f);
        }
        if (img.Icon != null)
        {
            IconPainter.Draw(img.Icon, FillRect(img, r), color, img.IconAngle);
            return;
        }
        float radius = img.CornerRadius * textScale;
        if (button != null && color.A > 0)
        {
            // A soft drop shadow under buttons gives them depth.
            var sh = new PixelRect(r.X, r.Y + 3 * textScale, r.Width, r.Height);
            Rounded(sh, radius, new Color(0, 0, 0, (int)(color.A * 0.35f)));
        }
        // A clear fill (a flash at rest, a frame drawn by its border only) would still cost a blended quad
        // of its whole size on a software rasteriser.
        if (color.A > 0) DrawFill(img, r, radius, color);
        if (img.BorderWidth > 0 && img.BorderColor.A > 0)
            Raylib.DrawRectangleRoundedLinesEx(Rect(r), Roundness(r, radius), 12, img.BorderWidth * textScale, Col(img.BorderColor));
        if (button is { IsHovered: true, IsHeld: false, Interactable: true })
            Raylib.DrawRectangleRoundedLinesEx(Rect(r), Roundness(r, radius), 12, 2f * textScale, new Color(255, 255, 255, 150));
    }

    static void DrawFill(UiImage img, PixelRect r, float radius, Color color)
    {
        switch (img.Fill)
        {
            case FillMethod.Radial:
                float angle = 360f * img.FillAmount;
                float start = -90f;
                float radiusPx = MathF.Min(r.Width, r.Height) * 0.5f;
                if (img.FillReversed) Raylib.DrawCircleSector(r.Center, radiusPx, start - angle, start, 48, color);
                else Raylib.DrawCircleSector(r.Center, radiusPx, start, start + angle, 48, color);
                break;
            default:
                var fr = FillRect(img, r);
                if (fr.Width < 0.5f || fr.Height < 0.5f) break;
                Rounded(fr, MathF.Min(radius, MathF.Min(fr.Width, fr.Height) * 0.5f), color);
                break;
        }
    }

    static PixelRect FillRect(UiImage img, PixelRect r)
    {
        float f = img.FillAmount;
        return img.Fill switch
        {
            FillMethod.Horizontal => img.FillReversed ? new PixelRect(r.Right - r.Width * f, r.Y, r.Width * f, r.Height) : new PixelRect(r.X, r.Y, r.Width * f, r.Height),
            FillMethod.Vertical => img.FillReversed ? new PixelRect(r.X, r.Y, r.Width, r.Height * f) : new PixelRect(r.X, r.Bottom - r.Height * f, r.Width, r.Height * f),
            _ => r,
        };
    }

    static float Roundness(PixelRect r, float radius)
    {
        float m = MathF.Min(r.Width, r.Height);
        return m <= 0 ? 0 : Math.Clamp(radius * 2f / m, 0f, 1f);
    }

    static void Rounded(PixelRect r, float radius, Color c)
    {
        if (radius <= 0.5f) Raylib.DrawRectangleRec(Rect(r), c);
        else Raylib.DrawRectangleRounded(Rect(r), Roundness(r, radius), 12, c);
    }

    void DrawText(UiText t)
    {
        if (string.IsNullOrEmpty(t.Text)) return;
        var r = Map(t.ScreenRect);
        float px = t.FontSize * textScale;
        if (px < 4f) return;
        // Labels in the world change size with distance: even sizes only, so a creature walking
        // away does not make a new font at every pixel.
        if (worldCanvas) px = MathF.Round(px * 0.5f) * 2f;
        var lines = LinesOf(t, px, r.Width);
        float lineH = px * 1.15f;
        float total = lineH * lines.Count;
        int col = (int)t.Align % 3, row = (int)t.Align / 3;
        float y = row switch { 0 => r.Y, 1 => r.Y + (r.Height - total) * 0.5f, _ => r.Bottom - total };
        var color = Col(t.Color);
        var shadow = new Color(0, 0, 0, (int)(t.Color.A * 0.55f));
        foreach (var line in lines)
        {
            var size = fonts.Measure(line, px, t.Bold);
            float x = col switch { 0 => r.X, 1 => r.X + (r.Width - size.X) * 0.5f, _ => r.Right - size.X };
            var at = new Vector2(x, y + (lineH - size.Y) * 0.5f);
            if (t.Shadow) fonts.Draw(line, at + new Vector2(0, MathF.Max(1f, px * 0.06f)), px, t.Bold, shadow);
            fonts.Draw(line, at, px, t.Bold, color);
            y += lineH;
        }
    }

    List<string> LinesOf(UiText t, float px, float width)
    {
        if (t.Wrap)
        {
            var w = wrappings.GetOrCreateValue(t);
            if (w.Text != t.Text || w.Px != px || w.Bold != t.Bold || w.Width != width)
            {
                w.Lines.Clear();
                WrapLines(w.Lines, t.Text, px, t.Bold, width);
                (w.Text, w.Px, w.Bold, w.Width) = (t.Text, px, t.Bold, width);
            }
            return w.Lines;
        }
        unwrapped.Clear();
        if (t.Text.Contains('\n')) unwrapped.AddRange(t.Text.Split('\n'));
        else unwrapped.Add(t.Text);
        return unwrapped;
    }

    void WrapLines(List<string> lines, string text, float px, bool bold, float width)
    {
        foreach (var para in text.Split('\n'))
        {
            var words = para.Split(' ');
            string cur = "";
            foreach (var w in words)
            {
                string next = cur.Length == 0 ? w : cur + " " + w;
                if (cur.Length > 0 && fonts.Measure(next, px, bold).X > width) { lines.Add(cur); cur = w; }
                else cur = next;
            }
            lines.Add(cur);
        }
    }

    void DrawSlider(UiSlider s)
    {
        var r = Map(s.ScreenRect);
        float k = textScale;
        float trackH = MathF.Max(6f, r.Height * 0.28f);
        var track = new PixelRect(r.X, r.Center.Y - trackH * 0.5f, r.Width, trackH);
        Rounded(track, trackH * 0.5f, Col(s.TrackColor));
        var fill = track with { Width = track.Width * s.Normalized };
        if (fill.Width > 1) Rounded(fill, trackH * 0.5f, Col(s.FillColor));
        var knob = new Vector2(r.X + r.Width * s.Normalized, r.Center.Y);
        float kr = MathF.Max(trackH, r.Height * 0.42f);
        Raylib.DrawCircleV(knob + new Vector2(0, 2 * k), kr, new Color(0, 0, 0, 70));
        Raylib.DrawCircleV(knob, kr * (s.IsDragged ? 1.1f : 1f), Col(s.HandleColor));
        Raylib.DrawCircleV(knob, kr * 0.45f, Col(s.FillColor));
        if (s.IsFocused) DrawFocus(s.ScreenRect, s.ScreenRect.Height * 0.5f);
    }

    /// <summary>The keyboard and gamepad focus: a bright ring just outside the element.</summary>
    void DrawFocus(PixelRect rect, float cornerRadius)
    {
        var r = Map(rect);
        float g = 5f * textScale;
        var ring = new PixelRect(r.X - g, r.Y - g, r.Width + 2 * g, r.Height + 2 * g);
        var rr = Rect(ring);
        float roundness = Roundness(ring, cornerRadius * textScale + g);
        Raylib.DrawRectangleRoundedLinesEx(rr, roundness, 12, 4f * textScale, new Color(255, 250, 200, 255));
        Raylib.DrawRectangleRoundedLinesEx(rr, roundness, 12, 1.5f * textScale, new Color(40, 30, 10, 200));
    }

    void DrawJoystick(UiJoystick j)
    {
        var r = Map(j.ScreenRect);
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        Raylib.DrawCircleV(r.Center, radius, Col(j.BaseColor));
        Raylib.DrawRing(r.Center, radius - 3 * textScale, radius, 0, 360, 48, new Color(255, 255, 255, 90));
        var knob = r.Center + new Vector2(j.Value.X, -j.Value.Y) * radius * j.Travel;
        float kr = radius * 0.42f;
        Raylib.DrawCircleV(knob + new Vector2(0, 3 * textScale), kr, new Color(0, 0, 0, 60));
        Raylib.DrawCircleV(knob, kr, Col(j.KnobColor));
    }

    /// <summary>The button's key as the player would press it now (its bound key, or the pad's button).</summary>
    void DrawHotkey(UiButton b)
    {
        var r = Map(b.ScreenRect);
        var glyph = Prompts.For(b.Hotkey);
        float px = 15f * textScale;
        var size = fonts.Measure(glyph.Label, px, true);
        float h = px * 1.45f, w = glyph.Round ? h : MathF.Max(size.X + 10 * textScale, px * 1.5f);
        var cap = new PixelRect(r.Right - w * 0.8f, r.Y - h * 0.35f, w, h);
        Rounded(cap, glyph.Round ? h * 0.5f : h * 0.3f, Col(glyph.Back));
        fonts.Draw(glyph.Label, new Vector2(cap.X + (w - size.X) * 0.5f, cap.Y + (h - size.Y) * 0.5f), px, true, Col(glyph.Text));
    }

    public void Dispose() => fonts.Dispose();
}
