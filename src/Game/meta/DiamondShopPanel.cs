using System.Collections;
using System.Globalization;
using Engine.Logging;
using Engine.Routines;
using Engine.Scene;
using Engine.Timing;
using Engine.Ui;
using Game.Quorin;

namespace Game;

/// <summary>
/// The diamond shop: one page that scrolls sideways through the gift packs, the diamond packs and the
/// coin packs, with a tab bar that jumps to a section and follows the scroll. Packs sold for money go
/// through the store (<see cref="ShopCheckout"/>) and are shown on the reward screen once the store's
/// success is booked; coins are bought with diamonds on the spot; an advert buys a spin of the coin wheel.
/// </summary>
public class DiamondShopPanel : Behaviour
{
    const string Source = "DiamondShopPanel";

    public TabBehaviour? Tab;
    public SceneObject? ImgLeftArrow, ImgRightArrow;
    public ScrollView? SR;
    public RectTransform? SRRect, Content;
    public SceneObject? GroupGifts, GroupDiamondItems, GroupCoinItems;
    public Transform? GroupGiftsParent;

    /// <summary>The gift card designs, one per look; a gift's <c>ItemSkin</c> picks one (the last for a look past the end).</summary>
    public SceneObject[] GiftItemTemplates = [];

    public Text[] TextDiamondItemDiamonds = [], TextDiamondItemRMBs = [];
    public SceneObject[] GroupDiamondItemFirstExtraDiamonds = [];
    public Text[] TextCoinItemCoins = [], TextCoinItemDiamonds = [];
    public SceneObject[] ImgCoinItemIcon = [];
    public DiamondShopGiftInfoPanel? GiftInfoPanel;

    /// <summary>The gift cards shown.</summary>
    public readonly List<DiamondShopGiftItem> items = [];

    public bool isMovingSR;
    public float moveDuration = DiamondShopState.MoveDuration;
    public float startMoveTime;
    public float targetNormalizedPos;

    bool listening, hooked;

    // Products asked for from this page: only their grants open the reward screen here, so a gift bought
    // from a discount offer, or a late answer for an earlier visit, does not open a second one.
    readonly HashSet<string> asked = new(StringComparer.Ordinal);

    protected override void OnCreated() => Hook();

    void Hook()
    {
        if (hooked || SR == null) return;
        hooked = true;
        SR.OnValueChanged.AddListener(_ => OnSRValueChanged());
        SR.OnBeginDragEvent.AddListener(_ => OnSRBeginDrag());
    }

    protected override void OnDestroyed() => StopListening();

    /// <summary>Opens the page on a tab (0 gifts, 1 diamonds, 2 coins).</summary>
    public void Init(int tab)
    {
        Hook();
        // Listening once however often the page is opened: a second listener would show every grant twice.
        if (!listening)
        {
            EventDispatcher.AddEventListener<int, bool>(Texts.EventBuyDiamond, OnDiamondPackGranted);
            EventDispatcher.AddEventListener<int, RewardInfo>(Texts.EvnetBuyGift, OnGiftGranted);
            listening = true;
        }
        isMovingSR = false;
        items.Clear();
        RefreshShop();
        StartRoutine(InitTab(tab));
    }

    // The sections' places are known once the page has been laid out.
    IEnumerator InitTab(int tab)
    {
        yield return WaitForEndOfFrame.Instance;
        UiSystem.LayoutNow();
        OnClickTab(tab);
    }

    void StopListening()
    {
        if (!listening) return;
        EventDispatcher.RemoveEventListener<int, bool>(Texts.EventBuyDiamond, OnDiamondPackGranted);
        EventDispatcher.RemoveEventListener<int, RewardInfo>(Texts.EvnetBuyGift, OnGiftGranted);
        listening = false;
    }

