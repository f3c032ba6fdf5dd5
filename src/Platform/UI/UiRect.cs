using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Rendering;

namespace AntColony.Platform.UI;

/// <summary>A rectangle in screen pixels, origin top left, y down.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>Where an interface element sits inside its parent's rectangle, in reference pixels of a
/// 1280x720 screen that scale with the window (Screen.UiScale). Anchors are fractions of the parent (0,0 top
/// left, 1,1 bottom right); Size is added to the span between the anchors; Offset moves the pivot
/// away from its anchored place.</summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 Offset;
    public Vector2 Size = new(100, 100);
    /// <summary>Not drawn, nor anything under it; it still takes touches and hotkeys as before (the
    /// play screen hides its touch controls while keys or a pad drive them, and a touch brings them back).</summary>
    public bool Hidden;

    /// <summary>A rect of a fixed size anchored at one point of the parent (pivot at the same point).</summary>
    public static UiRect At(Vector2 anchor, Vector2 position, Vector2 size) =>
        new() { AnchorMin = anchor, AnchorMax = anchor, Pivot = anchor, Offset = position, Size = size };

    /// <summary>A rect that fills the parent, inset by a margin in reference pixels.</summary>
    public static UiRect Fill(float margin = 0f) =>
        new() { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Size = new Vector2(-2 * margin) };

    /// <summary>The rectangle on screen in pixels (for elements on a world canvas: in the canvas's own
    /// pixel space, centred on its object).</summary>
    public PixelRect ScreenRect
    {
        get
        {
            var (parent, scale) = ParentRect(SceneObject);
            return Resolve(parent, scale);
        }
    }

    PixelRect Resolve(PixelRect p, float k)
    {
        float x0 = p.X + AnchorMin.X * p.Width, x1 = p.X + AnchorMax.X * p.Width;
        float y0 = p.Y + AnchorMin.Y * p.Height, y1 = p.Y + AnchorMax.Y * p.Height;
        float w = MathF.Max(0f, x1 - x0 + Size.X * k), h = MathF.Max(0f, y1 - y0 + Size.Y * k);
        float px = x0 + (x1 - x0) * Pivot.X + Offset.X * k;
        float py = y0 + (y1 - y0) * Pivot.Y + Offset.Y * k;
        return new PixelRect(px - w * Pivot.X, py - h * Pivot.Y, w, h);
    }

    /// <summary>Moves the element so its pivot lands on a screen point in pixels.</summary>
    public void SetScreenPosition(Vector2 pixel)
    {
        var (p, k) = ParentRect(SceneObject);
        float ax = p.X + p.Width * (AnchorMin.X + (AnchorMax.X - AnchorMin.X) * Pivot.X);
        float ay = p.Y + p.Height * (AnchorMin.Y + (AnchorMax.Y - AnchorMin.Y) * Pivot.Y);
        Offset = new Vector2((pixel.X - ax) / k, (pixel.Y - ay) / k);
    }

    /// <summary>The rectangle the object's layout is relative to and the reference-to-pixel scale.</summary>
    internal static (PixelRect rect, float scale) ParentRect(SceneObject o)
    {
        var parent = o.Parent;
        if (parent == null) return (new PixelRect(0, 0, Screen.Width, Screen.Height), Screen.UiScale);
        var rect = parent.Get<UiRect>();
        if (rect != null)
        {
            var (pp, k) = ParentRect(parent);
            return (rect.Resolve(pp, k), k);
        }
        var canvas = parent.Get<Canvas>();
        if (canvas != null) return (canvas.Rect, canvas.Scale);
        return ParentRect(parent);
    }
}

/// <summary>Anchor and pivot points of a rectangle (0,0 top left).</summary>
public static class Anchor
{
    public static readonly Vector2 TopLeft = new(0, 0), Top = new(0.5f, 0), TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1), Bottom = new(0.5f, 1), BottomRight = new(1, 1);
}
