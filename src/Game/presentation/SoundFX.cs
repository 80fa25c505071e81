using Engine.Audio;

namespace Game.Sound;

/// <summary>A battle sound: the name it was asked for by and its clip, played through the battle's channels.</summary>
public sealed class SoundFX
{
    /// <summary>The resource name the clip loads from (empty for a wrapped clip).</summary>
    public string clipName = "";

    /// <summary>The clip, or none when it is missing.</summary>
    public AudioClip? clip;

    /// <summary>The clip, or none when it is missing.</summary>
    public AudioClip? Clip => clip;

    /// <summary>Loads the clip of <see cref="clipName"/> when there is one.</summary>
    public void Initialize()
    {
        if (!string.IsNullOrEmpty(clipName)) clip = SoundFxManager.instance?.GetSoundClip(clipName);
    }

    /// <summary>Plays on a free battle channel, when there is a manager and a clip.</summary>
    public void Play()
    {
        if (SoundFxManager.instance is { } manager && clip != null) manager.PlayOnFreeChannel(clip);
    }
}
