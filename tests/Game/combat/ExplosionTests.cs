/*
 * Tests blasts: whom they hurt and how hard they push, how the fuse and the lifetime run, their
 * reuse through the pool, and the handing over of a shot's owner and attack. Bomb builds the
 * common blast of radius 3 and damage 30. It is either left active, so that the host's frames set
 * it off, or kept inactive to be exploded by hand or copied as a template.
 */
using System.Numerics;
using Engine.Scene;
using Engine.Timing;
using Game;
using Tests.Fighting;
using Xunit;
using Tests.Support;

namespace Tests.Ranged;

[Collection("Engine")]
public class ExplosionTests
{
    const int Player = ActorUtils.GroupPlayerId, Enemy = ActorUtils.GroupEnemyId;

    static Explosion Bomb(Vector3 at, float delay = 0, float life = 5, bool active = true)
    {
        var o = new SceneObject("Bomb");
        o.Transform.Position = at;
        var e = o.AddComponent<Explosion>();
        e.radius = 3;
        e.damage = 30;
        e.force = 5;
        e.delay = delay;
        e.life = life;
        // Switched off last, before a frame has run, so an inactive bomb does not go off by itself
        // and can serve as a template.
        o.SetActive(active);
        return e;
    }

    [Fact]
    public void EveryUnitInRangeIsHurtOnceAndEveryLimbIsPushed()
    {
        using var host = FightKit.Host();
        // Several limbs of this unit lie within the radius, yet its damage must be counted once:
        // 30 leaves 70, while two counts would leave 40.
        var (unit, limbs) = RangedKit.ManyLimbed(Enemy, Vector3.Zero);
        var (armoured, armouredLimbs) = RangedKit.ManyLimbed(Enemy, new Vector3(1.5f, 0, 0), limbs: 3);
        FightLimbs.WithHandler(armoured).unitType = UnitType.armored;
        var (friend, _) = RangedKit.ManyLimbed(Player, new Vector3(-1.5f, 0, 0), limbs: 2);
        var (outside, _) = RangedKit.ManyLimbed(Enemy, new Vector3(10, 0, 0), limbs: 2);
        var (owner, _) = FightLimbs.Soldier(Player, new Vector3(0, 0, -20));
        host.RunFrames(2);
        var bomb = Bomb(Vector3.Zero, active: false);
        bomb.Owner = owner;
        // Strong enough that every push is held at the usual most of 100.
        bomb.force = 1000;

        bomb.Explode();

        Assert.Equal(70, unit.Health);
        Assert.Equal(100 - 30 * 0.3f, armoured.Health, 3);
        Assert.Equal(100 - 30 * 0.5f, friend.Health, 3);
        Assert.Equal(100, outside.Health);
        foreach (var limb in limbs.Concat(armouredLimbs))
        {
            var push = limb.Rigidbody!.PendingVelocityChange;
            Assert.True(push.Length() > 0.01f, limb.Name + " was not pushed");
            Assert.True(push.Length() <= 100f);
        }
    }

    [Fact]
    public void TheDelayRunsOnGameTimeAndTheObjectGoesAfterItsLife()
    {
        using var host = FightKit.Host();
        var (unit, _) = RangedKit.ManyLimbed(Enemy, Vector3.Zero, limbs: 1);
        var bomb = Bomb(Vector3.Zero, delay: 1, life: 2);
        // A paused battle holds the fuse.
        GameTime.Scale = 0;
        host.RunSeconds(2);
        Assert.Equal(100, unit.Health);
        // GameTime.Scale is static and has to be 1 again for the fuse to burn. The next waits
        // bring the game time to 0.8 s and then 1.2 s, on either side of the delay of 1 s.
        GameTime.Scale = 1;
        host.RunSeconds(0.8);
        Assert.Equal(100, unit.Health);
        host.RunSeconds(0.4);
        Assert.Equal(70, unit.Health);
        Assert.False(bomb.Object.IsDestroyed);
        host.RunSeconds(2.2);
        Assert.True(bomb.Object.IsDestroyed);
        Assert.Equal(70, unit.Health);
    }

    [Fact]
    public void APooledExplosionHandedOutAgainGoesOffAgain()
    {
        using var host = FightKit.Host();
        GamePoolManager.Instance.Initial();
        var (unit, _) = RangedKit.ManyLimbed(Enemy, Vector3.Zero, limbs: 1);
        var template = Bomb(new Vector3(0, -100, 0), life: 0.5f, active: false).Object;

        var first = GamePoolManager.Instance.Spawn(template, Vector3.Zero, Quaternion.Identity, true)!;
        host.RunSeconds(0.2);
        Assert.Equal(70, unit.Health);
        // At 0.7 s the life of 0.5 s is over and the object is back in the pool, so the next Spawn
        // returns the same one. Its state must start afresh, or the second blast would not take 70
        // down to 40.
        host.RunSeconds(0.5);
        Assert.False(GamePoolManager.Instance.IsSpawned(first));

        var again = GamePoolManager.Instance.Spawn(template, Vector3.Zero, Quaternion.Identity, true)!;
        Assert.Same(first, again);
        host.RunSeconds(0.2);
        Assert.Equal(40, unit.Health);
        GamePoolManager.Instance.Release();
    }

    [Fact]
    public void AShotThatSpawnsABlastHandsItItsOwnerAndAttack()
    {
        using var host = FightKit.Host();
        var (shooter, _) = FightLimbs.Soldier(Player, new Vector3(-1, 0, 0), attack: 25);
        var (target, _) = RangedKit.Target(Enemy, new Vector3(4, 0, 0));
        var blast = Bomb(new Vector3(0, -100, 0), active: false);
        blast.radius = 1.5f;
        // The blast's own damage is 30, so a final health of 75 and not 70 shows that the
        // shooter's attack of 25 replaced it.
        var arrow = RangedKit.Arrow(new Vector3(0, 1, 0), setUp: a => { a.Owner = shooter; a.spawnOnHit = blast.Object; a.attackScale = 0; });
        host.RunFrames(2);
        arrow.Launch(new Vector3(20, 1, 0), 0, 0, false, false);
        host.RunSeconds(1);
        // The shot itself deals nothing here; the blast deals the shooter's attack.
        Assert.Equal(75, target.Health);
    }
}
