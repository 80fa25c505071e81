using Engine.Scene;

namespace Game;

/// <summary>The joint animation of the player rig, referenced by the battle scene only.</summary>
public class JointAnimationMgr : Behaviour
{
}
