using System.Globalization;
using Engine.Logging;
using Engine.Scene;
using Engine.Ui;
using Game.Quorin;

namespace Game;

/// <summary>
/// The paid grade's offer: what the grade pays at once (diamonds, levels straight up), every reward it
/// opens on the ladder, the price, and the buy button. The grade is sold through the store
/// (<see cref="ShopCheckout"/>) and booked from the store's success report; this panel listens for the
/// grant only while it is open, and hands it to the pass tab once.
/// </summary>
public class BattlePassBuyUpgradePanel : Behaviour
{
    const string Source = "BattlePassBuyUpgradePanel";

    public Text? TextGetLevel, TextGetDiamond, TextPrice;
    public RectTransform? GroupRewardParent;

    /// <summary>The inactive entry every listed reward is copied from.</summary>
    public RewardListItem? ItemTemplate;

    public int cacheGrade;
    public BattlePassPanel? parentPanel;

    /// <summary>The entries listed now, in order.</summary>
    public readonly List<RewardListItem> entries = [];

    bool listening;

    /// <summary>True while the offer waits for its grant.</summary>
    public bool IsListening => listening;

    /// <summary>The offer of a grade: entry grade − 1 of the grade products, or null when there is none.</summary>
    public static RMBShopGiftInfo? OfferOf(int grade)
    {
        var products = StaticDatas.BattlePassGradeProducts;
        return grade >= 1 && grade <= products.Count ? products[grade - 1] : null;
    }

    public void Init(int grade, BattlePassPanel panel)
    {
        cacheGrade = grade;
        parentPanel = panel;
        TextGetLevel?.Object.SetActive(false);
        TextGetDiamond?.Object.SetActive(false);
        ClearEntries();

        var onetime = GameDataManager.NewbieBattlePassOnetimeRewards;
        if (onetime != null && grade >= 0 && grade < onetime.Count)
        {
            foreach (var r in onetime[grade] ?? [])
            {
                if (r?.Type == RewardType.Diamond && TextGetDiamond != null)
                {
                    TextGetDiamond.Object.SetActive(true);
                    TextGetDiamond.Value = string.Format(CultureInfo.InvariantCulture, Texts.String_DiamondAmount, r.Count);
                }
                else if (r?.Type == RewardType.BattlePassLevel && TextGetLevel != null)
                {
                    TextGetLevel.Object.SetActive(true);
                    TextGetLevel.Value = string.Format(CultureInfo.InvariantCulture, Texts.String_LevelUpNow, r.Count);
                }
            }
            foreach (var level in GameDataManager.NewbieBattlePassInfos ?? [])
            {
                if (level.GradeRewards == null || grade >= level.GradeRewards.Count) continue;
                foreach (var r in level.GradeRewards[grade] ?? []) if (r != null) AddEntry(r);
            }
        }

        var offer = OfferOf(grade);
        if (TextPrice != null) TextPrice.Value = offer != null ? DiamondShopState.PackPrice(offer.RMB) : "";
        if (!listening)
        {
            EventDispatcher.AddEventListener<int>(Texts.EvnetBuyBattlePassGrade, OnGradeGranted);
            listening = true;
        }
        GameHelper.LogEvent(Texts.StatisticsEventOpenBattlePassUpgradePanel);
    }

    void AddEntry(RewardInfo reward)
    {
        if (ItemTemplate == null || GroupRewardParent == null) return;
        var o = ItemTemplate.Object.Clone(GroupRewardParent.Transform);
        o.Name = "RewardListItem" + (entries.Count + 1).ToString(CultureInfo.InvariantCulture);
        o.SetActive(true);
        var entry = o.GetComponent<RewardListItem>()!;
        var look = GroupBattlePassRewardItem.LookOf(reward);
        bool troopIcon = reward.Type is RewardType.Troop or RewardType.NoADs;
        entry.ImgIcon?.Object.SetActive(!troopIcon);
        entry.TextName?.Object.SetActive(!troopIcon);
        entry.ImgTroopIcon?.Object.SetActive(troopIcon);
        string? icon = troopIcon ? look.TroopIcon : look.NormalIcon;
        var image = troopIcon ? entry.ImgTroopIcon : entry.ImgIcon;
        if (image != null && !string.IsNullOrEmpty(icon)) image.OverrideSprite = Sprites.Load(GroupRewardItem.ShownIcon(icon, reward));
        if (!troopIcon && entry.TextName != null) entry.TextName.Value = reward.Count.ToString(CultureInfo.InvariantCulture);
        entries.Add(entry);
    }

    void ClearEntries()
    {
        foreach (var e in entries)
        {
            if (!Component.IsAlive(e)) continue;
            e.Transform.SetParent(null, false);
            SceneObject.DestroyImmediate(e.Object);
        }
        entries.Clear();
    }

    /// <summary>Asks the store for the grade; it is booked when the store reports it paid. A grade owned already is not sold again.</summary>
    public void OnClickBtnBuy()
    {
        AudioController.Instance?.SoundPlay(Texts.SoundPathBtnNormal, 1, 1);
        if (BattlePassManager.Instance.NewbieBattlePassGrade >= cacheGrade)
        {
            Log.Info(Source, $"grade {cacheGrade} is owned already; not sold again");
            Close();
            return;
        }
        if (OfferOf(cacheGrade) is not { } offer)
        {
            Log.Warning(Source, $"grade {cacheGrade} has no offer in the grade products; nothing asked");
            return;
        }
        ShopCheckout.Buy(offer.PlayId);
    }

    /// <summary>The grade was granted: handed to the pass tab once, then the offer closes.</summary>
    public void OnGradeGranted(int index)
    {
        StopListening();
        Object.SetActive(false);
        parentPanel?.OnBoughtGrade();
    }

    public void OnClickBtnClose()
    {
        AudioController.Instance?.SoundPlay(Texts.SoundPathBtnMenuClose, 1, 1);
        Close();
    }

    /// <summary>Hides the offer and stops waiting for its grant (another tab, or the window closing).</summary>
    public void Close()
    {
        StopListening();
        Object.SetActive(false);
    }

    void StopListening()
    {
        if (!listening) return;
        EventDispatcher.RemoveEventListener<int>(Texts.EvnetBuyBattlePassGrade, OnGradeGranted);
        listening = false;
    }

    protected override void OnDestroyed() => StopListening();
}
