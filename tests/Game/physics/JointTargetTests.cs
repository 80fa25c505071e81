/*
 * Turns wanted rotations into joint targets and lets the physics run until the driven body should
 * have arrived. Pair builds a fixed parent and a driven child; the theories measure the child's
 * final rotation in parent space or world space, over the same set of joint axes. The order
 * matters: the child's start rotation is read before the target is set, because the drive then
 * moves it. The remaining tests check the conversion and the quaternion helpers directly, without
 * waiting for motion.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Game;
using Tests.Support;
using Xunit;

namespace Tests.Ragdoll;

/// <summary>Wanted rotations turned into joint targets reach the wanted pose through the physics layer.</summary>
[Collection("Engine")]
public sealed class JointTargetTests
{
    /// <summary>
    /// The parent is kinematic and the child ignores gravity, so the joint's drive is what turns
    /// the child. The child starts 10 and 20 degrees off its parent, so a conversion that ignored
    /// the start rotation would miss the wanted pose.
    /// </summary>
    static (Rigidbody Parent, Rigidbody Child, ConfigurableJoint Joint) Pair(Vector3 axis, Vector3 secondary, bool world, Quaternion parentRot)
    {
        var p = new SceneObject("Parent");
        p.Transform.SetPositionAndRotation(new Vector3(0, 3, 0), parentRot);
        var parent = p.AddComponent<Rigidbody>();
        parent.IsKinematic = true;
        p.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
        var c = new SceneObject("Child");
        c.Transform.SetPositionAndRotation(new Vector3(0, 2.5f, 0), parentRot * MathX.FromEulerDegrees(10, 20, 0));
        var child = c.AddComponent<Rigidbody>();
        child.UseGravity = false;
        child.Mass = 2f;
        c.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.6f, 0.2f);
        var j = c.AddComponent<ConfigurableJoint>();
        // Without a connected body the joint holds the child to the world; its targets are then
        // given in world space as well, so the two settings change together.
        j.ConnectedBody = world ? null : parent;
        j.ConfiguredInWorldSpace = world;
        j.Axis = axis;
        j.SecondaryAxis = secondary;
        j.Anchor = new Vector3(0, 0.5f, 0);
        // Stiff and strongly damped, so that the child settles within the two seconds the tests
        // allow.
        j.SetAngularDrives(new JointDrive(3000f, 300f));
        return (parent, child, j);
    }

    /// <summary>
    /// Axis, secondary axis, then the wanted angles in degrees. The tilted and the reversed axis
    /// catch a conversion that only works when joint space lines up with the body's own axes.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Cases => new()
    {
        { Vector3.UnitX, Vector3.UnitY, new Vector3(30, 0, 0) },
        { Vector3.UnitX, Vector3.UnitY, new Vector3(0, 45, 10) },
        { Vector3.Normalize(new Vector3(1, 1, 0)), Vector3.UnitZ, new Vector3(-20, 30, 15) },
        { -Vector3.UnitX, Vector3.UnitY, new Vector3(40, -10, 0) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void LocalTargetIsReachedRelativeToTheParent(Vector3 axis, Vector3 secondary, Vector3 euler)
    {
        using var host = new TestHost();
        var parentRot = MathX.FromEulerDegrees(0, 30, 0);
        var (parent, child, joint) = Pair(axis, secondary, false, parentRot);
        host.RunFrames(2);
        // The conjugate of a unit quaternion is its inverse, so this is the child's rotation as
        // seen from the parent. The parent is turned by 30 degrees, so mixing up local and world
        // rotation would show.
        var start = Quaternion.Conjugate(parent.Rotation) * child.Rotation;
        var wanted = MathX.FromEulerDegrees(euler);
        joint.SetTargetRotationLocal(wanted, start);
        host.RunSeconds(2);
        var local = Quaternion.Conjugate(parent.Rotation) * child.Rotation;
        Assert.True(MathX.Angle(local, wanted) < 2f, $"local rotation off by {MathX.Angle(local, wanted)}°");
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void WorldTargetIsReachedInWorldSpace(Vector3 axis, Vector3 secondary, Vector3 euler)
    {
        using var host = new TestHost();
        var (_, child, joint) = Pair(axis, secondary, true, Quaternion.Identity);
        host.RunFrames(2);
        var start = child.Rotation;
        var wanted = MathX.FromEulerDegrees(euler);
        joint.SetTargetRotation(wanted, start, joint.WorldToJointSpaceQuaternion());
        host.RunSeconds(2);
        Assert.True(MathX.Angle(child.Rotation, wanted) < 2f, $"world rotation off by {MathX.Angle(child.Rotation, wanted)}°");
        // This joint is configured in world space, so the wrong-space message must not appear.
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Message.Contains("SetTargetRotation must", StringComparison.Ordinal));
    }

    [Fact]
    public void WrongSpaceIsLoggedEachCallButStillSetsTheTarget()
    {
        using var host = new TestHost();
        // A joint configured in local space is the wrong kind for SetTargetRotation. Two calls
        // must log two messages, so the message is not limited to the first.
        var (_, _, joint) = Pair(Vector3.UnitX, Vector3.UnitY, false, Quaternion.Identity);
        var wanted = MathX.FromEulerDegrees(0, 40, 0);
        joint.SetTargetRotation(wanted, Quaternion.Identity, Quaternion.Identity);
        joint.SetTargetRotation(wanted, Quaternion.Identity, Quaternion.Identity);
        Assert.Equal(2, host.LogSink.Entries.Count(e => e.Message.StartsWith("SetTargetRotation must be used", StringComparison.Ordinal)));
        // With identity for both the start and the joint space, the conversion comes down to the
        // inverse: 40 degrees about Y is stored as -40.
        Assert.True(MathX.Angle(joint.TargetRotation, Quaternion.Inverse(wanted)) < 0.01f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.07f)]
    [InlineData(-0.3f)]
    public void StepXKeepsTargetsUnitAndTurnsAboutTheAxis(float step)
    {
        // Ten degrees about X gives an X part of about 0.087, so the step of -0.3 also carries it
        // through zero to the negative side.
        var q = MathX.FromEulerDegrees(10, 0, 0);
        var r = ConfigurableJointExtensions.StepX(q, step);
        Assert.Equal(1f, r.Length(), 4);
        // A zero step must give back exactly the same quaternion, with no rounding from
        // renormalising.
        if (step == 0f) Assert.Equal(q, r);
        else Assert.Equal(MathF.Sign(step), MathF.Sign(r.X - q.X));
        // Lerps toward non-unit rotations come back unit too.
        Assert.Equal(1f, ConfigurableJointExtensions.Lerp(q, new Quaternion(-0.1f, q.Y, q.Z, q.W), 0.5f).Length(), 4);
    }
}
