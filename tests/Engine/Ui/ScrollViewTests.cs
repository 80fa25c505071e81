/*
 * Checks how a ScrollView moves its content: how the normalised position maps onto travel, how the
 * list stops at its ends or springs back, how a flick coasts, and how a mask limits the pointer.
 * MakeList builds the same 300-high view over 1000-high content for the tests, which then drag,
 * press or tap through UiKit and read Content.AnchoredPosition. That Y grows as the content moves
 * up, from 0 at the list's top to 700 at its bottom.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Timing;
using Engine.Ui;
using Tests.Support;
using Xunit;

namespace Tests.Ui;

/// <summary>
/// Screen's size and GameTime.Scale are static, so these tests must not run side by side with
/// others that touch them; xunit runs the tests of one collection one after another.
/// </summary>
[Collection("Engine")]
public class ScrollViewTests
{
    // A 600x300 viewport over a 1000-high list whose content hangs from the viewport's top.
    static ScrollView MakeList(TestHost t, ScrollMovement movement, bool inertia = false)
    {
        Screen.SetVirtualSize(1080, 1920);
        var canvas = UiBuild.Canvas("Canvas");
        var view = UiBuild.Image("View", canvas, null, Color.Grey, 600, 300);
        view.Object.AddComponent<Mask>();
        var scroll = view.Object.AddComponent<ScrollView>();
        var content = UiBuild.Element("Content", view);
        // Stretched across the view's width and pinned to its top edge with the pivot on top, so
        // the size delta gives a height of 1000 and AnchoredPosition.Y reads as the distance
        // scrolled.
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 1000));
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        scroll.Inertia = inertia;
        t.RunFrames(1);
        return scroll;
    }

    /// <summary>
    /// The travel is 1000 - 300 = 700 and 1 means the top, so Y is (1 - normalised) × 700: 0.25
    /// gives 0.75 × 700 = 525.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 700f)]
    [InlineData(0.5f, 350f)]
    [InlineData(0.25f, 525f)]
    public void NormalisedPositionMapsOntoTheContentsTravel(float normalised, float contentY)
    {
        using var t = new TestHost();
        var scroll = MakeList(t, ScrollMovement.Clamped);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);   // a list starts at its top
        var seen = new List<Vector2>();
        scroll.OnValueChanged.AddListener(seen.Add);
        scroll.VerticalNormalizedPosition = normalised;
        Assert.Equal(contentY, scroll.Content!.AnchoredPosition.Y, 3);
        Assert.Equal(normalised, scroll.VerticalNormalizedPosition, 4);
        // Setting 1 on a list already at 1 changes nothing, so no event is demanded there and seen
        // may be empty.
        if (normalised != 1f) Assert.Equal(normalised, seen[^1].Y, 4);
    }

    [Fact]
    public void AClampedListStopsAtItsEnds()
    {
        using var t = new TestHost();
        var scroll = MakeList(t, ScrollMovement.Clamped);
        var centre = new Vector2(540, 960);
        UiKit.Drag(t, centre, centre + new Vector2(0, 200), 4);   // pull down past the top
        Assert.Equal(0, scroll.Content!.AnchoredPosition.Y, 3);
        UiKit.Drag(t, centre, centre - new Vector2(0, 2000), 8);  // push far up past the bottom
        Assert.Equal(700, scroll.Content.AnchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 4);

        // Content shorter than the view stays at the top, whatever is asked.
        scroll.Content.SizeDelta = new Vector2(0, 100);
        // The list stood at 700 when its content shrank; the frame lets the view bring it back to
        // the top.
        t.RunFrames(1);
        Assert.Equal(0, scroll.Content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void AnElasticListSpringsBackEvenWhileTheGameIsPaused()
    {
        using var t = new TestHost();
        var scroll = MakeList(t, ScrollMovement.Elastic);
        // With game time stopped, the spring back during RunSeconds can only come from time that
        // ignores the scale.
        GameTime.Scale = 0;
        var centre = new Vector2(540, 960);
        UiKit.Drag(t, centre, centre + new Vector2(0, 300), 6);
        float pulled = scroll.Content!.AnchoredPosition.Y;
        Assert.True(pulled < -20, $"the pull shows ({pulled})");
        Assert.True(pulled > -450, "the rubber band gives less than the pointer moved");
        t.RunSeconds(1);
        Assert.Equal(0, scroll.Content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void InertiaCarriesAFlickOnUntilStopped()
    {
        using var t = new TestHost();
        var scroll = MakeList(t, ScrollMovement.Clamped, inertia: true);
        var centre = new Vector2(540, 1000);
        UiKit.Drag(t, centre, centre - new Vector2(0, 150), 3);
        float atRelease = scroll.Content!.AnchoredPosition.Y;
        Assert.True(scroll.Velocity.Y > 100, $"the flick has speed ({scroll.Velocity.Y})");
        t.RunFrames(5);
        float coasted = scroll.Content.AnchoredPosition.Y;
        Assert.True(coasted > atRelease + 5, "the list coasts after the release");
        scroll.StopMovement();
        t.RunFrames(5);
        Assert.Equal(coasted, scroll.Content.AnchoredPosition.Y, 3);

        // A fresh press stops the coasting too.
        scroll.Velocity = new Vector2(0, 2000);
        UiKit.Press(t, centre);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void TheMaskKeepsThePointerFromRowsOutsideTheView()
    {
        using var t = new TestHost();
        var scroll = MakeList(t, ScrollMovement.Clamped);
        var row = UiBuild.Button("Row", scroll.Content!, "Row", null, 500, 100);
        // The row hangs 750 below the content's top, past the 300 that show, yet still on the
        // 1920-high screen, so a tap there is refused by the mask and not by the screen's edge.
        // Scrolled to the end, the content has risen 700 and the row is 50 below the view's top.
        row.Rect.AnchorAt(new Vector2(0.5f, 1), new Vector2(0, -750), new Vector2(500, 100));   // below the viewport
        int clicks = 0;
        row.OnClick.AddListener(() => clicks++);
        t.RunFrames(1);
        UiKit.Tap(t, row.Rect.ScreenCenter);
        Assert.Equal(0, clicks);
        scroll.VerticalNormalizedPosition = 0;
        t.RunFrames(1);
        UiKit.Tap(t, row.Rect.ScreenCenter);
        Assert.Equal(1, clicks);
    }
}
