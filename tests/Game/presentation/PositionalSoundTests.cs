/*
 * Checks the pool of sound sources behind AudioManager.PlayClipAtPoint: a source is taken for a
 * sound, returned inactive when the clip's time has run out, and used again. Count is the number
 * of idle sources and BusyCount the number still in use. The second test plays sounds in a loaded
 * battle and leaves it, which must empty the pool but keep its root.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Scene;
using Engine.Timing;
using Game;
using Tests.Battle;
using Tests.Support;
using Xunit;
using AudioApi = Engine.Audio.Audio;

namespace Tests.Sound;

[Collection("Engine")]
public sealed class PositionalSoundTests
{
    static AudioClip Clip(string path) => AudioClips.Load(path) ?? throw new InvalidOperationException("no clip " + path);

    /// <summary>
    /// Inactive sources are included because a source waiting in the pool is switched off.
    /// Destroyed ones are left out, and before a root exists the list is empty.
    /// </summary>
    static List<AudioSource> Pooled() =>
        AudioManager.audioRoot == null ? [] : [.. AudioManager.audioRoot.Object.GetComponentsInChildren<AudioSource>(includeInactive: true).Where(s => !s.Object.IsDestroyed)];

    [Fact]
    public void APositionedSoundIsHeardFromWhereItPlaysAndItsSourceGoesBackToThePoolOnBattleTime()
    {
        using var t = new TestHost();
        new SceneObject("Camera").AddComponent<AudioListener>();
        var boom = Clip("Audio/Battle/Explosion_01");
        AudioManager.PlayClipAtPoint(boom, new Vector3(0, 0, 40), 1);
        AudioManager.PlayClipAtPoint(null, Vector3.Zero, 1);
        // One source for two calls: the null clip took none.
        var source = Assert.Single(Pooled());
        Assert.Equal("Audio Root", AudioManager.audioRoot!.Object.Name);
        Assert.True(source.Spatial && !source.Loop && source.IsPlaying);
        Assert.Equal(AudioManager.MinDistance, source.MinDistance);
        Assert.Equal(new Vector3(0, 0, 40), source.Transform.Position);
        t.RunFrames(1);
        Assert.Equal(0.25f, source.HeardVolume, 2);

        // The pool waits on the battle's clock: held while the game is paused.
        GameTime.Scale = 0f;
        // The run outlasts the clip's length, yet at scale 0 the source is not returned.
        t.RunSeconds(boom.Length + 0.2);
        Assert.Equal(0, AudioManager.Count);
        GameTime.Scale = 1f;
        t.RunSeconds(boom.Length + 0.1);
        Assert.Equal(1, AudioManager.Count);
        Assert.False(source.Object.ActiveSelf);

        AudioManager.PlayClipAtPoint(Clip("Audio/Battle/Gun_Shot_01"), new Vector3(5, 0, 0), 0.5f);
        // The same object serves a different clip, and the idle count falls back to 0.
        Assert.Same(source, Assert.Single(Pooled()));
        Assert.True(source.Object.ActiveSelf && source.IsPlaying);
        Assert.Equal(0, AudioManager.Count);
    }

    [Fact]
    public void LeavingABattleTakesEveryPooledSourceWithItThePlayingOnesToo()
    {
        using var rig = new BattleRig();
        rig.Load();
        var shot = Clip("Audio/Battle/Gun_Shot_01");
        var boom = Clip("Audio/Battle/Explosion_02");
        AudioManager.PlayClipAtPoint(shot, Vector3.Zero, 1);
        rig.Host.RunSeconds(shot.Length + 0.1);
        Assert.Equal(1, AudioManager.Count);
        for (int i = 0; i < 3; i++) AudioManager.PlayClipAtPoint(boom, new Vector3(i, 0, 0), 1);
        AudioManager.PlayClipAtPoint(boom, Vector3.Zero, 1);
        // Three sounds from the loop and one more overlap, so each needs a source of its own.
        Assert.Equal(4, AudioManager.BusyCount);
        Assert.Equal(4, AudioApi.PlayingCountOf(boom));

        rig.Leave();
        Assert.Empty(Pooled());
        Assert.Equal(0, AudioManager.Count);
        Assert.Equal(0, AudioManager.BusyCount);
        Assert.Equal(0, AudioApi.PlayingCountOf(boom));
        // The recyclings that were waiting are cancelled: nothing comes back into the pool.
        rig.Host.RunSeconds(boom.Length + 0.2);
        Assert.Equal(0, AudioManager.Count);
        Assert.False(AudioManager.audioRoot!.Object.IsDestroyed);

        // The next battle's sounds start a fresh pool under the same root.
        AudioManager.PlayClipAtPoint(shot, Vector3.Zero, 1);
        // The single source found is the new one, since Pooled skips destroyed objects.
        Assert.Single(Pooled());
    }
}
