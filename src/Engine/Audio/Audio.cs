using System.Numerics;
using Engine.Logging;

namespace Engine.Audio;

/// <summary>
/// Plays clips: one-shots, loops and positioned sounds around the listener, with a cap on how many
/// copies of one clip play at once. Voices run on real time, so time scale 0 (a paused game) does
/// not cut them. Safe to call without a sound device, and before or after a host runs.
/// </summary>
public static class Audio
{
    struct Voice
    {
        public int Generation;
        public AudioClip? Clip;
        public AudioSource? Source;
        public int Device;
        public float Volume, Pitch;
        public bool Loop, Spatial, Paused;
        public Vector3 Position;
        public float MinDistance, MaxDistance;
        public double Elapsed;
        public float SentVolume, SentPan;
    }

    /// <summary>The default cap on copies of one clip playing at once.</summary>
    public const int DefaultMaxPlaysPerClip = 20;

    static Voice[] voices = new Voice[64];
    static readonly Stack<int> free = new();
    static int used;
    static int generation = 1;
    static float masterVolume = 1f;

    /// <summary>At most this many copies of one clip play at once; further plays are dropped.</summary>
    public static int MaxPlaysPerClip { get; set; } = DefaultMaxPlaysPerClip;

    /// <summary>Volume of every effect voice, 0..1 (music has its own).</summary>
    public static float MasterVolume { get => masterVolume; set => masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }

    /// <summary>Holds every effect voice where it is (music goes on); the player's "sound effects off".</summary>
    public static bool EffectsPaused { get; set; }

    /// <summary>Voices playing now.</summary>
    public static int PlayingCount { get; private set; }

    /// <summary>Copies of the clip playing now.</summary>
    public static int PlayingCountOf(AudioClip? clip) => clip?.Playing ?? 0;

    /// <summary>Plays a clip without position (interface sounds, music-like loops).</summary>
    public static SoundHandle Play(AudioClip? clip, float volume = 1f, float pitch = 1f, bool loop = false) =>
        Start(clip, null, volume, pitch, loop, false, Vector3.Zero, 1f, 500f);

    /// <summary>Plays a clip by content path; nothing (and a logged miss) when it does not load.</summary>
    public static SoundHandle Play(string path, float volume = 1f, float pitch = 1f) => Play(AudioClips.Load(path), volume, pitch);

    /// <summary>Plays a clip once at a world position, heard through the listener (metres).</summary>
    public static SoundHandle PlayAt(AudioClip? clip, Vector3 position, float volume = 1f, float minDistance = 10f, float maxDistance = 500f) =>
        Start(clip, null, volume, 1f, false, true, position, minDistance, maxDistance);

    public static bool IsPlaying(SoundHandle h) => Find(h) >= 0;

    /// <summary>Seconds the copy has played (at its pitch), or 0 when it ended.</summary>
    public static float Time(SoundHandle h) { int i = Find(h); return i < 0 ? 0 : (float)voices[i].Elapsed; }

    public static void Stop(SoundHandle h)
    {
        int i = Find(h);
        if (i >= 0) End(i);
    }

    public static void SetPaused(SoundHandle h, bool paused)
    {
        int i = Find(h);
        if (i < 0 || voices[i].Paused == paused) return;
        voices[i].Paused = paused;
        if (paused) AudioDevice.Backend.Pause(voices[i].Device); else AudioDevice.Backend.Resume(voices[i].Device);
    }

    /// <summary>Changes the volume and pitch of a playing copy.</summary>
    public static void Set(SoundHandle h, float volume, float pitch)
    {
        int i = Find(h);
        if (i < 0) return;
        voices[i].Volume = Safe(volume, 0f, 1f);
        voices[i].Pitch = Safe(pitch, 0.05f, 4f);
    }

    /// <summary>Stops every effect voice.</summary>
    public static void StopAll()
    {
        for (int i = 0; i < used; i++) if (voices[i].Clip != null) End(i);
    }

