/*
 * Exercises the menu's small controls at two depths. Plain rules, such as the sub-level and the
 * address check, are called directly, while the tab strip and the tapped links are put together by
 * hand on a bare TestHost. The rating request, the tips and the return to start run inside
 * StartupFixture, which brings up the whole menu. Time moves only through RunFrames and
 * RunSeconds, so an expectation holds at a known moment. Screen size, profile, time scale and the
 * address handler are static, and the shared Engine collection keeps the classes in it from
 * running in parallel over them.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Ui;
using Game;
using Tests.Startup;
using Tests.Support;
using Xunit;

namespace Tests.Ui;

/// <summary>The small widgets of the menu: the tab strip, links in texts, the rating request, the sub-level rule and the web-address guard.</summary>
[Collection("Engine")]
public sealed class MenuWidgetTests
{
    /// <summary>
    /// Fills every slot and names each object by prefix and index, so Shown can read the array
    /// without meeting a null.
    /// </summary>
    static SceneObject?[] Objects(string prefix, int n)
    {
        var list = new SceneObject?[n];
        for (int i = 0; i < n; i++) list[i] = new SceneObject(prefix + i);
        return list;
    }

    /// <summary>
    /// Writes the ActiveSelf flags in array order as digits: three objects with only the middle one
    /// active give "010". Comparing the whole string checks the hidden ones as well as the shown
    /// one.
    /// </summary>
    static string Shown(SceneObject?[] objects) => string.Concat(objects.Select(o => o!.ActiveSelf ? "1" : "0"));

    /// <summary>
    /// The three arrays may differ in length. In the last row index 2 lights On2 of three buttons;
    /// the only unselected picture, Off0, stays drawn, and both pages hide because neither has
    /// index 2.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 3, 1, "010", "101", "010")]
    // Past the last tab: nothing is selected, every tab is drawn unselected.
    [InlineData(3, 3, 3, 5, "000", "111", "000")]
    // More pages than buttons: the page without a button is hidden too, never left showing beside the selected one.
    [InlineData(2, 2, 4, 0, "10", "01", "1000")]
    [InlineData(3, 1, 2, 2, "001", "1", "00")]
    public void TheStripShowsTheSelectedTabAndHidesTheOthers(int buttons, int unselected, int contents, int index, string shownButtons, string shownUnselected, string shownContents)
    {
        using var t = new TestHost();
        var o = new SceneObject("Tabs");
        var strip = o.AddComponent<TabBehaviour>();
        strip.tabButtons = Objects("On", buttons);
        strip.tabUnselectedButtons = Objects("Off", unselected);
        strip.tabContents = Objects("Page", contents);
        // Every page starts out showing, so a 0 in the expected string can only come from
        // TabChanged hiding it.
        foreach (var page in strip.tabContents) page!.SetActive(true);
        strip.TabChanged(index);
        // The index is kept as given, not clamped: with three tabs and index 5 both readings are
        // 5.
        Assert.Equal(index, strip.currentTab);
        Assert.Equal(index, strip.GetCurrentTabIndex());
        Assert.Equal(shownButtons, Shown(strip.tabButtons));
        Assert.Equal(shownUnselected, Shown(strip.tabUnselectedButtons));
        Assert.Equal(shownContents, Shown(strip.tabContents));
    }

    /// <summary>
    /// TabChanged is not called here; the strip picks its tab by itself within the first frame.
    /// Page 0 is switched off, so the lowest index still showing is 1.
    /// </summary>
    [Fact]
    public void TheStripStartsOnItsFirstShowingPage()
    {
        using var t = new TestHost();
        var o = new SceneObject("Tabs");
        var strip = o.AddComponent<TabBehaviour>();
        strip.tabContents = Objects("Page", 3);
        strip.tabContents[0]!.SetActive(false);
        t.RunFrames(1);
        Assert.Equal(1, strip.currentTab);
    }

    [Fact]
    public void LinksAreColouredAndCountOnlyTheCharactersThatDraw()
    {
        var h = new HyperlinkText();
        // Four letters and a space, then a label of ten characters, one of them a space: nine draw.
        string built = h.BuildLinkText("abcd <a href=service>termsof us</a>");
        Assert.Equal("abcd " + HyperlinkText.LinkColorTag + "termsof us</color>", built);
        var link = Assert.Single(h.hrefInfos);
        // Indexes advance by four for each character that draws, and the end is exclusive. "abcd"
        // gives 4 x 4 = 16 for the start, and the label's nine drawn characters add 36, giving 52.
        // Counting either space would shift these numbers.
        Assert.Equal((16, 52, "service"), (link.startIndex, link.endIndex, link.linkUrl));

        // Two links, the second after the first label's characters; a bold tag in a label is not a character.
        h.BuildLinkText("<a href=private>ab</a> and <a href=https://example.com/x><b>cd</b></a>");
        // Two entries, not three: the same object built a text before, so each build replaces the
        // list of the last one.
        Assert.Equal(2, h.hrefInfos.Count);
        Assert.Equal((0, 8), (h.hrefInfos[0].startIndex, h.hrefInfos[0].endIndex));
        // The first label ends at 8, the three letters of "and" add 12, so the second starts at
        // 20; its two letters end it at 28.
        Assert.Equal((20, 28), (h.hrefInfos[1].startIndex, h.hrefInfos[1].endIndex));
        Assert.Equal("https://example.com/x", h.hrefInfos[1].linkUrl);
    }

    [Fact]
    public void ATapOnALabelCharacterGoesToItsPrefixHandlerAndOtherTargetsOnlyToSafeAddresses()
    {
        using var t = new TestHost();
        Screen.SetVirtualSize(1080, 1920);
        var canvas = UiBuild.Canvas("Canvas");
        var text = UiBuild.Text("Text", canvas, "", 40, TextAnchor.UpperLeft, 1000, 300);
        var link = text.Object.AddComponent<HyperlinkText>();
        link.Value = "read <a href=service_terms>terms</a> or <a href=file:///etc/passwd>this</a> or <a href=https://example.com>web</a>";
        var heard = new List<string>();
        // The key is only the start of the target: "service" catches "service_terms", and the
        // handler receives the full target.
        link.UrlEvents["service"] = heard.Add;
        t.RunFrames(1);
        link.CollectClickAreas();
        // One click area for each letter of "terms".
        Assert.Equal(5, link.hrefInfos[0].clickAreas.Count);
        var first = link.hrefInfos[0].clickAreas[0];
        var second = link.hrefInfos[0].clickAreas[1];

        // A tap by the pointer on the label's first character.
        var centre = new Vector2((first.xMin + first.xMax) / 2, (first.yMin + first.yMax) / 2);
        // The area is in the text's own space, so its centre is first taken to world space. There
        // y grows upward, while a tap counts y from the top, hence the subtraction from the screen
        // height.
        var world = text.Transform.TransformPoint(new Vector3(centre, 0));
        UiKit.Tap(t, new Vector2(world.X, Screen.Height - world.Y));
        Assert.Equal(["service_terms"], heard);
        // On the edge between two characters: nothing.
        link.ClickAt(first.xMax, (first.yMin + first.yMax) / 2);
        Assert.Single(heard);
        // Neighbouring areas may touch but not overlap, within 0.01, so a point belongs to one
        // character at most.
        Assert.True(second.xMin >= first.xMax - 0.01f);

        // Other targets: a file address is refused, a web address is handed to the opener.
        var opened = new List<Uri>();
        UrlOpener.Handler = opened.Add;
        // Links 1 and 2 match no key in UrlEvents and go on to UrlOpener. The handler records what
        // reaches it, so one entry after two clicks shows that the file target was stopped before
        // it.
        foreach (int i in new[] { 1, 2 })
        {
            var a = link.hrefInfos[i].clickAreas[0];
            link.ClickAt((a.xMin + a.xMax) / 2, (a.yMin + a.yMax) / 2);
        }
        Assert.Equal([new Uri("https://example.com")], opened);
        Assert.Contains(t.LogSink.Entries, e => e.Message.Contains("refused to open 'file:///etc/passwd'", StringComparison.Ordinal));
        Assert.Contains(t.LogSink.Entries, e => e.Message == "OnHyperlinkTextInfo:service_terms");
    }

    /// <summary>
    /// The scheme decides: http and https pass, file and javascript do not, and a bare name such as
    /// calc.exe has no scheme to pass with.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("calc.exe", false)]
    [InlineData("", false)]
    public void OnlyWebAddressesMayBeOpened(string target, bool allowed) => Assert.Equal(allowed, UrlOpener.IsAllowed(target, out _));

    [Fact]
    public void TheRatingRequestCountsItsShowingsAndItsSecondStepOpensTheStorePage()
    {
        using var f = new StartupFixture();
        var o = new SceneObject("CommentPanel");
        var panel = o.AddComponent<CommentPanel>();
        panel.GroupOne = new SceneObject("One", o.Transform);
        panel.GroupTwo = new SceneObject("Two", o.Transform);

        panel.Init();
        Assert.True(f.Menu.IsShowingRate);
        Assert.False(UserData.IsNewRateShown);
        panel.OnClickNo();
        Assert.False(o.ActiveSelf);
        Assert.False(f.Menu.IsShowingRate);

        // The second showing marks the request as made even when the answer is no; closing on the second step rates.
        o.SetActive(true);
        panel.Init();
        // The flag is already set by the second Init, before any button is pressed; after the
        // first Init it was still false.
        Assert.True(UserData.IsNewRateShown);
        panel.OnClickToTwo();
        Assert.Equal(CommentPanelState.Two, panel.currentState);
        Assert.False(panel.GroupOne.ActiveSelf);
        panel.OnClickClose();
        Assert.Contains(f.Log.Entries, e => e.Message.Contains(CommentPanel.StorePageAddress, StringComparison.Ordinal));
        // The digit ending each event name is the number of the showing: the refusal belongs to
        // showing 1, both yes steps to showing 2.
        var names = f.Events().Select(e => e.Name).ToList();
        Assert.Contains("EventShowCommentPanel1", names);
        Assert.Contains("EventCommentNo1", names);
        Assert.Contains("EventCommentYesStepOne2", names);
        Assert.Contains("EventCommentYesStepTwo2", names);
    }

    /// <summary>
    /// Level 27 on a map opening at 20 is 7 levels past its first; with 5 waves that wraps to 7 % 5
    /// = 2. With 0 waves there is nothing to divide by, so the 7 stays as it is.
    /// </summary>
    [Theory]
    [InlineData(23, 20, 5, 3)]
    [InlineData(27, 20, 5, 2)]
    [InlineData(27, 20, 0, 7)]
    [InlineData(20, 20, 5, 0)]
    // A map above the player's level starts at its first sub-level.
    [InlineData(3, 6, 5, 0)]
    public void TheSubLevelIsTheLevelsPastTheMapsFirstWrappedByItsWaves(int level, int unlock, int waves, int expected) =>
        Assert.Equal(expected, GameMenu.SubLevelFor(level, new BigMapInfo { UnlockLevel = unlock, WaveCount = waves }));

    [Fact]
    public void ATipShowsForFiveSecondsOfRealTimeEvenWhileTheGameIsPaused()
    {
        using var f = new StartupFixture();
        var root = UiPaths.Find("GameMenu(Clone)/MainCanvas/TipRoot")!;
        // Tips are counted against the children already under the root, so only the two raised
        // here matter.
        int before = root.Transform.ChildCount;
        Engine.Timing.GameTime.Scale = 0;
        EventDispatcher.TriggerEvent(Texts.EventOnShowTipMessage, "one");
        EventDispatcher.TriggerEvent(Texts.EventOnShowTipMessage, "two");
        f.RunSeconds(4.8);
        Assert.Equal(before + 2, root.Transform.ChildCount);
        // 4.8 + 0.4 = 5.2 seconds, just past the five; the time scale is still 0 while they run
        // out.
        f.RunSeconds(0.4);
        Engine.Timing.GameTime.Scale = 1;
        Assert.Equal(before, root.Transform.ChildCount);
    }

    [Fact]
    public void BackToStartFadesThenLoadsTheStartUpSceneInPlaceOfTheOthers()
    {
        using var f = new StartupFixture();
        var oldMenu = f.Menu;
        var o = new SceneObject("BackToMenu");
        var back = o.AddComponent<BackToMenu>();
        back.back();
        f.RunSeconds(0.4);
        // After 0.4 seconds the fade is still running and the old menu must be in place; the load
        // falls within the next 0.3 seconds and three frames.
        Assert.Same(oldMenu, GameMenu.Instance);
        f.RunSeconds(0.3);
        f.RunFrames(3);
        var scenes = SceneWorld.Current.Scenes;
        Assert.Single(scenes.Loaded, s => s.Name == StartupScene.SceneName);
        Assert.NotNull(GameMenu.Instance);
        // An instance exists before and after, so only comparing references proves that the menu
        // was built anew.
        Assert.NotSame(oldMenu, GameMenu.Instance);
        Assert.True(GameMenu.Instance!.isStarted);
    }
}
