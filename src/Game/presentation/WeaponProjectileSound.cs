using Engine.Scene;

namespace Game;

/// <summary>Marks a projectile that carries its own sound.</summary>
public class WeaponProjectileSound : Behaviour
{
}