    internal static SoundHandle Start(AudioClip? clip, AudioSource? source, float volume, float pitch, bool loop, bool spatial, Vector3 position, float minDistance, float maxDistance)
    {
        if (clip == null) return SoundHandle.None;
        if (clip.Playing >= MaxPlaysPerClip) return SoundHandle.None;
        var backend = AudioDevice.Backend;
        if (clip.DeviceGeneration != AudioDevice.Generation)
        {
            try { clip.Handle = backend.LoadClip(clip); }
            catch (Exception ex)
            {
                Log.Error("Audio", $"the device refused the clip '{clip.Path}': {ex.Message}", ex);
                clip.Handle = -1;
            }
            clip.DeviceGeneration = AudioDevice.Generation;
        }
        int device = clip.Handle >= 0 ? backend.AcquireVoice(clip.Handle) : -1;
        int slot = free.Count > 0 ? free.Pop() : used++;
        if (slot >= voices.Length) Array.Resize(ref voices, voices.Length * 2);
        int gen = generation++;
        if (generation == int.MaxValue) generation = 1;
        voices[slot] = new Voice
        {
            Generation = gen, Clip = clip, Source = source, Device = device,
            Volume = Safe(volume, 0f, 1f), Pitch = Safe(pitch, 0.05f, 4f), Loop = loop, Spatial = spatial,
            Position = position, MinDistance = minDistance, MaxDistance = maxDistance,
        };
        clip.Playing++;
        PlayingCount++;
        ref var v = ref voices[slot];
        Mix(ref v);
        backend.Play(device, v.SentVolume, v.Pitch, v.SentPan);
        if (EffectsPaused) backend.Pause(device);
        return new SoundHandle(slot, gen);
    }

    static float Safe(float v, float min, float max) => float.IsFinite(v) ? Math.Clamp(v, min, max) : min;

    static int Find(SoundHandle h) =>
        h.Generation != 0 && (uint)h.Slot < (uint)used && voices[h.Slot].Generation == h.Generation && voices[h.Slot].Clip != null ? h.Slot : -1;

    static void End(int i)
    {
        ref var v = ref voices[i];
        AudioDevice.Backend.Release(v.Device);
        v.Clip!.Playing--;
        v = default;
        PlayingCount--;
        free.Push(i);
    }

    /// <summary>The volume and pan the device gets for a voice, from the listener and its source.</summary>
    static void Mix(ref Voice v)
    {
        var src = v.Source;
        float volume = v.Volume;
        if (src != null)
        {
            volume = Safe(src.Volume, 0f, 1f);
            v.Pitch = Safe(src.Pitch, 0.05f, 4f);
            if (v.Spatial && Scene.Component.IsAlive(src)) v.Position = src.Transform.Position;
        }
        float pan = 0f;
        if (v.Spatial)
        {
            var (lp, lr) = AudioListener.Pose;
            volume *= Attenuation.Gain(Vector3.Distance(v.Position, lp), v.MinDistance, v.MaxDistance);
            pan = Attenuation.Pan(v.Position, lp, lr);
        }
        v.SentVolume = volume * masterVolume;
        v.SentPan = pan;
    }

    /// <summary>The device volume of a playing copy (after distance and master volume), for checks.</summary>
    public static float HeardVolume(SoundHandle h) { int i = Find(h); return i < 0 ? 0 : voices[i].SentVolume; }

    /// <summary>Advances every voice by a frame of real time: ends finished copies, follows sources and the listener.</summary>
    internal static void Update(double seconds)
    {
        var backend = AudioDevice.Backend;
        bool held = EffectsPaused;
        for (int i = 0; i < used; i++)
        {
            ref var v = ref voices[i];
            if (v.Clip == null) continue;
            if (v.Source != null && !Scene.Component.IsAlive(v.Source)) { End(i); continue; }
            bool paused = v.Paused || held;
            if (!paused)
            {
                v.Elapsed += seconds * v.Pitch;
                double length = v.Clip.Length;
                if (v.Elapsed >= length)
                {
                    if (!v.Loop || length <= 0) { End(i); continue; }
                    v.Elapsed %= length;
                    backend.Play(v.Device, v.SentVolume, v.Pitch, v.SentPan);
                }
            }
            float oldVolume = v.SentVolume, oldPan = v.SentPan;
            Mix(ref v);
            if (oldVolume != v.SentVolume || oldPan != v.SentPan) backend.Set(v.Device, v.SentVolume, v.Pitch, v.SentPan);
        }
        if (held != heldBefore)
        {
            for (int i = 0; i < used; i++)
                if (voices[i].Clip != null && !voices[i].Paused)
                {
                    if (held) backend.Pause(voices[i].Device); else backend.Resume(voices[i].Device);
                }
            heldBefore = held;
        }
    }

    static bool heldBefore;

    /// <summary>Ends every voice and returns to the defaults (a new host starts quiet).</summary>
    internal static void Reset()
    {
        for (int i = 0; i < used; i++) if (voices[i].Clip != null) End(i);
        free.Clear();
        used = 0;
        PlayingCount = 0;
        MaxPlaysPerClip = DefaultMaxPlaysPerClip;
        masterVolume = 1f;
        EffectsPaused = false;
        heldBefore = false;
    }
}
