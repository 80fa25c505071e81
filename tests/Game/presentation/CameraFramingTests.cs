using System.Numerics;
using Game;
using Xunit;
using Tests.Support;

namespace Tests.Presentation;

/// <summary>Where the battle camera stands to frame a set of points, in the framing rotation's own frame.</summary>
public class CameraFramingTests
{
    public static TheoryData<string, Vector3[], float, float, float, float, Vector3> Cases => new()
    {
        // A single point leaves 3 units to the plane and sees a 6·tan span on it, so it stands 3 units back: on the point, or at least MinHeight behind the origin.
        { "one point ahead", [new(1, 2, 20)], 60f, 1f, 0f, 0f, new(1, 2, -12) },
        { "one point far behind", [new(1, 2, -30)], 60f, 1.5f, 0f, 0f, new(1, 2, -30) },
        // 90° wide: tan 45° = 1. Two points 40 apart span 46 on the plane 3 ahead, so the camera stands 23 behind it.
        { "two points across", [new(-20, 0, 0), new(20, 0, 0)], 90f, 1f, 0f, 0f, new(0, 0, -20) },
        { "margin on the right only", [new(-20, 0, 0), new(20, 0, 0)], 90f, 1f, 0f, 2f, new(1, 0, -21) },
        // A wide picture (tan of the half width = 2) takes the same span from nearer, and MinHeight holds it back.
        { "wide picture", [new(-20, 0, 0), new(20, 0, 0)], 90f, 2f, 0f, 0f, new(0, 0, -12) },
        // Points one above the other: the vertical span decides; the nearest point sets the plane.
        { "stacked points", [new(0, -20, 5), new(0, 20, 0)], 90f, 2f, 0f, 0f, new(0, 2.5f, -17.5f) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Framing_stands_where_every_point_is_in_view(string name, Vector3[] points, float fov, float aspect, float padLeft, float padRight, Vector3 expected)
    {
        var at = CameraMultiTarget.FramePoints(points, fov, aspect, padLeft, padRight, 0, 0, 12f);
        Assert.True(Vector3.Distance(expected, at) < 1e-3f, $"{name}: expected {expected}, got {at}");
        // Whatever the case, every point lies inside the frustum from there.
        float tanV = MathF.Tan(fov * MathF.PI / 360f), tanH = tanV * aspect;
        foreach (var p in points)
        {
            var d = p - at;
            // A lone point behind MinHeight is framed from its own depth, at the apex of the view.
            Assert.True(d.Z >= 0, name);
            Assert.True(MathF.Abs(d.X) <= d.Z * tanH + 1e-3f && MathF.Abs(d.Y) <= d.Z * tanV + 1e-3f, $"{name}: {p} is out of view");
        }
    }

    [Fact]
    public void Padding_widens_the_span_on_its_own_side()
    {
        var h = new ProjectionHits(10, -4).AddPadding(2, 3);
        Assert.Equal(new ProjectionHits(12, -7), h);
    }
}
