using Engine.Scene;

namespace Game;

/// <summary>The frame of the discount offers. The screen comes with the shop work.</summary>
public class DiscountManagerPanel : Behaviour
{
}