    /// <summary>Rebuilds the gift cards and the pack texts from the tables and the profile.</summary>
    public void RefreshShop()
    {
        if (GroupGiftsParent != null)
        {
            for (int i = GroupGiftsParent.ChildCount - 1; i >= 0; i--)
            {
                var child = GroupGiftsParent.GetChild(i).Object;
                child.Transform.SetParent(null, false);
                SceneObject.DestroyImmediate(child);
            }
        }
        items.Clear();
        var gifts = StaticDatas.RMBShopGifts;
        double now = MathUtils.GetCurrentTimeSecond();
        for (int i = 0; i < gifts.Count; i++)
        {
            var gift = gifts[i];
            if (UserData.AdditionalLevel < gift.DisplayUserLevel || UserData.GetRMBGiftIndexTimes(i) >= 1) continue;
            UserData.SetRMBGiftIndexShowTime(i, gift.TimeLimit);
            if (!DiamondShopState.IsGiftOffered(gift, UserData.AdditionalLevel, UserData.GetRMBGiftIndexTimes(i), UserData.GetRMBGiftIndexShowTime(i), now)) continue;
            if (GroupGiftsParent == null || GiftItemTemplates.Length == 0) continue;
            var template = GiftItemTemplates[Math.Clamp(gift.ItemSkin - 1, 0, GiftItemTemplates.Length - 1)];
            var card = template.Clone(GroupGiftsParent);
            card.Name = "Gift" + Num(i);
            card.SetActive(true);
            var item = card.GetComponent<DiamondShopGiftItem>() ?? card.AddComponent<DiamondShopGiftItem>();
            item.Init(gift, i, this);
            items.Add(item);
        }
        GroupGifts?.SetActive(items.Count > 0);
        if (GroupGifts?.GetComponent<RectTransform>() is { } giftsRect) ShopScreens.SetSectionWidth(giftsRect, items.Count);

        var packs = StaticDatas.RMBShopDiamondInfos;
        for (int i = 0; i < packs.Count; i++)
        {
            if (i < TextDiamondItemDiamonds.Length) TextDiamondItemDiamonds[i].Value = string.Format(CultureInfo.InvariantCulture, Texts.String_DiamondAmount, packs[i].Diamond);
            if (i < TextDiamondItemRMBs.Length) TextDiamondItemRMBs[i].Value = DiamondShopState.PackPrice(packs[i].RMB);
            if (i < GroupDiamondItemFirstExtraDiamonds.Length) GroupDiamondItemFirstExtraDiamonds[i].SetActive(UserData.GetRMBDiamondIndexTimes(i) <= 0);
        }
        var coins = StaticDatas.DiamondBuyCoinInfos;
        for (int i = 0; i < coins.Count; i++)
        {
            if (i < TextCoinItemCoins.Length) TextCoinItemCoins[i].Value = Num(coins[i].Coin);
            if (i < TextCoinItemDiamonds.Length) TextCoinItemDiamonds[i].Value = Num(coins[i].Diamond);
        }
        SyncTabWithScroll();
    }

    /// <summary>The page's sections as the scroll sees them now (pixels of the screen).</summary>
    public DiamondShopState Sections()
    {
        if (Content == null || SRRect == null) return new DiamondShopState(0, 0, 0, 0);
        var content = Content.ScreenRect;
        float w = content.Width - SRRect.ScreenRect.Width;
        float X(SceneObject? section) => section?.GetComponent<RectTransform>() is { } r && section.ActiveInHierarchy ? r.ScreenRect.X - content.X : 0;
        // A hidden gift section takes no room: the diamonds then start the page.
        return new DiamondShopState(w, X(GroupGifts), X(GroupDiamondItems), X(GroupCoinItems));
    }

    float Position => SR?.HorizontalNormalizedPosition ?? 0;

    public void ShowGiftInfo(RMBShopGiftInfo gift)
    {
        if (GiftInfoPanel == null) return;
        GiftInfoPanel.Object.SetActive(true);
        GiftInfoPanel.Init(gift);
    }

    // ---- tabs and scrolling ----

    public void OnClickTab(int index)
    {
        var target = Sections().TabTarget(index);
        if (target == null) return;
        SR?.StopMovement();
        isMovingSR = false;
        if (SR != null) SR.HorizontalNormalizedPosition = target.Value;
        // The tab asked for is shown chosen, also on a page that fits its view and does not move.
        if (Tab != null && Tab.GetCurrentTabIndex() != index) Tab.TabChanged(index);
        UpdateArrows();
    }

    /// <summary>Selects the tab of the section the scroll has reached.</summary>
    public void SyncTabWithScroll()
    {
        if (Tab == null) return;
        if (Sections().TabFor(Position) is int tab && tab != Tab.GetCurrentTabIndex()) Tab.TabChanged(tab);
    }

    public void OnSRValueChanged()
    {
        SyncTabWithScroll();
        UpdateArrows();
    }

    void UpdateArrows()
    {
        var (left, right) = Sections().Arrows(Position);
        ImgLeftArrow?.SetActive(left);
        ImgRightArrow?.SetActive(right);
    }

    public void OnSRBeginDrag() => isMovingSR = false;

    public void OnClickBtnLeftArrow() => StartGlide(Position - DiamondShopState.ArrowStep);

    public void OnClickBtnRightArrow() => StartGlide(Position + DiamondShopState.ArrowStep);

    void StartGlide(float target)
    {
        SR?.StopMovement();
        targetNormalizedPos = Math.Clamp(target, 0f, 1f);
        // Real time: the glide goes on while a dialog or the pause holds the game clock.
        startMoveTime = (float)GameTime.UnscaledSinceStart;
        isMovingSR = true;
    }

    protected override void OnFrame()
    {
        if (!isMovingSR || SR == null) return;
        var (p, done) = DiamondShopState.Glide(Position, targetNormalizedPos, (float)GameTime.UnscaledSinceStart - startMoveTime, moveDuration);
        SR.HorizontalNormalizedPosition = p;
        if (done) isMovingSR = false;
    }

