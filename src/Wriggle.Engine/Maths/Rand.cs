using Wriggle.Engine.Core;

namespace Wriggle.Engine.Maths;

/// <summary>
/// The one shared random generator (xoshiro128**). Seeding is an explicit call; a given seed always
/// gives the same sequence.
/// </summary>
public static class Rand
{
    static uint s0, s1, s2, s3;

    static Rand() => InitState(1);

    /// <summary>The sequence a fresh process starts with.</summary>
    [RunState] static void Restart() => InitState(1);

    public static void InitState(int seed)
    {
        ulong x = (uint)seed;
        s0 = (uint)SplitMix(ref x); s1 = (uint)SplitMix(ref x); s2 = (uint)SplitMix(ref x); s3 = (uint)SplitMix(ref x);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    /// <summary>The generator's whole state (for checking that two runs are in step).</summary>
    public static (uint, uint, uint, uint) State => (s0, s1, s2, s3);

    static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public static uint NextUInt()
    {
        uint result = RotL(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3; s2 ^= t; s3 = RotL(s3, 11);
        return result;
    }

    static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float value => Unit(NextUInt());

    /// <summary>The top 24 bits as an even step of 0..1: all zeros give 0, all ones give exactly 1.</summary>
    internal static float Unit(uint bits) => (bits >> 8) / 16777215f;

    /// <summary>A float from a to b; either end may come out.</summary>
    public static float Range(float a, float b) => Between(a, b, value);

    internal static float Between(float a, float b, float t)
    {
        // Blended from both ends so t = 0 and t = 1 give exactly a and b, never a rounding past them.
        float r = a * (1f - t) + b * t;
        float lo = a < b ? a : b, hi = a < b ? b : a;
        return r < lo ? lo : r > hi ? hi : r;
    }

    /// <summary>A whole number from a up to but not including b (a when b ≤ a).</summary>
    public static int Range(int a, int b)
    {
        if (b <= a) return a;
        ulong span = (ulong)((long)b - a);
        return (int)(a + (long)(NextUInt() * span >> 32));
    }

    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
