using Engine.Audio;

namespace Game;

/// <summary>
/// Anything a unit sends flying (arrows, bullets, balls, thrown rocks, beams): who sent it and at
/// whom, and the sounds of its hits. Enabled projectiles are stepped in the batch and can be found
/// from their object.
/// </summary>
public abstract class ProjectileBase : BatchBehaviour
{
    /// <summary>Played when it hits a unit.</summary>
    public AudioClip? hitActorSound;

    /// <summary>Played when it hits the ground or the scenery.</summary>
    public AudioClip? hitGroundSound;

    /// <summary>The unit credited with its hits, or none for a loose shot.</summary>
    public Actor? Owner;

    /// <summary>The unit it was sent at, or none.</summary>
    public Actor? Target;

    protected override void OnEnabled()
    {
        RegisterBatch<ProjectileBase>();
        BatchPool<ProjectileBase>.Register(this);
    }

    protected override void OnDisabled()
    {
        UnregisterBatch<ProjectileBase>();
        BatchPool<ProjectileBase>.Unregister(this);
    }
}
