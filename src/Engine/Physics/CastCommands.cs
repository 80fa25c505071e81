using System.Numerics;

namespace Engine.Physics;

/// <summary>One ray of a batch (world space, metres).</summary>
public struct RaycastCommand(Vector3 from, Vector3 direction, float distance = float.PositiveInfinity, int layerMask = PhysicsLayers.AllLayers)
{
    /// <summary>Start of the ray (world space).</summary>
    public Vector3 From = from;
    /// <summary>Direction of the ray (normalised by the cast; zero casts nothing).</summary>
    public Vector3 Direction = direction;
    /// <summary>Length of the cast in metres (0 casts nothing).</summary>
    public float Distance = distance;
    /// <summary>Layers the cast can hit.</summary>
    public int LayerMask = layerMask;
    /// <summary>Whether triggers are hit.</summary>
    public QueryTriggerInteraction Triggers = QueryTriggerInteraction.UseGlobal;
}

/// <summary>One sphere cast of a batch (world space, metres).</summary>
public struct SpherecastCommand(Vector3 origin, float radius, Vector3 direction, float distance = float.PositiveInfinity, int layerMask = PhysicsLayers.AllLayers)
{
    /// <summary>Centre of the sphere at the start (world space).</summary>
    public Vector3 Origin = origin;
    /// <summary>Radius in metres.</summary>
    public float Radius = radius;
    /// <summary>Direction of travel (normalised by the cast).</summary>
    public Vector3 Direction = direction;
    /// <summary>Length of the cast in metres (0 casts nothing).</summary>
    public float Distance = distance;
    /// <summary>Layers the cast can hit.</summary>
    public int LayerMask = layerMask;
    /// <summary>Whether triggers are hit.</summary>
    public QueryTriggerInteraction Triggers = QueryTriggerInteraction.UseGlobal;
    /// <summary>
    /// Colliders of bodies in this collision group (<see cref="Rigidbody.CollisionGroup"/>) are not
    /// hit; 0 hits every group. A ragdoll casting from inside itself names its own group, so that its
    /// limbs are never swept.
    /// </summary>
    public int IgnoreGroup = 0;
}
