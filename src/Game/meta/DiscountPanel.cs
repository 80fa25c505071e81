using Engine.Scene;

namespace Game;

/// <summary>One discount offer. The offer screen comes with the shop work.</summary>
public class DiscountPanel : Behaviour
{
    public void Init(int offerIndex, DiscountManagerPanel frame) => NotBuilt.Once("DiscountPanel.Init (the discount offers)");
}
