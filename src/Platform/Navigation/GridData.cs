using System.Numerics;
using AntColony.Platform.Physics;

namespace AntColony.Platform.Navigation;

/// <summary>A baked grid: cell heights, walkable flags and connected regions, with the path search.
/// Immutable after the bake, so scenes may share it; searches keep their scratch per thread.</summary>
internal sealed class GridData
{
    public int W, H;
    public float Cell;
    public float OriginX, OriginZ;
    public float[] Height = Array.Empty<float>();
    public bool[] Walk = Array.Empty<bool>();
    public int[] Region = Array.Empty<int>();
    public int WalkableCount;
    /// <summary>Per cell, bit k set when an agent may move to its neighbour in direction k.</summary>
    public byte[] Moves = Array.Empty<byte>();
    short[] cellX = Array.Empty<short>(), cellZ = Array.Empty<short>();
    readonly int[] offset = new int[8];
    float stepOrtho, stepDiag;

    const float Sqrt2 = 1.41421356f;
    static readonly int[] DX = { 1, -1, 0, 0, 1, 1, -1, -1 };
    static readonly int[] DZ = { 0, 0, 1, -1, 1, -1, 1, -1 };

    // ---------------- bake ----------------

    public static GridData Build(PhysicsWorld world, List<Collider> statics, NavSettings s)
    {
        var d = new GridData { Cell = MathF.Max(0.05f, s.CellSize) };
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < statics.Count; i++)
            if (PhysicsWorld.BoundsOf(statics[i], out var a, out var b)) { min = Vector3.Min(min, a); max = Vector3.Max(max, b); }
        if (min.X > max.X) { min = new Vector3(-1f); max = new Vector3(1f); }
        float size = s.Size > 0f ? s.Size : MathF.Min(1024f, MathF.Max(max.X - min.X, max.Z - min.Z));
        Vector3 center = s.Size > 0f ? s.Center : (min + max) * 0.5f;
        d.W = d.H = Math.Max(1, (int)MathF.Ceiling(size / d.Cell));
        d.OriginX = center.X - d.W * d.Cell * 0.5f;
        d.OriginZ = center.Z - d.H * d.Cell * 0.5f;
        int n = d.W * d.H;
        d.Height = new float[n];
        d.Walk = new bool[n];
        d.Region = new int[n];
        float slopeTan = MathF.Tan(Math.Clamp(s.MaxSlope, 0f, 60f) * MathF.PI / 180f);
        d.stepOrtho = s.StepHeight + d.Cell * slopeTan;
        d.stepDiag = s.StepHeight + d.Cell * Sqrt2 * slopeTan;
        float minNormalY = MathF.Cos(Math.Clamp(s.MaxSlope, 0f, 89.9f) * MathF.PI / 180f);

        float top = max.Y + 1f, length = max.Y - min.Y + 2f;
        var down = new Vector3(0f, -1f, 0f);
        for (int z = 0; z < d.H; z++)
            for (int x = 0; x < d.W; x++)
            {
                int c = z * d.W + x;
                // Slightly off the centre, so rays do not run exactly down the edges of a terrain's triangles.
                var origin = new Vector3(d.OriginX + (x + 0.5137f) * d.Cell, top, d.OriginZ + (z + 0.4911f) * d.Cell);
                if (world.Raycast(origin, down, length, Layers.All, null, out var hit, staticOnly: true) && hit.Normal.Y >= minNormalY && hit.Distance > 0f)
                {
                    d.Height[c] = hit.Point.Y;
                    d.Walk[c] = true;
                }
                else d.Height[c] = float.NaN;
            }

