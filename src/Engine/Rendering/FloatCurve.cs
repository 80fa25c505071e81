namespace Engine.Rendering;

/// <summary>Values along a 0..1 time, linear between keys (sorted by time); the ends hold beyond the first and last key.</summary>
public sealed class FloatCurve
{
    readonly (float Time, float Value)[] keys;

    public FloatCurve(params (float Time, float Value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a curve needs a key", nameof(keys));
        this.keys = [.. keys.OrderBy(k => k.Time)];
    }

    /// <summary>A straight line from one value to another.</summary>
    public static FloatCurve Linear(float from, float to) => new((0, from), (1, to));

    public float Evaluate(float t)
    {
        if (!(t > keys[0].Time)) return keys[0].Value;
        for (int i = 1; i < keys.Length; i++)
            if (t <= keys[i].Time)
            {
                var (t0, v0) = keys[i - 1];
                var (t1, v1) = keys[i];
                return t1 > t0 ? v0 + (v1 - v0) * (t - t0) / (t1 - t0) : v1;
            }
        return keys[^1].Value;
    }
}
