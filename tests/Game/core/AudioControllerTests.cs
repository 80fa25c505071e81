/*
 * Plays sounds and music through the audio controller that the start-up creates, and checks them
 * against the engine's own view of what is playing. For effects the controller keeps a number per
 * path in AudioDictionary, which rises when copies are requested and falls back to 1 when they
 * have ended. Music has a single source, replaced on a switch and null when nothing plays. Times
 * are taken from the clips' lengths, so the tests do not depend on the particular recordings.
 */
using Engine.Audio;
using Engine.Scene;
using Engine.Timing;
using Game;
using Xunit;
using AudioApi = Engine.Audio.Audio;
using Tests.Support;

namespace Tests.Startup;

[Collection("Engine")]
public sealed class AudioControllerTests
{
    [Fact]
    public void OnePathPlaysAtMostTwentyTimesAtOnceAndAgainAsCopiesEnd()
    {
        using var f = new StartupFixture();
        // The engine's own cap is lifted so that only the controller's shows.
        AudioApi.MaxPlaysPerClip = 100;
        var controller = AudioController.Instance!;
        var clip = AudioClips.Load(Texts.SoundPathCoin)!;

        // Of 25 requests in the same frame the last five are refused.
        for (int i = 0; i < 25; i++) controller.SoundPlay(Texts.SoundPathCoin, 1, 1);
        Assert.Equal(20, AudioApi.PlayingCountOf(clip));

        // The extra 0.1 s carries the run safely past the end of the clips, after which their
        // places must be free again.
        f.RunSeconds(clip.Length + 0.1);
        Assert.Equal(0, AudioApi.PlayingCountOf(clip));
        controller.SoundPlay(Texts.SoundPathCoin, 1, 1);
        Assert.Equal(1, AudioApi.PlayingCountOf(clip));
    }

    [Fact]
    public void RepetitionsFollowOneClipLengthApartAndReserveTheirPlacesAtOnce()
    {
        using var f = new StartupFixture();
        var controller = AudioController.Instance!;
        var clip = AudioClips.Load(Texts.SoundPath_Reward)!;
        f.MarkTime();
        controller.SoundPlay(Texts.SoundPath_Reward, 1, 3);
        // The number rests at 1, so three repetitions make 1 + 3 = 4. They count from the request
        // on, although only the first is playing yet.
        Assert.Equal(4, controller.AudioDictionary[Texts.SoundPath_Reward]);
        Assert.Equal(1, AudioApi.PlayingCountOf(clip));

        // One copy at a time, for three clip lengths, then none.
        foreach (double at in new[] { 0.5, 1.5, 2.5 })
        {
            // Samples are taken in the middle of each repetition, away from the changeovers.
            // Subtracting the elapsed time keeps frame rounding from adding up: for a clip of 1 s
            // the runs are about 0.5, 1 and 1 s.
            f.RunSeconds(clip.Length * at - f.Elapsed);
            Assert.Equal(1, AudioApi.PlayingCountOf(clip));
        }
        f.RunSeconds(clip.Length * 3.5 - f.Elapsed);
        Assert.Equal(0, AudioApi.PlayingCountOf(clip));
        Assert.Equal(1, controller.AudioDictionary[Texts.SoundPath_Reward]);
    }

    [Fact]
    public void NothingPlaysWhileTheSoundSettingIsOffAndAMissingClipIsOnlyRecorded()
    {
        using var f = new StartupFixture();
        var controller = AudioController.Instance!;
        var clip = AudioClips.Load(Texts.SoundPathWin)!;
        f.Menu.EnableVoice = false;
        controller.SoundPlay(Texts.SoundPathWin, 1, 1);
        Assert.Equal(0, AudioApi.PlayingCountOf(clip));
        // With the setting off the request is turned away before the path gets an entry.
        Assert.False(controller.AudioDictionary.ContainsKey(Texts.SoundPathWin));

        f.Menu.EnableVoice = true;
        controller.SoundPlay("Audio/no_such_sound", 1, 2);
        // A missing clip does leave an entry, but at the resting value of 1: its two repetitions
        // hold no places.
        Assert.Equal(1, controller.AudioDictionary["Audio/no_such_sound"]);
    }

    [Fact]
    public void AnInterfaceSoundPlaysToItsEndWhileTheGameIsPaused()
    {
        using var f = new StartupFixture();
        var controller = AudioController.Instance!;
        var clip = AudioClips.Load(Texts.SoundPathBtnMenuClose)!;
        // At scale 0 game time stands still, so the sound's end and its clean-up must follow
        // unscaled time.
        GameTime.Scale = 0f;
        controller.SoundPlay(Texts.SoundPathBtnMenuClose, 1, 1);
        f.RunSeconds(clip.Length * 0.6);
        Assert.Equal(1, AudioApi.PlayingCountOf(clip));
        Assert.Single(controller.Transform.Children, c => c.Object.Name == "SoundClip" && !c.Object.IsDestroyed);

        // Together the two runs make 1.2 clip lengths, so the sound is over and its object must be
        // gone.
        f.RunSeconds(clip.Length * 0.6);
        Assert.Equal(0, AudioApi.PlayingCountOf(clip));
        Assert.DoesNotContain(controller.Transform.Children, c => c.Object.Name == "SoundClip" && !c.Object.IsDestroyed);
        Assert.Equal(1, controller.AudioDictionary[Texts.SoundPathBtnMenuClose]);
        GameTime.Scale = 1f;
    }

