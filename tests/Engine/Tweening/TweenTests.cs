/*
 * Checks tweens by running a test host for set stretches of time and comparing the tweened values
 * with ones worked out by hand. Making a tween only sets it up; the host's RunSeconds moves it on,
 * so the times within a test add up from its first run. GameTime.Scale and Tweens.Count are shared
 * static state. The easing test needs no host, as it calls the easing function directly.
 */
using System.Numerics;
using Engine.Scene;
using Engine.Timing;
using Engine.Tweening;
using Engine.Ui;
using Tests.Support;
using Xunit;

namespace Tests.Tweening;

[Collection("Engine")]
public class TweenTests
{
    [Theory]
    [InlineData(false, 0f)]    // scaled time stands still at time scale 0
    [InlineData(true, 10f)]    // real time goes on (pause menus, tips)
    public void TweensRunOnTheirOwnClock(bool unscaled, float expected)
    {
        using var t = new TestHost();
        GameTime.Scale = 0;
        float v = 0;
        bool done = false;
        // The tween lasts 0.5 s and the run 1 s, so an unscaled tween is over and holds its end
        // value, while a scaled one has not left 0.
        Tweens.Value(0, 10, 0.5f, x => v = x).SetEase(Ease.Linear).SetUnscaled(unscaled).OnComplete(() => done = true);
        t.RunSeconds(1);
        Assert.Equal(expected, v, 3);
        Assert.Equal(unscaled, done);
        GameTime.Scale = 1;
        t.RunSeconds(1);
        Assert.Equal(10, v, 3);
        Assert.True(done);
    }

    [Fact]
    public void DelayEaseAndYoyoLoopsShapeTheValue()
    {
        using var t = new TestHost();
        var o = new SceneObject("Box");
        int completions = 0;
        // The delay comes once and each of the two loops takes 1 s, so the way out runs from 0.5 s
        // to 1.5 s and the way back to 2.5 s. Halfway between 10 and 100 is 55, met at 1 s and
        // again at 2 s.
        o.Transform.TweenLocalPosition(new Vector3(100, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f).SetLoops(2, LoopType.Yoyo).OnComplete(() => completions++);
        o.Transform.LocalPosition = new Vector3(10, 0, 0);   // read at the end of the delay, not when the tween was made
        t.RunSeconds(0.5);
        Assert.Equal(10, o.Transform.LocalPosition.X, 2);
        t.RunSeconds(0.5);
        Assert.Equal(55, o.Transform.LocalPosition.X, 1);
        t.RunSeconds(0.5);
        Assert.Equal(100, o.Transform.LocalPosition.X, 0.1);
        t.RunSeconds(0.5);
        Assert.Equal(55, o.Transform.LocalPosition.X, 1);
        t.RunSeconds(1);
        Assert.Equal(10, o.Transform.LocalPosition.X, 2);
        // Two loops still make one completion.
        Assert.Equal(1, completions);
        Assert.Equal(0, Tweens.Count);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InSine)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.OutBounce)]
    public void EasesStartAtZeroAndEndAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        Assert.True(float.IsFinite(Easing.Evaluate(ease, 0.37f)));
    }

    [Fact]
    public void SequencesRunPartsInOrderWithJoinsAndCallbacks()
    {
        using var t = new TestHost();
        global::Engine.Rendering.Screen.SetVirtualSize(1080, 1920);
        var canvas = UiBuild.Canvas("Canvas");
        var panel = UiBuild.Image("Panel", canvas, null, null, 400, 400);
        var log = new List<string>();
        var seq = Tweens.Sequence();
        // Join starts the fade together with the move and the callback takes no time, so the
        // length is 0.5 + 0.25 + 0.25 = 1 s.
        seq.Append(panel.Rect.TweenAnchoredY(200, 0.5f).SetEase(Ease.Linear))
           .Join(panel.TweenAlpha(0, 0.5f).SetEase(Ease.Linear))
           .AppendCallback(() => log.Add($"moved {panel.Rect.AnchoredPosition.Y:0}"))
           .AppendInterval(0.25f)
           .Append(panel.Transform.TweenScale(2f, 0.25f).SetEase(Ease.Linear).OnComplete(() => log.Add("scaled")));
        seq.OnComplete(() => log.Add("done"));
        Assert.Equal(1f, seq.Duration, 4);

        t.RunSeconds(0.25);
        Assert.Equal(100, panel.Rect.AnchoredPosition.Y, 0.5);
        Assert.Equal(0.5f, panel.Alpha, 2);
        // This brings the clock to 0.75 s, the end of the interval: the move has been logged, but
        // the scaling has yet to show.
        t.RunSeconds(0.5);
        Assert.Equal(["moved 200"], log);
        Assert.Equal(1f, panel.Transform.LocalScale.X, 3);
        // The total is now 1.05 s, a little past the end, so that frame rounding cannot leave the
        // last step unfinished.
        t.RunSeconds(0.3);
        Assert.Equal(["moved 200", "scaled", "done"], log);
        Assert.Equal(2f, panel.Transform.LocalScale.X, 3);
        t.RunFrames(2);
        // The layout pass keeps the tweened anchored position.
        Assert.Equal(200, panel.Rect.AnchoredPosition.Y, 3);
        // Anchored Y points up and screen Y down, so 200 up from the centre at 960 gives 760.
        Assert.Equal(960 - 200, panel.Rect.ScreenPosition.Y, 2);
    }

    [Fact]
    public void KillingOrDestroyingTheTargetStopsTheTweenWithoutItsCompletion()
    {
        using var t = new TestHost();
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        bool aDone = false, bDone = false, killed = false;
        a.Transform.TweenScale(3f, 1f).OnComplete(() => aDone = true);
        b.Transform.TweenScale(3f, 1f).OnComplete(() => bDone = true).OnKill(() => killed = true);
        t.RunSeconds(0.5);
        SceneObject.Destroy(a);
        // The tween was started on the transform, yet it is found by the object that owns it.
        Assert.Equal(1, Tweens.Kill(b.Transform.Object));
        t.RunSeconds(1);
        Assert.False(aDone);
        Assert.False(bDone);
        Assert.True(killed);
        Assert.Equal(0, Tweens.Count);
        var kept = b.Transform.LocalScale.X;
        // The wide range fits whatever the default ease gives halfway, and still rules out both
        // the start, 1, and the end, 3.
        Assert.InRange(kept, 1.1f, 2.9f);

        // Completing jumps to the end and runs the callback.
        var c = Tweens.Value(0, 1, 5, _ => { });
        bool cDone = false;
        c.OnComplete(() => cDone = true);
        c.Complete();
        Assert.True(cDone);
    }
}
