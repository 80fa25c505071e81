using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Ui;
using Game.Quorin;

namespace Game;

/// <summary>
/// The win screen: a short report of the battle, then its rewards (coins, energy, unlocked troops and
/// strikes), booked either plainly or multiplied through a rewarded advert, after which the coins and
/// energy fly to their counters and the player goes on to the next level or back to the menu.
/// The rewards of one showing are booked once, whichever button (or late advert reward) comes first.
/// </summary>
public class WinPanel : ResultPanel
{
    const string Source = "WinPanel";
    const string BookingMethod = "奖励", DoubleMethod = "双倍奖励", BookingSource = "关卡结算";

    public Text? TextLevel, TextPassTime, TextCoinCostCount, TextTroopCount, TextVIPTitle;
    public SceneObject? ReportPanel, RewardPanel, RewardNormalTitle, RewardVIPTitle, BtnCoinDouble, BtnNotDouble, BtnNext, BtnMain;
    public RectTransform? RewardGroup;
    public SceneObject? ImgCoin, ImgEnergy;

    /// <summary>The factor of the advert's doubling.</summary>
    public int RewardCoinMultiplier = 2;

    readonly List<SceneObject> rewardObjects = [];
    public int rewardCoinCount, rewardEnergyCount;
    public Vector3 rewardCoinPosition, rewardEnergyPosition;

    /// <summary>True once this showing's rewards were booked.</summary>
    public bool IsBooked { get; private set; }

    // Each showing has its own number, so that a reward timer or an advert of an earlier showing cannot act on this one.
    int showing;

    /// <summary>The rows of the reward list now shown.</summary>
    public IReadOnlyList<SceneObject> RewardObjects => rewardObjects;

    /// <summary>The VIP factor: the configured ratio for a VIP player, 1 otherwise.</summary>
    public static int VipMultiplier => UserData.IsVIP() ? Math.Max(1, StaticDatas.VIPCardResultRatio) : 1;

    /// <summary>
    /// The coins this battle pays before any advert: the enemy army's value and the survivors', times
    /// the VIP factor; none for a practice battle of another level than the player's.
    /// </summary>
    public static int BaseCoins
    {
        get
        {
            var w = GameWorld.Instance;
            return w == null || w.IsPractice ? 0 : (w.EnemyCoinCost + w.PlayerTroopValue) * VipMultiplier;
        }
    }

    /// <summary>The energy this battle pays before any advert; none for a practice battle.</summary>
    public static int BaseEnergy => GameWorld.Instance is { IsPractice: true } ? 0 : StaticDatas.WinRewardEnergyCount * VipMultiplier;

    /// <summary>
    /// Books the plain rewards of the won battle (coins and energy, in one save). The plain button
    /// does this; so does a battle fought without a window, where nobody is there to press it.
    /// </summary>
    public static void BookPlainRewards()
    {
        GameMenu.CollectCoin(BaseCoins, BookingMethod, BookingSource, false, true);
        GameEventManager.TriggerEvent(GameEvents.UpdateCurrency, CurrencyType.Coin);
        GameMenu.CollectEnergy(BaseEnergy, BookingMethod, BookingSource, true);
        GameEventManager.TriggerEvent(GameEvents.UpdateCurrency, CurrencyType.Energy);
    }

    /// <summary>Fills the report, hides the rewards and navigation, and shows the rewards a second later.</summary>
    public void Init()
    {
        int current = ++showing;
        IsBooked = false;
        rewardCoinCount = rewardEnergyCount = 0;
        var world = GameWorld.Instance;
        if (TextLevel != null) TextLevel.Value = string.Format(CultureInfo.InvariantCulture, Texts.String_CurrentLevel, world is { IsPractice: true } ? world.BattleLevel : UserData.AdditionalLevel - 1);
        if (TextPassTime != null) TextPassTime.Value = string.Format(CultureInfo.InvariantCulture, Texts.String_PassTimeNumber, MathUtils.GetMinuteSecoundByTotalSecond(world?.BattleDuration ?? 0));
        if (TextCoinCostCount != null) TextCoinCostCount.Value = (world?.CoinCost ?? 0).ToString(CultureInfo.InvariantCulture);
        if (TextTroopCount != null) TextTroopCount.Value = (world?.TroopCount ?? 0).ToString(CultureInfo.InvariantCulture);
        ReportPanel?.SetActive(true);
        RewardPanel?.SetActive(false);
        BtnNext?.SetActive(false);
        BtnMain?.SetActive(false);
        ClearRows();
        if (BtnNext != null) GuideManager.GuideObjectDic[GuideObject.WinPanelNextBtn] = BtnNext;
        if (parentPanel != null)
            TimerDelay.Schedule(parentPanel, 1f, () => { if (current == showing && !IsBooked) ShowRewards(); });
        else ShowRewards();
    }

