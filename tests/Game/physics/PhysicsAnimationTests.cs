/*
 * Checks the soldier on its physics animation by running the host for a while and reading where
 * its bodies end up. The tests share Walker, which lays the ground and builds an idle soldier, and
 * Flat, which drops the height so that distances and angles are measured on the ground plane.
 * Timing comes from GameTime: game seconds bound the walk, and the physics step count finds the
 * frame in which a step ran.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Engine.Timing;
using Game;
using Tests.Support;
using Xunit;

namespace Tests.Ragdoll;

/// <summary>The soldier on the physics animation alone: standing, walking to a marker, turning to its enemy, and the stun of a fall.</summary>
[Collection("Engine")]
public sealed class PhysicsAnimationTests
{
    static WalkerTemplate.Walker Walker(Vector3 at, Quaternion? facing = null)
    {
        SoldierTemplate.Ground(80);
        var w = WalkerTemplate.Build(at, facing ?? Quaternion.Identity);
        w.Actor.AIState = AIState.Idle;
        return w;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    [Fact]
    public void StandsTenSeconds()
    {
        using var host = PhysicsTestKit.Host();
        var w = Walker(Vector3.Zero);
        float startHead = w.HeadBody.Position.Y;
        // Checked second by second, so a failure tells how long the soldier had stood.
        for (int s = 0; s < 10; s++)
        {
            host.RunSeconds(1);
            Assert.True(w.HeadBody.Position.Y > 0.9f * startHead, $"standing after {s + 1} s");
            Assert.True(w.Anim.grounded);
        }
        Assert.True(Flat(w.Anim.root!.Position).Length() < 0.3f, "it stays where it stood");
        Assert.Equal(0, host.LogSink.Count(Engine.Logging.LogLevel.Error));
    }

    [Fact]
    public void WalksTenMetresToAMarkerInAtMostHalfAgainTheTimeItsSpeedNeeds()
    {
        using var host = PhysicsTestKit.Host();
        var w = Walker(Vector3.Zero);
        // Ten metres away, off to the right of where it faces: it has to turn as well.
        var marker = new Vector3(6f, 0f, 8f);
        host.RunSeconds(0.5);
        var start = Flat(w.Anim.root!.Position);
        // Measured from where the soldier settled, not from the origin, whose distance to the
        // marker is the square root of 36 + 64, or 10 m.
        float distance = Vector3.Distance(start, marker);
        w.Anim.walking = true;
        double started = GameTime.SinceStart;
        double allowed = 1.5 * distance / w.Anim.WalkSpeed;
        while (GameTime.SinceStart - started < allowed && Vector3.Distance(Flat(w.Anim.root.Position), marker) > 0.5f)
        {
            // The heading is taken anew in each frame, since the direction to the marker shifts as
            // the soldier leaves the straight line.
            w.Anim.StartTurn(MathX.SafeNormalize(marker - Flat(w.Anim.root.Position)));
            host.RunFrames(1);
        }
        Assert.True(Vector3.Distance(Flat(w.Anim.root.Position), marker) <= 0.5f,
            $"reached {Flat(w.Anim.root.Position)} in {allowed:F1} s at a walking speed of {w.Anim.WalkSpeed:F2} m/s");
        Assert.True(w.HeadBody.Position.Y > 1.4f, "walking upright");
    }

    /// <summary>A hard fall stuns for 0.3 s at 6 m/s and 0.2 s more for every further metre a second; slower is no stun.</summary>
    [Theory]
    [InlineData(3f, 0f)]
    [InlineData(7f, 0.5f)]
    [InlineData(11f, 1.3f)]
    [InlineData(16f, 2.3f)]
    public void AFallStunsForATimeThatGrowsWithItsSpeed(float speed, float stun)
    {
        using var host = PhysicsTestKit.Host();
        var w = Walker(Vector3.Zero);
        host.RunSeconds(1);
        // By the rule above, 7 m/s gives 0.3 + 0.2 × 1 = 0.5 s and 11 m/s gives 0.3 + 0.2 × 5 =
        // 1.3 s.
        Assert.Equal(stun, w.Anim.StunTimeFor(speed), 4);
        if (speed <= 6f) return;

        // Thrown sideways: the next physics step finds it falling and sets the stun.
        foreach (var b in w.Bodies) b.Velocity = new Vector3(speed, 0f, 0f);
        // A frame can pass without a physics step, so frames are run until the step count moves.
        long step = GameTime.StepCount;
        while (GameTime.StepCount == step) host.RunFrames(1);
        // One frame's time has already been taken off the stun when it is read here.
        Assert.Equal(stun - GameTime.FrameDelta, w.Anim.stunTime, 2);
        Assert.True(w.Anim.IsStanding);
        step = GameTime.StepCount;
        while (GameTime.StepCount == step) host.RunFrames(1);
        Assert.False(w.Anim.grounded, "a stunned soldier counts as off its feet");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void WithoutAHeadingItTurnsTowardItsEnemy(float side)
    {
        using var host = PhysicsTestKit.Host();
        var w = Walker(Vector3.Zero);
        var enemy = new SceneObject("Enemy").Transform;
        // 6 m to the side and 3 m ahead is about 63 degrees off the heading, which leaves room for
        // the 20 degrees of turn asked below.
        enemy.Position = new Vector3(6f * side, 1f, 3f);
        host.RunSeconds(0.5);
        w.Handler.target = enemy;
        float before = MathX.Angle(Flat(w.Anim.forward!.Forward), Flat(enemy.Position - w.Anim.root!.Position));
        host.RunSeconds(2);
        float after = MathX.Angle(Flat(w.Anim.forward.Forward), Flat(enemy.Position - w.Anim.root.Position));
        Assert.True(after < before - 20f, $"turned from {before:F0} to {after:F0} degrees off its enemy");
    }
}
