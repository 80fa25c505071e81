using Engine.Scene;
using Game;
using Xunit;
using Tests.Support;

namespace Tests.Fighting;

/// <summary>An attack that runs until told to end, counting what happens to it.</summary>
public sealed class ProbeAttack : AttackBase
{
    public int Begins, Drops;

    public override void AttackBegin()
    {
        base.AttackBegin();
        Begins++;
    }

    public override void AttackEnd() => LowerAttackCounter();

    public override void OnWasDropped() => Drops++;
}

[Collection("Engine")]
public class AttackLifecycleTests
{
    static (ActorHandler Handler, ProbeAttack Near, ProbeAttack Far) Unit(float nearInterval = 0, float farInterval = 0)
    {
        var o = new SceneObject("Attacker");
        // Added far first: the handler sorts its attacks by reach.
        var far = o.AddComponent<ProbeAttack>();
        far.attackRadius = 10;
        far.attackInterval = farInterval;
        var near = o.AddComponent<ProbeAttack>();
        near.attackRadius = 1.5f;
        near.attackInterval = nearInterval;
        // A template carries its interval into creation; here it is set after, so the first-attack stamp is redone.
        far.lastAttackTime = -farInterval;
        near.lastAttackTime = -nearInterval;
        var handler = o.AddComponent<ActorHandler>();
        return (handler, near, far);
    }

    [Theory]
    [InlineData(0.5, false)]
    [InlineData(1.9, false)]
    [InlineData(2.1, true)]
    public void TheStartUpDelayAloneHoldsBackTheFirstAttack(double seconds, bool ready)
    {
        using var host = FightKit.Host();
        var attack = new SceneObject("A").AddComponent<ProbeAttack>();
        attack.attackDelay = 2;
        attack.attackInterval = 1;
        attack.startupTime = Game.Quorin.GameHelper.GameTime;
        attack.lastAttackTime = -attack.attackInterval;
        host.RunSeconds(seconds);
        Assert.Equal(ready, attack.IsAttackReady);
    }

    [Fact]
    public void AStartWaitsOutTheInterval()
    {
        using var host = FightKit.Host();
        var (handler, near, _) = Unit(nearInterval: 1);
        Assert.True(near.IsAttackReady);
        handler.DoAttack(1);
        near.AttackEnd();
        Assert.False(near.IsAttackReady);
        host.RunSeconds(1.05);
        Assert.True(near.IsAttackReady);
    }

    [Fact]
    public void TheHandlerStartsTheShortestReadyAttackThatReaches()
    {
        using var host = FightKit.Host();
        var (handler, near, far) = Unit(nearInterval: 5, farInterval: 5);
        Assert.Same(near, handler.attacks[0]);
        Assert.Same(handler, near.Handler);
        Assert.Equal(10, handler.CurrentAttackRadius);

        handler.DoAttack(1);
        Assert.Equal((1, 0), (near.Begins, far.Begins));
        Assert.Equal(1, handler.AttackExecuting);
        near.AttackEnd();
        Assert.Equal(0, handler.AttackExecuting);

        // The near one waits out its interval: the far one takes over at distance 1.
        handler.DoAttack(1);
        Assert.Equal((1, 1), (near.Begins, far.Begins));
        far.AttackEnd();

        // Out of every reach: nothing starts, and the count stays reset.
        handler.DoAttack(12);
        Assert.Equal((1, 1), (near.Begins, far.Begins));
        Assert.Equal(0, handler.AttackExecuting);
    }

    [Fact]
    public void OnlyACountedStartLowersTheCount()
    {
        using var host = FightKit.Host();
        var (handler, near, _) = Unit();
        handler.DoAttack(1);
        Assert.True(handler.IsAttacking);

        // A strike that the battle world starts on the caster's handler is not counted there; its end
        // must leave the caster's own running attack counted.
        var strike = new SceneObject("Strike").AddComponent<ProbeAttack>();
        strike.Handler = handler;
        strike.AttackBegin();
        strike.AttackEnd();
        Assert.Equal(1, handler.AttackExecuting);

        near.AttackEnd();
        Assert.Equal(0, handler.AttackExecuting);
        // A second end of the same start does not strike the count lower.
        near.AttackEnd();
        Assert.Equal(0, handler.AttackExecuting);
        Assert.False(handler.IsAttacking);
    }

    [Fact]
    public void DeathDropsEveryAttack()
    {
        using var host = FightKit.Host();
        var (handler, near, far) = Unit();
        handler.OnDied();
        handler.OnDied();
        Assert.Equal((1, 1), (near.Drops, far.Drops));
    }

    [Fact]
    public void TheTroopsReachGivenToTheLongestAttackKeepsTheListShortestFirst()
    {
        using var host = FightKit.Host();
        // The troop reaches 2: the 10 attack becomes a 2 attack and now comes before the 3 attack.
        var (unit, _) = FightLimbs.Soldier(ActorUtils.GroupPlayerId, System.Numerics.Vector3.Zero);
        var three = unit.Object.AddComponent<ProbeAttack>();
        three.attackRadius = 3;
        var ten = unit.Object.AddComponent<ProbeAttack>();
        ten.attackRadius = 10;
        var handler = FightLimbs.WithHandler(unit);
        host.RunFrames(1);
        Assert.Equal(new[] { ten, three }, handler.attacks);
        handler.DoAttack(1);
        Assert.Equal((1, 0), (ten.Begins, three.Begins));
    }
}
