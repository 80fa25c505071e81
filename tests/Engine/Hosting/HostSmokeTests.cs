/*
 * Checks the host's clock, its step limit, the seeded random source and the replaceable wall
 * clock. Each test builds its own TestHost and reads the results from static classes such as
 * GameTime, so they share the "Engine" collection.
 */
using Engine.Timing;
using Tests.Support;
using Xunit;

namespace Tests.EngineCore;

[Collection("Engine")]
public class HostSmokeTests
{
    [Fact]
    public void HeadlessFramesAdvanceTheVirtualClock()
    {
        using var t = new TestHost();
        t.RunFrames(120);
        Assert.Equal(120, GameTime.FrameCount);
        Assert.Equal(2.0, GameTime.UnscaledSinceStart, 6);
        // 2 s in 100 steps makes a fixed step of 0.02 s, longer than the 1/60 s frame, so some
        // frames run no step.
        Assert.Equal(100, GameTime.StepCount);
    }

    [Fact]
    public void ALongFrameIsClampedAndRunsABoundedNumberOfSteps()
    {
        using var t = new TestHost();
        t.Host.RunFrame(5f);
        // FrameDelta is cut to the maximum, while UnscaledDelta keeps the full 5 s.
        Assert.Equal(GameTime.MaximumDelta, GameTime.FrameDelta, 6);
        Assert.Equal(5f, GameTime.UnscaledDelta, 6);
        Assert.Equal(GameTime.MaximumStepsPerFrame, GameTime.StepCount);
        t.Host.RunFrame(1f / 60f);
        Assert.Equal(GameTime.MaximumStepsPerFrame, GameTime.StepCount); // the dropped backlog does not come back
    }

    [Fact]
    public void TheSeededRandomSourceRepeatsAndTheWallClockIsInjectable()
    {
        int[] Draw() { var r = new int[8]; for (int i = 0; i < r.Length; i++) r[i] = GameRandom.Range(0, 1000); return r; }
        int[] first, second;
        using (new TestHost(seed: 77)) first = Draw();
        using (new TestHost(seed: 77)) second = Draw();
        Assert.Equal(first, second);
        // An empty range returns its lower bound.
        Assert.Equal(3, GameRandom.Range(3, 3));
        var clock = new ManualWallClock(new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc), TimeSpan.FromHours(8));
        WallClock.Current = clock;
        try
        {
            // 03:00 UTC plus the 8-hour offset is 11:00 local.
            Assert.Equal(11, WallClock.Now.Hour);
            clock.Advance(TimeSpan.FromDays(1));
            Assert.Equal(3, WallClock.UtcNow.Day);
        }
        finally { WallClock.Reset(); }
    }
}
