/*
 * Builds one troop card of the placement bar, shows the troop's present state on it and carries
 * out a tap. Create assembles the card, and Init must follow to store the troop and the HUD panel
 * and run the first OnUpdate. OnUpdate takes the rule from TroopPlaceState.Evaluate, copies the
 * result into the public flags and switches the groups. OnClickBtnItem refreshes those flags first
 * and then branches on them, ending in a selection through the panel, a shop page, a rewarded
 * advert or nothing. OnAdvertRewarded finishes the advert branch later, when the callback arrives.
 */
using System.Globalization;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;
using Engine.Ui;
using Game.Quorin;

namespace Game;

/// <summary>
/// One troop button of the battle HUD's placement bar: the troop's name, portrait and price, and
/// which situation the troop is in (usable, trial offer, out of reach, unlockable for diamonds or by
/// adverts). A tap acts on that situation: it selects the troop for placement, unlocks it, plays the
/// advert, or opens the shop.
/// </summary>
public class TroopPlaceItem : Behaviour
{
    const string Source = "TroopPlaceItem";

    /// <summary>
    /// Create fills these and the images and groups below. Init and OnUpdate test for null, so a
    /// card that lacks a part skips it without an error.
    /// </summary>
    public Text? TextName, TextPrice, TextNoCoinPrice, TextUnlock, TextDiamondUnlock, TextNoDiamondUnlock, TextState;
    public Image? ImgIcon, ImgOutline, ImgNew;
    public SceneObject? GroupNormalBuy, GroupNoCoinBuy, Trail, TrialAd, Locked, GroupShopBuy, UnlockTip, DiamondUnlock, GroupNoDiamodUnlock, VideoAd;
    public Button? BtnItem;

    /// <summary>
    /// Null until Init; OnUpdate, OnFocus and the tap and reward handlers return early while it is.
    /// </summary>
    TroopInfo? cachedTroopInfo;
    int cachedIndex;
    BattleHUDPanel? parentPanel;

    /// <summary>
    /// Copies of State, as fresh as the last OnUpdate. Several can hold at once: a troop due at the
    /// next level whose trial is running has isLocked and isTrial set, while isCompletelyLocked is
    /// false.
    /// </summary>
    public bool isLocked, isTrial, isCompletelyLocked, isADUnlock, isDiamondUnlock, isNoDiamondUnlock, isNoCoinBuy, isShopBuy;

    /// <summary>The troop of this button.</summary>
    public TroopInfo? Info => cachedTroopInfo;

    /// <summary>The button's position in its tab.</summary>
    public int Index => cachedIndex;

    /// <summary>The state worked out by the last <see cref="OnUpdate"/>.</summary>
    public TroopPlaceState State { get; private set; }

    /// <summary>
    /// Read afresh at each use; without a world it is false, so the normal mode's coin and trial
    /// rules apply.
    /// </summary>
    static bool Sandbox => GameWorld.Instance?.IsSandBoxMode ?? false;

    /// <summary>Stores the troop, its position and the HUD, and fills the button.</summary>
    public void Init(TroopInfo troop, int index, BattleHUDPanel panel)
    {
        // Stored before OnUpdate runs, which does nothing while the troop is null.
        cachedTroopInfo = troop;
        cachedIndex = index;
        parentPanel = panel;
        if (TextName != null) TextName.Value = troop.RealName;
        string price = troop.Price.ToString(CultureInfo.InvariantCulture);
        // Sandbox skips the coin check, so the price is hidden there. OnUpdate switches the group
        // around this label but not the label itself.
        if (TextPrice != null) { TextPrice.Value = price; TextPrice.Object.SetActive(!Sandbox); }
        if (TextNoCoinPrice != null) TextNoCoinPrice.Value = price;
        string portrait = Texts.AvatarIconDirPath + troop.Id.ToString(CultureInfo.InvariantCulture);
        // Troops without a portrait keep the card's plain picture rather than a placeholder.
        if (ImgIcon != null && Sprites.Exists(portrait))
        {
            ImgIcon.OverrideSprite = Sprites.Load(portrait);
            // The plain square's colour would tint the portrait.
            ImgIcon.Color = Color.White;
        }
        ImgOutline?.Object.SetActive(false);
        OnUpdate();
    }

