using System.Numerics;
using Engine.Scene;

namespace Game;

/// <summary>A flying projectile. For now the fields a cast skill sets; the flight comes with the weapons work.</summary>
public class Projectile : ProjectileBase
{
    /// <summary>The unit credited with its hits, or none.</summary>
    public Actor? Owner;

    /// <summary>The special strike that launched it, or none.</summary>
    public SuperFireData? SkillData;

    public float AttackPower = 1;
    public int AttackAdd;

    /// <summary>Launches the projectile from where it is towards the target point.</summary>
    public void Launch(Vector3 target, float heightOffset, float flight, bool useGravity, bool second) =>
        NotBuilt.Once("Projectile.Launch (projectile flight)");

    /// <summary>Destroys the projectile's object, which takes it out of the batch and its pool.</summary>
    public override void ForceDespawn() => SceneObject.Destroy(Object);
}
