using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Rendering;

namespace AntColony.Platform.Locomotion;

/// <summary>Scenery that the follow camera keeps out of as it looks, where its collider is smaller than
/// it looks (a mound whose skirt and lumps stand out past the dome the ants walk round): the camera
/// stops short of the balls of its model as it does of a rock. Nothing else sees it. Its object stays
/// where it was built.</summary>
public sealed class CameraSolid : Component
{
    // Each ball's world pose inverted: the ball is the unit sphere there.
    List<Matrix4x4>? balls;

    /// <summary>How far along from-to (0..1) the line first enters a ball that does not hold the point
    /// kept in view, or infinity.</summary>
    public float Entry(Vector3 from, Vector3 to, Vector3 kept)
    {
        balls ??= Balls();
        float first = float.PositiveInfinity;
        foreach (var inv in balls)
        {
            // A creature standing in a ball's low skirt still sees out of it.
            if (Vector3.Transform(kept, inv).LengthSquared() <= 1f) continue;
            var p = Vector3.Transform(from, inv);
            var d = Vector3.Transform(to, inv) - p;
            float a = Vector3.Dot(d, d), b = Vector3.Dot(p, d), c = Vector3.Dot(p, p) - 1f;
            if (c <= 0f || a < 1e-12f) continue;
            float disc = b * b - a * c;
            if (disc < 0f) continue;
            float t = (-b - MathF.Sqrt(disc)) / a;
            if (t >= 0f && t <= 1f && t < first) first = t;
        }
        return first;
    }

    List<Matrix4x4> Balls()
    {
        var looks = new List<Look>();
        SceneObject.GetAllInChildren(looks);
        var list = new List<Matrix4x4>();
        foreach (var look in looks)
        {
            var part = look.Model == null || look.Part == null ? null : Models.Get(look.Model)?.FindPart(look.Part);
            if (part == null) continue;
            var o = look.SceneObject;
            var pose = Matrix4x4.CreateScale(o.Scale) * Matrix4x4.CreateFromQuaternion(o.Rotation) * Matrix4x4.CreateTranslation(o.Position);
            foreach (var piece in part.Pieces)
            {
                if (piece.Shape != Shape.Sphere) continue;
                var ball = Matrix4x4.CreateScale(piece.Size * 0.5f) * Matrix4x4.CreateFromQuaternion(MathX.Euler(piece.Euler)) * Matrix4x4.CreateTranslation(piece.Offset) * pose;
                if (Matrix4x4.Invert(ball, out var inv)) list.Add(inv);
            }
        }
        return list;
    }
}
