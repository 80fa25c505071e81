using System.Collections.Concurrent;
using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Scene;

namespace Engine.Resources;

/// <summary>
/// Templates by path: JSON object trees under <c>data/</c> (parsed once into a prototype) and C#
/// builders registered by code. Instantiating one makes a new object tree in the active scene.
/// <para>
/// The JSON form of a node: <c>name</c>, <c>tag</c>, <c>layer</c>, <c>active</c>, <c>position</c>
/// [x,y,z], <c>rotation</c> (Euler degrees [x,y,z] or a quaternion [x,y,z,w]), <c>scale</c>,
/// <c>components</c> (objects with a <c>type</c> and fields set by name), <c>children</c>, and
/// <c>template</c> (the path of another template placed here, its root taking this node's pose).
/// A field that holds an object, transform or component is given as the relative path of a node
/// from the template's root ("Body/Hips"; "" is the root).
/// </para>
/// </summary>
public static class Templates
{
    static readonly ConcurrentDictionary<string, TemplatePrototype?> Prototypes = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Func<SceneObject>> Builders = new(StringComparer.Ordinal);

    /// <summary>Registers a template made by code.</summary>
    public static void RegisterBuilder(string path, Func<SceneObject> build) => Builders[path] = build;

    public static bool IsRegistered(string path) => Builders.ContainsKey(path) || ContentFiles.Find(path, ".json") != null;

    /// <summary>Forgets the parsed prototypes (after content files change).</summary>
    public static void ClearCache() => Prototypes.Clear();

    /// <summary>The parsed prototype of a JSON template, or null (logged once) when it is missing or bad.</summary>
    internal static TemplatePrototype? Prototype(string path) => Prototypes.GetOrAdd(path, static p =>
    {
        var file = ContentFiles.Find(p, ".json");
        if (file == null) { Log.Error("Templates", $"no template at '{p}'"); return null; }
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(file), null, Engine.Storage.StoredJson.Strict) as JsonObject
                ?? throw new TemplateException("the top level is not an object");
            return TemplatePrototype.Parse(p, node);
        }
        catch (Exception ex) when (ex is TemplateException or System.Text.Json.JsonException or IOException)
        {
            Log.Error("Templates", $"template '{p}' ({file}) is not valid: {ex.Message}");
            return null;
        }
    });

    /// <summary>Instantiates a template at its own pose; null (logged) when there is none.</summary>
    public static SceneObject? Instantiate(string path, Transform? parent = null) => Make(path, parent, null, null);

    /// <summary>Instantiates a template at a world pose.</summary>
    public static SceneObject? Instantiate(string path, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Make(path, parent, position, rotation);

    static SceneObject? Make(string path, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        SceneObject? obj;
        if (Builders.TryGetValue(path, out var build))
        {
            obj = build();
            if (parent != null) obj.Transform.SetParent(parent, keepWorldPose: false);
        }
        else
        {
            var proto = Prototype(path);
            if (proto == null) return null;
            obj = proto.Instantiate(parent);
        }
        obj.Name = obj.Name.EndsWith("(Clone)", StringComparison.Ordinal) ? obj.Name : obj.Name + "(Clone)";
        if (position.HasValue || rotation.HasValue)
            obj.Transform.SetPositionAndRotation(position ?? obj.Transform.Position, rotation ?? obj.Transform.Rotation);
        return obj;
    }

    internal static bool SceneExists(string name) => ContentFiles.Find("Scenes/" + name, ".json") != null;

    /// <summary>Builds the objects of a scene file (<c>{"objects": [nodes]}</c>) in the active scene.</summary>
    internal static void BuildScene(string name)
    {
        var file = ContentFiles.Find("Scenes/" + name, ".json");
        if (file == null) throw new TemplateException($"no scene file for '{name}'");
        var node = JsonNode.Parse(File.ReadAllText(file)) as JsonObject ?? throw new TemplateException("the top level is not an object");
        if (node["objects"] is not JsonArray objects) throw new TemplateException("a scene file needs an 'objects' array");
        int i = 0;
        foreach (var o in objects)
        {
            if (o is not JsonObject oo) throw new TemplateException($"objects[{i}] is not an object");
            var proto = Prototypes.GetOrAdd($"Scenes/{name}#{i}", _ => TemplatePrototype.Parse($"Scenes/{name}#{i}", oo));
            proto!.Instantiate(null);
            i++;
        }
    }
}

/// <summary>A template file that could not be read; the message names the field that is wrong.</summary>
public sealed class TemplateException(string message) : Exception(message);
