using System.Globalization;
using Engine.Logging;
using Engine.Scene;
using Engine.Ui;

namespace Game;

/// <summary>
/// One discount offer: a gift of the shop at a discount, with what it holds, its price beside the
/// undiscounted one, the discount, the time left in its window, a buy button through the store, a
/// close button and the daily toggle that chooses whether the offer comes back every day.
/// </summary>
public class DiscountPanel : Behaviour
{
    const string Source = "DiscountPanel";

    public Text? TextTipPrice, TextOffPrice, TextTimer, TextRMB;
    public Text[] TextWeaponNames = [];
    public Toggle? ToggleTip;
    public SceneObject? BtnBuy;

    /// <summary>The gift of the shop's gift table this offer sells, set with the layout.</summary>
    public int GiftIndex;

    public RMBShopGiftInfo? giftInfo;
    public bool showingTimer;
    public readonly List<RewardInfo> showRewardInfos = [];
    public int panelIndex;
    public DiscountManagerPanel? ParentPanel;

    bool listening, hooked;

    public void Init(int offerIndex, DiscountManagerPanel frame)
    {
        panelIndex = offerIndex;
        ParentPanel = frame;
        var gifts = StaticDatas.RMBShopGifts;
        if (GiftIndex < 0 || GiftIndex >= gifts.Count)
        {
            Log.Warning(Source, $"the offer at position {offerIndex} sells gift {GiftIndex}, which the gift table does not hold; closed");
            OnClickBtnClose();
            return;
        }
        giftInfo = gifts[GiftIndex];
        if (!hooked && ToggleTip != null)
        {
            hooked = true;
            ToggleTip.OnValueChanged.AddListener(OnChangeTip);
        }

        showRewardInfos.Clear();
        if (giftInfo.RandomRewards is { Count: > 0 } random) showRewardInfos.AddRange(random);
        if (giftInfo.Rewards is { Count: > 0 } rewards) showRewardInfos.AddRange(rewards);
        for (int i = 0; i < Math.Min(showRewardInfos.Count, TextWeaponNames.Length); i++)
        {
            var r = showRewardInfos[i];
            switch (r.Type)
            {
                case RewardType.Diamond:
                    TextWeaponNames[i].Value = string.Format(CultureInfo.InvariantCulture, Texts.String_DiamondSpinWheelItemText, r.Count);
                    break;
                case RewardType.Troop:
                    if (GameDataManager.GetTroopInfo(r.RewardId) is { } troop) TextWeaponNames[i].Value = troop.RealName;
                    break;
                case RewardType.Coin:
                    TextWeaponNames[i].Value = string.Format(CultureInfo.InvariantCulture, Texts.String_CoinSpinWheelItemText, r.Count);
                    break;
            }
        }
        // Rows past the gift's contents stay empty rather than show another offer's.
        for (int i = showRewardInfos.Count; i < TextWeaponNames.Length; i++) TextWeaponNames[i].Value = "";
        RefreshPrice();

        // The offer's window starts when it is first shown here too, not only in the shop, so a fresh
        // offer never shows a timer run out.
        UserData.SetRMBGiftIndexShowTime(GiftIndex, giftInfo.TimeLimit);
        showingTimer = giftInfo.TimeLimit > 0;
        TextTimer?.Object.SetActive(showingTimer);
        if (showingTimer) WriteTimer();

        UserData.IsGiftPerDaily.TryGetValue(GiftIndex, out bool stored);
        bool shown = stored;
        if (frame.UserChangedIsGiftPerDaily)
        {
            shown = frame.IsGiftPerDaily;
            if (stored != shown) StoreDaily(shown);
        }
        ToggleTip?.SetIsOnWithoutNotify(shown);

        if (!listening)
        {
            EventDispatcher.AddEventListener<int, RewardInfo>(Texts.EvnetBuyGift, OnGiftGranted);
            GameEventManager.AddEventListener(GameEvents.UpdateProducts, RefreshPrice);
            listening = true;
        }
    }

