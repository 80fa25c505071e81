using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Engine.Timing;

namespace Game;

/// <summary>One limb's swing, as a torque or a force, for the side that leads.</summary>
public class C_JointAnimation : Behaviour
{
    public JointAnimationsInfo animatioinInfo = new();
    public Rigidbody? rig;
    public Rigidbody? hip;

    protected override void OnCreated()
    {
        rig ??= GetComponent<Rigidbody>();
        hip ??= Transform.Root.FindDeep("Hips")?.Object.GetComponent<Rigidbody>();
    }

    /// <summary>Swings the limb for this step or frame; <paramref name="leftSideLeads"/> tells which side leads.</summary>
    public void JointAnimate(bool leftSideLeads)
    {
        if (rig == null) return;
        var info = animatioinInfo;
        var direction = info.bodyDirection == JointAnimationsInfo.BodyDirection.Swing ? rig.Transform.Right
            : hip != null ? MathX.SafeNormalize(hip.Velocity) : Vector3.Zero;
        float m = info.IsBodyLeftSide == leftSideLeads ? info.backForceMultiplier : info.forwardForceMultiplier;
        var swing = direction * (GameTime.Delta * -m);
        if (info.animationsType == JointAnimationsInfo.AnimationsType.Torque) rig.AddTorque(swing, ForceMode.Acceleration);
        else rig.AddForce(swing, ForceMode.Acceleration);
    }
}
