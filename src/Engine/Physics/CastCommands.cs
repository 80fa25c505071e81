using System.Numerics;

namespace Engine.Physics;

/// <summary>One ray of a batch (world space, metres).</summary>
public struct RaycastCommand(Vector3 from, Vector3 direction, float distance = float.PositiveInfinity, int layerMask = PhysicsLayers.AllLayers)
{
    public Vector3 From = from;
    public Vector3 Direction = direction;
    public float Distance = distance;
    public int LayerMask = layerMask;
    public QueryTriggerInteraction Triggers = QueryTriggerInteraction.UseGlobal;
}

/// <summary>One sphere cast of a batch (world space, metres).</summary>
public struct SpherecastCommand(Vector3 origin, float radius, Vector3 direction, float distance = float.PositiveInfinity, int layerMask = PhysicsLayers.AllLayers)
{
    public Vector3 Origin = origin;
    public float Radius = radius;
    public Vector3 Direction = direction;
    public float Distance = distance;
    public int LayerMask = layerMask;
    public QueryTriggerInteraction Triggers = QueryTriggerInteraction.UseGlobal;
}
