using Engine.Hosting;
using Engine.Logging;
using Engine.Scene;
using Engine.Timing;

namespace Game;

/// <summary>
/// Put on an effect so that it plays at real-time speed whatever the game's time scale: it keeps the
/// real time since the effect was last enabled, so a pooled effect plays from its start on every use.
/// Driving the effect's animation, animator and particles from that clock waits for the engine's
/// animation and particle components.
/// </summary>
public class IgnoreTimeScaleOnlyOne : Behaviour
{
    static bool warned;

    /// <summary>Real seconds since the behaviour was last enabled.</summary>
    public float progressTime;

    static IgnoreTimeScaleOnlyOne() => EngineHost.ShuttingDown += () => warned = false;

    protected override void OnFirstFrame()
    {
        if (warned) return;
        warned = true;
        Log.Info("IgnoreTimeScaleOnlyOne", "effect animations and particles do not follow the real-time clock yet (not built)");
    }

    protected override void OnEnabled() => progressTime = 0;

    protected override void OnFrame() => progressTime += GameTime.UnscaledDelta;
}