    /// <summary>The price texts; the store's own price when it gave one. A gift bought already is not sold again.</summary>
    public void RefreshPrice()
    {
        if (giftInfo == null) return;
        string? storePrice = giftInfo.PlayId != null && GameDataManager.Products != null && GameDataManager.Products.TryGetValue(giftInfo.PlayId, out var p) ? p.price : null;
        if (!DiscountOfferState.ValidScale(giftInfo.OffScale)) Log.Warning(Source, $"gift {GiftIndex} has the price factor {giftInfo.OffScale.ToString(CultureInfo.InvariantCulture)}; shown without a discount");
        var state = DiscountOfferState.For(giftInfo.RMB, giftInfo.OffScale, storePrice);
        if (TextRMB != null) TextRMB.Value = state.Price;
        if (TextTipPrice != null) TextTipPrice.Value = state.Discount;
        if (TextOffPrice != null) TextOffPrice.Value = state.FullPrice;
        BtnBuy?.SetActive(UserData.GetRMBGiftIndexTimes(GiftIndex) < 1);
    }

    protected override void OnFrame()
    {
        if (showingTimer) WriteTimer();
    }

    void WriteTimer()
    {
        if (TextTimer == null || giftInfo == null) return;
        TextTimer.Value = DiamondShopState.TimerText(giftInfo.TimeLimit, UserData.GetRMBGiftIndexShowTime(GiftIndex), MathUtils.GetCurrentTimeSecond());
    }

    /// <summary>The daily toggle: the choice carries over to the later offers of this run and is kept for this gift.</summary>
    public void OnChangeTip(bool isOn)
    {
        if (ParentPanel != null)
        {
            ParentPanel.UserChangedIsGiftPerDaily = true;
            ParentPanel.IsGiftPerDaily = isOn;
        }
        StoreDaily(isOn);
    }

    // The choice is saved at once: a quit before the next save must not forget it.
    void StoreDaily(bool isOn)
    {
        UserData.IsGiftPerDaily[GiftIndex] = isOn;
        UserData.SaveUserData(false);
    }

    /// <summary>Buys the gift through the store; once the store's success is booked the reward shows.</summary>
    public void OnClickBtnBuy()
    {
        AudioController.Instance?.SoundPlay(Texts.SoundPathBtnNormal, 1, 1);
        if (giftInfo == null) return;
        if (UserData.GetRMBGiftIndexTimes(GiftIndex) >= 1)
        {
            // A gift is sold once; an offer still open after its grant sells nothing more.
            Log.Info(Source, $"gift {GiftIndex} was bought already; not sold again");
            RefreshPrice();
            return;
        }
        ShopCheckout.Buy(giftInfo.PlayId);
    }

    /// <summary>This offer's gift was granted: its bag on the reward screen, whose closing closes the offer.</summary>
    public void OnGiftGranted(int index, RewardInfo bag)
    {
        // Another gift's grant (from the shop, or a restore) is not this offer's to show or to close on.
        if (index != GiftIndex) return;
        RefreshPrice();
        ShopRewards.Show(bag, OnClickBtnClose);
    }

    public void OnClickBtnClose()
    {
        if (!Object.ActiveSelf && !listening) return;
        Release();
        ParentPanel?.OnClose(panelIndex);
    }

    /// <summary>Stops listening and hides the offer, without moving the queue on.</summary>
    public void Release()
    {
        if (listening)
        {
            EventDispatcher.RemoveEventListener<int, RewardInfo>(Texts.EvnetBuyGift, OnGiftGranted);
            GameEventManager.RemoveEventListener(GameEvents.UpdateProducts, RefreshPrice);
            listening = false;
        }
        showingTimer = false;
        Object.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (!listening) return;
        EventDispatcher.RemoveEventListener<int, RewardInfo>(Texts.EvnetBuyGift, OnGiftGranted);
        GameEventManager.RemoveEventListener(GameEvents.UpdateProducts, RefreshPrice);
        listening = false;
    }
}
