using Engine.Scene;

namespace Game;

/// <summary>The selection marker of a placed unit: tapping it takes the unit back.</summary>
public class SelectionBox : Behaviour
{
    public Actor? Owner;
}
