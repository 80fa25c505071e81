/*
 * Turns the mixer's integer handles into Raylib sounds and music streams. Each handle is an index
 * into one of the lists below; a voice entry in turn names a clip and one of its copies. A sound
 * goes through LoadClip, AcquireVoice, Play and Release, and Release makes both the voice number
 * and the copy available again. Calls with an unknown or released handle do nothing. Dispose
 * closes the audio device but nothing here opens it, so it must be open before the first load.
 */
using Raylib_cs;

namespace Engine.Audio;

/// <summary>
/// The sound device over Raylib. A Raylib sound plays one copy at a time, so each clip keeps a pool
/// of aliases, one per copy that plays at once.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend
{
    /// <summary>
    /// Copies and Busy run in parallel and must grow together: Busy[i] tells whether Copies[i]
    /// belongs to a voice. Copy 0 is Main itself, the rest are aliases of it.
    /// </summary>
    sealed class ClipSounds(Sound main)
    {
        public readonly Sound Main = main;
        public readonly List<Sound> Copies = [main];
        public readonly List<bool> Busy = [false];
    }

    readonly List<ClipSounds> clips = [];
    readonly List<(int Clip, int Copy)> voices = [];
    readonly Stack<int> freeVoices = new();
    readonly List<Music?> musics = [];

    public bool Audible => true;

    public int LoadClip(AudioClip clip)
    {
        var wave = Raylib.LoadWaveFromMemory(".wav", clip.File);
        var sound = Raylib.LoadSoundFromWave(wave);
        // The sound has its own copy of the samples by now, so the decoded wave can go.
        Raylib.UnloadWave(wave);
        clips.Add(new ClipSounds(sound));
        return clips.Count - 1;
    }

    public int AcquireVoice(int clip)
    {
        // The unsigned compare rejects negative handles too: -1 becomes a huge number.
        if ((uint)clip >= (uint)clips.Count) return -1;
        var c = clips[clip];
        int copy = c.Busy.IndexOf(false);
        // With copies 0 and 1 busy, a third voice adds an alias as copy 2. Aliases stay in the
        // pool for reuse until Dispose.
        if (copy < 0)
        {
            c.Copies.Add(Raylib.LoadSoundAlias(c.Main));
            c.Busy.Add(false);
            copy = c.Copies.Count - 1;
        }
        c.Busy[copy] = true;
        int v = freeVoices.Count > 0 ? freeVoices.Pop() : voices.Count;
        if (v == voices.Count) voices.Add((clip, copy)); else voices[v] = (clip, copy);
        return v;
    }

    Sound SoundOf(int voice) { var (clip, copy) = voices[voice]; return clips[clip].Copies[copy]; }

    /// <summary>
    /// Release sets Clip to -1, so a second Release of the same voice stops here and cannot push
    /// its number twice.
    /// </summary>
    bool Valid(int voice) => (uint)voice < (uint)voices.Count && voices[voice].Clip >= 0;

    public void Play(int voice, float volume, float pitch, float pan)
    {
        if (!Valid(voice)) return;
        var s = SoundOf(voice);
        // A reused copy still has the levels of its last voice, so they are set before it sounds.
        Set(voice, volume, pitch, pan);
        Raylib.PlaySound(s);
    }

    public void Set(int voice, float volume, float pitch, float pan)
    {
        if (!Valid(voice)) return;
        var s = SoundOf(voice);
        Raylib.SetSoundVolume(s, volume);
        Raylib.SetSoundPitch(s, pitch);
        // Maps -1..1 onto Raylib's 0..1: -1 gives 0, 0 gives the centre 0.5, 1 gives 1.
        Raylib.SetSoundPan(s, 0.5f + 0.5f * Math.Clamp(pan, -1f, 1f));
    }

    public void Pause(int voice) { if (Valid(voice)) Raylib.PauseSound(SoundOf(voice)); }

    public void Resume(int voice) { if (Valid(voice)) Raylib.ResumeSound(SoundOf(voice)); }

    public void Release(int voice)
    {
        if (!Valid(voice)) return;
        var (clip, copy) = voices[voice];
        Raylib.StopSound(clips[clip].Copies[copy]);
        clips[clip].Busy[copy] = false;
        voices[voice] = (-1, -1);
        freeVoices.Push(voice);
    }

    public int OpenMusic(string file)
    {
        var m = Raylib.LoadMusicStream(file);
        musics.Add(m);
        return musics.Count - 1;
    }

    Music? MusicOf(int music) => (uint)music < (uint)musics.Count ? musics[music] : null;

    public void PlayMusic(int music, bool loop)
    {
        if (MusicOf(music) is not Music m) return;
        m.Looping = loop;
        // Music is a struct and m a copy; without storing it back, UpdateMusic would stream with
        // the old Looping value.
        musics[music] = m;
        Raylib.PlayMusicStream(m);
    }

    public void SetMusic(int music, float volume, float pitch)
    {
        if (MusicOf(music) is not Music m) return;
        Raylib.SetMusicVolume(m, volume);
        Raylib.SetMusicPitch(m, pitch);
    }

    public void PauseMusic(int music) { if (MusicOf(music) is Music m) Raylib.PauseMusicStream(m); }

    public void ResumeMusic(int music) { if (MusicOf(music) is Music m) Raylib.ResumeMusicStream(m); }

    public void StopMusic(int music) { if (MusicOf(music) is Music m) Raylib.StopMusicStream(m); }

    public void UpdateMusic(int music) { if (MusicOf(music) is Music m) Raylib.UpdateMusicStream(m); }

    public void CloseMusic(int music)
    {
        if (MusicOf(music) is not Music m) return;
        Raylib.UnloadMusicStream(m);
        // The slot is emptied, not removed, so that the other music handles keep their index.
        musics[music] = null;
    }

    public void Dispose()
    {
        for (int i = 0; i < musics.Count; i++) CloseMusic(i);
        foreach (var c in clips)
        {
            // Starts at 1 because copy 0 is Main; the aliases share its samples and so go before
            // it.
            for (int i = 1; i < c.Copies.Count; i++) Raylib.UnloadSoundAlias(c.Copies[i]);
            Raylib.UnloadSound(c.Main);
        }
        clips.Clear();
        voices.Clear();
        Raylib.CloseAudioDevice();
    }
}
