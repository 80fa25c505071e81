/*
 * Checks when routines resume, how waits follow scaled and unscaled time, and what ends a routine.
 * Each test starts a TestHost, attaches an empty behaviour to an object, starts local iterator
 * functions on it and then advances frames by hand, so time moves only as far as the test asks.
 * The iterators report through captured variables, which the test reads between runs. Expected
 * values follow from frames of 1/60 s and the fixed physics step.
 */
using System.Collections;
using Engine.Routines;
using Engine.Scene;
using Engine.Timing;
using Tests.Support;
using Xunit;

namespace Tests.EngineCore;

[Collection("Engine")]
public class RoutineTests
{
    /// <summary>
    /// Adds nothing of its own: StartRoutine is called on a behaviour, and this is the smallest one
    /// that can own routines.
    /// </summary>
    sealed class Host : Behaviour;

    /// <summary>
    /// The object's name matters, because the failure test looks for "Owner" in the logged error.
    /// </summary>
    static Host MakeOwner() => new SceneObject("Owner").AddComponent<Host>();

    [Theory]
    [InlineData(1f, 1.0, 1.0)]   // scaled and unscaled waits end together at normal speed
    [InlineData(0.5f, 2.0, 1.0)] // half speed: the scaled wait takes twice the real time
    [InlineData(0f, -1, 1.0)]    // stopped time: the scaled wait never ends, the unscaled one does
    public void ScaledAndUnscaledWaitsFollowTheTimeScale(float scale, double scaledEnd, double unscaledEnd)
    {
        using var t = new TestHost();
        var owner = MakeOwner();
        // -1 means "not finished" and stays if the wait never ends, which is what the stopped-time
        // case expects.
        double scaledDone = -1, unscaledDone = -1;
        // Both iterators note the unscaled clock, so a scaled wait is measured in real seconds: 1
        // s at scale 0.5 ends at 1 / 0.5 = 2.
        IEnumerator Scaled() { yield return new WaitForSeconds(1f); scaledDone = GameTime.UnscaledSinceStart; }
        IEnumerator Unscaled() { yield return new WaitForUnscaledSeconds(1f); unscaledDone = GameTime.UnscaledSinceStart; }
        GameTime.Scale = scale;
        owner.StartRoutine(Scaled());
        owner.StartRoutine(Unscaled());
        t.RunSeconds(3);
        // A wait can only end on a frame, so the result may be up to one and a half frames late
        // (1.5 / 60 = 0.025 s) but not early.
        if (scaledEnd < 0) Assert.Equal(-1, scaledDone);
        else Assert.InRange(scaledDone, scaledEnd, scaledEnd + 1.5 / 60);
        Assert.InRange(unscaledDone, unscaledEnd, unscaledEnd + 1.5 / 60);
    }

    [Fact]
    public void TimeScaleZeroStopsPhysicsStepsButNotFrames()
    {
        using var t = new TestHost();
        GameTime.Scale = 0;
        t.RunFrames(60);
        Assert.Equal(0, GameTime.StepCount);
        Assert.Equal(0, GameTime.ScaledTime);
        // Sixty frames of 1/60 s add up to one second on the unscaled clock, though scaled time
        // has not moved.
        Assert.Equal(1.0, GameTime.UnscaledSinceStart, 6);
    }

    [Fact]
    public void WaitsResumeAtTheirPointsOfTheFrame()
    {
        using var t = new TestHost();
        var owner = MakeOwner();
        var seen = new List<string>();
        IEnumerator Body()
        {
            seen.Add($"start@{GameTime.FrameCount}");
            yield return null;
            seen.Add($"next@{GameTime.FrameCount}");
            yield return WaitForEndOfFrame.Instance;
            seen.Add($"end@{GameTime.FrameCount}");
            // Two frames are needed to gather the first 0.02 s step, so this resumes in frame 2.
            // "step@1:False" shows that the step has been counted and is already over by then.
            yield return WaitForPhysicsStep.Instance;
            seen.Add($"step@{GameTime.StepCount}:{GameTime.InPhysicsStep}");
            int n = 0;
            // The condition is polled once a frame and counts its own calls. Starting after frame
            // 2, it is called in frames 3, 4 and 5 and is true on the third call, hence "until@5".
            yield return new WaitUntil(() => ++n >= 3);
            seen.Add($"until@{GameTime.FrameCount}");
            // Yielding another iterator runs it to its end before this one goes on, so
            // "inner-done" must precede "after-inner".
            yield return Inner();
            seen.Add("after-inner");
        }
        IEnumerator Inner() { seen.Add("inner"); yield return null; seen.Add("inner-done"); }
        owner.StartRoutine(Body());
        Assert.Equal(["start@0"], seen); // runs to its first wait at once
        t.RunFrames(10);
        Assert.Equal(["start@0", "next@1", "end@1", "step@1:False", "until@5", "inner", "inner-done", "after-inner"], seen);
    }

    [Fact]
    public void StopEndsOneOrAllAndAFailureEndsOnlyItsOwnRoutine()
    {
        using var t = new TestHost();
        var owner = MakeOwner();
        int a = 0, b = 0, c = 0;
        IEnumerator Count(Action tick) { while (true) { tick(); yield return null; } }
        // Yields once first, so that the exception comes while the host is running a frame and not
        // inside StartRoutine.
        IEnumerator Fails() { yield return null; throw new InvalidOperationException("broken routine"); }
        var ra = owner.StartRoutine(Count(() => a++));
        owner.StartRoutine(Count(() => b++));
        var failing = owner.StartRoutine(Fails());
        var other = MakeOwner().StartRoutine(Count(() => c++));
        t.RunFrames(2);
        Assert.True(failing.IsDone);
        Assert.Contains(t.LogSink.Entries, e => e.Level == global::Engine.Logging.LogLevel.Error && e.Message.Contains("Owner") && e.Message.Contains("broken routine"));
        owner.StopRoutine(ra);
        // Snapshots taken after the stop: a must not move again, while b gains one per frame, so
        // two frames give b1 + 2.
        int a1 = a, b1 = b;
        t.RunFrames(2);
        Assert.Equal(a1, a);
        Assert.Equal(b1 + 2, b);
        owner.StopAllRoutines();
        t.RunFrames(2);
        Assert.Equal(b1 + 2, b);
        // This routine belongs to a different object, so StopAllRoutines on the first owner must
        // not reach it.
        Assert.False(other.IsDone);
    }

    [Fact]
    public void RoutinesEndWithTheirObject()
    {
        using var t = new TestHost();
        var owner = MakeOwner();
        int ticks = 0;
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
        var r = owner.StartRoutine(Count());
        t.RunFrames(2);
        SceneObject.Destroy(owner.Object);
        t.RunFrames(3);
        Assert.True(r.IsDone);
        // One tick at the start and one for each of two frames make 3. Destruction takes effect at
        // the end of a frame, so one more tick may follow, but three further frames must not bring
        // three.
        Assert.InRange(ticks, 2, 4);
    }
}
