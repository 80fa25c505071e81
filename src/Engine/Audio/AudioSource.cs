using Engine.Scene;

namespace Engine.Audio;

/// <summary>
/// A sound player on an object: a clip with volume, pitch and loop, one-shots on top, and, when
/// <see cref="Spatial"/>, heard from the object's position (distances in metres).
/// </summary>
public sealed class AudioSource : Behaviour
{
    SoundHandle main;
    readonly List<SoundHandle> shots = [];

    public AudioClip? Clip { get; set; }

    /// <summary>Volume 0..1; changes apply to the playing clip.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Playback speed factor (also raises the tone); changes apply to the playing clip.</summary>
    public float Pitch { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>Starts the clip when the source is enabled.</summary>
    public bool PlayOnEnabled { get; set; }

    /// <summary>Heard from the object's position through the listener, instead of everywhere alike.</summary>
    public bool Spatial { get; set; }

    /// <summary>Full volume up to this distance (metres).</summary>
    public float MinDistance { get; set; } = 1f;

    /// <summary>The sound gets no quieter beyond this distance (metres).</summary>
    public float MaxDistance { get; set; } = 500f;

    /// <summary>True while the clip (not counting one-shots) plays.</summary>
    public bool IsPlaying => Audio.IsPlaying(main);

    /// <summary>True while the clip or any one-shot plays.</summary>
    public bool IsPlayingAnything
    {
        get
        {
            if (IsPlaying) return true;
            foreach (var s in shots) if (Audio.IsPlaying(s)) return true;
            return false;
        }
    }

    /// <summary>The volume the clip is heard at now, after distance and the master volume.</summary>
    public float HeardVolume => Audio.HeardVolume(main);

    /// <summary>Seconds into the clip.</summary>
    public float Time => Audio.Time(main);

    /// <summary>Plays the clip from the start (stopping it first when it plays).</summary>
    public void Play()
    {
        Audio.Stop(main);
        main = Audio.Start(Clip, this, Volume, Pitch, Loop, Spatial, Object.Transform.Position, MinDistance, MaxDistance);
    }

    /// <summary>Plays another clip once on top, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        shots.RemoveAll(s => !Audio.IsPlaying(s));
        var h = Audio.Start(clip, null, Volume * volumeScale, Pitch, false, Spatial, Object.Transform.Position, MinDistance, MaxDistance);
        if (!h.IsNone) shots.Add(h);
    }

    public void Stop()
    {
        Audio.Stop(main);
        main = SoundHandle.None;
        foreach (var s in shots) Audio.Stop(s);
        shots.Clear();
    }

    public void Pause() => Audio.SetPaused(main, true);

    public void UnPause() => Audio.SetPaused(main, false);

    protected internal override void OnEnabled()
    {
        if (PlayOnEnabled) Play();
    }

    protected internal override void OnDisabled() => Stop();
}
