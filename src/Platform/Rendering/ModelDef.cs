using System.Numerics;
using AntColony.Platform.Core;

namespace AntColony.Platform.Rendering;

/// <summary>How a model part moves by itself while drawn.</summary>
public enum PartMotion { None, Leg, Antenna, Mandible, Wing, Tail, Barrel }

/// <summary>One primitive of a part, in the part's frame. A piece with BodyShade above 0 takes the
/// model's body colour times that shade; otherwise its own Color.</summary>
public readonly record struct Piece(Shape Shape, Vector3 Size, Vector3 Offset, Vector3 Euler, Rgba Color, float BodyShade = 0f, float Gloss = -1f);

/// <summary>A named, separately posed part of a model (head, thorax, leg_l1...). Its origin is the joint
/// it turns about. Phase (0..1) staggers legs into a gait.</summary>
public sealed class ModelPart
{
    public required string Name { get; init; }
    public Vector3 Position { get; init; }
    public Vector3 Euler { get; init; }
    public PartMotion Motion { get; init; }
    public float Phase { get; init; }
    /// <summary>+1 for parts on the right side, -1 on the left (mirrors the motion).</summary>
    public float Side { get; init; } = 1f;
    /// <summary>A leg's lowest point at rest, in the part's frame, where it meets the ground (zero: the
    /// leg does not reach for the ground).</summary>
    public Vector3 Foot { get; init; }
    public List<Piece> Pieces { get; } = new();
}

/// <summary>A procedural low-poly model: named parts made of primitives, a body colour and gloss.</summary>
public sealed class ModelDef
{
    public required string Name { get; init; }
    public Rgba Body { get; init; } = Rgba.White;
    public float Gloss { get; init; } = 0.2f;
    /// <summary>Blob-shadow diameter at scale 1 (0: no shadow).</summary>
    public float Shadow { get; init; }
    public List<ModelPart> Parts { get; } = new();

    public ModelPart? FindPart(string name)
    {
        foreach (var p in Parts) if (p.Name == name) return p;
        return null;
    }
}
