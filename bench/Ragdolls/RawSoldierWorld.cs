/*
 * Builds a Jitter2 world holding one static ground body and one jointed soldier per entry in a
 * list of foot positions. The constructor does all the building: for each soldier it makes the
 * bodies first, then walks the same part table again to join each body to its parent. Limits and
 * drive strengths are looked up by part index, so those lookups and the table must agree on the
 * order. Nothing here advances the simulation; that is left to whoever holds the world.
 */
using Engine.Physics;
using Game;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Bench.Ragdolls;

/// <summary>
/// The baseline of the ragdoll benchmark: the same soldiers (shapes, masses, joints, limits and one
/// servo per driven joint, the root's from the world) written straight against Jitter2, every servo
/// holding the rest pose. Only the soldier's part table is shared, as plain data.
/// </summary>
public sealed class RawSoldierWorld
{
    public readonly World World = new();
    /// <summary>
    /// Tally by constraint class name: a root part adds one AngularServo, any other part adds one
    /// each of BallSocket, TwistAngle, EllipticalConeLimit and AngularServo.
    /// </summary>
    public readonly Dictionary<string, int> ConstraintsByType = [];

    /// <summary>
    /// Damping and servo softness are both worked out from dt, so the world must be stepped with
    /// that same dt. An empty feet list leaves only the ground.
    /// </summary>
    public RawSoldierWorld(IReadOnlyList<JVector> feet, float dt, int substeps, (int, int) iterations)
    {
        RawWorldSettings.Apply(World, substeps, iterations);

        var ground = World.CreateRigidBody();
        ground.AddShape(new BoxShape(2000, 1, 2000));
        // The box is 1 high, so its centre at -0.5 puts the walking surface at y = 0.
        ground.Position = new JVector(0, -0.5f, 0);
        ground.MotionType = MotionType.Static;
        ground.Friction = SoldierTemplate.Friction;
        ground.Tag = new RawWorldSettings.BodyGroup(0);
        // One minus this equals 1 / (1 + 0.05 dt), an implicit decay at rate 0.05; with dt = 1/60
        // it is about 0.00083.
        float angularDamping = 0.05f * dt / (1f + 0.05f * dt);

        var parts = SoldierTemplate.Parts;
        for (int n = 0; n < feet.Count; n++)
        {
            var bodies = new RigidBody[parts.Length];
            // One instance is shared by all of a soldier's bodies; numbering starts at 1 because
            // the ground holds 0.
            var info = new RawWorldSettings.BodyGroup(n + 1);
            for (int i = 0; i < parts.Length; i++)
            {
                var p = parts[i];
                var b = World.CreateRigidBody();
                RigidBodyShape shape = p.Shape switch
                {
                    'b' => new BoxShape(p.Size.X, p.Size.Y, p.Size.Z),
                    's' => new SphereShape(p.Size.X),
                    _ => new CapsuleShape(p.Size.X, p.Size.Y - 2 * p.Size.X),
                };
                // Preserve skips the mass update here, since the next call derives the inertia
                // from the attached shape and the table's mass; the shape must therefore be added
                // first.
                b.AddShape(shape, MassInertiaUpdateMode.Preserve);
                b.SetMassInertia(p.Mass);
                b.Position = feet[n] + (JVector)p.Center;
                b.Friction = SoldierTemplate.Friction;
                b.Damping = (0f, angularDamping);
                b.Tag = info;
                bodies[i] = b;
            }
            // A second pass, so that a parent's body exists wherever it stands in the table, and
            // bodies are already placed when joints take their world-space anchors.
            for (int i = 0; i < parts.Length; i++)
            {
                var p = parts[i];
                var b2 = bodies[i];
                if (p.Parent < 0)
                {
                    // A root has no parent to be jointed to, so it gets only a servo against the
                    // world body.
                    Servo(World.NullBody, b2, JVector.UnitX, 320f, 0f, dt);
                    continue;
                }
                var b1 = bodies[p.Parent];
                bool arm = i is SoldierTemplate.LeftArm or SoldierTemplate.RightArm or SoldierTemplate.LeftElbow or SoldierTemplate.RightElbow;
                // Negating the axis reverses the sense of a positive twist, so both limits and
                // drive of the arms and elbows are measured about -X.
                var x = arm ? -JVector.UnitX : JVector.UnitX;
                var (low, high, y, z) = Limits(i);
                Count(World.CreateConstraint<BallSocket>(b1, b2)).Initialize(feet[n] + (JVector)p.Joint);
                Count(World.CreateConstraint<TwistAngle>(b1, b2)).Initialize(x, x, AngularLimit.FromDegree(Math.Min(low, high), Math.Max(low, high)));
                // A swing of 0 means locked, yet the cone still gets a small opening of
                // LockedSwingDegrees; the torso (20, 0) keeps its Y swing and has Z locked.
                float ly = y > 0 ? Math.Max(y, ConfigurableJoint.LockedSwingDegrees) : ConfigurableJoint.LockedSwingDegrees;
                float lz = z > 0 ? Math.Max(z, ConfigurableJoint.LockedSwingDegrees) : ConfigurableJoint.LockedSwingDegrees;
                Count(World.CreateConstraint<EllipticalConeLimit>(b1, b2)).Initialize(x, JVector.UnitY, AngularLimit.FromDegree(0, lz), AngularLimit.FromDegree(0, ly));
                var (k, c) = Drive(i);
                Servo(b1, b2, x, k, c, dt);
            }
        }
    }

