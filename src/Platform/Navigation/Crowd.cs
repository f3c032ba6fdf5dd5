using System.Numerics;
using System.Runtime.Intrinsics;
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
    /// <summary>Where the crowd keeps its copy of this body this frame; the body tells the crowd
    /// (Crowd.Told) whenever what the others weigh of it changes.</summary>
    internal int CrowdSlot { get; set; }
}

/// <summary>Local avoidance for the walking agents of a scene: each picks, among velocities near the one
/// its path asks for, the one that keeps clear of its neighbours' current velocities for a while
/// (reciprocal velocity obstacles, sampled), and bodies that still overlap are pushed apart at once.
/// Neighbours come from a grid of square cells filled once per frame with the bodies in the crowd at
/// its first query: flat arrays ordered by cell, so a query reads a few runs of them. A body that moves
/// later in the frame counts where it then is: its copied place is read again before the next query.</summary>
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
    long filledAt = -1;

    // The frame's grid, in the order of its cells' keys (within a cell the latest to join first): each
    // body, its object, its radius, its place on the ground when filled and as last read. The watch
    // lists those whose place must be read again; a body whose object has another in the crowd is read
    // again at every query, as an object tells one flag only.
    long[] keys = new long[64];
    ICrowdBody[] bodies = new ICrowdBody[64];
    SceneObject[] objects = new SceneObject[64];
    float[] radii = new float[64 + Block], xs = new float[64 + Block], zs = new float[64 + Block], filledX = new float[64], filledZ = new float[64];
    int[] alwaysRead = new int[64];
    Seat[] seats = new Seat[64];
    readonly PlaceWatch watch = new();
    Entry[] entries = new Entry[64];
    int filled, alwaysReadCount;
    float largestRadius;
    // How far any body stands from where it was filled, at most (squared).
    float strayed;

    public static Crowd Of(Scene scene) => scene.Service<Crowd>();

    public void Join(ICrowdBody body) { if (!members.Contains(body)) members.Add(body); }

    public void Leave(ICrowdBody body) => members.Remove(body);

    public int Count => members.Count;

    int reserved;

    /// <summary>Room for a body that will join later (one of a parked copy), made now.</summary>
    public void Reserve()
    {
        reserved++;
        members.EnsureCapacity(members.Count + reserved);
        if (entries.Length >= members.Count + reserved) return;
        Grow(Math.Max(members.Count + reserved, entries.Length * 2));
        filledAt = -1;   // the grid is filled again at its next query
    }

    /// <summary>A body's place in the grid's order: by cell, then the latest to join first.</summary>
    readonly record struct Entry(long Key, int Member) : IComparable<Entry>
    {
        public int CompareTo(Entry other) => Key != other.Key ? Key.CompareTo(other.Key) : other.Member.CompareTo(Member);
    }

    void Fill()
    {
        if (filledAt == Clock.FrameCount) return;
        filledAt = Clock.FrameCount;
        for (int k = 0; k < filled; k++) objects[k].Watch(null, 0);
        for (int i = members.Count - 1; i >= 0; i--)
            if (members[i].Body.Destroyed) members.RemoveAt(i);
        if (entries.Length < members.Count) Grow(Math.Max(members.Count, entries.Length * 2));
        filledAt = Clock.FrameCount;
        int n = 0;
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            if (m.InCrowd) entries[n++] = new Entry(Key(m.Body.Position), i);
        }
        entries.AsSpan(0, n).Sort();
        for (int k = 0; k < n; k++)
        {
            var m = members[entries[k].Member];
            var o = m.Body;
            var p = o.Position;
            keys[k] = entries[k].Key;
            bodies[k] = m;
            objects[k] = o;
            radii[k] = m.CrowdRadius;
            xs[k] = filledX[k] = p.X;
            zs[k] = filledZ[k] = p.Z;
            m.CrowdSlot = k;
            Copy(k, m);
        }
        for (int k = 0; k < n; k++) objects[k].Watch(watch, k);
        alwaysReadCount = 0;
        largestRadius = strayed = 0f;
        watch.ListedCount = 0;
        for (int k = 0; k < n; k++)
        {
            watch.Moved[k] = false;
            if (!objects[k].WatchedBy(watch, k)) alwaysRead[alwaysReadCount++] = k;
            largestRadius = MathF.Max(largestRadius, radii[k]);
        }
        // Let go of bodies that left, so the grid keeps no gone scene alive.
        if (n < filled) { Array.Clear(bodies, n, filled - n); Array.Clear(objects, n, filled - n); }
        filled = n;
    }

    /// <summary>Room for size bodies; the grid is let go of, to be filled again at its next query.</summary>
    void Grow(int size)
    {
        for (int k = 0; k < filled; k++) objects[k].Watch(null, 0);
        filled = foundCount = watch.ListedCount = 0;
        askedBy = null;
        filledAt = -1;
        // A query finds no more than the grid holds: its lists grow with the grid, not mid-frame.
        found = new int[size];
        foundClearance = new float[size + Block];
        entries = new Entry[size];
        keys = new long[size];
        bodies = new ICrowdBody[size];
        objects = new SceneObject[size];
        radii = new float[size + Block];
        xs = new float[size + Block];
        zs = new float[size + Block];
        filledX = new float[size];
        filledZ = new float[size];
        watch.Moved = new bool[size];
        watch.Listed = new int[size];
        alwaysRead = new int[size];
        seats = new Seat[size];
    }

    /// <summary>What the others weigh of a body, as it last told: read from one place in the grid's
    /// order instead of from each body.</summary>
    struct Seat
    {
        public float VelocityX, VelocityZ, HeadX, HeadZ;
        public bool InCrowd, Yields, Heads;
    }

    /// <summary>A body's word that its velocity, its heading or whether it is in the crowd may have
    /// changed: its copy in the grid, if it has one, is taken again.</summary>
    internal void Told(ICrowdBody body)
    {
        int k = body.CrowdSlot;
        if ((uint)k < (uint)filled && ReferenceEquals(bodies[k], body)) Copy(k, body);
    }

    void Copy(int k, ICrowdBody body)
    {
        ref var seat = ref seats[k];
        var v = body.CrowdVelocity;
        seat.VelocityX = v.X;
        seat.VelocityZ = v.Z;
        seat.Heads = body.Heads(out var to);
        seat.HeadX = to.X;
        seat.HeadZ = to.Z;
        seat.InCrowd = body.InCrowd;
        seat.Yields = body.Yields;
    }

    /// <summary>Reads again where the bodies that may have moved since they were last read stand.</summary>
    void Reread()
    {
        for (int i = 0; i < watch.ListedCount; i++)
        {
            int k = watch.Listed[i];
            watch.Moved[k] = false;
            Reread(k);
        }
        watch.ListedCount = 0;
        for (int i = 0; i < alwaysReadCount; i++) Reread(alwaysRead[i]);
    }

    void Reread(int k)
    {
        var p = objects[k].Position;
        xs[k] = p.X;
        zs[k] = p.Z;
        float dx = p.X - filledX[k], dz = p.Z - filledZ[k];
        float d = dx * dx + dz * dz;
        // A place that is not a number strays without bound.
        if (!(d <= strayed)) strayed = float.IsNaN(d) ? float.PositiveInfinity : d;
    }

    static int Cell(float v) => (int)MathF.Floor(v / Bucket);
    static long Key(Vector3 p) => Key(Cell(p.X), Cell(p.Z));
    /// <summary>Orders cells by x, then by z.</summary>
    static long Key(int x, int z) => ((long)x << 32) | (uint)(z ^ int.MinValue);

    /// <summary>The first place in the grid from lo whose key is not below key (halving without a
    /// branch to mispredict).</summary>
    int LowerBound(long key, int lo)
    {
        int len = filled - lo;
        if (len <= 0) return filled;
        while (len > 1)
        {
            int half = len >> 1;
            lo += keys[lo + half - 1] < key ? half : 0;
            len -= half;
        }
        return lo + (keys[lo] < key ? 1 : 0);
    }

    // The last query's answer, as places in the grid in the grid's order, and what it was: by whom,
    // when (frame and moves counted), from where and how far. A body's own second query of a frame,
    // nearer than its first, is answered from the first when nobody moved in between (an agent's
    // step: its way through the crowd, then stepping off those it still overlaps).
    int[] found = new int[64];
    // Each one's squared distance beyond touching the asker (negative: overlapping).
    float[] foundClearance = new float[64 + Block];
    int foundCount;
    ICrowdBody? askedBy;
    long askedAt = -1, askedAfter;
    Vector3 askedFrom;
    float askedReach;

    /// <summary>The bodies whose place lies within reach (plus their radius) of a point, in the cells the
    /// reach covers, into found. Whether one is self or still in the crowd is for the caller to ask, of
    /// those it weighs (Other).</summary>
    void Near(ICrowdBody self, Vector3 p, float reach)
    {
        Fill();
        foundCount = 0;
        askedBy = self;
        askedAt = Clock.FrameCount;
        askedAfter = watch.Changes;
        askedFrom = p;
        askedReach = reach;
        Reread();
        int x0 = Cell(p.X - reach), x1 = Cell(p.X + reach);
        int z0 = Cell(p.Z - reach), z1 = Cell(p.Z + reach);
        var px = Vector512.Create(p.X);
        var pz = Vector512.Create(p.Z);
        var reachV = Vector512.Create(reach);
        var own = Vector512.Create(self.CrowdRadius);
        int from = 0;   // the columns come in the grid's order
        for (int x = x0; x <= x1; x++)
        {
            int start = LowerBound(Key(x, z0), from), end = LowerBound(Key(x, z1) + 1, start);
            from = end;
            // A block of the run at a time (the arrays have a block's room past the grid); the lanes past
            // its end are dropped.
            for (int i = start; i < end; i += Block)
            {
                var radius = Vector512.LoadUnsafe(ref radii[i]);
                var dx = Vector512.LoadUnsafe(ref xs[i]) - px;
                var dz = Vector512.LoadUnsafe(ref zs[i]) - pz;
                var r = reachV + radius;
                var touch = own + radius;
                var d = dx * dx + dz * dz;
                (d - touch * touch).StoreUnsafe(ref blockClearance[0]);
                ulong within = Vector512.LessThanOrEqual(d, r * r).ExtractMostSignificantBits();
                if (end - i < Block) within &= (1UL << (end - i)) - 1;
                for (; within != 0; within &= within - 1)
                {
                    int lane = BitOperations.TrailingZeroCount(within);
                    found[foundCount] = i + lane;
                    foundClearance[foundCount++] = blockClearance[lane];
                }
            }
        }
    }

    static readonly int Block = Vector512<float>.Count;
    readonly float[] blockClearance = new float[Block];

    /// <summary>Keeps of the last query those a query from p with this reach would find (those within
    /// reach in the cells it covers), when the last was self's own this frame and covers them all;
    /// false when a new query is needed.</summary>
    bool Narrow(ICrowdBody self, Vector3 p, float reach)
    {
        if (!ReferenceEquals(askedBy, self) || askedAt != Clock.FrameCount || askedAfter != watch.Changes || alwaysReadCount > 0) return false;
        float dx = p.X - askedFrom.X, dz = p.Z - askedFrom.Z;
        // A small margin for rounding: whoever is within reach of p must be well within the old reach.
        float slack = askedReach - reach - 1e-3f;
        if (slack < 0f || dx * dx + dz * dz > slack * slack) return false;
        long x0 = Cell(p.X - reach), x1 = Cell(p.X + reach);
        long z0 = Key(0, Cell(p.Z - reach)), z1 = Key(0, Cell(p.Z + reach));
        ulong columns = (ulong)(x1 - x0), rows = (ulong)(z1 - z0);
        int kept = 0;
        for (int i = 0; i < foundCount; i++)
        {
            int j = found[i];
            long x = keys[j] >> 32, z = keys[j] & 0xFFFFFFFFL;
            float ex = xs[j] - p.X, ez = zs[j] - p.Z, r = reach + radii[j];
            // Written always, kept when in the cells and within: no branch to mispredict.
            bool keep = ((ulong)(x - x0) <= columns) & ((ulong)(z - z0) <= rows) & (ex * ex + ez * ez <= r * r);
            foundClearance[kept] = foundClearance[i];
            found[kept] = j;
            kept += keep ? 1 : 0;
        }
        foundCount = kept;
        askedFrom = p;
        askedReach = reach;
        return true;
    }

    /// <summary>The velocity to walk at instead of the wanted one; the wanted one itself when nobody is near.</summary>
    public Vector3 Avoid(ICrowdBody self, Vector3 position, Vector3 wanted, float maxSpeed)
    {
        float reach = maxSpeed * TimeHorizon + self.CrowdRadius * 2f;
        var mine = self.CrowdVelocity;
        bool heading = self.Heads(out var headingTo);
        var me = self.Body.Position;
        // What each neighbour brings to a candidate's cost does not depend on the candidate: read once.
        // In a throng only the nearest few are weighed, as they are the ones to meet first; they are
        // looked for close by first, and farther only when those close by do not settle it.
        if (!FaceClose(self, position, reach, me, heading, headingTo))
        {
            Near(self, position, reach);
            if (foundCount == 0) return wanted;
            if (!FaceNearest(self, position, me, heading, headingTo, float.PositiveInfinity)) FaceInTurn(self, position, me, heading, headingTo);
        }
        // Unused lanes meet nobody: no offset, outside touching.
        for (int i = facingCount; i < Lanes; i++)
        {
            offsetX[i] = offsetZ[i] = velocityX[i] = velocityZ[i] = 0f;
            clearances[i] = 1f;
            shares[i] = 0;
        }
        var best = wanted;
        float bestCost = Cost(wanted, wanted, mine, float.PositiveInfinity);
        if (bestCost <= 0f) return wanted;
        float c0 = Cost(Vector3.Zero, wanted, mine, bestCost);
        if (c0 < bestCost) { bestCost = c0; best = Vector3.Zero; }
        for (int s = 1; s <= 2; s++)
        {
            float speed = maxSpeed * s * 0.5f;
            for (int i = 0; i < Directions; i++)
            {
                var v = new Vector3(Ring[i].X * speed, 0f, Ring[i].Y * speed);
                float c = Cost(v, wanted, mine, bestCost);
                if (c < bestCost) { bestCost = c; best = v; }
            }
        }
        return best;
    }

    /// <summary>Reach of the first look for the nearest neighbours: in a throng they stand within it.</summary>
    const float CloseReach = 3f;
    /// <summary>Room for rounding in the clearance of those a close look leaves out.</summary>
    const float ClearanceSlack = 1e-3f;

    /// <summary>Weighs the nearest neighbours as found within CloseReach, when that settles who they are;
    /// false when a look as far as reach is needed.</summary>
    bool FaceClose(ICrowdBody self, Vector3 position, float reach, Vector3 me, bool heading, Vector3 headingTo)
    {
        if (reach <= CloseReach) return false;
        Near(self, position, CloseReach);
        // Whoever was not found stands farther than margin (having strayed from where it was filled
        // no more than the most any did), so its clearance is above unseen.
        float margin = CloseReach - MathF.Sqrt(strayed);
        if (!(margin > 0f)) return false;
        float touch = self.CrowdRadius + largestRadius;
        return FaceNearest(self, position, me, heading, headingTo, margin * margin - touch * touch - ClearanceSlack);
    }

    /// <summary>Weighs, of the others found, the MaxNeighbours with the least clearance that count (the
    /// ones that follow this body do not). Those not found have a clearance above unseen. The same choice
    /// as FaceInTurn would make over everyone whenever it is plain (which neighbour takes which lane
    /// changes no cost); false when it is not (a tie for the last place, a clearance that is not a
    /// number, too few that count or one unseen who might be nearer), and nothing is weighed yet.</summary>
    bool FaceNearest(ICrowdBody self, Vector3 position, Vector3 me, bool heading, Vector3 headingTo, float unseen)
    {
        // The nearest that count, kept in order of clearance: one more than are weighed, to tell a tie.
        // Those found are taken a band of clearance at a time, nearest band first (16 at a time, by
        // mask); once the picks are full, the bands beyond hold nobody nearer.
        int picked = 0;
        float below = float.NegativeInfinity;
        for (int band = 0; band < Bands.Length && picked < Pick; band++)
        {
            var above = Vector512.Create(below);
            var upTo = Vector512.Create(Bands[band]);
            for (int k = 0; k < foundCount; k += Block)
            {
                var c = Vector512.LoadUnsafe(ref foundClearance[k]);
                ulong lanes = (1UL << Math.Min(foundCount - k, Block)) - 1;
                if (band == 0 && (~Vector512.Equals(c, c).ExtractMostSignificantBits() & lanes) != 0) return false;
                ulong take = (Vector512.GreaterThan(c, above) & Vector512.LessThanOrEqual(c, upTo)).ExtractMostSignificantBits() & lanes;
                for (; take != 0; take &= take - 1) picked = Consider(k + BitOperations.TrailingZeroCount(take), picked, self, me);
            }
            below = Bands[band];
        }
        if (picked < MaxNeighbours)
        {
            if (!float.IsPositiveInfinity(unseen)) return false;
        }
        else
        {
            float last = pickClearance[MaxNeighbours - 1];
            if (!(unseen >= last) || (picked == Pick && !(pickClearance[Pick - 1] > last))) return false;
        }
        facingCount = 0;
        for (int i = 0; i < picked && i < MaxNeighbours; i++) Face(facingCount++, self, picks[i], position, heading, headingTo);
        return true;
    }

    /// <summary>Upper ends of the bands of clearance the nearest are looked for in.</summary>
    static readonly float[] Bands = { 1f, 2.5f, 6f, float.PositiveInfinity };

    /// <summary>Puts the one found at k among the picks, if it counts and is nearer than the last of them
    /// when they are full; the count of picks after.</summary>
    int Consider(int k, int picked, ICrowdBody self, Vector3 me)
    {
        float c = foundClearance[k];
        if (picked == Pick && !(c < pickClearance[Pick - 1])) return picked;
        int j = found[k];
        if (!Other(j, self) || Follows(j, me)) return picked;
        int at = picked == Pick ? Pick - 1 : picked++;
        for (; at > 0 && c < pickClearance[at - 1]; at--)
        {
            pickClearance[at] = pickClearance[at - 1];
            picks[at] = picks[at - 1];
        }
        pickClearance[at] = c;
        picks[at] = j;
        return picked;
    }

    /// <summary>Weighs the others found in the order found: the first MaxNeighbours that count, each
    /// later one nearer than the farthest kept taking its place (the first of equals stays).</summary>
    void FaceInTurn(ICrowdBody self, Vector3 position, Vector3 me, bool heading, Vector3 headingTo)
    {
        facingCount = 0;
        int far = -1;   // the farthest kept, once the list is full
        for (int k = 0; k < foundCount; k++)
        {
            int j = found[k];
            float ox = xs[j] - position.X, oz = zs[j] - position.Z;
            float r = self.CrowdRadius + radii[j];
            float clearance = ox * ox + oz * oz - r * r;
            if (far >= 0 && !(clearance < clearances[far])) continue;
            if (!Other(j, self) || Follows(j, me)) continue;
            Face(far < 0 ? facingCount++ : far, self, j, position, heading, headingTo);
            if (facingCount < MaxNeighbours) continue;
            far = 0;
            for (int i = 1; i < facingCount; i++) if (clearances[i] > clearances[far]) far = i;
        }
    }

    /// <summary>Puts the body at j of the grid into lane at: its offset, clearance, velocity and share.</summary>
    void Face(int at, ICrowdBody self, int j, Vector3 position, bool heading, Vector3 headingTo)
    {
        ref readonly var o = ref seats[j];
        float ox = xs[j] - position.X, oz = zs[j] - position.Z;
        float r = self.CrowdRadius + radii[j];
        float fx = headingTo.X - xs[j], fz = headingTo.Z - zs[j];
        bool follows = heading && fx * fx + fz * fz < FollowReach * FollowReach;
        offsetX[at] = ox;
        offsetZ[at] = oz;
        clearances[at] = ox * ox + oz * oz - r * r;
        velocityX[at] = o.VelocityX;
        velocityZ[at] = o.VelocityZ;
        shares[at] = o.Yields && !follows ? -1 : 0;
    }

    const int Pick = MaxNeighbours + 1;
    readonly float[] pickClearance = new float[Pick];
    readonly int[] picks = new int[Pick];

    /// <summary>The unit directions the candidates take, as (sin, cos) of their bearing.</summary>
    static readonly Vector2[] Ring = MakeRing();

    static Vector2[] MakeRing()
    {
        var ring = new Vector2[Directions];
        for (int i = 0; i < Directions; i++)
        {
            float a = i * MathF.Tau / Directions;
            ring[i] = new Vector2(MathF.Sin(a), MathF.Cos(a));
        }
        return ring;
    }

    // The neighbours weighed, as the candidates meet them: where each is on the ground, its squared
    // distance beyond touching, its velocity, and whether it takes half the avoiding (all bits set).
    // Laid out by lane, one vector of them, its unused lanes padded.
    static readonly int Lanes = Vector512<float>.Count;
    readonly float[] offsetX = new float[Lanes], offsetZ = new float[Lanes], clearances = new float[Lanes];
    readonly float[] velocityX = new float[Lanes], velocityZ = new float[Lanes];
    readonly int[] shares = new int[Lanes];
    int facingCount;

    /// <summary>What walking at v costs: the velocity given up, plus more the sooner it meets a neighbour.
    /// A candidate that gives up at least bound already cannot beat it and is costed no further.</summary>
    float Cost(Vector3 v, Vector3 wanted, Vector3 mine, float bound)
    {
        float given = (v - wanted).Length();
        if (given >= bound) return given;
        // Agents that give way take half the avoiding (the reciprocal form); others, and those this one
        // follows, are met as they come.
        var shared = 2f * v - mine;
        var never = Vector512.Create(float.PositiveInfinity);
        var share = Vector512.LoadUnsafe(ref shares[0]).AsSingle();
        var rx = Vector512.ConditionalSelect(share, Vector512.Create(shared.X), Vector512.Create(v.X)) - Vector512.LoadUnsafe(ref velocityX[0]);
        var rz = Vector512.ConditionalSelect(share, Vector512.Create(shared.Z), Vector512.Create(v.Z)) - Vector512.LoadUnsafe(ref velocityZ[0]);
        var t = TimeToContact(Vector512.LoadUnsafe(ref offsetX[0]), Vector512.LoadUnsafe(ref offsetZ[0]), Vector512.LoadUnsafe(ref clearances[0]), rx, rz, never);
        // The soonest over the lanes, in halves; a lane that is not a number (a place that is not) meets nobody.
        t = Vector512.ConditionalSelect(Vector512.LessThan(t, never), t, never);
        var half = Sooner(t.GetLower(), t.GetUpper());
        var quarter = Sooner(half.GetLower(), half.GetUpper());
        quarter = Sooner(quarter, Vector128.Shuffle(quarter, Vector128.Create(2, 3, 0, 1)));
        float first = quarter.GetElement(1) < quarter.ToScalar() ? quarter.GetElement(1) : quarter.ToScalar();
        return first > TimeHorizon ? given : given + CollisionWeight / MathF.Max(first, 0.05f);
    }

    bool Other(int j, ICrowdBody self) => !ReferenceEquals(bodies[j], self) && seats[j].InCrowd;

    /// <summary>Reach of "walking up to": a destination this near a body means it is being followed.</summary>
    const float FollowReach = 3f;

    /// <summary>Whether the body at j walks up to the leader.</summary>
    bool Follows(int j, Vector3 leader)
    {
        ref readonly var o = ref seats[j];
        float dx = o.HeadX - leader.X, dz = o.HeadZ - leader.Z;
        return o.Heads && dx * dx + dz * dz < FollowReach * FollowReach;
    }

    /// <summary>Seconds until a point moving at (rx, rz) from the origin comes within r of (ox, oz) on the
    /// ground (c is |offset|² - r²), lane by lane; 0 when it is within already and not leaving, never
    /// (infinity) when it does not come that near.</summary>
    static Vector512<float> TimeToContact(Vector512<float> ox, Vector512<float> oz, Vector512<float> c,
        Vector512<float> rx, Vector512<float> rz, Vector512<float> never)
    {
        var zero = Vector512<float>.Zero;
        var b = ox * rx + oz * rz;
        var a = rx * rx + rz * rz;
        var disc = b * b - a * c;
        var t = (b - Vector512.Sqrt(disc)) / a;
        var within = Vector512.LessThanOrEqual(c, zero);
        var leaving = Vector512.ConditionalSelect(Vector512.GreaterThan(b, zero), zero, never);
        var misses = Vector512.LessThan(a, Vector512.Create(1e-8f)) | Vector512.LessThanOrEqual(b, zero) | Vector512.LessThan(disc, zero);
        return Vector512.ConditionalSelect(within, leaving, Vector512.ConditionalSelect(misses, never, t));
    }

    static Vector256<float> Sooner(Vector256<float> a, Vector256<float> b) => Vector256.ConditionalSelect(Vector256.LessThan(a, b), a, b);
    static Vector128<float> Sooner(Vector128<float> a, Vector128<float> b) => Vector128.ConditionalSelect(Vector128.LessThan(a, b), a, b);

    /// <summary>How far to move a body so it no longer overlaps its neighbours: half the overlap with
    /// those that also give way, all of it with those that do not.</summary>
    public Vector3 Separation(ICrowdBody self, Vector3 position)
    {
        float reach = self.CrowdRadius * 2f;
        if (!Narrow(self, position, reach)) Near(self, position, reach);
        var push = Vector3.Zero;
        for (int k = 0; k < foundCount; k++)
        {
            int j = found[k];
            var d = new Vector3(position.X - xs[j], 0f, position.Z - zs[j]);
            float r = self.CrowdRadius + radii[j], len = d.Length();
            if (len >= r) continue;
            if (!Other(j, self)) continue;
            // Exactly on top of each other: part along a direction of their own.
            var dir = len > 1e-4f ? d / len : Spread(self.Body.Id);
            push += dir * (r - len) * (seats[j].Yields ? 0.5f : 1f);
        }
        return push;
    }

    static Vector3 Spread(long id)
    {
        float a = (id * 2.399963f) % MathF.Tau;
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
    }

    protected internal override void OnUnload()
    {
        for (int k = 0; k < filled; k++) objects[k].Watch(null, 0);
        members.Clear();
        Array.Clear(bodies);
        Array.Clear(objects);
        filled = foundCount = 0;
        askedBy = null;
        filledAt = -1;
    }
}

