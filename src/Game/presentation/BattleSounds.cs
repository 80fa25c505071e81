using Engine.Audio;
using Engine.Resources;
using Engine.Scene;
using Game.Sound;

namespace Game;

/// <summary>
/// The battle's sound objects as one template: the sound-effects manager with its channels and the
/// weapon sound manager with the impact clips of the materials that have their own and the default
/// flesh hits.
/// </summary>
public static class BattleSounds
{
    /// <summary>The template's path.</summary>
    public const string TemplatePath = "ScenePrefabs/BattleSounds";

    /// <summary>Registers the template (again is harmless).</summary>
    public static void Register() => Templates.RegisterBuilder(TemplatePath, Build);

    static SceneObject Build()
    {
        var root = new SceneObject("BattleSounds");
        new SceneObject("SoundFxManager", root.Transform).AddComponent<SoundFxManager>();
        var weapons = new SceneObject("WeaponSoundManager", root.Transform).AddComponent<WeaponSoundManager>();
        weapons.defaulSounds = Clips("Audio/Battle/Hit_Flesh_01", "Audio/Battle/Hit_Flesh_02", "Audio/Battle/Hit_Flesh_03");
        weapons.materialSounds =
        [
            new MaterialSound { material = "Metal", sounds = Clips("Audio/Battle/Hit_Metal_01", "Audio/Battle/Hit_Metal_02") },
            new MaterialSound { material = "Wood", sounds = Clips("Audio/Battle/Hit_Wood_01") },
        ];
        return root;
    }

    static AudioClip?[] Clips(params string[] paths)
    {
        var clips = new AudioClip?[paths.Length];
        for (int i = 0; i < paths.Length; i++) clips[i] = AudioClips.Load(paths[i]);
        return clips;
    }
}
