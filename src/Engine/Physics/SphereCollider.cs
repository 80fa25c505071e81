/*
 * Turns an unscaled radius and the object's scale into one sphere, whose shape and volume both
 * come from ScaledRadius and so agree.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>A sphere collider.</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    /// <summary>Radius in metres (scaled by the largest axis of the object's scale).</summary>
    public float Radius { get => radius; set { value = Positive(value, 1e-3f); if (radius == value) return; radius = value; ShapeChanged(); } }

    /// <summary>
    /// Mirrored axes count by size: radius 0.5 at scale (1, -3, 2) gives 1.5. The floor keeps a
    /// zero scale from yielding a zero radius.
    /// </summary>
    internal float ScaledRadius(Vector3 scale) => MathF.Max(1e-3f, radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))));

    /// <summary>
    /// The rotation is dropped because a sphere looks the same from every side.
    /// </summary>
    internal override void BuildShapes(Vector3 pos, Quaternion rot, Vector3 scale) =>
        AddShape(new ColliderSphereShape(this, ScaledRadius(scale)), pos, Quaternion.Identity);

    internal override float Volume(Vector3 scale) { float r = ScaledRadius(scale); return 4f / 3f * MathF.PI * r * r * r; }
}