    /// <summary>The reward list and the two booking buttons (the plain one 2 seconds later).</summary>
    public void ShowRewards()
    {
        int current = showing;
        bool vip = UserData.IsVIP();
        RewardVIPTitle?.SetActive(vip);
        RewardNormalTitle?.SetActive(!vip);
        if (vip && TextVIPTitle != null) TextVIPTitle.Value = string.Format(CultureInfo.InvariantCulture, Texts.String_VIPResultTips, StaticDatas.VIPCardResultRatio);
        ClearRows();
        RewardPanel?.SetActive(true);
        UiSystem.LayoutNow();
        if (GameWorld.Instance is { } world)
        {
            foreach (int id in world.BattleUnlockTroopIds)
            {
                string name = GameDataManager.TroopInfoDic != null && GameDataManager.TroopInfoDic.TryGetValue(id, out var troop) ? troop.RealName : "";
                AddRow("UnlockTroop", Texts.AvatarIconDirPath + id.ToString(CultureInfo.InvariantCulture), name);
            }
        }
        int coins = BaseCoins;
        rewardCoinCount = 0;
        if (coins >= 1)
        {
            var row = AddRow("Coin", "UIAssets/IconCoin", coins.ToString(CultureInfo.InvariantCulture));
            rewardCoinCount = coins;
            rewardCoinPosition = row.Transform.Position;
        }
        rewardEnergyCount = 0;
        if (BaseEnergy > 0)
        {
            var row = AddRow("Energy", "UIAssets/IconEnergy", BaseEnergy.ToString(CultureInfo.InvariantCulture));
            rewardEnergyCount = BaseEnergy;
            rewardEnergyPosition = row.Transform.Position;
        }
        if (GameDataManager.SuperFireDatas is { } strikes)
        {
            foreach (var strike in strikes)
                if (GameWorld.Instance is not { IsPractice: true } && strike.UnlockLevel == UserData.AdditionalLevel) AddRow("SuperFire", strike.IconPath ?? "", strike.RealName);
        }
        FitRows();
        BtnNotDouble?.SetActive(false);
        if (parentPanel != null)
            TimerDelay.Schedule(parentPanel, 2f, () => { if (current == showing && !IsBooked) BtnNotDouble?.SetActive(true); });
        else BtnNotDouble?.SetActive(true);
    }

    /// <summary>Books the plain rewards.</summary>
    public void OnClickCoinNotDouble()
    {
        if (IsBooked) return;
        IsBooked = true;
        BookPlainRewards();
        CloseRewards();
        AudioController.Instance?.SoundPlay(Texts.SoundPathCoin, 1, 1);
        FlyRewardIcons();
    }

    /// <summary>Plays the advert that multiplies the rewards; a failure books nothing and leaves the plain button.</summary>
    public void OnClickCoinDouble()
    {
        if (IsBooked) return;
        int current = showing;
        int map = GameMenu.Instance?.CurrentBigMapInfo?.Id ?? GameWorld.Instance?.BigMapInfo?.Id ?? 0;
        GameHelper.PlayRewardVideo(_ => OnDoubleRewarded(current), HideLoading, _ =>
        {
            HideLoading();
            EventDispatcher.TriggerEvent(Texts.EventShowMessageBox, true, new MessageBoxModel { Content = Texts.String_VideoFailedContent });
        }, Texts.VideoWinDoubleReward, map, (int)VideoType.DoubleReward);
    }

    static void HideLoading() => EventDispatcher.TriggerEvent(Texts.EventShowLoading, false);

    void OnDoubleRewarded(int forShowing)
    {
        // An advert that pays after the rewards were booked, or for an earlier showing, books nothing more.
        if (IsBooked || forShowing != showing || !Component.IsAlive(this))
        {
            Engine.Logging.Log.Warning(Source, "a doubling advert paid after the rewards were booked; nothing more is booked");
            HideLoading();
            return;
        }
        IsBooked = true;
        BattlePassQuestsManager.Instance.Check(CompleteType.GetWinRewardVideo, 0, 0, 1, 0, 0, false);
        CloseRewards();
        HideLoading();
        GameHelper.LogEvent(Texts.StatisticsEventVideoWinDoubleRewardSucceed);
        rewardCoinCount *= RewardCoinMultiplier;
        rewardEnergyCount *= RewardCoinMultiplier;
        GameMenu.CollectCoin(BaseCoins * RewardCoinMultiplier, DoubleMethod, BookingSource, true, true);
        GameMenu.CollectEnergy(BaseEnergy * RewardCoinMultiplier, DoubleMethod, BookingSource, true);
        AudioController.Instance?.SoundPlay(Texts.SoundPathCoin, 1, 1);
        GameEventManager.TriggerEvent(GameEvents.UpdateTroopPanel);
        FlyRewardIcons();
    }

