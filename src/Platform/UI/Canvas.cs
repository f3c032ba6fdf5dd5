using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Rendering;

namespace AntColony.Platform.UI;

public enum CanvasMode { Screen, World }

/// <summary>The root of a tree of interface elements. A screen canvas covers the window; a world canvas
/// (a creature's health bar) floats at its object's position, facing the camera, Size reference pixels
/// wide at WorldScale world units per pixel. Canvases draw in SortOrder, their elements in tree order.</summary>
public sealed class Canvas : Behaviour
{
    // Room for more than a level shows at once (each creature's health bar is one), so that one more
    // coming into play allocates nothing.
    static readonly List<Canvas> live = new(256);

    public CanvasMode Mode = CanvasMode.Screen;
    public int SortOrder;
    /// <summary>World canvas only: its size in reference pixels and world units per reference pixel.</summary>
    public Vector2 Size = new(100, 20);
    public float WorldScale = 0.01f;

    /// <summary>Live canvases in the order they became live.</summary>
    public static IReadOnlyList<Canvas> Live => live;

    internal PixelRect Rect => Mode == CanvasMode.Screen
        ? new PixelRect(0, 0, Screen.Width, Screen.Height)
        : new PixelRect(-Size.X * 0.5f, -Size.Y * 0.5f, Size.X, Size.Y);

    internal float Scale => Mode == CanvasMode.Screen ? Screen.UiScale : 1f;

    protected internal override void OnEnabled() { if (!live.Contains(this)) live.Add(this); }
    protected internal override void OnDisabled() => live.Remove(this);
    protected internal override void OnDestroyed() => live.Remove(this);

    protected internal override void OnFrame() => UiInput.Process();

    static Canvas() => ClassWide.OnReset(live.Clear);
}
