using System.Numerics;
using Engine.Scene;

namespace Engine.Audio;

/// <summary>The ears of the scene (usually on the camera): positioned sounds are heard from here.</summary>
public sealed class AudioListener : Behaviour
{
    static readonly List<AudioListener> Listening = [];

    /// <summary>The listener in use: the one enabled last, or none.</summary>
    public static AudioListener? Current => Listening.Count > 0 ? Listening[^1] : null;

    /// <summary>Where the current listener is and how it is turned (the origin, facing +Z, without one).</summary>
    public static (Vector3 Position, Quaternion Rotation) Pose
    {
        get
        {
            var l = Current;
            return l != null && IsAlive(l) ? (l.Transform.Position, l.Transform.Rotation) : (Vector3.Zero, Quaternion.Identity);
        }
    }

    protected internal override void OnEnabled()
    {
        Listening.Remove(this);
        Listening.Add(this);
    }

    protected internal override void OnDisabled() => Listening.Remove(this);

    internal static void Reset() => Listening.Clear();
}