    void CloseRewards()
    {
        RewardPanel?.SetActive(false);
        ClearRows();
        BtnMain?.SetActive(true);
        BtnNext?.SetActive(true);
    }

    /// <summary>Sends the booked coins and energy flying from their rows to the counters.</summary>
    public void FlyRewardIcons()
    {
        if (rewardCoinCount > 0)
            EventDispatcher.TriggerEvent(Texts.EventSpawnUICoins, new EasyDiamondParameter(rewardCoinPosition, TargetOf(ImgCoin), CurrencyType.Coin, 0, false));
        if (rewardEnergyCount > 0)
            EventDispatcher.TriggerEvent(Texts.EventSpawnUICoins, new EasyDiamondParameter(rewardEnergyPosition, TargetOf(ImgEnergy), CurrencyType.Energy, 0, false));
        GuideManager.OnGuideEvent(GuideEvent.OnShowNextLevel);
    }

    static Vector3 TargetOf(SceneObject? icon) => icon != null && SceneObject.IsAlive(icon) ? icon.Transform.Position : Vector3.Zero;

    /// <summary>On to the next level.</summary>
    public void OnClickNext()
    {
        if (GuideManager.IsGuiding) GuideManager.OnGuideEvent(GuideEvent.OnClickNextLevel);
        Leave(QuitBattleType.Succeed, true, "win", "下一步（胜利）");
    }

    /// <summary>Back to the main menu.</summary>
    public void OnClickBtnBack() => Leave(QuitBattleType.Succeed, false, "win", "返回主界面（胜利）");

    SceneObject AddRow(string kind, string icon, string text)
    {
        var parent = (Component?)RewardGroup ?? this;
        var row = UiBuild.Element(kind + "Row", parent, RowWidth, 200);
        var item = row.Object.AddComponent<RewardListItem>();
        item.ImgIcon = UiBuild.Image("ImgIcon", row, Sprites.Exists(icon) ? icon : null, Sprites.Exists(icon) ? null : Color.FromBytes(0x7A, 0x90, 0xB0), 120, 120);
        item.ImgIcon.Rect.AnchorAt(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(120, 120));
        item.TextName = ScreenKit.Label("TextName", row, text, 40, Color.White, TextAnchor.MiddleCenter, RowWidth, 64, 18);
        item.TextName.Wrap = true;
        item.TextName.Rect.AnchorAt(new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(RowWidth, 64));
        rewardObjects.Add(row.Object);
        UiSystem.LayoutNow();
        return row.Object;
    }

    /// <summary>Narrows the rows so that however many there are, they share the list's width.</summary>
    void FitRows()
    {
        if (RewardGroup == null || rewardObjects.Count == 0) return;
        float spacing = RewardGroup.Object.GetComponent<HorizontalLayoutGroup>()?.Spacing ?? 0;
        float room = RewardGroup.ParentRect?.Rect.Width ?? RewardGroup.Rect.Width;
        float width = Math.Clamp((room - spacing * (rewardObjects.Count - 1)) / rewardObjects.Count, MinRowWidth, RowWidth);
        foreach (var row in rewardObjects)
        {
            var rt = row.GetComponent<RectTransform>()!;
            rt.SizeDelta = rt.SizeDelta with { X = width };
            if (row.GetComponent<RewardListItem>() is { TextName: { } name }) name.Rect.SizeDelta = name.Rect.SizeDelta with { X = width };
        }
        UiSystem.LayoutNow();
        // The rows' world positions are where the flights start.
        rewardCoinPosition = rewardObjects.Find(o => o.Name == "CoinRow")?.Transform.Position ?? rewardCoinPosition;
        rewardEnergyPosition = rewardObjects.Find(o => o.Name == "EnergyRow")?.Transform.Position ?? rewardEnergyPosition;
    }

    const float RowWidth = 200, MinRowWidth = 150;

    void ClearRows()
    {
        foreach (var o in rewardObjects) if (SceneObject.IsAlive(o)) SceneObject.DestroyImmediate(o);
        rewardObjects.Clear();
    }

