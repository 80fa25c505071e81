using Engine.Logging;
using Engine.Resources;

namespace Engine.Audio;

/// <summary>
/// A music track streamed from a WAV file: play (looped or once), pause, resume, replay, stop, volume.
/// Its position runs on real time; without a sound device it keeps time all the same.
/// </summary>
public sealed class MusicStream : IDisposable
{
    static readonly List<MusicStream> Open = [];

    readonly string file;
    int handle = -1;
    int generation = -1;
    float volume = 1f, pitch = 1f;

    MusicStream(string path, string file, double length)
    {
        Path = path;
        this.file = file;
        Length = (float)length;
    }

    /// <summary>Opens the track of a content path ("Audio/MunesceneBGM"); null (logged) when missing or damaged.</summary>
    public static MusicStream? Load(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        var key = AudioClips.Normalise(path);
        var file = ContentFiles.Find(key, ".wav");
        if (file == null) { Log.Warning("Audio", $"no music at '{key}'"); return null; }
        try
        {
            using var fs = File.OpenRead(file);
            var head = new byte[Math.Min(fs.Length, 1 << 16)];
            fs.ReadExactly(head);
            // Only the header is read: the samples stream from the file while the track plays.
            var wav = WavData.Parse(head, fs.Length);
            return new MusicStream(key, file, wav.Length);
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException)
        {
            Log.Error("Audio", $"the music '{key}' cannot be played: {ex.Message}");
            return null;
        }
    }

    public string Path { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    public bool Loop { get; private set; }

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the track.</summary>
    public float Position { get; private set; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set { volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; Send(); }
    }

    public float Pitch
    {
        get => pitch;
        set { pitch = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 4f) : 1f; Send(); }
    }

    /// <summary>Starts the track from the beginning.</summary>
    public void Play(bool loop = true)
    {
        Loop = loop;
        Position = 0;
        IsPlaying = true;
        IsPaused = false;
        if (!Open.Contains(this)) Open.Add(this);
        var b = Ensure();
        b.StopMusic(handle);
        Send();
        b.PlayMusic(handle, loop);
    }

    /// <summary>Plays again from the start, keeping the loop setting.</summary>
    public void Replay() => Play(Loop);

    public void Pause()
    {
        if (!IsPlaying || IsPaused) return;
        IsPaused = true;
        Ensure().PauseMusic(handle);
    }

    public void Resume()
    {
        if (!IsPlaying || !IsPaused) return;
        IsPaused = false;
        Ensure().ResumeMusic(handle);
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = IsPaused = false;
        Position = 0;
        Ensure().StopMusic(handle);
    }

    IAudioBackend Ensure()
    {
        var b = AudioDevice.Backend;
        if (generation != AudioDevice.Generation)
        {
            try { handle = b.OpenMusic(file); }
            catch (Exception ex) { Log.Error("Audio", $"the device refused the music '{Path}': {ex.Message}", ex); handle = -1; }
            generation = AudioDevice.Generation;
        }
        return b;
    }

    void Send()
    {
        if (generation == AudioDevice.Generation) AudioDevice.Backend.SetMusic(handle, volume, pitch);
    }

    void Advance(double seconds)
    {
        if (!IsPlaying || IsPaused) return;
        Ensure().UpdateMusic(handle);
        double p = Position + seconds * pitch;
        if (p >= Length)
        {
            if (!Loop || Length <= 0) { IsPlaying = false; Position = 0; return; }
            p %= Length;
        }
        Position = (float)p;
    }

    /// <summary>Feeds every playing track by a frame of real time.</summary>
    internal static void UpdateAll(double seconds)
    {
        for (int i = 0; i < Open.Count; i++) Open[i].Advance(seconds);
    }

    /// <summary>Stops the track and frees it on the device.</summary>
    public void Dispose()
    {
        Stop();
        Open.Remove(this);
        if (generation == AudioDevice.Generation) AudioDevice.Backend.CloseMusic(handle);
        generation = -1;
    }

    internal static void Reset()
    {
        foreach (var m in Open.ToArray()) m.Dispose();
        Open.Clear();
    }
}
