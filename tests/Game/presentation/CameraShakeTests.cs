/*
 * Checks camera shakes, a jittering object and haptic requests. The camera tests build a camera
 * and its CameraShakeManager with Rig, start a shake by template path through Play, then advance
 * the host's time and read ActiveShakes and the camera's ViewMatrixOverride. A shake works on the
 * view matrix and not on the transform: the override is set while shakes run and is null again
 * once the last one has gone. Each test creates its TestHost before it builds or calls anything
 * else.
 */
using System.Numerics;
using Engine.Platform;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Game;
using Tests.Support;
using Xunit;

namespace Tests.Presentation;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which matters here because UserData,
/// ShakeManager and the shake manager's Instance are static and shared.
/// </summary>
[Collection("Engine")]
public class CameraShakeTests
{
    /// <summary>The main camera with its shake manager, as the battle's camera rig carries them.</summary>
    static (Camera Camera, CameraShakeManager Shakes) Rig()
    {
        var o = new SceneObject("Camera") { Tag = "MainCamera" };
        o.Transform.SetPositionAndRotation(new Vector3(0, 20, -20), MathX.FromEulerDegrees(45, 0, 0));
        var camera = o.AddComponent<Camera>();
        return (camera, o.AddComponent<CameraShakeManager>());
    }

    /// <summary>A shake template of the given envelope, registered under a path of its own.</summary>
    static string Shake(string name, ShakeType type, float duration, NoiseType noise = NoiseType.Perlin)
    {
        string path = "Tests/Shakes/" + name;
        Templates.RegisterBuilder(path, () =>
        {
            var o = new SceneObject(name);
            // The object stays inactive while its fields are filled in, so the shake is switched
            // on only when its envelope is complete.
            o.SetActive(false);
            var s = o.AddComponent<CameraShake>();
            s.Shake = type;
            s.Noise = noise;
            s.MoveExtents = new Vector3(0.5f, 0.5f, 0.5f);
            s.RotateExtents = new Vector3(2, 2, 2);
            s.Speed = 10;
            // In seconds. The tests also pass -1, which makes the shake loop without end, and 0,
            // which makes it end on its first frame.
            s.Duration = duration;
            o.SetActive(true);
            return o;
        });
        return path;
    }

    [Fact]
    public void An_impact_shakes_the_view_then_gives_it_back_and_leaves_the_transform_alone()
    {
        using var t = new TestHost();
        var (camera, shakes) = Rig();
        var pose = (camera.Transform.Position, camera.Transform.Rotation);
        var shake = shakes.Play("Camera Shakes/Impact");
        Assert.NotNull(shake);
        Assert.Same(shakes, CameraShakeManager.Instance);
        t.RunFrames(3);
        Assert.NotNull(camera.ViewMatrixOverride);
        Assert.NotEqual(camera.EngineViewMatrix, camera.ViewMatrixOverride!.Value);
        Assert.Equal(pose, (camera.Transform.Position, camera.Transform.Rotation));

        // The extra 0.1 s covers the rounding to whole frames, so the shake is surely past its
        // end.
        t.RunSeconds(shake!.Duration + 0.1);
        Assert.Empty(shakes.ActiveShakes);
        Assert.Null(camera.ViewMatrixOverride);
        Assert.True(shake.IsDestroyed);
        Assert.Equal(pose, (camera.Transform.Position, camera.Transform.Rotation));
    }

    [Fact]
    public void An_endless_shake_that_has_eased_out_gives_the_view_back_but_a_constant_one_runs_until_stopped()
    {
        using var t = new TestHost();
        var (camera, shakes) = Rig();
        var fading = shakes.Play(Shake("endless-ease-out", ShakeType.EaseOut, -1))!;
        var steady = shakes.Play(Shake("endless-constant", ShakeType.Constant, -1))!;
        Assert.True(fading.IsLooping && steady.IsLooping);

        t.RunSeconds(1.2);
        // The fading one has nothing left to give after its one-second envelope: it is gone.
        Assert.Equal([steady], shakes.ActiveShakes);
        t.RunSeconds(5);
        Assert.Equal([steady], shakes.ActiveShakes);
        Assert.NotNull(camera.ViewMatrixOverride);

        // A stop that is not immediate fades over one second: after 0.5 s the shake is still
        // listed, after 1.1 s it is gone and the view is given back.
        shakes.StopAll(immediate: false);
        t.RunSeconds(0.5);
        Assert.Single(shakes.ActiveShakes);
        t.RunSeconds(0.6);
        Assert.Empty(shakes.ActiveShakes);
        Assert.Null(camera.ViewMatrixOverride);
    }

