using Engine.Logging;
using Engine.Scene;
using Engine.Timing;
using Engine.Ui;
using Game.Quorin;

namespace Game;

// The menu's offer screens: the diamond shop, the VIP card, and the discount gifts with their buttons
// on the main screen and the discount screen that opens by itself.
public partial class GameMenu
{
    public DiamondShopPanel? DiamondShopPanel;
    public VIPPanel? VIPPanel;
    public DiscountManagerPanel? DiscountManagerPanel;

    /// <summary>Per discount gift position: its button on the main screen, and the time left on it.</summary>
    public SceneObject?[] BtnDiscountGifts = [];
    public Text?[] GiftTimers = [];

    /// <summary>Opens the shop on a tab: 0 gifts, 1 diamonds, 2 coins.</summary>
    public void OpenDiamondShopPanel(int tab)
    {
        if (!IsAlive(DiamondShopPanel)) { NotBuilt.Once("GameMenu.OpenDiamondShopPanel (the diamond shop)"); return; }
        DiamondShopPanel!.Object.SetActive(true);
        DiamondShopPanel.Init(tab);
    }

    public void OpenVIPPanel()
    {
        if (!IsAlive(VIPPanel)) { NotBuilt.Once("the VIP screen"); return; }
        VIPPanel!.Object.SetActive(true);
        VIPPanel.Init();
    }

    /// <summary>Opens the discount offers at these gift positions, one after another; every offer's last-shown date becomes now.</summary>
    public void OpenDiscountPanel(List<int> positions)
    {
        if (!IsAlive(DiscountManagerPanel)) { NotBuilt.Once("the discount offers screen"); return; }
        DiscountManagerPanel!.Object.SetActive(true);
        DiscountManagerPanel.Init([.. positions]);
        IsGiftShown = true;
        foreach (int g in UserData.LastGiftShowDate.Keys.ToList()) UserData.LastGiftShowDate[g] = WallClock.Now;
        // Kept at once, so that a daily offer seen today does not come back after a restart.
        UserData.SaveUserData(false);
    }

    bool IsDiscountScreenShown => IsAlive(DiscountManagerPanel) && DiscountManagerPanel!.Object.ActiveSelf;

    /// <summary>
    /// The discount gift buttons with their timers, every frame, and the discount screen that opens by
    /// itself in the idle menu for the gifts that are due; true when it opened it now.
    /// </summary>
    public bool UpdateDiscountGifts()
    {
        showDiscountIndexTemp.Clear();
        var positions = StaticDatas.DiscountGiftIndexs;
        var gifts = StaticDatas.RMBShopGifts;
        double now = MathUtils.GetCurrentTimeSecond();
        bool idle = IsIdle;
        // The offers open by themselves only over the bare main screen: a reward being shown (today's login
        // reward, say) is closed first. An offer already open stays while its own reward shows.
        bool rewardShown = RewardPanel is { Object.ActiveInHierarchy: true };
        for (int i = 0; i < positions.Count; i++)
        {
            int g = positions[i];
            if (g < 0 || g >= gifts.Count) continue;
            var gift = gifts[g];
            var button = i < BtnDiscountGifts.Length ? BtnDiscountGifts[i] : null;
            UserData.IsGiftPerDaily.TryGetValue(g, out bool daily);
            bool offered = button != null && UserData.AdditionalLevel >= gift.DisplayUserLevel && UserData.GetRMBGiftIndexTimes(g) < 1;
            if (offered)
            {
                UserData.SetRMBGiftIndexShowTime(g, gift.TimeLimit);
                offered = DiamondShopState.IsGiftOffered(gift, UserData.AdditionalLevel, UserData.GetRMBGiftIndexTimes(g), UserData.GetRMBGiftIndexShowTime(g), now);
            }
            if (!offered)
            {
                if (button is { ActiveSelf: true }) button.SetActive(false);
                continue;
            }
            if (!button!.ActiveSelf) button.SetActive(true);
            if (gift.TimeLimit > 0 && i < GiftTimers.Length && GiftTimers[i] is { } timer)
                timer.Value = MathUtils.GetHourMinuteSecoundByTotalSecond((float)DiamondShopState.RemainingSeconds(gift.TimeLimit, UserData.GetRMBGiftIndexShowTime(g), now));
            if (!idle || rewardShown || UserData.AdditionalLevel >= StaticDatas.DisableGiftLevel || IsGiftShown) continue;
            bool seenToday = UserData.LastGiftShowDate.TryGetValue(g, out var last) && (last - StaticDatas.RefreshDailyDataTime).Date == GameDate();
            if (!daily || !seenToday) showDiscountIndexTemp.Add(i);
        }
        bool opened = false;
        if (showDiscountIndexTemp.Count > 0 && IsAlive(DiscountManagerPanel))
        {
            OpenDiscountPanel(showDiscountIndexTemp);
            opened = true;
        }
        if (!idle && IsDiscountScreenShown)
        {
            IsGiftShown = false;
            DiscountManagerPanel!.Hide();
            opened = false;
        }
        return opened;
    }

    /// <summary>Back from a battle with the next one to come: the open discount screen runs the rest when the player closes it.</summary>
    void ContinueAfterDiscount()
    {
        if (IsDiscountScreenShown || UpdateDiscountGifts())
        {
            Log.Info(Source, "show discount");
            if (IsDiscountScreenShown)
            {
                DiscountManagerPanel!.onCloseTask = () => ShowInterstitialThenContinue(true);
                return;
            }
        }
        ShowInterstitialThenContinue(true);
    }
}
