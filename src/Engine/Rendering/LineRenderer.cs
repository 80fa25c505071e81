using System.Numerics;
using Engine.Scene;

namespace Engine.Rendering;

/// <summary>A line through points (world space, or the object's space), drawn as a band of a width in metres.</summary>
public sealed class LineRenderer : Component, ISortedRenderer
{
    internal int slot = -1;

    public Vector3[] Positions { get; set; } = [];

    /// <summary>Points are in the world; otherwise they move with the object.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    public float Width { get; set; } = 0.05f;

    public Color Color { get; set; } = Color.White;

    public bool Enabled { get; set; } = true;

    /// <inheritdoc/>
    public int SortingLayerID { get; set; }

    /// <inheritdoc/>
    public int SortingOrder { get; set; }

    internal override Component CloneForCopy()
    {
        var copy = (LineRenderer)base.CloneForCopy();
        copy.Positions = (Vector3[])Positions.Clone();
        copy.slot = -1;
        return copy;
    }

    internal override void OnAttached() => ParticleSystems.Add(this);

    internal override void OnRemoved() => ParticleSystems.Remove(this);

    internal void AddInstances(RenderBatches batches, Vector3 cameraPosition)
    {
        if (!Enabled || !Object.ActiveInHierarchy || Positions.Length < 2) return;
        var m = UseWorldSpace ? Matrix4x4.Identity : Object.Transform.LocalToWorld;
        int n = Positions.Length;
        var color = ParticleSystem.Quantise(Color);
        for (int i = 1; i < n + (Loop ? 1 : 0); i++)
            AddSegment(batches, Vector3.Transform(Positions[i - 1], m), Vector3.Transform(Positions[i % n], m), Width, color, cameraPosition);
    }

    /// <summary>One segment as a thin box from <paramref name="a"/> to <paramref name="b"/>, its flat side turned to the camera.</summary>
    internal static void AddSegment(RenderBatches batches, Vector3 a, Vector3 b, float width, Color color, Vector3 cameraPosition)
    {
        var along = b - a;
        float length = along.Length();
        if (length < 1e-5f || width <= 0 || color.A <= 0) return;
        var x = along / length;
        var toCamera = cameraPosition - (a + b) * 0.5f;
        var z = toCamera - x * Vector3.Dot(toCamera, x);
        if (z.LengthSquared() < 1e-8f) z = MathF.Abs(x.Y) < 0.9f ? Vector3.Cross(x, Vector3.UnitY) : Vector3.Cross(x, Vector3.UnitX);
        z = Vector3.Normalize(z);
        var y = Vector3.Cross(z, x);
        var basis = new Matrix4x4(
            x.X * length, x.Y * length, x.Z * length, 0,
            y.X * width, y.Y * width, y.Z * width, 0,
            z.X * width * 0.1f, z.Y * width * 0.1f, z.Z * width * 0.1f, 0,
            (a.X + b.X) * 0.5f, (a.Y + b.Y) * 0.5f, (a.Z + b.Z) * 0.5f, 1);
        batches.Add(PrimitiveMeshes.UnitBox, 0, color, basis);
    }
}
