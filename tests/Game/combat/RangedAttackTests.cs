/*
 * Exercises the ranged attacks, beams, summons, volleys and rings of shots, mostly through the
 * handler that starts them and counts how many are running. RangedKit.Shooter builds a unit and
 * sets up its attack in a callback; a test then steps the host, begins the attack and reads the
 * count, the target's health or the shots in flight. That count belongs to the unit and not to one
 * attack, so an attack may give back only what it took. The later classes cover a turret's aim, a
 * summoned spike and pooled shots whose templates share a name.
 */
using System.Numerics;
using Engine.Scene;
using Game;
using Tests.Fighting;
using Xunit;
using Tests.Support;

namespace Tests.Ranged;

[Collection("Engine")]
public class RangedAttackTests
{
    const int Player = ActorUtils.GroupPlayerId, Enemy = ActorUtils.GroupEnemyId;

    /// <summary>
    /// An attribute can carry an enum value but not a setup callback, so the theory names a kind
    /// and Unit builds it.
    /// </summary>
    public enum Kind { Ray, Spawn, Projectile, Spawner }

    /// <summary>
    /// Ray and Spawn run for the duration set here. The two projectile kinds run as long as their
    /// volley: three shots have two gaps between them, which makes the 0.2 s the theory expects.
    /// </summary>
    static (Actor Unit, ActorHandler Handler, AttackBase Attack) Unit(Kind kind)
    {
        const float interval = 5;
        switch (kind)
        {
            case Kind.Ray:
                return Cast(RangedKit.Shooter<RayAttack>(Player, Vector3.Zero, (a, _) => { a.attackInterval = interval; a.duration = 2; }));
            case Kind.Spawn:
                return Cast(RangedKit.Shooter<SpawnAttack>(Player, Vector3.Zero, (a, _) => { a.attackInterval = interval; a.duration = 1; }));
            case Kind.Projectile:
                return Cast(RangedKit.Shooter<ProjectileAttack>(Player, Vector3.Zero, (a, o) =>
                {
                    a.attackInterval = interval;
                    a.ballsCount = 3;
                    a.projectile = RangedKit.HeldArrow(o);
                }));
            default:
                return Cast(RangedKit.Shooter<ProjectileSpawner>(Player, Vector3.Zero, (a, o) =>
                {
                    a.attackInterval = interval;
                    a.ballsCount = 3;
                    a.projectile = RangedKit.HeldArrow(o);
                }));
        }
    }

    /// <summary>
    /// Drops the concrete attack type, so that the four branches above can return one kind of
    /// tuple.
    /// </summary>
    static (Actor, ActorHandler, AttackBase) Cast<T>((Actor U, ActorHandler H, T A) t) where T : AttackBase => (t.U, t.H, t.A);

    [Theory]
    // Kind, seconds it runs, whether a start stamps the attack (and so waits out its interval).
    [InlineData(Kind.Ray, 2.0, true)]
    [InlineData(Kind.Spawn, 1.0, true)]
    [InlineData(Kind.Projectile, 0.2, true)]
    [InlineData(Kind.Spawner, 0.2, false)]
    public void EveryKindCountsItsRunAndGivesItBackOnce(Kind kind, double runs, bool stamps)
    {
        using var host = FightKit.Host();
        var (_, handler, attack) = Unit(kind);
        host.RunFrames(1);

        handler.DoAttack(1);
        Assert.Equal(1, handler.AttackExecuting);
        // A stamped start makes the attack unready at once, while the spawner stays ready even
        // though its volley is running.
        Assert.Equal(!stamps, attack.IsAttackReady);
        // Looks 0.1 s before the expected end and 0.2 s after it, which pins the run's length: a
        // beam of 2 s is still counted at 1.9 s and given back by 2.2 s.
        host.RunSeconds(runs - 0.1);
        Assert.Equal(1, handler.AttackExecuting);
        host.RunSeconds(0.3);
        Assert.Equal(0, handler.AttackExecuting);
        // A stray second end does not strike the count lower.
        attack.AttackEnd();
        Assert.Equal(0, handler.AttackExecuting);

        // Started as a strike on a caster busy with an attack of its own, it leaves the caster's count alone.
        handler.AttackExecuting = 1;
        // AttackBegin starts the attack without going through DoAttack, so this run was never
        // added to the count. If its end took one off, the caster's own 1 would be gone.
        attack.AttackBegin();
        host.RunSeconds(runs + 0.2);
        Assert.Equal(1, handler.AttackExecuting);
        host.RunSeconds(1.2);
    }

