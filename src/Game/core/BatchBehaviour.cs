using Engine.Scene;

namespace Game;

/// <summary>
/// A behaviour stepped by the <see cref="BatchBehaviourManager"/> instead of the engine: a battle has
/// hundreds of actors, ragdolls, weapons and projectiles, and one walk per physics step and one
/// after each frame serve all of them. Each batched kind registers under its own type when enabled
/// and unregisters when disabled.
/// </summary>
public abstract class BatchBehaviour : Behaviour
{
    /// <summary>The id given at the latest registration; 0 before the first.</summary>
    public int BatchUID { get; internal set; }

    /// <summary>Index of the registered type in the manager's list of types.</summary>
    public int BatchIndex { get; internal set; }

    /// <summary>Called once per physics step while registered.</summary>
    public virtual void OnFixedUpdate() { }

    /// <summary>Called after every frame while registered.</summary>
    public virtual void OnLateUpdate() { }

    /// <summary>Takes the behaviour out of play at once (a projectile destroys its object).</summary>
    public virtual void ForceDespawn() { }

    /// <summary>Registers this behaviour as type <typeparamref name="T"/>.</summary>
    protected void RegisterBatch<T>() where T : BatchBehaviour
    {
        // At quit the manager may already be gone; there is nothing left to register with then.
        var manager = BatchBehaviourManager.Instance;
        if (Component.IsAlive(manager)) manager!.Add<T>(this);
    }

    /// <summary>Unregisters this behaviour as type <typeparamref name="T"/>.</summary>
    protected void UnregisterBatch<T>() where T : BatchBehaviour
    {
        // Only a manager that exists can hold the registration; leaving must not make a new one
        // (objects are still being disabled while the game shuts down).
        var manager = BatchBehaviourManager.Existing;
        if (manager != null) manager.Del<T>(this);
    }
}