/// <summary>A body that walking agents keep clear of without being an agent itself (the player).</summary>
public sealed class CrowdBody : Behaviour, ICrowdBody
{
    public float Radius = 0.45f;
    Vector3 last, velocity;
    bool placed;
    Crowd crowd = null!;

    public SceneObject Body => SceneObject;
    public float CrowdRadius => Radius;
    public Vector3 CrowdVelocity => velocity;
    public bool Yields => false;
    public bool InCrowd => IsLive;
    public bool Heads(out Vector3 destination) { destination = default; return false; }
    int ICrowdBody.CrowdSlot { get; set; } = -1;

    protected internal override void OnCreate()
    {
        crowd = Crowd.Of(SceneObject.Scene);
        crowd.Join(this);
    }

    protected internal override void OnParked() => Crowd.Of(SceneObject.Scene).Reserve();
    protected internal override void OnEnabled() => crowd.Told(this);
    protected internal override void OnDisabled() => crowd.Told(this);

    protected internal override void OnFrame()
    {
        var p = SceneObject.Position;
        float dt = Clock.DeltaTime;
        if (placed && dt > 0f) velocity = new Vector3(p.X - last.X, 0f, p.Z - last.Z) / dt;
        last = p;
        placed = true;
        crowd.Told(this);
    }
}
