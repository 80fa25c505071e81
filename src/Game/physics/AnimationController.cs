using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Game;

/// <summary>Makes a physical joint follow the local rotation of an animated bone.</summary>
public sealed class AnimationController : Behaviour
{
    public bool invertRotation;
    public ConfigurableJoint? thisJoint;
    public Transform? animationTarget;
    /// <summary>The inverse of the animated bone's local rotation when this started.</summary>
    public Quaternion Rotation = Quaternion.Identity;
    public Rigidbody? rigidbody;

    protected override void OnCreated()
    {
        thisJoint ??= GetComponent<ConfigurableJoint>();
        rigidbody = GetComponent<Rigidbody>();
    }

    protected override void OnFirstFrame()
    {
        if (animationTarget != null) Rotation = Quaternion.Inverse(animationTarget.LocalRotation);
    }

    // After the animation has posed the bone this frame.
    protected override void OnLateFrame()
    {
        if (thisJoint == null || thisJoint.IsDestroyed || animationTarget == null || animationTarget.Object.IsDestroyed) return;
        var q = animationTarget.LocalRotation * Rotation;
        thisJoint.TargetRotation = invertRotation ? Quaternion.Inverse(q) : q;
    }
}
