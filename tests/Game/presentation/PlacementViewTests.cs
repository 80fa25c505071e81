/*
 * Checks that the placement camera shows what it must: once through a whole HudRig at two screen
 * sizes, projecting the zones' corners between the HUD panels, and once on PlacementFraming.Frame
 * alone with hand-made points. The second test does its own projection to screen fractions, so it
 * does not lean on the camera's. Rows count from the top down in both.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Ui;
using Game;
using Tests.Support;
using Xunit;

namespace Tests.Presentation;

/// <summary>The placement view at the phone's two screen sizes: both zones whole between the HUD's top panel and its placement bar.</summary>
[Collection("Engine")]
public sealed class PlacementViewTests
{
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1080, 1920)]
    public void BothZonesCornersShowBetweenTheTopPanelAndThePlacementBar(int width, int height)
    {
        using var rig = new HudRig(width: width, height: height);
        var camera = rig.World.MainCamera!;
        float top = UiPaths.Find(PlacementView.TopPanelPath)!.GetComponent<RectTransform>()!.ScreenRect.Bottom;
        float bottom = UiPaths.Find(PlacementView.PlacementBarPath)!.GetComponent<RectTransform>()!.ScreenRect.Y;
        // Guards the checks below against panels without a real layout: at height 1280 the free
        // rows must start below 128, end above 1152 and number more than 512.
        Assert.True(top > 0.1f * height && bottom < 0.9f * height && bottom - top > 0.4f * height, $"free rows {top}..{bottom}");
        float minX = float.MaxValue, maxX = float.MinValue;
        foreach (var zone in rig.World.BattleZone!.teamColliders)
        {
            var b = zone.Bounds;
            foreach (var corner in new[] { new Vector3(b.Min.X, 0, b.Min.Z), new Vector3(b.Max.X, 0, b.Min.Z), new Vector3(b.Min.X, 0, b.Max.Z), new Vector3(b.Max.X, 0, b.Max.Z) })
            {
                // Z is the depth in front of the camera; a point behind it could still project to
                // a pixel within the screen.
                var p = camera.WorldToScreenPoint(corner);
                Assert.True(p.Z > 0 && p.X >= 0 && p.X <= width && p.Y >= top && p.Y <= bottom, $"{zone.Object.Name} corner {corner} at {p} outside x 0..{width}, y {top}..{bottom}");
                minX = MathF.Min(minX, p.X);
                maxX = MathF.Max(maxX, p.X);
            }
        }
        // As large as the free part allows: the zones' width fills the screen's.
        Assert.True(maxX - minX > 0.85f * width, $"the zones span {minX}..{maxX} of {width}");
    }

    [Fact]
    public void AFramedPointSetFitsItsBandWithEqualRoomAboveAndBelowOnTheScreen()
    {
        // Two wide zones on a portrait screen: their width binds, and the height left over is shared out on the screen.
        var rotation = Engine.Scene.MathX.FromEulerDegrees(40, -90, 0);
        var points = new List<Vector3> { new(30, 0, -20), new(30, 0, 20), new(-30, 0, -20), new(-30, 0, 20), new(-30, 2, 20), new(12, 0, 0) };
        var band = new PlacementFraming.Band(0.2f, 0.7f, 0.15f, 0.97f);
        var at = PlacementFraming.Frame(points, rotation, 55, 9f / 16f, band, Vector3.Zero);
        // For a unit quaternion the conjugate is the inverse, so it turns world offsets into
        // camera space.
        var inverse = Quaternion.Conjugate(rotation);
        float tan = MathF.Tan(27.5f * MathF.PI / 180f), aspect = 9f / 16f;
        float highest = float.MaxValue, lowest = float.MinValue, leftmost = float.MaxValue, rightmost = float.MinValue;
        foreach (var p in points)
        {
            var c = Vector3.Transform(p - at, inverse);
            Assert.True(c.Z > 0);
            // Row 0 is the top edge and 1 the bottom: a point on the axis gives 0.5, one with c.Y
            // = c.Z * tan gives 0. The highest point therefore has the smallest row.
            float row = (1 - c.Y / (c.Z * tan)) * 0.5f, column = (1 + c.X / (c.Z * tan * aspect)) * 0.5f;
            highest = MathF.Min(highest, row);
            lowest = MathF.Max(lowest, row);
            leftmost = MathF.Min(leftmost, column);
            rightmost = MathF.Max(rightmost, column);
        }
        // Room of more than 0.05 on both sides shows that the height does not bind, so the equal
        // shares checked next are a real split.
        Assert.True(highest > band.Top + 0.05f && lowest < band.Bottom - 0.05f, $"rows {highest}..{lowest}");
        Assert.Equal(highest - band.Top, band.Bottom - lowest, 3);
        Assert.Equal(band.Left, leftmost, 3);
        Assert.Equal(band.Right, rightmost, 3);
        // With no points the camera stays.
        Assert.Equal(new Vector3(1, 2, 3), PlacementFraming.Frame([], rotation, 55, 1, band, new Vector3(1, 2, 3)));
    }
}
