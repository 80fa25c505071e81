/*
 * Tests the checkers that turn weapon, thrown-object and particle contacts into damage and a push.
 * Several tests place soldiers with FightLimbs, hand a limb's collider straight to a checker's hit
 * method, then read the target's health and the limb's PendingVelocityChange; the sweep tests
 * instead move a blade and call OnFixedUpdate themselves. A plain blade hit here costs an enemy 20
 * of its 100 health. Blades of one owner share that owner's cache of hits, so a test that wants a
 * second hit on the same target must first have the cache cleared.
 */
using System.Numerics;
using Engine.Scene;
using Game;
using Xunit;
using Tests.Support;

namespace Tests.Fighting;

[Collection("Engine")]
public class DamageCheckerTests
{
    const int Player = ActorUtils.GroupPlayerId, Enemy = ActorUtils.GroupEnemyId;

    static WeaponDamageChecker Blade(Actor? owner, string name = "Blade")
    {
        var o = new SceneObject(name);
        // Parented without keeping its world pose, the blade sits at its owner's own origin; with
        // no owner it stays a root object.
        if (owner != null) o.Transform.SetParent(owner.Transform, keepWorldPose: false);
        var blade = o.AddComponent<WeaponDamageChecker>();
        blade.Owner = owner;
        blade.AttackPower = 1;
        return blade;
    }

    /// <summary>
    /// The threshold is compared with the strength after scaling: 15 × 1 stays below 20, while 15 ×
    /// 2 = 30 passes it and also doubles the push. A landed hit takes 20 health.
    /// </summary>
    [Theory]
    // A sword swept 0.3 in a 0.02 s step has strength 15.
    [InlineData(20f, 1f, false)]
    [InlineData(10f, 1f, true)]
    [InlineData(20f, 2f, true)]
    public void AWeaponBelowTheThresholdNeitherPushesNorHurts(float threshold, float forceScale, bool lands)
    {
        using var host = FightKit.Host();
        var (attacker, _) = FightLimbs.Soldier(Player, Vector3.Zero);
        var (target, limb) = FightLimbs.Soldier(Enemy, new Vector3(1, 0, 0));
        var blade = Blade(attacker);
        blade.forceThreshold = threshold;
        blade.forceScale = forceScale;

        blade.ApplyWeaponHit(limb.Collider!, limb.Transform.Position, -Vector3.UnitX, 0.3f / 0.02f);

        Assert.Equal(lands ? 80 : 100, target.Health);
        Assert.Equal(lands ? 15f * forceScale : 0f, limb.Rigidbody!.PendingVelocityChange.X, 3);
    }

    /// <summary>
    /// The same hit of 20 damage and 15 push is halved for a friend to 10 and 7.5, and dropped
    /// altogether with isIgnoreFriend set.
    /// </summary>
    [Theory]
    [InlineData(Enemy, false, 80f, 15f)]
    [InlineData(Player, false, 90f, 7.5f)]
    [InlineData(Player, true, 100f, 0f)]
    public void FriendsTakeHalfOrNothing(int targetGroup, bool ignoreFriend, float health, float push)
    {
        using var host = FightKit.Host();
        var (attacker, _) = FightLimbs.Soldier(Player, Vector3.Zero);
        var (target, limb) = FightLimbs.Soldier(targetGroup, new Vector3(1, 0, 0));
        var blade = Blade(attacker);
        blade.isIgnoreFriend = ignoreFriend;

        blade.ApplyWeaponHit(limb.Collider!, limb.Transform.Position, -Vector3.UnitX, 15f);

        Assert.Equal(health, target.Health);
        Assert.Equal(push, limb.Rigidbody!.PendingVelocityChange.X, 3);
    }

    [Fact]
    public void TwoBladesOfOneOwnerShareOneCache()
    {
        using var host = FightKit.Host();
        var (attacker, _) = FightLimbs.Soldier(Player, Vector3.Zero);
        var (target, limb) = FightLimbs.Soldier(Enemy, new Vector3(1, 0, 0), forceScale: 2);
        var left = Blade(attacker, "Left");
        var right = Blade(attacker, "Right");
        Assert.Same(attacker.CachedHits, left.CachedHits);
        Assert.Same(left.CachedHits, right.CachedHits);

        left.ApplyWeaponHit(limb.Collider!, limb.Transform.Position, -Vector3.UnitX, 10f);
        right.ApplyWeaponHit(limb.Collider!, limb.Transform.Position, -Vector3.UnitX, 10f);
        // Damage once; the second blade still pushes (each push: 10 × the target's push factor 2).
        Assert.Equal(80, target.Health);
        Assert.Equal(40f, limb.Rigidbody!.PendingVelocityChange.X, 3);

        // Once the repeat interval has run out, the cache is cleared and the target can be hit again.
        host.RunSeconds(0.6);
        // The step is run on the left blade and the hit then made with the right one, which shows
        // that clearing through the left frees the right one too.
        left.OnFixedUpdate();
        right.ApplyWeaponHit(limb.Collider!, limb.Transform.Position, -Vector3.UnitX, 10f);
        Assert.Equal(60, target.Health);
    }

