using Engine.Scene;

namespace Game;

/// <summary>References a keyboard stick figure keeps to its own body behaviours; it does nothing itself.</summary>
public class StickPlayer : Behaviour
{
    /// <summary>The figure's joint animation, which also holds its head and hip bodies.</summary>
    public JointAnimationMgr? m_JointAnimationMgr;

    /// <summary>The figure's ground detection.</summary>
    public BodyDetect? m_BodyDetect;

    /// <summary>The figure's balance.</summary>
    public StayStanding? m_StayStanding;

    /// <summary>The figure's movement.</summary>
    public C_Movement? m_Movement;
}
