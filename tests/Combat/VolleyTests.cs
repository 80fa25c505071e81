using System.Numerics;
using Game;
using Tests.Fighting;
using Tests.Ranged;
using Xunit;

namespace Tests.Combat;

[Collection("Engine")]
public sealed class VolleyTests
{
    /// <summary>A machine's volley stops when its crew falls: the shots already gone fly on, no more leave, and the attack is given back.</summary>
    [Fact]
    public void AVolleyStopsWhenItsUnitFalls()
    {
        using var host = FightKit.Host();
        var (unit, handler, attack) = RangedKit.Shooter<ProjectileAttack>(ActorUtils.GroupPlayerId, Vector3.Zero, (a, o) =>
        {
            a.ballsCount = 4;
            a.ballsInterval = 0.2f;
            a.projectile = RangedKit.HeldArrow(o);
        });
        host.RunFrames(1);
        handler.DoAttack(1);
        host.RunSeconds(0.3);
        Assert.Equal(2, RangedKit.InFlight().Length);
        unit.OnDied(null, null, Vector3.Zero);
        host.RunSeconds(1);
        Assert.Equal(2, RangedKit.InFlight().Length);
        Assert.Equal(0, handler.AttackExecuting);
    }
}
