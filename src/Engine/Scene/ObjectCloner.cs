/*
 * Duplicates an object tree in three passes that share one map from each source object, transform
 * and component to its copy. CopyTree builds the whole inactive hierarchy and fills the map, Remap
 * then redirects reference fields through it, and Awaken finally hands the behaviours to the
 * world. The order matters: a reference may point anywhere in the tree, so the map must be
 * complete before remapping, and remapping must be done before behaviours wake.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Engine.Scene;

/// <summary>
/// Copies an object tree with its components. Fields that point at objects, transforms or components
/// inside the copied tree are pointed at their copies; everything else is shared as it was.
/// </summary>
internal static class ObjectCloner
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> RefFields = new();

    public static SceneObject Clone(SceneObject source, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        if (source.IsDestroyed) throw new InvalidOperationException($"{source.Name} is destroyed and cannot be copied");
        // Keys are compared by identity, so a component type that overrides Equals cannot make two
        // sources share one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CopyTree(source, parent, map);
        root.Name = source.Name + "(Clone)";
        // A missing half comes from the source's world pose; with neither given, the copy keeps
        // the source's local pose under its new parent.
        if (position.HasValue || rotation.HasValue)
            root.Transform.SetPositionAndRotation(position ?? source.Transform.Position, rotation ?? source.Transform.Rotation);

        // Components were attached without coming to life; fix their references, then wake them in order.
        foreach (var kv in map)
            if (kv.Value is Component copy) Remap(copy, map);
        bool wantActive = source.ActiveSelf;
        Awaken(root);
        if (wantActive) root.SetActive(true);
        return root;
    }

    static SceneObject CopyTree(SceneObject src, Transform? parent, Dictionary<object, object> map)
    {
        var obj = new SceneObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        // The copy stays inactive while it is put together.
        obj.SetActive(false);
        if (parent != null) obj.Transform.SetParent(parent, keepWorldPose: false);
        obj.Transform.SetLocalPositionAndRotation(src.Transform.LocalPosition, src.Transform.LocalRotation);
        obj.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = obj;
        map[src.Transform] = obj.Transform;
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var copy = c.CloneForCopy();
            // OnAttached still runs here, before Remap, so at that point the copy's reference
            // fields lead to the source tree.
            obj.AttachComponent(copy, bringToLife: false);
            map[c] = copy;
        }
        foreach (var child in src.Transform.Children)
        {
            var cc = CopyTree(child.Object, obj.Transform, map);
            // The root is still inactive, so this sets the child's own flag without raising a
            // hierarchy change.
            if (child.Object.ActiveSelf) cc.SetActive(true);
        }
        return obj;
    }

    static void Awaken(SceneObject o)
    {
        // Parents wake before children; the snapshots keep both loops valid if waking alters the
        // lists.
        foreach (var c in o.Components.ToArray()) o.Awaken(c);
        foreach (var t in o.Transform.Children.ToArray()) Awaken(t.Object);
    }

    static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            var v = f.GetValue(copy);
            if (v == null) continue;
            if (map.TryGetValue(v, out var mapped)) { f.SetValue(copy, mapped); continue; }
            if (v is Array arr && IsRefType(arr.GetType().GetElementType()!))
            {
                // The memberwise copy shares its array with the source, so a new one is needed
                // before elements are replaced; elements outside the tree are kept.
                var na = (Array)arr.Clone();
                for (int i = 0; i < na.Length; i++)
                    if (na.GetValue(i) is { } e && map.TryGetValue(e, out var m)) na.SetValue(m, i);
                f.SetValue(copy, na);
            }
            else if (v is IList list && v.GetType().IsGenericType && IsRefType(v.GetType().GetGenericArguments()[0]))
            {
                var nl = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (var e in list) nl.Add(e != null && map.TryGetValue(e, out var m) ? m : e);
                f.SetValue(copy, nl);
            }
        }
    }

    static bool IsRefType(Type t) => typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || t == typeof(Transform);

    static FieldInfo[] FieldsOf(Type type) => RefFields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Private base fields show up only on their declaring type, hence the climb. Stopping
        // before Component leaves the owner set by Attach untouched.
        for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && !typeof(Component).IsAssignableFrom(t)) continue;
                var ft = f.FieldType;
                // The declared type decides, not the value: a component held in a field typed as
                // object or an interface is not remapped.
                if (IsRefType(ft) || (ft.IsArray && IsRefType(ft.GetElementType()!)) ||
                    (ft.IsGenericType && typeof(IList).IsAssignableFrom(ft) && IsRefType(ft.GetGenericArguments()[0])))
                    list.Add(f);
            }
        }
        return [.. list];
    });
}
