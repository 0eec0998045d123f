namespace Wriggle.Engine.Maths;

/// <summary>Gradient noise on a unit lattice.</summary>
public static class Noise
{
    // Lattice hash: a fixed shuffle of 0..255, doubled so lookups need no wrap. Built from its own
    // generator so the noise is the same in every run and never disturbs the shared random draws.
    static readonly byte[] perm = BuildPermutation();

    static byte[] BuildPermutation()
    {
        var p = new byte[512];
        for (int i = 0; i < 256; i++) p[i] = (byte)i;
        uint s = 0x2545F491u;
        for (int i = 255; i > 0; i--)
        {
            s ^= s << 13; s ^= s >> 17; s ^= s << 5;
            int j = (int)(s % (uint)(i + 1));
            (p[i], p[j]) = (p[j], p[i]);
        }
        for (int i = 0; i < 256; i++) p[256 + i] = p[i];
        return p;
    }

    /// <summary>
    /// 2D Perlin noise in 0..1: smooth, the same for the same point, 0.5 on every whole-number point.
    /// </summary>
    // Loading fills a million cells with it once: it starts in optimised code, not counted up to it.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static float Perlin(float x, float y)
    {
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        int xi = (int)(long)fx & 255, yi = (int)(long)fy & 255;
        float dx = x - fx, dy = y - fy;
        float u = Fade(dx), v = Fade(dy);
        int a = perm[xi] + yi, b = perm[xi + 1] + yi;
        float n00 = Grad(perm[a], dx, dy);
        float n10 = Grad(perm[b], dx - 1f, dy);
        float n01 = Grad(perm[a + 1], dx, dy - 1f);
        float n11 = Grad(perm[b + 1], dx - 1f, dy - 1f);
        float n = Lerp(Lerp(n00, n10, u), Lerp(n01, n11, u), v);
        float r = (n + 1f) * 0.5f;
        return r < 0f ? 0f : r > 1f ? 1f : r;
    }

    // 6t^5 - 15t^4 + 10t^3: flat first and second derivatives at the lattice, so cells join smoothly.
    static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    // Eight gradient directions: the diagonals and the axes.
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
