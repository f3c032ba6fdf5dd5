/*
 * Turns an icon name into a few raylib shape calls, so an icon can be drawn at any size and in any
 * colour without an image. Draw works out a centre, a unit of length and a local function P that
 * maps icon units to screen points, and its switch then lays down the shapes of the named icon.
 * Later shapes cover earlier ones, so the order of calls within a case is part of the picture.
 * Filled triangles go through Tri, while Dark and WithAlpha derive shades from the caller's
 * colour. Nothing is kept between calls, and they must come while raylib is drawing a frame.
 */
using System.Numerics;
using AntColony.Platform.UI;
using Raylib_cs;

namespace AntColony.Desktop.Render;

/// <summary>Interface icons drawn from circles, triangles and lines, fitted into a rectangle.</summary>
internal static class IconPainter
{
    /// <summary>A filled triangle in whatever order its corners come: raylib skips one wound clockwise.</summary>
    static void Tri(Vector2 a, Vector2 b, Vector2 c, Color col)
    {
        // The sign of the cross product tells the winding, and with y pointing down a positive one
        // is clockwise. Corners (0,0), (1,0), (0,1) give 1, so the last two are swapped; the area
        // covered stays the same.
        if ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) > 0) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, col);
    }

    /// <summary>
    /// The angle is in degrees and turns clockwise on screen. It acts only on points that pass
    /// through P: rectangles and ellipses keep their sides and axes level, and ring arcs keep their
    /// start and end angles. An icon meant to be turned should therefore be built from triangles,
    /// circles and lines, as Chevron and Arrow are.
    /// </summary>
    public static void Draw(string icon, PixelRect r, Color c, float angle = 0f)
    {
        // The shorter side sets the size, so the icon keeps its proportions in the middle of a
        // long rectangle: 40 by 20 gives s = 20 and u = 2.
        float s = MathF.Min(r.Width, r.Height);
        var m = r.Center;
        float u = s / 10f; // icon unit: the icon is 10 units across
        float cos = MathF.Cos(angle * MathF.PI / 180f), sin = MathF.Sin(angle * MathF.PI / 180f);
        // Icon units run from the centre, x to the right and y down, about -5 to 5 each way. With
        // u = 2, P(4.5, 0) lies 9 pixels right of the centre, or 9 below it at 90 degrees. Nothing
        // is clipped, so a coordinate beyond 5 draws outside the rectangle.
        Vector2 P(float x, float y) => new(m.X + (x * cos - y * sin) * u, m.Y + (x * sin + y * cos) * u);
        // The floor of 1.5 pixels keeps lines visible in small icons: at 10 pixels 0.9 is raised
        // to 1.5, at 40 pixels the stroke is 3.6.
        float stroke = MathF.Max(1.5f, u * 0.9f);
        switch (icon)
        {
            case Icons.Circle: Raylib.DrawCircleV(m, s * 0.5f, c); break;
            case Icons.Ring: Raylib.DrawRing(m, s * 0.38f, s * 0.5f, 0, 360, 40, c); break;
            case Icons.Heart:
                Raylib.DrawCircleV(P(-2.2f, -1.5f), 2.6f * u, c);
                Raylib.DrawCircleV(P(2.2f, -1.5f), 2.6f * u, c);
                Tri(P(-4.7f, -0.6f), P(0, 4.6f), P(4.7f, -0.6f), c);
                break;
            case Icons.Coin:
                // The coin has its own golds and takes only the opacity from c, so it fades with
                // the interface but ignores the tint.
                Raylib.DrawCircleV(m, 4.8f * u, new Color(180, 120, 20, (int)c.A));
                Raylib.DrawCircleV(m, 4.0f * u, new Color(255, 200, 50, (int)c.A));
                Raylib.DrawRing(m, 2.6f * u, 3.2f * u, 0, 360, 32, new Color(205, 145, 30, (int)c.A));
                break;
            case Icons.Star:
                for (int i = 0; i < 5; i++)
                {
                    // Tips stand 72 degrees apart from straight up, with an inner corner 36
                    // degrees to either side of each. One triangle fills the point and a second
                    // fills the wedge back to the centre; the five wedges together close the
                    // middle.
                    float a0 = -MathF.PI / 2 + i * MathF.Tau / 5, a1 = a0 + MathF.Tau / 10, a2 = a0 - MathF.Tau / 10;
                    var tip = P(MathF.Cos(a0) * 5, MathF.Sin(a0) * 5);
                    var l = P(MathF.Cos(a2) * 2, MathF.Sin(a2) * 2);
                    var rr = P(MathF.Cos(a1) * 2, MathF.Sin(a1) * 2);
                    Tri(tip, l, rr, c);
                    Tri(m, rr, l, c);
                }
                break;
            case Icons.Lock:
                // Ring angles run clockwise from the right, so 180 to 360 is the upper half. The
                // arc's centre is level with the top of the body, which makes its ends meet it.
                Raylib.DrawRing(P(0, -1.5f), 2.0f * u, 3.0f * u, 180, 360, 20, c);
                Raylib.DrawRectangleRounded(new Rectangle(m.X - 4 * u, m.Y - 1.5f * u, 8 * u, 6 * u), 0.25f, 6, c);
                break;
            case Icons.Play: Tri(P(-3, -4), P(-3, 4), P(4, 0), c); break;
            case Icons.Pause:
                Raylib.DrawRectangleRounded(new Rectangle(m.X - 3.5f * u, m.Y - 4 * u, 2.5f * u, 8 * u), 0.3f, 4, c);
                Raylib.DrawRectangleRounded(new Rectangle(m.X + 1f * u, m.Y - 4 * u, 2.5f * u, 8 * u), 0.3f, 4, c);
                break;
            case Icons.Back or Icons.Arrow:
                // Back is Arrow mirrored in x. Mirroring reverses the winding, hence the exchanged
                // corners below.
                float dir = icon == Icons.Back ? -1 : 1;
                // Counter-clockwise on screen, or raylib culls the head.
                Tri(P(4.5f * dir, 0), dir > 0 ? P(0.5f * dir, -4) : P(0.5f * dir, 4), dir > 0 ? P(0.5f * dir, 4) : P(0.5f * dir, -4), c);
                // The shaft runs half a unit past the base of the head, so no gap shows between
                // them.
                Raylib.DrawLineEx(P(-4f * dir, 0), P(1f * dir, 0), stroke * 1.6f, c);
                break;
            case Icons.Home:
                Tri(P(0, -5), P(-5, 0), P(5, 0), c);
                Raylib.DrawRectangleV(P(-3.5f, 0), new Vector2(7 * u, 4.5f * u), c);
                break;
            case Icons.Restart:
                Raylib.DrawRing(m, 2.8f * u, 2.8f * u + stroke, 40, 340, 24, c);
                Tri(P(0.5f, -5.5f), P(0.5f, -1.2f), P(3.6f, -3.4f), c);
                break;
            case Icons.Close:
                Raylib.DrawLineEx(P(-3.5f, -3.5f), P(3.5f, 3.5f), stroke * 1.5f, c);
                Raylib.DrawLineEx(P(-3.5f, 3.5f), P(3.5f, -3.5f), stroke * 1.5f, c);
                break;
            case Icons.Check:
                Raylib.DrawLineEx(P(-4, 0), P(-1, 3.5f), stroke * 1.6f, c);
                Raylib.DrawLineEx(P(-1, 3.5f), P(4.5f, -3.5f), stroke * 1.6f, c);
                break;
            case Icons.Marker:
                Raylib.DrawCircleV(P(0, -1.5f), 3.5f * u, c);
                Tri(P(-3.1f, 0), P(0, 5), P(3.1f, 0), c);
                Raylib.DrawCircleV(P(0, -1.5f), 1.5f * u, new Color(0, 0, 0, 120));
                break;
            case Icons.Chevron:
                // A notched arrowhead on a dark edge, readable on any ground.
                var edge = new Color(30, 20, 30, (int)c.A);
                // A notched shape is not convex, so it takes two triangles that share the line
                // from tip to notch. The larger dark pair must come first, leaving a rim around
                // the pair in c.
                Tri(P(5.6f, 0), P(-4f, -5.6f), P(-1.2f, 0), edge);
                Tri(P(5.6f, 0), P(-1.2f, 0), P(-4f, 5.6f), edge);
                Tri(P(4.4f, 0), P(-3f, -4.4f), P(-0.6f, 0), c);
                Tri(P(4.4f, 0), P(-0.6f, 0), P(-3f, 4.4f), c);
                break;
            case Icons.Attack:
                Raylib.DrawLineEx(P(-4, 4), P(3.5f, -3.5f), stroke * 1.8f, c);
                Tri(P(2.2f, -4.6f), P(4.6f, -2.2f), P(5, -5), c);
                Raylib.DrawLineEx(P(-4.2f, 1.5f), P(-1.5f, 4.2f), stroke * 1.6f, c);
                break;
            case Icons.Eat:
                Raylib.DrawCircleV(P(0, 0.8f), 4f * u, c);
                Raylib.DrawEllipse((int)(m.X + 1.6f * u), (int)(m.Y - 4f * u), 1.6f * u, 0.8f * u, c);
                Raylib.DrawLineEx(P(0, -3), P(1, -5), stroke, c);
                break;
            case Icons.Pick:
                Tri(P(0, -5), P(-4, -0.5f), P(4, -0.5f), c);
                // The shaft starts 0.1 units inside the head to hide the seam; Drop does the same
                // upside down.
                Raylib.DrawRectangleV(P(-1.4f, -0.6f), new Vector2(2.8f * u, 5.2f * u), c);
                break;
            case Icons.Drop:
                Tri(P(0, 5), P(4, 0.5f), P(-4, 0.5f), c);
                Raylib.DrawRectangleV(P(-1.4f, -4.6f), new Vector2(2.8f * u, 5.2f * u), c);
                break;
            case Icons.Ant:
                Raylib.DrawCircleV(P(0, -3.2f), 1.6f * u, c);
                Raylib.DrawEllipse((int)m.X, (int)(m.Y - 0.3f * u), 1.2f * u, 1.6f * u, c);
                Raylib.DrawEllipse((int)m.X, (int)(m.Y + 2.8f * u), 2.1f * u, 2.4f * u, c);
                for (int i = -1; i <= 1; i++)
                {
                    Raylib.DrawLineEx(P(0, -0.3f + i * 1.1f), P(-4, -0.3f + i * 2.2f), stroke * 0.7f, c);
                    Raylib.DrawLineEx(P(0, -0.3f + i * 1.1f), P(4, -0.3f + i * 2.2f), stroke * 0.7f, c);
                }
                break;
            case Icons.Music:
                Raylib.DrawCircleV(P(-2.5f, 3), 1.8f * u, c);
                Raylib.DrawCircleV(P(3, 2), 1.8f * u, c);
                // Each stem stands 0.2 units inside the right edge of its note head (-2.5 + 1.8 =
                // -0.7 against -0.9), so the two join.
                Raylib.DrawLineEx(P(-0.9f, 3), P(-0.9f, -4), stroke, c);
                Raylib.DrawLineEx(P(4.6f, 2), P(4.6f, -5), stroke, c);
                Raylib.DrawLineEx(P(-0.9f, -4), P(4.6f, -5), stroke * 1.6f, c);
                break;
            case Icons.Sound:
                Raylib.DrawRectangleV(P(-4.5f, -1.5f), new Vector2(2.5f * u, 3 * u), c);
                // The cone has four corners and is split along a diagonal into two triangles.
                Tri(P(-2.5f, -1.5f), P(1, -4.5f), P(1, 4.5f), c);
                Tri(P(-2.5f, -1.5f), P(1, 4.5f), P(-2.5f, 1.5f), c);
                Raylib.DrawRing(P(1, 0), 2.2f * u, 2.2f * u + stroke * 0.8f, -50, 50, 12, c);
                Raylib.DrawRing(P(1, 0), 3.8f * u, 3.8f * u + stroke * 0.8f, -50, 50, 12, c);
                break;
            case Icons.Cart:
                // Handle, basket (wider at the top) and two wheels.
                Raylib.DrawLineEx(P(-5, -4.2f), P(-3.4f, -4.2f), stroke, c);
                Raylib.DrawLineEx(P(-3.4f, -4.2f), P(-2.2f, 1.4f), stroke, c);
                Tri(P(-3, -3), P(-1.8f, 1.5f), P(4.5f, -3), c);
                Tri(P(-1.8f, 1.5f), P(3.4f, 1.5f), P(4.5f, -3), c);
                Raylib.DrawCircleV(P(-1, 3.6f), 1.1f * u, c);
                Raylib.DrawCircleV(P(3, 3.6f), 1.1f * u, c);
                break;
            case Icons.Gear:
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.Tau / 8;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    // Teeth begin at 2.5 units, within the ring's band of 1.5 to 3.7, so they join
                    // it and leave the hole in the middle open.
                    Raylib.DrawLineEx(m + d * 2.5f * u, m + d * 4.8f * u, 2.2f * u, c);
                }
                Raylib.DrawRing(m, 1.5f * u, 3.7f * u, 0, 360, 32, c);
                break;
            case Icons.Beetle:
                // DrawEllipse takes a whole-pixel centre, so the casts drop the fraction and the
                // body can sit up to a pixel away from the parts placed by P.
                Raylib.DrawEllipse((int)m.X, (int)(m.Y + 0.8f * u), 3.4f * u, 4f * u, c);
                Raylib.DrawCircleV(P(0, -3.8f), 1.7f * u, c);
                Raylib.DrawLineEx(P(0, -2.6f), P(0, 4.6f), stroke * 0.6f, Dark(c));
                for (int i = -1; i <= 1; i++)
                {
                    Raylib.DrawLineEx(P(-3, i * 1.8f + 0.8f), P(-5, i * 2.4f + 0.8f), stroke * 0.6f, c);
                    Raylib.DrawLineEx(P(3, i * 1.8f + 0.8f), P(5, i * 2.4f + 0.8f), stroke * 0.6f, c);
                }
                break;
            case Icons.Bee:
                Raylib.DrawEllipse((int)(m.X - 2.6f * u), (int)(m.Y - 3f * u), 2.4f * u, 1.6f * u, c);
                Raylib.DrawEllipse((int)(m.X + 2.6f * u), (int)(m.Y - 3f * u), 2.4f * u, 1.6f * u, c);
                Raylib.DrawEllipse((int)m.X, (int)(m.Y + 1f * u), 2.8f * u, 3.6f * u, c);
                // The stripes have to follow the body, which would otherwise cover them.
                Raylib.DrawLineEx(P(-2.6f, 0), P(2.6f, 0), stroke * 0.9f, Dark(c));
                Raylib.DrawLineEx(P(-2.4f, 2.2f), P(2.4f, 2.2f), stroke * 0.9f, Dark(c));
                Tri(P(-0.7f, 4.4f), P(0.7f, 4.4f), P(0, 5.6f), c);
                break;
            case Icons.Spider:
                Raylib.DrawCircleV(P(0, 1.2f), 2.6f * u, c);
                Raylib.DrawCircleV(P(0, -2.2f), 1.5f * u, c);
                for (int i = 0; i < 4; i++)
                {
                    // Each leg bends at a knee and ends 2.2 units below it. The knees are spaced
                    // wider than the hips (1.9 against 1.2), which fans the legs out: the first
                    // goes from -1.6 to -2.6, the last from 2.0 to 3.1.
                    float y = -1.6f + i * 1.2f, knee = -2.6f + i * 1.9f;
                    Raylib.DrawLineEx(P(-1.2f, y), P(-3.8f, knee), stroke * 0.6f, c);
                    Raylib.DrawLineEx(P(-3.8f, knee), P(-5, knee + 2.2f), stroke * 0.6f, c);
                    Raylib.DrawLineEx(P(1.2f, y), P(3.8f, knee), stroke * 0.6f, c);
                    Raylib.DrawLineEx(P(3.8f, knee), P(5, knee + 2.2f), stroke * 0.6f, c);
                }
                break;
            case Icons.Ladybug:
                Raylib.DrawCircleV(P(0, 0.8f), 4.2f * u, c);
                Raylib.DrawCircleV(P(0, -3.4f), 1.8f * u, Dark(c));
                Raylib.DrawLineEx(P(0, -2.4f), P(0, 5), stroke * 0.7f, Dark(c));
                foreach (var (x, y) in new[] { (-2f, -0.6f), (2f, -0.6f), (-2.3f, 2.4f), (2.3f, 2.4f) })
                    Raylib.DrawCircleV(P(x, y), 0.9f * u, Dark(c));
                break;
            case Icons.Tower:
                Tri(P(0, -5), P(-4, 4.5f), P(4, 4.5f), c);
                Raylib.DrawCircleV(P(-1, 0.5f), 0.8f * u, Dark(c));
                Raylib.DrawCircleV(P(1.2f, 2.8f), 0.8f * u, Dark(c));
                Raylib.DrawCircleV(P(0.2f, -2.2f), 0.6f * u, Dark(c));
                break;
            case Icons.Firefly:
                // The faint halo goes down first, so that the solid core shows at full strength on
                // top.
                Raylib.DrawCircleV(P(0, 2.2f), 3.2f * u, c.WithAlpha(90));
                Raylib.DrawCircleV(P(0, 2.2f), 2f * u, c);
                Raylib.DrawEllipse((int)m.X, (int)(m.Y - 1.6f * u), 1.4f * u, 2.2f * u, Dark(c));
                Raylib.DrawEllipse((int)(m.X - 2.4f * u), (int)(m.Y - 2.4f * u), 2f * u, 1.2f * u, c.WithAlpha(170));
                Raylib.DrawEllipse((int)(m.X + 2.4f * u), (int)(m.Y - 2.4f * u), 2f * u, 1.2f * u, c.WithAlpha(170));
                break;
            default:
                // A name that matches no case, null included, gives a plain dot instead of an
                // exception.
                Raylib.DrawCircleV(m, s * 0.35f, c);
                break;
        }
    }

    /// <summary>
    /// A quarter of each channel by whole-number division (200 becomes 50), with the opacity kept
    /// so details fade along with the icon.
    /// </summary>
    static Color Dark(Color c) => new((byte)(c.R / 4), (byte)(c.G / 4), (byte)(c.B / 4), c.A);

    /// <summary>
    /// Scales a by the colour's own opacity instead of replacing it: 170 on a colour at 128 gives
    /// 85. Keep a within 0 to 255, or the cast to byte can wrap.
    /// </summary>
    static Color WithAlpha(this Color c, int a) => new(c.R, c.G, c.B, (byte)(a * c.A / 255));
}
