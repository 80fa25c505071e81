using Engine.Scene;

namespace Game;

/// <summary>What a collider on this object is made of ("Metal", "Wood"...), for the sound a weapon makes when it strikes it.</summary>
public class SoundMaterial : Component
{
    /// <summary>The material's name; empty means none.</summary>
    public string material = "";
}