    [Fact]
    public void When_one_of_two_shakes_ends_the_survivor_keeps_the_view()
    {
        using var t = new TestHost();
        var (camera, shakes) = Rig();
        var shortOne = shakes.Play(Shake("short", ShakeType.Constant, 0.2f))!;
        var longOne = shakes.Play(Shake("long", ShakeType.Constant, 2f))!;
        t.RunSeconds(0.5);
        Assert.True(shortOne.IsDestroyed);
        Assert.Equal([longOne], shakes.ActiveShakes);
        Assert.NotNull(camera.ViewMatrixOverride);
        // No frame runs in between, so ComputeMatrix has to give the very matrix the manager
        // applied. With one survivor the override is the engine's view matrix times that shake's
        // alone, the shake on the right.
        Assert.Equal(camera.EngineViewMatrix * longOne.ComputeMatrix(), camera.ViewMatrixOverride!.Value);
    }

    [Fact]
    public void Finish_leaves_a_short_shake_alone_and_fades_a_long_one_in_one_second()
    {
        using var t = new TestHost();
        var (_, shakes) = Rig();
        var shortOne = shakes.Play(Shake("half-second", ShakeType.Constant, 0.5f))!;
        var longOne = shakes.Play(Shake("three-seconds", ShakeType.Constant, 3f))!;
        t.RunFrames(1);
        // A soft stop only shortens: half a second is already less than the one-second fade and
        // stays as it is, while three seconds of constant shaking become a one-second EaseOut.
        shakes.Stop(shortOne, immediate: false);
        shakes.Stop(longOne, immediate: false);
        Assert.Equal(ShakeType.Constant, shortOne.Shake);
        Assert.Equal(0.5f, shortOne.Duration);
        Assert.Equal(ShakeType.EaseOut, longOne.Shake);
        Assert.Equal(1f, longOne.Duration);
        // At 0.6 s the short shake has run out by itself and the long one has about 0.4 s of its
        // fade left; another 0.5 s ends that too.
        t.RunSeconds(0.6);
        Assert.Equal([longOne], shakes.ActiveShakes);
        t.RunSeconds(0.5);
        Assert.Empty(shakes.ActiveShakes);

        var again = shakes.Play(Shake("three-seconds-again", ShakeType.Constant, 3f))!;
        t.RunFrames(1);
        shakes.Stop(again, immediate: true);
        t.RunFrames(1);
        Assert.Empty(shakes.ActiveShakes);
        // Stopping null must do nothing; the test would fail here on an exception.
        shakes.Stop(null, immediate: true);
    }

    [Fact]
    public void Ease_in_out_rises_until_a_third_of_the_duration_then_falls_to_nothing()
    {
        using var t = new TestHost();
        var (_, shakes) = Rig();
        var s = shakes.Play(Shake("in-out", ShakeType.EaseInOut, 3f))!;
        var e = new Vector3(1, 2, 3);
        float last = -1;
        // Progress is sin-shaped: one half of it is reached at a third of the duration (1 s of 3).
        for (int frame = 0; frame < 55; frame++)
        {
            float now = s.Envelope(e).Length();
            Assert.True(now >= last - 1e-5f, $"frame {frame}: {now} after {last}");
            last = now;
            t.RunFrames(1);
        }
        // This sample is taken at about 1.12 s, just past the peak, and the next at 1.62 s must be
        // lower. The last, at 2.82 s, has a progress of sin(84.6°) ≈ 0.996, so almost nothing is
        // left.
        t.RunSeconds(0.2);
        float peak = s.Envelope(e).Length();
        t.RunSeconds(0.5);
        Assert.True(s.Envelope(e).Length() < peak);
        t.RunSeconds(1.2);
        Assert.True(s.Envelope(e).Length() < 0.05f * e.Length());
    }

