/*
 * Follows a Missile from its launch by an aiming Actor to its end: the kind of shot Launch picks,
 * the path it flies, what drag, steps and lifetime do to it, and whom it hurts. Each test makes a
 * host, then a missile and an owner through the two helpers, and reads the missile's velocity,
 * position and useGravity after Launch. Launch takes the aim from the owner's
 * currentTargetPosition, so the owner is set up first. A kinematic missile moves by its own steps,
 * a non-kinematic one is carried by its rigid body.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Game;
using Game.Utils;
using Tests.Fighting;
using Xunit;
using Missile = Game.RTS.Projectile;
using Tests.Support;

namespace Tests.Battle;

[Collection("Engine")]
public class LobbedProjectileTests
{
    const int Player = ActorUtils.GroupPlayerId, Enemy = ActorUtils.GroupEnemyId;

    // The angle a height gets, worked out as the missile does, so that a target can sit exactly on the edge of reach.
    static float Slope(float height) => MathF.Tan(Math.Clamp(height, 1f, 12f) / 12f * 75f * MathX.Deg2Rad);

    /// <summary>
    /// Kinematic by default, so the missile drives itself. The tests below show life to be in
    /// seconds and speed to be the number of flight steps taken in a frame. The collider is a
    /// trigger, so touching a unit does not push either of them.
    /// </summary>
    static Missile Missile(Vector3 at, bool kinematic = true, float life = 10f, int speed = 1)
    {
        var o = new SceneObject("Missile") { Layer = Layers.BulletLayer };
        o.Transform.Position = at;
        var rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        var trigger = o.AddComponent<SphereCollider>();
        trigger.Radius = 0.1f;
        trigger.IsTrigger = true;
        var m = o.AddComponent<Missile>();
        m.life = life;
        m.speed = speed;
        return m;
    }

    /// <summary>
    /// The owner has no collider, so a missile launched from its spot has nothing of it to touch.
    /// </summary>
    static Actor Aimer(Vector3 at, Vector3 aim)
    {
        var owner = FightKit.Unit(Player, at, collider: false);
        owner.currentTargetPosition = aim;
        return owner;
    }

    /// <summary>
    /// Lob flies under gravity with a launch speed, Straight flies without gravity at StraightSpeed
    /// (or stands still when the aim is the launch point), and Drop has gravity but no launch
    /// speed.
    /// </summary>
    public enum Shot { Lob, Straight, Drop }

    /// <summary>
    /// The expected angle is the height clamped to 1 to 12 m, divided by 12 and multiplied by 75
    /// degrees: 5 m gives 31.25, 14 m counts as 12 and gives 75, and 0 or -6 m counts as 1 and
    /// gives 6.25. A lob needs the aim to lie below that launch line. At range 2 the 75 degree line
    /// reaches only about 7.5 m, so a height of 12 m goes straight.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 0f, Shot.Lob, 6.25f)]
    [InlineData(10f, 5f, 0f, Shot.Lob, 31.25f)]
    [InlineData(25f, -6f, 0f, Shot.Lob, 6.25f)]
    [InlineData(6f, 14f, 0f, Shot.Lob, 75f)]
    // Higher than the launch line reaches: no lob.
    [InlineData(2f, 12f, 0f, Shot.Straight, 0f)]
    // Exactly on the edge of reach; with gravity pulling up the lob's speed there is infinite.
    [InlineData(4f, float.NaN, 0f, Shot.Straight, 0f)]
    [InlineData(4f, float.NaN, 9.81f, Shot.Straight, 0f)]
    // Straight above or below: the lob has no speed and the missile drops; on its own spot it goes nowhere.
    [InlineData(0f, 5f, 0f, Shot.Drop, 0f)]
    [InlineData(0f, -3f, 0f, Shot.Drop, 0f)]
    [InlineData(0f, 0f, 0f, Shot.Straight, 0f)]
    public void LaunchesLobWhereALobReachesAndGoStraightOtherwise(float range, float height, float upGravity, Shot shot, float angle)
    {
        using var host = FightKit.Host();
        // Gravity is static and enters the lob's speed, so it is changed before Launch.
        if (upGravity != 0) Engine.Physics.Physics.Gravity = new Vector3(0, upGravity, 0);
        // NaN in a row asks for the edge height. Slope(0) is the tangent of 6.25 degrees, about
        // 0.11, so range 4 gives about 0.44 m; that is still under 1 m, so the missile clamps it
        // to the same angle and the aim lies on the launch line.
        if (float.IsNaN(height)) height = range * Slope(0f);
        var from = new Vector3(-3, 2, 1);
        // The factors 0.6 and 0.8 keep the horizontal distance equal to range: 10 gives offsets of
        // 6 and 8.
        var aim = from + new Vector3(range * 0.6f, height, range * 0.8f);
        if (range == 4f) aim = from + new Vector3(0, height, 4f); // exact range, so the edge is exact
        var m = Missile(from);
        m.Launch(Aimer(Vector3.Zero, aim));

        Assert.True(float.IsFinite(m.velocity.X) && float.IsFinite(m.velocity.Y) && float.IsFinite(m.velocity.Z), $"velocity {m.velocity}");
        switch (shot)
        {
            case Shot.Lob:
                Assert.True(m.useGravity);
                var flat = new Vector2(m.velocity.X, m.velocity.Z);
                Assert.Equal(angle, MathF.Atan2(m.velocity.Y, flat.Length()) * MathX.Rad2Deg, 2);
                // Along the aim's bearing, and the parabola passes through the aim point.
                Assert.Equal(0f, Vector2.Normalize(flat).X * 0.8f - Vector2.Normalize(flat).Y * 0.6f, 3);
                // Horizontal speed is constant without drag, so range divided by it is the flight
                // time. Gravity.Y is negative, hence the plus sign in the rise.
                float time = range / flat.Length();
                float rise = m.velocity.Y * time + Engine.Physics.Physics.Gravity.Y * time * time / 2;
                Assert.Equal(height, rise, 2);
                break;
            case Shot.Straight:
                Assert.False(m.useGravity);
                float expected = aim == from ? 0f : m.StraightSpeed;
                Assert.Equal(expected, m.velocity.Length(), 3);
                if (expected > 0) Assert.True(Vector3.Dot(m.velocity, aim - from) > 0);
                break;
            case Shot.Drop:
                Assert.True(m.useGravity);
                Assert.Equal(Vector3.Zero, m.velocity);
                break;
        }
    }

    [Theory]
    [InlineData(10f, 0f)]
    [InlineData(20f, 3f)]
    [InlineData(10f, 9f)]
    [InlineData(30f, -5f)]
    public void SelfDrivenLobsPassThroughTheAimPoint(float range, float height)
    {
        using var host = FightKit.Host();
        var from = new Vector3(5, 1, -40);
        var aim = from + new Vector3(-range * 0.8f, height, range * 0.6f);
        var m = Missile(from);
        m.Launch(Aimer(from, aim));
        Assert.True(m.useGravity);

        // Where the path has come the whole range (steep lobs meet the aim point still rising).
        static float Ahead(Vector3 p, Vector3 from) => Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(from.X, from.Z));
        var last = m.position;
        Vector3? there = null;
        // The frame limit turns a missile that never covers the range into a failed NotNull check
        // instead of an endless loop.
        for (int frame = 0; frame < 600 && there == null; frame++)
        {
            host.RunFrames(1);
            var now = m.position;
            // The crossing lies between two frames and is found by linear interpolation: with
            // range 10, a step from 9.8 to 10.3 gives a share of 0.2 / 0.5 = 0.4.
            if (Ahead(now, from) >= range && Ahead(last, from) < range)
                there = Vector3.Lerp(last, now, (range - Ahead(last, from)) / (Ahead(now, from) - Ahead(last, from)));
            last = now;
        }
        Assert.NotNull(there);
        float miss = Vector3.Distance(there!.Value, aim);
        // Between two frames the true curve leaves the straight line by at most g·dt²/8, about 0.3
        // mm, so the 5 cm allowed is for the flight itself.
        Assert.True(miss < 0.05f, $"passed {miss:F3} m from the aim point");
        Assert.Equal(m.Transform.Position, m.position);
    }

    [Fact]
    public void APhysicsDrivenLobFliesUnderGravityAndItsHitPointGoesWithIt()
    {
        using var host = FightKit.Host();
        var from = new Vector3(0, 1, 0);
        var aim = new Vector3(0, 1, 15);
        var m = Missile(from, kinematic: false);
        m.Launch(Aimer(from, aim));
        var body = m.Object.GetComponent<Rigidbody>()!;
        // For a non-kinematic body Launch must hand over both gravity and velocity, since the body
        // does the moving.
        Assert.True(body.UseGravity);
        Assert.Equal(m.velocity, body.Velocity);

        // Halfway in time it is up and on its way; the hit point is where the missile is, not the launch point.
        float flight = 15f / m.velocity.Z;
        host.RunSeconds(flight / 2);
        Assert.True(m.position.Y > from.Y + 0.1f, $"at {m.position}");
        // The middle of the 15 m flight is 7.5 m; the bounds leave 2.5 m on either side.
        Assert.InRange(m.position.Z, 5f, 10f);
        Assert.Equal(m.Transform.Position, m.position);
        Assert.True(Vector3.Dot(m.Transform.Forward, Vector3.Normalize(body.Velocity)) > 0.99f);
        // The engine's own steps bring it down within a frame's flight of the aim point.
        var last = m.position;
        while (m.position.Z < aim.Z) { last = m.position; host.RunFrames(1); }
        // The last position short of the aim and the first at or past it give the height at
        // exactly the aim's Z.
        float y = last.Y + (m.position.Y - last.Y) * (aim.Z - last.Z) / (m.position.Z - last.Z);
        Assert.True(MathF.Abs(y - aim.Y) < 0.15f, $"{y - aim.Y:F3} m off the aim's height at its range");
    }

    [Fact]
    public void StepsPerFrameDragAndLifetimeShapeTheSelfDrivenFlight()
    {
        using var host = FightKit.Host();
        var aim = new Vector3(0, 0, 20);
        var one = Missile(Vector3.Zero);
        var two = Missile(Vector3.Zero, speed: 2);
        one.Launch(Aimer(Vector3.Zero, aim));
        two.Launch(Aimer(Vector3.Zero, aim));
        host.RunFrames(1);
        Assert.Equal(2 * one.position.Z, two.position.Z, 3);

        // Drag that eats a whole step's speed: the missile stops and only sinks under gravity.
        var stopped = Missile(new Vector3(5, 10, 0));
        // Over a step of 1/60 s a drag of 1000 would take about 17 times the speed, so the loss
        // has to stop at zero instead of turning the missile round. Z stays 0, so drag acts before
        // the move, while gravity still lowers it by g·dt²/2, about 1.4 mm.
        stopped.Object.GetComponent<Rigidbody>()!.Drag = 1000f;
        stopped.Launch(Aimer(Vector3.Zero, new Vector3(5, 10, 20)));
        host.RunFrames(1);
        float dt = 1f / 60f;
        Assert.Equal(Vector3.Zero, stopped.velocity);
        Assert.Equal(new Vector3(5, 10 - 9.81f * dt * dt / 2, 0).Y, stopped.position.Y, 4);
        Assert.Equal(0f, stopped.position.Z, 4);

        // Launched 50 m up at a point 200 m away with nothing in between, so only the lifetime can
        // end it: alive at 0.45 s, gone by 0.55 s.
        var brief = Missile(new Vector3(50, 50, 0), life: 0.5f);
        brief.Launch(Aimer(Vector3.Zero, new Vector3(50, 0, 200)));
        host.RunSeconds(0.45);
        Assert.False(brief.IsDestroyed);
        host.RunSeconds(0.1);
        Assert.True(brief.IsDestroyed);
    }

    [Fact]
    public void TheMissilePushesWithItsOwnersKnockForce()
    {
        using var host = FightKit.Host();
        var usual = Aimer(Vector3.Zero, new Vector3(0, 0, 10));
        var strong = Aimer(new Vector3(2, 0, 0), new Vector3(2, 0, 10));
        strong.KnockForce = 35f;
        var a = Missile(new Vector3(0, 1, 0));
        var b = Missile(new Vector3(2, 1, 0));
        a.Launch(usual);
        b.Launch(strong);
        // The owner whose KnockForce was left alone gives 20, so the 35 of the other missile can
        // only come from its owner.
        Assert.Equal(20f, a.knockForce);
        Assert.Equal(35f, b.knockForce);
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Message.Contains("not built", StringComparison.Ordinal));
    }

    [Fact]
    public void OnlyALivingEnemyIsHurtAndTheMissileFliesOnPastTheRest()
    {
        using var host = FightKit.Host();
        var owner = Aimer(new Vector3(0, 0, -5), new Vector3(0, 1, 30));
        // Init gives the owner its attack of 30, the damage that takes the enemy from 100 to 70
        // below.
        owner.Init(new TroopInfo { Id = 1, HP = 100, Attack = 30, AttackCD = 1, Speed = 1, AttackRadius = 2, SkillIds = [] }, Player);
        var friend = FightKit.Unit(Player, new Vector3(0, 1, 3), radius: 0.6f);
        var dead = FightKit.Unit(Enemy, new Vector3(0, 1, 6), radius: 0.6f);
        // Only the state is changed and the health stays at 100, so the missile has to go by the
        // state to pass this unit.
        dead.ActorState = ActorState.Died;
        var enemy = FightKit.Unit(Enemy, new Vector3(0, 1, 9), radius: 0.6f);

        var m = Missile(new Vector3(0, 1, 0));
        m.Launch(owner);
        // A flat shot along the row, no gravity, by its own steps.
        m.useGravity = false;
        // Set after Launch, which would overwrite it. At 12 m/s the missile is at Z 6 after half a
        // second, past the friend at 3 and level with the dead unit; the enemy at 9 is met in the
        // second half.
        m.velocity = new Vector3(0, 0, 12);
        host.RunSeconds(0.5);
        Assert.Equal(100, friend.Health);
        Assert.Equal(100, dead.Health);
        // Fails only if the missile ended short of Z 8, which would mean that the friend or the
        // dead unit had stopped it.
        Assert.False(m.IsDestroyed && m.position.Z < 8f);
        host.RunSeconds(0.5);
        Assert.True(m.IsDestroyed);
        Assert.Equal(70, enemy.Health);
    }
}
