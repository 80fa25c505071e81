/*
 * Loads the battle scene as the app registers it and checks its sound: a track from the known list
 * playing at full volume, the listener on the camera's object, and a hit heard through an effect
 * channel. The scene must run for a while first, because the controllers are reached through
 * static instances that the test does not create itself.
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
    public void TheAppsBattlePlaysABattleTrackAndHasItsChannelsAndImpactsHeardFromTheCamera()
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

        // The units carry no weapons yet: a blow is struck by hand on one of them.
        var fx = SoundFxManager.Instance!;
        var weapons = WeaponSoundManager.Instance!;
        Assert.Equal(3, weapons.defaulSounds.Length);
        Assert.All(weapons.defaulSounds, Assert.NotNull);
        var unit = GameWorld.Instance.currentEnemies.Values.First();
        // The hit is reported with a collider of a living enemy, and one of the three default
        // sounds must then be playing on a channel.
        weapons.OnHitEvent(unit.Object.GetComponentInChildren<Engine.Physics.Collider>());
        Assert.Contains(fx.channels, c => c.IsPlaying && weapons.defaulSounds.Contains(c.Clip));
    }
}
