using Engine.Scene;

namespace Game;

/// <summary>The battle HUD. The screen comes with the menu work.</summary>
public class BattleHUDPanel : Behaviour
{
    public void InitImage() => NotBuilt.Once("BattleHUDPanel.InitImage (the battle HUD)");

    /// <summary>A battle scene is running: the HUD takes over.</summary>
    public void OnPlay() => NotBuilt.Once("BattleHUDPanel.OnPlay (the battle HUD)");

    /// <summary>The battle is left: the HUD lets go.</summary>
    public void OnStop() => NotBuilt.Once("BattleHUDPanel.OnStop (the battle HUD)");
}
