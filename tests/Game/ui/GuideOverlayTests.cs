/*
 * Exercises the guide's overlay with simulated taps and drags on a test screen of buttons. Most
 * tests give GuideManager a single step, raise the step's starting event and run a frame or two so
 * that the overlay can appear, then check what reached the target, the click counts of the other
 * buttons and the step's state. The guide manager's registrations are static, so each rig is
 * disposed with its test. The radius test instead builds an overlay straight from the template,
 * with no step behind it.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;
using Engine.Ui;
using Game;
using Tests.Support;
using Xunit;

namespace Tests.Ui;

/// <summary>
/// The guide's overlay in the headless UI: it passes the step's kind of input inside its hole on to
/// the step's target and swallows everything else; its hole is measured from the marker and closes
/// onto it on real time; a step whose target is not on the screen puts up no overlay.
/// </summary>
[Collection("Engine")]
public class GuideOverlayTests
{
    /// <summary>A target that notes every input it receives, by the interfaces and by message name.</summary>
    sealed class Probe : Behaviour, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Seen = [];
        public void OnPointerClick(PointerEventData e) => Seen.Add("click");
        public void OnBeginDrag(PointerEventData e) => Seen.Add("begin");
        /// <summary>
        /// Consecutive drag events are folded into one entry, so the expected text does not depend
        /// on how many moves the gesture makes.
        /// </summary>
        public void OnDrag(PointerEventData e) { if (Seen.Count == 0 || Seen[^1] != "drag") Seen.Add("drag"); }
        public void OnEndDrag(PointerEventData e) => Seen.Add("end");
        /// <summary>
        /// No interface is declared for down and up, so these two are reached by method name;
        /// renaming either would silently stop it from being recorded.
        /// </summary>
        public void OnPointerDown(PointerEventData e) => Seen.Add("down");
        public void OnPointerUp(PointerEventData e) => Seen.Add("up");
    }

    /// <summary>
    /// Puts a probe on the screen, registers it as the target of a one-step guide that passes the
    /// given kind of input, and starts that step. The caller owns the returned rig and must dispose
    /// it.
    /// </summary>
    static (GuideRig Rig, Probe Probe) ShowOn(GuideObjectEventType pass)
    {
        var rig = new GuideRig();
        var target = UiBuild.Image("Probe", rig.Controls, null, Color.Grey, 300, 300);
        target.Rect.AnchorAt(new Vector2(0.5f, 0.5f), new Vector2(0, 250), new Vector2(300, 300));
        var probe = target.Object.AddComponent<Probe>();
        // The step finds its target through this dictionary, so the probe has to be registered
        // before the starting event is raised.
        GuideManager.GuideObjectDic[GuideObject.BattlePassOneKeyGetBtn] = target.Object;
        var step = GuideRig.Step(1, 0, GuideEvent.OnRefreshMainPanel, GuideEvent.OnClickStartGame, GuideObject.BattlePassOneKeyGetBtn);
        step.PassEventType = pass;
        rig.UseSteps(step);
        GuideManager.OnGuideEvent(GuideEvent.OnRefreshMainPanel);
        rig.Host.RunFrames(2);
        Assert.NotNull(rig.Overlay);
        return (rig, probe);
    }

    static Vector2 Centre(SceneObject o) => o.GetComponent<RectTransform>()!.ScreenCenter;

    [Theory]
    [InlineData(GuideObjectEventType.Click, "tap", true, "click")]
    [InlineData(GuideObjectEventType.Click, "drag", true, "")]
    [InlineData(GuideObjectEventType.Drag, "drag", true, "begin drag end")]
    [InlineData(GuideObjectEventType.Drag, "tap", true, "")]
    [InlineData(GuideObjectEventType.Pointer, "tap", true, "down up")]
    [InlineData(GuideObjectEventType.Pointer, "drag", true, "down up")]
    [InlineData(GuideObjectEventType.None, "tap", true, "")]
    [InlineData(GuideObjectEventType.None, "drag", true, "")]
    [InlineData(GuideObjectEventType.Click, "tap", false, "")]
    [InlineData(GuideObjectEventType.Drag, "drag", false, "")]
    [InlineData(GuideObjectEventType.Pointer, "tap", false, "")]
    public void TheHolePassesTheStepsKindOfInputAndTheOverlaySwallowsTheRest(GuideObjectEventType pass, string gesture, bool insideHole, string received)
    {
        var (rig, probe) = ShowOn(pass);
        using var _ = rig;
        // The outside case starts on another real button, so a leak through the overlay would show
        // up as a click there as well as in the probe.
        var start = insideHole ? Centre(probe.Object) : Centre(rig.Buttons[GuideObject.GamePanelStartBattleBtn].Object);
        if (gesture == "tap") UiKit.Tap(rig.Host, start);
        else UiKit.Drag(rig.Host, start, start + new Vector2(60, 0), 6);
        // The entries are compared in order, and an empty text means the probe received nothing.
        // Under Pointer a drag yields "down up" alone: the press and release pass, the drag events
        // do not.
        Assert.Equal(received, string.Join(' ', probe.Seen));
        // Nothing under the overlay answered either.
        Assert.All(rig.Clicks.Values, c => Assert.Equal(0, c));
    }

    [Fact]
    public void AClickThroughTheHoleReachesTheButtonAndOnceTheStepIsOverTheScreenAnswersAgain()
    {
        using var rig = new GuideRig();
        rig.UseSteps(GuideRig.Step(1, 0, GuideEvent.OnRefreshMainPanel, GuideEvent.OnClickStartGame, GuideObject.MainPanelStartGameBtn, [1]));
        // The step completes through the button's own handler, so the overlay can go away only if
        // the tap really reached the button.
        rig.Buttons[GuideObject.MainPanelStartGameBtn].OnClick.AddListener(() => GuideManager.OnGuideEvent(GuideEvent.OnClickStartGame));
        GuideManager.OnGuideEvent(GuideEvent.OnRefreshMainPanel);
        rig.Host.RunFrames(2);
        // The marker sits over the button, shaped like it.
        var button = rig.Buttons[GuideObject.MainPanelStartGameBtn].Rect;
        Assert.True(Vector2.Distance(button.ScreenCenter, rig.Marker.ScreenCenter) < 1);
        Assert.Equal(button.ScreenRect.Width, rig.Marker.ScreenRect.Width, 0.5f);

        // The same button is tapped before and after the step: the count stays 0 while the overlay
        // is up and becomes 1 once it is gone.
        UiKit.Tap(rig.Host, Centre(rig.Buttons[GuideObject.WinPanelNextBtn].Object));
        Assert.Equal(0, rig.Clicks[GuideObject.WinPanelNextBtn]);
        UiKit.Tap(rig.Host, button.ScreenCenter);
        Assert.Equal(1, rig.Clicks[GuideObject.MainPanelStartGameBtn]);
        Assert.Null(rig.Overlay);
        Assert.Equal("1:F", GuideRig.States());
        UiKit.Tap(rig.Host, Centre(rig.Buttons[GuideObject.WinPanelNextBtn].Object));
        Assert.Equal(1, rig.Clicks[GuideObject.WinPanelNextBtn]);
    }

    [Theory]
    [InlineData("unregistered")]
    [InlineData("hidden")]
    [InlineData("switched off")]
    [InlineData("scrolled out of its list")]
    public void AStepWhoseTargetIsNotOnTheScreenIsSkippedAndBlocksNothing(string how)
    {
        using var rig = new GuideRig();
        var button = rig.Buttons[GuideObject.WinPanelNextBtn];
        switch (how)
        {
            case "unregistered": GuideManager.GuideObjectDic.Remove(GuideObject.WinPanelNextBtn); break;
            case "hidden": button.Object.SetActive(false); break;
            case "switched off": button.Interactable = false; break;
            case "scrolled out of its list":
                var list = UiBuild.Image("List", rig.Controls, null, Color.Grey, 300, 200);
                list.Object.AddComponent<Mask>();
                button.Transform.SetParent(list.Transform, false);
                // The list is 300 wide, reaching 150 either side of its middle, while the button
                // spans 700 to 1100 from it. The mask therefore hides it entirely, though it is
                // still active, enabled and registered.
                button.Rect.AnchorAt(new Vector2(0.5f, 0.5f), new Vector2(900, 0), new Vector2(400, 160));
                break;
        }
        rig.Host.RunFrames(1);
        rig.UseSteps(GuideRig.Step(1, 0, GuideEvent.OnRefreshMainPanel, GuideEvent.OnClickNextLevel, GuideObject.WinPanelNextBtn, [1]));
        GuideManager.OnGuideEvent(GuideEvent.OnRefreshMainPanel);
        rig.Host.RunFrames(1);
        Assert.Null(rig.Overlay);
        Assert.False(GuideManager.IsGuiding);
        Assert.Contains(rig.Host.LogSink.Entries, e => e.Source == "GuidePanel" && e.Message.Contains("guide step 1", StringComparison.Ordinal) && e.Message.Contains("skipped", StringComparison.Ordinal));
        UiKit.Tap(rig.Host, Centre(rig.Buttons[GuideObject.GamePanelStartBattleBtn].Object));
        Assert.Equal(1, rig.Clicks[GuideObject.GamePanelStartBattleBtn]);
        // The step waits without a highlight; its completion event still completes it.
        Assert.Equal("1:G", GuideRig.States());
        GuideManager.OnGuideEvent(GuideEvent.OnClickNextLevel);
        Assert.Equal("1:F", GuideRig.States());
    }

    [Fact]
    public void AnOverlayWhoseTargetGoesAwayIsTakenDown()
    {
        using var rig = new GuideRig();
        rig.UseSteps(GuideRig.Step(1, 0, GuideEvent.OnRefreshMainPanel, GuideEvent.OnClickNextLevel, GuideObject.WinPanelNextBtn, [1]));
        GuideManager.OnGuideEvent(GuideEvent.OnRefreshMainPanel);
        rig.Host.RunFrames(1);
        Assert.NotNull(rig.Overlay);
        // Here the target vanishes after the overlay is up, so it must be noticed while frames
        // run, not just when the step starts.
        rig.Buttons[GuideObject.WinPanelNextBtn].Object.SetActive(false);
        rig.Host.RunFrames(2);
        Assert.Null(rig.Overlay);
        Assert.False(GuideManager.IsGuiding);
        UiKit.Tap(rig.Host, Centre(rig.Buttons[GuideObject.GamePanelStartBattleBtn].Object));
        Assert.Equal(1, rig.Clicks[GuideObject.GamePanelStartBattleBtn]);
    }

    [Theory]
    [InlineData(true, 100f)]
    [InlineData(false, 111.8f)]
    public void TheHolesRadiusComesFromTheMarkersWidthOrItsDiagonal(bool inlineRadius, float radius)
    {
        using var t = new TestHost();
        Screen.SetVirtualSize(720, 1280);
        var canvas = UiBuild.Canvas("Guide", 35);
        var overlay = GuideTemplates.Build("Overlay", "点击开始游戏", battlefieldSpot: false);
        overlay.Transform.SetParent(canvas.Transform, false);
        t.RunFrames(1);
        var guide = overlay.GetComponent<Guide>()!;
        guide.autoSync = false;
        guide.inlineRadius = inlineRadius;
        // The marker is sized by hand with autoSync off, then measured by a direct call. Inline,
        // the radius is half the width, 200 / 2 = 100. Otherwise it is half the diagonal,
        // sqrt(200² + 100²) / 2 = 111.8, which takes in the marker's corners. The diameter field
        // holds this radius.
        guide.target!.Rect.SizeDelta = new Vector2(200, 100);
        guide.UpdateTargetCenter();
        Assert.Equal(radius, guide.diameter, 0.1f);
    }

    [Fact]
    public void TheHoleOpensOverTheWholeScreenAndClosesOnTheMarkerAlsoWhileTheGameIsPaused()
    {
        using var rig = new GuideRig();
        rig.UseSteps(GuideRig.Step(1, 0, GuideEvent.OnRefreshMainPanel, GuideEvent.OnClickNextLevel, GuideObject.WinPanelNextBtn, [1]));
        // Game time stops before the overlay appears, so any closing seen below has to run on real
        // time.
        GameTime.Scale = 0;
        GuideManager.OnGuideEvent(GuideEvent.OnRefreshMainPanel);
        rig.Host.RunFrames(1);
        var guide = rig.Overlay!.GetComponent<Guide>()!;
        // At first the hole reaches every corner of the screen: nothing is darkened yet.
        var area = rig.Overlay!.GetComponent<RectTransform>()!.Rect;
        // The distance from the hole's centre to the farthest corner is the radius needed to leave
        // the whole screen clear.
        float farthest = new[] { area.Min, area.Max, new Vector2(area.X, area.YMax), new Vector2(area.XMax, area.Y) }.Max(c => Vector2.Distance(c, guide.Center));
        // One frame has already run, so the hole may have begun to close; 70 is the slack for
        // that.
        Assert.True(guide.current >= farthest - 70, $"{guide.current} against {farthest}");
        var shown = new List<float>();
        for (int i = 0; i < 90; i++)
        {
            rig.Host.RunFrames(1);
            shown.Add(guide.current);
        }
        // A damped close: every frame smaller, most of the way in about three tenths of a second, all of it in a second and a half.
        Assert.True(shown.Zip(shown.Skip(1)).All(p => p.Second <= p.First + 1e-3f));
        // Index 17 is the eighteenth frame, about 0.3 seconds in. At least half of the way must be
        // done by then: closing from 800 to 200, the radius could be at most 500. The lower bound
        // of 0 rules out shrinking past the final size.
        Assert.InRange(shown[17] - guide.diameter, 0, (farthest - guide.diameter) * 0.5f);
        Assert.Equal(guide.diameter, shown[^1], 1f);
        GameTime.Scale = 1;
    }
}
