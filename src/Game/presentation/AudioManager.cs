using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Hosting;
using Engine.Routines;
using Engine.Scene;

namespace Game;

/// <summary>
/// A pool of positioned one-shot sources under the persistent "Audio Root": each is handed out for
/// one clip, heard from where it was placed, and goes back to the pool when the clip has played.
/// Emptied when the player leaves a battle.
/// </summary>
public class AudioManager : Behaviour
{
    /// <summary>The behaviour on "Audio Root" that runs the recycling; made at the first positioned sound.</summary>
    public static AudioManager? instance;

    /// <summary>The persistent parent of every pooled source.</summary>
    public static Transform? audioRoot;

    /// <summary>Sources waiting to be handed out, oldest first.</summary>
    public static readonly Queue<AudioSource> idleAudioSources = new(5);

    /// <summary>Sources handed out and not yet back in the pool.</summary>
    static readonly List<AudioSource> handedOut = [];

    /// <summary>Full volume up to this distance from the listener (metres).</summary>
    public const float MinDistance = 10f;

    /// <summary>Idle sources in the pool.</summary>
    public static int Count => idleAudioSources.Count;

    /// <summary>Sources playing or waiting for their recycling.</summary>
    public static int BusyCount => handedOut.Count;

    static AudioManager() => EngineHost.ShuttingDown += ResetStatics;

    static AudioManager Ensure()
    {
        if (instance != null && IsAlive(instance)) return instance;
        var root = new SceneObject("Audio Root");
        SceneObject.DontDestroyOnLoad(root);
        audioRoot = root.Transform;
        instance = root.AddComponent<AudioManager>();
        return instance;
    }

    /// <summary>Plays <paramref name="clip"/> once at a world position (metres) at <paramref name="volume"/> (0..1); a missing clip is skipped.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume)
    {
        if (clip == null) return;
        var manager = Ensure();
        var source = Take();
        source.MinDistance = MinDistance;
        source.Transform.Position = position;
        source.Clip = clip;
        source.Volume = volume;
        source.Play();
        handedOut.Add(source);
        manager.StartRoutine(RecycleLater(source, clip.Length));
    }

    static AudioSource Take()
    {
        while (idleAudioSources.Count > 0)
        {
            var idle = idleAudioSources.Dequeue();
            if (!IsAlive(idle)) continue;
            idle.Object.SetActive(true);
            return idle;
        }
        var o = new SceneObject("Public Audio Source", audioRoot);
        var source = o.AddComponent<AudioSource>();
        source.Spatial = true;
        source.Loop = false;
        return source;
    }

    // Battle sounds follow the battle's clock: slowed with it, held while it is paused.
    static IEnumerator RecycleLater(AudioSource source, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        handedOut.Remove(source);
        if (!IsAlive(source)) yield break;
        source.Stop();
        source.Object.SetActive(false);
        idleAudioSources.Enqueue(source);
    }

    /// <summary>
    /// Cancels every pending recycling and destroys every pooled source, the ones still playing as
    /// well as the idle ones, so that nothing of a battle's sound outlives it under "Audio Root".
    /// </summary>
    public static void CleanupAudioSources()
    {
        if (instance != null && IsAlive(instance)) instance.StopAllRoutines();
        foreach (var source in handedOut) Discard(source);
        handedOut.Clear();
        while (idleAudioSources.Count > 0) Discard(idleAudioSources.Dequeue());
    }

    static void Discard(AudioSource source)
    {
        if (!IsAlive(source)) return;
        source.Stop();
        SceneObject.Destroy(source.Object);
    }

    protected override void OnDestroyed()
    {
        if (instance != this) return;
        instance = null;
        audioRoot = null;
        handedOut.Clear();
        idleAudioSources.Clear();
    }

    internal static void ResetStatics()
    {
        instance = null;
        audioRoot = null;
        handedOut.Clear();
        idleAudioSources.Clear();
    }
}
