using System.Globalization;
using Engine.Scene;
using Engine.Ui;

namespace Game;

/// <summary>
/// One level of the pass in its list: the level number, a cell per reward of each grade, and at its
/// foot the level's state: not reached, the claim button, or claimed.
/// </summary>
public class GroupBattlePassItem : Behaviour
{
    public SceneObject? GroupLevelNotArrive, GroupLevelArrived, GroupLevelGet;
    public Text? TextLevelNotArrive, TextLevelArrived;

    /// <summary>
    /// Every cell of the row as laid out, each with its grade column. A copy of a row points at its own
    /// cells here; the grade lists below are made from them, so a copied row never shows the template's.
    /// </summary>
    public GroupBattlePassRewardItem[] Cells = [];

    /// <summary>The cells by grade (index = grade), in order.</summary>
    public GroupBattlePassRewardList[] BattlePassGradeRewards = [];

    public BattlePassInfo? cahedInfo;
    public int indexLevel;
    public BattlePassPanel? parentPanel;

    /// <summary>What the row's foot shows since its last <see cref="Init"/>.</summary>
    public BattlePassRowState State { get; private set; }

    // A copied row's button starts without listeners: it is wired to this row here.
    protected override void OnCreated() => GroupLevelGet?.GetComponent<Button>()?.OnClick.AddListener(OnClickBtnGetReward);

    void GroupCells()
    {
        int grades = 0;
        foreach (var cell in Cells) grades = Math.Max(grades, cell.BattlePassGrade + 1);
        var lists = new GroupBattlePassRewardList[grades];
        for (int g = 0; g < grades; g++) lists[g] = new GroupBattlePassRewardList { Items = [.. Cells.Where(c => c.BattlePassGrade == g)] };
        BattlePassGradeRewards = lists;
    }

    public void Init(BattlePassInfo info, int levelIndex, BattlePassPanel? panel)
    {
        ArgumentNullException.ThrowIfNull(info);
        cahedInfo = info;
        indexLevel = levelIndex;
        parentPanel = panel;
        GroupCells();
        string level = (levelIndex + 1).ToString(CultureInfo.InvariantCulture);
        if (TextLevelNotArrive != null) TextLevelNotArrive.Value = level;
        if (TextLevelArrived != null) TextLevelArrived.Value = level;

        var pass = BattlePassManager.Instance;
        bool claimedAny = false;
        for (int g = 0; g < BattlePassGradeRewards.Length; g++)
        {
            var rewards = info.GradeRewards != null && g < info.GradeRewards.Count ? info.GradeRewards[g] : null;
            bool claimed = pass.NewbieBattlePassGotRewardLevelByGrade.TryGetValue(g, out var levels) && levels.Contains(levelIndex);
            var cells = BattlePassGradeRewards[g].Items;
            for (int j = 0; j < cells.Length; j++)
            {
                bool shown = rewards != null && j < rewards.Count && rewards[j] != null;
                cells[j].Object.SetActive(shown);
                if (!shown) continue;
                cells[j].Init(rewards![j], claimed);
                claimedAny |= claimed;
            }
        }

        State = BattlePassPanelState.Row(pass.NewbieBattlePassLevel, levelIndex, claimedAny);
        GroupLevelNotArrive?.SetActive(State == BattlePassRowState.NotArrive);
        GroupLevelGet?.SetActive(State == BattlePassRowState.Get);
        GroupLevelArrived?.SetActive(State == BattlePassRowState.Arrived);
    }

    /// <summary>The claim button: this level's unclaimed rewards, booked and shown; nothing opens when there are none.</summary>
    public void OnClickBtnGetReward()
    {
        AudioController.Instance?.SoundPlay(Texts.SoundPathBtnNormal, 1, 1);
        if (cahedInfo == null) return;
        var rewards = BattlePassClaims.ClaimLevel(indexLevel);
        if (rewards.Count > 0) ShopRewards.Show(BattlePassClaims.GiftBag(rewards), null);
        Init(cahedInfo, indexLevel, parentPanel);
        parentPanel?.UpdateBtnGetAllRewardsRedDot();
    }
}
