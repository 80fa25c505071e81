using Engine.Scene;

namespace Game;

/// <summary>Added to every dead zone of a level. Its effect comes with the ragdoll work.</summary>
public class Shrink : Behaviour
{
}
