namespace Engine.Scene;

/// <summary>
/// A piece of an object: data or behaviour attached to one <see cref="SceneObject"/>.
/// Components are created only through <see cref="SceneObject.AddComponent{T}"/>.
/// </summary>
public abstract class Component
{
    SceneObject? owner;

    /// <summary>The object this component belongs to.</summary>
    public SceneObject Object => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    /// <summary>The transform of the owning object.</summary>
    public Transform Transform => Object.Transform;

    /// <summary>The name of the owning object.</summary>
    public string Name => owner?.Name ?? "(detached)";

    /// <summary>True once the component or its object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    internal void Attach(SceneObject obj) => owner = obj;

    /// <summary>True when the component exists and has not been destroyed.</summary>
    public static bool IsAlive(Component? c) => c is not null && !c.IsDestroyed && c.owner is not null && !c.owner.IsDestroyed;

    /// <summary>Called right after the component is attached, before any moment.</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called when the component leaves its object for good.</summary>
    internal virtual void OnRemoved() { }

    /// <summary>
    /// A fresh copy of this component for a copied object: fields copied as they are, engine state
    /// (registrations, native handles) reset. Components that own native resources extend it.
    /// </summary>
    internal virtual Component CloneForCopy()
    {
        var copy = (Component)MemberwiseClone();
        copy.owner = null;
        copy.IsDestroyed = false;
        return copy;
    }

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();

    public override string ToString() => $"{Name} ({GetType().Name})";
}
