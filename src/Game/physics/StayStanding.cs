using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Engine.Timing;

namespace Game;

/// <summary>
/// Holds a stick figure up by its head: an upward pull that grows as the head sinks below its
/// standing height, and, in the air, an extra gravity that brings it down quickly.
/// </summary>
public class StayStanding : Behaviour
{
    /// <summary>The steady part of the head's upward pull (m/s²); the figure's total mass is added at start.</summary>
    public float m_StandUpForce;
    /// <summary>The part of the pull that follows the head's height (m/s²); pressing down zeroes it for a step.</summary>
    public float m_StandUpMultiForce;
    /// <summary>Pull per metre the head is below its standing height (m/s² per metre).</summary>
    public float m_UpMuliForceFadeSpeed = 500f;
    /// <summary>The head's standing height above the ground (metres).</summary>
    public float m_headBalanceHeight = 1.9f;
    /// <summary>Strength of the extra gravity, 0 on the ground, up to 2 in the air.</summary>
    public float m_gravityFactor;
    public float m_gravityForceMultiplayer = 4000f;
    public Rigidbody[] m_rigids = [];
    public Rigidbody? m_head;
    public BodyDetect? m_bodyDetect;
    public StickPlayer? m_player;
    public JointAnimationMgr? m_jointAnimationMgr;

    bool started;

    protected override void OnFirstFrame() => Link();

    /// <summary>Takes the figure's bodies and members and adds their mass to the steady pull (once).</summary>
    public void Link()
    {
        if (started) return;
        started = true;
        m_player ??= GetComponent<StickPlayer>() ?? Object.GetComponentInParent<StickPlayer>();
        m_bodyDetect ??= m_player?.m_BodyDetect;
        m_jointAnimationMgr ??= m_player?.m_JointAnimationMgr;
        m_jointAnimationMgr?.FindBones();
        m_head ??= m_jointAnimationMgr?.m_head;
        if (m_rigids.Length == 0) m_rigids = Object.GetComponentsInChildren<Rigidbody>();
        foreach (var rb in m_rigids) m_StandUpForce += rb.Mass;
    }

    protected override void OnPhysicsStep()
    {
        if (m_bodyDetect != null)
            m_StandUpMultiForce = m_UpMuliForceFadeSpeed * (m_headBalanceHeight - m_bodyDetect.mheadDistanceToGround);
    }

    /// <summary>The head's upward pull for this step.</summary>
    public void StandBalance() => m_head?.AddForce(Vector3.UnitY * (m_StandUpForce + m_StandUpMultiForce), ForceMode.Acceleration);

    /// <summary>One step of the extra gravity on every body of the figure.</summary>
    public void ExternalGravity()
    {
        var push = -Vector3.UnitY * (m_gravityForceMultiplayer * m_gravityFactor * GameTime.FixedDelta);
        foreach (var rb in m_rigids) rb.AddForce(push, ForceMode.Acceleration);
    }
}
