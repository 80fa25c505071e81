/*
 * Feeds degenerate values into bodies, joints, forces and queries, then steps one second and
 * checks that the simulation stayed finite. The bad input goes in before the run, so it meets the
 * solver together. Bodies a and b share a joint, which lets a bad number in one reach the other,
 * while c has a joint with no connected body set.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Xunit;
using P = Engine.Physics.Physics;
using Tests.Support;

namespace Tests.Physics;

[Collection("Engine")]
public class SafetyTests
{
    [Fact]
    public void ZeroVectorsAndParallelAxesGiveNoNaN()
    {
        using var t = PhysicsTestKit.Host();
        PhysicsTestKit.Ground();
        var a = PhysicsTestKit.Body(new Vector3(0, 1, 0));
        var b = PhysicsTestKit.Body(new Vector3(0, 2, 0));
        var j = b.Object.AddComponent<ConfigurableJoint>();
        j.ConnectedBody = a;
        j.Axis = Vector3.Zero;                        // no axis
        j.SecondaryAxis = Vector3.Zero;
        j.AngularXMotion = JointMotion.Limited;
        j.AngularXDrive = j.AngularYZDrive = new JointDrive(200, 20);
        j.TargetRotation = new Quaternion(0, 0, 0, 0); // zero quaternion
        var h = a.Object.AddComponent<HingeJoint>();
        h.Axis = Vector3.Zero;
        var c = PhysicsTestKit.Body(new Vector3(2, 2, 0));
        var k = c.Object.AddComponent<ConfigurableJoint>();
        k.Axis = new Vector3(0, 2, 0);
        k.SecondaryAxis = new Vector3(0, 5, 0);        // parallel to the axis
        k.AngularXDrive = k.AngularYZDrive = new JointDrive(200, 20);
        // A NaN component here, unlike the zero quaternion given to j, also covers input that a
        // plain length-equals-zero test would let through.
        k.TargetRotation = new Quaternion(float.NaN, 0, 0, 1);
        a.AddForce(Vector3.Zero);
        a.AddForce(new Vector3(float.NaN, 1, 0), ForceMode.Impulse);
        a.AddTorque(new Vector3(float.PositiveInfinity, 0, 0));
        a.AddExplosionForce(100f, a.WorldCenterOfMass, 5f, 1f);   // at the centre of mass: straight up
        b.Velocity = new Vector3(float.NaN, 0, 0);
        c.Rotation = new Quaternion(0, 0, 0, 0);
        c.Mass = 0f;
        P.Raycast(Vector3.Zero, Vector3.Zero, out _);
        P.SphereCast(new Vector3(0, 1, 0), 0f, Vector3.UnitX, out _);
        t.RunSeconds(1);
        foreach (var rb in new[] { a, b, c })
        {
            // One sum covers the three components: a NaN or an infinity in any of them makes the
            // total non-finite, and opposite infinities add up to NaN.
            Assert.True(float.IsFinite(rb.Transform.Position.X + rb.Transform.Position.Y + rb.Transform.Position.Z), rb.Name);
            var q = rb.Rotation;
            Assert.True(float.IsFinite(q.X + q.Y + q.Z + q.W), rb.Name);
            Assert.True(float.IsFinite(rb.Velocity.LengthSquared()) && float.IsFinite(rb.AngularVelocity.LengthSquared()), rb.Name);
        }
        // A mass of 0 must read back as 1, and the all-zero target rotation as identity.
        Assert.Equal(1f, c.Mass);
        Assert.Equal(Quaternion.Identity, j.TargetRotation);
    }
}