    // ---- buying ----

    /// <summary>A diamond pack: asked of the store; booked when the store reports it paid.</summary>
    public void OnClickBuyDiamond(int index)
    {
        var packs = StaticDatas.RMBShopDiamondInfos;
        if (index < 0 || index >= packs.Count) return;
        Tap();
        if (ShopCheckout.Buy(packs[index].PlayId)) asked.Add(packs[index].PlayId!);
    }

    /// <summary>A gift card's buy button.</summary>
    public void BuyGift(int index)
    {
        var gifts = StaticDatas.RMBShopGifts;
        if (index < 0 || index >= gifts.Count) return;
        Tap();
        if (UserData.GetRMBGiftIndexTimes(index) >= 1)
        {
            // Each gift is sold once; a card still showing from before the last grant sells nothing.
            RefreshShop();
            return;
        }
        if (ShopCheckout.Buy(gifts[index].PlayId)) asked.Add(gifts[index].PlayId!);
    }

    public void OnDiamondPackGranted(int index, bool first)
    {
        var packs = StaticDatas.RMBShopDiamondInfos;
        if (index >= 0 && index < packs.Count && asked.Remove(packs[index].PlayId ?? ""))
        {
            var pack = packs[index];
            ShopRewards.Show(new RewardInfo { Type = RewardType.Diamond, Count = pack.Diamond + (first ? pack.FirstExtraDiamond : 0) }, null);
        }
        RefreshShop();
    }

    public void OnGiftGranted(int index, RewardInfo bag)
    {
        var gifts = StaticDatas.RMBShopGifts;
        if (index >= 0 && index < gifts.Count && asked.Remove(gifts[index].PlayId ?? ""))
        {
            ShopRewards.Show(bag, null);
            GameEventManager.TriggerEvent(GameEvents.UpdateTroopPanel);
        }
        RefreshShop();
    }

    /// <summary>Coins for diamonds: both changes are saved in one write, so a kill between them loses nothing.</summary>
    public void OnClickBuyCoin(int index)
    {
        var packs = StaticDatas.DiamondBuyCoinInfos;
        if (index < 0 || index >= packs.Count) return;
        Tap();
        var pack = packs[index];
        if (UserData.Diamond < pack.Diamond)
        {
            EventDispatcher.TriggerEvent(Texts.EventShowMessageBox, true, new MessageBoxModel { Content = Texts.String_DiamondDeficit, IsConfirm = true });
            return;
        }
        using (UserData.HoldSaves())
        {
            GameMenu.PayDiamond(-pack.Diamond, "购买金币");
            GameMenu.CollectCoin(pack.Coin, "购买金币", "商店", true, true);
        }
        Log.Info(Source, $"bought {Num(pack.Coin)} coins for {Num(pack.Diamond)} diamonds");
        var from = index < ImgCoinItemIcon.Length ? ImgCoinItemIcon[index].Transform.Position : System.Numerics.Vector3.Zero;
        var to = GameMenu.Instance?.ImgCoin is { } coin && SceneObject.IsAlive(coin) ? coin.Transform.Position : System.Numerics.Vector3.Zero;
        EventDispatcher.TriggerEvent(Texts.EventSpawnUICoins, new EasyDiamondParameter(from, to, CurrencyType.Coin, 0, false));
        RefreshShop();
    }

    /// <summary>An advert, then a spin of the coin wheel at once.</summary>
    public void OnClickBtnSpinWheelCoin()
    {
        Tap();
        int map = GameMenu.Instance?.CurrentBigMapInfo?.Id ?? 0;
        GameHelper.PlayRewardVideo(_ =>
        {
            EventDispatcher.TriggerEvent(Texts.EventShowLoading, false);
            GameEventManager.TriggerEvent<SpinOrigin, Action?, Action?, bool>(GameEvents.StartSpinWheel, SpinOrigin.CoinAdd, null, () => { }, true);
            GameHelper.LogEvent(Texts.StatisticsEventClickTroopGetCoinVideoSucceed);
        }, () => EventDispatcher.TriggerEvent(Texts.EventShowLoading, false), _ =>
        {
            EventDispatcher.TriggerEvent(Texts.EventShowLoading, false);
            EventDispatcher.TriggerEvent(Texts.EventShowMessageBox, true, new MessageBoxModel { Content = Texts.String_VideoFailedContent });
        }, Texts.VideoParameterTroopGetCoin, map, (int)VideoType.Normal);
    }

    public void OnClickClose()
    {
        AudioController.Instance?.SoundPlay(Texts.SoundPathBtnMenuClose, 1, 1);
        StopListening();
        asked.Clear();
        isMovingSR = false;
        GiftInfoPanel?.OnClickBtnClose();
        Object.SetActive(false);
    }

    static void Tap() => AudioController.Instance?.SoundPlay(Texts.SoundPathBtnNormal, 1, 1);

    static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}