    [Theory]
    // A strike's bullet amount and interval (0: none) → shots, seconds the volley takes.
    [InlineData(0, 0f, 3, 0.2)]
    [InlineData(5, 0f, 5, 0.4)]
    [InlineData(2, 0.5f, 2, 0.5)]
    public void AVolleyFiresItsShotsApartThenEndsAndTheModelComesBack(int bullets, float bulletInterval, int shots, double lasts)
    {
        using var host = FightKit.Host();
        var (unit, handler, attack) = RangedKit.Shooter<ProjectileAttack>(Player, Vector3.Zero, (a, o) =>
        {
            a.ballsCount = 3;
            a.ballsInterval = 0.1f;
            a.projectile = RangedKit.HeldArrow(o);
        });
        // Skill data overrides the attack's own volley, but an interval of 0 keeps the attack's
        // 0.1 s. Five bullets then take 4 × 0.1 = 0.4 s, and two bullets 0.5 s apart take 0.5 s.
        // Without skill data it is three shots in 0.2 s.
        if (bullets > 0) handler.SkillData = new SuperFireData { Trigger = SuperFireTrigger.Projectile, BulletAmount = bullets, BulletInterval = bulletInterval };
        host.RunFrames(1);
        Assert.True(attack.projectile!.ActiveSelf);

        handler.DoAttack(1);
        // The first shot leaves inside DoAttack, before any frame, and the held model is hidden
        // with it. A volley of n shots therefore lasts n − 1 intervals.
        Assert.Single(RangedKit.InFlight());
        Assert.False(attack.projectile.ActiveSelf);
        host.RunSeconds(lasts - 0.05);
        // Just before the end only the last shot is missing, and the volley still counts as
        // running.
        Assert.Equal(shots - 1, RangedKit.InFlight().Length);
        Assert.Equal(1, handler.AttackExecuting);
        host.RunSeconds(0.1);
        Assert.Equal(shots, RangedKit.InFlight().Length);
        Assert.Equal(0, handler.AttackExecuting);
        // A volley fired on skill data is counted once, however many bullets it has; a plain one
        // is not counted.
        Assert.Equal(bullets > 0 ? 1 : 0, handler.SkillExecCount);
        Assert.False(attack.projectile.ActiveSelf);
        // The held arrow stays hidden past the last shot and must be back about 1.1 s after it.
        host.RunSeconds(1.05);
        Assert.True(attack.projectile.ActiveSelf);
        Assert.All(RangedKit.InFlight(), p => Assert.Same(unit, p.Owner));
    }

    [Fact]
    public void AnArcherHitsItsTarget()
    {
        using var host = FightKit.Host();
        var (archer, handler, attack) = RangedKit.Shooter<ProjectileAttack>(Player, Vector3.Zero, (a, o) => a.projectile = RangedKit.HeldArrow(o), attack: 30);
        var (target, limb) = RangedKit.Target(Enemy, new Vector3(0, 0, 12));
        FightLimbs.WithHandler(target).torso = limb.Transform;
        archer.currentTarget = target;
        handler.target = limb.Transform;
        handler.enemyDir = Vector3.UnitZ;
        host.RunFrames(2);
        handler.DoAttack(12);
        host.RunSeconds(3);
        // One arrow's 30 off the full 100: the aim held over 12 m, and the arrow struck once.
        Assert.Equal(70, target.Health);
    }

