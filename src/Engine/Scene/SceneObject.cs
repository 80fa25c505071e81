using System.Numerics;

namespace Engine.Scene;

/// <summary>
/// An object of the world: a name, a tag, a layer, an active flag, a place in the hierarchy and a
/// list of components. New objects belong to the active scene of the current host.
/// </summary>
public sealed class SceneObject
{
    readonly List<Component> components = [];
    bool activeSelf = true;
    int layer;

    /// <summary>Creates an active object at the root of the active scene.</summary>
    public SceneObject(string name = "Object") : this(name, SceneWorld.Current) { }

    internal SceneObject(string name, SceneWorld world)
    {
        Name = name;
        World = world;
        Transform = new Transform(this);
        SceneOf = world.Scenes.Active;
        world.AddRoot(this);
    }

    /// <summary>Creates an object with a parent (its local pose is identity).</summary>
    public SceneObject(string name, Transform? parent) : this(name)
    {
        if (parent != null) Transform.SetParent(parent, keepWorldPose: false);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>The physics and drawing layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            int v = Math.Clamp(value, 0, 31);
            if (v == layer) return;
            layer = v;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when <see cref="Layer"/> changes (the physics layer keeps its filters in step).</summary>
    public event Action<SceneObject>? LayerChanged;

    public Transform Transform { get; }

    internal SceneWorld World { get; }

    /// <summary>The scene that owns this object.</summary>
    public Scene Scene => SceneOf;

    internal Scene SceneOf;

    /// <summary>True once the object has been destroyed; such an object counts as gone.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True when the object exists and has not been destroyed.</summary>
    public static bool IsAlive(SceneObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and all its parents are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = Transform; t != null; t = t.Parent) if (!t.Object.activeSelf) return false;
            return true;
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Activates or deactivates the object; behaviours below follow at once.</summary>
    public void SetActive(bool active)
    {
        if (activeSelf == active || IsDestroyed) return;
        bool before = ActiveInHierarchy;
        activeSelf = active;
        if (before != ActiveInHierarchy) World.HierarchyActiveChanged(this);
    }

    public IReadOnlyList<Component> Components => components;

    /// <summary>Adds a component of type <typeparamref name="T"/>.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds a component of a type known at run time (templates).</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds an already made component (used when cloning and by templates that set fields first).</summary>
    internal void AttachComponent(Component c, bool bringToLife = true)
    {
        if (IsDestroyed) throw new InvalidOperationException($"{Name} is destroyed");
        c.Attach(this);
        components.Add(c);
        c.OnAttached();
        if (bringToLife && c is Behaviour b) World.BehaviourAdded(b);
    }

    /// <summary>Brings a component added with bringToLife false into its moments.</summary>
    internal void Awaken(Component c)
    {
        if (c is Behaviour b) World.BehaviourAdded(b);
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components) if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components) if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    /// <summary>The first component of a type on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.Object.activeSelf) continue;
            var hit = child.Object.GetComponentInChildren<T>(includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>All components of a type on this object and below it, depth first, into a caller's list.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        GetComponents(results);
        foreach (var child in Transform.Children) child.Object.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        if (includeInactive || ActiveInHierarchy) GetComponentsInChildren(list, includeInactive);
        return [.. list];
    }

    /// <summary>The first component of a type on this object or one of its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Object.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Destroys an object (with its children) at the end of the frame, or after a delay in seconds of scaled time.</summary>
    public static void Destroy(SceneObject? obj, float delaySeconds = 0)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.World.QueueDestroy(obj, null, delaySeconds);
    }

    /// <summary>Destroys one component at the end of the frame, or after a delay.</summary>
    public static void Destroy(Component? component, float delaySeconds = 0)
    {
        if (component == null || component.IsDestroyed) return;
        component.Object.World.QueueDestroy(null, component, delaySeconds);
    }

    /// <summary>Destroys at once, skipping the end of the frame (for tear-down code and tools).</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.World.DestroyNow(obj);
    }

    /// <summary>Keeps the object (a root) alive when scenes are loaded and unloaded.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform.Root.Object;
        root.SceneOf = root.World.Scenes.Persistent;
        root.PropagateScene();
    }

    internal void PropagateScene()
    {
        foreach (var c in Transform.Children)
        {
            c.Object.SceneOf = SceneOf;
            c.Object.PropagateScene();
        }
    }

    internal void RemoveComponentEntry(Component c) => components.Remove(c);

    /// <summary>Finds an active object anywhere by name (a path with '/' is taken from a root).</summary>
    public static SceneObject? Find(string nameOrPath) => SceneWorld.Current.Find(nameOrPath);

    /// <summary>All live components of a type in every loaded scene.</summary>
    public static List<T> FindAll<T>(bool includeInactive = false) where T : class => SceneWorld.Current.FindAll<T>(includeInactive);

    /// <summary>The first live component of a type in every loaded scene.</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        var all = SceneWorld.Current.FindAll<T>(includeInactive);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>Copies this object and its subtree; references inside the copied tree point to the copies.</summary>
    public SceneObject Clone(Transform? parent = null) => ObjectCloner.Clone(this, parent, null, null);

    /// <summary>Copies this object at a world pose.</summary>
    public SceneObject Clone(Vector3 position, Quaternion rotation, Transform? parent = null) => ObjectCloner.Clone(this, parent, position, rotation);

    /// <summary>
    /// Calls a method by name on every live behaviour of this object that has one (with no parameter,
    /// or one parameter that accepts <paramref name="argument"/>). Returns how many were called.
    /// </summary>
    public int SendMessage(string method, object? argument = null) => MessageTable.Send(this, method, argument);

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}
