using System.Globalization;
using Engine.Scene;
using Engine.Ui;
using Game.Quorin;

namespace Game;

/// <summary>
/// One quest list of the pass window, daily or weekly as set with the layout: every accepted quest of
/// that kind as a row, finished ones first, then those in progress, then those paid; a claim button on
/// each finished quest and claim all with its count. The quests are the quest manager's; the list
/// rebuilds itself whenever their states change.
/// </summary>
public class BattlePassQuestsPanel : Behaviour
{
    /// <summary>The <see cref="AcceptType"/> listed, set with the layout.</summary>
    public int QuestsAcceptType;

    public RectTransform? RTItemParent;

    /// <summary>The inactive row every quest's row is copied from.</summary>
    public BattlePassQuestsItem? ItemTemplate;

    public SceneObject? BtnGetAllRewards, GetAllRewardsRedDot;
    public Text? TextGetAllRewardsRedDotCount;

    public readonly List<BattlePassQuestsDynamicInfo> dailyFinished = [], dailyUnfinished = [], dailyRewarded = [];
    public readonly List<RewardInfo> cachedRewards = [];

    /// <summary>The rows shown, in their order.</summary>
    public readonly List<BattlePassQuestsItem> items = [];

    bool listening, claiming;

    AcceptType Kind => (AcceptType)QuestsAcceptType;

    static IEnumerable<BattlePassQuestsDynamicInfo> Entries => BattlePassManager.Instance.NewbieBattlePassQuestsDynamicInfoDic.Values;

    protected override void OnCreated()
    {
        EventDispatcher.AddEventListener(Texts.EventUpdateBattlePassQuestsPanel, OnQuestsChanged);
        listening = true;
        if (BtnGetAllRewards != null) GuideManager.GuideObjectDic[GuideObject.BattlePassQuestsOneKeyGetBtn] = BtnGetAllRewards;
    }

    protected override void OnDestroyed()
    {
        if (!listening) return;
        EventDispatcher.RemoveEventListener(Texts.EventUpdateBattlePassQuestsPanel, OnQuestsChanged);
        listening = false;
    }

    // A hidden list is rebuilt when its tab opens; a claim in progress rebuilds once, when it is done.
    void OnQuestsChanged()
    {
        if (claiming || !Object.ActiveInHierarchy) return;
        Init();
    }

    /// <summary>Rebuilds the list and the badge from the quest manager.</summary>
    public void Init()
    {
        ClearRows();
        dailyFinished.Clear();
        dailyUnfinished.Clear();
        dailyRewarded.Clear();
        foreach (var entry in Entries)
        {
            if (entry.StaticData?.AcceptType != Kind) continue;
            switch (entry.QuestsState)
            {
                case QuestsState.Doing: dailyUnfinished.Add(entry); break;
                case QuestsState.Rewarded: dailyRewarded.Add(entry); break;
                case QuestsState.Finished: dailyFinished.Add(entry); break;
            }
        }
        GetAllRewardsRedDot?.SetActive(dailyFinished.Count > 0);
        if (TextGetAllRewardsRedDotCount != null) TextGetAllRewardsRedDotCount.Value = dailyFinished.Count.ToString(CultureInfo.InvariantCulture);
        GameEventManager.TriggerEvent(GameEvents.UpdateBattlePassPanelRedDot);

        foreach (var entry in dailyFinished.Concat(dailyUnfinished).Concat(dailyRewarded))
        {
            if (ItemTemplate == null || RTItemParent == null) break;
            var o = ItemTemplate.Object.Clone(RTItemParent.Transform);
            o.Name = "BattlePassQuestsItem" + entry.Id.ToString(CultureInfo.InvariantCulture);
            o.SetActive(true);
            var item = o.GetComponent<BattlePassQuestsItem>()!;
            item.Init(entry);
            items.Add(item);
        }
    }

    void ClearRows()
    {
        items.Clear();
        if (RTItemParent == null) return;
        for (int i = RTItemParent.Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = RTItemParent.Transform.GetChild(i).Object;
            // Out of the list at once, destroyed at the end of the frame: a claim rebuilds the list from
            // inside the pressed row's own handler.
            child.Transform.SetParent(null, false);
            SceneObject.Destroy(child);
        }
    }

    public void OnClickBtnGetAllRewards()
    {
        AudioController.Instance?.SoundPlay(Texts.SoundPathBtnNormal, 1, 1);
        GuideManager.OnGuideEvent(GuideEvent.ClickBattlePassQuestsOneKeyGetBtn);
        ClaimAllQuests();
        Init();
    }

    /// <summary>
    /// Pays every finished quest of this list's kind, in the manager's order, and shows their rewards in
    /// one reward screen (or the notice that there is nothing). All of it is saved in one write.
    /// </summary>
    public void ClaimAllQuests()
    {
        cachedRewards.Clear();
        // The quests to pay are chosen first: paying one changes the states the walk would read.
        var finished = Entries.Where(e => e.QuestsState == QuestsState.Finished && e.StaticData?.AcceptType == Kind).ToList();
        claiming = true;
        try
        {
            using (UserData.HoldSaves())
            {
                foreach (var entry in finished) cachedRewards.AddRange(PayQuest(entry));
            }
        }
        finally
        {
            claiming = false;
        }
        if (cachedRewards.Count == 0)
        {
            EventDispatcher.TriggerEvent(Texts.EventOnShowTipMessage, Texts.String_NoUnrecivedRewards);
            return;
        }
        ShopRewards.Show(BattlePassClaims.GiftBag([.. cachedRewards]), null);
    }

    /// <summary>Pays one finished quest through the quest manager and reports it; its rewards (a copy).</summary>
    public static List<RewardInfo> PayQuest(BattlePassQuestsDynamicInfo entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var rewards = entry.StaticData?.Rewards?.Where(r => r != null).ToList() ?? [];
        BattlePassQuestsManager.Instance.Reward(entry.Id);
        GameHelper.TTLogEvent("zv_activity", "activity_name", "战令任务", "reward_type", "任务奖励",
            "method", "完成" + (entry.StaticData?.Id ?? entry.Id).ToString(CultureInfo.InvariantCulture) + "任务");
        return rewards;
    }
}