    /// <summary>Makes the (hidden) win screen under the HUD's canvas.</summary>
    public static WinPanel Create(Component parent, BattleHUDPanel hud)
    {
        var back = ScreenKit.Backdrop("WinPanel", parent);
        var panel = back.Object.AddComponent<WinPanel>();
        panel.parentPanel = hud;
        var window = ScreenKit.At(ScreenKit.Panel("Window", back, "UIAssets/PanelRounded", 940, 1200), 0.5f, 0.5f, 0, 60, 940, 1200);
        ScreenKit.At(ScreenKit.Label("TextTitle", window, GameDataManager.GetText("胜利"), 90, Color.FromBytes(0xE0, 0x9A, 0x10), TextAnchor.MiddleCenter, 800, 130), 0.5f, 1, 0, -30, 800, 130);

        var report = UiBuild.Element("ReportPanel", window, 860, 400);
        ScreenKit.At(report, 0.5f, 1, 0, -190, 860, 400);
        panel.TextLevel = ReportLine(report, "TextLevel", 0);
        panel.TextPassTime = ReportLine(report, "TextPassTime", 1);
        panel.TextCoinCostCount = ReportLine(report, "TextCoinCostCount", 2, "UIAssets/IconCoin");
        panel.TextTroopCount = ReportLine(report, "TextTroopCount", 3, "UIAssets/IconPlus");

        var rewards = ScreenKit.At(ScreenKit.Panel("RewardPanel", window, "UIAssets/PanelDark", 860, 560), 0.5f, 0, 0, 40, 860, 560);
        var normalTitle = ScreenKit.At(ScreenKit.Label("RewardNormalTitle", rewards, GameDataManager.GetText("奖励"), 50, Color.White, TextAnchor.MiddleCenter, 700, 70), 0.5f, 1, 0, -14, 700, 70);
        var vipTitle = UiBuild.Element("RewardVIPTitle", rewards, 700, 70);
        ScreenKit.At(vipTitle, 0.5f, 1, 0, -14, 700, 70);
        panel.TextVIPTitle = ScreenKit.Label("TextVIPTitle", vipTitle, "", 50, Color.FromBytes(0xFF, 0xD7, 0x40), TextAnchor.MiddleCenter, 700, 70);
        panel.TextVIPTitle.Rect.Stretch();
        // A row of rewards that scrolls sideways when a battle pays more than fit.
        var list = UiBuild.Element("RewardList", rewards, 820, 220);
        ScreenKit.At(list, 0.5f, 1, 0, -100, 820, 220);
        list.Object.AddComponent<Mask>();
        var scroll = list.Object.AddComponent<ScrollView>();
        scroll.Vertical = false;
        var grid = UiBuild.Element("RewardGroup", list, 820, 220);
        grid.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 0));
        var row = grid.Object.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 10;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        grid.Object.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        scroll.Content = grid;
        scroll.Viewport = list;
        var dbl = ScreenKit.At(ScreenKit.Button("BtnCoinDouble", rewards, GameDataManager.GetText("双倍领取"), "UIAssets/ButtonYellow", 400, 120, panel.OnClickCoinDouble), 0.5f, 0, 0, 130, 400, 120);
        var plain = ScreenKit.At(ScreenKit.Button("BtnNotDouble", rewards, GameDataManager.GetText("直接领取"), "UIAssets/ButtonGrey", 300, 80, panel.OnClickCoinNotDouble), 0.5f, 0, 0, 24, 300, 80);

        var (next, main) = WaysOut(back, 140, "BtnNext", "下一关", panel.OnClickNext, "BtnMain", panel.OnClickBtnBack);
        panel.ReportPanel = report.Object;
        panel.RewardPanel = rewards.Object;
        panel.RewardNormalTitle = normalTitle.Object;
        panel.RewardVIPTitle = vipTitle.Object;
        panel.RewardGroup = grid;
        panel.BtnCoinDouble = dbl.Object;
        panel.BtnNotDouble = plain.Object;
        panel.BtnNext = next.Object;
        panel.BtnMain = main.Object;
        back.Object.SetActive(false);
        return panel;
    }

    /// <summary>One line of a result report: an optional icon and its text.</summary>
    internal static Text ReportLine(Component parent, string name, int line, string? icon = null)
    {
        var holder = UiBuild.Element(name + "Line", parent, 800, 80);
        holder.AnchorAt(new Vector2(0.5f, 1), new Vector2(0, -line * 95), new Vector2(800, 80));
        if (icon != null) ScreenKit.At(UiBuild.Image("Icon", holder, icon, null, 70, 70), 0, 0.5f, 60, 0, 70, 70);
        var t = ScreenKit.Label(name, holder, "", 48, ScreenKit.Ink, TextAnchor.MiddleCenter, 640, 80);
        t.Rect.AnchorAt(new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(640, 80));
        return t;
    }
}
