/*
 * Checks that delayed tasks and effects keep to real time when GameTime.Scale slows or stops the
 * game. The host is created first, then a GameLoader that owns the tasks scheduled without an
 * owner. RunSeconds advances the frames, and the tests compare what ran, or how far an effect got,
 * with the unscaled time. Time bounds leave room for a frame or so, since work happens only on
 * frames.
 */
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
        // -1 stands for not run yet, as the unscaled clock does not give a negative time.
        double ranAt = -1;
        GameTime.Scale = scale;
        var routine = TimerDelay.Schedule(2f, () => ranAt = GameTime.UnscaledSinceStart);
        Assert.NotNull(routine);
        Assert.Same(loader, routine!.Owner);
        host.RunSeconds(1.9);
        Assert.Equal(-1, ranAt);
        host.RunSeconds(0.2);
        // The task may not run early, and may be late by at most one and a half frames of 1/60 s,
        // so between 2.0 and 2.025.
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
        // Destroyed at 0.5 s, before the task is due at 1 s; the run then goes well past that
        // moment.
        SceneObject.Destroy(owner.Object);
        host.RunSeconds(2);
        Assert.False(ran);
    }

    [Fact]
    public void AFailingTaskEndsOnlyItself()
    {
        int ran = 0;
        // The failing task is scheduled first and due at the same time, so an exception that
        // escaped could keep the second from running.
        TimerDelay.Schedule(0.5f, () => throw new InvalidOperationException("task failed"));
        TimerDelay.Schedule(0.5f, () => ran++);
        host.RunSeconds(1);
        Assert.Equal(1, ran);
        Assert.True(host.LogSink.Contains(LogLevel.Error, "task failed"));
    }

    // With the game stopped, the effect's clip shows the pose of the real time since it was enabled,
    // its animator runs on real time and its particles, and its children's, age by the real frames.
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void AnEffectPlaysItsClipAnimatorAndParticlesOnRealTime(float scale)
    {
        var effect = new SceneObject("Effect");
        // Built while inactive, so that enabling it later finds the clip, animator, particles and
        // child all in place.
        effect.SetActive(false);
        var part = new SceneObject("Flash", effect.Transform);
        var clips = effect.AddComponent<Engine.Animation.ClipPlayer>();
        // The curve rises by 1 per second, so the child's X scale equals the clip time in seconds
        // and can be compared with progressTime directly.
        clips.AddClip(new Engine.Animation.AnimationClip("Grow", 2f).Track("Flash", Engine.Animation.ClipProperty.ScaleX,
            Engine.Animation.AnimationCurve.Linear(0, 0, 2, 2)));
        clips.PlayOnEnable = "Grow";
        var animator = effect.AddComponent<Engine.Animation.Animator>();
        animator.Controller = new Engine.Animation.AnimatorController().State("Glow", new Engine.Animation.AnimationClip("Glow", 4f));
        var sparks = effect.AddComponent<Engine.Rendering.ParticleSystem>();
        var embers = new SceneObject("Embers", effect.Transform).AddComponent<Engine.Rendering.ParticleSystem>();
        // Without a steady rate, and with a life of 10 s, the one emitted particle is still there
        // as Particles[0].
        foreach (var p in new[] { sparks, embers }) { p.RateOverTime = 0; p.StartLifetime = 10; }
        var fx = effect.AddComponent<IgnoreTimeScaleOnlyOne>();
        effect.SetActive(true);
        sparks.Emit(1);
        embers.Emit(1);
        GameTime.Scale = scale;
        host.RunSeconds(0.5);

        Assert.InRange(fx.progressTime, 0.5f - 1.5f / 60, 0.5f + 0.001f);
        Assert.Same(clips, fx.currentAnimation);
        Assert.Equal(fx.progressTime, part.Transform.LocalScale.X, 3);
        Assert.Equal(Engine.Animation.AnimatorUpdateMode.UnscaledTime, animator.UpdateMode);
        // Normalized time is a share of the 4 s clip, so 0.125 means 0.5 s. The lower bound allows
        // one more frame of lag than the others.
        Assert.InRange(animator.GetCurrentStateInfo().NormalizedTime * 4f, 0.5f - 2.5f / 60, 0.5f + 0.001f);
        Assert.True(sparks.UseUnscaledTime && embers.UseUnscaledTime);
        Assert.InRange(embers.Particles[0].Age, 0.5f - 1.5f / 60, 0.5f + 0.001f);

        // Enabled again, as a pooled effect is, it starts over.
        effect.SetActive(false);
        effect.SetActive(true);
        // Zero is expected straight after enabling, before a frame has run.
        Assert.Equal(0f, fx.progressTime);
        host.RunSeconds(0.25);
        Assert.Equal(fx.progressTime, part.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void AnEffectWithNothingToPlayOnlyCountsTime()
    {
        // With no clip, animator or particles the component keeps counting real time, leaves its
        // references null and logs nothing about something not built.
        var fx = new SceneObject("Effect").AddComponent<IgnoreTimeScaleOnlyOne>();
        GameTime.Scale = 0;
        host.RunSeconds(0.5);
        Assert.InRange(fx.progressTime, 0.5f - 1.5f / 60, 0.5f + 0.001f);
        Assert.Null(fx.currentAnimation);
        Assert.Null(fx.currentAnimator);
        Assert.Null(fx.currentParticleSystem);
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Message.Contains("not built", StringComparison.Ordinal));
    }
}
