using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Game;

/// <summary>Component and child look-ups on scene objects.</summary>
public static class SceneObjectUtils
{
    public static T ReplaceComponent<T>(SceneObject obj) where T : Component, new()
    {
        if (obj.GetComponent<T>() is { } old) SceneObject.Destroy(old);
        return obj.AddComponent<T>();
    }

    public static T GetOrAddComponent<T>(SceneObject obj) where T : Component, new() => obj.GetOrAddComponent<T>();

    public static T GetOrAddComponent<T>(Transform transform) where T : Component, new() => transform.Object.GetOrAddComponent<T>();

    /// <summary>Destroys the component whose type has that name; false when there is none.</summary>
    public static bool DestroyComponent(SceneObject obj, string typeName)
    {
        var component = obj.Components.FirstOrDefault(c => c.GetType().Name == typeName);
        if (component == null) return false;
        SceneObject.Destroy(component);
        return true;
    }

    public static bool DestroyComponent<T>(SceneObject obj, Action<T>? before = null) where T : Component
    {
        if (obj.GetComponent<T>() is not { } component) return false;
        before?.Invoke(component);
        SceneObject.Destroy(component);
        return true;
    }

    /// <summary>The active renderers of the object and its descendants, or null when there are none.</summary>
    public static List<MeshRenderer>? GetRenderersInChildren(SceneObject obj)
    {
        var renderers = obj.GetComponentsInChildren<MeshRenderer>();
        return renderers.Length == 0 ? null : [.. renderers];
    }

    /// <summary>A direct child by name, or by a relative path "a/b".</summary>
    public static Transform? FindChild(Transform transform, string path)
    {
        Transform? current = transform;
        foreach (var part in path.Split('/'))
        {
            current = current.Children.FirstOrDefault(c => c.Name == part);
            if (current == null) return null;
        }
        return current;
    }

    public static Transform? FindInChildren(Transform transform, string name) => Quorin.GameHelper.FindInChildren(transform, name);

    /// <summary>A copy of the template at that pose, destroyed after <paramref name="lifeTime"/> seconds when that is above 0.</summary>
    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, float lifeTime)
    {
        var copy = template.Clone(position, rotation);
        if (lifeTime > 0) SceneObject.Destroy(copy, lifeTime);
        return copy;
    }
}
