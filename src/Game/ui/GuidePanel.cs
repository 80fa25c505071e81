using Engine.Scene;

namespace Game;

/// <summary>The guide screen's highlight. The screen comes with the menu work.</summary>
public class GuidePanel : Behaviour
{
    /// <summary>Shows (or, with <paramref name="reshow"/>, moves) the highlight of a guide step.</summary>
    public void TriggerGuide(GuideInfo step, bool reshow) => NotBuilt.Once("GuidePanel.TriggerGuide (the guide highlight)");

    public void FinishedGuide() => NotBuilt.Once("GuidePanel.FinishedGuide (the guide highlight)");
}
