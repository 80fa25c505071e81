using Engine.Logging;
using Engine.Resources;

namespace Engine.Audio;

/// <summary>
/// Clips by content path. "Audio/coin" and "Audio/coin.wav" name the same clip; a missing or bad clip
/// is logged once and gives null, and the game plays nothing for it.
/// </summary>
public static class AudioClips
{
    static readonly Dictionary<string, AudioClip?> Cache = new(StringComparer.Ordinal);
    static readonly object Gate = new();

    /// <summary>The content path of a clip name: without ".wav", '/' between folders.</summary>
    public static string Normalise(string path) =>
        path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) ? path[..^4] : path;

    /// <summary>True when a WAV file exists for the path (it is not loaded or checked).</summary>
    public static bool Exists(string path) =>
        !string.IsNullOrWhiteSpace(path) && DataRoot.IsSafe(Normalise(path) + ".wav", out _) && ContentFiles.Find(Normalise(path), ".wav") != null;

    /// <summary>The clip of a content path, or null (logged once per path) when it is missing or damaged.</summary>
    public static AudioClip? Load(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        var key = Normalise(path);
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var known)) return known;
            var clip = Read(key);
            Cache[key] = clip;
            return clip;
        }
    }

    static AudioClip? Read(string key)
    {
        if (!DataRoot.IsSafe(key, out var why))
        {
            Log.Error("Audio", $"refused the clip path '{key}': {why}");
            return null;
        }
        var file = ContentFiles.Find(key, ".wav");
        if (file == null)
        {
            Log.Warning("Audio", $"no clip at '{key}'");
            return null;
        }
        try
        {
            var bytes = File.ReadAllBytes(file);
            return new AudioClip(key, WavData.Parse(bytes), bytes, file);
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException)
        {
            Log.Error("Audio", $"the clip '{key}' cannot be played: {ex.Message}");
            return null;
        }
    }

    /// <summary>Forgets every loaded clip (the host's device closes with them).</summary>
    internal static void Reset()
    {
        lock (Gate) Cache.Clear();
    }
}
