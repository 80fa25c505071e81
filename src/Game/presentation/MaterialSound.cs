using Engine.Audio;

namespace Game;

/// <summary>The impact clips of one collider material.</summary>
public sealed class MaterialSound
{
    /// <summary>The material's name, as a collider's <see cref="SoundMaterial"/> gives it.</summary>
    public string material = "";

    /// <summary>The clips, one picked at random per hit.</summary>
    public AudioClip?[] sounds = [];
}
