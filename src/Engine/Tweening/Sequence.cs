namespace Engine.Tweening;

/// <summary>
/// Tweens and callbacks placed on one timeline: appended one after another, joined to run with the
/// previous one, or inserted at a time. The sequence owns its parts; killing it kills them.
/// </summary>
public sealed class Sequence : Tween
{
    readonly List<(float Start, Tween Part)> parts = [];
    float lastStart;

    /// <summary>An empty sequence (start it with Tweens.Play, or make it with Tweens.Sequence).</summary>
    public Sequence() : base(0) { }

    /// <summary>Adds a tween after everything so far.</summary>
    public Sequence Append(Tween t) => Insert(Duration, t, append: true);

    /// <summary>Adds a tween that starts with the last appended one.</summary>
    public Sequence Join(Tween t) => Insert(lastStart, t, append: false);

    /// <summary>Adds a tween at a time in seconds from the sequence's start.</summary>
    public Sequence Insert(float time, Tween t) => Insert(time, t, append: false);

    /// <summary>Adds a pause after everything so far.</summary>
    public Sequence AppendInterval(float seconds) => Append(new IntervalTween(seconds));

    /// <summary>Adds a call after everything so far.</summary>
    public Sequence AppendCallback(Action a) => Append(new IntervalTween(0).OnComplete(a));

    /// <summary>Adds a call at a time in seconds from the sequence's start.</summary>
    public Sequence InsertCallback(float time, Action a) => Insert(time, new IntervalTween(0).OnComplete(a));

    Sequence Insert(float time, Tween t, bool append)
    {
        Tweens.Detach(t);
        t.InSequence = true;
        time = MathF.Max(0, time);
        parts.Add((time, t));
        if (append) lastStart = time;
        float length = t.TotalDuration;
        if (float.IsPositiveInfinity(length)) length = t.Duration;
        Duration = MathF.Max(Duration, time + t.Delay + length);
        return this;
    }

    protected override void Begin() { }

    protected override void Apply(float eased, float progress)
    {
        float local = progress * Duration;
        for (int i = 0; i < parts.Count; i++)
        {
            var (start, part) = parts[i];
            if (!part.IsActive) continue;
            if (part.TargetGone) { part.Kill(); continue; }
            float at = local - start - part.Delay;
            if (at < 0 && part.Elapsed <= 0 && !part.IsComplete) continue;
            part.Goto(MathF.Min(at, part.TotalDuration), fire: true);
        }
    }

    protected override void Restarted()
    {
        // A new round: the parts play again from their start values.
        for (int i = 0; i < parts.Count; i++) parts[i].Part.Rewind();
    }
}

/// <summary>A tween that changes nothing: a pause, or a call at a point of a sequence.</summary>
internal sealed class IntervalTween(float seconds) : Tween(seconds)
{
    protected override void Begin() { }
    protected override void Apply(float eased, float progress) { }
}
