using System.Runtime.InteropServices;
using Engine.Physics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using P = Engine.Physics.Physics;

namespace Bench.Battle;

/// <summary>
/// The baseline of the battle benchmark: our Jitter2 world copied as it stands when the battle
/// starts, written straight against Jitter2. Every body (shapes, mass and inertia, pose, velocities,
/// friction, damping, motion type) and every joint constraint (its whole state past the body
/// handles: anchors, axes, limits, softness, the drives' targets and torques, the warm start) is
/// copied; the drives then hold those targets. Pairs are filtered as ours were at that moment
/// (layer matrix, ragdoll groups, ignored pairs, triggers), from a plain table on each shape.
/// </summary>
internal sealed class RawBattleWorld : IDisposable
{
    /// <summary>Bytes of the header every constraint's data starts with (flags, dispatch id, id, the two body handles).</summary>
    internal const int HeaderBytes = 32;

    public readonly World World = new();

    /// <summary>Our bodies (the null body aside) with their copies, in ours' order.</summary>
    public readonly List<(RigidBody Ours, RigidBody Raw)> Bodies = [];

    /// <summary>Our joints' constraints with their copies, in ours' order.</summary>
    public readonly List<(Constraint Ours, Constraint Raw)> Constraints = [];

    /// <summary>Constraints of our world of a type this copy does not know (the run is then invalid).</summary>
    public readonly List<string> Unsupported = [];

    /// <summary>Constraints in our world that no joint owns (not copied; the run is then invalid).</summary>
    public int Unowned { get; }

    public RawBattleWorld(PhysicsWorld ours)
    {
        var j = ours.J;
        RawWorldSettings.Apply(World, j.SubstepCount, j.SolverIterations);
        World.SolveMode = P.Deterministic ? SolveMode.Deterministic : SolveMode.Regular;

        var matrix = new uint[32];
        var teamMatrix = new uint[32];
        for (int a = 0; a < 32; a++) matrix[a] = (uint)PhysicsLayers.GetCollisionMask(a);
        for (int a = 0; a < 32; a++) teamMatrix[a] = (uint)PhysicsLayers.GetTeamCollisionMask(a);
        var ignoring = new List<Collider>();
        var map = new Dictionary<RigidBody, RigidBody>(ReferenceEqualityComparer.Instance) { [j.NullBody] = World.NullBody };

        foreach (var b in j.RigidBodies)
        {
            if (ReferenceEquals(b, j.NullBody)) continue;
            var r = World.CreateRigidBody();
            foreach (var s in b.Shapes)
            {
                var copy = CopyShape(s, ClassOf(s, ignoring));
                if (copy == null) { Unsupported.Add(s.GetType().Name); continue; }
                r.AddShape(copy, MassInertiaUpdateMode.Preserve);
            }
            r.MotionType = b.MotionType;
            if (b.MotionType == MotionType.Dynamic) r.SetMassInertia(b.InverseInertia, 1f / b.Mass, setAsInverse: true);
            r.Position = b.Position;
            r.Orientation = b.Orientation;
            if (b.MotionType != MotionType.Static)
            {
                r.Velocity = b.Velocity;
                r.AngularVelocity = b.AngularVelocity;
            }
            r.AffectedByGravity = b.AffectedByGravity;
            r.Friction = b.Friction;
            r.Restitution = b.Restitution;
            r.Damping = b.Damping;
            r.EnableGyroscopicForces = b.EnableGyroscopicForces;
            r.EnableCcd = b.EnableCcd;
            if (b.AllowedMotion != r.AllowedMotion) r.AllowedMotion = b.AllowedMotion;
            map[b] = r;
            Bodies.Add((b, r));
        }

        var ignored = new HashSet<(int, int)>();
        for (int a = 0; a < ignoring.Count; a++)
            for (int c = a + 1; c < ignoring.Count; c++)
                if (P.GetIgnoreCollision(ignoring[a], ignoring[c])) { ignored.Add((a, c)); ignored.Add((c, a)); }
        // As our world filters: in the tree, after its own default test, and none in the broad phase.
        var pairs = new PairFilter(matrix, teamMatrix, ignored);
        World.DynamicTree.Filter = (a, b) => World.DefaultDynamicTreeFilter(a, b) && pairs.Filter(a, b);
        World.BroadPhaseFilter = null;

        int copied = 0;
        var owned = new List<Constraint>();
        foreach (var joint in ours.Joints)
            foreach (var c in joint.Constraints)
                if (c.IsValid) owned.Add(c);
        // In the order ours made them, which is the order its solver takes them in.
        owned.Sort((x, y) => IdOf(x).CompareTo(IdOf(y)));
        foreach (var c in owned)
            {
                copied++;
                if (!map.TryGetValue(c.Body1, out var b1) || !map.TryGetValue(c.Body2, out var b2)) { Unsupported.Add(c.GetType().Name + " (body not copied)"); continue; }
                var r = CopyConstraint(c, b1, b2);
                if (r == null) Unsupported.Add(c.GetType().Name);
                else Constraints.Add((c, r));
            }
        var data = j.RawData;
        int total = data.ActiveConstraints.Length + data.InactiveConstraints.Length + data.ActiveSmallConstraints.Length + data.InactiveSmallConstraints.Length;
        Unowned = Math.Max(0, total - copied);
    }

    static ulong IdOf(Constraint c) => c.IsSmallConstraint ? c.SmallHandle.Data.ConstraintId : c.Handle.Data.ConstraintId;

