namespace Game;

/// <summary>The summoning attack. The summoning comes with the weapons work.</summary>
public class SpawnAttack : AttackBase
{
    public override void AttackBegin()
    {
        base.AttackBegin();
        NotBuilt.Once("SpawnAttack.AttackBegin (the summoning)");
    }

    public override void OnWasDropped() { }
}