    [Fact]
    public void AnOwnerlessBladePushesWithoutHurting()
    {
        using var host = FightKit.Host();
        var (target, limb) = FightLimbs.Soldier(Enemy, new Vector3(1, 0, 0));
        var blade = Blade(null);
        blade.ApplyWeaponHit(limb.Collider!, limb.Transform.Position, -Vector3.UnitX, 10f);
        Assert.Equal(100, target.Health);
        Assert.Equal(10f, limb.Rigidbody!.PendingVelocityChange.X, 3);
        // The push is the bare strength of 10, and the hit leaves no entry in the blade's cache.
        Assert.Empty(blade.cachedHits);
    }

    [Fact]
    public void AThrownObjectOfAStillOwnerHitsWithoutAPushOfNaN()
    {
        using var host = FightKit.Host();
        var (attacker, _) = FightLimbs.Soldier(Player, Vector3.Zero, attack: 25);
        var (target, limb) = FightLimbs.Soldier(Enemy, new Vector3(1, 0, 0));
        var rock = new SceneObject("Rock").AddComponent<PhysicsDamageChecker>();
        // Neither the owner nor the rock has moved, so there is no motion to take a push direction
        // from. Scaling a zero vector to unit length divides 0 by 0 and gives NaN, which would
        // then spread through the limb's velocity.
        rock.Owner = attacker;

        rock.CheckTriggerHit(limb.Collider!);

        Assert.Equal(75, target.Health);
        var v = limb.Rigidbody!.PendingVelocityChange;
        Assert.False(float.IsNaN(v.X) || float.IsNaN(v.Y) || float.IsNaN(v.Z));
        // Armoured units take 0.3 of a thrown object's damage, for that hit only.
        var (armoured, armouredLimb) = FightLimbs.Soldier(Enemy, new Vector3(2, 0, 0));
        FightLimbs.WithHandler(armoured).unitType = UnitType.armored;
        rock.CheckTriggerHit(armouredLimb.Collider!);
        Assert.Equal(100 - 25 * 0.3f, armoured.Health, 3);
    }

    [Fact]
    public void AStrikeForFriendsLeavesEnemiesAlone()
    {
        using var host = FightKit.Host();
        var (caster, _) = FightLimbs.Soldier(Player, Vector3.Zero);
        var (enemy, enemyLimb) = FightLimbs.Soldier(Enemy, new Vector3(1, 0, 0));
        var (friend, friendLimb) = FightLimbs.Soldier(Player, new Vector3(-1, 0, 0));
        var rock = new SceneObject("Rock").AddComponent<PhysicsDamageChecker>();
        rock.Owner = caster;
        rock.isVelocityToForce = false;
        rock.SkillData = new SuperFireData { TargetGroup = SuperFireGroup.Friend };

        rock.CheckTriggerHit(enemyLimb.Collider!);
        rock.CheckTriggerHit(friendLimb.Collider!);

        Assert.Equal(100, enemy.Health);
        // A friend still takes the halved damage, 10 of 20, even when the strike is meant for
        // friends.
        Assert.Equal(90, friend.Health);
    }

    [Fact]
    public void AMovingBladeSweepsIntoLimbsButNotItsBearers()
    {
        using var host = FightKit.Host();
        var (attacker, ownLimb) = FightLimbs.Soldier(Player, Vector3.Zero);
        var (target, limb) = FightLimbs.Soldier(Enemy, new Vector3(1, 0, 0));
        // The bearer's own limb is put beside the blade's path, close to the enemy's, so that the
        // sweep could meet it if bearers were not left out.
        ownLimb.Transform.Position = new Vector3(0.95f, 1, 0.2f);
        var o = new SceneObject("Sword");
        o.Transform.Position = new Vector3(0.25f, 1, 0);
        o.AddComponent<Engine.Physics.SphereCollider>().Radius = 0.1f;
        var blade = o.AddComponent<WeaponDamageChecker>();
        blade.Owner = attacker;
        blade.AttackPower = 1;
        Assert.True(blade.useColliderChecker);

        // The first step only gives the blade a position to measure its next move from; with no
        // earlier one there is no sweep and no damage.
        blade.OnFixedUpdate();
        Assert.Equal(100, target.Health);
        // A swing of 0.25 casts one more such step ahead and reaches the enemy's limb.
        o.Transform.Position = new Vector3(0.5f, 1, 0);
        // The blade has gone from X 0.25 to 0.5 and the cast looks another 0.25 ahead: its centre
        // gets to 0.75 and, with the radius of 0.1, its front to 0.85, far enough to touch the
        // enemy's limb.
        blade.OnFixedUpdate();
        Assert.Equal(80, target.Health);
        Assert.Equal(100, attacker.Health);
        Assert.True(limb.Rigidbody!.PendingVelocityChange.X > 0);
        Assert.Equal(Vector3.Zero, ownLimb.Rigidbody!.PendingVelocityChange);

        // Into the limb: a cast that starts inside reports nothing; then a small move overlaps where
        // the blade is (the cache emptied; no frames run, so the pushed limb stays put).
        o.Transform.Position = new Vector3(0.72f, 1, 0);
        blade.OnFixedUpdate();
        // The cache still holds the hit from the swing; unless it is emptied, the overlap below
        // would find the limb and do no damage.
        blade.Reset();
        o.Transform.Position = new Vector3(0.74f, 1, 0);
        blade.OnFixedUpdate();
        Assert.Equal(60, target.Health);
        Assert.Equal(100, attacker.Health);
    }

