namespace Engine.Animation;

/// <summary>
/// Keyed animation: tracks of curves driving properties of an object tree, and events at times. A clip
/// is defined in code (the builder methods) or read from JSON under <c>data/</c> (see <see cref="Clips"/>).
/// </summary>
public sealed class AnimationClip
{
    readonly List<ClipTrack> tracks = [];
    readonly List<ClipEvent> events = [];
    float length;

    public AnimationClip(string name, float length = 0, bool loop = false)
    {
        Name = name;
        this.length = MathF.Max(0, length);
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Plays again from the start when it reaches its end.</summary>
    public bool Loop { get; set; }

    /// <summary>Seconds: the given length, or the last key or event when later.</summary>
    public float Length => length;

    public IReadOnlyList<ClipTrack> Tracks => tracks;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<ClipEvent> Events => events;

    /// <summary>Adds a track driving a property of the object at a relative path.</summary>
    public AnimationClip Track(string path, ClipProperty property, AnimationCurve curve)
    {
        if (property == ClipProperty.Value) throw new ArgumentException("a value track names its component and member; use ValueTrack", nameof(property));
        return Add(new ClipTrack(path, property, curve));
    }

    /// <summary>Adds a track driving a number member of a component (by type name, short or full) at a path.</summary>
    public AnimationClip ValueTrack(string path, string component, string member, AnimationCurve curve) =>
        Add(new ClipTrack(path, ClipProperty.Value, curve, component, member));

    AnimationClip Add(ClipTrack t)
    {
        tracks.Add(t);
        length = MathF.Max(length, t.Curve.Duration);
        return this;
    }

    /// <summary>Adds an event at a time in seconds.</summary>
    public AnimationClip Event(float time, string name, string? argument = null)
    {
        var e = new ClipEvent(MathF.Max(0, time), name, argument);
        int i = events.Count;
        while (i > 0 && events[i - 1].Time > e.Time) i--;
        events.Insert(i, e);
        length = MathF.Max(length, e.Time);
        return this;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
