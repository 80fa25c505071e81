using Jitter2.Collision;

namespace Engine.Physics;

/// <summary>
/// Decides which shape pairs Jitter2 tests for contact: the layer matrix, ragdoll groups, teams,
/// ignored pairs, and triggers (which never make contacts; their overlaps are found after the step).
/// The world asks it in its tree, when a pair is first made (a changed answer goes through a shape
/// rebuild); that can be on Jitter2's worker threads during the step, so it only reads.
/// </summary>
internal sealed class CollisionFilter(PhysicsWorld world) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
        return Collides(sa.Collider, sb.Collider);
    }

    public bool Collides(Collider a, Collider b)
    {
        if (a.IsTrigger || b.IsTrigger) return false;
        return Pairs(a, b);
    }

    /// <summary>The test shared with trigger overlaps: layers, groups, teams and ignored pairs.</summary>
    public bool Pairs(Collider a, Collider b)
    {
        if (!PhysicsLayers.Collides(a.CachedLayer, b.CachedLayer)) return false;
        if (a.Group != 0 && a.Group == b.Group) return false;
        if (a.Team != 0 && a.Team == b.Team && a.TeamMember != b.TeamMember && !PhysicsLayers.TeamCollides(a.CachedLayer, b.CachedLayer)) return false;
        if (a.IgnoreCount > 0 && b.IgnoreCount > 0 && world.IsIgnored(a, b)) return false;
        return true;
    }
}