    /// <summary>The limits the soldier's joints end up with (the arms' and elbows' as the animator sets them).</summary>
    static (float Low, float High, float Y, float Z) Limits(int i) => i switch
    {
        SoldierTemplate.Torso => (-30f, 40f, 20f, 0f),
        SoldierTemplate.Head => (-30f, 30f, 40f, 20f),
        SoldierTemplate.LeftArm or SoldierTemplate.RightArm => (-45f, 150f, 100f, 100f),
        SoldierTemplate.LeftElbow or SoldierTemplate.RightElbow => (-10f, 150f, 45f, 0f),
        SoldierTemplate.LeftLeg or SoldierTemplate.RightLeg => (-90f, 45f, 20f, 20f),
        SoldierTemplate.LeftKnee or SoldierTemplate.RightKnee => (-5f, 130f, 0f, 0f),
        _ => (-35f, 35f, 0f, 0f),
    };

    /// <summary>The standing drives (spring, damper) of each joint.</summary>
    static (float K, float C) Drive(int i) => i switch
    {
        SoldierTemplate.Torso => (320f, 0f),
        SoldierTemplate.Head => (SoldierTemplate.HeadSpring, 5f),
        SoldierTemplate.LeftArm or SoldierTemplate.RightArm or SoldierTemplate.LeftElbow or SoldierTemplate.RightElbow => (25f, 5f),
        SoldierTemplate.LeftLeg or SoldierTemplate.RightLeg => (300f, 0f),
        SoldierTemplate.LeftKnee or SoldierTemplate.RightKnee => (100f, 0f),
        _ => (SoldierTemplate.FeetSpring, 5f),
    };

    void Servo(RigidBody b1, RigidBody b2, JVector axis, float k, float c, float dt)
    {
        // Inverse inertia about the axis, summed over the bodies that can turn: 2 and 3 give 5,
        // hence an effective inertia of 0.2. A static b1, such as the world body, adds nothing,
        // and a near-zero sum passes 0 instead of dividing.
        float inv = JVector.Dot(axis, JVector.Transform(axis, b2.InverseInertia));
        if (b1.MotionType == MotionType.Dynamic) inv += JVector.Dot(axis, JVector.Transform(axis, b1.InverseInertia));
        var (soft, bias) = DriveMapping.Map(k, c, dt, inv > 1e-12f ? 1f / inv : 0f);
        var servo = Count(World.CreateConstraint<AngularServo>(b1, b2));
        servo.Initialize();
        servo.Softness = soft;
        servo.Bias = bias;
        servo.MaximumTorque = float.PositiveInfinity;
    }

    /// <summary>
    /// Returns its argument so that creation, counting and Initialize chain in one expression; the
    /// key is the static type T.
    /// </summary>
    T Count<T>(T c) where T : Constraint
    {
        var name = typeof(T).Name;
        ConstraintsByType[name] = ConstraintsByType.GetValueOrDefault(name) + 1;
        return c;
    }
}
