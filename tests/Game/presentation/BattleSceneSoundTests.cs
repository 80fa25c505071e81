/*
 * Loads the app's own battle scene and checks that it is audible from end to end: the music track
 * plays at full volume, the listener sits on a camera, and blows struck by fighting soldiers reach
 * the channels of SoundFxManager. Blows are recognised by their clips, which must be among the
 * default sounds of WeaponSoundManager.
 */
using Engine.Audio;
using Engine.Scene;
using Game;
using Game.Sound;
using Tests.Support;
using Xunit;

namespace Tests.Sound;

[Collection("Engine")]
public sealed class BattleSceneSoundTests
{
    [Fact]
    public void TheAppsBattlePlaysABattleTrackAndItsBlowsOnTheChannelsHeardFromTheCamera()
    {
        using var host = new TestHost();
        BattleScene.Register(1);
        Assert.NotNull(host.Host.World.Scenes.Load(BattleScene.SceneName));
        host.RunSeconds(1);
        Assert.True(GameWorld.Instance!.IsBattleStarted);
        var music = AudioController.Instance!.BGMAudioSource;
        Assert.NotNull(music);
        Assert.Contains(music!.Path, Texts.SoundPathBGMs);
        Assert.True(music.IsPlaying && music.Volume == 1f);
        Assert.NotNull(AudioListener.Current?.Object.GetComponent<Engine.Rendering.Camera>());

        // Unarmed soldiers strike with their arms: their blows sound on the battle channels.
        var fx = SoundFxManager.Instance!;
        var weapons = WeaponSoundManager.Instance!;
        Assert.Equal(3, weapons.defaulSounds.Length);
        Assert.All(weapons.defaulSounds, Assert.NotNull);
        int blows = 0;
        // Remembers which channels were playing a frame ago, so that a clip lasting many frames
        // counts as one blow.
        var was = new bool[fx.channels.Length];
        // Gives the armies up to 2400 frames, 40 seconds at 60 a second, and stops early at the
        // third blow.
        for (int frame = 0; frame < 60 * 40 && blows < 3; frame++)
        {
            host.RunFrames(1);
            for (int i = 0; i < fx.channels.Length; i++)
            {
                bool now = fx.channels[i].IsPlaying;
                if (now && !was[i] && weapons.defaulSounds.Contains(fx.channels[i].Clip)) blows++;
                was[i] = now;
            }
        }
        Assert.True(blows >= 3, $"{blows} blows were heard");
    }
}
