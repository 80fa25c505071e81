using Engine.Scene;

namespace Game;

/// <summary>Combines a unit's meshes so that a cached unit draws cheaply. The combining comes with the ragdoll work.</summary>
public class CharacterCombine : Behaviour
{
    /// <summary>The node that holds the combined mesh.</summary>
    public Transform? body;

    public void DoCombine() => NotBuilt.Once("CharacterCombine.DoCombine (mesh combining)");
}
