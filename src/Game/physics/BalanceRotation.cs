using System.Numerics;
using Engine.Input;
using Engine.Physics;
using Engine.Scene;

namespace Game;

/// <summary>Turns a stick figure's hips toward its facing target (left or right) with a torque.</summary>
public class BalanceRotation : Behaviour
{
    /// <summary>Turning acceleration per degree off the target (rad/s² per degree).</summary>
    public float TorqueForce = 30f;
    /// <summary>Degrees between the hips' forward and the target's.</summary>
    public float mAngle;
    /// <summary>Hips' forward × target's forward: which way to turn.</summary>
    public Vector3 mAngle_direction;
    public StickPlayer? mplayer;
    public Rigidbody? mhip;
    Transform? mtarget;

    /// <summary>The facing target, the figure's child named "TargetRotation" (found on first use).</summary>
    public Transform? mTarget => mtarget ??= Transform.FindDeep("TargetRotation");

    protected override void OnFirstFrame()
    {
        mplayer ??= GetComponent<StickPlayer>() ?? Object.GetComponentInParent<StickPlayer>();
        if (mhip == null && mplayer?.m_JointAnimationMgr is { } mgr)
        {
            mgr.FindBones();
            mhip = mgr.m_hip;
        }
    }

    protected override void OnFrame()
    {
        if (mTarget is not { } t) return;
        if (Input.GetKey(Key.A)) t.Rotation = Yaw(-90f);
        else if (Input.GetKey(Key.D)) t.Rotation = Yaw(90f);
    }

    protected override void OnPhysicsStep()
    {
        if (mhip == null || mTarget is not { } t) return;
        var hipForward = mhip.Transform.Forward;
        mAngle = MathX.Angle(hipForward, t.Forward);
        mAngle_direction = Vector3.Cross(hipForward, t.Forward);
        var axis = mAngle_direction.Y > 0 ? Vector3.UnitY : -Vector3.UnitY;
        mhip.AddTorque(axis * (mAngle * TorqueForce), ForceMode.Acceleration);
    }

    static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
}
