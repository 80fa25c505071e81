using System.Numerics;
using Engine.Scene;
using Engine.Timing;

namespace Engine.Rendering;

/// <summary>
/// A trail left behind a moving object: a point every <see cref="MinVertexDistance"/> metres, each
/// fading out after <see cref="Time"/> seconds, drawn as a band from the start width to the end width.
/// </summary>
public sealed class TrailRenderer : Behaviour, ISortedRenderer
{
    Vector3[] points = new Vector3[32];
    float[] born = new float[32];
    int first, count;
    float clock;
    internal int slot = -1;

    /// <summary>Seconds a point stays.</summary>
    public float Time { get; set; } = 0.5f;

    /// <summary>A new point is added once the object moved this far from the last one (metres).</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Width at the object, metres.</summary>
    public float StartWidth { get; set; } = 0.1f;

    /// <summary>Width at the oldest point, metres.</summary>
    public float EndWidth { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0);

    /// <summary>Adds points while true; existing points still fade.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Points are kept at most, oldest dropped first.</summary>
    public int MaxPoints { get; set; } = 256;

    /// <inheritdoc/>
    public int SortingLayerID { get; set; }

    /// <inheritdoc/>
    public int SortingOrder { get; set; }

    /// <summary>Points of the trail now.</summary>
    public int PointCount => count;

    /// <summary>The i-th point, oldest first (world space).</summary>
    public Vector3 GetPoint(int i) => (uint)i < (uint)count ? points[(first + i) % points.Length] : throw new ArgumentOutOfRangeException(nameof(i));

    /// <summary>Removes every point (as when an object is taken from a pool and put elsewhere).</summary>
    public void Clear()
    {
        first = count = 0;
    }

    internal void Advance(float dt)
    {
        clock += MathF.Max(0, dt);
        while (count > 0 && clock - born[first] >= Time) { first = (first + 1) % points.Length; count--; }
        if (!Emitting) return;
        var pos = Object.Transform.Position;
        if (count > 0 && Vector3.Distance(points[(first + count - 1) % points.Length], pos) < MinVertexDistance) return;
        int max = Math.Max(2, MaxPoints);
        if (count == points.Length && points.Length < max) Grow(Math.Min(max, points.Length * 2));
        if (count == points.Length || count >= max) { first = (first + 1) % points.Length; count--; }
        int at = (first + count) % points.Length;
        points[at] = pos;
        born[at] = clock;
        count++;
    }

    void Grow(int size)
    {
        var np = new Vector3[size];
        var nb = new float[size];
        for (int i = 0; i < count; i++) { np[i] = points[(first + i) % points.Length]; nb[i] = born[(first + i) % points.Length]; }
        points = np; born = nb; first = 0;
    }

    internal void AddInstances(RenderBatches batches, Vector3 cameraPosition)
    {
        for (int i = 1; i < count; i++)
        {
            var a = points[(first + i - 1) % points.Length];
            var b = points[(first + i) % points.Length];
            // 0 at the oldest point, 1 at the object.
            float t = count > 1 ? (float)i / (count - 1) : 1;
            float width = EndWidth + (StartWidth - EndWidth) * t;
            LineRenderer.AddSegment(batches, a, b, width, ParticleSystem.Quantise(Color.Lerp(EndColor, StartColor, t)), cameraPosition);
        }
    }

    internal override Component CloneForCopy()
    {
        var copy = (TrailRenderer)base.CloneForCopy();
        copy.points = new Vector3[32];
        copy.born = new float[32];
        copy.first = copy.count = 0;
        copy.slot = -1;
        return copy;
    }

    protected internal override void OnEnabled() => ParticleSystems.Add(this);

    protected internal override void OnDisabled()
    {
        ParticleSystems.Remove(this);
        Clear();
    }
}
