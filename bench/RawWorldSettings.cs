using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Bench;

/// <summary>What the raw Jitter2 baselines share: the ragdoll group tag, its filter and the world settings.</summary>
public static class RawWorldSettings
{
    /// <summary>Tag of a raw body: bodies of one ragdoll share a non-zero group and never collide.</summary>
    public sealed class BodyGroup(int group) { public readonly int Group = group; }

    static bool GroupFilter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        World.DefaultDynamicTreeFilter(a, b)
        && (!(a is RigidBodyShape sa && b is RigidBodyShape sb && sa.RigidBody.Tag is BodyGroup ia && sb.RigidBody.Tag is BodyGroup ib)
            || ia.Group == 0 || ia.Group != ib.Group);

    /// <summary>The settings both sides of a benchmark step with (the engine's own are compared against them).</summary>
    public static void Apply(World world, int substeps, (int, int) iterations)
    {
        world.SubstepCount = substeps;
        world.SolverIterations = iterations;
        world.SolveMode = SolveMode.Regular;
        world.AllowDeactivation = false;
        world.Gravity = new JVector(0, -9.81f, 0);
        // As the engine's world: the pair filter in the tree, none in the broad phase.
        world.DynamicTree.Filter = GroupFilter;
        world.BroadPhaseFilter = null;
        world.NarrowPhaseFilter = new TriangleEdgeCollisionFilter();
    }

    /// <summary>Where a world filters its pairs: "tree", "broad_phase", both, or "default".</summary>
    public static string PairFilter(World w)
    {
        bool tree = w.DynamicTree.Filter.Method.Name != nameof(World.DefaultDynamicTreeFilter);
        bool broad = w.BroadPhaseFilter != null;
        return tree && broad ? "tree+broad_phase" : tree ? "tree" : broad ? "broad_phase" : "default";
    }
}