    [Theory]
    // The threshold as a share of the sweep's strength (0.25 m in one step).
    [InlineData(1.5f, false)]
    [InlineData(0.5f, true)]
    public void ASweepTooSlowToHurtLeavesTheLimbItMeetsAlone(float share, bool lands)
    {
        using var host = FightKit.Host();
        var (attacker, _) = FightLimbs.Soldier(Player, Vector3.Zero);
        var (target, limb) = FightLimbs.Soldier(Enemy, new Vector3(1, 0, 0));
        var o = new SceneObject("Sword");
        o.Transform.Position = new Vector3(0.25f, 1, 0);
        o.AddComponent<Engine.Physics.SphereCollider>().Radius = 0.1f;
        var blade = o.AddComponent<WeaponDamageChecker>();
        blade.Owner = attacker;
        blade.AttackPower = 1;
        // Strength is distance over step time, so the threshold is built from the same step: with
        // 0.02 s, 0.25 m gives 12.5, and the shares stand for 18.75 and 6.25. The rows thus stay
        // valid if the step changes.
        blade.forceThreshold = share * 0.25f / Game.Quorin.GameHelper.deltaTime;

        blade.OnFixedUpdate();
        o.Transform.Position = new Vector3(0.5f, 1, 0);
        blade.OnFixedUpdate();

        Assert.Equal(lands ? 80 : 100, target.Health);
        Assert.Equal(lands, limb.Rigidbody!.PendingVelocityChange.X > 0);
    }

    [Fact]
    public void AFlameKeepsItsAuthoredDamageForHitsWithoutAnOwner()
    {
        using var host = FightKit.Host();
        var (caster, _) = FightLimbs.Soldier(Player, Vector3.Zero, attack: 12);
        var (first, firstLimb) = FightLimbs.Soldier(Enemy, new Vector3(1, 0, 0));
        var (second, secondLimb) = FightLimbs.Soldier(Enemy, new Vector3(2, 0, 0));
        var flame = new SceneObject("Flame").AddComponent<ParticleDamageChecker>();
        // With useOwnerAttack on, the owner's attack of 12 is dealt in place of the flame's own
        // 30, which must not be overwritten, because the later hit without an owner falls back on
        // it.
        flame.useOwnerAttack = true;
        flame.Owner = caster;

        flame.ApplyParticleHit(firstLimb.Transform.Position, Vector3.UnitX, firstLimb.Collider!);
        Assert.Equal(100 - 12, first.Health);

        flame.Owner = null;
        flame.ApplyParticleHit(secondLimb.Transform.Position, Vector3.UnitX, secondLimb.Collider!);
        Assert.Equal(100 - 30, second.Health);
        Assert.Equal(30, flame.damage);
    }

    /// <summary>
    /// The pool answers with one checker per object, the one enabled last. A checker that is
    /// disabled may take out only its own entry, and enabling it again registers it anew.
    /// </summary>
    [Fact]
    public void AnEnabledCheckerIsFoundFromItsObjectUntilItIsDisabled()
    {
        using var host = FightKit.Host();
        var first = Blade(null);
        var second = first.Object.AddComponent<PhysicsDamageChecker>();
        Assert.Same(second, BatchPool<BaseDamageChecker>.Get(first.Object));
        // The first leaving must not take the second's entry with it.
        first.Enabled = false;
        Assert.Same(second, BatchPool<BaseDamageChecker>.Get(first.Object));
        second.Enabled = false;
        Assert.Null(BatchPool<BaseDamageChecker>.Get(first.Object));
        first.Enabled = true;
        Assert.Same(first, BatchPool<BaseDamageChecker>.Get(first.Object));
    }
}
