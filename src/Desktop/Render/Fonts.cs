using System.Numerics;
using AntColony.Platform.Core;
using Raylib_cs;

namespace AntColony.Desktop.Render;

/// <summary>The interface font rasterised at the exact pixel sizes in use (so text is crisp at any
/// window size), from DejaVu Sans (the release's own copy, else the system's); raylib's built-in font when it is missing.</summary>
internal sealed class Fonts : IDisposable
{
    /// <summary>Dashes, quotes, bullet, ellipsis, euro, arrows, star, heart and times, beyond Latin-1.</summary>
    static readonly int[] Punctuation = [0x2013, 0x2014, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2665, 0x00D7];
    // A release carries the font in its fonts folder; elsewhere the system's is used.
    static readonly string Bundled = Path.Combine(AppContext.BaseDirectory, "fonts");
    static readonly string[] RegularPaths =
    {
        Path.Combine(Bundled, "DejaVuSans.ttf"), "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans.ttf",
    };
    static readonly string[] BoldPaths =
    {
        Path.Combine(Bundled, "DejaVuSans-Bold.ttf"), "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
    };

    readonly string? regular, bold;
    readonly Dictionary<(int, bool), Font> loaded = new();
    readonly int[] codepoints;

    public Fonts()
    {
        regular = RegularPaths.FirstOrDefault(File.Exists);
        bold = BoldPaths.FirstOrDefault(File.Exists) ?? regular;
        if (regular == null) Log.Warn("no TrueType font found (DejaVu Sans); using the built-in font");
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 256; c++) cps.Add(c);
        cps.AddRange(Punctuation);
        codepoints = cps.ToArray();
    }

    /// <summary>The font for a pixel size (rounded to whole pixels, at least 8).</summary>
    public Font Get(float pixels, bool isBold)
    {
        int size = Math.Clamp((int)MathF.Round(pixels), 8, 200);
        if (regular == null) return Raylib.GetFontDefault();
        if (loaded.TryGetValue((size, isBold), out var f)) return f;
        f = Raylib.LoadFontEx(isBold ? bold! : regular, size, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        // Many sizes in one run (a window being resized): keep the cache bounded.
        if (loaded.Count > 40) Clear();
        loaded[(size, isBold)] = f;
        return f;
    }

    public Vector2 Measure(string text, float pixels, bool isBold)
    {
        var f = Get(pixels, isBold);
        return Raylib.MeasureTextEx(f, text, MathF.Round(pixels), Spacing(pixels));
    }

    public void Draw(string text, Vector2 at, float pixels, bool isBold, Color color)
    {
        var f = Get(pixels, isBold);
        // Whole-pixel positions keep the glyphs sharp.
        Raylib.DrawTextEx(f, text, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), MathF.Round(pixels), Spacing(pixels), color);
    }

    float Spacing(float pixels) => regular == null ? pixels / 10f : 0f;

    void Clear()
    {
        foreach (var f in loaded.Values) Raylib.UnloadFont(f);
        loaded.Clear();
    }

    public void Dispose() => Clear();
}
