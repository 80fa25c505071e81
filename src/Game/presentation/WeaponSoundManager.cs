using Engine.Audio;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scene;
using Engine.Timing;
using Game.Sound;

namespace Game;

/// <summary>
/// The battle's weapon sounds: shots and launches hand over their fire clip, swings their weapon's
/// clip, and damage checkers the collider they struck, whose material picks the impact clip. Every
/// clip plays on the battle channels of <see cref="SoundFxManager"/>.
/// </summary>
public class WeaponSoundManager : Behaviour
{
    /// <summary>Impact clips by material, searched in order; the first entry of a material wins.</summary>
    public MaterialSound[] materialSounds = [];

    /// <summary>Impact clips for a collider without a listed material.</summary>
    public AudioClip?[] defaulSounds = [];

    static WeaponSoundManager? _instance;

    /// <summary>The manager of the battle, or none.</summary>
    public static WeaponSoundManager? Instance => _instance;

    /// <summary>The manager of the battle, or none (the name combat code uses).</summary>
    public static WeaponSoundManager? instance => _instance;

    static WeaponSoundManager() => EngineHost.ShuttingDown += ResetStatics;

    protected override void OnCreated()
    {
        if (_instance != null && _instance != this && IsAlive(_instance))
        {
            SceneObject.Destroy(this);
            return;
        }
        _instance = this;
    }

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>A shot or a launch: plays its fire clip.</summary>
    public void OnFireEvent(SceneObject? source, AudioClip? clip) => SoundFxManager.instance?.PlaySound(clip);

    /// <summary>A swing starting: plays the swinging weapon's clip.</summary>
    public void OnSwingEvent(AudioClip? weaponSound) => SoundFxManager.instance?.PlaySound(weaponSound);

    /// <summary>A swing starting: plays the swing weapon's own sound.</summary>
    public void OnSwingEvent(SwingAttack.SwingWeapon? weapon) => OnSwingEvent(weapon?.sound);

    /// <summary>The sound of a weapon striking the collider: a clip of its material's, or a default one.</summary>
    public void OnHitEvent(Collider? touched)
    {
        var material = touched != null && IsAlive(touched) ? touched.Object.GetComponent<SoundMaterial>()?.material : null;
        if (!string.IsNullOrEmpty(material))
        {
            foreach (var entry in materialSounds)
            {
                if (entry == null || !string.Equals(entry.material, material, StringComparison.Ordinal)) continue;
                PlayAny(entry.sounds);
                return;
            }
        }
        PlayAny(defaulSounds);
    }

    /// <summary>A projectile landing on the ground: silent on purpose (arrows and stones would drown the fight).</summary>
    public void OnHitEvent(SceneObject? source, AudioClip? clip, float strength) { }

    // A damage checker calls this mid-hit: an empty list must play nothing rather than throw.
    static void PlayAny(AudioClip?[]? clips)
    {
        if (clips == null || clips.Length == 0) return;
        var clip = clips[clips.Length == 1 ? 0 : GameRandom.Range(0, clips.Length)];
        SoundFxManager.instance?.PlaySound(clip);
    }

    internal static void ResetStatics() => _instance = null;
}
