/*
 * Checks how the game's audio controller limits and schedules sounds, by comparing the engine's
 * count of playing copies with the controller's own per-path count in AudioDictionary. Each test
 * builds a fresh fixture, starts sounds through SoundPlay and moves time on with RunSeconds, so
 * the waits are measured in clip lengths. The class joins the "Engine" collection because it
 * touches static engine state, such as the cap per clip.
 */
using Engine.Audio;
using Game;
using Xunit;
using AudioApi = Engine.Audio.Audio;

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

        for (int i = 0; i < 25; i++) controller.SoundPlay(Texts.SoundPathCoin, 1, 1);
        Assert.Equal(20, AudioApi.PlayingCountOf(clip));

        // All copies started at the same moment, so a tenth of a second past one clip length finds
        // them all ended.
        f.RunSeconds(clip.Length + 0.1);
        Assert.Equal(0, AudioApi.PlayingCountOf(clip));
        // Playing once more shows that ended copies give their places back to the path.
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
        // The count rests at 1, so three repetitions booked together read 1 + 3 = 4, though only
        // one copy is playing.
        Assert.Equal(4, controller.AudioDictionary[Texts.SoundPath_Reward]);
        Assert.Equal(1, AudioApi.PlayingCountOf(clip));

        // One copy at a time, for three clip lengths, then none.
        foreach (double at in new[] { 0.5, 1.5, 2.5 })
        {
            // Samples fall mid-clip, away from the joins between copies; subtracting the elapsed
            // time keeps each wait measured from the mark.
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
        // With the setting off the call leaves no entry, whereas the missing clip below leaves one
        // at its resting count.
        Assert.False(controller.AudioDictionary.ContainsKey(Texts.SoundPathWin));

        f.Menu.EnableVoice = true;
        controller.SoundPlay("Audio/no_such_sound", 1, 2);
        Assert.Equal(1, controller.AudioDictionary["Audio/no_such_sound"]);
    }
}
