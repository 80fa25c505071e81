using Engine.Scene;

namespace Game;

/// <summary>The win screen. The screen comes with the menu work.</summary>
public class WinPanel : Behaviour
{
}
