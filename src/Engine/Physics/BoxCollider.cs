/*
 * Holds a box's edge lengths, cleaned on assignment, and turns them with the object's scale into
 * one Jitter2 shape and a volume.
 */
using System.Numerics;
using Engine.Scene;

namespace Engine.Physics;

/// <summary>A box collider.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    /// <summary>Edge lengths in the object's local space (metres).</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            // One non-finite component zeroes the whole vector, so (NaN, 2, 3) ends as 0.001 on
            // each edge.
            value = Finite(value);
            value = new Vector3(Positive(value.X, 1e-3f), Positive(value.Y, 1e-3f), Positive(value.Z, 1e-3f));
            if (size == value) return;
            size = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(Vector3 pos, Quaternion rot, Vector3 scale)
    {
        var s = Vector3.Abs(size * scale);
        // Scale can shrink a valid size to zero, so the minimum is applied again.
        s = Vector3.Max(s, new Vector3(1e-3f));
        AddShape(new ColliderBoxShape(this, s), pos, rot);
    }

    internal override float Volume(Vector3 scale) { var s = Vector3.Abs(size * scale); return s.X * s.Y * s.Z; }
}
