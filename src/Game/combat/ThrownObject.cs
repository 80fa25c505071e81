using Engine.Scene;

namespace Game;

/// <summary>Marks an object that is thrown by hand.</summary>
public class ThrownObject : Behaviour
{
}