        // Cells by a drop, a wall or an unwalkable cell are edges; keep agents a radius away from them.
        var seed = new bool[n];
        for (int z = 0; z < d.H; z++)
            for (int x = 0; x < d.W; x++)
            {
                int c = z * d.W + x;
                if (!d.Walk[c]) { seed[c] = true; continue; }
                for (int k = 0; k < 8; k++)
                {
                    int nx = x + DX[k], nz = z + DZ[k];
                    if (nx < 0 || nz < 0 || nx >= d.W || nz >= d.H) continue;
                    int m = nz * d.W + nx;
                    float limit = k < 4 ? d.stepOrtho : d.stepDiag;
                    if (!d.Walk[m] || MathF.Abs(d.Height[m] - d.Height[c]) > limit) { seed[c] = true; break; }
                }
            }
        float r = s.AgentRadius / d.Cell;
        // Edge cells are never walked on, so any two walkable neighbours are a legal step: the search
        // then only needs to know which cells are walkable.
        var dist = Chamfer(seed, d.W, d.H);
        for (int c = 0; c < n; c++) if (seed[c] || dist[c] < r) d.Walk[c] = false;
        d.BuildMoves();
        d.LabelRegions();
        return d;
    }

    static float[] Chamfer(bool[] seed, int w, int h)
    {
        var dist = new float[w * h];
        for (int i = 0; i < dist.Length; i++) dist[i] = seed[i] ? 0f : float.MaxValue;
        for (int z = 0; z < h; z++)
            for (int x = 0; x < w; x++)
            {
                int c = z * w + x;
                float v = dist[c];
                if (x > 0) v = MathF.Min(v, dist[c - 1] + 1f);
                if (z > 0) v = MathF.Min(v, dist[c - w] + 1f);
                if (x > 0 && z > 0) v = MathF.Min(v, dist[c - w - 1] + Sqrt2);
                if (x < w - 1 && z > 0) v = MathF.Min(v, dist[c - w + 1] + Sqrt2);
                dist[c] = v;
            }
        for (int z = h - 1; z >= 0; z--)
            for (int x = w - 1; x >= 0; x--)
            {
                int c = z * w + x;
                float v = dist[c];
                if (x < w - 1) v = MathF.Min(v, dist[c + 1] + 1f);
                if (z < h - 1) v = MathF.Min(v, dist[c + w] + 1f);
                if (x < w - 1 && z < h - 1) v = MathF.Min(v, dist[c + w + 1] + Sqrt2);
                if (x > 0 && z < h - 1) v = MathF.Min(v, dist[c + w - 1] + Sqrt2);
                dist[c] = v;
            }
        return dist;
    }

    void BuildMoves()
    {
        int n = W * H;
        Moves = new byte[n];
        cellX = new short[n];
        cellZ = new short[n];
        for (int k = 0; k < 8; k++) offset[k] = DZ[k] * W + DX[k];
        for (int z = 0; z < H; z++)
            for (int x = 0; x < W; x++)
            {
                int c = z * W + x;
                cellX[c] = (short)x; cellZ[c] = (short)z;
                if (!Walk[c]) continue;
                byte m = 0;
                for (int k = 0; k < 8; k++) if (Step(x, z, k) >= 0) m |= (byte)(1 << k);
                Moves[c] = m;
            }
        BuildJumps();
    }

    // Per straight direction k (0 +x, 1 -x, 2 +z, 3 -z) and cell: steps to the next jump point along it
    // (positive), or minus the number of open cells before a wall (zero or negative).
    readonly short[][] jumps = new short[4][];

    void BuildJumps()
    {
        for (int k = 0; k < 4; k++) jumps[k] = new short[W * H];
        for (int z = 0; z < H; z++)
        {
            for (int x = W - 1; x >= 0; x--) Fill(0, x, z, 1, 0);
            for (int x = 0; x < W; x++) Fill(1, x, z, -1, 0);
        }
        for (int x = 0; x < W; x++)
        {
            for (int z = H - 1; z >= 0; z--) Fill(2, x, z, 0, 1);
            for (int z = 0; z < H; z++) Fill(3, x, z, 0, -1);
        }
    }

    void Fill(int k, int x, int z, int dx, int dz)
    {
        int c = z * W + x;
        int nx = x + dx, nz = z + dz;
        if (!Open(x, z) || !Open(nx, nz)) { jumps[k][c] = 0; return; }
        if (Forced(nx, nz, dx, dz)) { jumps[k][c] = 1; return; }
        short next = jumps[k][nz * W + nx];
        jumps[k][c] = (short)(next > 0 ? next + 1 : next - 1);
    }

    /// <summary>Whether a cell entered by a straight move along (dx, dz) has a forced neighbour.</summary>
    bool Forced(int x, int z, int dx, int dz) => dx != 0
        ? (Open(x, z - 1) && !Open(x - dx, z - 1)) || (Open(x, z + 1) && !Open(x - dx, z + 1))
        : (Open(x - 1, z) && !Open(x - 1, z - dz)) || (Open(x + 1, z) && !Open(x + 1, z - dz));

    /// <summary>A straight jump from a cell by the table: the goal if it lies on the way, else the next
    /// jump point, or -1 when the way ends at a wall first.</summary>
    int StraightJump(int x, int z, int dx, int dz, int gx, int gz)
    {
        int k = dx > 0 ? 0 : dx < 0 ? 1 : dz > 0 ? 2 : 3;
        int d = jumps[k][z * W + x];
        int reach = d > 0 ? d : -d;
        int along = dx != 0 ? (gz == z ? (gx - x) * dx : -1) : (gx == x ? (gz - z) * dz : -1);
        if (along > 0 && along <= reach) return gz * W + gx;
        if (d <= 0) return -1;
        return (z + dz * d) * W + x + dx * d;
    }

    void LabelRegions()
    {
        int n = W * H;
        var stack = new int[n];
        int label = 0;
        WalkableCount = 0;
        for (int s = 0; s < n; s++)
        {
            if (!Walk[s]) { Region[s] = -1; continue; }
            WalkableCount++;
            if (Region[s] > 0) continue;
            label++;
            int top = 0;
            stack[top++] = s;
            Region[s] = label;
            while (top > 0)
            {
                int c = stack[--top];
                for (int k = 0; k < 8; k++)
                {
                    if ((Moves[c] & (1 << k)) == 0) continue;
                    int m = c + offset[k];
                    if (Region[m] == 0) { Region[m] = label; stack[top++] = m; }
                }
            }
        }
    }

    /// <summary>The neighbour in direction k if an agent can move there, else -1.</summary>
    int Step(int x, int z, int k)
    {
        int nx = x + DX[k], nz = z + DZ[k];
        if (nx < 0 || nz < 0 || nx >= W || nz >= H) return -1;
        int c = z * W + x, m = nz * W + nx;
        if (!Walk[m]) return -1;
        if (k >= 4)
        {
            // No cutting corners past a blocked cell.
            if (!Walk[z * W + nx] || !Walk[nz * W + x]) return -1;
            if (MathF.Abs(Height[m] - Height[c]) > stepDiag) return -1;
        }
        else if (MathF.Abs(Height[m] - Height[c]) > stepOrtho) return -1;
        return m;
    }

    // ---------------- lookups ----------------

    public int CellOf(Vector3 p)
    {
        int x = (int)MathF.Floor((p.X - OriginX) / Cell), z = (int)MathF.Floor((p.Z - OriginZ) / Cell);
        if (x < 0 || z < 0 || x >= W || z >= H) return -1;
        return z * W + x;
    }

    public Vector3 Center(int c) => new(OriginX + (c % W + 0.5f) * Cell, Height[c], OriginZ + (c / W + 0.5f) * Cell);

    /// <summary>The point of cell c nearest to p (on the cell's ground).</summary>
    public Vector3 PointIn(int c, Vector3 p)
    {
        int x = c % W, z = c / W;
        float x0 = OriginX + x * Cell, z0 = OriginZ + z * Cell, e = Cell * 0.001f;
        return new Vector3(Math.Clamp(p.X, x0 + e, x0 + Cell - e), Height[c], Math.Clamp(p.Z, z0 + e, z0 + Cell - e));
    }

    /// <summary>Nearest walkable cell to p within maxDistance (of region, unless -1). Flat distance when
    /// flat is set (a target in the air resolves to the ground under it).</summary>
    public int Nearest(Vector3 p, float maxDistance, int region, bool flat = false)
    {
        int cx = Math.Clamp((int)MathF.Floor((p.X - OriginX) / Cell), 0, W - 1);
        int cz = Math.Clamp((int)MathF.Floor((p.Z - OriginZ) / Cell), 0, H - 1);
        int maxRing = Math.Min(Math.Max(W, H), (int)MathF.Ceiling(MathF.Min(maxDistance, 1e6f) / Cell) + 2);
        int best = -1;
        float bestSq = float.MaxValue;
        for (int k = 0; k <= maxRing; k++)
        {
            float ringMin = (k - 1) * Cell;
            if (best >= 0 && ringMin > 0f && ringMin * ringMin > bestSq) break;
            for (int z = cz - k; z <= cz + k; z++)
            {
                if (z < 0 || z >= H) continue;
                bool edgeRow = z == cz - k || z == cz + k;
                for (int x = cx - k; x <= cx + k; x += edgeRow ? 1 : 2 * k)
                {
                    if (x >= 0 && x < W)
                    {
                        int c = z * W + x;
                        if (Walk[c] && (region < 0 || Region[c] == region))
                        {
                            var q = PointIn(c, p);
                            float dsq = flat ? (q.X - p.X) * (q.X - p.X) + (q.Z - p.Z) * (q.Z - p.Z) : Vector3.DistanceSquared(q, p);
                            if (dsq < bestSq) { bestSq = dsq; best = c; }
                        }
                    }
                    if (k == 0) break;
                }
            }
        }
        if (best >= 0 && bestSq > maxDistance * maxDistance) return -1;
        return best;
    }

    public float HeightAt(Vector3 p)
    {
        int c = CellOf(p);
        if (c < 0 || float.IsNaN(Height[c])) return p.Y;
        float h0 = Height[c];
        float fx = (p.X - OriginX) / Cell - 0.5f, fz = (p.Z - OriginZ) / Cell - 0.5f;
        int x0 = (int)MathF.Floor(fx), z0 = (int)MathF.Floor(fz);
        float tx = fx - x0, tz = fz - z0;
        float sum = 0f, wsum = 0f;
        for (int j = 0; j < 2; j++)
            for (int i = 0; i < 2; i++)
            {
                int x = x0 + i, z = z0 + j;
                if (x < 0 || z < 0 || x >= W || z >= H) continue;
                float h = Height[z * W + x];
                // Blend only with ground at about this level, not with the top of a rock next door.
                if (float.IsNaN(h) || MathF.Abs(h - h0) > stepOrtho) continue;
                float w = (i == 0 ? 1f - tx : tx) * (j == 0 ? 1f - tz : tz);
                sum += h * w; wsum += w;
            }
        return wsum > 1e-6f ? sum / wsum : h0;
    }

    // ---------------- paths ----------------

    sealed class Scratch
    {
        public float[] G = Array.Empty<float>();
        public int[] Parent = Array.Empty<int>();
        public int[] Stamp = Array.Empty<int>();
        public int[] HeapCell = Array.Empty<int>();
        public float[] HeapF = Array.Empty<float>();
        // Room for long ways from the start: a search that goes farther than any before allocates nothing.
        public readonly List<int> Cells = new(256);
        public readonly List<Vector3> Turns = new(256);
        public int Generation;

        public void Ensure(int n)
        {
            if (G.Length >= n) return;
            G = new float[n]; Parent = new int[n]; Stamp = new int[n];
            HeapCell = new int[n * 2]; HeapF = new float[n * 2];
            Generation = 0;
        }
    }

    [ThreadStatic] static Scratch? scratch;

    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        int sc = CellOf(from);
        if (sc < 0 || !Walk[sc]) sc = Nearest(from, 3f * Cell, -1);
        if (sc < 0) return false;
        int region = Region[sc];
        int gc = CellOf(to);
        Vector3 goal;
        if (gc >= 0 && Walk[gc] && Region[gc] == region) goal = new Vector3(to.X, HeightAt(to), to.Z);
        else
        {
            gc = Nearest(to, 24f, region, flat: true);
            if (gc < 0) return false;
            goal = PointIn(gc, to);
        }
        var start = new Vector3(from.X, HeightAt(from), from.Z);
        if (CellOf(start) != sc) start = PointIn(sc, from);
        corners.Add(start);
        if (sc == gc || LineWalkable(start, goal)) { corners.Add(goal); return true; }

        var s = scratch ??= new Scratch();
        s.Ensure(W * H);
        if (!Search(s, sc, gc)) { corners.Clear(); return false; }
        // Cells from start to goal: keep only where the way turns, then pull the line taut over those.
        var cells = s.Cells;
        var turns = s.Turns;
        turns.Clear();
        for (int i = 1; i < cells.Count - 1; i++)
        {
            // Jump points on one straight run are not turns.
            int a = cells[i - 1], b = cells[i], c = cells[i + 1];
            if (Math.Sign(cellX[b] - cellX[a]) == Math.Sign(cellX[c] - cellX[b]) && Math.Sign(cellZ[b] - cellZ[a]) == Math.Sign(cellZ[c] - cellZ[b])) continue;
            turns.Add(Center(b));
        }
        turns.Add(goal);
        Vector3 anchor = start;
        int t = 0;
        while (t < turns.Count)
        {
            // Farthest turning point visible from the anchor.
            int j = t;
            while (j + 1 < turns.Count && LineWalkable(anchor, turns[j + 1])) j++;
            if (j == turns.Count - 1) break;
            anchor = turns[j];
            corners.Add(anchor);
            t = j + 1;
        }
        corners.Add(goal);
        return true;
    }

    bool Open(int x, int z) => (uint)x < (uint)W && (uint)z < (uint)H && Walk[z * W + x];

    /// <summary>Jump point search (no corner cutting) from start to goal; the jump points from start to
    /// goal end up in Cells. Straight runs between jump points are free of obstacles.</summary>
    bool Search(Scratch s, int start, int goal)
    {
        if (++s.Generation == int.MaxValue) { Array.Clear(s.Stamp); s.Generation = 1; }
        int gen = s.Generation, closed = -gen;
        int gx = cellX[goal], gz = cellZ[goal];
        var stamp = s.Stamp; var g = s.G; var parent = s.Parent;
        int heapCount = 0;
        stamp[start] = gen; g[start] = 0f; parent[start] = -1;
        Push(s, ref heapCount, start, Heuristic(cellX[start], cellZ[start], gx, gz));
        bool found = false;
        Span<int> dirs = stackalloc int[16];
        while (heapCount > 0)
        {
            int c = Pop(s, ref heapCount);
            if (stamp[c] == closed) continue;
            stamp[c] = closed;
            if (c == goal) { found = true; break; }
            int x = cellX[c], z = cellZ[c];
            int nd = Neighbours(c, x, z, parent[c], dirs);
            for (int i = 0; i < nd; i += 2)
            {
                int jp = Jump(x, z, dirs[i], dirs[i + 1], gx, gz);
                if (jp < 0) continue;
                int jx = cellX[jp], jz = cellZ[jp];
                int ax = Math.Abs(jx - x), az = Math.Abs(jz - z);
                float gm = g[c] + Math.Max(ax, az) + (Sqrt2 - 1f) * Math.Min(ax, az);
                int st = stamp[jp];
                if (st == closed || (st == gen && gm >= g[jp])) continue;
                stamp[jp] = gen;
                g[jp] = gm;
                parent[jp] = c;
                Push(s, ref heapCount, jp, gm + Heuristic(jx, jz, gx, gz));
            }
        }
        if (!found) return false;
        s.Cells.Clear();
        for (int c = goal; c >= 0; c = parent[c]) s.Cells.Add(c);
        s.Cells.Reverse();
        return true;
    }

    /// <summary>Directions worth searching from a cell, pruned by the way it was reached.</summary>
    int Neighbours(int c, int x, int z, int from, Span<int> dirs)
    {
        int n = 0;
        if (from < 0)
        {
            for (int k = 0; k < 8; k++)
                if ((Moves[c] & (1 << k)) != 0) { dirs[n++] = DX[k]; dirs[n++] = DZ[k]; }
            return n;
        }
        int dx = Math.Sign(x - cellX[from]), dz = Math.Sign(z - cellZ[from]);
        if (dx != 0 && dz != 0)
        {
            bool nz = Open(x, z + dz), nx = Open(x + dx, z);
            if (nz) { dirs[n++] = 0; dirs[n++] = dz; }
            if (nx) { dirs[n++] = dx; dirs[n++] = 0; }
            if (nz && nx && Open(x + dx, z + dz)) { dirs[n++] = dx; dirs[n++] = dz; }
        }
        else if (dx != 0)
        {
            bool next = Open(x + dx, z), up = Open(x, z + 1), down = Open(x, z - 1);
            if (next)
            {
                dirs[n++] = dx; dirs[n++] = 0;
                if (up && Open(x + dx, z + 1)) { dirs[n++] = dx; dirs[n++] = 1; }
                if (down && Open(x + dx, z - 1)) { dirs[n++] = dx; dirs[n++] = -1; }
            }
            if (up) { dirs[n++] = 0; dirs[n++] = 1; }
            if (down) { dirs[n++] = 0; dirs[n++] = -1; }
        }
        else
        {
            bool next = Open(x, z + dz), right = Open(x + 1, z), left = Open(x - 1, z);
            if (next)
            {
                dirs[n++] = 0; dirs[n++] = dz;
                if (right && Open(x + 1, z + dz)) { dirs[n++] = 1; dirs[n++] = dz; }
                if (left && Open(x - 1, z + dz)) { dirs[n++] = -1; dirs[n++] = dz; }
            }
            if (right) { dirs[n++] = 1; dirs[n++] = 0; }
            if (left) { dirs[n++] = -1; dirs[n++] = 0; }
        }
        return n;
    }

    /// <summary>From (x, z) one step along (dx, dz) and on until a jump point: the goal, a cell with a
    /// forced neighbour, or (diagonally) a cell from which a straight jump finds one. -1 when blocked.</summary>
    int Jump(int x, int z, int dx, int dz, int gx, int gz)
    {
        if (dx == 0 || dz == 0) return StraightJump(x, z, dx, dz, gx, gz);
        while (true)
        {
            if (!(Open(x + dx, z) && Open(x, z + dz))) return -1;
            x += dx; z += dz;
            if (!Open(x, z)) return -1;
            if (x == gx && z == gz) return z * W + x;
            if (StraightJump(x, z, dx, 0, gx, gz) >= 0 || StraightJump(x, z, 0, dz, gx, gz) >= 0) return z * W + x;
        }
    }

    // Octile distance, weighted: the search heads for the goal instead of widening evenly. The path
    // may be a little longer than the shortest; pulling it taut afterwards takes most of that back.
    const float HeuristicWeight = 1.2f;

    static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi + (Sqrt2 - 1f) * lo) * HeuristicWeight;
    }

    static void Push(Scratch s, ref int count, int cell, float f)
    {
        if (count >= s.HeapCell.Length)
        {
            Array.Resize(ref s.HeapCell, s.HeapCell.Length * 2);
            Array.Resize(ref s.HeapF, s.HeapF.Length * 2);
        }
        int i = count++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (s.HeapF[p] <= f) break;
            s.HeapCell[i] = s.HeapCell[p]; s.HeapF[i] = s.HeapF[p];
            i = p;
        }
        s.HeapCell[i] = cell; s.HeapF[i] = f;
    }

    static int Pop(Scratch s, ref int count)
    {
        int top = s.HeapCell[0];
        count--;
        if (count == 0) return top;
        int cell = s.HeapCell[count];
        float f = s.HeapF[count];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= count) break;
            int r = l + 1;
            int m = r < count && s.HeapF[r] < s.HeapF[l] ? r : l;
            if (s.HeapF[m] >= f) break;
            s.HeapCell[i] = s.HeapCell[m]; s.HeapF[i] = s.HeapF[m];
            i = m;
        }
        s.HeapCell[i] = cell; s.HeapF[i] = f;
        return top;
    }

    /// <summary>Whether an agent can walk the straight segment: every cell it crosses is walkable and
    /// each move between them is a legal step.</summary>
    public bool LineWalkable(Vector3 a, Vector3 b)
    {
        float ax = (a.X - OriginX) / Cell, az = (a.Z - OriginZ) / Cell;
        float bx = (b.X - OriginX) / Cell, bz = (b.Z - OriginZ) / Cell;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        if (x < 0 || z < 0 || x >= W || z >= H || !Walk[z * W + x]) return false;
        float dx = bx - ax, dz = bz - az;
        int sx = dx > 0 ? 1 : -1, sz = dz > 0 ? 1 : -1;
        float tdx = dx != 0 ? MathF.Abs(1f / dx) : float.MaxValue, tdz = dz != 0 ? MathF.Abs(1f / dz) : float.MaxValue;
        float tmx = dx != 0 ? ((sx > 0 ? x + 1 - ax : ax - x) * tdx) : float.MaxValue;
        float tmz = dz != 0 ? ((sz > 0 ? z + 1 - az : az - z) * tdz) : float.MaxValue;
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        int c = z * W + x;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            int k;
            if (tmx < tmz) { k = sx > 0 ? 0 : 1; tmx += tdx; x += sx; }
            else { k = sz > 0 ? 2 : 3; tmz += tdz; z += sz; }
            if ((Moves[c] & (1 << k)) == 0) return false;
            c += offset[k];
        }
        return x == ex && z == ez;
    }
}
