using Engine.Physics;
using Engine.Scene;

namespace Game;

/// <summary>Puts the fixed joint of a weapon's part (a blade on its haft, a shield's boss) at a marker.</summary>
public class FixedJointHelper : Behaviour
{
    /// <summary>Where the joint sits; none: at the object's own position.</summary>
    public Transform? anchor;

    protected override void OnCreated()
    {
        if (GetComponent<FixedJoint>() is not { } joint) return;
        // The joint holds the two bodies as they are when it connects: only its anchor is placed here.
        joint.Anchor = anchor != null ? anchor.Position - Transform.Position : System.Numerics.Vector3.Zero;
    }
}
