/*
 * Holds an immutable colour compared by value, with blending that returns new colours.
 */
namespace AntColony.Platform.Core;

/// <summary>An 8-bit colour with alpha.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Red = new(230, 41, 55);
    public static readonly Rgba Green = new(0, 200, 60);
    public static readonly Rgba Blue = new(0, 121, 241);
    public static readonly Rgba Yellow = new(253, 249, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    public Rgba WithAlpha(byte a) => this with { A = a };
    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        // Keeps every channel between its two ends, so the byte casts below cannot overflow.
        t = Math.Clamp(t, 0f, 1f);
        // The casts drop the fraction: 0 to 255 at t 0.5 gives 127.
        return new Rgba((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
    }
}
