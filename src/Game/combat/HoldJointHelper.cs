using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Game;

/// <summary>Builds the joints that tie a hand to what it holds.</summary>
public static class HoldJointHelper
{
    /// <summary>
    /// Joins a hand to a held object: a joint on the object, connected to the hand, with the linear
    /// motions locked and the angular ones limited to the object's joint limit and driven by its
    /// joint drive. In connect mode the object is first put at the pose, otherwise the hand is; a
    /// break force other than 0 makes the joint breakable. The hand's first collider is switched
    /// back on (it was off while it reached).
    /// </summary>
    public static ConfigurableJoint AttachJoint(Rigidbody hand, Holder holder, Vector3 position, Quaternion rotation, bool connect,
        float breakForce, Transform? anchor)
    {
        if (connect) Place(holder.rig, holder.Transform, position, rotation);
        else Place(hand, hand.Transform, position, rotation);
        var joint = holder.Object.AddComponent<ConfigurableJoint>();
        float limit = holder.jointData?.limit ?? 90f;
        float drive = holder.jointData?.angularDrive ?? 1f;
        joint.XMotion = joint.YMotion = joint.ZMotion = JointMotion.Locked;
        joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = JointMotion.Limited;
        joint.LowAngularXLimit = -limit;
        joint.HighAngularXLimit = limit;
        joint.AngularYLimit = limit;
        joint.AngularZLimit = limit;
        if (breakForce != 0f)
        {
            joint.BreakForce = breakForce;
            joint.BreakTorque = breakForce;
        }
        joint.Anchor = connect
            ? anchor != null ? holder.Transform.InverseTransformPoint(anchor.Position) : Vector3.Zero
            : holder.Transform.InverseTransformPoint(hand.Position);
        joint.SetAngularDrives(new JointDrive(drive * 500f, drive * 50f));
        joint.ConnectedBody = hand;
        if (hand.Object.GetComponent<Collider>() is { } c) c.Enabled = true;
        return joint;
    }

    /// <summary>
    /// Joins body <paramref name="a"/> to body <paramref name="b"/> at a's own position: the linear
    /// motions locked or held within 0.01 m, the angular ones locked or limited to
    /// ±<paramref name="angularLimit"/> degrees and driven by <paramref name="angularDrive"/>. The
    /// engine's joints have no linear drive, so <paramref name="linearDrive"/> is not used: the
    /// 0.01 m limit alone holds the bodies together.
    /// </summary>
    public static ConfigurableJoint AttachJoint(Rigidbody a, Rigidbody b, float angularLimit, float angularDrive, bool lockAngular, bool lockLinear,
        float linearDrive)
    {
        var joint = a.Object.AddComponent<ConfigurableJoint>();
        if (lockLinear) joint.XMotion = joint.YMotion = joint.ZMotion = JointMotion.Locked;
        else
        {
            joint.XMotion = joint.YMotion = joint.ZMotion = JointMotion.Limited;
            joint.LinearLimit = 0.01f;
        }
        if (lockAngular) joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = JointMotion.Locked;
        else
        {
            joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = JointMotion.Limited;
            joint.LowAngularXLimit = -angularLimit;
            joint.HighAngularXLimit = angularLimit;
            joint.AngularYLimit = angularLimit;
            joint.AngularZLimit = angularLimit;
        }
        joint.SetAngularDrives(new JointDrive(angularDrive * 500f, angularDrive * 50f));
        joint.Anchor = Vector3.Zero;
        joint.ConnectedBody = b;
        return joint;
    }

    static void Place(Rigidbody? body, Transform transform, Vector3 position, Quaternion rotation)
    {
        if (body != null) body.Teleport(position, rotation, false);
        else transform.SetPositionAndRotation(position, rotation);
    }
}
