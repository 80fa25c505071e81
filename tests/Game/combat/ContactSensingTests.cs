/*
 * Tests how a limb's sensor sorts touches into ground and wall, how a figure in the air gathers
 * extra gravity, how hit types split into melee and gun hits, and how an aim marker settles on a
 * surface. The contact tests run one frame, then call the sensor's contact methods by hand with
 * contacts made by At, so slope and point are exact. The gravity and marker tests let the host's
 * frames do the work instead.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Game;
using Game.Shooter;
using Tests.Support;
using Xunit;

namespace Tests.Combat;

[Collection("Engine")]
public sealed class ContactSensingTests
{
    /// <summary>A limb sensor and a surface tagged <paramref name="tag"/> that it touches with a normal <paramref name="degrees"/> from up.</summary>
    static (x_PunchForce Sensor, Collider Limb, Collider Surface) Touching(string tag)
    {
        var figure = new SceneObject("Figure");
        var limb = new SceneObject("LowerLeg_L", figure.Transform);
        limb.AddComponent<Rigidbody>();
        var limbCollider = limb.AddComponent<CapsuleCollider>();
        var sensor = limb.AddComponent<x_PunchForce>();
        var surface = new SceneObject("Surface") { Tag = tag }.AddComponent<BoxCollider>();
        return (sensor, limbCollider, surface);
    }

    static Contact At(Collider self, Collider other, float degrees, Vector3 point)
    {
        // The normal is up tilted towards +X: 0 degrees gives (0, 1, 0), 60 gives about (0.87,
        // 0.5, 0), and 100 gives a Y of about -0.17, so the surface faces downwards like an
        // overhang.
        float r = degrees * MathF.PI / 180f;
        var p = new ContactPoint(point, new Vector3(MathF.Sin(r), MathF.Cos(r), 0), 0);
        return new Contact(self, other, Vector3.Zero, 1, p, default, default, default);
    }

    /// <summary>
    /// The rows bracket the limits: for the Ground tag the change from ground to wall lies between
    /// 60 and 80 degrees, and by 100 the touch is neither. An untagged surface can be a wall but is
    /// no ground at 60, and the troop tag rules out even the wall.
    /// </summary>
    [Theory]
    [InlineData("Ground", 0f, true, false)]
    [InlineData("Ground", 60f, true, false)]
    [InlineData("Ground", 80f, false, true)]
    [InlineData("Ground", 100f, false, false)]
    [InlineData("Untagged", 60f, false, false)]
    [InlineData("Untagged", 85f, false, true)]
    [InlineData("troop", 85f, false, false)]
    [InlineData("wall", 0f, false, false)]
    public void ATouchIsGroundOrWallByItsSlopeAndTag(string tag, float degrees, bool ground, bool wall)
    {
        using var t = new TestHost();
        var (sensor, limb, surface) = Touching(tag);
        t.RunFrames(1);
        // Three is a value neither outcome leaves behind: a ground touch sets the timer to 0 and a
        // wall touch to 1, so the checks below can tell that it was written.
        sensor.m_StemEmptyTimer = 3;
        sensor.OnContactEnter(At(limb, surface, degrees, new Vector3(1, 2, 3)));
        Assert.Equal(ground, sensor.IsCollisionGround);
        Assert.Equal(wall, sensor.IsCollisionWall);
        if (ground) Assert.Equal((new Vector3(1, 2, 3), 0f), (sensor.groundPoint, sensor.m_StemEmptyTimer));
        if (wall) Assert.Equal((new Vector3(1, 2, 3), 1f), (sensor.wallPoint, sensor.m_StemEmptyTimer));
    }

    [Fact]
    public void TheFiguresOwnPartsAreNeverGroundAndLeavingTheGroundOrLosingItClearsTheFlags()
    {
        using var t = new TestHost();
        var (sensor, limb, surface) = Touching("Ground");
        // Parent is the figure, so this box is a sibling of the limb and carries the Ground tag;
        // only its belonging to the same figure can keep it from counting.
        var own = new SceneObject("Spine_02", limb.Transform.Parent).AddComponent<BoxCollider>();
        own.Object.Tag = "Ground";
        t.RunFrames(1);
        sensor.OnContactEnter(At(limb, own, 0, Vector3.Zero));
        Assert.False(sensor.IsCollisionGround);

        sensor.OnContactEnter(At(limb, surface, 0, Vector3.Zero));
        sensor.OnContactExit(At(limb, surface, 0, Vector3.Zero));
        Assert.False(sensor.IsCollisionGround);

        // A touch that lasts still counts, even when the ground it was first met on is gone.
        sensor.OnContactStay(At(limb, surface, 10, Vector3.Zero));
        Assert.True(sensor.IsCollisionGround);
        // No exit is reported by hand here, so the sensor has to notice by the next frame that its
        // ground is gone.
        SceneObject.DestroyImmediate(surface.Object);
        t.RunFrames(1);
        Assert.False(sensor.IsCollisionGround);
        Assert.True(sensor.m_StemEmptyTimer > 0);
    }

    [Fact]
    public void InTheAirTheExtraGravityGrowsAndPullsFromTheSixthStep()
    {
        using var t = new TestHost();
        var figure = new SceneObject("Figure");
        // Inactive until wired, so that the components find their references set when the figure
        // is switched on.
        figure.SetActive(false);
        var player = figure.AddComponent<StickPlayer>();
        player.m_JointAnimationMgr = figure.AddComponent<JointAnimationMgr>();
        player.m_StayStanding = figure.AddComponent<StayStanding>();
        player.m_BodyDetect = figure.AddComponent<BodyDetect>();
        var head = new SceneObject("Head", figure.Transform);
        head.Transform.Position = new Vector3(0, 10, 0);
        var body = head.AddComponent<Rigidbody>();
        // With normal gravity off, a fall of the head comes from the extra gravity alone.
        body.UseGravity = false;
        head.AddComponent<SphereCollider>().Radius = 0.1f;
        var leg = new SceneObject("LowerLeg_L", figure.Transform);
        leg.Transform.Position = new Vector3(0, 9, 0);
        leg.AddComponent<x_PunchForce>();
        figure.SetActive(true);
        // The first frame links the figure; from then on every physics step is one in the air.
        t.RunFrames(1);
        var speeds = new List<float>();
        long steps = Engine.Timing.GameTime.StepCount;
        while (Engine.Timing.GameTime.StepCount - steps < 10)
        {
            long before = Engine.Timing.GameTime.StepCount;
            t.RunFrames(1);
            // A frame may run no physics step or several; the speed is noted once per step run, so
            // the list's index counts steps and not frames.
            for (long s = before; s < Engine.Timing.GameTime.StepCount; s++) speeds.Add(body.Velocity.Y);
        }
        Assert.Equal(0.3f, player.m_StayStanding.m_gravityFactor, 3);
        // Five steps go by untouched; the sixth's pull acts in the step after it.
        Assert.All(speeds.Take(6), v => Assert.Equal(0f, v));
        Assert.True(body.Velocity.Y < 0);
        // Asked again within the step (as a jump asks), the figure has been in the air no longer.
        Assert.False(player.m_BodyDetect.IsBodyGround());
        Assert.False(player.m_BodyDetect.IsBodyGround());
        Assert.Equal(0.3f, player.m_StayStanding.m_gravityFactor, 3);
        Assert.True(player.m_BodyDetect.mCanJumpWallRebound);
    }

    [Theory]
    [InlineData(HitType.Pistol, false, true)]
    [InlineData(HitType.Sniper, false, true)]
    [InlineData(HitType.Fist, true, false)]
    [InlineData(HitType.SniperMelee, true, false)]
    [InlineData(HitType.Explosion, false, false)]
    public void AHitIsMeleeOrAGunHitByItsType(HitType type, bool melee, bool gun)
    {
        var hit = new Hit(Vector3.Zero, Vector3.UnitY, 10, 0, null, null, type, 0, new GunEffects(), 1, 0, false, false, TroopPowerType.Light, null, 0, null);
        Assert.Equal((melee, gun), (hit.IsMelee, hit.IsGunHit));
        Assert.Null(hit.MeleeEffects);
        Assert.False(hit.IsFirstBullet || hit.IgnoreHitAnim || hit.IgnoreHitDamage);
    }

    [Fact]
    public void TheAimMarkerEasesOntoTheSurfaceAheadPastItsCarrier()
    {
        using var t = new TestHost();
        PhysicsTestKit.StaticBox(new Vector3(0, 0, 20), new Vector3(10, 10, 1), name: "Wall");
        var carrier = new SceneObject("Gun");
        // The carrier's own box lies around the start of the aim; a marker that stopped on it
        // would stay near Z 0 and miss the range below.
        carrier.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 1f);
        var fixer = carrier.AddComponent<depthFixer>();
        t.RunFrames(1);
        Assert.Equal("depthFixerTarget", fixer.target!.Name);
        t.RunSeconds(3);
        Assert.InRange(fixer.target.Position.Z, 17f, 19.6f);
    }
}
