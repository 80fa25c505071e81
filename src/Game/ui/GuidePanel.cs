using Engine.Scene;

namespace Game;

/// <summary>The guide screen's highlight. The screen comes with the menu work.</summary>
public class GuidePanel : Behaviour
{
    public void FinishedGuide() => NotBuilt.Once("GuidePanel.FinishedGuide (the guide highlight)");
}
