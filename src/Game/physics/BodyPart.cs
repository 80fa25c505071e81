using Engine.Scene;

namespace Game;

/// <summary>The behaviour on each body-part collider of a unit's ragdoll. The unit it belongs to comes with the battle's units.</summary>
public class BodyPart : Behaviour
{
}
