namespace Engine.Scene;

/// <summary>A named set of root objects, loaded and unloaded together.</summary>
public sealed class Scene
{
    readonly SceneWorld world;

    internal Scene(SceneWorld world, string name)
    {
        this.world = world;
        Name = name;
    }

    public string Name { get; }

    public bool IsLoaded { get; internal set; } = true;

    /// <summary>The root objects that belong to this scene.</summary>
    public List<SceneObject> GetRootObjects()
    {
        var list = new List<SceneObject>();
        foreach (var r in world.Roots) if (r.SceneOf == this && !r.IsDestroyed) list.Add(r);
        return list;
    }

    public override string ToString() => Name;
}

/// <summary>
/// The loaded scenes of a host: a main scene that is always there, the scene of objects that survive
/// scene changes, and scenes loaded additively by name.
/// </summary>
public sealed class SceneSet
{
    readonly SceneWorld world;
    readonly List<Scene> loaded = [];
    static readonly Dictionary<string, Action<Scene>> Builders = new(StringComparer.Ordinal);

    internal SceneSet(SceneWorld world)
    {
        this.world = world;
        Main = new Scene(world, "Main");
        Persistent = new Scene(world, "DontDestroyOnLoad");
        Active = Main;
        loaded.Add(Main);
    }

    /// <summary>The scene every host starts with.</summary>
    public Scene Main { get; }

    /// <summary>Objects kept alive across scene changes live here.</summary>
    public Scene Persistent { get; }

    /// <summary>New objects are created in this scene.</summary>
    public Scene Active { get; set; }

    public IReadOnlyList<Scene> Loaded => loaded;

    public Scene? Get(string name) => loaded.Find(s => s.Name == name);

    /// <summary>Registers a scene made by code; it is loaded by name like a scene file.</summary>
    public static void RegisterBuilder(string name, Action<Scene> build) => Builders[name] = build;

    public static bool HasBuilder(string name) => Builders.ContainsKey(name);

    /// <summary>
    /// Loads a scene additively: its objects are created in a new scene of that name, from a builder
    /// registered by code or from <c>data/Scenes/&lt;name&gt;.json</c>. Returns null when there is neither.
    /// </summary>
    public Scene? Load(string name)
    {
        if (Get(name) is { } already) return already;
        Action<Scene>? build = Builders.GetValueOrDefault(name);
        if (build == null)
        {
            if (!Resources.Templates.SceneExists(name))
            {
                Logging.Log.Error("Scenes", $"no scene named '{name}'");
                return null;
            }
            build = s => Resources.Templates.BuildScene(name);
        }
        var scene = new Scene(world, name);
        loaded.Add(scene);
        var previous = Active;
        Active = scene;
        try { build(scene); }
        catch (Exception ex) { Logging.Log.Error("Scenes", $"scene '{name}' failed to build: {ex.Message}", ex); }
        finally { if (Active == scene) Active = previous; }
        return scene;
    }

    /// <summary>Destroys every object of a loaded scene at once and forgets the scene.</summary>
    public bool Unload(string name)
    {
        var scene = Get(name);
        if (scene == null || scene == Main) return false;
        foreach (var r in scene.GetRootObjects()) world.DestroyNow(r);
        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (Active == scene) Active = Main;
        return true;
    }
}