    /// <summary>Works the troop's situation out again and shows the matching groups.</summary>
    public void OnUpdate()
    {
        var troop = cachedTroopInfo;
        if (troop == null) return;
        // An id in either list is enough, and the mark goes at the first refresh after the id has
        // left both.
        ImgNew?.Object.SetActive(UserData.TroopBattleNewUnlockIds.Contains(troop.Id) || UserData.NewUnlockTroopIds.Contains(troop.Id));
        var s = TroopPlaceState.Evaluate(troop, Sandbox);
        State = s;
        isLocked = s.IsLocked;
        isTrial = s.IsTrial;
        isCompletelyLocked = s.IsCompletelyLocked;
        isADUnlock = s.IsADUnlock;
        isDiamondUnlock = s.IsDiamondUnlock;
        isNoDiamondUnlock = s.IsNoDiamondUnlock;
        isNoCoinBuy = s.IsNoCoinBuy;
        isShopBuy = s.IsShopBuy;
        // Everything goes off first, because a refresh can move the card from one situation to
        // another, and all of these but Trail and UnlockTip share one place at the card's foot.
        foreach (var g in new[] { GroupNormalBuy, GroupNoCoinBuy, Trail, TrialAd, Locked, GroupShopBuy, UnlockTip, DiamondUnlock, GroupNoDiamodUnlock, VideoAd })
            g?.SetActive(false);
        // The unlock line is a child of the card, not of Locked or GroupShopBuy, which both show
        // it, so hiding those groups does not hide it.
        TextUnlock?.Object.SetActive(false);
        switch (s.Situation)
        {
            case TroopPlaceSituation.Usable:
                // RunningTrial means usable but not owned, so the trial mark shows along with the
                // price. In normal mode, 80 coins against a price of 100 give the red price, and
                // 100 coins the plain one.
                Trail?.SetActive(s.RunningTrial);
                (s.IsNoCoinBuy ? GroupNoCoinBuy : GroupNormalBuy)?.SetActive(true);
                break;
            case TroopPlaceSituation.TrialOffer:
                TrialAd?.SetActive(true);
                break;
            case TroopPlaceSituation.OutOfReach:
                (s.IsShopBuy ? GroupShopBuy : Locked)?.SetActive(true);
                if (TextUnlock != null) { TextUnlock.Value = s.UnlockText; TextUnlock.Object.SetActive(true); }
                break;
            case TroopPlaceSituation.DiamondUnlock:
                UnlockTip?.SetActive(true);
                string diamonds = troop.Diamond.ToString(CultureInfo.InvariantCulture);
                // Short means fewer diamonds than the price: 50 against 60 shows the red price, 60
                // against 60 the plain one. UnlockTip stays on in both cases.
                if (s.IsNoDiamondUnlock)
                {
                    GroupNoDiamodUnlock?.SetActive(true);
                    if (TextNoDiamondUnlock != null) TextNoDiamondUnlock.Value = diamonds;
                }
                else
                {
                    DiamondUnlock?.SetActive(true);
                    if (TextDiamondUnlock != null) TextDiamondUnlock.Value = diamonds;
                }
                break;
            case TroopPlaceSituation.AdvertUnlock:
                UnlockTip?.SetActive(true);
                VideoAd?.SetActive(true);
                if (TextState != null) TextState.Value = Texts.String_Locked;
                break;
        }
    }

    /// <summary>Shows or hides the selection outline.</summary>
    public void UpdateSelected(bool selected) => ImgOutline?.Object.SetActive(selected);

    /// <summary>Selects the troop through the HUD unless it is completely locked.</summary>
    public void OnFocus()
    {
        // isCompletelyLocked also covers a troop whose level is reached but whose diamonds or
        // adverts are still due, since no trial is offered then. The flag dates from the last
        // OnUpdate; nothing is refreshed here.
        if (isCompletelyLocked || cachedTroopInfo == null || parentPanel == null) return;
        parentPanel.OnSelectedTroopPlaceItem(cachedIndex, cachedTroopInfo);
    }

    /// <summary>True when a trial of the troop runs in the current mode.</summary>
    public static bool IsTrialTroop(int id) => TroopPlaceState.IsTrialTroop(id, Sandbox);

