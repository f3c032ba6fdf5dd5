using System.Numerics;
using AntColony.Platform.Core;

namespace AntColony.Platform.Navigation;

/// <summary>A body the crowd keeps clear of: its place, its radius on the ground and how it moves.
/// Walking agents give way to each other and to the other bodies (the player).</summary>
public interface ICrowdBody
{
    SceneObject Body { get; }
    float CrowdRadius { get; }
    /// <summary>Ground velocity of the last frame.</summary>
    Vector3 CrowdVelocity { get; }
    /// <summary>Whether it takes its share of avoiding (walking agents do; the player does not).</summary>
    bool Yields { get; }
    /// <summary>Where it walks to, if anywhere: a body walking up to another leaves the avoiding to
    /// itself, so a leader is not held up by those who follow it.</summary>
    bool Heads(out Vector3 destination);
    bool InCrowd { get; }
}

/// <summary>Local avoidance for the walking agents of a scene: each picks, among velocities near the one
/// its path asks for, the one that keeps clear of its neighbours' current velocities for a while
/// (reciprocal velocity obstacles, sampled), and bodies that still overlap are pushed apart at once.
/// Neighbours come from a grid of buckets refilled once per frame.</summary>
public sealed class Crowd : SceneService
{
    const float Bucket = 4f;
    /// <summary>Seconds ahead a collision is weighed; nearer ones cost more.</summary>
    public const float TimeHorizon = 1.5f;
    /// <summary>Cost of a collision in one second, against a unit of velocity given up.</summary>
    const float CollisionWeight = 1.2f;
    const int Directions = 16;
    /// <summary>Neighbours weighed at most, the nearest.</summary>
    const int MaxNeighbours = 10;

    readonly List<ICrowdBody> members = new();
    readonly Dictionary<long, List<ICrowdBody>> buckets = new();
    readonly Stack<List<ICrowdBody>> spare = new();
    readonly List<ICrowdBody> near = new();
    long filledAt = -1;

    public static Crowd Of(Scene scene) => scene.Service<Crowd>();

    public void Join(ICrowdBody body) { if (!members.Contains(body)) members.Add(body); }

    public void Leave(ICrowdBody body) => members.Remove(body);

    public int Count => members.Count;

    void Fill()
    {
        if (filledAt == Clock.FrameCount) return;
        filledAt = Clock.FrameCount;
        foreach (var list in buckets.Values) { list.Clear(); spare.Push(list); }
        buckets.Clear();
        for (int i = members.Count - 1; i >= 0; i--)
        {
            var m = members[i];
            if (m.Body.Destroyed) { members.RemoveAt(i); continue; }
            if (!m.InCrowd) continue;
            long key = Key(m.Body.Position);
            if (!buckets.TryGetValue(key, out var list)) buckets[key] = list = spare.Count > 0 ? spare.Pop() : new List<ICrowdBody>();
            list.Add(m);
        }
    }

