namespace Engine.Audio;

/// <summary>
/// What the mixer asks of a sound device: clips, voices (one playing copy of a clip) and music
/// streams, all by integer handle. The mixer keeps time and state itself; the device only sounds.
/// </summary>
internal interface IAudioBackend : IDisposable
{
    /// <summary>True when sound can actually be heard (a real device was opened).</summary>
    bool Audible { get; }

    int LoadClip(AudioClip clip);

    /// <summary>A voice of the clip for one playing copy; -1 when none can be had.</summary>
    int AcquireVoice(int clip);

    /// <summary>Starts (or restarts) a voice; volume 0..1, pitch as a speed factor, pan -1 (left) to 1 (right).</summary>
    void Play(int voice, float volume, float pitch, float pan);

    void Set(int voice, float volume, float pitch, float pan);

    void Pause(int voice);

    void Resume(int voice);

    /// <summary>Stops a voice and gives it back.</summary>
    void Release(int voice);

    int OpenMusic(string file);

    void PlayMusic(int music, bool loop);

    void SetMusic(int music, float volume, float pitch);

    void PauseMusic(int music);

    void ResumeMusic(int music);

    void StopMusic(int music);

    /// <summary>Feeds the stream; called once a frame while it plays.</summary>
    void UpdateMusic(int music);

    void CloseMusic(int music);
}

/// <summary>The device of a machine without sound (and of every headless run): it never touches the sound library.</summary>
internal sealed class SilentAudioBackend : IAudioBackend
{
    int next;

    public bool Audible => false;
    public int LoadClip(AudioClip clip) => ++next;
    public int AcquireVoice(int clip) => ++next;
    public void Play(int voice, float volume, float pitch, float pan) { }
    public void Set(int voice, float volume, float pitch, float pan) { }
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void Release(int voice) { }
    public int OpenMusic(string file) => ++next;
    public void PlayMusic(int music, bool loop) { }
    public void SetMusic(int music, float volume, float pitch) { }
    public void PauseMusic(int music) { }
    public void ResumeMusic(int music) { }
    public void StopMusic(int music) { }
    public void UpdateMusic(int music) { }
    public void CloseMusic(int music) { }
    public void Dispose() { }
}
