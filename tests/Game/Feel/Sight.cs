using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Physics;
using AntColony.Platform.Rendering;

namespace AntColony.Tests.Game.Feel;

/// <summary>How much of a creature a camera sees past an occluder, from the models' own pieces: points
/// over the creature's body box are seen unless a piece of the occluder that the camera draws (its
/// see-through leaves it below half) lies on the way. The screen area comes from the camera's own
/// projection.</summary>
readonly record struct Sight(float Fraction, float ScreenArea)
{
    public static Sight Of(SceneObject creature, SceneObject occluder, CameraView cam, bool seeThrough = true)
    {
        var pieces = Pieces(occluder);
        var box = creature.Get<BoxCollider>()!;
        var eye = cam.Position;
        int seen = 0, all = 0;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i <= 4; i++)
            for (int j = 0; j <= 4; j++)
                for (int k = 0; k <= 4; k++)
                {
                    var local = box.Center + (new Vector3(i, j, k) / 4f - new Vector3(0.5f)) * box.Size;
                    var p = creature.Position + creature.TransformDirection(local * creature.Scale);
                    all++;
                    if (Blocked(eye, p, pieces, cam.SeeThrough, seeThrough)) continue;
                    seen++;
                    var s = cam.WorldToScreen(p);
                    min = Vector2.Min(min, new Vector2(s.X, s.Y));
                    max = Vector2.Max(max, new Vector2(s.X, s.Y));
                }
        float area = seen > 0 ? (max.X - min.X) * (max.Y - min.Y) : 0f;
        return new Sight(seen / (float)all, area);
    }

    /// <summary>The least opacity the see-through tube leaves on the creature's own body box.</summary>
    public static float LeastOpacityOn(SceneObject creature, SeeThrough tube)
    {
        var box = creature.Get<BoxCollider>()!;
        float least = 1f;
        for (int i = 0; i <= 4; i++)
            for (int j = 0; j <= 4; j++)
                for (int k = 0; k <= 4; k++)
                {
                    var local = box.Center + (new Vector3(i, j, k) / 4f - new Vector3(0.5f)) * box.Size;
                    least = MathF.Min(least, tube.Opacity(creature.Position + creature.TransformDirection(local * creature.Scale)));
                }
        return least;
    }

    static bool Blocked(Vector3 eye, Vector3 p, List<(Vector3 centre, float radius)> pieces, SeeThrough tube, bool seeThrough)
    {
        var d = p - eye;
        float len = d.Length();
        d /= len;
        foreach (var (c, r) in pieces)
        {
            float t = Vector3.Dot(c - eye, d);
            if (t <= 0f || t >= len) continue;
            if (Vector3.Distance(eye + d * t, c) > r) continue;
            if (!seeThrough || tube.Opacity(eye + d * t) > 0.5f) return true;
        }
        return false;
    }

    /// <summary>Every piece of every model part under the object as spheres strung along its longest
    /// side, each as thick as the piece's middle side.</summary>
    static List<(Vector3, float)> Pieces(SceneObject root)
    {
        var looks = new List<Look>();
        root.GetAllInChildren(looks);
        var list = new List<(Vector3, float)>();
        foreach (var l in looks)
        {
            // A model's parts are objects of their own, posed as drawn.
            var part = l.Model == null || l.Part == null ? null : Models.Get(l.Model)?.FindPart(l.Part);
            if (part == null) continue;
            var o = l.SceneObject;
            {
                foreach (var piece in part.Pieces)
                {
                    var s = piece.Size;
                    var axis = s.X >= s.Y && s.X >= s.Z ? Vector3.UnitX : s.Y >= s.Z ? Vector3.UnitY : Vector3.UnitZ;
                    float length = MathF.Max(s.X, MathF.Max(s.Y, s.Z));
                    float[] sides = { s.X, s.Y, s.Z };
                    Array.Sort(sides);
                    var piecePose = Matrix4x4.CreateFromQuaternion(MathX.Euler(piece.Euler)) * Matrix4x4.CreateTranslation(piece.Offset);
                    var world = piecePose * Matrix4x4.CreateScale(o.Scale) * Matrix4x4.CreateFromQuaternion(o.Rotation) * Matrix4x4.CreateTranslation(o.Position);
                    float scale = MathF.Max(o.Scale.X, MathF.Max(o.Scale.Y, o.Scale.Z));
                    float radius = sides[1] * 0.5f * scale;
                    int n = Math.Max(1, (int)MathF.Ceiling(length / MathF.Max(sides[1], 1e-3f)));
                    for (int i = 0; i < n; i++)
                    {
                        var local = axis * ((i + 0.5f) / n - 0.5f) * length;
                        list.Add((Vector3.Transform(local, world), radius));
                    }
                }
            }
        }
        return list;
    }
}