    /// <summary>The tap: select, unlock, advert or shop, by the troop's situation.</summary>
    public void OnClickBtnItem()
    {
        var troop = cachedTroopInfo;
        if (troop == null || parentPanel == null) return;
        // The balances may have changed since the bar last refreshed (a reward, a purchase): decide on the present state.
        OnUpdate();
        if (GuideManager.IsGuiding)
        {
            // Sent for a tap in any situation, even one that selects nothing further down.
            GuideManager.OnGuideEvent(GuideEvent.OnClickTroop);
            // The guide grants an advert unlock's advert without playing it; any other tap goes on as usual.
            if (isADUnlock)
            {
                // Only one advert is counted per tap, so a troop that needs more stays locked and
                // the selection below is skipped.
                UserData.AddTroopVideoSeenCount(troop.Id, 1);
                UserData.TryUnlockTroop(UserData.NewUnlockTroopIds);
                GameEventManager.TriggerEvent(GameEvents.UpdateTroopPanel);
                // The event's listeners have run by now and may have removed this card, so it is
                // tested for being alive.
                if (Component.IsAlive(this) && (UserData.IsTroopUnlocked(troop.Id) || IsTrialTroop(troop.Id))) parentPanel.OnSelectedTroopPlaceItem(cachedIndex, troop);
                return;
            }
        }
        // isTrial stays true while the trial runs. Without the second test, a tap on a troop
        // already on trial would play another advert instead of selecting it.
        if ((isTrial && !IsTrialTroop(troop.Id)) || isADUnlock)
        {
            // Kept in a local because the reward arrives later, and an OnUpdate in between can
            // change isTrial.
            bool forTrial = isTrial;
            // The menu's map comes first, then the running world's, and 0 stands in when neither
            // has one.
            int map = GameMenu.Instance?.CurrentBigMapInfo?.Id ?? GameWorld.Instance?.BigMapInfo?.Id ?? 0;
            GameHelper.PlayRewardVideo(_ => OnAdvertRewarded(forTrial), HideLoading, _ =>
            {
                HideLoading();
                EventDispatcher.TriggerEvent(Texts.EventShowMessageBox, true, new MessageBoxModel { Content = Texts.String_VideoFailedContent });
            }, forTrial ? Texts.VideoParameterTrialTroop : Texts.VideoParameterADUnlockTroop, map, (int)VideoType.Normal);
            return;
        }
        // Set only for a shop troop that is out of reach; during a running trial it is false, and
        // the tap goes on to the coin check.
        if (isShopBuy)
        {
            GameMenu.Instance?.OpenDiamondShopPanel(0);
            return;
        }
        if (isDiamondUnlock)
        {
            // An exact balance is enough: at a price of 60, 60 diamonds unlock the troop and 59
            // open the shop.
            if (UserData.Diamond < troop.Diamond)
            {
                GameMenu.Instance?.OpenDiamondShopPanel(1);
                return;
            }
            // The purchase comes before the event, so listeners read a profile that already holds
            // the change. The coin check sits in another branch, so a fresh unlock goes straight
            // to selection.
            UserData.DiamondUnlockTroop(troop.Id);
            UserData.TryUnlockTroop(UserData.NewUnlockTroopIds);
            GameEventManager.TriggerEvent(GameEvents.UpdateTroopPanel);
        }
        else if (isLocked && !IsTrialTroop(troop.Id)) return;
        else if (!Sandbox && UserData.Coin < troop.Price)
        {
            // Owned troops and running trials both come through this check in normal mode.
            GameMenu.Instance?.OpenDiamondShopPanel(2);
            return;
        }
        parentPanel.OnSelectedTroopPlaceItem(cachedIndex, troop);
    }

    /// <summary>
    /// Static, so an advert callback can use it even after the card is gone.
    /// </summary>
    static void HideLoading() => EventDispatcher.TriggerEvent(Texts.EventShowLoading, false);

