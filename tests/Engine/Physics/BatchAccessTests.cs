/*
 * Compares the batch calls for reading bodies, setting joint targets and adding forces with the
 * same work done one object at a time. For writes, each test builds two matching sets, drives one
 * by the batch and the other singly, steps both in the same world and compares them. The arrays
 * carry an extra empty entry inside the count, so null handling is covered in each batch.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Xunit;
using Tests.Support;

namespace Tests.Physics;

/// <summary>The flat reads and writes that the soldiers' batch uses must give what one-by-one access gives.</summary>
[Collection("Engine")]
public class BatchAccessTests
{
    [Fact]
    public void ReadBodiesMatchesEachBodysPositionAndMass()
    {
        using var t = PhysicsTestKit.Host();
        const int n = 400;   // past the size where the read is spread over the pool
        var bodies = new Rigidbody?[n + 2];
        for (int i = 0; i < n; i++)
        {
            var rb = PhysicsTestKit.Body(new Vector3(i % 20 * 1.5f, 1f + i / 20, 0), mass: 1f + i % 7, gravity: false);
            // Moves the centre of mass off the pivot on each third body, so the batch must agree
            // with Position there as well.
            if (i % 3 == 0) rb.CenterOfMass = new Vector3(0.1f, 0, 0);
            bodies[i] = rb;
        }
        t.RunFrames(2);
        bodies[n] = null;
        var positions = new Vector3[n + 2];
        var masses = new float[n + 2];
        // Filled with 9 beforehand, so the zeros expected for the null body can only come from the
        // batch writing them.
        positions[n] = new Vector3(9);
        masses[n] = 9f;
        global::Engine.Physics.Physics.ReadBodies(bodies, n + 1, positions, masses);
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(bodies[i]!.Position, positions[i]);
            Assert.Equal(bodies[i]!.Mass, masses[i]);
        }
        Assert.Equal(Vector3.Zero, positions[n]);
        Assert.Equal(0f, masses[n]);
    }

    [Fact]
    public void SetTargetRotationsMatchesSettingEachJoint()
    {
        using var t = PhysicsTestKit.Host();
        const int n = 300;
        // The last entry stays null and is still inside the count passed to the batch, which has
        // to step over it.
        var batch = new ConfigurableJoint?[n + 1];
        var single = new ConfigurableJoint[n];
        var targets = new Quaternion[n + 1];
        for (int i = 0; i < n; i++)
        {
            batch[i] = Joint(new Vector3(i % 20 * 2f, 2f + i / 20 * 2f, 0));
            // The twin has the same place in the grid but stands 50 m away in z, so the two sets
            // do not touch.
            single[i] = Joint(new Vector3(i % 20 * 2f, 2f + i / 20 * 2f, 50f));
            // Unnormalised on purpose, and a few left as they were.
            targets[i] = i % 10 == 0 ? Quaternion.Identity : new Quaternion(0.05f * (i % 9), 0.03f * (i % 4), 0, 2f);
        }
        t.RunFrames(2);
        ConfigurableJoint.SetTargetRotations(batch, targets, n + 1);
        for (int i = 0; i < n; i++) single[i].TargetRotation = targets[i];
        // Compared without tolerance, so both ways must treat the unnormalised input alike.
        for (int i = 0; i < n; i++) Assert.Equal(single[i].TargetRotation, batch[i]!.TargetRotation);
        t.RunFrames(30);
        // Equal targets are not enough: after 30 frames the drives must also have turned both sets
        // the same way.
        for (int i = 0; i < n; i++)
            Assert.True(MathX.Angle(single[i].Transform.Rotation, batch[i]!.Transform.Rotation) < 0.01f, $"joint {i} turned otherwise");
    }

    [Theory]
    [InlineData(ForceMode.Force)]
    [InlineData(ForceMode.Acceleration)]
    public void AddForcesMatchesAddingEachForce(ForceMode mode)
    {
        using var t = PhysicsTestKit.Host();
        global::Engine.Physics.Physics.MultiThreaded = true;   // past the size where the adds are spread over the pool
        const int n = 300;
        var batch = new Rigidbody?[n + 1];
        var single = new Rigidbody[n];
        var forces = new Vector3[n + 1];
        for (int i = 0; i < n; i++)
        {
            batch[i] = PhysicsTestKit.Body(new Vector3(i % 20 * 2f, 2f + i / 20 * 2f, 0), mass: 1f + i % 3, gravity: false);
            single[i] = PhysicsTestKit.Body(new Vector3(i % 20 * 2f, 2f + i / 20 * 2f, 80f), mass: 1f + i % 3, gravity: false);
            forces[i] = new Vector3(i % 5, 1f, -(i % 3));
        }
        batch[n] = null;
        // A large force on the null entry, which must not reach any body.
        forces[n] = new Vector3(100f);
        t.Host.RunFrame(global::Engine.Timing.GameTime.FixedDelta);
        for (int i = 0; i < n; i += 4)
        {
            // Some bodies are in the force queue already; one has nothing to add.
            batch[i]!.AddForce(Vector3.UnitX, ForceMode.Impulse);
            // The twin gets the same impulse, so both sets enter the comparison with equal queues.
            single[i].AddForce(Vector3.UnitX, ForceMode.Impulse);
        }
        // Index 1 is not a multiple of four, so it got no impulse either and must stay at rest.
        forces[1] = Vector3.Zero;
        global::Engine.Physics.Physics.AddForces(batch, forces, n + 1, mode);
        for (int i = 0; i < n; i++) single[i].AddForce(forces[i], mode);
        t.Host.RunFrame(global::Engine.Timing.GameTime.FixedDelta);
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(single[i].Velocity, batch[i]!.Velocity);
            // Rules out two sets that agree only because nothing moved. Each force has 1 along Y,
            // so body 1 alone may have zero velocity.
            if (i != 1) Assert.NotEqual(Vector3.Zero, batch[i]!.Velocity);
        }
    }

    static ConfigurableJoint Joint(Vector3 at)
    {
        var rb = PhysicsTestKit.Body(at, mass: 2f, gravity: false);
        var j = rb.Object.AddComponent<ConfigurableJoint>();
        // Without a drive on these axes the joint would have nothing to pull it towards the target
        // rotation.
        j.AngularXDrive = j.AngularYZDrive = new JointDrive(200f, 20f);
        return j;
    }
}
