using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Xunit;
using Tests.Support;

namespace Tests.Physics;

[Collection("Engine")]
public class WheelTests
{
    static (Rigidbody Body, WheelCollider[] Wheels) Cart()
    {
        var o = new SceneObject("Cart");
        o.Transform.Position = new Vector3(0, 0.8f, 0);
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = 400f;
        o.AddComponent<BoxCollider>().Size = new Vector3(1.4f, 0.3f, 2.4f);
        var wheels = new WheelCollider[4];
        int i = 0;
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
        Assert.InRange(load, 400f * 9.81f * 0.9f, 400f * 9.81f * 1.1f);
        // The body rides on the wheels, not on its box.
        Assert.True(cart.Transform.Position.Y > 0.45f, $"sank to {cart.Transform.Position.Y}");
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
}
