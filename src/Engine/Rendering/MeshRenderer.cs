using System.Numerics;
using Engine.Scene;

namespace Engine.Rendering;

/// <summary>The shape a <see cref="MeshRenderer"/> draws.</summary>
public enum PrimitiveShape
{
    /// <summary>A mesh built in code (<see cref="MeshRenderer.Mesh"/>).</summary>
    Custom,
    /// <summary>A box of <see cref="MeshRenderer.Size"/> metres.</summary>
    Box,
    /// <summary>A sphere of <see cref="MeshRenderer.Radius"/>.</summary>
    Sphere,
    /// <summary>A capsule along Y of <see cref="MeshRenderer.Radius"/> and whole <see cref="MeshRenderer.Height"/>.</summary>
    Capsule,
    /// <summary>A cylinder along Y of <see cref="MeshRenderer.Radius"/> and <see cref="MeshRenderer.Height"/>.</summary>
    Cylinder,
    /// <summary>A flat rectangle in XZ facing +Y, <see cref="MeshRenderer.Size"/>.X by .Z metres.</summary>
    Plane,
}

/// <summary>
/// Draws a primitive or a built mesh at its object's pose, one colour per slot (slot i colours submesh i;
/// primitives have one slot). Drawn by every camera whose culling mask holds the object's layer, while
/// enabled and the object is active. Many renderers of one shape and colour are drawn in one instanced call.
/// </summary>
public sealed class MeshRenderer : Component, ISortedRenderer
{
    internal static readonly List<MeshRenderer> All = [];
    internal int RegistryIndex = -1;
    Color[] colors = [Color.White];

    /// <summary>Draws only while true.</summary>
    public bool Enabled { get; set; } = true;

    /// <inheritdoc/>
    public int SortingLayerID { get; set; }

    /// <inheritdoc/>
    public int SortingOrder { get; set; }

    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;

    /// <summary>Box edge lengths, or the plane's X and Z extents, in metres.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Sphere, capsule and cylinder radius in metres.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Capsule (caps included) and cylinder height in metres.</summary>
    public float Height { get; set; } = 2f;

    /// <summary>The built mesh drawn when <see cref="Shape"/> is <see cref="PrimitiveShape.Custom"/>.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>The colour slots (a copy is kept; use <see cref="SetColor"/> to change one).</summary>
    public Color[] Colors
    {
        get => (Color[])colors.Clone();
        set => colors = value is { Length: > 0 } ? (Color[])value.Clone() : [Color.White];
    }

    /// <summary>The first slot's colour.</summary>
    public Color Color { get => colors[0]; set => colors[0] = value; }

    /// <summary>Number of colour slots.</summary>
    public int ColorCount => colors.Length;

    /// <summary>Replaces one slot's colour (the list grows, repeating the last colour, when needed).</summary>
    public void SetColor(int slot, Color color)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        if (slot >= colors.Length)
        {
            var grown = new Color[slot + 1];
            colors.CopyTo(grown, 0);
            for (int i = colors.Length; i < grown.Length; i++) grown[i] = colors[^1];
            colors = grown;
        }
        colors[slot] = color;
    }

    /// <summary>The colour of a slot; slots beyond the list use the last colour.</summary>
    public Color GetColor(int slot) => colors[Math.Clamp(slot, 0, colors.Length - 1)];

    /// <summary>True when the renderer draws this frame (enabled, alive, object active).</summary>
    public bool IsVisible => Enabled && !IsDestroyed && Object.ActiveInHierarchy;

    /// <summary>The layer it is drawn on: its object's.</summary>
    public int Layer => Object.Layer;

    /// <summary>The mesh to draw and the matrix from mesh space to the object's local space (the shape's size).</summary>
    public (Mesh? Mesh, Matrix4x4 MeshToLocal) Resolve() => Shape switch
    {
        PrimitiveShape.Box => (PrimitiveMeshes.UnitBox, Matrix4x4.CreateScale(Size)),
        PrimitiveShape.Sphere => (PrimitiveMeshes.UnitSphere, Matrix4x4.CreateScale(2 * Radius)),
        PrimitiveShape.Cylinder => (PrimitiveMeshes.UnitCylinder, Matrix4x4.CreateScale(2 * Radius, Height, 2 * Radius)),
        PrimitiveShape.Capsule => (PrimitiveMeshes.Capsule(Radius, Height), Matrix4x4.Identity),
        PrimitiveShape.Plane => (PrimitiveMeshes.UnitPlane, Matrix4x4.CreateScale(Size.X, 1, Size.Z)),
        _ => (Mesh, Matrix4x4.Identity),
    };

    internal override void OnAttached()
    {
        RegistryIndex = All.Count;
        All.Add(this);
    }

    internal override void OnRemoved()
    {
        int i = RegistryIndex;
        if (i < 0 || i >= All.Count || All[i] != this) return;
        var last = All[^1];
        All[i] = last;
        last.RegistryIndex = i;
        All.RemoveAt(All.Count - 1);
        RegistryIndex = -1;
    }

    internal override Component CloneForCopy()
    {
        var copy = (MeshRenderer)base.CloneForCopy();
        copy.colors = (Color[])colors.Clone();
        copy.RegistryIndex = -1;
        return copy;
    }
}