    [Fact]
    public void A_shake_of_no_length_ends_at_once_instead_of_breaking_the_view()
    {
        using var t = new TestHost();
        var (camera, shakes) = Rig();
        var s = shakes.Play(Shake("no-length", ShakeType.EaseOut, 0f))!;
        // With a length of 0 there is no span to measure progress against, so the shake has to be
        // dropped in its first frame, with a warning and without an override left behind.
        t.RunFrames(1);
        Assert.Empty(shakes.ActiveShakes);
        Assert.True(s.IsDestroyed);
        Assert.Null(camera.ViewMatrixOverride);
        Assert.True(t.LogSink.Contains(Engine.Logging.LogLevel.Warning, "duration of 0"));
    }

    [Fact]
    public void A_missing_shake_template_starts_no_shake()
    {
        using var t = new TestHost();
        var (camera, shakes) = Rig();
        // A path without a template gives null and an error in the log rather than an exception,
        // so callers must expect null.
        Assert.Null(shakes.Play("Camera Shakes/NoSuchShake"));
        t.RunFrames(2);
        Assert.Empty(shakes.ActiveShakes);
        Assert.Null(camera.ViewMatrixOverride);
        Assert.True(t.LogSink.Contains(Engine.Logging.LogLevel.Error, "NoSuchShake"));
    }

    [Fact]
    public void A_jittered_object_settles_back_after_its_amplitude_decays()
    {
        using var t = new TestHost();
        var o = new SceneObject("Shaken");
        o.Transform.LocalPosition = new Vector3(1, 2, 3);
        var jitter = o.AddComponent<ShakeObject>();
        jitter.shake = 1;
        // Two frames are 0.033 s, inside the 0.05 s the jitter lasts; two more make 0.067 s and
        // lie beyond it.
        t.RunFrames(2);
        Assert.NotEqual(new Vector3(1, 2, 3), o.Transform.LocalPosition);
        // Amplitude 1 at 20 a second lasts 0.05 s: three frames.
        t.RunFrames(2);
        Assert.Equal(new Vector3(1, 2, 3), o.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    public void A_haptic_request_plays_once_at_the_next_tick_only_while_vibration_is_on(bool onWhenAsked, bool onAtTick, int pulses)
    {
        using var t = new TestHost();
        // The setting is changed between request and tick because both moments count: a request
        // made while it is off is not kept for later, and one made while it is on is dropped if it
        // is off at the tick.
        UserData.EnableShake = onWhenAsked;
        ShakeManager.HeavyShake();
        UserData.EnableShake = onAtTick;
        ShakeManager.DoShake();
        // The second tick shows that the first used up the request. The pending type is back to 0
        // even when no pulse was played.
        ShakeManager.DoShake();
        Assert.Equal(pulses, PlatformServices.Haptics.Count(HapticStrength.Heavy));
        Assert.Equal(0, ShakeManager.ShakeType);
    }

    [Fact]
    public void Each_strength_reaches_the_haptics_as_its_own_pulse()
    {
        using var t = new TestHost();
        UserData.EnableShake = true;
        // Each request gets its own tick before the next one is made. One light and two medium
        // pulses give different counts, so a mix-up of strengths would show.
        ShakeManager.LightShake(); ShakeManager.DoShake();
        ShakeManager.MediumShake(); ShakeManager.DoShake();
        ShakeManager.MediumShake(); ShakeManager.DoShake();
        var h = PlatformServices.Haptics;
        Assert.Equal((1, 2, 0), (h.Count(HapticStrength.Light), h.Count(HapticStrength.Medium), h.Count(HapticStrength.Heavy)));
    }
}
