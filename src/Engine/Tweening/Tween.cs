using Engine.Animation;
using Engine.Logging;
using Engine.Scene;

namespace Engine.Tweening;

/// <summary>
/// A change of something over time. A tween starts by itself on the next frame, waits its delay, reads
/// its start value, then moves to its end value along its ease, once or in loops, on scaled time (it
/// stands still while the time scale is 0) or on real time. It ends with its target object: a tween
/// whose target is destroyed is killed without its completion callback.
/// </summary>
public abstract class Tween
{
    float delay, delayLeft, position;
    Ease ease = Ease.OutQuad;
    AnimationCurve? curve;
    int loops = 1;
    LoopType loopType;
    Action? onComplete, onStart, onUpdate, onKill;
    bool started, completed, paused;
    internal bool InSequence;

    protected Tween(float duration) => Duration = MathF.Max(0, float.IsFinite(duration) ? duration : 0);

    /// <summary>Seconds of one round.</summary>
    public float Duration { get; protected set; }

    /// <summary>The object whose destruction kills the tween (a scene object or component), or null.</summary>
    public object? Target { get; private set; }

    /// <summary>True on real time (runs while the game is paused).</summary>
    public bool Unscaled { get; private set; }

    /// <summary>True until it has completed or been killed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>True once it has reached its end.</summary>
    public bool IsComplete => completed;

    /// <summary>True while paused.</summary>
    public bool IsPaused => paused;

    /// <summary>Seconds played since the delay ended.</summary>
    public float Elapsed => position;

    /// <summary>Seconds of all rounds (infinite for endless loops).</summary>
    public float TotalDuration => loops < 0 ? float.PositiveInfinity : Duration * loops;

    /// <summary>Eases with a named ease (OutQuad by default).</summary>
    public Tween SetEase(Ease e) { ease = e; curve = null; return this; }

    /// <summary>Eases along a curve over 0..1 instead of a named ease.</summary>
    public Tween SetEase(AnimationCurve c) { curve = c; return this; }

    /// <summary>Seconds to wait before starting (the start value is read when it ends).</summary>
    public Tween SetDelay(float seconds) { delay = delayLeft = MathF.Max(0, float.IsFinite(seconds) ? seconds : 0); return this; }

    /// <summary>Seconds of delay before the start.</summary>
    public float Delay => delay;

    /// <summary>Rounds to play; -1 loops until killed.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart) { loops = count < 0 ? -1 : Math.Max(1, count); loopType = type; return this; }

    /// <summary>Runs on real time (true) or on scaled time (false, the default).</summary>
    public Tween SetUnscaled(bool unscaled = true) { Unscaled = unscaled; return this; }

    /// <summary>Ties the tween to an object: destroying it kills the tween.</summary>
    public Tween SetTarget(object? target) { Target = target; return this; }

    /// <summary>Runs once at the end (not when killed).</summary>
    public Tween OnComplete(Action a) { onComplete += a; return this; }

    /// <summary>Runs once when the delay is over, after the start value is read.</summary>
    public Tween OnStart(Action a) { onStart += a; return this; }

    /// <summary>Runs after each step's value is applied.</summary>
    public Tween OnUpdate(Action a) { onUpdate += a; return this; }

    /// <summary>Runs when the tween is killed before completing.</summary>
    public Tween OnKill(Action a) { onKill += a; return this; }

    /// <summary>Holds the tween where it is.</summary>
    public void Pause() => paused = true;

    /// <summary>Resumes a paused tween.</summary>
    public void Play() => paused = false;

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to the end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) { Goto(TotalDuration == float.PositiveInfinity ? Duration : TotalDuration, fire: true); if (!IsActive) return; }
        IsActive = false;
        Call(onKill, "kill");
    }

    /// <summary>Jumps to the end and completes (endless loops end their current round).</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>True when the target has been destroyed.</summary>
    internal bool TargetGone => Target switch
    {
        SceneObject o => !SceneObject.IsAlive(o),
        Component c => !Component.IsAlive(c),
        _ => false,
    };

    /// <summary>Advances by seconds of its clock; false once it is finished.</summary>
    internal bool Step(float dt)
    {
        if (!IsActive) return false;
        if (TargetGone) { IsActive = false; return false; }
        if (paused) return true;
        if (delayLeft > 0)
        {
            delayLeft -= dt;
            if (delayLeft > 0) return true;
            dt = -delayLeft;
            delayLeft = 0;
        }
        Goto(position + dt, fire: true);
        return IsActive;
    }

    /// <summary>Puts the tween at a time after its delay, applying the value there.</summary>
    internal void Goto(float time, bool fire)
    {
        position = MathF.Max(0, time);
        if (!started)
        {
            started = true;
            try { Begin(); }
            catch (Exception ex) { Log.Error("Tweens", $"{GetType().Name} could not start: {ex.Message}", ex); IsActive = false; return; }
            Call(onStart, "start");
        }
        float total = TotalDuration;
        bool done = position >= total;
        float t;
        if (Duration <= 0) t = 1;
        else
        {
            float p = MathF.Min(position, total);
            int round = (int)MathF.Floor(p / Duration);
            float local = p - round * Duration;
            if (done) { round = loops - 1; local = Duration; }
            t = local / Duration;
            if (loopType == LoopType.Yoyo && (round & 1) == 1) t = 1 - t;
            if (loopType == LoopType.Restart && round > RoundSeen) { RoundSeen = round; Restarted(); }
        }
        float eased = curve != null ? curve.Evaluate(t) : Easing.Evaluate(ease, t);
        try { Apply(eased, t); }
        catch (Exception ex) { Log.Error("Tweens", $"{GetType().Name} failed: {ex.Message}", ex); IsActive = false; return; }
        Call(onUpdate, "update");
        if (done && !completed && fire)
        {
            completed = true;
            if (!InSequence) IsActive = false;
            Call(onComplete, "completion");
        }
    }

    int RoundSeen;

    /// <summary>Rewinds a completed tween so that a looping sequence can play it again.</summary>
    internal void Rewind() { completed = false; RoundSeen = 0; position = 0; }

    void Call(Action? a, string what)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception ex) { Log.Error("Tweens", $"a tween's {what} callback failed: {ex.Message}", ex); }
    }

    /// <summary>Reads the start value (once, when the delay is over).</summary>
    protected abstract void Begin();

    /// <summary>Applies the eased progress (and the plain progress, for sequences).</summary>
    protected abstract void Apply(float eased, float progress);

    /// <summary>A new round of a restarting loop begins.</summary>
    protected virtual void Restarted() { }
}
