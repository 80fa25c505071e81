/*
 * Fires projectiles at simple targets and checks what ends a flight and what it leaves behind:
 * damage, pierces, shields, sticking, lifetime, and reuse from the pool or by hand. Targets start
 * at 100 health and an owned shot takes 20, so the health left tells how many hits landed. Each
 * scene runs two frames before its first launch. Launch also puts back what the last flight
 * changed, which the tests that shoot one arrow twice depend on.
 */
using System.Numerics;
using Engine.Scene;
using Game;
using Tests.Fighting;
using Xunit;
using Tests.Support;

namespace Tests.Ranged;

/// <summary>
/// xUnit runs the tests of one collection one after another, which these need because the scene and
/// the pool are reached through statics.
/// </summary>
[Collection("Engine")]
public class ProjectileLifeTests
{
    const int Player = ActorUtils.GroupPlayerId, Enemy = ActorUtils.GroupEnemyId;

    /// <summary>A straight, level shot from x = 0 along +x at the height of the targets' limbs.</summary>
    static void Shoot(Projectile arrow, float atX = 20) =>
        arrow.Launch(new Vector3(atX, arrow.Transform.Position.Y, arrow.Transform.Position.Z), 0, 0, false, false);

    [Fact]
    public void AShotHurtsTheFirstLimbItMeetsAndIsSpent()
    {
        using var host = FightKit.Host();
        var (shooter, _) = FightLimbs.Soldier(Player, new Vector3(-1, 0, 0), attack: 20);
        var (near, nearLimb) = RangedKit.Target(Enemy, new Vector3(3, 0, 0));
        var (far, _) = RangedKit.Target(Enemy, new Vector3(6, 0, 0));
        var arrow = RangedKit.Arrow(new Vector3(0, 1, 0), setUp: a => a.Owner = shooter);
        host.RunFrames(2);
        // The shot is aimed at x = 20, beyond both targets, so it ends because it hit something
        // and not because it reached its aim.
        Shoot(arrow);
        host.RunSeconds(1);
        Assert.Equal(80, near.Health);
        Assert.Equal(100, far.Health);
        Assert.True(arrow.used);
        // Spent, it stuck where it hit, carried by the limb, about one limb radius before its centre.
        Assert.Same(nearLimb.Transform, arrow.Transform.Parent);
        Assert.Equal(-0.2f, arrow.Transform.Position.X - nearLimb.Transform.Position.X, 0.05f);
    }

    [Theory]
    // Pierces → the units it hurts (of three in a row); the last hurt is where it stops.
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    public void PiercesPassOnUntilTheLastHit(int pierces, int hurt)
    {
        using var host = FightKit.Host();
        var (shooter, _) = FightLimbs.Soldier(Player, new Vector3(-1, 0, 0));
        // ToArray creates the targets now. Left lazy, the query would create them only when they
        // are counted, after the arrow has flown.
        var row = new[] { 3f, 6f, 9f }.Select(x => RangedKit.Target(Enemy, new Vector3(x, 0, 0)).Unit).ToArray();
        var arrow = RangedKit.Arrow(new Vector3(0, 1, 0), setUp: a => { a.Owner = shooter; a.numOfPierce = pierces; });
        host.RunFrames(2);
        Shoot(arrow);
        host.RunSeconds(1.5);
        // Each pierce lets the arrow pass one unit, and the hit with none left stops it, so it
        // hurts pierces + 1: with two pierces, all three of the row.
        Assert.Equal(hurt, row.Count(u => u.Health < 100));
        Assert.True(arrow.used);
    }

