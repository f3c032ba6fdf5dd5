using System.Numerics;

namespace AntColony.Platform.Physics;

/// <summary>Boxes filed by the cells of a grid over x and z that they cover, so that a ray meets only the
/// boxes in the cells along its course (an ally's rays among a thousand enemies). Covers says when the
/// grid may answer for a ray: a box can count as crossed without lying near it (an origin exactly on a
/// box's plane, with no heading along that axis), and then every box must be met.</summary>
internal sealed class BoundsGrid
{
    const int FewestBoxes = 64, MostCellsASide = 64, PlaneBits = 17;
    const float SmallestCell = 4f, Margin = 0.25f, Far = 1e30f;

    int[] starts = new int[1], filling = new int[1];
    public int[] Items = Array.Empty<int>();
    // Per axis, a bit for each value a box's side takes there (hashed: a bit set may be another value).
    readonly ulong[][] planes = { new ulong[(1 << PlaneBits) / 64], new ulong[(1 << PlaneBits) / 64], new ulong[(1 << PlaneBits) / 64] };
    bool filed;
    float originX, originZ, perCell;
    int columns, rows;

    public void Fill(List<RayTargets.Bounds> boxes)
    {
        filed = false;
        if (boxes.Count < FewestBoxes) return;
        var low = new Vector3(float.MaxValue);
        var high = new Vector3(float.MinValue);
        for (int i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            if (!Finite(b.Min) || !Finite(b.Max)) return;
            low = Vector3.Min(low, b.Min);
            high = Vector3.Max(high, b.Max);
        }
        float cell = MathF.Max(SmallestCell, MathF.Max(high.X - low.X, high.Z - low.Z) / MostCellsASide);
        perCell = 1f / cell;
        originX = low.X;
        originZ = low.Z;
        columns = Math.Min(MostCellsASide + 1, (int)((high.X - low.X) * perCell) + 1);
        rows = Math.Min(MostCellsASide + 1, (int)((high.Z - low.Z) * perCell) + 1);
        int cells = columns * rows;
        if (starts.Length < cells + 1) { starts = new int[(cells + 1) * 2]; filling = new int[(cells + 1) * 2]; }
        Array.Clear(starts, 0, cells + 1);
        for (int i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            int x0 = Column(b.Min.X), x1 = Column(b.Max.X), z0 = Row(b.Min.Z), z1 = Row(b.Max.Z);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) starts[z * columns + x + 1]++;
        }
        for (int c = 0; c < cells; c++) starts[c + 1] += starts[c];
        if (Items.Length < starts[cells]) Items = new int[starts[cells] * 2];
        Array.Copy(starts, filling, cells);
        foreach (var p in planes) Array.Clear(p);
        for (int i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            int x0 = Column(b.Min.X), x1 = Column(b.Max.X), z0 = Row(b.Min.Z), z1 = Row(b.Max.Z);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) Items[filling[z * columns + x]++] = i;
            for (int a = 0; a < 3; a++) { Mark(planes[a], b.Min[a]); Mark(planes[a], b.Max[a]); }
        }
        filed = true;
    }

    /// <summary>Whether the grid answers for this ray, and the cells (inclusive) along its course.</summary>
    public bool Covers(Vector3 origin, Vector3 dir, Vector3 inv, float length, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = z0 = x1 = z1 = 0;
        if (!filed || !Finite(origin) || !(length < Far) || float.IsNaN(inv.X) || float.IsNaN(inv.Y) || float.IsNaN(inv.Z)) return false;
        for (int a = 0; a < 3; a++)
            if (float.IsInfinity(inv[a]) && Marked(planes[a], origin[a])) return false;
        var end = origin + dir * length;
        x0 = Column(MathF.Min(origin.X, end.X) - Margin);
        x1 = Column(MathF.Max(origin.X, end.X) + Margin);
        z0 = Row(MathF.Min(origin.Z, end.Z) - Margin);
        z1 = Row(MathF.Max(origin.Z, end.Z) + Margin);
        return true;
    }

    public (int From, int To) Cell(int x, int z) => (starts[z * columns + x], starts[z * columns + x + 1]);

    int Column(float x) => Math.Clamp((int)MathF.Floor((x - originX) * perCell), 0, columns - 1);
    int Row(float z) => Math.Clamp((int)MathF.Floor((z - originZ) * perCell), 0, rows - 1);

    static bool Finite(Vector3 v) => MathF.Abs(v.X) < Far && MathF.Abs(v.Y) < Far && MathF.Abs(v.Z) < Far;

    // Both zeros are one plane: a side at -0 meets an origin at +0.
    static int Bit(float v) => (int)(((uint)BitConverter.SingleToInt32Bits(v == 0f ? 0f : v) * 2654435761u) >> (32 - PlaneBits));

    static void Mark(ulong[] bits, float v) { int b = Bit(v); bits[b >> 6] |= 1UL << (b & 63); }

    static bool Marked(ulong[] bits, float v) { int b = Bit(v); return (bits[b >> 6] & (1UL << (b & 63))) != 0; }
}
