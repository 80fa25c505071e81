namespace Game;

/// <summary>The summoning attack. The summoning comes with the weapons work.</summary>
public class SpawnAttack : AttackBase
{
}
