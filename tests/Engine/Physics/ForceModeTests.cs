using System.Numerics;
using Engine.Physics;
using Engine.Timing;
using Xunit;
using Tests.Support;

namespace Tests.Physics;

[Collection("Engine")]
public class ForceModeTests
{
    // Force 10 N on 2 kg for one 0.02 s step: 0.1 m/s; acceleration ignores mass; impulse 10 N·s / 2 kg; velocity change as given.
    [Theory]
    [InlineData(ForceMode.Force, 2f, 0.1f)]
    [InlineData(ForceMode.Force, 5f, 0.04f)]
    [InlineData(ForceMode.Acceleration, 5f, 0.2f)]
    [InlineData(ForceMode.Impulse, 2f, 5f)]
    [InlineData(ForceMode.Impulse, 8f, 1.25f)]
    [InlineData(ForceMode.VelocityChange, 8f, 10f)]
    public void ForceAddedBeforeAStepChangesVelocityInThatStep(ForceMode mode, float mass, float expected)
    {
        using var t = PhysicsTestKit.Host();
        var rb = PhysicsTestKit.Body(new Vector3(0, 5, 0), mass, gravity: false);
        rb.Drag = 0;
        t.Host.RunFrame(GameTime.FixedDelta);
        Assert.Equal(0f, rb.Velocity.X, 5);
        rb.AddForce(new Vector3(10, 0, 0), mode);
        t.Host.RunFrame(GameTime.FixedDelta);
        Assert.Equal(expected, rb.Velocity.X, 3);
        // Forces are used once: the next step keeps the velocity.
        t.Host.RunFrame(GameTime.FixedDelta);
        Assert.Equal(expected, rb.Velocity.X, 3);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.02f)]
    [InlineData(ForceMode.Impulse, 1f)]
    [InlineData(ForceMode.Acceleration, 0.02f * 0.025f)]
    [InlineData(ForceMode.VelocityChange, 0.025f)]
    public void TorqueModesUseTheInertia(ForceMode mode, float impulse)
    {
        // A 2 kg sphere of radius 0.25 m: I = 2/5·m·r² = 0.05 kg·m². A torque of 0.025 N·m (or N·m·s).
        using var t = PhysicsTestKit.Host();
        var rb = PhysicsTestKit.Ball(new Vector3(0, 5, 0), radius: 0.25f, mass: 2f);
        rb.UseGravity = false;
        rb.AngularDrag = 0;
        t.Host.RunFrame(GameTime.FixedDelta);
        rb.AddTorque(new Vector3(0, 0.025f, 0), mode);
        t.Host.RunFrame(GameTime.FixedDelta);
        float expected = mode is ForceMode.Force or ForceMode.Impulse ? impulse * 0.025f / 0.05f : impulse;
        Assert.Equal(expected, rb.AngularVelocity.Y, 4);
    }

    [Fact]
    public void ForceAtAPointPushesAndTurnsAndTheExplosionPushesAway()
    {
        using var t = PhysicsTestKit.Host();
        var rb = PhysicsTestKit.Ball(new Vector3(0, 5, 0), radius: 0.25f, mass: 2f);
        rb.UseGravity = false;
        rb.AngularDrag = 0;
        var other = PhysicsTestKit.Ball(new Vector3(4, 5, 0), radius: 0.25f, mass: 2f);
        other.UseGravity = false;
        t.Host.RunFrame(GameTime.FixedDelta);
        // 1 N·s along +X at 0.25 m above the centre: 0.5 m/s and −0.25 N·m·s about Z (5 rad/s).
        rb.AddForceAtPosition(new Vector3(1, 0, 0), rb.WorldCenterOfMass + new Vector3(0, 0.25f, 0), ForceMode.Impulse);
        int pushed = global::Engine.Physics.Physics.AddExplosionForce(new Vector3(6, 5, 0), 3f, 100f, 0f, mode: ForceMode.Impulse);
        t.Host.RunFrame(GameTime.FixedDelta);
        Assert.Equal(0.5f, rb.Velocity.X, 3);
        Assert.Equal(-5f, rb.AngularVelocity.Z, 2);
        Assert.Equal(1, pushed);
        // 2 m from a 3 m blast: a third of 100 N·s on 2 kg, away from the blast (−X).
        Assert.Equal(-100f / 3f / 2f, other.Velocity.X, 1);
    }

    [Fact]
    public void PivotStaysApartFromTheCentreOfMass()
    {
        using var t = PhysicsTestKit.Host();
        var rb = PhysicsTestKit.Body(new Vector3(1, 5, 0), gravity: false);
        rb.CenterOfMass = new Vector3(0.5f, 0, 0);
        rb.AngularDrag = 0;
        t.Host.RunFrame(GameTime.FixedDelta);
        Assert.Equal(new Vector3(1.5f, 5, 0), rb.WorldCenterOfMass);
        rb.AngularVelocity = new Vector3(0, MathF.PI / 2, 0);  // a quarter turn per second about the centre of mass
        t.RunSeconds(1.0);
        Assert.True(Vector3.Distance(rb.WorldCenterOfMass, new Vector3(1.5f, 5, 0)) < 0.02f);
        // The pivot swung round the centre of mass: a quarter turn about +Y takes it from −X of the centre to +Z of it.
        Assert.True(Vector3.Distance(rb.Transform.Position, new Vector3(1.5f, 5, 0.5f)) < 0.05f, $"pivot at {rb.Transform.Position}");
    }

    [Fact]
    public void ManyBodiesPushedInOneStepEachGetTheirOwnPushOnce()
    {
        // Past the count where the queued forces are applied on the pool; one body is pushed, leaves
        // the world, comes back and is pushed again before the step, so it sits in the queue twice.
        using var t = PhysicsTestKit.Host();
        const int n = 700;
        var bodies = new Rigidbody[n];
        for (int i = 0; i < n; i++)
        {
            bodies[i] = PhysicsTestKit.Body(new Vector3(i % 30 * 2f, 5f + i / 30 * 2f, 0), 2f, gravity: false);
            bodies[i].Drag = 0;
        }
        t.Host.RunFrame(GameTime.FixedDelta);
        for (int i = 0; i < n; i++) bodies[i].AddForce(new Vector3(0.01f * (i + 1), 0, 0), ForceMode.VelocityChange);
        var twice = bodies[3];
        twice.Object.SetActive(false);
        twice.Object.SetActive(true);
        twice.AddForce(new Vector3(0.04f, 0, 0), ForceMode.VelocityChange);
        t.Host.RunFrame(GameTime.FixedDelta);
        for (int i = 0; i < n; i++)
        {
            float expected = bodies[i] == twice ? 0.04f : 0.01f * (i + 1);
            Assert.Equal(expected, bodies[i].Velocity.X, 4);
        }
    }
}