    [Fact]
    public void AShieldBlocksTheHitAndHalvesThePushForTheRestOfTheFlight()
    {
        using var host = FightKit.Host();
        var (shooter, _) = FightLimbs.Soldier(Player, new Vector3(-1, 0, 0));
        var (behind, _) = RangedKit.Target(Enemy, new Vector3(5, 0, 0));
        RangedKit.Shield(new Vector3(2, 1, 0));
        // The shield uses up the single pierce, which leaves the arrow its last hit for the unit
        // at x = 5. With no pierce it would be spent on the shield.
        var arrow = RangedKit.Arrow(new Vector3(0, 1, 0), setUp: a => { a.Owner = shooter; a.numOfPierce = 1; });
        host.RunFrames(2);
        Shoot(arrow);
        host.RunSeconds(1);
        // The full push is 1000, as the relaunch below shows. One shield halves it, and it is
        // still 500 after the arrow has flown on and hit the unit behind.
        Assert.Equal(500f, arrow.attackForce);
        // The shield took a pierce and no damage; the unit behind is hit by the last one.
        Assert.Equal(80, behind.Health);
        // Shot again, it has its pierce and its full push back.
        arrow.Transform.SetParent(null, keepWorldPose: true);
        // The arrow was stuck in a limb, so it is freed and put back by hand; Shoot takes the
        // height and z of its line from where the arrow is.
        arrow.Transform.Position = new Vector3(0, 1, 0);
        Shoot(arrow);
        // Read before another frame runs, so the reset is shown to happen inside Launch, before
        // the arrow can meet the shield again.
        Assert.Equal((1000f, 1), (arrow.attackForce, arrow.numOfPierce));
    }

    [Fact]
    public void OneLaunchHurtsATargetOnceHoweverManyOfItsLimbsItPasses()
    {
        using var host = FightKit.Host();
        var (shooter, _) = FightLimbs.Soldier(Player, new Vector3(-1, 0, 0));
        var (target, _) = RangedKit.Target(Enemy, new Vector3(3, 0, 0));
        // A second limb of the same unit further along the line.
        var second = new SceneObject("Arm2");
        second.Transform.Position = new Vector3(4, 1, 0);
        second.AddComponent<Engine.Physics.Rigidbody>().UseGravity = false;
        second.AddComponent<Engine.Physics.SphereCollider>().Radius = 0.2f;
        second.AddComponent<BodyPart>().Owner = target;
        // Three pierces leave the arrow able to hurt again after the first limb. The 80 below, and
        // not 60, therefore comes from both limbs having the same Owner and not from an arrow
        // already spent.
        var arrow = RangedKit.Arrow(new Vector3(0, 1, 0), setUp: a => { a.Owner = shooter; a.numOfPierce = 3; });
        host.RunFrames(2);
        Shoot(arrow);
        host.RunSeconds(1);
        Assert.Equal(80, target.Health);
    }

    [Fact]
    public void ALooseShotHurtsByWhatWasAddedAndFriendsAreNobody()
    {
        using var host = FightKit.Host();
        var (target, _) = RangedKit.Target(Player, new Vector3(3, 0, 0));
        var arrow = RangedKit.Arrow(new Vector3(0, 1, 0));
        host.RunFrames(2);
        // Without an owner the arrow has no attack of its own and no side: the added 15 is the
        // whole damage, and a unit of the player's group is hurt like any other, 100 − 15 = 85.
        arrow.AttackAdd = 15;
        Shoot(arrow);
        host.RunSeconds(1);
        Assert.Null(arrow.Owner);
        Assert.Equal(85, target.Health);
    }

    [Fact]
    public void AMissIsTakenOutOfPlayWhenItsLifetimeEnds()
    {
        using var host = FightKit.Host();
        var arrow = RangedKit.Arrow(new Vector3(0, 1, 0), setUp: a => a.lifeTime = 2);
        host.RunFrames(2);
        // The aim is 1000 away along an empty line, so only the lifetime of 2 s can end this
        // flight: still there at 1.5 s, gone by 2.5 s.
        Shoot(arrow, 1000);
        host.RunSeconds(1.5);
        Assert.False(arrow.Object.IsDestroyed);
        host.RunSeconds(1);
        Assert.True(arrow.Object.IsDestroyed);
    }