    /// <summary>The advert paid: a trial starts, or one more advert counts towards the unlock.</summary>
    void OnAdvertRewarded(bool forTrial)
    {
        HideLoading();
        var troop = cachedTroopInfo;
        if (troop == null) return;
        if (forTrial)
        {
            // Each mode has its own trial list. The mode is read once, so the list and the log
            // entry agree on it.
            bool sandbox = Sandbox;
            var list = sandbox ? UserData.TroopSandBoxTrailIds : UserData.TroopBattleTrailIds;
            // Keeps the id single if the same trial is rewarded twice.
            if (!list.Contains(troop.Id)) list.Add(troop.Id);
            GameHelper.LogEvent(Texts.StatisticsEventTrialTroopPanelVideoSucceed, "troop", troop.Id);
            GameHelper.TTLogEvent("zv_trial", "type", "兵种", "name", troop.Name, "id", troop.Id, "sandbox", sandbox);
        }
        else
        {
            UserData.AddTroopVideoSeenCount(troop.Id, 1);
            GameHelper.LogEvent(Texts.StatisticsEventClickADUnlockTroopSucceed, "troop", troop.Id);
        }
        // The profile change and the event come before the alive test, so the reward counts even
        // when the card was removed while the advert played.
        UserData.TryUnlockTroop(UserData.NewUnlockTroopIds);
        GameEventManager.TriggerEvent(GameEvents.UpdateTroopPanel);
        if (!Component.IsAlive(this) || parentPanel == null) return;
        // A trial that has just started passes at once. An unlock that needs 3 adverts only
        // reaches the log line after the first, and selects once the troop counts as unlocked.
        if (UserData.IsTroopUnlocked(troop.Id) || IsTrialTroop(troop.Id)) parentPanel.OnSelectedTroopPlaceItem(cachedIndex, troop);
        else Log.Debug(Source, $"troop {troop.Id} needs more adverts");
    }

    /// <summary>Width and height of one button, canvas units.</summary>
    public const float Width = 200, Height = 250;