    [Fact]
    public void ARingOfShotsIsSpreadEvenlyAroundTheVertical()
    {
        using var host = FightKit.Host();
        var (_, _, spawner) = RangedKit.Shooter<ProjectileSpawner>(Player, Vector3.Zero, (a, o) =>
        {
            a.ballsCount = 3;
            // With no interval the whole ring is in the air within the few frames run below.
            a.ballsInterval = 0;
            a.aroundSpawn = true;
            a.projectile = RangedKit.HeldArrow(o);
        });
        host.RunFrames(1);
        spawner.AttackBegin();
        host.RunFrames(3);
        // Yaws are moved into 0 to 360 and rounded, so that −120 reads 240, then sorted, since the
        // order of firing does not matter. Three shots share the circle at 360 / 3 = 120 degrees
        // apart.
        var yaws = RangedKit.InFlight().Select(p => Shots.Yaw(p.velocity)).Select(y => (int)MathF.Round((y + 360) % 360)).Order().ToArray();
        Assert.Equal([0, 120, 240], yaws);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABeamHurtsItsTargetByTheAttackAndWithoutATargetNobody(bool hasTarget)
    {
        using var host = FightKit.Host();
        var (caster, handler, ray) = RangedKit.Shooter<RayAttack>(Player, Vector3.Zero, (a, _) => a.duration = 0.5f, attack: 25);
        var (target, _) = RangedKit.Target(Enemy, new Vector3(0, 0, 5));
        if (hasTarget) caster.currentTarget = target;
        host.RunFrames(1);
        handler.DoAttack(5);
        // The damage is done inside DoAttack, before any frame: 100 − 25 = 75. In the other case
        // the same unit stands 5 m ahead but was not chosen as target, and keeps its 100.
        Assert.Equal(hasTarget ? 75 : 100, target.Health);
        host.RunSeconds(0.6);
        Assert.Equal(0, handler.AttackExecuting);
    }

    [Fact]
    public void SummonedUnitsStandAtTheOffsetsThenOnTheRing()
    {
        using var host = FightKit.Host();
        var (caster, _, summon) = RangedKit.Shooter<SpawnAttack>(Player, Vector3.Zero, (a, _) =>
        {
            a.offsets = [new Vector3(1, 0, 0), new Vector3(0, 0, 2)];
            a.spawnRadius = 1.5f;
        });
        // The body radius pushes each place outward by 0.5: the offset of 1 along x lands at 10 +
        // 1 + 0.5 = 11.5, the offset of 2 along z at 12.5, and the ring of 1.5 becomes 2.
        caster.BodyRadius = 0.5f;
        var centre = new Vector3(10, 0, 10);
        Assert.Equal(new Vector3(11.5f, 0, 10), summon.SpawnPoint(0, centre));
        Assert.Equal(new Vector3(10, 0, 12.5f), summon.SpawnPoint(1, centre));
        // Past the two offsets the points fall on the ring. Only their height and distance are
        // checked, so the direction is left open.
        foreach (int k in new[] { 2, 3 })
        {
            var p = summon.SpawnPoint(k, centre) - centre;
            Assert.Equal(0, p.Y, 4);
            Assert.Equal(2f, p.Length(), 3);
        }
    }
}

[Collection("Engine")]
public class TurretTests
{
    /// <summary>
    /// Yaw comes from x and z, pitch from the height over the level distance. For (10, 10, 0) that
    /// is a quarter turn and 45 degrees up; for (0, −3, −10) it is a half turn and atan(3 / 10) =
    /// 16.7 degrees down.
    /// </summary>
    [Theory]
    // Target (relative to the turret) → the base's yaw and the barrel's pitch (negative up), degrees.
    [InlineData(10f, 10f, 0f, 90f, -45f)]
    [InlineData(-5f, 0f, 5f, -45f, 0f)]
    [InlineData(0f, -3f, -10f, 180f, 16.7f)]
    public void AWarMachineTurnsItsBaseAndBarrelOntoTheTarget(float x, float y, float z, float yaw, float pitch)
    {
        using var host = FightKit.Host();
        Transform? turretBase = null, barrel = null;
        var (_, handler, _) = RangedKit.Shooter<ProjectileAttack>(ActorUtils.GroupPlayerId, Vector3.Zero, (a, o) =>
        {
            turretBase = new SceneObject("FireBase", o.Transform).Transform;
            turretBase.LocalPosition = new Vector3(0, 2, 0);
            barrel = new SceneObject("FireBarrel", turretBase).Transform;
            a.fireBase = turretBase;
            a.fireBarrel = barrel;
        });
        var mark = new SceneObject("Target").Transform;
        // The base stands 2 m up and the row's y is relative to it, hence the 2 added here.
        mark.Position = new Vector3(x, 2 + y, z);
        handler.target = mark;
        // No attack is begun: having a target is enough to turn the turret, and three seconds must
        // do even for the half turn.
        host.RunSeconds(3);
        // Brings a difference of angles into −180 to 180, so that headings on either side of the
        // half turn compare as close: −359.9 becomes 0.1.
        float Wrap(float a) => ((a % 360) + 540) % 360 - 180;
        Assert.Equal(0, Wrap(Shots.Yaw(turretBase!.Forward) - yaw), 1);
        Assert.Equal(pitch, Shots.Pitch(barrel!.Forward), 1);
        Assert.Equal(0, Wrap(Shots.Yaw(barrel.Forward) - yaw), 1);
    }
}

[Collection("Engine")]
public class SummonTests
{
    [Fact]
    public void ASummonersSpikeRisesUnderTheTargetAndPinsIt()
    {
        using var host = FightKit.Host();
        var ground = new SceneObject("Ground") { Layer = Game.Utils.Layers.GroundLayer };
        // The box is 1 m thick, so its centre at −0.5 puts the top face at y = 0, where the spike
        // has to stand.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(40, 1, 40);
        var spikeTemplate = new SceneObject("Spike");
        spikeTemplate.SetActive(false);
        spikeTemplate.AddComponent<Engine.Physics.Rigidbody>().IsKinematic = true;
        spikeTemplate.AddComponent<ActorSpike>();
        var (caster, handler, summon) = RangedKit.Shooter<SpawnAttack>(ActorUtils.GroupPlayerId, Vector3.Zero, (a, _) =>
        {
            a.spawnObject = spikeTemplate;
            a.spawnObjectLife = 1;
            a.spawnDelay = 0.2f;
        });
        // The target is 0.3 above the ground while the spike is expected at 0, so the spike's
        // height must come from the ground and not from the target.
        var (target, limb) = RangedKit.Target(ActorUtils.GroupEnemyId, new Vector3(2, 0.3f, 6));
        FightLimbs.WithHandler(target).Hips = limb.Transform;
        caster.currentTarget = target;
        host.RunFrames(2);

        handler.DoAttack(6);
        // The spike comes after 0.2 s and lives for 1 s, so it is there at 0.4 s and gone by the
        // second look at 1.4 s.
        host.RunSeconds(0.4);
        // The template carries an ActorSpike too, so it is left out to make the summoned copy the
        // single one.
        var spike = SceneObject.FindAll<ActorSpike>().Single(s => s.Object != spikeTemplate);
        Assert.Equal(new Vector3(2, 0, 6).X, spike.Transform.Position.X, 3);
        Assert.Equal(0f, spike.Transform.Position.Y, 2);
        // The pinning is a fixed joint on the spike, tied to the body of the target's limb.
        Assert.Same(limb.Rigidbody, spike.Object.GetComponent<Engine.Physics.FixedJoint>()!.ConnectedBody);
        host.RunSeconds(1);
        Assert.True(spike.Object.IsDestroyed);
        Assert.Equal(0, handler.AttackExecuting);
    }
}

[Collection("Engine")]
public class ShotPoolTests
{
    [Fact]
    public void TwoTroopsWhoseShotsShareANameFireTheirOwnFromThePool()
    {
        using var host = FightKit.Host();
        GamePoolManager.Instance.Initial();
        // Gives each troop a held arrow of its own speed. Gravity is off, so the speed read after
        // the launch is the StraightSpeed set here and tells whose arrow was fired.
        ProjectileAttack Troop(float speed, Vector3 at) => RangedKit.Shooter<ProjectileAttack>(ActorUtils.GroupPlayerId, at, (a, o) =>
        {
            a.projectile = RangedKit.HeldArrow(o);
            a.projectile.GetComponent<Projectile>()!.StraightSpeed = speed;
            a.useGravity = false;
        }).Attack;
        var slow = Troop(5, Vector3.Zero);
        var fast = Troop(50, new Vector3(5, 0, 0));
        host.RunFrames(1);
        slow.Handler!.DoAttack(1);
        var first = Assert.Single(RangedKit.InFlight());
        Assert.Equal(5, first.velocity.Length(), 3);
        // The first troop's template goes (its unit was taken away): the second still fires its own.
        SceneObject.DestroyImmediate(slow.projectile);
        fast.Handler!.DoAttack(1);
        var shot = Assert.Single(RangedKit.InFlight(), p => p != first);
        // A pool that told templates apart by name alone could hand out the first troop's arrow,
        // at 5 instead of 50.
        Assert.Equal(50, shot.velocity.Length(), 3);
        Assert.True(GamePoolManager.Instance.IsSpawned(shot.Transform));
        GamePoolManager.Instance.Release();
    }
}
