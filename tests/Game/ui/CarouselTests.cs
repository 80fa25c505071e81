/*
 * Drives the carousel through a small headless scene and checks its numbers after real frames.
 * Strip builds the view, content and five children, and the tests then call the carousel directly
 * or move the content by hand, as a drag would. SetCenterChild changes the index at once while the
 * content travels there over time, so tests that read positions or scales run half a second first.
 * The last test builds its own scene, without a layout group.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Ui;
using Game;
using Tests.Support;
using Xunit;

namespace Tests.Ui;

/// <summary>The snapping carousel: where each child centres, which child a drag ends on, and how the children grow near the middle.</summary>
[Collection("Engine")]
public sealed class CarouselTests
{
    /// <summary>Five children 200 wide, 20 apart, in a view 1000 wide.</summary>
    static (TestHost Host, CenterOnChild_UGUI Carousel, RectTransform Content) Strip(int dir = 0)
    {
        var t = new TestHost();
        Screen.SetVirtualSize(1080, 1920);
        var canvas = UiBuild.Canvas("Canvas");
        var viewRt = UiBuild.Element("View", canvas, dir == 0 ? 1000 : 400, dir == 0 ? 400 : 1000);
        // The view stays inactive while its parts are added, so Content, the layout group and Dir
        // are all in place when activation starts the carousel. Activating earlier would measure
        // an incomplete list.
        viewRt.Object.SetActive(false);
        var view = viewRt.Object.AddComponent<ScrollView>();
        var content = UiBuild.Element("Content", viewRt, 100, 100);
        if (dir == 0)
        {
            // The length 1080 is five children of 200 plus four gaps of 20. With anchor and pivot
            // on the left edge, AnchoredPosition.X is the distance of the content's left edge from
            // the view's.
            content.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(1080, 200));
            content.Object.AddComponent<HorizontalLayoutGroup>().Spacing = 20;
        }
        else
        {
            content.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(200, 1080));
            content.Object.AddComponent<VerticalLayoutGroup>().Spacing = 20;
        }
        for (int i = 0; i < 5; i++) UiBuild.Element("Child" + i, content, 200, 200);
        view.Content = content;
        var carousel = viewRt.Object.AddComponent<CenterOnChild_UGUI>();
        carousel.Dir = dir;
        viewRt.Object.SetActive(true);
        t.RunFrames(1);
        // The host is handed over undisposed; the caller must dispose it.
        return (t, carousel, content);
    }

    [Fact]
    public void ChildrenAreMeasuredToTheCoordinateThatCentresEach()
    {
        var (t, carousel, _) = Strip();
        using (t)
        {
            // The view's middle is at 500 and child 0 centres at 100 inside the content, so the
            // content must sit at 500 - 100 = 400. Each further child lies 220 on, which gives
            // 180, -40, -260 and -480.
            Assert.Equal([400f, 180f, -40f, -260f, -480f], carousel.childrenPos);
            Assert.Equal(220f, carousel.itemInterval);
            Assert.True(carousel.IsStarted);
        }
    }

    [Theory]
    // Horizontal, centred child 2, interval 220 (the band is 44 either side).
    [InlineData(0, 50, 3)]
    [InlineData(0, 40, 2)]
    [InlineData(0, -50, 1)]
    [InlineData(0, 220, 3)]
    [InlineData(0, -230, 1)]
    [InlineData(0, 500, 4)]
    // Vertical: the positions rise with the index, the band is 22.
    [InlineData(1, 30, 1)]
    [InlineData(1, -30, 3)]
    [InlineData(1, 20, 2)]
    public void ADragEndsOnTheChildItsDistanceCallsFor(int dir, float d, int expected)
    {
        var (t, carousel, content) = Strip(dir);
        using (t)
        {
            carousel.SetCenterChild(2);
            t.RunSeconds(0.5);
            var heard = new List<int>();
            // Attached after the first centring, so the list holds what the drag's end reports and
            // nothing earlier.
            carousel.ActionOnEndDrag = heard.Add;
            // A positive d moves the content towards smaller coordinates. Horizontally, d = 50
            // puts it at -40 - 50 = -90: past the band of 44, so child 3 is chosen although child
            // 2 at -40 is still nearer. With d = 500 it lies at -540, beyond the last child's
            // -480, and child 4 is taken.
            float at = carousel.childrenPos[2] - d;
            content.AnchoredPosition = dir == 0 ? content.AnchoredPosition with { X = at } : content.AnchoredPosition with { Y = at };
            carousel.OnEndDrag();
            Assert.Equal(expected, carousel.curCenterChildIndex);
            // The owner hears the centred child from the snap and once more after it.
            Assert.Equal([expected, expected], heard);
            t.RunSeconds(0.5);
            float now = dir == 0 ? content.AnchoredPosition.X : content.AnchoredPosition.Y;
            Assert.Equal(carousel.childrenPos[expected], now, 0.01f);
        }
    }

    [Fact]
    public void NextAndLastStopAtTheEndsAndAnIndexOutsideDoesNothing()
    {
        var (t, carousel, _) = Strip();
        using (t)
        {
            carousel.SetCenterChild(4);
            carousel.Next();
            Assert.Equal(4, carousel.curCenterChildIndex);
            carousel.SetCenterChild(0);
            carousel.Last();
            Assert.Equal(0, carousel.curCenterChildIndex);
            carousel.SetCenterChild(9);
            Assert.Equal(0, carousel.curCenterChildIndex);
        }
    }

    [Fact]
    public void AChildInTheMiddleHasTheFullScaleAndHalfItsSizeAwayHalfOfTheGrowth()
    {
        var (t, carousel, content) = Strip();
        using (t)
        {
            carousel.MaxScale = 3;
            carousel.SetCenterChild(1);
            t.RunSeconds(0.5);
            carousel.UpdateScales();
            Assert.Equal(3f, content.Transform.GetChild(1).LocalScale.X, 0.01f);
            Assert.Equal(1f, content.Transform.GetChild(3).LocalScale.X, 0.01f);
            // An offset of 100 is half a child's width, so half the growth remains: 1 + (3 - 1) *
            // 0.5 = 2.
            content.AnchoredPosition = content.AnchoredPosition with { X = carousel.childrenPos[1] + 100 };
            carousel.UpdateScales();
            Assert.Equal(2f, content.Transform.GetChild(1).LocalScale.X, 0.01f);
        }
    }

    [Fact]
    public void AListWithoutALayoutGroupIsLeftUnmeasured()
    {
        using var t = new TestHost();
        var canvas = UiBuild.Canvas("Canvas");
        var viewRt = UiBuild.Element("View", canvas, 1000, 400);
        viewRt.Object.SetActive(false);
        var view = viewRt.Object.AddComponent<ScrollView>();
        view.Content = UiBuild.Element("Content", viewRt, 100, 100);
        var carousel = viewRt.Object.AddComponent<CenterOnChild_UGUI>();
        viewRt.Object.SetActive(true);
        Assert.Empty(carousel.childrenPos);
        Assert.Contains(t.LogSink.Entries, e => e.Message == "错误：LayoutGroup Component为空");
        // With no measured positions, ending a drag must neither throw nor move the index.
        carousel.OnEndDrag();
        Assert.Equal(0, carousel.curCenterChildIndex);
    }
}
