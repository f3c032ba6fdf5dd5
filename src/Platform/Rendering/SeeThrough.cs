using System.Numerics;

namespace AntColony.Platform.Rendering;

/// <summary>The tube of sight from the eye to what the camera follows. Whatever lies in it (grass, twigs,
/// pebbles, other creatures) is drawn see-through, the window dithering it away, so the followed
/// creature stays in view; a ball round that creature (Keep) is never looked through, so the creature
/// itself is always drawn whole. The tube narrows toward its end and its edge is soft, so things fade
/// as they cross it instead of popping in and out.</summary>
public struct SeeThrough
{
    public Vector3 From, To;
    public float NearRadius, FarRadius;
    public Vector3 KeepCentre;
    public float KeepRadius;

    /// <summary>What is left of a thing deep inside the tube: a ghost, so the player still sees it.</summary>
    public const float Ghost = 0.12f;
    /// <summary>Share of the radius that is wholly faded; the rest is the soft edge.</summary>
    public const float Core = 0.55f;

    public readonly bool IsOn => NearRadius > 0f && Vector3.DistanceSquared(From, To) > 1e-6f;

    /// <summary>Whether any point within a sphere may be drawn see-through (Opacity below 1): the window
    /// tests only what this lets through per pixel.</summary>
    public readonly bool Reaches(Vector3 centre, float radius)
    {
        if (!IsOn) return false;
        var d = To - From;
        float t = Math.Clamp(Vector3.Dot(centre - From, d) / d.LengthSquared(), 0f, 1f);
        float reach = radius + MathF.Max(NearRadius, FarRadius);
        return Vector3.DistanceSquared(centre, From + d * t) < reach * reach;
    }

    /// <summary>How much of a point of a surface is drawn: 1 outside the tube, down to Ghost inside. The
    /// window's shaders compute the same.</summary>
    public readonly float Opacity(Vector3 point)
    {
        if (!IsOn) return 1f;
        if (Vector3.DistanceSquared(point, KeepCentre) < KeepRadius * KeepRadius) return 1f;
        var d = To - From;
        float t = Vector3.Dot(point - From, d) / d.LengthSquared();
        if (t < 0f || t > 1f) return 1f;
        float r = NearRadius + (FarRadius - NearRadius) * t;
        float dist = Vector3.Distance(point, From + d * t);
        float x = Math.Clamp((dist - r * Core) / (r - r * Core), 0f, 1f);
        return Ghost + (1f - Ghost) * x * x * (3f - 2f * x);
    }
}
