using Engine.Logging;
using Engine.Scene;
using Engine.Timing;
using Game;
using Tests.Support;
using Xunit;

namespace Tests.Core;

[Collection("Engine")]
public sealed class TimerTests : IDisposable
{
    readonly TestHost host = new();
    readonly GameLoader loader;

    public TimerTests() => loader = new SceneObject("Loader").AddComponent<GameLoader>();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(1f)]
    [InlineData(0.1f)]
    [InlineData(0f)]
    public void ADelayedTaskRunsAfterItsRealTimeWhateverTheTimeScale(float scale)
    {
        Assert.Same(loader, GameLoader.Instance);
        double ranAt = -1;
        GameTime.Scale = scale;
        var routine = TimerDelay.Schedule(2f, () => ranAt = GameTime.UnscaledSinceStart);
        Assert.NotNull(routine);
        Assert.Same(loader, routine!.Owner);
        host.RunSeconds(1.9);
        Assert.Equal(-1, ranAt);
        host.RunSeconds(0.2);
        Assert.InRange(ranAt, 2.0, 2.0 + 1.5 / 60);
        host.RunSeconds(3);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void ATaskOfADestroyedHostNeverRuns()
    {
        var owner = new SceneObject("Explosion").AddComponent<GameWorld>();
        bool ran = false;
        TimerDelay.Schedule(owner, 1f, () => ran = true);
        host.RunSeconds(0.5);
        SceneObject.Destroy(owner.Object);
        host.RunSeconds(2);
        Assert.False(ran);
    }

    [Fact]
    public void AFailingTaskEndsOnlyItself()
    {
        int ran = 0;
        TimerDelay.Schedule(0.5f, () => throw new InvalidOperationException("task failed"));
        TimerDelay.Schedule(0.5f, () => ran++);
        host.RunSeconds(1);
        Assert.Equal(1, ran);
        Assert.True(host.LogSink.Contains(LogLevel.Error, "task failed"));
    }

    [Fact]
    public void TheEffectClockCountsRealTimeAndRestartsWhenEnabled()
    {
        var fx = new SceneObject("Effect").AddComponent<IgnoreTimeScaleOnlyOne>();
        GameTime.Scale = 0;
        host.RunSeconds(0.5);
        Assert.InRange(fx.progressTime, 0.5f - 1.5f / 60, 0.5f + 0.001f);
        fx.Object.SetActive(false);
        fx.Object.SetActive(true);
        Assert.Equal(0f, fx.progressTime);
    }
}
