namespace Engine.Animation;

/// <summary>Smooth gradient noise for shakes and wobbles: the same inputs always give the same value.</summary>
public static class Noise
{
    static readonly byte[] Perm = BuildPermutation();

    // A fixed shuffle of 0..255, doubled so that lookups never wrap; fixed so that noise never depends on the run's seed.
    static byte[] BuildPermutation()
    {
        var p = new byte[512];
        for (int i = 0; i < 256; i++) p[i] = (byte)i;
        uint state = 0x9E3779B9u;
        for (int i = 255; i > 0; i--)
        {
            state = state * 1664525u + 1013904223u;
            int j = (int)((state >> 8) % (uint)(i + 1));
            (p[i], p[j]) = (p[j], p[i]);
        }
        for (int i = 0; i < 256; i++) p[256 + i] = p[i];
        return p;
    }

    /// <summary>Two-dimensional Perlin noise at (x, y), between 0 and 1 (0.5 on every whole-number point).</summary>
    public static float Perlin(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y)) return 0.5f;
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        int xi = (int)((long)fx & 255), yi = (int)((long)fy & 255);
        x -= fx; y -= fy;
        float u = Fade(x), v = Fade(y);
        int a = Perm[xi] + yi, b = Perm[xi + 1] + yi;
        float n = Lerp(v,
            Lerp(u, Grad(Perm[a], x, y), Grad(Perm[b], x - 1, y)),
            Lerp(u, Grad(Perm[a + 1], x, y - 1), Grad(Perm[b + 1], x - 1, y - 1)));
        // The raw value lies within about ±1 (the eight gradients have length up to √2 over a unit cell).
        return Math.Clamp(0.5f + 0.5f * n, 0f, 1f);
    }

    static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    static float Lerp(float t, float a, float b) => a + t * (b - a);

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
