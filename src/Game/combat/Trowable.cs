using Engine.Scene;

namespace Game;

/// <summary>Marks an object that can be picked up and thrown.</summary>
public class Trowable : Behaviour
{
}
