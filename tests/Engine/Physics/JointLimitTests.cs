/*
 * Checks that joints hold bodies at their limits, let go when a motion is freed, and break under
 * too much load. The configurable joint tests share a weightless ball, push it with a constant
 * torque frame by frame, and then read its orientation as a twist about X and a tilt of the X
 * axis. The break and hinge tests build their own bodies, side by side and far enough apart not to
 * touch, so one run compares several settings.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Xunit;
using Tests.Support;

namespace Tests.Physics;

[Collection("Engine")]
public class JointLimitTests
{
    static (Rigidbody Body, ConfigurableJoint Joint) Held()
    {
        var o = new SceneObject("Held");
        o.Transform.Position = new Vector3(0, 3, 0);
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = 10f;
        rb.UseGravity = false;
        o.AddComponent<SphereCollider>().Radius = 0.5f;
        var j = o.AddComponent<ConfigurableJoint>();
        j.AngularXMotion = JointMotion.Limited;
        // The two X limits differ in size, so a joint that mixed up the directions would stop at
        // the wrong angle.
        j.LowAngularXLimit = -20f;
        j.HighAngularXLimit = 35f;
        j.AngularYMotion = JointMotion.Limited;
        j.AngularYLimit = 25f;
        j.AngularZMotion = JointMotion.Locked;
        return (rb, j);
    }

    /// <summary>
    /// Takes only the part of the rotation about X, in signed degrees; swing in Y and Z does not
    /// enter the formula.
    /// </summary>
    static float Twist(Quaternion q) => 2f * MathF.Atan2(q.X, q.W) * MathX.Rad2Deg;

    /// <summary>
    /// Unsigned angle between the X axis and where it began, so pure twist leaves it at zero.
    /// </summary>
    static float Tilt(Quaternion q) => MathX.Angle(Vector3.Transform(Vector3.UnitX, q), Vector3.UnitX);

    static void Push(Tests.Support.TestHost t, Rigidbody rb, Vector3 torque, double seconds)
    {
        // Counts frames of 0.02 s: 1.5 s is 75 frames and 0.02 s is exactly one. The torque is
        // added before the frame so that the step inside can use it.
        for (int i = 0; i < (int)(seconds * 50); i++)
        {
            rb.AddTorque(torque);
            t.Host.RunFrame(0.02f);
        }
    }

    [Theory]
    [InlineData(1f, 35f)]
    [InlineData(-1f, -20f)]
    public void PushingPastTheXLimitStopsAtIt(float sign, float limit)
    {
        using var t = PhysicsTestKit.Host();
        var (rb, _) = Held();
        t.RunFrames(2);
        // The inertia is 1, so 30 N·m would turn a free ball through several full turns in this
        // time; ending near the limit means the joint stopped it.
        Push(t, rb, new Vector3(30f * sign, 0, 0), 1.5);
        Assert.InRange(Twist(rb.Rotation), limit - 2f, limit + 2f);
        Assert.InRange(Tilt(rb.Rotation), 0f, 1f);
    }

    [Fact]
    public void ALockedTwistHolds()
    {
        using var t = PhysicsTestKit.Host();
        var (rb, joint) = Held();
        // Set before the first frame, replacing the limits the rig gave to X.
        joint.AngularXMotion = JointMotion.Locked;
        t.RunFrames(2);
        Push(t, rb, new Vector3(30f, 0, 0), 1.0);
        Assert.InRange(Twist(rb.Rotation), -1f, 1f);
    }

    [Fact]
    public void SwingLimitHoldsAndALockedAxisStaysLocked()
    {
        using var t = PhysicsTestKit.Host();
        var (rb, _) = Held();
        t.RunFrames(2);
        Push(t, rb, new Vector3(0, 30f, 0), 1.5);
        Assert.InRange(Tilt(rb.Rotation), 23f, 27f);
        // About Z (locked): the X axis may not tilt toward Y.
        Push(t, rb, new Vector3(0, -30f, 0), 1.0);
        // By now the ball has been pushed back from one Y limit toward the other, so the locked
        // axis is tested on a body that has already swung.
        Push(t, rb, new Vector3(0, 0, 30f), 1.5);
        var x = Vector3.Transform(Vector3.UnitX, rb.Rotation);
        // The Y part of the unit axis is the sine of its rise toward Y. Clamping guards against
        // rounding past 1, for which Asin returns NaN.
        Assert.InRange(MathF.Asin(Math.Clamp(x.Y, -1f, 1f)) * MathX.Rad2Deg, -1f, 1f);
    }

    [Fact]
    public void AMotionChangedInPlayActsOnTheNextStep()
    {
        using var t = PhysicsTestKit.Host();
        var (rb, joint) = Held();
        t.RunFrames(2);
        Push(t, rb, new Vector3(30f, 0, 0), 1.0);
        Assert.InRange(Twist(rb.Rotation), 33f, 37f);
        joint.AngularXMotion = JointMotion.Free;
        Push(t, rb, new Vector3(30f, 0, 0), 0.02);
        // One frame of 30 rad/s² adds about 0.6 rad/s, far above the threshold, so even a single
        // step of delay in freeing the axis would show.
        Assert.True(rb.AngularVelocity.X > 0.02f, $"still held: {rb.AngularVelocity.X}");
        Push(t, rb, new Vector3(30f, 0, 0), 0.16);
        // Nine free frames add some 30° to the 35° it was held at.
        Assert.True(Twist(rb.Rotation) > 45f, $"twist {Twist(rb.Rotation)}");
        float spin = rb.AngularVelocity.X;
        // Limited again: the next step turns it back, and it settles at the limit.
        joint.AngularXMotion = JointMotion.Limited;
        Push(t, rb, new Vector3(30f, 0, 0), 0.02);
        // Compared with the spin just before limiting, since the torque still pushes outward and
        // only the joint can slow the ball.
        Assert.True(rb.AngularVelocity.X < spin * 0.5f, $"not held back: {rb.AngularVelocity.X} (was {spin})");
        Push(t, rb, new Vector3(30f, 0, 0), 1.0);
        Assert.InRange(Twist(rb.Rotation), 33f, 37f);
    }

    [Fact]
    public void BreakForceBreaksOnceAndAStrongJointHolds()
    {
        using var t = PhysicsTestKit.Host();
        Rigidbody Hang(float x, float breakForce, out FixedJoint joint)
        {
            var o = new SceneObject("Hanging");
            o.Transform.Position = new Vector3(x, 3, 0);
            var rb = o.AddComponent<Rigidbody>();
            rb.Mass = 10f;
            o.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
            joint = o.AddComponent<FixedJoint>();
            joint.BreakForce = breakForce;
            return rb;
        }
        var weak = Hang(0, 50f, out var weakJoint);     // holds 98 N of weight: breaks
        var strong = Hang(2, 500f, out var strongJoint);
        int breaks = 0;
        float breakingForce = 0;
        weakJoint.Broken += (_, f) => { breaks++; breakingForce = f; };
        // Adds 100 so that one counter tells the joints apart: 1 means the weak joint broke once,
        // 2 that it broke twice, 101 that both broke.
        strongJoint.Broken += (_, _) => breaks += 100;
        t.RunSeconds(1);
        Assert.Equal(1, breaks);
        Assert.True(breakingForce > 50f);
        Assert.True(weakJoint.IsDestroyed);
        // There is no ground, and a second of free fall from 3 m covers about 4.9 m, ending near
        // -1.9.
        Assert.True(weak.Transform.Position.Y < 0f, "the weak joint's body should have fallen");
        Assert.InRange(strong.Transform.Position.Y, 2.95f, 3.05f);
        Assert.True(strongJoint.IsConnected);
    }

    [Fact]
    public void HingeLimitsMotorAndSpring()
    {
        using var t = PhysicsTestKit.Host();
        HingeJoint Hinge(float x)
        {
            var o = new SceneObject("Door");
            o.Transform.Position = new Vector3(x, 3, 0);
            var rb = o.AddComponent<Rigidbody>();
            rb.Mass = 10f;
            rb.UseGravity = false;
            o.AddComponent<SphereCollider>().Radius = 0.5f;
            var h = o.AddComponent<HingeJoint>();
            h.Axis = Vector3.UnitY;
            return h;
        }
        var motor = Hinge(0);
        motor.Motor = new JointMotor(90f, 100f);
        motor.UseMotor = true;
        var limited = Hinge(3);
        limited.Limits = new JointLimits(-10f, 30f);
        limited.UseLimits = true;
        // The motor drives this hinge into its upper limit. At 90° per second it would pass 130°
        // in the run, so an angle near 30 shows the limit winning.
        limited.UseMotor = true;
        limited.Motor = new JointMotor(90f, 20f);
        var spring = Hinge(6);
        spring.Spring = new JointSpring(200f, 20f, 40f);
        spring.UseSpring = true;
        t.RunSeconds(1.5);
        var w = motor.GetComponent<Rigidbody>()!.AngularVelocity;
        // The motor's speed is given in degrees per second and the body's in radians, so the
        // target is about 1.57 rad/s with 5% either way.
        Assert.InRange(w.Y, 90f * MathX.Deg2Rad * 0.95f, 90f * MathX.Deg2Rad * 1.05f);
        Assert.InRange(MathF.Abs(w.X) + MathF.Abs(w.Z), 0f, 0.01f);
        Assert.InRange(limited.Angle, 28f, 32.5f);
        Assert.InRange(spring.Angle, 37f, 43f);
    }
}
