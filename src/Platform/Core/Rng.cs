using System.Numerics;

namespace AntColony.Platform.Core;

/// <summary>The game's seeded random numbers (one stream, so a seeded headless run repeats exactly).</summary>
public static class Rng
{
    static Random random = new(1);

    /// <summary>Numbers drawn since the last seed: a replay compares it to see that it still follows the recording.</summary>
    public static long Draws { get; private set; }

    public static void Seed(int seed)
    {
        random = new Random(seed);
        Draws = 0;
    }

    /// <summary>A float in [0, 1].</summary>
    public static float Value
    {
        get
        {
            Draws++;
            return (float)random.NextDouble();
        }
    }

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max)
    {
        Draws++;
        return min + (max - min) * (float)random.NextDouble();
    }

    /// <summary>An integer in [min, max) (max excluded); min when the range is empty.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        Draws++;
        return random.Next(min, max);
    }

    public static Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}

/// <summary>Smooth 2D gradient noise with values in about 0..1.</summary>
public static class Noise
{
    static readonly byte[] perm = BuildPermutation();

    static byte[] BuildPermutation()
    {
        var p = new byte[512];
        var r = new Random(1337);
        var basePerm = new byte[256];
        for (int i = 0; i < 256; i++) basePerm[i] = (byte)i;
        for (int i = 255; i > 0; i--) { int j = r.Next(i + 1); (basePerm[i], basePerm[j]) = (basePerm[j], basePerm[i]); }
        for (int i = 0; i < 512; i++) p[i] = basePerm[i & 255];
        return p;
    }

    public static float Perlin(float x, float y)
    {
        int xi = (int)MathF.Floor(x) & 255, yi = (int)MathF.Floor(y) & 255;
        float xf = x - MathF.Floor(x), yf = y - MathF.Floor(y);
        float u = Fade(xf), v = Fade(yf);
        int aa = perm[perm[xi] + yi], ab = perm[perm[xi] + yi + 1];
        int ba = perm[perm[xi + 1] + yi], bb = perm[perm[xi + 1] + yi + 1];
        float x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        float x2 = Lerp(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        // Raw range is about -0.7..0.7; map to about 0..1.
        return Math.Clamp((Lerp(x1, x2, v) / 0.7071f + 1f) * 0.5f, 0f, 1f);
    }

    static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);
    static float Lerp(float a, float b, float t) => a + t * (b - a);

    static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };
}
