/*
 * Runs a headless host for 120 frames and checks the frame, time and fixed-step counts of its
 * virtual clock.
 */
using Engine.Timing;
using Tests.Support;
using Xunit;

namespace Tests.Engine;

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
        Assert.Equal(100, GameTime.StepCount);
    }
}