    [Fact]
    public void MusicSwitchesTracksAndAnEmptyOrMissingNameOnlyStopsIt()
    {
        using var f = new StartupFixture();
        var controller = AudioController.Instance!;
        controller.BGMPlay(Texts.SoundPathBGMs[0], 1);
        // The first source is kept in a local because the controller's property points to the new
        // one after the switch.
        var first = controller.BGMAudioSource!;
        Assert.True(first.IsPlaying && first.Loop);
        Assert.Equal(Texts.SoundPathBGMs[0], first.Path);

        controller.BGMPlay(Texts.SoundPathBGMs[2], 1);
        Assert.False(first.IsPlaying);
        Assert.Equal(Texts.SoundPathBGMs[2], controller.BGMAudioSource!.Path);
        // A frame passes before the count so that the replaced music object has been removed.
        f.RunFrames(1);
        Assert.Single(controller.Transform.Children, c => c.Object.Name == "LoopSound" && !c.Object.IsDestroyed);

        foreach (var name in new[] { "", "Audio/no_such_music" })
        {
            // Music is started afresh for each name, so that both the empty and the missing one
            // have something to stop.
            controller.BGMPlay(Texts.SoundPathMenuBGM, 1);
            var playing = controller.BGMAudioSource!;
            controller.BGMPlay(name, 1);
            Assert.False(playing.IsPlaying);
            Assert.Null(controller.BGMAudioSource);
        }
        f.RunFrames(1);
        Assert.DoesNotContain(controller.Transform.Children, c => c.Object.Name == "LoopSound" && !c.Object.IsDestroyed);

        // Without music, the volume, pause and replay calls do nothing.
        controller.BGMSetVolume(1);
        controller.BGMPause();
        controller.BGMReplay();
        controller.BGMStop();
        Assert.Null(controller.BGMAudioSource);
    }

    [Fact]
    public void MusicVolumePauseAndReplayAndItGoesOnWhileSoundEffectsAreSwitchedOff()
    {
        using var f = new StartupFixture();
        var controller = AudioController.Instance!;
        controller.BGMPlay(Texts.SoundPathMenuBGM, 0);
        var music = controller.BGMAudioSource!;
        Assert.Equal(0f, music.Volume);
        controller.BGMSetVolume(1);
        Assert.Equal(1f, music.Volume);

        f.RunSeconds(1);
        float before = music.Position;
        Assert.True(before > 0.9f);
        controller.BGMPause();
        f.RunSeconds(0.5);
        // Exact equality is meant: a paused track may not advance at all.
        Assert.Equal(before, music.Position);
        controller.BGMReplay();
        Assert.True(music.IsPlaying && !music.IsPaused);
        // Replay starts again from the beginning instead of going on from the paused position.
        Assert.Equal(0f, music.Position);

        // Switching the sound effects off holds the effect voices, not the music.
        var tap = AudioClips.Load(Texts.SoundPathBtnNormal)!;
        var voice = AudioApi.Play(tap);
        AudioApi.EffectsPaused = true;
        // The run is longer than the tap sound, which would have ended by now were it not held. A
        // held voice still counts as playing.
        f.RunSeconds(tap.Length + 0.2);
        Assert.True(AudioApi.IsPlaying(voice));
        Assert.True(music.Position > tap.Length);
        AudioApi.EffectsPaused = false;
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void TheMenuStartsABattleTrackAtTheMusicSettingsVolume(bool musicOn, float volume)
    {
        // The preference is written before the start because the menu reads it while starting.
        // IsEnableSound governs the music; the effects have their own key, IsEnableVoice.
        using var f = new StartupFixture(beforeStart: () => Engine.Storage.Preferences.SetInt(Texts.IsEnableSound, musicOn ? 1 : 0));
        f.RunFrames(5);
        var music = AudioController.Instance!.BGMAudioSource;
        Assert.NotNull(music);
        // Which of the battle tracks is chosen is left open; only membership of the list is
        // checked.
        Assert.Contains(music!.Path, Texts.SoundPathBGMs);
        Assert.Equal(volume, music.Volume);
    }

    [Fact]
    public void WithSoundEffectsSwitchedOffTheMenuHoldsTheEffectsAndItsMusicPlaysOn()
    {
        using var f = new StartupFixture(beforeStart: () => Engine.Storage.Preferences.SetInt(Texts.IsEnableVoice, 0));
        Assert.True(AudioApi.EffectsPaused);
        var music = AudioController.Instance!.BGMAudioSource!;
        float at = music.Position;
        f.RunSeconds(0.5);
        // In 0.5 s the music must advance by more than 0.4 s, which leaves room for frame
        // rounding.
        Assert.True(music.Position > at + 0.4f);
        Assert.Equal(1f, music.Volume);
    }
}
