/*
 * Checks where the UI layout puts elements, against rectangles worked out by hand. Each test sets
 * a virtual screen size, builds a canvas with elements, runs a frame so that the scaler, layout
 * groups and fitters do their work, and then reads sizes and positions back. Two spaces are in
 * play: anchored and world positions have y going up, screen rectangles have y going down in
 * pixels. Sizes on an element are in canvas units, which the canvas scale turns into pixels.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Ui;
using Tests.Support;
using Xunit;

namespace Tests.Ui;

[Collection("Engine")]
public class LayoutTests
{
    // Screen, then the element's anchors, pivot, anchored position and size delta (canvas units), then
    // the rectangle expected on the screen (pixels, y down). The reference is 1080x1920; the canvas keeps
    // the width on screens as narrow as it or narrower, the height on wider ones.
    [Theory]
    [InlineData(720, 1280, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100, 293.333f, 606.667f, 133.333f, 66.667f)]
    [InlineData(720, 1280, 0, 1, 0, 1, 0, 1, 20, -30, 100, 50, 13.333f, 20, 66.667f, 33.333f)]
    [InlineData(1280, 720, 0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -100, -200, 18.75f, 37.5f, 1242.5f, 645)]
    [InlineData(1080, 2400, 1, 0, 1, 0, 1, 0, -10, 10, 300, 300, 770, 2090, 300, 300)]
    [InlineData(1280, 720, 0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 150, 0, 0, 1280, 56.25f)]
    [InlineData(1080, 2400, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 100, 200, 200, 640, 900, 200, 200)]
    public void ElementsLandWhereTheirAnchorsAndPivotSay(int sw, int sh, float aminX, float aminY, float amaxX, float amaxY,
        float px, float py, float posX, float posY, float sdX, float sdY, float ex, float ey, float ew, float eh)
    {
        using var t = new TestHost();
        Screen.SetVirtualSize(sw, sh);
        var canvas = UiBuild.Canvas("Canvas");
        var rt = UiBuild.Element("Box", canvas);
        // In the first row the scale is 720 / 1080 = 0.667, so 200x100 becomes 133.3x66.7, centred
        // on (360, 640), which puts the left edge at 293.3. With stretched anchors the size delta
        // is added to the parent's size: in the third row the scale is 720 / 1920 = 0.375, and
        // -100 takes 37.5 pixels off 1280, leaving 1242.5.
        rt.Set(new Vector2(aminX, aminY), new Vector2(amaxX, amaxY), new Vector2(px, py), new Vector2(posX, posY), new Vector2(sdX, sdY));
        t.RunFrames(1);
        var r = rt.ScreenRect;
        Assert.Equal(ex, r.X, 2);
        Assert.Equal(ey, r.Y, 2);
        Assert.Equal(ew, r.Width, 2);
        Assert.Equal(eh, r.Height, 2);
    }

    [Theory]
    [InlineData(720, 1280, 0f, 0.6667f)]    // the reference's own shape
    [InlineData(1280, 720, 1f, 0.375f)]     // wider: keep the height
    [InlineData(1080, 2400, 0f, 1f)]        // narrower: keep the width
    [InlineData(1280, 1400, 1f, 0.7292f)]   // a squarish window
    public void TheScalerMatchesWidthOrHeightByAspect(int sw, int sh, float match, float scale)
    {
        using var t = new TestHost();
        Screen.SetVirtualSize(sw, sh);
        var canvas = UiBuild.Canvas("Canvas");
        t.RunFrames(1);
        var scaler = canvas.Object.GetComponent<CanvasScaler>()!;
        // Match 0 follows the width and 1 the height. The window of 1280x1400 has an aspect of
        // 0.914, wider than the reference's 0.5625, so the height decides: 1400 / 1920 = 0.729.
        Assert.Equal(match, scaler.MatchFor(sw, sh));
        Assert.Equal(scale, canvas.ScaleFactor, 3);
        // The whole reference area stays on the screen.
        Assert.True(canvas.Rect.Width >= 1079.9f && canvas.Rect.Height >= 1919.9f);
    }

    [Fact]
    public void ScreenAndWorldPositionsFollowParentsScaleAndMoves()
    {
        using var t = new TestHost();
        Screen.SetVirtualSize(1080, 1920);
        var canvas = UiBuild.Canvas("Canvas");
        var panel = UiBuild.Element("Panel", canvas, 400, 400);
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        var badge = UiBuild.Element("Badge", panel, 50, 50);
        // The badge's pivot goes to the same corner as its anchor, so it hangs inside the panel's
        // top right corner and does not straddle it.
        badge.AnchorAt(new Vector2(1, 1), Vector2.Zero, new Vector2(50, 50));
        t.RunFrames(1);
        // The panel's top right corner is 400 px right of and above the screen centre (540, 960).
        var r = badge.ScreenRect;
        // The panel's scale of 2 also applies to its child: 50 units become 100 pixels, reaching
        // left from the corner at x 940.
        Assert.Equal(940 - 100, r.X, 2);
        Assert.Equal(560, r.Y, 2);
        Assert.Equal(100, r.Width, 2);
        // World y counts from the bottom of the screen: 1920 - 560 = 1360.
        Assert.Equal(new Vector3(940, 1360, 0), badge.WorldPosition);

        // Putting the badge at a screen point moves it there through its anchored position.
        badge.SetScreenPosition(new Vector2(100, 200));
        // The new place can be read at once, before a frame has run; the checks after the frame
        // show that layout does not undo it.
        Assert.Equal(new Vector2(100, 200), badge.ScreenPosition);
        t.RunFrames(1);
        Assert.Equal(100, badge.ScreenPosition.X, 2);
        Assert.Equal(200, badge.ScreenPosition.Y, 2);
        Assert.Same(badge.Object, UiPaths.Find("Canvas/Panel/Badge"));
    }

    [Fact]
    public void LayoutGroupsAndFittersSizeAndPlaceChildren()
    {
        using var t = new TestHost();
        Screen.SetVirtualSize(1080, 1920);
        var canvas = UiBuild.Canvas("Canvas");

        // The height of 10 is a throwaway value that the fitter has to replace with the one the
        // layout group asks for. The grid below starts out the same way.
        var column = UiBuild.Element("Column", canvas, 500, 10);
        var v = column.Object.AddComponent<VerticalLayoutGroup>();
        v.Padding = new UiPadding(0, 0, 10, 20);
        v.Spacing = 5;
        column.Object.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        float[] heights = [100, 150, 50];
        var rows = heights.Select((h, i) => UiBuild.Element($"Row{i}", column, 200, h)).ToArray();
        // At 999 high, this row would throw the column's height far off if it were counted.
        var hidden = UiBuild.Element("Hidden", column, 200, 999);
        hidden.Object.SetActive(false);

        var grid = UiBuild.Element("Grid", canvas, 400, 10);
        var g = grid.Object.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 100);
        g.Spacing = new Vector2(10, 10);
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = 2;
        grid.Object.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // Five cells in two columns need three rows, the last one half filled.
        var cells = Enumerable.Range(0, 5).Select(i => UiBuild.Element($"Cell{i}", grid)).ToArray();

        var bar = UiBuild.Element("Bar", canvas, 320, 80);
        var h = bar.Object.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 10;
        // Both are set for the tabs to share the bar's width; they are made 20 wide and must end
        // up at 100.
        h.ControlChildWidth = h.ExpandChildWidth = true;
        var tabs = Enumerable.Range(0, 3).Select(i => UiBuild.Element($"Tab{i}", bar, 20, 80)).ToArray();

        var label = UiBuild.Text("Label", canvas, "Hello", 40);
        label.Object.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;

        // One frame has to be enough for the groups and the fitters on the same objects to settle.
        t.RunFrames(1);

        Assert.Equal(10 + 20 + 300 + 2 * 5, column.Height, 3);          // the inactive row is left out
        float top = column.ScreenRect.Y;
        Assert.Equal(10, rows[0].ScreenRect.Y - top, 3);
        Assert.Equal(10 + 100 + 5, rows[1].ScreenRect.Y - top, 3);
        Assert.Equal(150, rows[1].Height, 3);

        Assert.Equal(3 * 100 + 2 * 10, grid.Height, 3);
        var gr = grid.ScreenRect;
        // Cells fill row by row, so index 3 is the second cell of the second row, one cell and one
        // gap in: 100 + 10.
        Assert.Equal(110, cells[3].ScreenRect.X - gr.X, 3);               // second column
        Assert.Equal(110, cells[3].ScreenRect.Y - gr.Y, 3);               // second row

        Assert.All(tabs, tab => Assert.Equal(100, tab.Width, 3));         // (320 - 2 × 10) / 3
        // Two tabs and two gaps come before the third tab: 2 × (100 + 10).
        Assert.Equal(220, tabs[2].ScreenRect.X - bar.ScreenRect.X, 3);

        Assert.Equal(label.PreferredWidth, label.Rect.Width, 3);
        // The exact width depends on the font, so only a plausible range is asked for, which also
        // catches a width of zero.
        Assert.True(label.Rect.Width > 60 && label.Rect.Width < 200, $"'Hello' at 40 is {label.Rect.Width} wide");
    }
}
