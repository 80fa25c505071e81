using System.Numerics;
using Engine.Scene;
using static Engine.Physics.PhysicsQueries;

namespace Engine.Physics;

public static partial class Physics
{
    const int All = PhysicsLayers.AllLayers;
    const QueryTriggerInteraction Global = QueryTriggerInteraction.UseGlobal;

    /// <summary>The nearest hit along a ray (world space, metres).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = All, QueryTriggerInteraction triggers = Global)
        => PhysicsQueries.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>True when the ray hits anything.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = All, QueryTriggerInteraction triggers = Global)
        => PhysicsQueries.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>All hits along a ray, nearest first, one per collider, into <paramref name="results"/>; returns the count.</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = All, QueryTriggerInteraction triggers = Global)
        => PhysicsQueries.RaycastAll(origin, direction, results, maxDistance, layerMask, triggers);

    /// <summary>The nearest hit on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = All, QueryTriggerInteraction triggers = Global)
        => PhysicsQueries.Raycast(start, end - start, out hit, Vector3.Distance(start, end), layerMask, triggers);

    /// <summary>All hits on a segment, nearest first.</summary>
    public static int LinecastAll(Vector3 start, Vector3 end, Span<RaycastHit> results, int layerMask = All, QueryTriggerInteraction triggers = Global)
        => PhysicsQueries.RaycastAll(start, end - start, results, Vector3.Distance(start, end), layerMask, triggers);

    /// <summary>The nearest hit of a sphere of <paramref name="radius"/> moved along a direction.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = All, QueryTriggerInteraction triggers = Global)
    {
        hit = default;
        return radius > 0 && PhysicsQueries.Cast(Sphere(origin, radius), direction, out hit, maxDistance, layerMask, triggers);
    }

    /// <summary>All hits of a moving sphere, nearest first; bodies of collision group <paramref name="ignoreGroup"/> (when not 0) are passed through.</summary>
    public static int SphereCastAll(Vector3 origin, float radius, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = All, QueryTriggerInteraction triggers = Global, int ignoreGroup = 0)
        => radius > 0 ? PhysicsQueries.CastAll(Sphere(origin, radius), direction, results, maxDistance, layerMask, triggers, null, ignoreGroup) : 0;

    /// <summary>The nearest hit of a capsule (end centres <paramref name="point1"/>, <paramref name="point2"/>) moved along a direction.</summary>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = All, QueryTriggerInteraction triggers = Global)
    {
        hit = default;
        return radius > 0 && PhysicsQueries.Cast(Capsule(point1, point2, radius), direction, out hit, maxDistance, layerMask, triggers);
    }

    /// <summary>All hits of a moving capsule, nearest first (<paramref name="ignoreGroup"/> as for spheres).</summary>
    public static int CapsuleCastAll(Vector3 point1, Vector3 point2, float radius, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = All, QueryTriggerInteraction triggers = Global, int ignoreGroup = 0)
        => radius > 0 ? PhysicsQueries.CastAll(Capsule(point1, point2, radius), direction, results, maxDistance, layerMask, triggers, null, ignoreGroup) : 0;

    /// <summary>The nearest hit of a box (half extents in metres, world orientation) moved along a direction.</summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit, Quaternion orientation, float maxDistance = float.PositiveInfinity,
        int layerMask = All, QueryTriggerInteraction triggers = Global)
        => PhysicsQueries.Cast(Box(center, halfExtents, orientation), direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>All hits of a moving box, nearest first (<paramref name="ignoreGroup"/> as for spheres).</summary>
    public static int BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction, Span<RaycastHit> results, Quaternion orientation, float maxDistance = float.PositiveInfinity,
        int layerMask = All, QueryTriggerInteraction triggers = Global, int ignoreGroup = 0)
        => PhysicsQueries.CastAll(Box(center, halfExtents, orientation), direction, results, maxDistance, layerMask, triggers, null, ignoreGroup);

    /// <summary>The colliders touching a sphere, into <paramref name="results"/>; returns the count (<paramref name="ignoreGroup"/> as for casts).</summary>
    public static int OverlapSphere(Vector3 center, float radius, Span<Collider> results, int layerMask = All, QueryTriggerInteraction triggers = Global, int ignoreGroup = 0)
        => radius > 0 ? PhysicsQueries.Overlap(Sphere(center, radius), results, layerMask, triggers, ignoreGroup: ignoreGroup) : 0;

    /// <summary>The colliders touching a box.</summary>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Span<Collider> results, Quaternion orientation, int layerMask = All, QueryTriggerInteraction triggers = Global,
        int ignoreGroup = 0)
        => PhysicsQueries.Overlap(Box(center, halfExtents, orientation), results, layerMask, triggers, ignoreGroup: ignoreGroup);

    /// <summary>The colliders touching a capsule.</summary>
    public static int OverlapCapsule(Vector3 point1, Vector3 point2, float radius, Span<Collider> results, int layerMask = All, QueryTriggerInteraction triggers = Global,
        int ignoreGroup = 0)
        => radius > 0 ? PhysicsQueries.Overlap(Capsule(point1, point2, radius), results, layerMask, triggers, ignoreGroup: ignoreGroup) : 0;

    /// <summary>True when anything touches the sphere.</summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = All, QueryTriggerInteraction triggers = Global)
        => radius > 0 && PhysicsQueries.Overlap(Sphere(center, radius), Span<Collider>.Empty, layerMask, triggers, stopAtFirst: true) > 0;

    static CastQuery Sphere(Vector3 origin, float radius) => new() { Shape = CastShape.Sphere, Radius = radius, Origin = origin, Orientation = Quaternion.Identity };

    static CastQuery Capsule(Vector3 p1, Vector3 p2, float radius)
    {
        var axis = p2 - p1;
        return new CastQuery
        {
            Shape = CastShape.Capsule,
            Radius = radius,
            HalfLength = axis.Length() * 0.5f,
            Origin = (p1 + p2) * 0.5f,
            Orientation = MathX.FromToRotation(Vector3.UnitY, axis),
        };
    }

    static CastQuery Box(Vector3 center, Vector3 halfExtents, Quaternion orientation) => new()
    {
        Shape = CastShape.Box,
        HalfExtents = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-4f)),
        Origin = center,
        Orientation = Rigidbody.SafeRotation(orientation),
    };
}
