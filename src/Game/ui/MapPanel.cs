using Engine.Scene;

namespace Game;

/// <summary>The map screen. The screen comes with the menu work.</summary>
public class MapPanel : Behaviour
{
}
