using Engine.Input;
using Engine.Timing;
using Xunit;
using In = Engine.Input.Input;

namespace Tests.Support;

/// <summary>Drives a headless host with key scripts, frame by frame.</summary>
internal static class KeyScriptKit
{
    /// <summary>Plays a key script (the line form of <see cref="InputScript"/>) from the next frame on.</summary>
    public static void Keys(string script) => In.UseScript(InputScript.Parse(script));

    /// <summary>Runs frames until the condition holds, at most <paramref name="seconds"/>; true when it held. <paramref name="each"/> sees every frame.</summary>
    public static bool RunUntil(TestHost host, Func<bool> done, double seconds, Action? each = null)
    {
        for (int i = 0; i < seconds * 60; i++)
        {
            if (done()) return true;
            host.RunFrames(1);
            each?.Invoke();
        }
        return done();
    }

    /// <summary>
    /// Taps a key in a frame that has no physics step (the physics step is made nearly two frames
    /// long, and the tap follows a frame that had one), then runs on past the next step.
    /// </summary>
    public static void TapBetweenPhysicsSteps(TestHost host, string key)
    {
        GameTime.FixedDelta = 0.03f;
        long steps = GameTime.StepCount;
        Assert.True(RunUntil(host, () => GameTime.StepCount != steps, 1));
        steps = GameTime.StepCount;
        Keys($"press {key}");
        host.RunFrames(1);
        Assert.Equal(steps, GameTime.StepCount);
        host.RunFrames(2);
    }
}
