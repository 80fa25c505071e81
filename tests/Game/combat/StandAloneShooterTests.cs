/*
 * Checks a gun on a timer, an archer driven by its animator and a single arrow in flight, on small
 * rigs assembled in code rather than full troops. A test opens a physics host, builds its objects,
 * steps the host by frames or seconds and then looks at the scene. Shots are found by searching
 * the whole scene, so the helpers tell them apart by name or active state. The timing checks
 * depend on known periods: a 3 s gun timer and a 1 s draw.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Physics;
using Engine.Resources;
using Engine.Scene;
using Game;
using Game.Utils;
using Tests.Support;
using Xunit;

namespace Tests.Ranged;

/// <summary>
/// The searches see the whole scene and the template registry is static; xUnit runs classes of one
/// collection one after another, which keeps their objects from mixing.
/// </summary>
[Collection("Engine")]
public class StandAloneShooterTests
{
    const string ShotPath = "Projectiles/Test/Pellet";

    /// <summary>
    /// Matching on the name prefix keeps other projectiles out of the count and still accepts a
    /// name with something appended.
    /// </summary>
    static int Shots() => SceneObject.FindAll<BluntProjectile>().Count(p => p.Object.Name.StartsWith("Pellet", StringComparison.Ordinal));

    [Fact]
    public void AGunOnATimerFiresItsShotsWithTheirSoundsAndSideAndKicksBack()
    {
        using var t = PhysicsTestKit.Host();
        // With no gravity and both forces at zero a pellet stays where it was fired, which the
        // position check below needs. Its handler is there to receive the team.
        Templates.RegisterBuilder(ShotPath, () =>
        {
            var o = new SceneObject("Pellet");
            var body = o.AddComponent<Rigidbody>();
            body.UseGravity = false;
            var shot = o.AddComponent<BluntProjectile>();
            shot.force = shot.forceUp = 0;
            o.AddComponent<ActorHandler>();
            return o;
        });
        var tower = new SceneObject("Tower");
        // The team sits on the tower, the gun's parent, so the shot can only show team 2 if it was
        // looked up above the gun.
        tower.AddComponent<ActorHandler>().team = 2;
        var gun = new SceneObject("Gun", tower.Transform);
        var muzzle = new SceneObject("Muzzle", gun.Transform);
        // A quarter turn about Y swings the forward axis from +z to +x, so a shot that ignored the
        // muzzle's rotation would be noticed.
        muzzle.Transform.SetPositionAndRotation(new Vector3(0, 3, 1), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        var recoil = new SceneObject("Carriage").AddComponent<Rigidbody>();
        recoil.UseGravity = false;
        var shoot = gun.AddComponent<Shoot>();
        shoot.projectile = ShotPath;
        shoot.shooter = muzzle.Transform;
        shoot.cd = 3;
        shoot.rig = recoil;
        shoot.f = 50;
        shoot.hitSound = Engine.Audio.AudioClips.Load("Audio/Battle/Hit_Flesh_01");
        shoot.groundHitSound = Engine.Audio.AudioClips.Load("Audio/Battle/Hit_Wood_01");

        // The first shot comes one to two seconds early, a later one up to a tenth of the period late.
        var fired = new List<double>();
        // 540 frames make 9 s. Three shots fit exactly: the latest third comes near 2 + 3 + 3 = 8
        // s, the earliest fourth near 1 + 3 × 2.7 = 9.1 s.
        for (int frame = 1; frame <= 9 * 60; frame++)
        {
            t.RunFrames(1);
            while (Shots() > fired.Count) fired.Add(frame / 60.0);
        }
        Assert.Equal(3, fired.Count);
        // A 3 s period less one to two seconds gives 1 to 2 s for the first shot. The later gaps
        // run from 2.7 to 3 s, and the bounds add 0.05 s for frame steps.
        Assert.InRange(fired[0], 1.0, 2.05);
        Assert.InRange(fired[1] - fired[0], 2.65, 3.05);
        Assert.InRange(fired[2] - fired[1], 2.65, 3.05);

        var pellet = SceneObject.FindAll<BluntProjectile>().First(p => p.Object.Name.StartsWith("Pellet", StringComparison.Ordinal));
        Assert.True(Vector3.Distance(muzzle.Transform.Position, pellet.Transform.Position) < 0.01f);
        Assert.True(Vector3.Distance(muzzle.Transform.Forward, pellet.Transform.Forward) < 1e-3f);
        Assert.Same(shoot.hitSound, pellet.hitActorSound);
        Assert.Same(shoot.groundHitSound, pellet.hitGroundSound);
        Assert.Equal(2, pellet.GetComponent<ActorHandler>()!.team);
        // Kicked back against the way it fires (the muzzle faces +x).
        Assert.True(recoil.Velocity.X < -0.01f, $"recoil {recoil.Velocity}");

        // A template without a flying part still fires (with a warning); no template at all is told once.
        Templates.RegisterBuilder("Projectiles/Test/Rock", () => new SceneObject("Rock"));
        // No frame runs from here on, so the timer stays still and the log entries come from these
        // direct calls.
        shoot.projectile = "Projectiles/Test/Rock";
        shoot.Fire();
        Assert.Contains(t.LogSink.Entries, e => e.Message.StartsWith("ProjectileBase could not be found on Rock", StringComparison.Ordinal));
        shoot.projectile = "Projectiles/Test/None";
        shoot.Fire();
        shoot.Fire();
        Assert.Single(t.LogSink.Entries, e => e.Message.Contains("no shot template at 'Projectiles/Test/None'", StringComparison.Ordinal));
    }

    sealed record ArcherRig(Animator Animator, Archer Archer, SceneObject HeldArrow);

    // The bow is drawn in a 1 s loop while "Attack" is set: the arrow shows in hand from a quarter of the
    // draw and is loosed at 95 %.
    static ArcherRig Archer()
    {
        var arrow = new SceneObject("Arrow");
        // The template stays inactive, which keeps it out of Loosed; only arrows the archer has
        // activated count.
        arrow.SetActive(false);
        arrow.AddComponent<Arrow>();
        var archer = new SceneObject("Archer") { Tag = "Knight" };
        var spawner = new SceneObject("Spawner", archer.Transform);
        spawner.Transform.LocalPosition = new Vector3(0, 1.5f, 0.5f);
        var held = new SceneObject("HeldArrow", archer.Transform);
        var animator = archer.AddComponent<Animator>();
        // Idle gives way to Shoot without an exit time, while Shoot leaves only at the end of its
        // loop. The parameter needs the Game prefix because this method's own name hides the type
        // in an expression.
        animator.Controller = new AnimatorController()
            .Parameter(Game.Archer.AttackParameter, AnimatorParameterType.Bool)
            .State("Idle", null)
            .State("Shoot", new AnimationClip("Draw", 1f, loop: true))
            .Transition("Idle", "Shoot", null, new AnimatorCondition(Game.Archer.AttackParameter, AnimatorConditionMode.If))
            .Transition("Shoot", "Idle", 1f, new AnimatorCondition(Game.Archer.AttackParameter, AnimatorConditionMode.IfNot));
        var shooter = archer.AddComponent<Archer>();
        shooter.arrow = arrow;
        shooter.arrowSpawner = spawner.Transform;
        shooter.animationArrow = held;
        return new ArcherRig(animator, shooter, held);
    }

    static List<Arrow> Loosed() => SceneObject.FindAll<Arrow>().Where(a => a.Object.ActiveSelf && !a.Object.IsDestroyed).ToList();

    [Fact]
    public void AnArcherLoosesAnArrowAtTheEndOfEachDrawWhileItsAnimatorAttacks()
    {
        using var t = PhysicsTestKit.Host();
        var rig = Archer();
        t.RunSeconds(0.5);
        Assert.Empty(Loosed());
        Assert.False(rig.HeldArrow.ActiveSelf);

        rig.Animator.SetBool(Game.Archer.AttackParameter, true);
        // Half a second in, the draw is past 0.25 and short of 0.95, so the arrow is in hand but
        // not loosed. At 1 s it has gone, and the second follows at about 1.95 s.
        t.RunSeconds(0.5);
        Assert.True(rig.HeldArrow.ActiveSelf);
        Assert.Empty(Loosed());
        t.RunSeconds(0.5);
        var first = Assert.Single(Loosed());
        Assert.Same(rig.Archer.Object, first.arrowOwner);
        Assert.Same(first.Object, rig.Archer.newArrow);
        Assert.True(rig.Archer.addArrowForce);
        Assert.True(Vector3.Distance(new Vector3(0, 1.5f, 0.5f), first.Transform.Position) < 1e-3f);
        Assert.False(rig.HeldArrow.ActiveSelf);
        t.RunSeconds(1);
        Assert.Equal(2, Loosed().Count);
        Assert.Equal("Knight", first.archerTag);

        // Let go: the draw in hand ends its loop, and no arrow follows.
        rig.Animator.SetBool(Game.Archer.AttackParameter, false);
        // This runs past 2.95 s, when a third arrow would have been loosed had the draw gone on.
        t.RunSeconds(2);
        Assert.True(rig.Animator.GetCurrentStateInfo().IsName("Idle"));
        Assert.Equal(2, Loosed().Count);
        // Each arrow is gone five seconds after it was loosed.
        t.RunSeconds(3.5);
        Assert.Empty(Loosed());
    }

    public enum Struck { Knight, Enemy, OwnSide, Ground, TaggedGround, Tile, Scenery }

    [Theory]
    // What the flying arrow meets → whether it sticks in it, whether it is gone.
    [InlineData(Struck.Knight, true, false)]
    [InlineData(Struck.Enemy, true, false)]
    [InlineData(Struck.OwnSide, false, false)]   // it passes through its own side
    [InlineData(Struck.Ground, false, true)]
    [InlineData(Struck.TaggedGround, false, true)]
    [InlineData(Struck.Tile, false, true)]
    [InlineData(Struck.Scenery, false, false)]
    public void AnArrowSticksInAFoeAndIsGoneOnTheGround(Struck struck, bool sticks, bool gone)
    {
        using var t = PhysicsTestKit.Host();
        var owner = new SceneObject("Archer") { Tag = "Player" };
        // Ground and Tile are marked by layer alone and TaggedGround by tag alone, so each way of
        // recognising ground is tried without the other.
        var target = PhysicsTestKit.StaticBox(new Vector3(0, 1, 3), new Vector3(2, 2, 0.5f), struck switch
        {
            Struck.Ground => Layers.GroundLayer,
            Struck.Tile => Layers.TileLayer,
            _ => 0,
        }, "Target").Object;
        target.Tag = struck switch
        {
            Struck.Knight => "Knight",
            Struck.Enemy => "Enemy",
            Struck.OwnSide => "Player",
            Struck.TaggedGround => "Battle ground",
            _ => "Untagged",
        };
        // Both tags are overwritten with Knight, the tag that stops a Player's arrow in the first
        // case. Passing through therefore depends on the two tags matching, not on the tag itself.
        if (struck == Struck.OwnSide) owner.Tag = "Knight";
        if (struck == Struck.OwnSide) target.Tag = "Knight";
        var arrow = new SceneObject("Arrow");
        arrow.SetActive(false);
        arrow.Transform.Position = new Vector3(0, 1, 0);
        var body = arrow.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var tip = arrow.AddComponent<SphereCollider>();
        tip.Radius = 0.05f;
        // A trigger gets no push from what it touches, so any stop comes from the arrow's own
        // handling and scenery lets it through.
        tip.IsTrigger = true;
        var flying = arrow.AddComponent<Arrow>();
        // The owner is set while the arrow is still inactive, so it is known before the arrow can
        // meet anything.
        flying.arrowOwner = owner;
        arrow.SetActive(true);
        t.RunFrames(1);
        // At 6 units a second an unhindered arrow reaches about z = 6 in the second that follows,
        // well beyond the target centred at z = 3.
        body.Velocity = new Vector3(0, 0, 6);
        t.RunSeconds(1);
        Assert.Equal(gone, arrow.IsDestroyed);
        if (gone) return;
        // Sticking means becoming the target's child and turning kinematic; the same two lines
        // require that an arrow passing through does neither.
        Assert.Equal(sticks, arrow.Transform.Parent == target.Transform);
        Assert.Equal(sticks, body.IsKinematic);
        if (sticks) Assert.True(arrow.Transform.Position.Z < 3f, $"went through to {arrow.Transform.Position}");
        else Assert.True(arrow.Transform.Position.Z > 4f, $"stopped at {arrow.Transform.Position}");
    }
}
