namespace Engine.Rendering;

/// <summary>Colours along a 0..1 time, linear between keys (sorted by time); the ends hold beyond the first and last key.</summary>
public sealed class ColorGradient
{
    readonly (float Time, Color Color)[] keys;

    public ColorGradient(params (float Time, Color Color)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a gradient needs a key", nameof(keys));
        this.keys = [.. keys.OrderBy(k => k.Time)];
    }

    /// <summary>From one colour to another.</summary>
    public static ColorGradient Between(Color from, Color to) => new((0, from), (1, to));

    public Color Evaluate(float t)
    {
        if (!(t > keys[0].Time)) return keys[0].Color;
        for (int i = 1; i < keys.Length; i++)
            if (t <= keys[i].Time)
            {
                var (t0, c0) = keys[i - 1];
                var (t1, c1) = keys[i];
                return Color.Lerp(c0, c1, t1 > t0 ? (t - t0) / (t1 - t0) : 1);
            }
        return keys[^1].Color;
    }
}