    static long Key(Vector3 p) => Key((int)MathF.Floor(p.X / Bucket), (int)MathF.Floor(p.Z / Bucket));
    static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    /// <summary>The other bodies within reach of a point, in near (reused).</summary>
    List<ICrowdBody> Near(ICrowdBody self, Vector3 p, float reach)
    {
        Fill();
        near.Clear();
        int x0 = (int)MathF.Floor((p.X - reach) / Bucket), x1 = (int)MathF.Floor((p.X + reach) / Bucket);
        int z0 = (int)MathF.Floor((p.Z - reach) / Bucket), z1 = (int)MathF.Floor((p.Z + reach) / Bucket);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!buckets.TryGetValue(Key(x, z), out var list)) continue;
                foreach (var m in list)
                {
                    if (ReferenceEquals(m, self) || !m.InCrowd) continue;
                    if (Flat(m.Body.Position - p).LengthSquared() <= (reach + m.CrowdRadius) * (reach + m.CrowdRadius)) near.Add(m);
                }
            }
        return near;
    }

    /// <summary>The velocity to walk at instead of the wanted one; the wanted one itself when nobody is near.</summary>
    public Vector3 Avoid(ICrowdBody self, Vector3 position, Vector3 wanted, float maxSpeed)
    {
        float reach = maxSpeed * TimeHorizon + self.CrowdRadius * 2f;
        var others = Near(self, position, reach);
        if (others.Count == 0) return wanted;
        var mine = self.CrowdVelocity;
        // What each neighbour brings to a candidate's cost does not depend on the candidate: read once.
        // In a throng only the nearest few are weighed, as they are the ones to meet first.
        facing.Clear();
        int far = -1;   // the farthest kept, once the list is full
        foreach (var o in others)
        {
            var offset = Flat(o.Body.Position - position);
            float r = self.CrowdRadius + o.CrowdRadius;
            float clearance = offset.LengthSquared() - r * r;
            // Full: only one nearer than the farthest kept takes its place (the first of equals stays).
            if (far >= 0 && !(clearance < facing[far].Clearance)) continue;
            if (Follows(o, self)) continue;
            var n = new Neighbour(offset, clearance, o.CrowdVelocity, o.Yields && !Follows(self, o));
            if (far < 0) facing.Add(n); else facing[far] = n;
            if (facing.Count < MaxNeighbours) continue;
            far = 0;
            for (int i = 1; i < facing.Count; i++) if (facing[i].Clearance > facing[far].Clearance) far = i;
        }
        var best = wanted;
        float bestCost = Cost(wanted);
        if (bestCost <= 0f) return wanted;
        float c0 = Cost(Vector3.Zero);
        if (c0 < bestCost) { bestCost = c0; best = Vector3.Zero; }
        for (int s = 1; s <= 2; s++)
        {
            float speed = maxSpeed * s * 0.5f;
            for (int i = 0; i < Directions; i++)
            {
                float a = i * MathF.Tau / Directions;
                var v = new Vector3(MathF.Sin(a) * speed, 0f, MathF.Cos(a) * speed);
                float c = Cost(v);
                if (c < bestCost) { bestCost = c; best = v; }
            }
        }
        return best;

        float Cost(Vector3 v)
        {
            float soonest = float.PositiveInfinity;
            for (int i = 0; i < facing.Count; i++)
            {
                var n = facing[i];
                // Agents that give way take half the avoiding (the reciprocal form); others, and those this
                // one follows, are met as they come.
                var rel = n.Shares ? 2f * v - mine - n.Velocity : v - n.Velocity;
                float t = TimeToContact(n.Offset, n.Clearance, rel);
                if (t < soonest) soonest = t;
            }
            float given = (v - wanted).Length();
            return soonest > TimeHorizon ? given : given + CollisionWeight / MathF.Max(soonest, 0.05f);
        }
    }

    /// <summary>A neighbour as the candidates meet it: where it is, its squared distance beyond touching,
    /// its velocity, and whether it takes half the avoiding.</summary>
    readonly record struct Neighbour(Vector3 Offset, float Clearance, Vector3 Velocity, bool Shares);

    readonly List<Neighbour> facing = new();

    /// <summary>Reach of "walking up to": a destination this near a body means it is being followed.</summary>
    const float FollowReach = 3f;

    static bool Follows(ICrowdBody follower, ICrowdBody leader) =>
        follower.Heads(out var to) && Flat(to - leader.Body.Position).LengthSquared() < FollowReach * FollowReach;

    /// <summary>Seconds until a point moving at rel from the origin comes within r of offset (c is
    /// |offset|² - r²); 0 when it is within already and not leaving, infinity when it never does.</summary>
    static float TimeToContact(Vector3 offset, float c, Vector3 rel)
    {
        float b = Vector3.Dot(offset, rel);
        if (c <= 0f) return b > 0f ? 0f : float.PositiveInfinity;
        float a = rel.LengthSquared();
        if (a < 1e-8f || b <= 0f) return float.PositiveInfinity;
        float disc = b * b - a * c;
        if (disc < 0f) return float.PositiveInfinity;
        return (b - MathF.Sqrt(disc)) / a;
    }

    /// <summary>How far to move a body so it no longer overlaps its neighbours: half the overlap with
    /// those that also give way, all of it with those that do not.</summary>
    public Vector3 Separation(ICrowdBody self, Vector3 position)
    {
        var others = Near(self, position, self.CrowdRadius * 2f);
        var push = Vector3.Zero;
        foreach (var o in others)
        {
            var d = Flat(position - o.Body.Position);
            float r = self.CrowdRadius + o.CrowdRadius, len = d.Length();
            if (len >= r) continue;
            // Exactly on top of each other: part along a direction of their own.
            var dir = len > 1e-4f ? d / len : Spread(self.Body.Id);
            push += dir * (r - len) * (o.Yields ? 0.5f : 1f);
        }
        return push;
    }

    static Vector3 Spread(long id)
    {
        float a = (id * 2.399963f) % MathF.Tau;
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    protected internal override void OnUnload() { members.Clear(); buckets.Clear(); }
}

/// <summary>A body that walking agents keep clear of without being an agent itself (the player).</summary>
public sealed class CrowdBody : Behaviour, ICrowdBody
{
    public float Radius = 0.45f;
    Vector3 last, velocity;
    bool placed;

    public SceneObject Body => SceneObject;
    public float CrowdRadius => Radius;
    public Vector3 CrowdVelocity => velocity;
    public bool Yields => false;
    public bool InCrowd => IsLive;
    public bool Heads(out Vector3 destination) { destination = default; return false; }

    protected internal override void OnCreate() => Crowd.Of(SceneObject.Scene).Join(this);

    protected internal override void OnFrame()
    {
        var p = SceneObject.Position;
        float dt = Clock.DeltaTime;
        if (placed && dt > 0f) velocity = new Vector3(p.X - last.X, 0f, p.Z - last.Z) / dt;
        last = p;
        placed = true;
    }
}
