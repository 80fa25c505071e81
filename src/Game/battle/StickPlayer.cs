using Engine.Scene;

namespace Game;

/// <summary>References a player rig keeps to its own body behaviours; it does nothing itself.</summary>
public class StickPlayer : Behaviour
{
    /// <summary>The rig's joint animation.</summary>
    public JointAnimationMgr? m_JointAnimationMgr;

    /// <summary>The rig's ground detection.</summary>
    public Behaviour? m_BodyDetect;

    /// <summary>The rig's balance.</summary>
    public Behaviour? m_StayStanding;

    /// <summary>The rig's movement.</summary>
    public Behaviour? m_Movement;
}
