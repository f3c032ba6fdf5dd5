using System.Numerics;
using AntColony.Platform.Core;

namespace AntColony.Platform.Physics;

/// <summary>The tags a creature's rays look for. A ray cast through a set (Physics.Raycast with
/// targets) is cast only when a collider of an active object with one of the tags lies across it within
/// its length, and no farther than the farthest such collider: whether its nearest hit is one of them,
/// and which, comes out as from the full ray, at a fraction of the cost. The colliders' bounds are
/// gathered once for each state of the physics world and shared by every ray cast through the set.</summary>
public sealed class RayTargets
{
    readonly string[] tags;
    // Made with room: the first rays of a creature brought into play allocate nothing.
    readonly List<Bounds> bounds = new(64);
    readonly List<SceneObject> tagged = new(64);
    readonly List<Collider> colliders = new(8), inWorld = new(64);
    int placements;
    readonly BoundsGrid grid = new();
    PhysicsWorld? world;
    long stamp = -1;

    internal readonly record struct Bounds(Vector3 Min, Vector3 Max);

    public RayTargets(params string[] tags) => this.tags = tags;

    /// <summary>How far a ray need go to meet any of the tagged colliders it crosses (the length when it
    /// crosses one that reaches beyond), or a negative number when it crosses none.</summary>
    internal float Reach(PhysicsWorld w, Vector3 origin, Vector3 direction, float length)
    {
        w.Flush();
        long now = w.Epoch + ((long)w.Scene.TagEpoch << 32);
        if (w != world || now != stamp) Gather(w, now);
        float len = direction.Length();
        if (!(len > 1e-12f) || !(length > 0f)) return -1f;
        var dir = direction / len;
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        float reach = -1f;
        if (grid.Covers(origin, dir, inv, length, out int x0, out int z0, out int x1, out int z1))
        {
            // Only the bounds in the cells along the ray's course can cross it; one met twice (it
            // lies in two cells) counts as once.
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    var (from, to) = grid.Cell(x, z);
                    for (int k = from; k < to; k++)
                        if (Meets(bounds[grid.Items[k]], origin, inv, length, ref reach)) return length;
                }
        }
        else
            for (int i = 0; i < bounds.Count; i++)
                if (Meets(bounds[i], origin, inv, length, ref reach)) return length;
        // A little beyond the box, for the shape's own rounding.
        return reach < 0f ? -1f : MathF.Min(length, reach * 1.0001f + 1e-3f);
    }

    /// <summary>How far a ray need go to meet the colliders of one object and its parts (as Reach), or a
    /// negative number when it crosses none of them.</summary>
    internal float ReachOf(SceneObject o, Vector3 origin, Vector3 direction, float length)
    {
        float len = direction.Length();
        if (!(len > 1e-12f) || !(length > 0f)) return -1f;
        var dir = direction / len;
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        float reach = -1f;
        colliders.Clear();
        o.GetAllInChildren(colliders);
        for (int c = 0; c < colliders.Count; c++)
            if (colliders[c].inWorld && PhysicsWorld.BoundsOf(colliders[c], out var min, out var max)
                && Meets(new Bounds(min, max), origin, inv, length, ref reach)) { colliders.Clear(); return length; }
        colliders.Clear();
        return reach < 0f ? -1f : MathF.Min(length, reach * 1.0001f + 1e-3f);
    }

    /// <summary>Takes the box's exit into reach when the ray crosses it; true when that reaches the length.</summary>
    static bool Meets(Bounds b, Vector3 origin, Vector3 inv, float length, ref float reach)
    {
        // Slab test; a zero direction component gives infinities that compare as they should,
        // except for an origin on the slab's plane (NaN), which is counted as crossing.
        var t1 = (b.Min - origin) * inv;
        var t2 = (b.Max - origin) * inv;
        var lo = Vector3.Min(t1, t2);
        var hi = Vector3.Max(t1, t2);
        float enter = MathF.Max(MathF.Max(lo.X, lo.Y), lo.Z);
        float exit = MathF.Min(MathF.Min(hi.X, hi.Y), hi.Z);
        if (float.IsNaN(enter) || float.IsNaN(exit)) { enter = 0f; exit = length; }
        if (exit < 0f || enter > exit || enter > length) return false;
        reach = MathF.Max(reach, exit);
        return reach >= length;
    }

    void Gather(PhysicsWorld w, long now)
    {
        // Which colliders count changes only with the tag index and with colliders coming and going;
        // where they are changes with every step.
        if (w != world || (now >> 32) != (stamp >> 32) || w.Placements != placements)
        {
            placements = w.Placements;
            inWorld.Clear();
            for (int t = 0; t < tags.Length; t++)
            {
                w.Scene.FindAllWithTag(tags[t], tagged);
                for (int i = 0; i < tagged.Count; i++)
                {
                    colliders.Clear();
                    tagged[i].GetAll(colliders);
                    for (int c = 0; c < colliders.Count; c++)
                        if (colliders[c].inWorld) inWorld.Add(colliders[c]);
                }
            }
            tagged.Clear();
            colliders.Clear();
        }
        world = w;
        stamp = now;
        bounds.Clear();
        for (int i = 0; i < inWorld.Count; i++)
            if (PhysicsWorld.BoundsOf(inWorld[i], out var min, out var max)) bounds.Add(new Bounds(min, max));
        grid.Fill(bounds);
    }
}