    /// <summary>Makes one button under a tab's container.</summary>
    public static TroopPlaceItem Create(Component parent, string name)
    {
        var card = ScreenKit.Panel(name, parent, "UIAssets/Card", Width, Height);
        var item = card.Object.AddComponent<TroopPlaceItem>();
        var button = card.Object.AddComponent<Button>();
        button.TargetGraphic = card;
        button.OnClick.AddListener(item.OnClickBtnItem);
        item.BtnItem = button;
        item.ImgOutline = ScreenKit.Panel("ImgOutline", card, "UIAssets/PanelRounded", Width, Height);
        item.ImgOutline.Color = new Color(1f, 0.8f, 0.1f, 0.55f);
        item.ImgOutline.Rect.Stretch(-8, -8, -8, -8);
        // The outline and pictures take no pointer hits, so a tap on them reaches the card, which
        // carries the button.
        item.ImgOutline.RaycastTarget = false;
        item.ImgIcon = ScreenKit.At(UiBuild.Image("ImgIcon", card, null, Color.FromBytes(0x7A, 0x90, 0xB0), 120, 120), 0.5f, 1, 0, -14, 120, 120);
        item.ImgIcon.RaycastTarget = false;
        item.TextName = ScreenKit.At(ScreenKit.Label("TextName", card, "", 30, ScreenKit.Ink, TextAnchor.MiddleCenter, 190, 42, 18), 0.5f, 1, 0, -134, 190, 42);
        item.ImgNew = ScreenKit.At(UiBuild.Image("ImgNew", card, "UIAssets/RedDot", null, 36, 36), 1, 1, -8, -8, 36, 36);
        item.ImgNew.RaycastTarget = false;

        // The groups are created active, and nothing here hides them; the OnUpdate inside Init is
        // what first leaves only the matching ones on.
        var normal = Group("GroupNormalBuy", card);
        Icon(normal, "UIAssets/IconCoin", -50);
        item.TextPrice = PriceText("TextPrice", normal, ScreenKit.Ink);
        var noCoin = Group("GroupNoCoinBuy", card);
        Icon(noCoin, "UIAssets/IconCoin", -50);
        item.TextNoCoinPrice = PriceText("TextNoCoinPrice", noCoin, Color.FromBytes(0xD9, 0x16, 0x16));
        var trail = Group("Trail", card);
        // Moved from the foot to the top left corner. UnlockTip takes the same corner, which works
        // because OnUpdate shows Trail only for a usable troop and UnlockTip only for one awaiting
        // diamonds or adverts.
        trail.AnchorAt(new System.Numerics.Vector2(0, 1), new System.Numerics.Vector2(6, -6), new System.Numerics.Vector2(80, 36));
        ScreenKit.Label("Text", trail, "试用", 26, Color.FromBytes(0x1F, 0x8A, 0x3C), TextAnchor.MiddleLeft, 80, 36).Rect.Stretch();
        var trialAd = Group("TrialAd", card);
        Icon(trialAd, "UIAssets/IconTicket", -50);
        PriceText("Text", trialAd, ScreenKit.Ink).Value = GameDataManager.GetText("试用");
        var locked = Group("Locked", card);
        // Further left than the price icons, to clear the wider unlock line: this icon spans -90
        // to -50 from the centre, and the line, 140 wide and centred at 22, starts at -48.
        Icon(locked, "UIAssets/IconLock", -70);
        var shop = Group("GroupShopBuy", card);
        Icon(shop, "UIAssets/IconChest", -70);
        // Two lines of room: the longer unlock lines wrap rather than shrink.
        item.TextUnlock = ScreenKit.At(ScreenKit.Label("TextUnlock", card, "", 24, ScreenKit.Ink, TextAnchor.MiddleCenter, 140, 68, 18), 0.5f, 0, 22, 6, 140, 68);
        item.TextUnlock.Wrap = true;
        var unlockTip = Group("UnlockTip", card);
        unlockTip.AnchorAt(new System.Numerics.Vector2(0, 1), new System.Numerics.Vector2(6, -6), new System.Numerics.Vector2(40, 40));
        UiBuild.Image("Icon", unlockTip, "UIAssets/IconPlus", null, 40, 40).RaycastTarget = false;
        var diamond = Group("DiamondUnlock", card);
        Icon(diamond, "UIAssets/IconDiamond", -50);
        item.TextDiamondUnlock = PriceText("TextDiamondUnlock", diamond, ScreenKit.Ink);
        var noDiamond = Group("GroupNoDiamodUnlock", card);
        Icon(noDiamond, "UIAssets/IconDiamond", -50);
        item.TextNoDiamondUnlock = PriceText("TextNoDiamondUnlock", noDiamond, Color.FromBytes(0xD9, 0x16, 0x16));
        var video = Group("VideoAd", card);
        Icon(video, "UIAssets/IconTicket", -50);
        item.TextState = PriceText("TextState", video, ScreenKit.Ink);
        // A group that OnUpdate switches must be stored here: a null field is skipped there
        // without notice, and its group would stay visible in every situation.
        item.GroupNormalBuy = normal.Object; item.GroupNoCoinBuy = noCoin.Object; item.Trail = trail.Object; item.TrialAd = trialAd.Object;
        item.Locked = locked.Object; item.GroupShopBuy = shop.Object; item.UnlockTip = unlockTip.Object; item.DiamondUnlock = diamond.Object;
        item.GroupNoDiamodUnlock = noDiamond.Object; item.VideoAd = video.Object;
        return item;
    }

    // The price line along the card's foot.
    static RectTransform Group(string name, Component card)
    {
        var g = UiBuild.Element(name, card, Width - 10, 50);
        // At 190 wide on a 200 wide card, the line leaves 5 units free on either side.
        g.AnchorAt(new System.Numerics.Vector2(0.5f, 0), new System.Numerics.Vector2(0, 14), new System.Numerics.Vector2(Width - 10, 50));
        return g;
    }

    static void Icon(Component group, string sprite, float x)
    {
        var img = UiBuild.Image("Icon", group, sprite, null, 40, 40);
        img.Rect.AnchorAt(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(x, 0), new System.Numerics.Vector2(40, 40));
        img.RaycastTarget = false;
    }

    static Text PriceText(string name, Component group, Color color)
    {
        var t = ScreenKit.Label(name, group, "", 30, color, TextAnchor.MiddleCenter, 130, 44, 18);
        // Set 25 right of the centre to make room for the icon; the box runs from -40 to 90,
        // inside the group's edge at 95.
        t.Rect.AnchorAt(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(25, 0), new System.Numerics.Vector2(130, 44));
        return t;
    }
}
