namespace Engine.Animation;

/// <summary>How a curve continues outside its keys.</summary>
public enum CurveWrap { Clamp, Loop, PingPong }

/// <summary>
/// A value over time through keys, cubic (Hermite) between neighbours using their tangents. Before the
/// first key and after the last it holds, loops or ping-pongs. Evaluation does not allocate.
/// </summary>
public sealed class AnimationCurve
{
    Keyframe[] keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = [.. keys];
        Array.Sort(this.keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>The keys in time order.</summary>
    public ReadOnlySpan<Keyframe> Keys => keys;

    public int Length => keys.Length;

    /// <summary>Behaviour after the last key.</summary>
    public CurveWrap PostWrap { get; set; }

    /// <summary>Behaviour before the first key.</summary>
    public CurveWrap PreWrap { get; set; }

    /// <summary>The last key (the curve's end), or null when it has none.</summary>
    public Keyframe? LastKey => keys.Length > 0 ? keys[^1] : null;

    /// <summary>Time of the last key, seconds (0 without keys).</summary>
    public float Duration => keys.Length > 0 ? keys[^1].Time : 0;

    /// <summary>Adds a key, keeping time order (a key at the same time is replaced); returns its index.</summary>
    public int AddKey(Keyframe k)
    {
        for (int i = 0; i < keys.Length; i++)
            if (keys[i].Time == k.Time) { keys[i] = k; return i; }
        var list = new List<Keyframe>(keys) { k };
        list.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        keys = [.. list];
        return Array.IndexOf(keys, k);
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>The value at a time in seconds.</summary>
    public float Evaluate(float time)
    {
        int n = keys.Length;
        if (n == 0) return 0;
        if (n == 1 || !float.IsFinite(time)) return keys[0].Value;
        float t0 = keys[0].Time, t1 = keys[n - 1].Time, span = t1 - t0;
        if (time < t0) time = Wrap(time, t0, span, PreWrap);
        else if (time > t1) time = Wrap(time, t0, span, PostWrap);
        if (time <= t0) return keys[0].Value;
        if (time >= t1) return keys[n - 1].Value;
        // The segment holding the time, by bisection.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        return Hermite(keys[lo], keys[hi], time);
    }

    static float Wrap(float time, float t0, float span, CurveWrap wrap)
    {
        if (span <= 0) return t0;
        float rel = time - t0;
        switch (wrap)
        {
            case CurveWrap.Loop: rel -= MathF.Floor(rel / span) * span; return t0 + rel;
            case CurveWrap.PingPong:
                rel = MathF.Abs(rel) % (2 * span);
                return t0 + (rel > span ? 2 * span - rel : rel);
            default: return time;
        }
    }

    static float Hermite(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.Time - a.Time;
        if (dt <= 0) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        float s = (time - a.Time) / dt, s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 != t0 ? (v1 - v0) / (t1 - t0) : 0;
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>From (t0, v0) to (t1, v1), leaving and arriving flat.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>The same value from t0 to t1.</summary>
    public static AnimationCurve Constant(float t0, float t1, float v) => new(new Keyframe(t0, v), new Keyframe(t1, v));

    /// <summary>
    /// A curve through points with tangents chosen from the neighbours (the slope between the previous and
    /// the next point; one-sided at the ends), for keys written without tangents.
    /// </summary>
    public static AnimationCurve Smooth(ReadOnlySpan<(float Time, float Value)> points)
    {
        var k = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            int a = Math.Max(0, i - 1), b = Math.Min(points.Length - 1, i + 1);
            float dt = points[b].Time - points[a].Time;
            float slope = dt > 0 ? (points[b].Value - points[a].Value) / dt : 0;
            k[i] = new Keyframe(points[i].Time, points[i].Value, slope, slope);
        }
        return new AnimationCurve(k);
    }
}