    /// <summary>What our filter reads of a shape's collider, or a class that collides with everything when it has none.</summary>
    static ShapeClass ClassOf(RigidBodyShape s, List<Collider> ignoring)
    {
        if (s is not IColliderShape cs) return new ShapeClass(0, 0, 0, 0, false, -1, true);
        var c = cs.Collider;
        int ignore = -1;
        if (c.IgnoreCount > 0)
        {
            ignore = ignoring.IndexOf(c);
            if (ignore < 0) { ignoring.Add(c); ignore = ignoring.Count - 1; }
        }
        return new ShapeClass(c.CachedLayer, c.Group, c.Team, c.TeamMember, c.IsTrigger, ignore, false);
    }

    static RigidBodyShape? CopyShape(RigidBodyShape s, ShapeClass cls) => s switch
    {
        TransformedShape t when Inner(t.OriginalShape) is { } inner => new RawTransformed(cls, inner, t.Translation, t.Transformation),
        BoxShape b => new RawBox(cls, b.Size),
        SphereShape sp => new RawSphere(cls, sp.Radius),
        CapsuleShape k => new RawCapsule(cls, k.Radius, k.Length),
        TriangleShape tr => new RawTriangle(cls, tr.Mesh, tr.Index),
        _ => null,
    };

    /// <summary>The shape inside a transformed shape: a plain copy (it is never in the tree itself).</summary>
    static RigidBodyShape? Inner(RigidBodyShape s) => s switch
    {
        BoxShape b => new BoxShape(b.Size),
        SphereShape sp => new SphereShape(sp.Radius),
        CapsuleShape k => new CapsuleShape(k.Radius, k.Length),
        _ => null,
    };

    Constraint? CopyConstraint(Constraint c, RigidBody b1, RigidBody b2) => c switch
    {
        BallSocket x => Copy<BallSocket, BallSocket.BallSocketData>(x, b1, b2),
        TwistAngle x => Copy<TwistAngle, TwistAngle.TwistLimitData>(x, b1, b2),
        EllipticalConeLimit x => Copy<EllipticalConeLimit, EllipticalConeLimit.EllipticalConeLimitData>(x, b1, b2),
        AngularServo x => Copy<AngularServo, AngularServo.AngularServoData>(x, b1, b2),
        TwistServo x => Copy<TwistServo, TwistServo.TwistServoData>(x, b1, b2),
        PointOnPlane x => Copy<PointOnPlane, PointOnPlane.SliderData>(x, b1, b2),
        HingeAngle x => Copy<HingeAngle, HingeAngle.HingeAngleData>(x, b1, b2),
        FixedAngle x => Copy<FixedAngle, FixedAngle.FixedAngleData>(x, b1, b2),
        AngularMotor x => Copy<AngularMotor, AngularMotor.AngularMotorData>(x, b1, b2),
        ConeLimit x => Copy<ConeLimit, ConeLimit.ConeLimitData>(x, b1, b2),
        _ => null,
    };

    /// <summary>A new constraint of the same type between the copies, with all of the original's state past the header.</summary>
    TC Copy<TC, TD>(TC from, RigidBody b1, RigidBody b2) where TC : Constraint<TD>, new() where TD : unmanaged
    {
        var to = World.CreateConstraint<TC>(b1, b2);
        var src = MemoryMarshal.AsBytes(new Span<TD>(ref from.Data));
        var dst = MemoryMarshal.AsBytes(new Span<TD>(ref to.Data));
        src[HeaderBytes..].CopyTo(dst[HeaderBytes..]);
        to.IsEnabled = from.IsEnabled;
        return to;
    }

    public void Dispose() => World.Dispose();

    /// <summary>What the pair filter needs of a shape: layer, ragdoll group, team and member, trigger flag, index among the colliders with ignored pairs.</summary>
    readonly record struct ShapeClass(int Layer, int Group, int Team, int Member, bool Trigger, int Ignore, bool Free);

    interface IClassed { ShapeClass Class { get; } }

    sealed class RawBox(ShapeClass c, JVector size) : BoxShape(size), IClassed { public ShapeClass Class { get; } = c; }
    sealed class RawSphere(ShapeClass c, float radius) : SphereShape(radius), IClassed { public ShapeClass Class { get; } = c; }
    sealed class RawCapsule(ShapeClass c, float radius, float length) : CapsuleShape(radius, length), IClassed { public ShapeClass Class { get; } = c; }
    sealed class RawTriangle(ShapeClass c, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IClassed { public ShapeClass Class { get; } = c; }
    sealed class RawTransformed(ShapeClass c, RigidBodyShape shape, JVector translation, JMatrix rotation)
        : TransformedShape(shape, translation, rotation), IClassed { public ShapeClass Class { get; } = c; }

    /// <summary>Ours' pair rule over the copied table: no triggers, the layer matrix, one ragdoll never with itself, one team's matrix, ignored pairs.</summary>
    sealed class PairFilter(uint[] matrix, uint[] teamMatrix, HashSet<(int, int)> ignored) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IClassed sa || proxyB is not IClassed sb) return true;
            var a = sa.Class;
            var b = sb.Class;
            if (a.Free || b.Free) return true;
            if (a.Trigger || b.Trigger) return false;
            if ((matrix[a.Layer] & (1u << b.Layer)) == 0) return false;
            if (a.Group != 0 && a.Group == b.Group) return false;
            if (a.Team != 0 && a.Team == b.Team && a.Member != b.Member && (teamMatrix[a.Layer] & (1u << b.Layer)) == 0) return false;
            if (a.Ignore >= 0 && b.Ignore >= 0 && ignored.Contains((a.Ignore, b.Ignore))) return false;
            return true;
        }
    }
}
