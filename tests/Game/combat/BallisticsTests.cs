using System.Numerics;
using Engine.Physics;
using Game;
using Tests.Support;
using Xunit;

namespace Tests.Ranged;

[Collection("Engine")]
public class BallisticsTests
{
    const float G = -9.81f;

    /// <summary>The height a shot at a speed and pitch (degrees, negative up) has once it has flown a distance, in closed form.</summary>
    static float HeightAt(float distance, float speed, float pitch)
    {
        float a = -pitch * MathF.PI / 180f;
        float t = distance / (speed * MathF.Cos(a));
        return speed * MathF.Sin(a) * t + 0.5f * G * t * t;
    }

    [Theory]
    // Distance, height of the target, speed → whether it can be reached.
    [InlineData(30f, 5f, 20f, true)]    // the pair that the old low-arc formula sent 1.27 m high instead of 5 m
    [InlineData(30f, 0f, 20f, true)]
    [InlineData(20f, -8f, 15f, true)]
    [InlineData(10f, 12f, 20f, true)]
    [InlineData(5f, 0.5f, 8f, true)]
    [InlineData(60f, 0f, 20f, false)]   // beyond its range (40.8 m on level ground)
    [InlineData(10f, 30f, 20f, false)]
    public void TheLowArcPassesThroughTheTargetInClosedForm(float distance, float height, float speed, bool reachable)
    {
        var from = new Vector3(2, 1, -3);
        var to = from + new Vector3(distance * 0.8f, height, distance * 0.6f);
        bool found = Ballistics.CalculateTrajectory(from, to, speed, G, out float pitch);
        Assert.Equal(reachable, found);
        if (!reachable)
        {
            Assert.Equal(-45f, pitch);
            return;
        }
        Assert.InRange(HeightAt(distance, speed, pitch), height - 0.01f, height + 0.01f);
        // The low one of the two arcs: no arc through the target is flatter.
        for (float p = pitch + 0.5f; p < 89f; p += 0.5f)
            Assert.True(HeightAt(distance, speed, p) < height + 0.01f, $"a flatter pitch {p} also climbs to {HeightAt(distance, speed, p)}");
        // Straight above and below it points straight up or down.
        Assert.True(Ballistics.CalculateTrajectory(from, from + new Vector3(0, 3, 0), speed, G, out var up) && MathF.Abs(up + 90f) < 1e-3f);
        Assert.True(Ballistics.CalculateTrajectory(from, from - new Vector3(0, 3, 0), speed, G, out var down) && MathF.Abs(down - 90f) < 1e-3f);
    }

    // The lob a shooter's projectile flies (elevation by the target's height) and the closed form agree:
    // given the lob's launch speed, the trajectory finds the lob's own elevation as one of its two arcs.
    [Theory]
    [InlineData(20f, 6f, 0f)]
    [InlineData(15f, -3f, 0f)]
    [InlineData(15f, 0.5f, 5f)]
    [InlineData(30f, 20f, 0f)]
    public void TheLobsLaunchIsOneOfTheArcsOfItsSpeed(float distance, float height, float offset)
    {
        var from = new Vector3(1, 2, 3);
        var target = from + new Vector3(0, height, distance);
        Assert.True(Projectile.BallisticVelocity(from, target, offset, G, Quaternion.Identity, out var v));
        float speed = v.Length();
        float lob = MathF.Atan2(v.Y, v.Z) * 180f / MathF.PI;
        Assert.True(Ballistics.CalculateTrajectory(from, target, speed, G, out float pitch));
        float low = -pitch;
        // The two arcs of one speed share the angle bisecting the target's direction and the vertical.
        float high = 90f + MathF.Atan2(height, distance) * 180f / MathF.PI - low;
        Assert.True(MathF.Abs(lob - low) < 0.05f || MathF.Abs(lob - high) < 0.05f, $"lob {lob}°, arcs {low}° and {high}°");
        Assert.InRange(HeightAt(distance, speed, -lob), height - 0.02f, height + 0.02f);
    }

    [Fact]
    public void FlightTimeRangeAndPathsWithTheirEdges()
    {
        Assert.Equal(2f * 20f * MathF.Sin(0.5f) / 9.81f, Ballistics.GetTimeOfFlight(20f, 0.5f, G), 4);
        Assert.Equal(400f / 9.81f, Ballistics.CalculateMaxRange(20f, G), 3);

        // 45° at 10 m/s: back at its height after 1.44 s, drawn every 0.1 s: 15 points, the last near the ground.
        var dir = Vector3.Normalize(new Vector3(0, 1, 1));
        var path = Ballistics.GetBallisticPath(Vector3.Zero, dir, 10f, 0.1f, 100f, Engine.Physics.Physics.DefaultGravity);
        Assert.Equal(15, path.Length);
        Assert.Equal(Vector3.Zero, path[0]);
        Assert.True(path.Max(p => p.Y) > 2.3f && path[^1].Y is >= 0f and < 1.2f, $"peaks at {path.Max(p => p.Y)}, ends at {path[^1].Y}");
        Assert.Equal(5, Ballistics.GetBallisticPath(Vector3.Zero, dir, 10f, 0.1f, 0.45f, Engine.Physics.Physics.DefaultGravity).Length);
        // Aimed down it never comes back: only a time limit gives it a path; no step, no path.
        Assert.Empty(Ballistics.GetBallisticPath(Vector3.Zero, -dir, 10f, 0.1f, float.PositiveInfinity, Engine.Physics.Physics.DefaultGravity));
        Assert.Equal(10, Ballistics.GetBallisticPath(Vector3.Zero, -dir, 10f, 0.1f, 1f, Engine.Physics.Physics.DefaultGravity).Length);
        Assert.Empty(Ballistics.GetBallisticPath(Vector3.Zero, dir, 10f, 0f, 1f, Engine.Physics.Physics.DefaultGravity));
        Assert.Empty(Ballistics.GetBallisticPath(Vector3.Zero, Vector3.Zero, 10f, 0.1f, 1f, Engine.Physics.Physics.DefaultGravity));
        Assert.True(Ballistics.GetBallisticPath(Vector3.Zero, Vector3.UnitY, 1e6f, 1e-6f, 1e6f, Engine.Physics.Physics.DefaultGravity).Length <= Ballistics.MaxPathPoints);
    }

    [Fact]
    public void AShotsHitPositionIsWhereItsFlightFirstMeetsSomething()
    {
        using var t = PhysicsTestKit.Host();
        PhysicsTestKit.StaticBox(new Vector3(0, 1, 6), new Vector3(4, 4, 0.5f));
        t.RunFrames(1);
        var dir = Vector3.Normalize(new Vector3(0, 0.3f, 1));
        var hit = Ballistics.GetHitPosition(Vector3.Zero, dir, 12f);
        Assert.NotNull(hit);
        Assert.Equal(5.75f, hit!.Value.Z, 1);
        Assert.Null(Ballistics.GetHitPosition(Vector3.Zero, -Vector3.UnitZ, 12f));
    }
}
