using System.Collections;
using System.Numerics;
using Engine.Physics;
using Engine.Routines;
using Engine.Scene;
using Engine.Timing;

namespace Game;

/// <summary>
/// The ground sense of a stick figure: how high its head is above the ground, whether its legs stand
/// on ground, and, while they do, the upward pull that keeps the figure standing. In the air it
/// lets the figure's extra gravity build up.
/// </summary>
public class BodyDetect : Behaviour
{
    /// <summary>How far below the head the ground is looked for (metres).</summary>
    public const float HeadRayLength = 20f;
    /// <summary>Physics steps between leaving the ground and the extra gravity's first pull.</summary>
    public const int ExternalGravityDelaySteps = 5;

    public float m_Groundtime = 1.5f;
    public float m_Groundtimer;
    public float m_Airtimer;
    public StickPlayer? mplayer;
    /// <summary>Height of the head above the ground under it (metres).</summary>
    public float mheadDistanceToGround;
    /// <summary>How fast the extra gravity grows in the air (per second).</summary>
    public float m_GravityFactor = 1.5f;
    public bool mCanJumpWallRebound;
    public int mbodystate;
    public StayStanding? m_StayStanding;
    public C_Movement? m_Cmovement;
    public Rigidbody? mhead;
    public Rigidbody? mhip;
    public x_PunchForce[] m_coll = [];
    /// <summary>The last hit of the head's ground ray.</summary>
    public RaycastHit m_hit;
    /// <summary>What the head's ground ray sees: the ground layer.</summary>
    public int m_GroundMask = Utils.Layers.GroundLayerMask;

    long lastAirborneStep = -1;

    protected override void OnFirstFrame() => Link();

    /// <summary>Takes the figure's members from its hub and collects its limb sensors (once).</summary>
    public void Link()
    {
        mplayer ??= GetComponent<StickPlayer>() ?? Object.GetComponentInParent<StickPlayer>();
        if (mplayer != null)
        {
            m_StayStanding ??= mplayer.m_StayStanding;
            m_Cmovement ??= mplayer.m_Movement;
            if (mplayer.m_JointAnimationMgr is { } mgr)
            {
                mgr.FindBones();
                mhead ??= mgr.m_head;
                mhip ??= mgr.m_hip;
            }
        }
        if (m_coll.Length == 0) m_coll = Object.GetComponentsInChildren<x_PunchForce>();
    }

    protected override void OnPhysicsStep()
    {
        if (mhead == null) return;
        if (Physics.Raycast(mhead.Position, -Vector3.UnitY, out var hit, HeadRayLength, m_GroundMask))
        {
            m_hit = hit;
            mheadDistanceToGround = mhead.Position.Y - hit.Point.Y;
        }
        if ((IsBodyGround() || m_Groundtimer >= m_Groundtime) && m_Cmovement is not { m_state: C_Movement.State.up or C_Movement.State.leftUp or C_Movement.State.rightUp }
            && m_Cmovement is not { m_IsInWater: true })
            m_StayStanding?.StandBalance();
    }

    /// <summary>
    /// True when a leg stands on ground; the head's height is then measured from where it stands. In
    /// the air the extra gravity grows instead, and pulls from a few steps after take-off.
    /// </summary>
    public bool IsBodyGround()
    {
        foreach (var sensor in m_coll)
        {
            if (sensor == null || !sensor.IsCollisionGround) continue;
            var name = sensor.Object.Name;
            if (!name.Contains("LowerLeg_", StringComparison.Ordinal) && !name.Contains("UpperLeg_", StringComparison.Ordinal)) continue;
            if (m_StayStanding != null) m_StayStanding.m_gravityFactor = 0;
            if (mhead != null) mheadDistanceToGround = mhead.Position.Y - sensor.groundPoint.Y;
            mCanJumpWallRebound = false;
            return true;
        }
        // Asked again in the same step (the jump asks too), the figure is no longer in the air than it was.
        if (lastAirborneStep != GameTime.StepCount)
        {
            lastAirborneStep = GameTime.StepCount;
            if (m_StayStanding != null)
                m_StayStanding.m_gravityFactor = MathF.Min(2f, m_StayStanding.m_gravityFactor + m_GravityFactor * GameTime.FixedDelta);
            StartRoutine(ExternalGravity());
        }
        mCanJumpWallRebound = true;
        return false;
    }

    IEnumerator ExternalGravity()
    {
        for (int i = 0; i < ExternalGravityDelaySteps; i++) yield return WaitForPhysicsStep.Instance;
        m_StayStanding?.ExternalGravity();
    }
}
