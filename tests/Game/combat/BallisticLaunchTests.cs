using System.Numerics;
using Game;
using Xunit;
using Tests.Support;

namespace Tests.Ranged;

[Collection("Engine")]
public class BallisticLaunchTests
{
    static float Elevation(Vector3 v) => MathF.Atan2(v.Y, MathF.Sqrt(v.X * v.X + v.Z * v.Z)) * 180f / MathF.PI;

    [Theory]
    // Horizontal distance, height of the target above the start, angle offset → reachable, elevation (degrees).
    [InlineData(20f, 6f, 0f, true, 37.5f)]
    [InlineData(20f, 6f, 10f, true, 47.5f)]
    [InlineData(15f, -3f, 0f, true, 6.25f)]
    [InlineData(15f, 0.5f, 5f, true, 11.25f)]
    [InlineData(30f, 20f, 0f, true, 75f)]
    // Above the line of the launch angle no arc reaches it; straight above there is no arc to take.
    [InlineData(2f, 12f, 0f, false, 0f)]
    [InlineData(0f, 5f, 0f, false, 0f)]
    public void TheArcRisesWithTheTargetsHeightOrThereIsNone(float distance, float height, float offset, bool reachable, float elevation)
    {
        var from = new Vector3(1, 2, 3);
        var target = from + new Vector3(distance * 0.6f, height, distance * 0.8f);
        var facing = Engine.Scene.MathX.LookRotation(new Vector3(0.6f, 0, 0.8f));
        bool found = Projectile.BallisticVelocity(from, target, offset, Engine.Physics.Physics.DefaultGravity.Y, facing, out var v);
        Assert.Equal(reachable, found);
        if (!reachable) return;
        Assert.Equal(elevation, Elevation(v), 2);
        // Flown out on the same arc (however many integration steps per physics step), it passes through the target.
        foreach (int steps in new[] { 1, 3 })
        {
            var p = from;
            var vel = v;
            for (int i = 0; i < 100000 && Vector2.Distance(new(p.X, p.Z), new(from.X, from.Z)) < distance; i++)
                Projectile.Integrate(ref p, ref vel, Engine.Physics.Physics.DefaultGravity, 0, steps, 0.001f);
            Assert.Equal(target.Y, p.Y, 0.1f);
        }
    }

    [Theory]
    // Gravity, ballistic, target (from a start at the origin) → flies on an arc, flies under gravity.
    [InlineData(true, true, 20f, 6f, true, true)]
    [InlineData(true, true, 2f, 12f, false, false)]
    [InlineData(false, false, 20f, 0f, false, false)]
    [InlineData(true, false, 20f, 0f, false, true)]
    public void ALaunchFallsBackToAStraightShotWithoutGravity(bool gravity, bool ballistic, float distance, float height, bool arcs, bool falls)
    {
        using var host = Tests.Support.FightKit.Host();
        var arrow = RangedKit.Arrow(Vector3.Zero);
        var target = new Vector3(distance, height, 0);
        arrow.Launch(target, 0, 0, gravity, ballistic);
        Assert.True(arrow.startup);
        Assert.Equal(falls, arrow.useGravity);
        Assert.True(float.IsFinite(arrow.velocity.X) && float.IsFinite(arrow.velocity.Y) && float.IsFinite(arrow.velocity.Z));
        if (!arcs)
        {
            Assert.Equal(arrow.StraightSpeed, arrow.velocity.Length(), 3);
            // The fallback of an unreachable arc flies straight at the point; a plain straight shot flies level.
            var expected = ballistic ? Vector3.Normalize(target) : Vector3.UnitX;
            Assert.Equal(expected.X, arrow.velocity.X / arrow.StraightSpeed, 3);
            Assert.Equal(expected.Y, arrow.velocity.Y / arrow.StraightSpeed, 3);
        }
    }

    [Fact]
    public void AnArcLaunchedAboveTheShooterStillMeetsTheTarget()
    {
        using var host = Tests.Support.FightKit.Host();
        var arrow = RangedKit.Arrow(Vector3.Zero);
        var target = new Vector3(0, 0, 18);
        // Shots start a metre above the hand: the arc is worked out from there, not from the hand.
        arrow.Launch(target, 15, 1, true, true);
        Assert.True(arrow.useGravity);
        Assert.Equal(1f, arrow.position.Y, 3);
        var p = arrow.position;
        var v = arrow.velocity;
        for (int i = 0; i < 5000 && p.Z < target.Z; i++) Projectile.Integrate(ref p, ref v, Engine.Physics.Physics.DefaultGravity, 0, 1, 0.001f);
        Assert.Equal(0f, p.Y, 0.1f);
    }

    [Fact]
    public void AShotStraightDownTheLineOfAPointAboveStillMoves()
    {
        using var host = Tests.Support.FightKit.Host();
        var arrow = RangedKit.Arrow(Vector3.Zero);
        arrow.Launch(new Vector3(0, 10, 0), 0, 0, false, false);
        Assert.Equal(arrow.StraightSpeed, arrow.velocity.Length(), 3);
        Assert.True(arrow.velocity.Y > 0);
    }
}
