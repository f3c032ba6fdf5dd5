using System.Numerics;
using AntColony.Platform.Core;

namespace AntColony.Platform.Locomotion;

/// <summary>The square of ground a scene's legged bodies keep to. A world whose edge is an invisible
/// wall needs it: a body that climbs any face would climb that wall too and walk off the world.</summary>
public sealed class WalkArea : Component
{
    public Vector2 Min, Max;

    /// <summary>The point with its ground-plane place held inside the square.</summary>
    public Vector3 Hold(Vector3 p) => new(Math.Clamp(p.X, Min.X, Max.X), p.Y, Math.Clamp(p.Z, Min.Y, Max.Y));
}
