using Engine.Scene;

namespace Game;

/// <summary>The battle HUD. The screen comes with the menu work.</summary>
public class BattleHUDPanel : Behaviour
{
    public void InitImage() => NotBuilt.Once("BattleHUDPanel.InitImage (the battle HUD)");
}
