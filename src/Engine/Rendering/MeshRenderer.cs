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
    /// <summary>A cone along Y of base <see cref="MeshRenderer.Radius"/> and <see cref="MeshRenderer.Height"/>, apex up, centred on its middle.</summary>
    Cone,
    /// <summary>A flat round of <see cref="MeshRenderer.Radius"/> in XZ facing +Y.</summary>
    Disc,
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

    string? texturePath;

    /// <summary>A picture laid over the shape, tinted by the slot colours; none draws the colours alone.</summary>
    public Texture? Texture { get; set; }

    /// <summary>
    /// The content path of <see cref="Texture"/> ("Textures/Ground/Grass" is data/Textures/Ground/Grass.png),
    /// as templates give it. A path with no picture is logged once and the shape is drawn untextured.
    /// </summary>
    public string? TexturePath
    {
        get => texturePath;
        set
        {
            texturePath = string.IsNullOrEmpty(value) ? null : value;
            Texture = texturePath != null ? Textures.Load(texturePath) : null;
        }
    }

    /// <summary>Metres of the shape's X and Z that one copy of the texture covers (repeated beyond); 0 stretches one copy over it.</summary>
    public float TextureSize { get; set; }

    /// <summary>How many times the texture repeats across the shape's texture square, along U and V.</summary>
    public Vector2 TextureRepeat
    {
        get
        {
            if (!(TextureSize > 0) || !float.IsFinite(TextureSize)) return Vector2.One;
            var extent = Shape == PrimitiveShape.Disc ? new Vector2(2 * Radius) : new Vector2(Size.X, Size.Z);
            return Vector2.Max(new Vector2(1e-3f), extent / TextureSize);
        }
    }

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
        PrimitiveShape.Cone => (PrimitiveMeshes.UnitCone, Matrix4x4.CreateScale(2 * Radius, Height, 2 * Radius)),
        PrimitiveShape.Disc => (PrimitiveMeshes.UnitDisc, Matrix4x4.CreateScale(2 * Radius, 1, 2 * Radius)),
        _ => (Mesh, Matrix4x4.Identity),
    };

    /// <summary>The world-space box around what it draws (its mesh's corners through its pose); empty at its position when it draws nothing.</summary>
    public Physics.Bounds WorldBounds()
    {
        var (mesh, meshToLocal) = Resolve();
        var m = meshToLocal * Transform.LocalToWorld;
        if (mesh == null || mesh.Vertices.Length == 0) return new Physics.Bounds(Transform.Position, Vector3.Zero);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var v in mesh.Vertices)
        {
            var p = Vector3.Transform(v, m);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new Physics.Bounds((min + max) * 0.5f, max - min);
    }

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
