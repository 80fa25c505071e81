/*
 * Runs particle systems and trails on a TestHost and compares what is alive, and where, with
 * values worked out by hand. Most particle tests build their system through Emitter, let the host
 * step frames or call Simulate and Emit directly, and then read ParticleCount and Particles. A
 * particle's Position is in the system's own Space, so tests that compare places in the world
 * first pass local ones through the emitter's TransformPoint. Expected values allow for whole
 * frames: ages and distances are seldom exact.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;
using Tests.Support;
using Xunit;

namespace Tests.Rendering;

[Collection("Engine")]
public class ParticlesTests
{
    /// <summary>
    /// The object is off while setUp runs and is switched on last, so the system first becomes
    /// active with its bursts, lifetime and PlayOnEnabled already set.
    /// </summary>
    static ParticleSystem Emitter(Action<ParticleSystem> setUp)
    {
        var obj = new SceneObject("Effect");
        obj.SetActive(false);
        var ps = obj.AddComponent<ParticleSystem>();
        setUp(ps);
        obj.SetActive(true);
        return ps;
    }

    /// <summary>
    /// The rows reach the cap by rate alone, by a burst ten times too large, and by both with room
    /// for a single particle.
    /// </summary>
    [Theory]
    [InlineData(10000f, 100, 0)]
    [InlineData(0f, 50, 500)]
    [InlineData(500f, 1, 3)]
    public void ParticlesNeverExceedTheirMaximum(float rate, int max, int burst)
    {
        using var t = new TestHost();
        var ps = Emitter(p =>
        {
            p.RateOverTime = rate;
            p.MaxParticles = max;
            p.StartLifetime = 2;
            if (burst > 0) p.Bursts.Add(new ParticleBurst(0, burst));
        });
        int most = 0;
        for (int i = 0; i < 90; i++)
        {
            t.RunFrames(1);
            most = Math.Max(most, ps.ParticleCount);
            // Asking for far more than fits fills whatever room is left, so the highest count must
            // equal the maximum and not merely stay under it.
            ps.Emit(1000);
            most = Math.Max(most, ps.ParticleCount);
        }
        Assert.Equal(max, most);
        ps.Simulate(10);
        Assert.True(ps.ParticleCount <= max);
    }

    [Fact]
    public void ParticlesLiveTheirLifetimeFallWithGravityAndChangeOverTheirLife()
    {
        using var t = new TestHost();
        var ps = Emitter(p =>
        {
            p.RateOverTime = 0;
            p.Bursts.Add(new ParticleBurst(0, 5));
            p.Looping = false;
            p.Duration = 1;
            p.StartLifetime = 2;
            p.StartSpeed = 10;
            // No spread: the particles all leave along the emitter's forward axis, which lets one
            // height formula describe any of them.
            p.ConeAngle = 0;
            p.GravityScale = 1;
            p.StartSize = 0.4f;
            p.StartColor = new Color(1, 1, 1, 1);
            p.ColorOverLifetime = ColorGradient.Between(Color.Red, Color.Blue.WithAlpha(0));
            p.SizeOverLifetime = FloatCurve.Linear(1, 0);
        });
        ps.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2); // forward points up
        t.RunFrames(1);
        Assert.Equal(5, ps.ParticleCount);
        t.RunSeconds(1);
        var p0 = ps.Particles[0];
        // The age is read back rather than taken as 1, because the burst fires within a frame and
        // time moves in whole steps.
        float age = p0.Age;
        // Straight up at 10 m/s against gravity: h = v t - g t^2 / 2 (the emitter's local +Z is world up).
        float expected = 10 * age - 9.81f * age * age / 2;
        var world = ps.Transform.TransformPoint(p0.Position);
        // Compared to the nearest whole metre: at age 1 the formula gives 10 - 4.905 = 5.095.
        Assert.Equal(expected, world.Y, 0);
        var (size, color) = ps.Look(p0);
        // Size runs from full to zero over two seconds, so at age 1 it is 0.4 * 0.5 = 0.2, and the
        // colour is halfway from red to blue.
        Assert.Equal(0.4f * (1 - age / 2), size, 3);
        Assert.Equal(0.5f, color.R, 1);
        Assert.Equal(0.5f, color.B, 1);
        // The one second of emitting is over but the particles live for two, so the system still
        // counts as playing until the last one dies.
        Assert.True(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        t.RunSeconds(1.1);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.HasLife);
    }

    [Fact]
    public void LocalParticlesFollowTheEmitterAndWorldParticlesStayBehind()
    {
        using var t = new TestHost();
        ParticleSystem Make(ParticleSpace space) => Emitter(p =>
        {
            p.Space = space; p.RateOverTime = 0; p.StartSpeed = 0; p.StartLifetime = 10;
            p.Bursts.Add(new ParticleBurst(0, 1));
        });
        var local = Make(ParticleSpace.Local);
        var world = Make(ParticleSpace.World);
        // The bursts must fire while both emitters stand at the origin; only the move afterwards
        // tells the two spaces apart.
        t.RunFrames(1);
        local.Transform.Position = world.Transform.Position = new Vector3(5, 0, 0);
        t.RunFrames(1);
        Assert.Equal(new Vector3(5, 0, 0), local.Transform.TransformPoint(local.Particles[0].Position));
        Assert.Equal(Vector3.Zero, world.Particles[0].Position);
    }

    [Fact]
    public void SimulateFastForwardsStopLetsParticlesDieAndScaledTimeHoldsThem()
    {
        using var t = new TestHost();
        var ps = Emitter(p => { p.RateOverTime = 30; p.StartLifetime = 1; p.PlayOnEnabled = false; });
        Assert.False(ps.IsPlaying);
        ps.Simulate(3);
        // 30 a second, each living one second, gives about 30 alive; the range leaves room for
        // those on the edge of birth or death.
        Assert.InRange(ps.ParticleCount, 28, 31); // a second's worth lives at once
        Assert.Equal(3f, ps.Time, 2);

        // Scale is static and holds for everything, so it goes back to 1 before the steps below
        // that need time to pass.
        GameTime.Scale = 0;
        int held = ps.ParticleCount;
        t.RunSeconds(1);
        Assert.Equal(held, ps.ParticleCount);
        GameTime.Scale = 1;

        ps.Stop();
        t.RunSeconds(0.5);
        // Stop ends the emitting only. Half a second later the younger half still lives, and after
        // 1.1 seconds even the newest has outlived its one second.
        Assert.InRange(ps.ParticleCount, 1, held - 1);
        t.RunSeconds(0.6);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        ps.Play();
        t.RunFrames(10);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void TrailsKeepSpacedPointsForTheirTimeAndClear()
    {
        using var t = new TestHost();
        var obj = new SceneObject("Arrow");
        var trail = obj.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.5f;
        trail.MaxPoints = 8;
        for (int i = 0; i < 20; i++)
        {
            obj.Transform.Position = new Vector3(i * 0.1f, 0, 0); // 6 m/s: a point every 5 frames
            t.RunFrames(1);
        }
        // The object gets to x = 1.9, leaving points at 0, 0.5, 1 and 1.5. Twenty frames are
        // shorter than the trail's half second, so none has expired.
        Assert.Equal(4, trail.PointCount);
        for (int i = 1; i < trail.PointCount; i++) Assert.True(Vector3.Distance(trail.GetPoint(i - 1), trail.GetPoint(i)) >= 0.5f - 1e-4f);
        // Now each frame moves far enough for a point. Half a second would hold about 30 of them,
        // so it is MaxPoints that limits the trail.
        for (int i = 20; i < 200; i++) { obj.Transform.Position = new Vector3(i * 0.5f, 0, 0); t.RunFrames(1); }
        Assert.Equal(8, trail.PointCount); // capped, oldest dropped
        trail.Clear();
        Assert.Equal(0, trail.PointCount);
        t.RunSeconds(1); // standing still: never more than the one point where it stands
        Assert.True(trail.PointCount <= 1);
    }

    [Theory]
    [InlineData(ParticleSpace.World, true)]
    [InlineData(ParticleSpace.Local, true)]
    [InlineData(ParticleSpace.World, false)]
    public void ParticlesReportHitsOnTheirCollisionLayersOnly(ParticleSpace space, bool groundInMask)
    {
        using var t = new TestHost();
        var ground = new SceneObject("Ground") { Layer = 8 };
        // The box is 1 high and centred at -0.5, which puts its top at y = 0, the height the hits
        // are checked against.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        var ps = Emitter(p =>
        {
            p.Space = space; p.RateOverTime = 0; p.StartLifetime = 3; p.StartSpeed = 0; p.GravityScale = 1;
            p.Bursts.Add(new ParticleBurst(0, 20));
            p.CollisionMask = groundInMask ? 1 << 8 : 1 << 9;
        });
        ps.Transform.Position = new Vector3(0, 2, 0);
        var hits = new List<ParticleCollision>();
        ps.Collided += (_, c) => hits.Add(c);
        t.RunSeconds(1.5);
        if (groundInMask)
        {
            Assert.Equal(20, hits.Count);
            // A fall of 2 m ends at about 6.3 m/s after 0.64 s, well past the 5 asked for and well
            // inside the 1.5 s run.
            Assert.All(hits, h => { Assert.Equal(0f, h.Point.Y, 2); Assert.Equal(Vector3.UnitY, h.Normal); Assert.Same(ground.GetComponent<BoxCollider>(), h.Collider); Assert.True(h.Velocity.Y < -5); });
            Assert.Equal(0, ps.ParticleCount);
        }
        else
        {
            Assert.Empty(hits);
            // With the ground's layer left out of the mask they fall through it, and their three
            // seconds are not yet up.
            Assert.Equal(20, ps.ParticleCount);
        }

        // Bouncing keeps the particles above the ground.
        ps.KillOnCollision = false;
        // Set again for the row whose mask left the ground out, so that the bounce is tested in
        // each row.
        ps.CollisionMask = 1 << 8;
        ps.Clear();
        ps.Emit(10);
        t.RunSeconds(1.5);
        foreach (var p in ps.Particles)
            Assert.True((space == ParticleSpace.Local ? ps.Transform.TransformPoint(p.Position) : p.Position).Y > -0.01f);
    }
    // A drift given in the world carries a turned emitter's particles along the world's axis; one given
    // in the emitter's space turns with it. Their own speed comes on top.
    [Theory]
    [InlineData(ParticleSpace.Local, ParticleSpace.World)]
    [InlineData(ParticleSpace.World, ParticleSpace.World)]
    [InlineData(ParticleSpace.Local, ParticleSpace.Local)]
    [InlineData(ParticleSpace.World, ParticleSpace.Local)]
    public void ParticlesGainTheirVelocityOverLifetimeInItsSpace(ParticleSpace space, ParticleSpace driftSpace)
    {
        using var t = new TestHost();
        var ps = Emitter(p =>
        {
            p.Space = space;
            p.RateOverTime = 0;
            p.StartSpeed = 1;
            p.ConeAngle = 0;
            p.StartLifetime = 10;
            p.VelocityOverLifetime = new Vector3(3, 0, 0);
            p.VelocityOverLifetimeSpace = driftSpace;
        });
        // Turned a quarter about y: its forward (+z) is the world's +x, its +x the world's -z.
        ps.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        ps.Emit(1);
        t.RunSeconds(1);
        var at = ps.Particles[0].Position;
        var world = space == ParticleSpace.Local ? ps.Transform.TransformPoint(at) : at;
        // One second at one unit a second along the emitter's forward, which is the world's +x.
        // The total is (4, 0, 0) with a world drift and (1, 0, -3) with a local one.
        var own = new Vector3(1, 0, 0) * 1f;
        var drift = driftSpace == ParticleSpace.World ? new Vector3(3, 0, 0) : new Vector3(0, 0, -3);
        var expected = own + drift;
        // A single frame at 4 m/s covers about 0.07, so the margin forgives one step more or less.
        Assert.True(Vector3.Distance(expected, world) < 0.1f, $"at {world}, expected {expected}");
    }
}
