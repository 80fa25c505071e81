using Engine.Scene;

namespace Game;

/// <summary>Marks the particle system of an impact effect whose speed a projectile's hit raises.</summary>
public class ParticleSpeed : Behaviour
{
}
