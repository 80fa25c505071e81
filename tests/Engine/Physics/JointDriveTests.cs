/*
 * Checks how the angular drives of a configurable joint turn a body: the orientation they settle
 * at, the overshoot and settling time, and what a change of settings does to the solver's stored
 * state. Most tests share one rig, a ball with its joint, and run a couple of frames before
 * setting a target, so that the joint has taken its start pose as the rest pose. Targets name the
 * rotation to undo, so expected results are built from the target's inverse. The step test
 * measures the simulated curve and an integrated ideal one by the same function.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Engine.Timing;
using Xunit;
using Tests.Support;

namespace Tests.Physics;

[Collection("Engine")]
public class JointDriveTests
{
    /// <summary>A 10 kg ball of radius 0.5 m (I = 1 kg·m² about any axis) held at its centre by a joint to the world.</summary>
    static (Rigidbody Body, ConfigurableJoint Joint) Driven(Quaternion startRotation, Vector3 axis, Vector3 secondary, bool world, JointDrive drive)
    {
        var o = new SceneObject("Driven");
        o.Transform.SetPositionAndRotation(new Vector3(0, 3, 0), startRotation);
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = 10f;
        rb.UseGravity = false;
        // No drag and no gravity, so the drive alone shapes the motion. Inertia is 0.4 · 10 · 0.5²
        // = 1, which lets spring and damper figures be read directly as angular acceleration per
        // radian and per rad/s.
        rb.AngularDrag = 0f;
        o.AddComponent<SphereCollider>().Radius = 0.5f;
        var j = o.AddComponent<ConfigurableJoint>();
        j.Axis = axis;
        j.SecondaryAxis = secondary;
        j.ConfiguredInWorldSpace = world;
        j.AngularXDrive = j.AngularYZDrive = drive;
        return (rb, j);
    }

    /// <summary>
    /// In these rows the secondary axis is perpendicular to the axis and of unit length, which the
    /// test relies on: it normalises the axis only before building the joint frame.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, bool> Axes => new()
    {
        { Vector3.UnitX, Vector3.UnitY, new Vector3(30, 0, 0), false },
        { Vector3.UnitX, Vector3.UnitY, new Vector3(0, 25, -20), false },
        { Vector3.UnitZ, Vector3.UnitX, new Vector3(40, 10, 0), false },
        { Vector3.Normalize(new Vector3(1, 1, 0)), Vector3.UnitZ, new Vector3(-35, 0, 15), false },
        { Vector3.UnitX, Vector3.UnitY, new Vector3(30, 0, 0), true },
        { Vector3.UnitY, Vector3.UnitZ, new Vector3(20, -30, 10), true },
        { Vector3.Normalize(new Vector3(0, 1, 1)), Vector3.UnitX, new Vector3(0, 0, 45), true },
    };

    [Theory]
    [MemberData(nameof(Axes))]
    public void DrivesReachTheTargetOrientation(Vector3 axis, Vector3 secondary, Vector3 targetEuler, bool world)
    {
        using var t = PhysicsTestKit.Host();
        // A tilted start matters: with an identity start, m * start and start * m would be equal
        // and the world and local cases could not be told apart.
        var start = Quaternion.Normalize(Quaternion.CreateFromYawPitchRoll(0.4f, -0.3f, 0.2f));
        // With unit inertia a spring of 400 gives 20 rad/s, and a damper of 40 = 2 · 20 makes it
        // critically damped, so three seconds is ample to settle.
        var (rb, joint) = Driven(start, axis, secondary, world, new JointDrive(400f, 40f));
        t.RunFrames(2);
        var target = MathX.FromEulerDegrees(targetEuler);
        joint.TargetRotation = target;
        t.RunSeconds(3);

        // Joint frame W: X = axis, Y = secondary (perpendicular), Z = X × Y; the drive turns by the target's inverse in it.
        var w = ConfigurableJoint.JointFrame(Vector3.Normalize(axis), secondary);
        // Carries the inverse target out of the joint frame. For axis X and secondary Y the frame
        // is identity, so a target of 30° about X gives a turn of -30° about X.
        var m = w * Quaternion.Conjugate(target) * Quaternion.Conjugate(w);
        // World axes apply the turn in front of the start rotation, body axes behind it.
        var expected = world ? m * start : start * m;
        float error = MathX.Angle(rb.Rotation, expected);
        Assert.True(error < 1.5f, $"off by {error:F2}°");
    }

    [Fact]
    public void SeparateTwistAndSwingDrivesStillReachTheTarget()
    {
        using var t = PhysicsTestKit.Host();
        var (rb, joint) = Driven(Quaternion.Identity, Vector3.UnitX, Vector3.UnitY, false, new JointDrive(400f, 40f));
        // Replaces the X drive only, so twist is softer than swing and the two arrive at different
        // rates; the test checks just the final orientation.
        joint.AngularXDrive = new JointDrive(150f, 20f);
        t.RunFrames(2);
        var target = MathX.FromEulerDegrees(25, 15, -10);
        joint.TargetRotation = target;
        t.RunSeconds(4);
        float error = MathX.Angle(rb.Rotation, Quaternion.Conjugate(target));
        Assert.True(error < 2f, $"off by {error:F2}°");
    }

    [Fact]
    public void OneAxisStepResponseMatchesTheDampedOscillator()
    {
        const float k = 40f, c = 4f, inertia = 1f, step = 20f;   // ζ ≈ 0.32, ωn ≈ 6.3 rad/s
        using var t = PhysicsTestKit.Host();
        var (rb, joint) = Driven(Quaternion.Identity, Vector3.UnitX, Vector3.UnitY, false, new JointDrive(k, c));
        t.RunFrames(2);
        // The target names the rotation to undo: the body turns by −step about X.
        joint.TargetRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, step * MathX.Deg2Rad);
        var angles = new List<float>();
        for (int i = 0; i < 250; i++)
        {
            t.Host.RunFrame(GameTime.FixedDelta);
            var q = rb.Rotation;
            // The body turns negatively about X, so the sign is flipped to make the curve rise
            // toward +step. At -20° the quaternion has X = -sin 10° and W = cos 10°, which yields
            // +20.
            angles.Add(-2f * MathF.Atan2(q.X, q.W) * MathX.Rad2Deg);
        }
        var (simOvershoot, simSettle) = Measure(angles, step, GameTime.FixedDelta);

        // The ideal oscillator I·θ'' = k·(step − θ) − c·θ', finely integrated.
        var ideal = new List<float>();
        double th = 0, om = 0, h = 1e-5;
        // Rounded rather than truncated, because the quotient may land just under a whole number
        // and the ideal samples would then drift against the simulated ones.
        int per = (int)Math.Round(GameTime.FixedDelta / h);
        for (int i = 0; i < 250 * per; i++)
        {
            // Velocity is updated first and the angle then uses the new velocity. Degrees can stay
            // as they are because the equation is linear.
            om += (k * (step - th) - c * om) / inertia * h;
            th += om * h;
            // Samples at the end of a fixed step, so both lists hold the same moments.
            if ((i + 1) % per == 0) ideal.Add((float)th);
        }
        var (idealOvershoot, idealSettle) = Measure(ideal, step, GameTime.FixedDelta);
        Assert.InRange(simOvershoot, idealOvershoot * 0.85f, idealOvershoot * 1.15f);
        Assert.InRange(simSettle, idealSettle * 0.85f, idealSettle * 1.15f);
    }

    static (float Overshoot, float Settle) Measure(List<float> angles, float step, float dt)
    {
        float peak = 0f;
        foreach (var a in angles) peak = MathF.Max(peak, a);
        int last = -1;
        // Remembers the last sample outside 5% of the step, 1° for a step of 20. Settling time is
        // the sample after it; with none outside, -1 gives zero, and a curve still outside at its
        // end gives the whole run.
        for (int i = 0; i < angles.Count; i++) if (MathF.Abs(angles[i] - step) > 0.05f * step) last = i;
        return ((peak - step) / step, (last + 1) * dt);
    }

    [Fact]
    public void MovingTheTargetKeepsTheServosHeldImpulse()
    {
        // A 10 kg ball held 0.5 m out from its pivot against gravity: the drive carries a steady torque.
        using var t = PhysicsTestKit.Host();
        var o = new SceneObject("Held");
        o.Transform.Position = new Vector3(0, 3, 0);
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = 10f;
        o.AddComponent<SphereCollider>().Radius = 0.25f;
        var joint = o.AddComponent<ConfigurableJoint>();
        joint.Anchor = new Vector3(-0.5f, 0, 0);
        // With the angular motions free, only the drive resists the weight. About 98 N at 0.5 m is
        // 49 N·m, so a spring of 4000 sags by roughly 0.012 rad.
        joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = JointMotion.Free;
        joint.SetAngularDrives(new JointDrive(4000f, 100f));
        t.RunSeconds(2);
        float held = joint.LastImpulses().Angular;
        Assert.True(held > 0.1f, $"held impulse {held}");

        // A small move of the target, as a walking soldier's joints get every frame: the solver
        // starts the next step from the impulse that held the ball, not from nothing.
        joint.TargetRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.01f);
        // Read with no frame run since the target moved, so it shows the setter itself leaving the
        // impulse alone.
        float after = joint.LastImpulses().Angular;
        Assert.InRange(after, 0.99f * held, 1.01f * held);
        t.RunFrames(10);
        Assert.True(float.IsFinite(rb.Rotation.W));
    }

    [Fact]
    public void ThousandDriveChangesAllocateNothingAndTouchNoConstraintCount()
    {
        using var t = PhysicsTestKit.Host();
        var (rb, joint) = Driven(Quaternion.Identity, Vector3.UnitX, Vector3.UnitY, false, new JointDrive(100f, 10f));
        joint.AngularXMotion = JointMotion.Limited;
        joint.AngularYMotion = JointMotion.Limited;
        t.RunFrames(2);
        // Taken while X is Limited; the last change below, i = 999, leaves it Locked, so the equal
        // length afterwards also covers that switch.
        int constraints = global::Engine.Physics.PhysicsWorld.Current!.J.RawData.Constraints.Length;
        // Warm every path (and let the JIT settle) before counting.
        for (int i = 0; i < 3000; i++) Change(joint, i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) Change(joint, i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        t.RunFrames(3);
        Assert.Equal(constraints, global::Engine.Physics.PhysicsWorld.Current!.J.RawData.Constraints.Length);
        Assert.True(float.IsFinite(rb.Rotation.W));
    }

    static void Change(ConfigurableJoint j, int i)
    {
        // Different moduli keep the values shifting from call to call. For i = 4 the spring is 104
        // and the damper 11, the target's X is 0.4, X is Limited from -10, and the Y limit is 24.
        j.AngularXDrive = j.AngularYZDrive = new JointDrive(100f + i % 7, 10f + i % 3, 500f);
        // Unnormalised on purpose: the joint normalises.
        j.TargetRotation = new Quaternion(0.1f * (i % 5), 0, 0, 2f);
        j.AngularXMotion = i % 2 == 0 ? JointMotion.Limited : JointMotion.Locked;
        j.LowAngularXLimit = -10 - i % 4;
        j.AngularYLimit = 20 + i % 5;
    }
}
