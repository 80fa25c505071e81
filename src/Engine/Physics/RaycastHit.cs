using System.Numerics;
using Engine.Scene;

namespace Engine.Physics;

/// <summary>What a ray or shape cast hit (world space). An empty hit has no collider and <see cref="ColliderId"/> 0.</summary>
public struct RaycastHit
{
    /// <summary>The hit point on the collider's surface.</summary>
    public Vector3 Point;

    /// <summary>The surface normal at the hit, facing back along the cast.</summary>
    public Vector3 Normal;

    /// <summary>Distance travelled from the cast's start (metres).</summary>
    public float Distance;

    /// <summary>The collider hit, or null.</summary>
    public Collider? Collider;

    /// <summary>The hit collider's <see cref="Physics.Collider.Id"/>, or 0 for no hit.</summary>
    public readonly int ColliderId => Collider?.Id ?? 0;

    /// <summary>The hit collider's rigidbody, or null when it is static.</summary>
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The transform of the hit collider's object.</summary>
    public readonly Transform? Transform => Collider?.Transform;
}
