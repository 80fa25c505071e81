namespace Engine.Animation;

/// <summary>
/// One animated value of a clip: a curve driving a property of the object at a relative path from the
/// animated root ("" is the root itself). Value tracks also name the component type and its member.
/// </summary>
public sealed record ClipTrack(string Path, ClipProperty Property, AnimationCurve Curve, string? Component = null, string? Member = null);

/// <summary>A named moment of a clip (seconds from its start) that tells listeners when playback passes it.</summary>
public readonly record struct ClipEvent(float Time, string Name, string? Argument = null);

/// <summary>Told of the events of clips played on its object.</summary>
public interface IClipEventReceiver
{
    void OnClipEvent(ClipEvent e);
}
