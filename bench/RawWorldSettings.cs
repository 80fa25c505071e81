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

    sealed class GroupFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
            !(a is RigidBodyShape sa && b is RigidBodyShape sb && sa.RigidBody.Tag is BodyGroup ia && sb.RigidBody.Tag is BodyGroup ib)
            || ia.Group == 0 || ia.Group != ib.Group;
    }

    /// <summary>The settings both sides of a benchmark step with (the engine's own are compared against them).</summary>
    public static void Apply(World world, int substeps, (int, int) iterations)
    {
        world.SubstepCount = substeps;
        world.SolverIterations = iterations;
        world.SolveMode = SolveMode.Regular;
        world.AllowDeactivation = false;
        world.Gravity = new JVector(0, -9.81f, 0);
        world.BroadPhaseFilter = new GroupFilter();
        world.NarrowPhaseFilter = new TriangleEdgeCollisionFilter();
    }
}
