namespace Game;

/// <summary>The guide's steps. For now the battle's guide events are only heard; the guide comes with the guide work.</summary>
public static class GuideManager
{
    /// <summary>A guide event happened (a troop placed, ...).</summary>
    public static void OnGuideEvent(GuideEvent e) => NotBuilt.Once("GuideManager.OnGuideEvent (the guide's steps)");
}
