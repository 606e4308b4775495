using System.Numerics;

namespace Ragblade.Engine;

/// <summary>
/// The shared, seedable random generator (xorshift128+, the same sequence on every machine).
/// Int ranges exclude the maximum; float ranges include both ends.
/// </summary>
public static class Rng
{
    private static ulong s_a, s_b;

    static Rng() => Seed(Environment.TickCount);

    public static void Seed(int seed)
    {
        // SplitMix64 spreads the seed over both state words.
        ulong x = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        s_a = Mix(ref x);
        s_b = Mix(ref x);
        if (s_a == 0 && s_b == 0) s_b = 1;
    }

    private static ulong Mix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private static ulong Next()
    {
        ulong a = s_a, b = s_b;
        s_a = b;
        a ^= a << 23;
        s_b = a ^ b ^ (a >> 17) ^ (b >> 26);
        return s_b + b;
    }

    /// <summary>An int from <paramref name="min"/> to <paramref name="maxExclusive"/> − 1; min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        ulong span = (ulong)((long)maxExclusive - min);
        return (int)(min + (long)(Next() % span));
    }

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static float Range(float min, float max)
    {
        float t = (float)((Next() >> 40) / (double)((1UL << 24) - 1));
        return min + (max - min) * t;
    }

    /// <summary>A float from 0 to 1, both included.</summary>
    public static float Value => Range(0f, 1f);

    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }
}
