namespace Engine.Physics;

/// <summary>The world's joints: those waiting for their bodies, the connected ones and the breakable ones.</summary>
internal sealed partial class PhysicsWorld
{
    readonly List<Joint> pendingJoints = [];

    /// <summary>The connected joints, in the order they connected.</summary>
    public readonly JointRoster Joints = new(breakable: false);

    /// <summary>The connected joints with a break force or torque, in the order they became so; the step checks them.</summary>
    public readonly JointRoster Breakable = new(breakable: true);

    readonly List<Joint> leavingJoints = [];

    /// <summary>Joints looked at because one of their bodies left the world, since the world started.</summary>
    public long LeavingJointChecks;

    public void BreakableChanged(Joint j)
    {
        if (j.Connected && j.IsBreakable) Breakable.Add(j);
        else Breakable.Remove(j);
    }

    /// <summary>A joint's constraints are in the world: it joins the rosters and the joint lists of its bodies.</summary>
    internal void JointConnected(Joint j, PhysicsBody own, PhysicsBody? other)
    {
        Joints.Add(j);
        j.OwnLink = own;
        own.Joints.Add(j);
        if (other != null)
        {
            j.OtherLink = other;
            other.Joints.Add(j);
        }
        BreakableChanged(j);
    }

    /// <summary>A joint's constraints have left the world: it leaves the rosters and its bodies' lists.</summary>
    internal void JointDisconnected(Joint j)
    {
        Joints.Remove(j);
        Breakable.Remove(j);
        j.OwnLink?.Joints.Remove(j);
        j.OtherLink?.Joints.Remove(j);
    }

    /// <summary>
    /// A body is leaving: its joints let go and wait for it, in the order they connected (the order
    /// in which they connect again, which the solver follows). Only the body's own joints are looked at.
    /// </summary>
    void JointsLeave(PhysicsBody body, Rigidbody rb)
    {
        leavingJoints.AddRange(body.Joints);
        LeavingJointChecks += leavingJoints.Count;
        foreach (var joint in leavingJoints) joint.BodyLeaving(rb);
        leavingJoints.Clear();
    }

    public void QueueJoint(Joint j)
    {
        if (j.Pending || j.Connected) return;
        j.Pending = true;
        pendingJoints.Add(j);
    }
}
