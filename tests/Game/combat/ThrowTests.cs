/*
 * Drives ranged attacks, bombs and a grenade through a running engine host and checks when they
 * are released or go off, and whom they hurt. A test creates its host first, then builds the
 * scene, runs simulated time and reads the results from component fields and health values. The
 * bombs and the grenade are put together on an inactive object, which is switched on once its
 * fields are set, so that nothing starts half configured. Checks come in pairs around the event:
 * one while nothing may have happened yet, one after it must have.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Physics;
using Engine.Scene;
using Game;
using Tests.Fighting;
using Tests.Support;
using Xunit;

namespace Tests.Ranged;

[Collection("Engine")]
public class ThrowTests
{
    const int Player = ActorUtils.GroupPlayerId, Enemy = ActorUtils.GroupEnemyId;

    /// <summary>
    /// At 1/60 s a frame is shorter than the 0.02 s physics step, while at 1/20 s it holds two or
    /// three steps. A pull applied per frame instead of per step would therefore give different
    /// speeds in the two cases.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 20f)]
    public void AWindUpLastsAndPullsTheSameAtAnyFrameRate(float frameSeconds)
    {
        using var host = new TestHost(configure: o => o.FrameSeconds = frameSeconds);
        Engine.Physics.Physics.MultiThreaded = false;
        var arm = new SceneObject("ThrowingArm");
        arm.Transform.Position = new Vector3(0, 5, 0);
        var body = arm.AddComponent<Rigidbody>();
        // Without gravity the arm does not drop during the wind-up, and the attack's pull is what
        // moves it.
        body.UseGravity = false;
        arm.AddComponent<SphereCollider>().Radius = 0.1f;
        var (_, handler, attack) = RangedKit.Shooter<ProjectileAttack>(Player, Vector3.Zero, (a, o) =>
        {
            a.projectile = RangedKit.HeldArrow(o);
            a.actionDelay = 0.3f;
            a.actionForce = 100;
            // The curve stays at 1 from start to end, so the pull has its full strength throughout
            // and the expected speed is a plain sum.
            a.actionForceCurve = new AnimationCurve(new Keyframe(0, 1), new Keyframe(1, 1));
            a.actionRig = body;
        });
        host.RunFrames(1);
        handler.DoAttack(1);
        // 0.2 s is short of the 0.3 s delay, so no arrow may fly yet; the further 0.25 s brings
        // the total to 0.45 s, well past it.
        host.RunSeconds(0.2);
        Assert.Empty(RangedKit.InFlight());
        host.RunSeconds(0.25);
        // The expected speed is 16 × 100 × 0.0004 = 0.64. One step adds 0.04, so the tolerance of
        // 0.05 forgives one step more or less, but not two.
        Assert.Single(RangedKit.InFlight());
        // Sixteen steps of 100 × 0.02 as an acceleration over 0.02 s each.
        Assert.Equal(16 * 100 * 0.02f * 0.02f, body.Velocity.Z, 0.05f);
    }

    static SceneObject Ground()
    {
        var g = new SceneObject("Ground") { Layer = Game.Utils.Layers.GroundLayer };
        // The box is 1 high and centred at -0.5, which puts its top face at y = 0. It reaches 20
        // to either side in x and z.
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        return g;
    }

    [Fact]
    public void AThrownBombGoesOffWhereItLandsNotInTheHand()
    {
        using var host = FightKit.Host();
        Ground();
        var (thrower, _) = RangedKit.ManyLimbed(Player, Vector3.Zero, limbs: 1);
        var (target, _) = RangedKit.ManyLimbed(Enemy, new Vector3(0, 0, 6), limbs: 1);
        var rock = new SceneObject("Bomb");
        rock.SetActive(false);
        rock.Transform.Position = new Vector3(0, 1.5f, 0);
        rock.AddComponent<Rigidbody>();
        rock.AddComponent<SphereCollider>().Radius = 0.15f;
        var blast = rock.AddComponent<Explosion>();
        // The target stands 6 away and the blast reaches only 1.5, so a blast at the starting
        // point could not hurt it. Damage there shows that the bomb flew first.
        blast.radius = 1.5f;
        blast.damage = 40;
        var blunt = rock.AddComponent<BluntProjectile>();
        blunt.explosion = blast;
        blunt.force = 5.5f;
        blunt.forceUp = 4;
        rock.SetActive(true);
        host.RunSeconds(0.2);
        Assert.Equal((100f, 100f), (thrower.Health, target.Health));
        host.RunSeconds(2);
        Assert.True(blunt.done);
        Assert.Equal(100, thrower.Health);
        // One blast of 40 leaves 60; the unhurt thrower shows that it went off out of his reach.
        Assert.Equal(60, target.Health);
    }

    // A bomb that lands again (it bounced, or rolled off a ledge) goes off at its first landing only;
    // its dust cloud, at every landing, drifts the way it flew.
    [Fact]
    public void ABombThatLandsTwiceGoesOffOnceAndItsDustDriftsItsWay()
    {
        using var host = FightKit.Host();
        Ground();
        var (target, _) = RangedKit.ManyLimbed(Enemy, new Vector3(0, 0, 1.5f), limbs: 1);
        // The effect is built in code under the path that effectName names below. Its particle
        // system sits on a child, together with the ParticleSpeed by which the test finds the
        // clouds.
        Engine.Resources.Templates.RegisterBuilder("Effects/Test/Dust", () =>
        {
            var fx = new SceneObject("Dust");
            var cloud = new SceneObject("Cloud", fx.Transform);
            cloud.AddComponent<Engine.Rendering.ParticleSystem>();
            cloud.AddComponent<ParticleSpeed>();
            return fx;
        });
        var rock = new SceneObject("Bomb");
        rock.SetActive(false);
        rock.Transform.Position = new Vector3(0, 1.5f, 0);
        var body = rock.AddComponent<Rigidbody>();
        rock.AddComponent<SphereCollider>().Radius = 0.15f;
        var blast = rock.AddComponent<Explosion>();
        blast.radius = 3f;
        blast.damage = 30;
        var blunt = rock.AddComponent<BluntProjectile>();
        blunt.explosion = blast;
        // With no push the bomb falls straight down, and the target 1.5 away is well within the
        // blast radius of 3.
        blunt.force = 0;
        blunt.forceUp = 0;
        blunt.effectName = "Effects/Test/Dust";
        blunt.effectCD = 0;
        blunt.addParticleVelocity = 4;
        rock.SetActive(true);
        host.RunSeconds(1.5);
        Assert.True(blunt.done);
        Assert.Equal(70, target.Health);
        // Lifting the bomb back up at rest gives it a second landing. A second blast would take
        // the target from 70 to 40.
        body.Teleport(new Vector3(0, 1.5f, 0), Quaternion.Identity, false);
        body.Velocity = Vector3.Zero;
        host.RunSeconds(1.5);
        Assert.Equal(70, target.Health);
        var clouds = SceneObject.FindAll<ParticleSpeed>();
        // At least two, not exactly two, because a bounce counts as a further landing.
        Assert.True(clouds.Count >= 2, $"{clouds.Count} dust clouds");
        foreach (var c in clouds)
        {
            var particles = c.GetComponent<Engine.Rendering.ParticleSystem>()!;
            Assert.Equal(Engine.Rendering.ParticleSpace.World, particles.VelocityOverLifetimeSpace);
            // Along the bomb's forward (dropped straight, it faces +z still), at the speed asked for.
            Assert.True(Vector3.Distance(new Vector3(0, 0, 4), particles.VelocityOverLifetime) < 1e-3f, $"drifts at {particles.VelocityOverLifetime}");
        }
    }

    [Fact]
    public void AGrenadeIgnoresItsThrowerAndGoesOffOnTheGround()
    {
        using var host = FightKit.Host();
        Ground();
        var (thrower, limb) = FightLimbs.Soldier(Player, new Vector3(0, 0, 0));
        // A kinematic limb stays where it is when the grenade drops onto it.
        limb.Rigidbody!.IsKinematic = true;
        var o = new SceneObject("Grenade");
        o.SetActive(false);
        // Dropped onto the thrower's own arm first.
        o.Transform.Position = new Vector3(0, 1.4f, 0);
        o.AddComponent<Rigidbody>();
        o.AddComponent<SphereCollider>().Radius = 0.1f;
        var grenade = o.AddComponent<Grenade>();
        grenade.force = 0;
        grenade.Owner = thrower;
        o.SetActive(true);
        host.RunSeconds(0.5);
        Assert.False(grenade.done);
        // Rolled off onto the ground, it goes off.
        o.GetComponent<Rigidbody>()!.Position = new Vector3(3, 0.5f, 0);
        host.RunSeconds(1);
        Assert.True(grenade.done);
        // The grenade's object goes with the blast, yet its done field can still be read through
        // the reference held here.
        Assert.True(o.IsDestroyed);
    }
}