    [Fact]
    public void APooledArrowShotAgainHitsAgain()
    {
        using var host = FightKit.Host();
        GamePoolManager.Instance.Initial();
        var (shooter, _) = FightLimbs.Soldier(Player, new Vector3(-1, 0, 0));
        var (first, _) = RangedKit.Target(Enemy, new Vector3(3, 0, 0));
        var (second, _) = RangedKit.Target(Enemy, new Vector3(3, 0, 4));
        // The template is parked far below and switched off, so that only its spawned copy takes
        // part. Its lifetime of 1 s is over by the pool check, 1.2 s after the launch.
        var template = RangedKit.Arrow(new Vector3(0, -50, 0), "PooledArrow", a => a.lifeTime = 1).Object;
        template.SetActive(false);
        host.RunFrames(2);

        var shot = Shots.Spawn(template, new Vector3(0, 1, 0), Quaternion.Identity, shooter, 1, 0, null, false)!;
        var arrow = shot.GetComponent<Projectile>()!;
        Shoot(arrow);
        host.RunSeconds(0.5);
        Assert.Equal(80, first.Health);
        Assert.True(arrow.used);
        // Its launch is over: back in the pool, no longer carried by the limb it stuck in.
        host.RunSeconds(0.7);
        Assert.False(GamePoolManager.Instance.IsSpawned(shot.Transform));

        var again = Shots.Spawn(template, new Vector3(0, 1, 4), Quaternion.Identity, shooter, 1, 0, null, false)!;
        // The pool hands back the same object, so the arrow variable is still its component, and
        // the spent flag of the first flight must not stop the second.
        Assert.Same(shot, again);
        Shoot(arrow);
        host.RunSeconds(0.5);
        Assert.Equal(80, second.Health);
        Assert.Equal(80, first.Health);
        // The pool manager is one shared instance, so it is emptied here lest its objects reach
        // into a later test.
        GamePoolManager.Instance.Release();
    }

    [Fact]
    public void ARelaunchedShotThatStuckFliesAndHitsAsANewOne()
    {
        using var host = FightKit.Host();
        var (shooter, _) = FightLimbs.Soldier(Player, new Vector3(-1, 0, 0));
        var (target, limb) = RangedKit.Target(Enemy, new Vector3(3, 0, 0));
        Engine.Rendering.MeshRenderer? model = null;
        Engine.Physics.SphereCollider? body = null;
        var arrow = RangedKit.Arrow(new Vector3(0, 1, 0), setUp: a =>
        {
            a.Owner = shooter;
            // With remove set the model is hidden once the arrow has stuck, so the relaunch has
            // something to show again.
            a.remove = true;
            model = a.Object.AddComponent<Engine.Rendering.MeshRenderer>();
            // A collider the template keeps off (sticking would switch it on).
            body = a.Object.AddComponent<Engine.Physics.SphereCollider>();
            body.Enabled = false;
        });
        host.RunFrames(2);
        Shoot(arrow);
        host.RunSeconds(0.5);
        Assert.Equal(80, target.Health);
        Assert.Same(limb.Transform, arrow.Transform.Parent);
        Assert.False(model!.Enabled);

        arrow.Transform.SetParent(null, keepWorldPose: true);
        arrow.Transform.Position = new Vector3(0, 1, 0);
        Shoot(arrow);
        // These four are read before any frame runs: Launch itself must clear the spent flag, show
        // the model and leave the template's disabled collider disabled.
        Assert.False(arrow.used);
        Assert.Null(arrow.Transform.Parent);
        Assert.True(model.Enabled);
        Assert.False(body!.Enabled);
        host.RunSeconds(0.5);
        // Two hits of 20. The target was already hurt by this very arrow, so the rule of one hurt
        // per target has to start afresh with each launch.
        Assert.Equal(60, target.Health);
    }
}
