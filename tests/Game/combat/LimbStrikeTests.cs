using System.Numerics;
using Engine.Logging;
using Game;
using Tests.Support;
using Xunit;

namespace Tests.Fighting;

/// <summary>The blow of the hand that soldiers without a weapon fight with: its count, its reach and the hit it lands.</summary>
[Collection("Engine")]
public sealed class LimbStrikeTests
{
    static TroopInfo Troop(int attack = 20, float radius = 1.5f) =>
        new() { Id = 1, HP = 100, Attack = attack, AttackCD = 1, Speed = 3, AttackRadius = radius, ForceScale = 1, SkillIds = [] };

    /// <summary>A standing soldier of a side with its blow, facing along <paramref name="facing"/>.</summary>
    static (SoldierTemplate.Soldier Soldier, LimbStrikeAttack Strike) Fighter(int group, Vector3 at, Vector3 facing, float radius = 1.5f)
    {
        var s = SoldierTemplate.Build(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(facing.X, facing.Z)), SoldierSize.Normal, "Fighter" + group, group);
        s.Handler.Hips = s.Anim.root!.Transform;
        s.Handler.Forward = s.Anim.forward;
        var strike = LimbStrikeAttack.GiveIfUnarmed(s.Actor)!;
        s.Actor.Init(Troop(radius: radius), group);
        s.Actor.ActorState = ActorState.Idle;
        return (s, strike);
    }

    [Fact]
    public void AStrikeIsCountedOnceAndEndsByItself()
    {
        using var host = FightKit.Host();
        SoldierTemplate.Ground(50);
        var (s, strike) = Fighter(0, Vector3.Zero, Vector3.UnitZ);
        host.RunSeconds(0.5);
        Assert.Same(strike, Assert.Single(s.Handler.attacks));
        Assert.Same(s.Handler, strike.Handler);

        s.Handler.DoAttack(0.5f);
        Assert.Equal(1, s.Handler.AttackExecuting);
        Assert.True(strike.IsStriking);
        Assert.True(strike.checker!.Enabled);

        host.RunSeconds(strike.strikeTime + 0.1);
        Assert.False(strike.IsStriking);
        Assert.False(strike.checker.Enabled);
        Assert.Equal(0, s.Handler.AttackExecuting);

        // An end that no start matches (a strike's buff ending it again) does not strike the count lower.
        strike.AttackEnd();
        Assert.Equal(0, s.Handler.AttackExecuting);
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Level == LogLevel.Error);

        // Death in the middle of a blow stops it; the hand hurts nobody afterwards.
        s.Handler.DoAttack(0.5f);
        s.Handler.OnDied();
        Assert.False(strike.IsStriking);
        Assert.False(strike.checker.Enabled);
    }

    [Theory]
    [InlineData(1.5f, 0.9f)]
    [InlineData(0.6f, 0.6f)]
    public void TheReachIsTheTroopsAsFarAsAnArmGoes(float troopRadius, float reach)
    {
        using var host = FightKit.Host();
        SoldierTemplate.Ground(50);
        var (s, strike) = Fighter(0, Vector3.Zero, Vector3.UnitZ, troopRadius);
        host.RunSeconds(0.2);
        Assert.Equal(reach, strike.attackRadius, 3);
        Assert.Equal(reach, s.Actor.CurrentAttackRadius, 3);
    }

    [Theory]
    [InlineData(0.8f, 1, true)]
    [InlineData(2.5f, 1, false)]
    [InlineData(0.8f, 0, false)]
    public void ABlowHurtsTheEnemyInReachOnceAndNotAFriend(float distance, int group, bool hurt)
    {
        using var host = FightKit.Host();
        SoldierTemplate.Ground(50);
        var (a, _) = Fighter(0, Vector3.Zero, Vector3.UnitZ);
        var (b, _) = Fighter(group, new Vector3(0, 0, distance), -Vector3.UnitZ);
        host.RunSeconds(0.5);
        a.Actor.currentTarget = b.Actor;
        a.Handler.DoAttack(0.5f);
        host.RunSeconds(0.5);
        Assert.Equal(hurt ? 100 - a.Actor.Attack : 100, b.Actor.Health);
        Assert.Equal(0, a.Handler.AttackExecuting);
    }
}
