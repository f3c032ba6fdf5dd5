using AntColony.Platform.Core;

namespace AntColony.Game;

/// <summary>The menu's colours: forest-floor browns with amber and leaf green for actions.</summary>
internal static class MenuStyle
{
    public static readonly Rgba Cream = new(255, 244, 222);
    public static readonly Rgba Sand = new(226, 204, 164);
    public static readonly Rgba Soil = new(46, 32, 22);
    public static readonly Rgba Amber = new(236, 164, 44);
    public static readonly Rgba Leaf = new(92, 168, 64);
    public static readonly Rgba Bark = new(128, 88, 52);
    public static readonly Rgba Berry = new(196, 58, 46);
    public static readonly Rgba Sky = new(70, 132, 196);
    // Opaque: nothing of the stage behind a panel shows through it.
    public static readonly Rgba PanelBack = new(44, 32, 21);
    public static readonly Rgba Shade = new(12, 8, 4, 215);
    public static readonly Rgba Coin = new(250, 204, 64);
}
