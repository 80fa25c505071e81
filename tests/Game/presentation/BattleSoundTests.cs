/*
 * Tests how battle events become sounds. Weapon hits, shots and swings, war machines, falling
 * crates and footsteps each have a component that picks a clip, and SoundFxManager plays clips on
 * a fixed set of eight channels. Most tests build just the managers they need and count the
 * channels that are playing. Several switches and the sound centre are static and outlive a test,
 * so a test that changes them must put them back; the shared collection keeps these classes from
 * running at the same time.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Physics;
using Engine.Scene;
using Game;
using Game.Sound;
using Game.Utils;
using Tests.Physics;
using Tests.Support;
using Xunit;
using AudioApi = Engine.Audio.Audio;

namespace Tests.Sound;

[Collection("Engine")]
public sealed class BattleSoundTests
{
    /// <summary>
    /// Nine different clips, one more than there are channels. Each differs from the others so that
    /// a channel's clip tells which sound it took, and the order matters: the first entry must be
    /// the one that ends first.
    /// </summary>
    static readonly string[] Impacts = ["Audio/Battle/Hit_Flesh_01", "Audio/Battle/Hit_Metal_01", "Audio/Battle/Hit_Wood_01", "Audio/Battle/Swing_01", "Audio/Battle/Bow_Shot_01", "Audio/Battle/Gun_Shot_01", "Audio/Battle/Arrow_Hit_01", "Audio/Battle/Footstep_01", "Audio/Battle/Explosion_01"];

    static SoundFxManager Manager() => new SceneObject("SoundFxManager").AddComponent<SoundFxManager>();

    /// <summary>
    /// Throws on a missing clip, so that a lost asset is reported by its path. The tests compare
    /// clips by reference and therefore need repeated loads of a path to give the same object.
    /// </summary>
    static AudioClip Clip(string path) => AudioClips.Load(path) ?? throw new InvalidOperationException("no clip " + path);

    static int Busy(SoundFxManager m) => m.channels.Count(c => c.IsPlaying);

    [Fact]
    public void ANinthSoundWhileEightPlayIsDroppedAndItsWrapperStillComesBack()
    {
        using var t = new TestHost();
        var m = Manager();
        Assert.Equal(8, m.channels.Length);
        for (int i = 0; i < 8; i++) Assert.Same(Clip(Impacts[i]), m.PlaySound(Clip(Impacts[i])).Clip);
        Assert.Equal(8, Busy(m));

        // The caller still gets a wrapper holding the clip, so it need not handle null when all
        // the channels are taken.
        var ninth = m.PlaySound(Clip(Impacts[8]));
        Assert.Same(Clip(Impacts[8]), ninth.Clip);
        Assert.DoesNotContain(m.channels, c => c.Clip == ninth.Clip);

        // The shortest clip ends first and frees its channel, the first in order, for the next sound.
        t.RunSeconds(Clip(Impacts[0]).Length + 0.05);
        Assert.True(Busy(m) < 8);
        m.PlaySound(Clip(Impacts[8]));
        Assert.Contains(m.channels, c => c.IsPlaying && c.Clip == Clip(Impacts[8]));
        // The first stop finds the explosion playing and returns true; the second finds it silent
        // already and returns false.
        Assert.True(m.StopSound(m.CreateSound(Clip(Impacts[8]))));
        Assert.False(m.StopSound(m.CreateSound(Clip(Impacts[8]))));
    }

    [Fact]
    public void SoundsByNameLoadOnceWithOrWithoutExtensionAndFollowTheBattlesSwitch()
    {
        using var t = new TestHost();
        var m = Manager();
        var byName = m.PlaySound("Audio/Battle/Swing_02");
        Assert.Equal("Audio/Battle/Swing_02.wav", byName!.clipName);
        Assert.Same(Clip("Audio/Battle/Swing_02"), byName.Clip);
        // The same name gives back the same wrapper, yet the sound is played again: two of
        // Swing_02 and one of Swing_03 make the three busy channels below.
        Assert.Same(byName, m.PlaySound("Audio/Battle/Swing_02"));
        Assert.Same(Clip("Audio/Battle/Swing_03"), m.PlaySound("Audio/Battle/Swing_03.wav")!.Clip);
        Assert.Equal(3, Busy(m));

        // A missing clip gives a wrapper that plays nothing; an empty name gives none.
        Assert.Null(m.PlaySound("Audio/Battle/No_Such_Sound")!.Clip);
        Assert.Null(m.PlaySound(""));
        Assert.Equal(3, Busy(m));

        // Sounds asked for by name obey the battle's switch and return null when it is off. The
        // count stays at 3 through this and the following attempt by clip.
        Game.Core.BattleManager.Instance = new Game.Core.BattleManager { IsEnableSounds = false };
        Assert.Null(m.PlaySound("Audio/Battle/Swing_01"));
        SoundFxManager.IsFxOn = false;
        m.PlaySound(Clip("Audio/Battle/Swing_01"));
        Assert.Equal(3, Busy(m));
        // The instance is static; left in place, it would keep named sounds off in later tests.
        Game.Core.BattleManager.Instance = null;
    }

    [Fact]
    public void SoundEffectsSwitchedOffHoldTheChannelsSoundless()
    {
        using var t = new TestHost();
        var m = Manager();
        // While effects are paused a sound takes its channel but does not advance, so it is still
        // busy after more than its own length. Once resumed it plays to its end and frees the
        // channel.
        AudioApi.EffectsPaused = true;
        var clip = Clip("Audio/Battle/Hit_Flesh_02");
        m.PlaySound(clip);
        t.RunSeconds(clip.Length + 0.1);
        Assert.Equal(1, Busy(m));
        AudioApi.EffectsPaused = false;
        t.RunSeconds(clip.Length + 0.1);
        Assert.Equal(0, Busy(m));
    }

    /// <summary>
    /// Sample points of the fall-off: full volume up to 6 m, then 0.75 at 10, 0.3 at 16 and silence
    /// at 20. The row with -16 shows that Z counts and that its sign does not; a NaN position must
    /// give 0, not NaN.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(6f, 0f, 1f)]
    [InlineData(10f, 0f, 0.75f)]
    [InlineData(0f, -16f, 0.3f)]
    [InlineData(20f, 0f, 0f)]
    [InlineData(float.NaN, 0f, 0f)]
    public void TheDistanceMultiplierFallsWithGroundDistanceFromTheSoundCentre(float x, float z, float expected)
    {
        SoundFxManager.soundCentre = new Vector2(0, 0);
        // Height does not count: only the ground plane.
        Assert.Equal(expected, SoundFxManager.GetSoundDistanceMultiplier(new Vector3(x, 50, z)), 3);
        // The centre's second component is world Z. Centre and position move by the same amount,
        // so the result must stay: for x = 10 the position is 110 against a centre of 100, again
        // 0.75.
        SoundFxManager.soundCentre = new Vector2(100, -16);
        Assert.Equal(expected, SoundFxManager.GetSoundDistanceMultiplier(new Vector3(x + 100, 0, z - 16)), 3);
        SoundFxManager.soundCentre = Vector2.Zero;
    }

    static (SoundFxManager Fx, WeaponSoundManager Weapons) Managers()
    {
        var fx = Manager();
        var weapons = new SceneObject("WeaponSoundManager").AddComponent<WeaponSoundManager>();
        weapons.defaulSounds = [Clip("Audio/Battle/Hit_Flesh_01")];
        // Metal is listed twice with different clips, which lets a test tell that the first
        // matching entry wins.
        weapons.materialSounds =
        [
            new MaterialSound { material = "Metal", sounds = [Clip("Audio/Battle/Hit_Metal_01")] },
            new MaterialSound { material = "Wood", sounds = [Clip("Audio/Battle/Hit_Wood_01")] },
            new MaterialSound { material = "Metal", sounds = [Clip("Audio/Battle/Hit_Metal_02")] },
        ];
        return (fx, weapons);
    }

    /// <summary>
    /// A null material leaves the SoundMaterial component out altogether, which is a different case
    /// from a material nobody has listed.
    /// </summary>
    static Collider Struck(string? material)
    {
        var o = new SceneObject("Struck");
        var c = o.AddComponent<BoxCollider>();
        if (material != null) o.AddComponent<SoundMaterial>().material = material;
        return c;
    }

    /// <summary>
    /// Stone has a material without an entry and null has no material at all; both must fall back
    /// to the default clip.
    /// </summary>
    [Theory]
    [InlineData("Metal", "Audio/Battle/Hit_Metal_01")]
    [InlineData("Wood", "Audio/Battle/Hit_Wood_01")]
    [InlineData("Stone", "Audio/Battle/Hit_Flesh_01")]
    [InlineData(null, "Audio/Battle/Hit_Flesh_01")]
    public void AHitSoundsOfTheFirstEntryOfItsMaterialOrOfTheDefaults(string? material, string expected)
    {
        using var t = new TestHost();
        var (fx, weapons) = Managers();
        weapons.OnHitEvent(Struck(material));
        // Comparing the whole list also proves that a hit starts one sound only.
        Assert.Equal([Clip(expected)], fx.channels.Where(c => c.IsPlaying).Select(c => c.Clip));
    }

    [Fact]
    public void EmptyClipListsAndMissingManagersPlayNothingAndThrowNothing()
    {
        using var t = new TestHost();
        var weapons = new SceneObject("WeaponSoundManager").AddComponent<WeaponSoundManager>();
        var machine = new SceneObject("Catapult").AddComponent<WarmachineSoundhandler>();
        machine.mDeathSound = Clip("Audio/Battle/Explosion_01");
        // No channels yet.
        weapons.OnHitEvent(Struck("Metal"));
        machine.DoDeath(machine.Object);

        var fx = Manager();
        // From here the channels exist but the clip lists are empty. An unknown collider, a null
        // one and null or empty arrays must all leave the eight channels silent.
        weapons.materialSounds = [new MaterialSound { material = "Metal", sounds = [] }];
        weapons.defaulSounds = [];
        weapons.OnHitEvent(Struck("Metal"));
        weapons.OnHitEvent(Struck(null));
        weapons.OnHitEvent(null);
        weapons.OnHitEvent(machine.Object, Clip("Audio/Battle/Arrow_Hit_01"), 5);
        fx.PlayRandomSound([]);
        fx.PlayRandomSound(null);
        Assert.Null(fx.SetupSoundArray(fx.Transform, [], false, false));
        Assert.Equal(0, Busy(fx));

        machine.DoDamage(machine.Object);
        machine.DoDeath(machine.Object);
        weapons.OnFireEvent(machine.Object, Clip("Audio/Battle/Gun_Shot_01"));
        weapons.OnSwingEvent(Clip("Audio/Battle/Swing_01"));
        // Four calls but three busy channels: the test gave this machine a death clip and no
        // damage clip. The death call made earlier without channels does not keep this one from
        // sounding.
        Assert.Equal(3, Busy(fx));

        SceneObject.DestroyImmediate(machine.Object);
        machine = new SceneObject("Catapult").AddComponent<WarmachineSoundhandler>();
        // Now the channels are there and the weapon manager is gone; the test passes if the call
        // throws nothing.
        SceneObject.DestroyImmediate(weapons.Object);
        machine.DoDeath(machine.Object);
    }

    // A war machine built for the battle sounds each hit it takes and its destruction once.
    [Fact]
    public void AWarMachineSoundsItsHitsAndItsDestruction()
    {
        using var t = new TestHost();
        var fx = Manager();
        new SceneObject("WeaponSoundManager").AddComponent<WeaponSoundManager>();
        // Uses the real troop table and the registered builder, so the sounds under test are those
        // the battle's own catapult gets.
        var table = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(Engine.Resources.DataRoot.Path, "Datas", "Troops.json")))!.AsArray();
        var troop = System.Text.Json.JsonSerializer.Deserialize<TroopInfo>(table.First(r => r!["Prefab"]!.GetValue<string>() == "Catapult")!)!;
        Assert.True(TroopBuilder.TryFind(Texts.AvatarPath + troop.Prefab, out var build));
        var unit = build(Vector3.Zero, Quaternion.Identity, ActorUtils.GroupPlayerId).GetComponent<Actor>()!;
        unit.Init(troop, ActorUtils.GroupPlayerId);
        var sounds = unit.GetComponent<WarmachineSoundhandler>()!;
        Assert.NotNull(sounds.mDamageSound);
        Assert.NotNull(sounds.mDeathSound);
        t.RunFrames(1);
        string[] Playing() => [.. fx.channels.Where(c => c.IsPlaying).Select(c => c.Clip!.Path)];

        // No frame runs between the blows, so each sound stays on its channel and can be counted
        // afterwards.
        unit.OnHurt(null, 1, unit.BodyPosition, Vector3.Zero, null);
        Assert.Equal([sounds.mDamageSound!.Path], Playing());
        // One point more than the remaining health kills: the blow adds a second damage sound and
        // the death sound, three in all. Dying again or being hurt when dead must add nothing to
        // that.
        unit.OnHurt(null, unit.Health + 1, unit.BodyPosition, Vector3.Zero, null);
        Assert.Equal(2, Playing().Count(p => p == sounds.mDamageSound!.Path));
        Assert.Single(Playing(), p => p == sounds.mDeathSound!.Path);
        unit.ForceDead();
        unit.OnHurt(null, 5, unit.BodyPosition, Vector3.Zero, null);
        Assert.Single(Playing(), p => p == sounds.mDeathSound!.Path);
        Assert.Equal(3, Playing().Length);
    }

    [Fact]
    public void ASecondWeaponSoundManagerRemovesItself()
    {
        using var t = new TestHost();
        var first = new SceneObject("First").AddComponent<WeaponSoundManager>();
        var second = new SceneObject("Second").AddComponent<WeaponSoundManager>();
        // The removal is checked after a frame has passed. Only the surplus component goes; the
        // scene object that carried it stays, as it may hold other things.
        t.RunFrames(1);
        Assert.Same(first, WeaponSoundManager.Instance);
        Assert.Same(first, WeaponSoundManager.instance);
        Assert.False(Component.IsAlive(second));
        Assert.False(second.Object.IsDestroyed);
    }

    /// <summary>
    /// Drops two equal crates, one on a ground box and one on a box in the character layer. Both
    /// boxes have their top at height 0, so the layer is what tells the landings apart.
    /// </summary>
    [Fact]
    public void ACrateWithoutAMaskSoundsOnLandingOnTheGroundOnlyAndOnlyOnce()
    {
        using var t = PhysicsTestKit.Host();
        var fx = Manager();
        var thud = Clip("Audio/Battle/Hit_Wood_01");
        PhysicsTestKit.StaticBox(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), Layers.GroundLayer, "Ground");
        PhysicsTestKit.StaticBox(new Vector3(20, -0.5f, 0), new Vector3(10, 1, 10), Layers.CharacterLayer, "Soldier");
        var onGround = PhysicsTestKit.Body(new Vector3(0, 1, 0), name: "Crate");
        var onSoldier = PhysicsTestKit.Body(new Vector3(20, 1, 0), name: "Crate2");
        var a = onGround.Object.AddComponent<CollisionSoundHandler>();
        var b = onSoldier.Object.AddComponent<CollisionSoundHandler>();
        a.sound = b.sound = thud;
        // Nobody set a mask, so this is the component's own default, and it explains why the
        // second crate must stay silent.
        Assert.Equal(Layers.GroundLayerMask, a.hitMask);

        int plays = 0, most = 0;
        // Counts each change from silence to sound and also the most channels busy at once. Both
        // are needed: two sounds starting in the same frame would count as one change but show two
        // busy channels.
        for (int i = 0; i < 150; i++)
        {
            bool before = fx.channels.Any(c => c.IsPlaying);
            t.RunFrames(1);
            if (!before && fx.channels.Any(c => c.IsPlaying)) plays++;
            most = Math.Max(most, Busy(fx));
        }
        // Two and a half seconds: the crate landed once and then rested; the other fell on a soldier, silently.
        Assert.Equal(1, plays);
        Assert.Equal(1, most);
        Assert.True(onGround.Transform.Position.Y < 0.5f);
    }

    [Fact]
    public void AUnitWithoutFootstepsIsWarnedOfOnce()
    {
        using var t = new TestHost();
        var unit = new SceneObject("Archer").AddComponent<UnitSoundHandler>();
        unit.FootStep();
        // The second call meets the same missing footsteps but must not log again, or a walking
        // unit would fill the log.
        unit.FootStep();
        Assert.Single(t.LogSink.Entries, e => e.Message == "No FootStepSound is attached to: Archer");
        unit.FootSteps = ["Audio/Battle/Footstep_01"];
        unit.FootStep();
        // Still one entry: with a footstep set, the unit has no reason to warn.
        Assert.Single(t.LogSink.Entries, e => e.Message.StartsWith("No FootStepSound", StringComparison.Ordinal));
    }
}
