using System.Numerics;
using Engine.Audio;
using Engine.Hosting;
using Engine.Scene;
using Engine.Timing;

namespace Game.Sound;

/// <summary>
/// The battle's sounds: weapons, impacts and collisions play on <see cref="ChannelCount"/> fixed
/// channels of this object, each on the first free one; a sound that finds every channel busy is
/// dropped, never queued, so a big fight makes no more sound objects than a small one.
/// </summary>
public class SoundFxManager : Behaviour
{
    /// <summary>The point (world x and z) sounds are measured from by <see cref="GetSoundDistanceMultiplier"/>.</summary>
    public static Vector2 soundCentre;

    /// <summary>False plays nothing on the channels.</summary>
    public static bool IsFxOn = true;

    /// <summary>The volume (0..1) every channel plays at.</summary>
    public static float FxVolume = 1f;

    /// <summary>The number of channels a manager makes at its creation.</summary>
    public static int ChannelCount = 8;

    /// <summary>The manager of the battle, or none.</summary>
    public static SoundFxManager? instance;

    /// <summary>The manager of the battle, or none.</summary>
    public static SoundFxManager? Instance => instance;

    /// <summary>Sounds asked for by name, loaded once each.</summary>
    public readonly Dictionary<string, SoundFX> CacheSoundFxs = new(StringComparer.Ordinal);

    /// <summary>The fixed channels, tried in this order.</summary>
    public AudioSource[] channels = [];

    static SoundFxManager() => EngineHost.ShuttingDown += ResetStatics;

    protected override void OnCreated()
    {
        instance = this;
        channels = new AudioSource[Math.Max(0, ChannelCount)];
        for (int i = 0; i < channels.Length; i++)
        {
            var channel = Object.AddComponent<AudioSource>();
            channel.PlayOnEnabled = false;
            channels[i] = channel;
        }
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Plays the clip on a free channel; the wrapper comes back whether or not it played.</summary>
    public SoundFX PlaySound(AudioClip? clip)
    {
        var sound = CreateSound(clip);
        PlayOnFreeChannel(clip);
        return sound;
    }

    /// <summary>
    /// Plays the sound of a resource name on a free channel, loading it at its first use; none while
    /// the battle's sounds are switched off or for an empty name.
    /// </summary>
    public SoundFX? PlaySound(string? name)
    {
        if (Core.BattleManager.Instance is { IsEnableSounds: false } || string.IsNullOrEmpty(name)) return null;
        if (!CacheSoundFxs.TryGetValue(name, out var sound))
        {
            sound = new SoundFX { clipName = Path.HasExtension(name) ? name : name + ".wav" };
            CacheSoundFxs[name] = sound;
            sound.Initialize();
        }
        PlayOnFreeChannel(sound.Clip);
        return sound;
    }

    /// <summary>Stops the first channel playing the sound's clip; false when none does.</summary>
    public bool StopSound(SoundFX? sound)
    {
        if (sound?.Clip == null) return false;
        foreach (var channel in channels)
        {
            if (!IsAlive(channel) || !channel.IsPlaying || channel.Clip != sound.Clip) continue;
            channel.Stop();
            return true;
        }
        return false;
    }

    /// <summary>A new wrapper holding the clip.</summary>
    public SoundFX CreateSound(AudioClip? clip) => new() { clip = clip };

    /// <summary>The clip of a resource name (with or without ".wav"), or none when it is missing.</summary>
    public AudioClip? GetSoundClip(string? name) => string.IsNullOrEmpty(name) ? null : AudioClips.Load(name);

    /// <summary>Forgets the sounds loaded by name.</summary>
    public void ClearCache() => CacheSoundFxs.Clear();

    /// <summary>Plays one of the sounds, each as likely; nothing for none.</summary>
    public void PlayRandomSound(SoundFX?[]? sounds)
    {
        if (sounds == null || sounds.Length == 0) return;
        sounds[sounds.Length == 1 ? 0 : GameRandom.Range(0, sounds.Length)]?.Play();
    }

    /// <summary>One wrapper per clip; none for no clips. The owner and the two flags are not used by the channels.</summary>
    public SoundFX[]? SetupSoundArray(Transform? owner, AudioClip?[]? clips, bool loop, bool spatial)
    {
        if (clips == null || clips.Length == 0) return null;
        var sounds = new SoundFX[clips.Length];
        for (int i = 0; i < clips.Length; i++) sounds[i] = CreateSound(clips[i]);
        return sounds;
    }

    /// <summary>How loud a sound at a world position is: 1 up to 6.67 m of ground distance from <see cref="soundCentre"/>, then 0.075 less a metre, 0 from 20 m.</summary>
    public static float GetSoundDistanceMultiplier(Vector3 position)
    {
        float d = Vector2.Distance(soundCentre, new Vector2(position.X, position.Z));
        return float.IsFinite(d) ? Math.Clamp(1.5f - 0.075f * d, 0f, 1f) : 0f;
    }

    /// <summary>Plays the clip on the first channel that is not playing; dropped when all are busy.</summary>
    internal bool PlayOnFreeChannel(AudioClip? clip)
    {
        if (clip == null) return false;
        foreach (var channel in channels)
        {
            if (!IsAlive(channel) || channel.IsPlaying) continue;
            if (!IsFxOn) return false;
            channel.Volume = FxVolume;
            channel.Clip = clip;
            channel.Play();
            return true;
        }
        return false;
    }

    internal static void ResetStatics()
    {
        instance = null;
        soundCentre = Vector2.Zero;
        IsFxOn = true;
        FxVolume = 1f;
        ChannelCount = 8;
    }
}
