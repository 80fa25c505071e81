using System.Numerics;

namespace Engine.Physics;

/// <summary>A capsule collider: a cylinder with hemispherical ends along one local axis.</summary>
public sealed class CapsuleCollider : Collider
{
    float radius = 0.5f, height = 2f;
    int direction = 1;

    /// <summary>Radius in metres.</summary>
    public float Radius { get => radius; set { value = Positive(value, 1e-3f); if (radius == value) return; radius = value; ShapeChanged(); } }

    /// <summary>Full length in metres, end caps included (never less than two radii).</summary>
    public float Height { get => height; set { value = Positive(value, 1e-3f); if (height == value) return; height = value; ShapeChanged(); } }

    /// <summary>The local axis of the capsule: 0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction
    {
        get => direction;
        set
        {
            if (value is < 0 or > 2) { Logging.Log.Warning(Name, $"capsule direction {value} is not 0, 1 or 2; keeping {direction}"); return; }
            if (direction == value) return;
            direction = value;
            ShapeChanged();
        }
    }

    /// <summary>Rotation taking Jitter2's capsule axis (local Y) onto the chosen axis.</summary>
    internal Quaternion AxisRotation => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };

    internal (float Radius, float HalfLength) Scaled(Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        float along = direction switch { 0 => a.X, 2 => a.Z, _ => a.Y };
        float across = direction switch { 0 => MathF.Max(a.Y, a.Z), 2 => MathF.Max(a.X, a.Y), _ => MathF.Max(a.X, a.Z) };
        float r = MathF.Max(1e-3f, radius * across);
        float len = MathF.Max(0f, height * along - 2f * r);
        return (r, len * 0.5f);
    }

    internal override void BuildShapes(Vector3 pos, Quaternion rot, Vector3 scale)
    {
        var (r, half) = Scaled(scale);
        AddShape(new ColliderCapsuleShape(this, r, half * 2f), pos, Quaternion.Normalize(rot * AxisRotation));
    }

    internal override float Volume(Vector3 scale)
    {
        var (r, half) = Scaled(scale);
        return MathF.PI * r * r * (2f * half + 4f / 3f * r);
    }
}
