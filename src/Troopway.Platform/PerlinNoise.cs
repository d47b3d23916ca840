namespace Troopway.Platform;

/// <summary>Two-dimensional gradient noise with values in [0, 1], the same everywhere for the same input.</summary>
public static class PerlinNoise
{
    static readonly byte[] perm = BuildPermutation();

    static byte[] BuildPermutation()
    {
        // A fixed shuffle of 0..255 (seeded), doubled so lookups never wrap.
        var p = new byte[512];
        var order = new byte[256];
        for (int i = 0; i < 256; i++) order[i] = (byte)i;
        var rng = new GameRandom(1337);
        for (int i = 255; i > 0; i--)
        {
            int j = rng.Range(0, i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
        for (int i = 0; i < 512; i++) p[i] = order[i & 255];
        return p;
    }

    /// <summary>Noise at (x, y), in [0, 1]; 0.5 at every integer lattice point.</summary>
    public static float Sample(float x, float y)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float xf = x - xi, yf = y - yi;
        xi &= 255; yi &= 255;
        float u = Fade(xf), v = Fade(yf);
        int aa = perm[perm[xi] + yi], ab = perm[perm[xi] + yi + 1];
        int ba = perm[perm[xi + 1] + yi], bb = perm[perm[xi + 1] + yi + 1];
        float x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        float x2 = Lerp(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        // The raw value lies within about ±0.71 for 2D gradients; scale it onto [0, 1].
        float n = Lerp(x1, x2, v) * 1.41421356f;
        return MathUtil.Clamp01((n + 1f) * 0.5f);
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
