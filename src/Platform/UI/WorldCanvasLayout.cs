using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Rendering;

namespace AntColony.Platform.UI;

/// <summary>Where the world canvases (creatures' health bars) sit on screen this frame: over their
/// creature, except that a bar that would cover a nearer one is lifted just above it, so the bars of a
/// crowd stay readable.</summary>
public static class WorldCanvasLayout
{
    public readonly record struct Placed(Canvas Canvas, Vector2 Centre, float Scale, float Depth)
    {
        public Vector2 HalfSize => Canvas.Size * Scale * 0.5f;
    }

    /// <summary>Beyond this distance no bar is drawn.</summary>
    public const float FarthestBar = 60f;
    /// <summary>A creature right by the camera would wear a bar as wide as a third of the screen.</summary>
    const float MaxScale = 1.3f;
    const float Gap = 2f;

    /// <summary>Every live world canvas the camera sees, nearest first, moved clear of the nearer ones.</summary>
    public static void Place(CameraView cam, IReadOnlyList<Canvas> canvases, List<Placed> into)
    {
        into.Clear();
        float tan = MathF.Tan(cam.FieldOfView * MathX.Deg2Rad * 0.5f);
        // Indexed: a foreach over the interface would box its enumerator every frame.
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsLive || c.Mode != CanvasMode.World) continue;
            var p = cam.WorldToScreen(c.SceneObject.Position);
            if (p.Z < cam.Near || p.Z > FarthestBar || !OwnerInView(cam, c.SceneObject)) continue;
            // A creature the camera looks through (right under it, on the way to the player) wears none:
            // it would float over the player.
            if (cam.SeeThrough.Opacity(c.SceneObject.Position) < 0.5f) continue;
            float pixelsPerUnit = Screen.Height / (2f * p.Z * tan);
            float scale = MathF.Min(c.WorldScale * pixelsPerUnit, MaxScale * Screen.UiScale);
            if (scale < 0.05f) continue;
            into.Add(new Placed(c, new Vector2(p.X, p.Y), scale, p.Z));
        }
        into.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        for (int i = 1; i < into.Count; i++)
        {
            var me = into[i];
            var centre = me.Centre;
            // Each lift clears one nearer bar; a few rounds settle a heap.
            for (int round = 0; round < i + 1; round++)
            {
                bool moved = false;
                for (int j = 0; j < i; j++)
                {
                    var other = into[j];
                    var gap = me.HalfSize + other.HalfSize;
                    if (MathF.Abs(centre.X - other.Centre.X) >= gap.X || MathF.Abs(centre.Y - other.Centre.Y) >= gap.Y) continue;
                    centre.Y = other.Centre.Y - gap.Y - Gap;
                    moved = true;
                }
                if (!moved) break;
            }
            into[i] = me with { Centre = centre };
        }
    }

    /// <summary>The bar's creature stands in front of the camera and not below the screen: one under or
    /// behind the camera is out of view while its bar, higher up, would still float over the bottom of
    /// the screen (a point behind the camera projects mirrored).</summary>
    static bool OwnerInView(CameraView cam, SceneObject canvas)
    {
        if (canvas.Parent is not { } owner) return true;
        var q = cam.WorldToScreen(owner.Position);
        return q.Z >= cam.Near && q.Y <= Screen.Height;
    }
}
