using System.Globalization;
using Engine.Logging;
using Engine.Scene;
using Engine.Ui;

namespace Game;

/// <summary>
/// One quest of a pass quest list: its description with the progress, the pass exp and the other
/// reward it pays, and its state: in progress, finished with the claim button, or paid.
/// </summary>
public class BattlePassQuestsItem : Behaviour
{
    const string Source = "BattlePassQuestsItem";

    public SceneObject? BgCompleted, BgUncomplete, GroupCompleted, GroupUncompleted, BtnGet, newTip;
    public Text? TextDescCompleted, TextDescUncomplete, TextName, TextExpCompleted, TextExpUncomplete;
    public Image? ImgIcon;

    public BattlePassQuestsDynamicInfo? CurrentInfo;

    bool listening;

    protected override void OnCreated()
    {
        EventDispatcher.AddEventListener<int>(Texts.EventUpdateBattlePassQuestsItem, OnQuestUpdated);
        listening = true;
        // A copied row's button starts without listeners: it is wired to this row here.
        BtnGet?.GetComponent<Button>()?.OnClick.AddListener(OnClickGet);
    }

    protected override void OnDestroyed()
    {
        if (!listening) return;
        EventDispatcher.RemoveEventListener<int>(Texts.EventUpdateBattlePassQuestsItem, OnQuestUpdated);
        listening = false;
    }

    void OnQuestUpdated(int id)
    {
        if (CurrentInfo != null && id == CurrentInfo.Id) Init(CurrentInfo);
    }

    /// <summary>The description with the progress, never past the target: "(5/5)" for 7 of 5.</summary>
    public static string Describe(BattlePassQuestsDynamicInfo record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var quest = record.StaticData;
        int target = quest?.CompleteCount ?? 0;
        return (quest?.RealDesc ?? "") + "(" + Math.Min(record.Progress, target).ToString(CultureInfo.InvariantCulture) + "/" + target.ToString(CultureInfo.InvariantCulture) + ")";
    }

    public void Init(BattlePassQuestsDynamicInfo record)
    {
        ArgumentNullException.ThrowIfNull(record);
        CurrentInfo = record;
        if (record.StaticData == null) Log.Warning(Source, $"quest {record.Id} has no record in the quest table; shown without its texts");
        foreach (var reward in record.StaticData?.Rewards ?? [])
        {
            if (reward == null) continue;
            if (reward.Type == RewardType.BattlePassExp)
            {
                string exp = string.Format(CultureInfo.InvariantCulture, Texts.String_EXPAdd, reward.Count);
                if (TextExpUncomplete != null) TextExpUncomplete.Value = exp;
                if (TextExpCompleted != null) TextExpCompleted.Value = exp;
                continue;
            }
            if (ImgIcon != null && GroupRewardItem.LookOf(reward).Icon is { } icon) ImgIcon.OverrideSprite = Sprites.Load(GroupRewardItem.ShownIcon(icon, reward));
            if (TextName != null) TextName.Value = reward.Count.ToString(CultureInfo.InvariantCulture);
        }
        string desc = Describe(record);
        if (TextDescCompleted != null) TextDescCompleted.Value = desc;
        if (TextDescUncomplete != null) TextDescUncomplete.Value = desc;

        var state = record.QuestsState;
        bool finished = state == QuestsState.Finished;
        BtnGet?.SetActive(finished);
        newTip?.SetActive(finished);
        BgCompleted?.SetActive(finished);
        BgUncomplete?.SetActive(state is QuestsState.Doing or QuestsState.Rewarded);
        GroupCompleted?.SetActive(state == QuestsState.Rewarded);
        GroupUncompleted?.SetActive(state == QuestsState.Doing);
    }

    /// <summary>The claim button: a finished quest is paid and its rewards shown, saved in one write; any other only sounds.</summary>
    public void OnClickGet()
    {
        AudioController.Instance?.SoundPlay(Texts.SoundPathBtnNormal, 1, 1);
        if (CurrentInfo is not { QuestsState: QuestsState.Finished } entry) return;
        List<RewardInfo> rewards;
        using (UserData.HoldSaves()) rewards = BattlePassQuestsPanel.PayQuest(entry);
        if (rewards.Count > 0) ShopRewards.Show(BattlePassClaims.GiftBag(rewards), null);
    }
}
