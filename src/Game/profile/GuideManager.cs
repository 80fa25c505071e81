using Engine.Hosting;
using Engine.Scene;

namespace Game;

/// <summary>The guide's steps. For now the battle's guide events are only heard; the guide comes with the guide work.</summary>
public static class GuideManager
{
    /// <summary>The objects a guide step points at, registered by the screens that own them.</summary>
    public static readonly Dictionary<GuideObject, SceneObject> GuideObjectDic = [];

    static GuideManager() => EngineHost.ShuttingDown += ResetStatics;

    /// <summary>A guide event happened (a troop placed, ...).</summary>
    public static void OnGuideEvent(GuideEvent e) => NotBuilt.Once("GuideManager.OnGuideEvent (the guide's steps)");

    internal static void ResetStatics() => GuideObjectDic.Clear();
}
