using Engine.Animation;
using Engine.Resources;
using Engine.Scene;
using Engine.Ui;

namespace Game;

/// <summary>
/// The game's first scene and its start-up objects, made by code: the battle world, and the loader
/// with its notification manager and its lists of start-up objects (the configuration updater, the
/// audio controller and the advert wrapper while the launcher starts, the menu right after).
/// </summary>
public static class StartupScene
{
    /// <summary>The scene the app opens by default.</summary>
    public const string SceneName = "startup";

    public const string ConfigUpdatePath = "Startup/GameConfigUpdate";
    public const string AudioControllerPath = "Startup/AudioController";
    public const string AdBridgePath = "Startup/AdBridge";
    public const string MenuPath = "Startup/GameMenu";

    /// <summary>Registers the scene and its templates (again is harmless).</summary>
    public static void Register()
    {
        Templates.RegisterBuilder(ConfigUpdatePath, () => Single<GameConfigUpdate>("GameConfigUpdate"));
        Templates.RegisterBuilder(AudioControllerPath, () => Single<AudioController>("AudioController"));
        Templates.RegisterBuilder(AdBridgePath, () => Single<AdBridge>("AdBridge"));
        Templates.RegisterBuilder(MenuPath, BuildMenu);
        SceneSet.RegisterBuilder(SceneName, _ => Build());
    }

    static SceneObject Single<T>(string name) where T : Component, new()
    {
        var o = new SceneObject(name);
        o.AddComponent<T>();
        return o;
    }

    static SceneObject BuildMenu()
    {
        var root = new SceneObject("GameMenu");
        root.SetActive(false);
        var menu = root.AddComponent<GameMenu>();
        root.AddComponent<PurchaseWaitingManager>();
        var overlay = new SceneObject("ChangeScenesLoading", root.Transform);
        overlay.AddComponent<CanvasGroup>();
        var player = overlay.AddComponent<ClipPlayer>();
        player.Unscaled = true;
        menu.changeScenesLoading = overlay.AddComponent<ChangeScenesLoading>();
        menu.changeScenesLoading.animation = player;
        overlay.SetActive(false);
        var backdrop = MenuScreens.Build(root, menu);
        if (GameLoader.Instance is { } loader) loader.menuSceneObject = backdrop;
        root.SetActive(true);
        return root;
    }

    static void Build()
    {
        new SceneObject("GameWorld").AddComponent<GameWorld>();
        AdEventHub.Listen();

        // The loader starts everything when it is created, so its lists are filled while its object is inactive.
        var o = new SceneObject("GameLoader");
        o.SetActive(false);
        o.AddComponent<LocalNotificationManager>();
        var loader = o.AddComponent<GameLoader>();
        loader.InitObjects = [ConfigUpdatePath, AudioControllerPath, AdBridgePath];
        loader.delayObjects = [MenuPath];
        o.SetActive(true);
    }
}
