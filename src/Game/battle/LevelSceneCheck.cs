using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Game.Utils;

namespace Game;

/// <summary>
/// The content check of a battle level's scene: the props and textures its file names exist, it has
/// walkable ground and placement zones, its scenery's colliders stand on the battlefield (the ground's
/// footprint) on the scenery layer, and no scenery lies in a placement zone. A level runs it when its scene is built: each
/// fault is logged once, and a collider off the battlefield is switched off (its prop is only drawn).
/// Every fault names the scene, the object and what is wrong.
/// </summary>
public static class LevelSceneCheck
{
    const string Source = "LevelSceneCheck";

    /// <summary>How far (metres) scenery may reach past the battlefield's edge or into a zone before it is a fault.</summary>
    public const float Tolerance = 0.01f;

    static readonly HashSet<string> Logged = new(StringComparer.Ordinal);

    /// <summary>
    /// Checks the level scene just built (and active), logs what is wrong once per scene and fault,
    /// switches off colliders off the battlefield and lays the blob shadows on the level's ground.
    /// </summary>
    public static void Run(Scene scene)
    {
        var faults = new List<string>();
        var ground = Check(scene, faults, switchOff: true);
        if (ground is { } g) BlobShadow.GroundHeight = g.Max.Y;
        foreach (var f in faults)
            if (Logged.Add(f)) Log.Warning(Source, f);
    }

    /// <summary>The faults of a built level scene (nothing is changed).</summary>
    public static List<string> Faults(Scene scene)
    {
        var faults = new List<string>();
        Check(scene, faults, switchOff: false);
        return faults;
    }

    /// <summary>The ground's box, or null (a fault) when the scene has none.</summary>
    static Bounds? Check(Scene scene, List<string> faults, bool switchOff)
    {
        string name = "Scenes/" + scene.Name;
        var roots = scene.GetRootObjects();
        Bounds? ground = null;
        BattleZone? zone = null;
        var exempt = new HashSet<SceneObject>();
        foreach (var root in roots)
            foreach (var o in Tree(root))
            {
                if (o.GetComponent<WalkableSurface>() != null)
                {
                    exempt.Add(o);
                    if (o.GetComponent<Collider>() is { IsTrigger: false } c) ground = Union(ground, c.Bounds);
                }
                if (o.GetComponent<BattleZone>() is { } z) { zone ??= z; exempt.Add(o); }
            }
        if (ground == null) faults.Add($"{name}: no walkable ground (an object with a WalkableSurface and a collider)");
        var zones = new List<(string Name, Bounds Box)>();
        if (zone == null) faults.Add($"{name}: no BattleZone");
        else
        {
            for (int i = 0; i < zone.teamColliders.Length; i++)
                if (Component.IsAlive(zone.teamColliders[i])) zones.Add((zone.teamColliders[i].Object.Name, zone.teamColliders[i].Bounds));
            if (zones.Count < 2) faults.Add($"{name}: the BattleZone has {zones.Count} side zones, not 2");
        }
        foreach (var root in roots)
        {
            if (IsUnder(root, exempt)) continue;
            Visit(root, name, ground, zones, exempt, faults, switchOff);
        }
        return ground;
    }

    static void Visit(SceneObject o, string scene, Bounds? ground, List<(string Name, Bounds Box)> zones, HashSet<SceneObject> exempt, List<string> faults, bool switchOff)
    {
        if (exempt.Contains(o) || !o.ActiveSelf) return;
        // Units and whatever moves are not scenery.
        if (o.GetComponent<Rigidbody>() != null || o.GetComponent<Actor>() != null) return;
        foreach (var c in o.GetComponents<Collider>())
        {
            if (!c.IsActiveAndEnabled || c.IsTrigger) continue;
            var box = c.Bounds;
            if (ground is { } g && !InsideFootprint(box, g))
            {
                faults.Add($"{scene}: {Path(o)} has a collider off the battlefield ({Describe(box)}; the ground spans {Describe(g)})");
                if (switchOff) c.Enabled = false;
                continue;
            }
            foreach (var (zoneName, zoneBox) in zones)
                if (Overlaps(box, zoneBox)) faults.Add($"{scene}: {Path(o)} has a collider in the zone {zoneName}");
            // Soldiers walk round the scenery and the fallen lie against it only on its own layer.
            if (o.Layer != Layers.EnvironmentLayer)
                faults.Add($"{scene}: {Path(o)} has a collider on layer {o.Layer}, not the scenery layer {Layers.EnvironmentLayer}");
        }
        foreach (var r in o.GetComponents<MeshRenderer>())
        {
            if (!r.Enabled) continue;
            var box = r.WorldBounds();
            foreach (var (zoneName, zoneBox) in zones)
                if (Overlaps(box, zoneBox)) faults.Add($"{scene}: {Path(o)} is drawn in the zone {zoneName}");
        }
        foreach (var child in o.Transform.Children) Visit(child.Object, scene, ground, zones, exempt, faults, switchOff);
    }

