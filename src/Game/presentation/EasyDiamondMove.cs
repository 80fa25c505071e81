using Engine.Scene;

namespace Game;

/// <summary>The menu's currency-fly effect. The icons come with the effects work.</summary>
public class EasyDiamondMove : Behaviour
{
}
