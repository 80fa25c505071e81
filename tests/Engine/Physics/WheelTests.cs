/*
 * Drives a four-wheeled cart through the physics host and checks suspension, motor, brake and
 * wheel damping by their effect on the body. Cart builds the same vehicle for both tests, and the
 * tests then let it settle before they measure or push it. The damping test uses two hosts in
 * turn, one without ground for free spin and one with ground for coasting.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Xunit;
using Tests.Support;

namespace Tests.Physics;

[Collection("Engine")]
public class WheelTests
{
    /// <summary>
    /// Builds a 400 kg box with four child wheels and returns both. The argument shifts the cart
    /// along X, so that two can stand side by side in one scene.
    /// </summary>
    static (Rigidbody Body, WheelCollider[] Wheels) Cart(float at = 0)
    {
        var o = new SceneObject("Cart");
        o.Transform.Position = new Vector3(at, 0.8f, 0);
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = 400f;
        o.AddComponent<BoxCollider>().Size = new Vector3(1.4f, 0.3f, 2.4f);
        var wheels = new WheelCollider[4];
        int i = 0;
        // The order fixes the indices: 0 and 1 sit at z = 1, 2 and 3 at z = -1, with negative x
        // first in each pair.
        foreach (var (x, z) in new[] { (-0.7f, 1f), (0.7f, 1f), (-0.7f, -1f), (0.7f, -1f) })
        {
            var w = new SceneObject($"Wheel{i}", o.Transform);
            w.Transform.LocalPosition = new Vector3(x, -0.1f, z);
            var wc = w.AddComponent<WheelCollider>();
            wc.Radius = 0.35f;
            wc.SuspensionDistance = 0.3f;
            wc.SuspensionSpring = 30000f;
            wc.SuspensionDamper = 4000f;
            wheels[i++] = wc;
        }
        return (rb, wheels);
    }

    [Fact]
    public void WheelsCarryTheLoadAndAMotorTorqueMovesTheCart()
    {
        using var t = PhysicsTestKit.Host();
        PhysicsTestKit.Ground(size: 200f);
        var (cart, wheels) = Cart();
        t.RunSeconds(2);
        float load = 0;
        foreach (var w in wheels) { Assert.True(w.IsGrounded); load += w.SuspensionForce; }
        // The four suspension forces must add up to the weight, 400 * 9.81 = 3924, within ten
        // percent: about 3532 to 4316.
        Assert.InRange(load, 400f * 9.81f * 0.9f, 400f * 9.81f * 1.1f);
        // The body rides on the wheels, not on its box.
        Assert.True(cart.Transform.Position.Y > 0.45f, $"sank to {cart.Transform.Position.Y}");
        // Two seconds of settling must be enough: over the next half second the height may change
        // by no more than 0.01 and the cart may hardly creep.
        float y = cart.Transform.Position.Y;
        t.RunSeconds(0.5);
        Assert.InRange(cart.Transform.Position.Y, y - 0.01f, y + 0.01f);
        Assert.True(MathF.Abs(cart.Velocity.X) + MathF.Abs(cart.Velocity.Z) < 0.05f);

        foreach (var w in wheels) w.MotorTorque = 300f;
        t.RunSeconds(2);
        Assert.True(cart.Velocity.Z > 1f, $"speed {cart.Velocity.Z}");
        Assert.True(wheels[0].Rpm > 20f);
        wheels[0].GetWorldPose(out var pos, out _);
        Assert.True(pos.Y is > 0.2f and < 0.5f, $"wheel at {pos}, cart at {cart.Transform.Position} {cart.Rotation} v {cart.Velocity}");

        foreach (var w in wheels) { w.MotorTorque = 0; w.BrakeTorque = 3000f; }
        t.RunSeconds(2);
        Assert.True(cart.Velocity.Length() < 0.1f, $"still rolling at {cart.Velocity.Length()}");
    }
    // Damping holds a wheel's spin back as a torque that grows with it: a free wheel winds down, and a
    // rolling cart coasts to a stop where an undamped one rolls on.
    [Fact]
    public void DampedWheelsWindDownInTheAirAndHoldACoastingCartBack()
    {
        using (var t = PhysicsTestKit.Host())
        {
            // No ground is created in this host, so the wheels turn freely and only damping can
            // slow them.
            var (_, free) = Cart();
            free[0].WheelDampingRate = 2f;
            foreach (var w in free) w.MotorTorque = 50f;
            t.RunSeconds(0.3);
            foreach (var w in free) w.MotorTorque = 0;
            // Wheel 0 is damped and wheel 1 is the control. Both had the same torque for the same
            // time, so the damped one must end up slower.
            float damped = free[0].Rpm, undamped = free[1].Rpm;
            Assert.True(damped > 50f && undamped > damped, $"spun up to {damped} and {undamped} rpm");
            t.RunSeconds(0.3);
            Assert.InRange(free[1].Rpm, undamped - 0.5f, undamped + 0.5f);
            Assert.True(free[0].Rpm < damped * 0.7f, $"damped wheel still at {free[0].Rpm} of {damped} rpm");
            // A negative rate reads back as 0; it would otherwise add spin.
            free[0].WheelDampingRate = -5f;
            Assert.Equal(0f, free[0].WheelDampingRate);
        }
        using (var t = PhysicsTestKit.Host())
        {
            PhysicsTestKit.Ground(size: 200f);
            // The carts stand at x = -3 and x = 3 with boxes 1.4 wide, which leaves them clear of
            // each other.
            var (rolling, _) = Cart(-3);
            var (held, wheels) = Cart(3);
            foreach (var w in wheels) w.WheelDampingRate = 50f;
            t.RunSeconds(1.5);
            // The push comes after the carts have settled on their wheels, and both get the same
            // speed, so damping is the only difference.
            rolling.Velocity = held.Velocity = new Vector3(0, 0, 3);
            t.RunSeconds(1);
            Assert.True(rolling.Velocity.Z > 2f, $"the undamped cart slowed to {rolling.Velocity.Z}");
            Assert.True(held.Velocity.Length() < 0.2f, $"the damped cart still at {held.Velocity}");
        }
    }
}