    /// <summary>
    /// The faults of a level scene's file: every template it places (and the templates those place)
    /// and every texture any of them names must exist.
    /// </summary>
    public static List<string> FileFaults(string sceneName)
    {
        var faults = new List<string>();
        string name = "Scenes/" + sceneName;
        var file = ContentFiles.Find(name, ".json");
        if (file == null) { faults.Add($"{name}: no scene file"); return faults; }
        JsonObject? json;
        try { json = JsonNode.Parse(File.ReadAllText(file)) as JsonObject; }
        catch (System.Text.Json.JsonException ex) { faults.Add($"{name}: not valid JSON ({ex.Message})"); return faults; }
        if (json?["objects"] is not JsonArray objects) { faults.Add($"{name}: no 'objects' array"); return faults; }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var o in objects) Names(o, name, seen, faults);
        return faults;
    }

    static void Names(JsonNode? node, string file, HashSet<string> seen, List<string> faults)
    {
        if (node is not JsonObject o) return;
        string objectName = o["name"]?.GetValue<string>() ?? "(unnamed)";
        if (o["template"]?.GetValue<string>() is { } template)
        {
            if (!Templates.IsRegistered(template)) faults.Add($"{file}: {objectName} places the prop '{template}', which does not exist");
            else if (seen.Add(template) && ContentFiles.Find(template, ".json") is { } inner)
            {
                try { Names(JsonNode.Parse(File.ReadAllText(inner)), template, seen, faults); }
                catch (System.Text.Json.JsonException ex) { faults.Add($"{template}: not valid JSON ({ex.Message})"); }
            }
        }
        if (o["components"] is JsonArray components)
            foreach (var c in components)
                if (c?["TexturePath"]?.GetValue<string>() is { Length: > 0 } texture && ContentFiles.Find(texture, ".png") == null)
                    faults.Add($"{file}: {objectName} names the texture '{texture}', which does not exist");
        if (o["children"] is JsonArray children)
            foreach (var child in children) Names(child, file, seen, faults);
    }

    static IEnumerable<SceneObject> Tree(SceneObject root)
    {
        yield return root;
        foreach (var child in root.Transform.Children)
            foreach (var o in Tree(child.Object)) yield return o;
    }

    static bool IsUnder(SceneObject o, HashSet<SceneObject> set)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (set.Contains(t.Object)) return true;
        return false;
    }

    static string Path(SceneObject o) => o.Transform.Parent is { } p ? Path(p.Object) + "/" + o.Name : o.Name;

    static Bounds Union(Bounds? a, Bounds b) =>
        a is not { } x ? b : FromCorners(Vector3.Min(x.Min, b.Min), Vector3.Max(x.Max, b.Max));

    static Bounds FromCorners(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    /// <summary>True when the box's footprint (x and z) lies on the ground's.</summary>
    static bool InsideFootprint(Bounds box, Bounds ground) =>
        box.Min.X >= ground.Min.X - Tolerance && box.Max.X <= ground.Max.X + Tolerance
        && box.Min.Z >= ground.Min.Z - Tolerance && box.Max.Z <= ground.Max.Z + Tolerance;

    /// <summary>True when two footprints (x and z) share more than the tolerance.</summary>
    static bool Overlaps(Bounds a, Bounds b) =>
        a.Min.X < b.Max.X - Tolerance && a.Max.X > b.Min.X + Tolerance && a.Min.Z < b.Max.Z - Tolerance && a.Max.Z > b.Min.Z + Tolerance;

    static string Describe(Bounds b) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"x {b.Min.X:0.##}..{b.Max.X:0.##}, z {b.Min.Z:0.##}..{b.Max.Z:0.##}");
}
