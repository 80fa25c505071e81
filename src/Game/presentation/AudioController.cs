using System.Collections;
using Engine.Audio;
using Engine.Hosting;
using Engine.Routines;
using Engine.Scene;

namespace Game;

/// <summary>
/// Plays the background music and the interface sounds that screens ask for by resource path, with
/// at most <see cref="MaxAudioCount"/> copies of one path playing or waiting at a time. Survives
/// scene changes.
/// </summary>
public class AudioController : Behaviour
{
    /// <summary>At most this many copies of one path play (or wait for their turn) at once.</summary>
    public const int MaxAudioCount = 20;

    /// <summary>The surviving controller.</summary>
    public static AudioController? Instance { get; private set; }

    /// <summary>Path → copies playing or waiting, plus one once the path was asked for.</summary>
    public readonly Dictionary<string, int> AudioDictionary = new(StringComparer.Ordinal);

    /// <summary>The music playing (looped) now, or none. Music is a stream of its own, so muting the sound effects leaves it playing.</summary>
    public MusicStream? BGMAudioSource { get; private set; }

    /// <summary>The "LoopSound" child that stands for the music while it plays.</summary>
    SceneObject? loopSound;

    static AudioController() => EngineHost.ShuttingDown += ResetStatics;

    protected override void OnCreated()
    {
        if (Instance != null && Instance != this && IsAlive(Instance))
        {
            SceneObject.Destroy(Object);
            return;
        }
        Instance = this;
        if (Transform.Parent == null) SceneObject.DontDestroyOnLoad(Object);
    }

    protected override void OnDestroyed()
    {
        if (Instance != this) return;
        CloseMusic();
        Instance = null;
    }

    // ---- interface sounds ----

    /// <summary>Plays the sound at <paramref name="path"/> <paramref name="times"/> times back to back (volume 0..1), while the player's sound-effects setting is on.</summary>
    public void SoundPlay(string path, float volume, int times)
    {
        if (!UserData.EnableVoice || string.IsNullOrEmpty(path)) return;
        var clip = AudioClips.Load(path);
        if (!AudioDictionary.ContainsKey(path))
        {
            // A first request records the path even when its clip is missing.
            AudioDictionary[path] = 1;
            if (clip != null) PlayWithDelay(path, clip, volume, 0);
        }
        else if (AudioDictionary[path] <= MaxAudioCount && clip != null) PlayWithDelay(path, clip, volume, 0);
        for (int r = 1; r < times; r++)
            if (AudioDictionary[path] <= MaxAudioCount && clip != null) PlayWithDelay(path, clip, volume, r);
    }

    /// <summary>Reserves one copy now; it plays after <paramref name="r"/> clip lengths and frees its place one clip length later.</summary>
    void PlayWithDelay(string path, AudioClip clip, float volume, int r)
    {
        AudioDictionary[path]++;
        StartRoutine(PlayLater(path, clip, volume, r));
    }

    // The waits run on real time: the pause button and every screen shown while the game is paused
    // (time scale 0) would otherwise lose their sounds a frame after they start.
    IEnumerator PlayLater(string path, AudioClip clip, float volume, int r)
    {
        float length = clip.Length;
        if (r > 0) yield return new WaitForUnscaledSeconds(length * r);
        var one = new SceneObject("SoundClip", Transform);
        var source = one.AddComponent<AudioSource>();
        source.Pitch = 1f;
        source.Volume = volume;
        source.Clip = clip;
        source.Play();
        yield return new WaitForUnscaledSeconds(length);
        SceneObject.Destroy(one);
        if (!AudioDictionary.TryGetValue(path, out int n)) yield break;
        if (n - 1 <= 0) AudioDictionary.Remove(path);
        else AudioDictionary[path] = n - 1;
    }

    // ---- music ----

    /// <summary>Stops the music, then plays the track at <paramref name="name"/> looped at <paramref name="volume"/> (0..1); an empty name or a missing track only stops it.</summary>
    public void BGMPlay(string? name, float volume)
    {
        BGMStop();
        if (string.IsNullOrEmpty(name)) return;
        var music = MusicStream.Load(name);
        if (music == null) return;
        loopSound = new SceneObject("LoopSound", Transform);
        music.Volume = volume;
        music.Pitch = 1f;
        music.Play(loop: true);
        BGMAudioSource = music;
    }

    /// <summary>Ends the music and its "LoopSound" object, if any.</summary>
    public void BGMStop() => CloseMusic();

    /// <summary>Sets the music's volume (0 silent to 1 full); nothing without music.</summary>
    public void BGMSetVolume(float volume)
    {
        if (BGMAudioSource != null) BGMAudioSource.Volume = volume;
    }

    /// <summary>Holds the music where it is; nothing without music.</summary>
    public void BGMPause() => BGMAudioSource?.Pause();

    /// <summary>Plays the music again from its start; nothing without music.</summary>
    public void BGMReplay() => BGMAudioSource?.Replay();

    void CloseMusic()
    {
        BGMAudioSource?.Dispose();
        BGMAudioSource = null;
        if (loopSound != null && SceneObject.IsAlive(loopSound)) SceneObject.Destroy(loopSound);
        loopSound = null;
    }

    internal static void ResetStatics() => Instance = null;
}
