using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Xunit;
using Tests.Support;

namespace Tests.Physics;

/// <summary>
/// The world's joint bookkeeping: a body that leaves looks only at its own joints, and joints that
/// leave keep the others in the order they connected (the order the step walks and breaks them in).
/// </summary>
[Collection("Engine")]
public class JointBookkeepingTests
{
    static List<Joint> InOrder(JointRoster roster)
    {
        var list = new List<Joint>();
        foreach (var j in roster) list.Add(j);
        return list;
    }

    /// <summary>A body hanging from the world by a fixed joint, one metre apart from the next.</summary>
    static FixedJoint Hung(int i)
    {
        var rb = PhysicsTestKit.Body(new Vector3(i, 3, 0), name: $"Hung{i}");
        return rb.Object.AddComponent<FixedJoint>();
    }

    [Fact]
    public void TearingDownChainsLooksAtEachJointOnceNotEveryJointPerBody()
    {
        using var t = PhysicsTestKit.Host();
        const int chains = 40, links = 5;
        var bodies = new List<Rigidbody>();
        for (int c = 0; c < chains; c++)
        {
            Rigidbody? previous = null;
            for (int k = 0; k < links; k++)
            {
                var rb = PhysicsTestKit.Body(new Vector3(c * 2f, 1f + k * 0.6f, 0), gravity: false, name: $"Link{c}.{k}");
                if (previous != null) rb.Object.AddComponent<FixedJoint>().ConnectedBody = previous;
                bodies.Add(rb);
                previous = rb;
            }
        }
        t.RunFrames(2);
        var world = PhysicsWorld.Current!;
        const int joints = chains * (links - 1);
        Assert.Equal(joints, world.Joints.Count);

        long before = world.LeavingJointChecks;
        foreach (var rb in bodies) rb.Enabled = false;
        // Every joint is looked at once, by the first of its two bodies to leave; a scan of the whole
        // world per body would look at some thousands.
        Assert.Equal(joints, world.LeavingJointChecks - before);
        Assert.Equal(0, world.Joints.Count);

        foreach (var rb in bodies) rb.Enabled = true;
        t.RunFrames(2);
        Assert.Equal(joints, world.Joints.Count);
        before = world.LeavingJointChecks;
        foreach (var rb in bodies) SceneObject.Destroy(rb.Object);
        t.RunFrames(1);
        Assert.InRange(world.LeavingJointChecks - before, 0, 2 * joints);
        Assert.Equal(0, world.Joints.Count);
    }

    [Fact]
    public void JointsThatLeaveKeepTheOthersInTheOrderTheyConnected()
    {
        using var t = PhysicsTestKit.Host();
        var j = new List<FixedJoint>();
        for (int i = 0; i < 10; i++) j.Add(Hung(i));
        t.RunFrames(2);
        var world = PhysicsWorld.Current!;
        Assert.Equal(j, InOrder(world.Joints));

        j[2].Enabled = j[5].Enabled = j[7].Enabled = false;
        Assert.Equal([j[0], j[1], j[3], j[4], j[6], j[8], j[9]], InOrder(world.Joints));

        // More gaps than joints: the next joint to connect closes them up, keeping the order.
        j[0].Enabled = j[1].Enabled = j[3].Enabled = j[4].Enabled = false;
        j[2].Enabled = true;
        t.RunFrames(2);
        Assert.Equal([j[6], j[8], j[9], j[2]], InOrder(world.Joints));
        Assert.Equal(4, world.Joints.Count);
    }

    [Fact]
    public void JointsBreakingInOneStepBreakLastToFirstPastTheOnesThatLeft()
    {
        using var t = PhysicsTestKit.Host();
        var j = new List<FixedJoint>();
        for (int i = 0; i < 5; i++) j.Add(Hung(i));
        t.RunFrames(2);
        Assert.Equal(5, PhysicsWorld.Current!.Joints.Count);
        j[1].Enabled = false;
        var broken = new List<Joint>();
        foreach (var joint in j)
        {
            joint.Broken += (b, _) => broken.Add(b);
            joint.BreakForce = 0.001f;
        }
        // The last joint's break takes the third away before its turn.
        j[4].Broken += (_, _) => j[2].Enabled = false;
        t.RunFrames(3);
        Assert.Equal([j[4], j[3], j[0]], broken);
        Assert.Equal(0, PhysicsWorld.Current!.Breakable.Count);
    }
}
