using Engine.Demo;
using Engine.Physics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Bench.Physics;

/// <summary>
/// The benchmark's baseline: the same standing ragdolls written straight against Jitter2 (shapes,
/// masses, ball sockets, twist and cone limits, one angular servo per joint, two upright servos),
/// without the engine's physics layer. Only the part table is shared, as plain data.
/// </summary>
public sealed class RawRagdollWorld
{
    public readonly World World = new();
    /// <summary>What the last <see cref="Step"/> was called with: the multi-threading flag, the shared pool's threads, the step's length (seconds).</summary>
    public bool MultiThreaded { get; private set; }
    public int PoolThreads { get; private set; }
    public float StepSeconds { get; private set; }

    public RawRagdollWorld(int count, float spacing, float dt, int substeps, (int, int) iterations)
    {
        RawWorldSettings.Apply(World, substeps, iterations);

        var ground = World.CreateRigidBody();
        ground.AddShape(new BoxShape(2000, 1, 2000));
        ground.Position = new JVector(0, -0.5f, 0);
        ground.MotionType = MotionType.Static;
        ground.Friction = 0.6f;
        ground.Tag = new RawWorldSettings.BodyGroup(0);

        // The same damping the engine uses for an angular drag of 0.05 per second: 1 − 1/(1 + drag·dt).
        float angularDamping = 0.05f * dt / (1f + 0.05f * dt);
        // Spring 5000, damper 900 at dt: softness 1/(dt·k + c), bias 2·dt·k/(dt·k + c).
        float k = DemoRagdoll.DriveSpring, c = DemoRagdoll.DriveDamper;
        float softness = 1f / (dt * k + c), bias = 2f * dt * k / (dt * k + c);

        int side = (int)Math.Ceiling(Math.Sqrt(count));
        for (int n = 0; n < count; n++)
        {
            var feet = new JVector((n % side - side / 2) * spacing, 0, (n / side - side / 2) * spacing);
            var parts = new RigidBody[DemoRagdoll.Parts.Length];
            var info = new RawWorldSettings.BodyGroup(n + 1);
            for (int i = 0; i < parts.Length; i++)
            {
                var p = DemoRagdoll.Parts[i];
                var b = World.CreateRigidBody();
                RigidBodyShape shape = p.Shape switch
                {
                    'b' => new BoxShape(p.Size.X, p.Size.Y, p.Size.Z),
                    's' => new SphereShape(p.Size.X),
                    _ => new CapsuleShape(p.Size.X, p.Size.Y - 2 * p.Size.X),
                };
                if (p.Name.StartsWith("LowerLeg", StringComparison.Ordinal))
                    b.AddShapes([shape, new TransformedShape(new BoxShape(DemoRagdoll.FootSize.X, DemoRagdoll.FootSize.Y, DemoRagdoll.FootSize.Z), DemoRagdoll.FootOffset)], MassInertiaUpdateMode.Preserve);
                else b.AddShape(shape, MassInertiaUpdateMode.Preserve);
                b.SetMassInertia(p.Mass);
                b.Position = feet + (JVector)p.Center;
                b.Friction = DemoRagdoll.PartFriction;
                b.Damping = (0f, angularDamping);
                b.Tag = info;
                parts[i] = b;
            }
            for (int i = 0; i < parts.Length; i++)
            {
                var p = DemoRagdoll.Parts[i];
                if (p.Parent < 0) continue;
                var b1 = parts[p.Parent];
                var b2 = parts[i];
                var anchor = feet + (JVector)p.Joint;
                World.CreateConstraint<BallSocket>(b1, b2).Initialize(anchor);
                World.CreateConstraint<TwistAngle>(b1, b2).Initialize(JVector.UnitX, JVector.UnitX, AngularLimit.FromDegree(p.TwistLow, p.TwistHigh));
                float ly = p.SwingY > 0 ? p.SwingY : ConfigurableJoint.LockedSwingDegrees;
                float lz = p.SwingZ > 0 ? p.SwingZ : ConfigurableJoint.LockedSwingDegrees;
                World.CreateConstraint<EllipticalConeLimit>(b1, b2).Initialize(JVector.UnitX, JVector.UnitY, AngularLimit.FromDegree(0, lz), AngularLimit.FromDegree(0, ly));
                var servo = World.CreateConstraint<AngularServo>(b1, b2);
                servo.Initialize();
                servo.Softness = softness;
                servo.Bias = bias;
                servo.MaximumTorque = p.MaxTorque;
            }
            Upright(parts[2], DemoRagdoll.ChestUpright, softness, bias);
            Upright(parts[0], DemoRagdoll.PelvisUpright, softness, bias);
        }
    }

    /// <summary>One Jitter2 step, remembering what it was called with.</summary>
    public void Step(float dt, bool multiThreaded)
    {
        MultiThreaded = multiThreaded;
        PoolThreads = Jitter2.Parallelization.ThreadPool.Instance.ThreadCount;
        StepSeconds = dt;
        World.Step(dt, multiThreaded);
    }

    void Upright(RigidBody body, float maxTorque, float softness, float bias)
    {
        var servo = World.CreateConstraint<AngularServo>(World.NullBody, body);
        servo.Initialize();
        servo.Softness = softness;
        servo.Bias = bias;
        servo.MaximumTorque = maxTorque;
    }
}
