namespace Game;

/// <summary>How the shop screens show what a purchase granted: on the reward screen, raised by its event.</summary>
public static class ShopRewards
{
    /// <summary>
    /// Shows a granted reward without an icon flight; <paramref name="onClose"/> runs when the reward
    /// screen closes. Until the reward screen listens, that is said once and the close runs at once,
    /// so that a screen waiting on it goes on.
    /// </summary>
    public static void Show(RewardInfo reward, Action? onClose)
    {
        if (!EventDispatcher.ContainsEvent(Texts.EventShowRewardPanel))
        {
            NotBuilt.Once("the reward screen (a purchase's rewards)");
            onClose?.Invoke();
            return;
        }
        EventDispatcher.TriggerEvent<RewardInfo, bool, Action?>(Texts.EventShowRewardPanel, reward, false, onClose);
    }
}
