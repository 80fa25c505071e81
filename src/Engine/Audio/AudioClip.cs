namespace Engine.Audio;

/// <summary>A sound loaded from <c>data/Audio/</c>, by its content path ("Audio/coin").</summary>
public sealed class AudioClip
{
    internal AudioClip(string path, WavData wav, byte[] file, string fullPath)
    {
        Path = path;
        Wav = wav;
        File = file;
        FullPath = fullPath;
    }

    /// <summary>The content path the clip was loaded by, without extension.</summary>
    public string Path { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)Wav.Length;

    public int Channels => Wav.Channels;

    public int SampleRate => Wav.SampleRate;

    internal WavData Wav { get; }

    internal byte[] File { get; }

    internal string FullPath { get; }

    /// <summary>The device's handle of the clip and the device it belongs to (loaded at first play).</summary>
    internal int Handle = -1;
    internal int DeviceGeneration = -1;

    /// <summary>Voices of this clip playing now.</summary>
    internal int Playing;

    public override string ToString() => Path;
}
