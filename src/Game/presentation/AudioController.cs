using System.Collections;
using Engine.Audio;
using Engine.Hosting;
using Engine.Routines;
using Engine.Scene;

namespace Game;

/// <summary>
/// Plays the interface sounds that screens ask for by resource path, with at most
/// <see cref="MaxAudioCount"/> copies of one path playing or waiting at a time. Survives scene
/// changes. The music comes with the sound work.
/// </summary>
public class AudioController : Behaviour
{
    /// <summary>At most this many copies of one path play (or wait for their turn) at once.</summary>
    public const int MaxAudioCount = 20;

    /// <summary>The surviving controller.</summary>
    public static AudioController? Instance { get; private set; }

    /// <summary>Path → copies playing or waiting, plus one once the path was asked for.</summary>
    public readonly Dictionary<string, int> AudioDictionary = new(StringComparer.Ordinal);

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
        if (Instance == this) Instance = null;
    }

    /// <summary>Plays the sound at <paramref name="path"/> <paramref name="times"/> times back to back, while the player's sound setting is on.</summary>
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

    /// <summary>Reserves one copy now; it plays after r clip lengths and frees its place one clip length later (real time).</summary>
    void PlayWithDelay(string path, AudioClip clip, float volume, int r)
    {
        AudioDictionary[path]++;
        StartRoutine(PlayLater(path, clip, volume, r));
    }

    IEnumerator PlayLater(string path, AudioClip clip, float volume, int r)
    {
        float length = (float)clip.Length;
        if (r > 0) yield return new WaitForUnscaledSeconds(length * r);
        Audio.Play(clip, volume);
        yield return new WaitForUnscaledSeconds(length);
        if (!AudioDictionary.TryGetValue(path, out int n)) yield break;
        if (n - 1 <= 0) AudioDictionary.Remove(path);
        else AudioDictionary[path] = n - 1;
    }

    /// <summary>Sets the music's volume (0 silent to 1 full).</summary>
    public void BGMSetVolume(float volume) => NotBuilt.Once("AudioController.BGMSetVolume (the background music)");

    /// <summary>Stops the music.</summary>
    public void BGMStop() => NotBuilt.Once("AudioController.BGMStop (the background music)");

    internal static void ResetStatics() => Instance = null;
}
