using Engine.Scene;

namespace Game.Utils;

/// <summary>The ragdoll-and-balance bridge of a unit. The balance and get-up come with the ragdoll work.</summary>
public class AgentRagdollAndIK : Behaviour
{
}
