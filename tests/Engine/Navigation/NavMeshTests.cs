/*
 * Tests the navigation mesh by itself, built straight from boxes with NavMeshBuilder and without a
 * scene or physics. Field turns a list of Box records into a mesh, and the same records give exact
 * distances, so a path can be judged by geometry that does not depend on the mesh. The tests cover
 * clearance, gaps, partial and failed paths, nearest points, ramps and line tests. A NavPath is
 * reused between searches, so its contents must be read before the next FindPath.
 */
using System.Numerics;
using Engine.Navigation;
using Xunit;
using Tests.Support;

namespace Tests.Navigation;

public class NavMeshTests
{
    /// <summary>
    /// The agent radius that Field builds with. Expected limits are written as an obstacle's face
    /// plus or minus R, so they follow when it changes.
    /// </summary>
    const float R = 0.5f;

    /// <summary>An obstacle box standing on the ground, with the exact distance from a ground point to it.</summary>
    sealed record Box(Vector2 Centre, Vector2 Half, float Yaw)
    {
        /// <summary>
        /// Gives a signed distance: positive outside the box, negative inside. The yaw is undone
        /// first, so the rest can treat the box as axis-aligned.
        /// </summary>
        public float Distance(Vector2 p)
        {
            var d = p - Centre;
            float c = MathF.Cos(Yaw), s = MathF.Sin(Yaw);
            // Into the box's own frame (a yaw about +Y turns +X towards -Z).
            var local = new Vector2(c * d.X - s * d.Y, s * d.X + c * d.Y);
            var q = Vector2.Abs(local) - Half;
            // The first term measures from outside, the second only counts inside. With half sizes
            // (1, 1), the local point (4, 5) gives q = (3, 4) and a distance of 5, while (0.5, 0)
            // gives q = (-0.5, -1) and -0.5.
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0);
        }
    }

    static NavMesh Field(float size, IEnumerable<Box> boxes)
    {
        var b = new NavMeshBuilder();
        // Centred half its height below zero, so the walkable top lies at y = 0; obstacles are
        // centred at y = 1 and 2 m high, so they stand on it.
        b.AddBox(new Vector3(0, -0.5f, 0), new Vector3(size, 1, size), Quaternion.Identity, walkable: true);
        foreach (var box in boxes)
            b.AddBox(new Vector3(box.Centre.X, 1, box.Centre.Y), new Vector3(box.Half.X * 2, 2, box.Half.Y * 2), Quaternion.CreateFromAxisAngle(Vector3.UnitY, box.Yaw), walkable: false);
        return b.Build(new NavBuildSettings { AgentRadius = R });
    }

    /// <summary>
    /// The seed fixes the whole layout, so a failure can be repeated. Half sizes run from 0.5 to 3
    /// m, and boxes may overlap. Changing the order of the random draws changes the layout.
    /// </summary>
    static List<Box> RandomBoxes(int seed, int count, float extent)
    {
        var rng = new Random(seed);
        var list = new List<Box>();
        for (int i = 0; i < count; i++)
            list.Add(new Box(new Vector2((float)(rng.NextDouble() * 2 - 1) * extent, (float)(rng.NextDouble() * 2 - 1) * extent),
                new Vector2(0.5f + 2.5f * (float)rng.NextDouble(), 0.5f + 2.5f * (float)rng.NextDouble()), (float)(rng.NextDouble() * Math.PI)));
        return list;
    }

    [Fact]
    public void PathsGoAroundObstaclesAndNeverComeCloserThanTheRadius()
    {
        var boxes = RandomBoxes(7, 60, 45);
        var mesh = Field(100, boxes);
        var rng = new Random(11);
        var path = new NavPath();
        int checkedPaths = 0, detours = 0;
        while (checkedPaths < 60)
        {
            var a = new Vector3((float)rng.NextDouble() * 96 - 48, 0, (float)rng.NextDouble() * 96 - 48);
            var b = new Vector3((float)rng.NextDouble() * 96 - 48, 0, (float)rng.NextDouble() * 96 - 48);
            // Pairs that start or end off the surface, or lie closer than 30 m, are drawn again
            // without counting, so 60 real searches are made.
            if (!mesh.IsOnSurface(a) || !mesh.IsOnSurface(b) || Vector3.Distance(a, b) < 30) continue;
            checkedPaths++;
            Assert.Equal(NavPathStatus.Complete, mesh.FindPath(a, b, path));
            var c = path.Corners;
            Assert.Equal(a, c[0]);
            // Height is left out of the comparison for the end, while the start must come back
            // exactly.
            Assert.Equal(new Vector2(b.X, b.Z), new Vector2(c[^1].X, c[^1].Z));
            if (c.Length > 2) detours++;
            for (int i = 1; i < c.Length; i++)
            {
                Assert.False(mesh.IsBlocked(c[i - 1], c[i]));
                // Puts samples at most 5 cm apart. The added one keeps the count above zero, so
                // two equal corners do not divide by zero below.
                int samples = (int)(Vector3.Distance(c[i - 1], c[i]) / 0.05f) + 1;
                for (int k = 0; k <= samples; k++)
                {
                    var p = Vector3.Lerp(c[i - 1], c[i], k / (float)samples);
                    foreach (var box in boxes)
                    {
                        float d = box.Distance(new Vector2(p.X, p.Z));
                        // The millimetre of slack absorbs float rounding; anything closer than
                        // that to a box fails.
                        if (d < R - 1e-3f) Assert.Fail($"{p} is {d} m from a box");
                    }
                }
            }
            // Never much longer than the straight line on this open field.
            Assert.True(path.Length < Vector3.Distance(a, b) * 1.5f);
        }
        // Guards the test itself: without enough bent paths, the clearance check would say little
        // about going round obstacles.
        Assert.True(detours > 10);
    }

    [Theory]
    [InlineData(0.9f, false)]
    [InlineData(0.99f, false)]
    [InlineData(2.0f, true)]
    [InlineData(3.0f, true)]
    public void AGapNarrowerThanTwoRadiiIsNeverCrossed(float gap, bool through)
    {
        // A wall across the field with one gap, and a long way round at its ends.
        float half = (40 - gap) / 4;
        var boxes = new[]
        {
            new Box(new Vector2(-gap / 2 - half, 0), new Vector2(half, 0.5f), 0),
            new Box(new Vector2(gap / 2 + half, 0), new Vector2(half, 0.5f), 0),
        };
        var mesh = Field(60, boxes);
        var path = new NavPath();
        var from = new Vector3(0, 0, -10);
        var to = new Vector3(0, 0, 10);
        Assert.Equal(NavPathStatus.Complete, mesh.FindPath(from, to, path));
        // The straight line is 20 m and the way round the wall's ends over 40 m, so 21 m separates
        // the two cases clearly.
        Assert.Equal(through, path.Length < 21f);
        Assert.Equal(!through, mesh.IsBlocked(from, to));
        foreach (var c in path.Corners)
            if (MathF.Abs(c.Z) < 0.5f + R) Assert.True(MathF.Abs(c.X) > 20 || through);
    }

    [Fact]
    public void AnUnreachableTargetGivesAPartialPathToTheNearestReachablePoint()
    {
        // A closed pen (inner side 6 m) in the middle of the field, and one box.
        var pen = new[]
        {
            new Box(new Vector2(0, 4), new Vector2(4, 0.5f), 0), new Box(new Vector2(0, -4), new Vector2(4, 0.5f), 0),
            new Box(new Vector2(4, 0), new Vector2(0.5f, 4), 0), new Box(new Vector2(-4, 0), new Vector2(0.5f, 4), 0),
            new Box(new Vector2(20, 0), new Vector2(2, 2), 0),
        };
        var mesh = Field(60, pen);
        var path = new NavPath();
        var outside = new Vector3(-20, 0, 0);

        Assert.Equal(NavPathStatus.Partial, mesh.FindPath(outside, Vector3.Zero, path));
        var end = path.Corners[^1];
        Assert.False(mesh.IsBlocked(path.Corners[^2], end));
        Assert.InRange(new Vector2(end.X, end.Z).Length(), 4.5f + R, 4.5f + R + 0.5f); // just outside the pen's wall

        // From inside the pen, a target outside is as unreachable.
        Assert.Equal(NavPathStatus.Partial, mesh.FindPath(Vector3.Zero, outside, path));
        // The west wall's inner face is at x = -3.5, so the agent's centre may come no nearer than
        // x = -3.
        Assert.True(path.Corners[^1].X > -3.5f + R - 0.01f);

        // A target inside an obstacle: the path stops at the radius from its side.
        Assert.Equal(NavPathStatus.Partial, mesh.FindPath(outside with { X = 10 }, new Vector3(20, 0, 0), path));
        // The box's west side is at x = 18, so the path should end between 17 and 17.5.
        Assert.InRange(path.Corners[^1].X, 18f - R - 0.5f, 18f - R);

        // Off the surface altogether: no path.
        Assert.Equal(NavPathStatus.Failed, mesh.FindPath(new Vector3(500, 0, 0), outside, path));
        // The path still held the corners of the search before, so a failed search has to empty
        // it.
        Assert.Equal(0, path.Count);
    }

    [Fact]
    public void TheNearestPointIsFoundWithinTheRadiusOnly()
    {
        var mesh = Field(40, [new Box(Vector2.Zero, new Vector2(3, 3), 0)]);
        Assert.True(mesh.FindNearest(new Vector3(5, 0, 1), 1, out var same));
        Assert.Equal(new Vector3(5, 0, 1), same);
        // With the clearance added, the blocked square reaches 3.5 m from its middle. The nearest
        // free point is thus 3 m away, beyond the 2 m allowed.
        Assert.False(mesh.FindNearest(new Vector3(0, 0, 0.5f), 2f, out _));
        Assert.True(mesh.FindNearest(new Vector3(0.5f, 3, 0.2f), 10f, out var p));
        Assert.True(mesh.IsOnSurface(p));
        Assert.Equal(0f, p.Y, 3);
        // The larger of the two offsets is the distance from the centre measured in squares, so
        // one range fits whichever side was chosen.
        Assert.InRange(MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)), 3 + R, 3 + R + 0.4f);
    }

    [Fact]
    public void RaisedGroundIsReachedOnlyUpARampAndPathsFollowItsHeight()
    {
        var b = new NavMeshBuilder();
        b.AddBox(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), Quaternion.Identity, walkable: true);
        b.AddBox(new Vector3(10, 0.5f, 0), new Vector3(8, 1, 8), Quaternion.Identity, walkable: true); // a platform 1 m up
        // The builder keeps its boxes after a build, so the later one holds the ground, the
        // platform and the ramp together.
        var noRamp = b.Build();
        var path = new NavPath();
        Assert.Equal(NavPathStatus.Partial, noRamp.FindPath(new Vector3(-10, 0, 0), new Vector3(10, 1, 0), path));

        // A ramp of 4 m climbing 1 m onto the platform's west side.
        float angle = MathF.Atan2(1, 4);
        b.AddBox(new Vector3(4, 0.5f - 0.05f, 0), new Vector3(4.2f / MathF.Cos(angle), 0.1f, 4), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle), walkable: true);
        var withRamp = b.Build();
        Assert.Equal(NavPathStatus.Complete, withRamp.FindPath(new Vector3(-10, 0, 0), new Vector3(10, 1, 0), path));
        Assert.Equal(1f, path.Corners[^1].Y, 1);
        Assert.Equal(1f, withRamp.HeightAt(12, 0), 2);
        Assert.InRange(withRamp.HeightAt(4, 0), 0.4f, 0.6f);
    }

    [Fact]
    public void TheBlockedLineTestSeesObstaclesAndTheEdge()
    {
        var mesh = Field(20, [new Box(Vector2.Zero, new Vector2(1, 1), 0)]);
        Assert.True(mesh.Raycast(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), out var hit));
        // The block's face is at x = -1, so the line must stop between x = -2 and -1.5.
        Assert.InRange(hit.X, -1 - R - 0.5f, -1 - R);
        Assert.False(mesh.IsBlocked(new Vector3(-5, 0, 2), new Vector3(5, 0, 2)));
        // The field ends at z = 10 and its walkable part at 9.5, so 9.8 is blocked and 9.1 is not.
        Assert.True(mesh.IsBlocked(new Vector3(0, 0, 5), new Vector3(0, 0, 9.8f))); // within the radius of the field's edge
        Assert.False(mesh.IsBlocked(new Vector3(0, 0, 5), new Vector3(0, 0, 9.1f)));
    }
}
