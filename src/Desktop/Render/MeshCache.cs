using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Rendering;
using Raylib_cs;

namespace AntColony.Desktop.Render;

/// <summary>One GPU mesh per primitive size and per model part, shared by every look that uses it,
/// plus their CPU copies for baking static scenery.</summary>
internal sealed class MeshCache : IDisposable
{
    public sealed class Entry
    {
        public required MeshBuilder Cpu;
        public required List<Mesh> Gpu;
        public float Radius;
        public Vector3 Centre;
    }

    readonly Dictionary<(Shape, Vector3), Entry> primitives = new();

    public Entry Primitive(Shape shape, Vector3 size)
    {
        var key = (shape, size);
        if (primitives.TryGetValue(key, out var e)) return e;
        var b = new MeshBuilder();
        b.Add(shape, size, Matrix4x4.Identity, new Color(255, 255, 255, 0));
        return primitives[key] = Make(b);
    }

    /// <summary>The mesh a look draws with: its model part, or its primitive at its size; null for a
    /// model look without a part or an unknown model or part. Coarse: fewer facets, for scenery far away.</summary>
    public Entry? For(Look l, bool coarse = false) => l.Shape == Shape.Model
        ? (l.Model != null && l.Part != null ? Part(l.Model, l.Part, coarse ? Facets.Coarse : Facets.Normal) : null)
        : Primitive(l.Shape, l.Size);

    readonly Dictionary<(string, string, Facets), Entry?> parts = new();

    /// <summary>The mesh of one part of a named model, or null for an unknown model or part. A distant
    /// part leaves out its pieces that are small beside the model's largest (eyes, joints): far off they
    /// are a pixel or less.</summary>
    public Entry? Part(string model, string part, Facets facets = Facets.Normal)
    {
        var key = (model, part, facets);
        if (parts.TryGetValue(key, out var e)) return e;
        var modelDef = Models.Get(model);
        var def = modelDef?.FindPart(part);
        if (def == null) { Log.Write($"unknown model part {model}/{part}"); return parts[key] = null; }
        float smallest = facets == Facets.Distant ? LargestPiece(modelDef!) * DistantPieceShare : 0f;
        var b = new MeshBuilder();
        foreach (var piece in def.Pieces)
        {
            if (Extent(piece.Size) < smallest) continue;
            var m = Matrix4x4.CreateFromQuaternion(MathX.Euler(piece.Euler)) * Matrix4x4.CreateTranslation(piece.Offset);
            // Alpha 0 marks body-coloured vertices (grey = shade); others carry their own colour.
            var c = piece.BodyShade > 0
                ? new Color(Shade(piece.BodyShade), Shade(piece.BodyShade), Shade(piece.BodyShade), (byte)0)
                : new Color(piece.Color.R, piece.Color.G, piece.Color.B, (byte)255);
            b.Add(piece.Shape, piece.Size, m, c, facets);
        }
        return parts[key] = Make(b);
    }

    const float DistantPieceShare = 0.2f;

    static float Extent(Vector3 size) => MathF.Max(size.X, MathF.Max(size.Y, size.Z));

    static float LargestPiece(ModelDef def)
    {
        float largest = 0f;
        foreach (var p in def.Parts) foreach (var piece in p.Pieces) largest = MathF.Max(largest, Extent(piece.Size));
        return largest;
    }

    readonly Dictionary<(string, Facets), Entry?> models = new();

    /// <summary>All parts of a model in one mesh, faceted for a creature close by, in the middle distance
    /// or far off; each vertex carries its part's index (the order of the model's parts), which the model
    /// shader uses to pose it.</summary>
    public Entry? Model(string model, Facets facets)
    {
        var key = (model, facets);
        if (models.TryGetValue(key, out var e)) return e;
        var def = Models.Get(model);
        if (def == null) { Log.Write($"unknown model {model}"); return models[key] = null; }
        // Vertices stay in their part's frame; the rest pose only gives the bounds.
        var b = new MeshBuilder();
        var rest = new MeshBuilder();
        for (int i = 0; i < def.Parts.Count; i++)
        {
            var part = Part(model, def.Parts[i].Name, facets);
            if (part == null) continue;
            b.PartIndex = i;
            b.Append(part.Cpu, Matrix4x4.Identity);
            rest.Append(part.Cpu, Matrix4x4.CreateFromQuaternion(MathX.Euler(def.Parts[i].Euler)) * Matrix4x4.CreateTranslation(def.Parts[i].Position));
        }
        b.Weld();
        var entry = Make(b);
        var (min, max) = rest.Bounds();
        entry.Centre = (min + max) * 0.5f;
        entry.Radius = (max - min).Length() * 0.5f;
        return models[key] = entry;
    }

    static byte Shade(float s) => (byte)Math.Clamp(s * 200f, 0f, 255f);

    static Entry Make(MeshBuilder b)
    {
        var (min, max) = b.Bounds();
        return new Entry { Cpu = b, Gpu = b.Upload(), Centre = (min + max) * 0.5f, Radius = (max - min).Length() * 0.5f };
    }

    public void Dispose()
    {
        foreach (var e in primitives.Values) foreach (var m in e.Gpu) Raylib.UnloadMesh(m);
        foreach (var e in parts.Values) if (e != null) foreach (var m in e.Gpu) Raylib.UnloadMesh(m);
        foreach (var e in models.Values) if (e != null) foreach (var m in e.Gpu) Raylib.UnloadMesh(m);
        primitives.Clear(); parts.Clear(); models.Clear();
    }
}
