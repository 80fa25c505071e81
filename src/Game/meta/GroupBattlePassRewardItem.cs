using System.Globalization;
using Engine.Scene;
using Engine.Ui;

namespace Game;

/// <summary>
/// One reward cell of a level row: the reward's icon (a troop's portrait, a ticket in its outline) and
/// count, the owned mark once claimed, the lock while its grade is not owned, and the selection frame.
/// Pressing it previews the reward.
/// </summary>
public class GroupBattlePassRewardItem : Behaviour
{
    /// <summary>The grade column of the cell, set with the layout.</summary>
    public int BattlePassGrade;

    public Image? ImgNormalIcon, ImgTroopIcon, ImgTicketOutline;
    public Text? TextName;
    public SceneObject? GroupOwned, GroupLock, GroupSelected;

    public RewardInfo? cachedRewardInfo;

    bool listening;

    /// <summary>What a cell shows for a reward: which pictures, their sprites and the count text (null: hidden).</summary>
    public readonly record struct Look(bool TicketOutline, string? NormalIcon, string? TroopIcon, string? Name);

    /// <summary>The cell's look for a reward, by its kind.</summary>
    public static Look LookOf(RewardInfo reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        string count = reward.Count.ToString(CultureInfo.InvariantCulture);
        switch (reward.Type)
        {
            case RewardType.Troop:
                bool known = GameDataManager.GetTroopInfo(reward.RewardId) != null;
                return new(false, null, known ? Texts.TroopIconDirPath + reward.RewardId.ToString(CultureInfo.InvariantCulture) : "", null);
            case RewardType.DoubleRewardVideoTicket or RewardType.EnergyTicket or RewardType.GeneralVideoTicket:
                return new(true, Texts.GetRewardIconDic(reward.Type, reward.Count), null, count);
            case RewardType.NoADs:
                return new(false, null, Texts.GetRewardIconDic(reward.Type, reward.Count), null);
            default:
                return new(false, GroupRewardItem.LookOf(reward).Icon ?? "", null, count);
        }
    }

    protected override void OnCreated()
    {
        EventDispatcher.AddEventListener<GroupBattlePassRewardItem>(Texts.EventUpdateBattlePassRewardItemSelect, OnItemSelected);
        listening = true;
        // A copied cell's button starts without listeners: it is wired to this cell here.
        GetComponent<Button>()?.OnClick.AddListener(OnClickBtnItem);
    }

    protected override void OnDestroyed()
    {
        if (!listening) return;
        EventDispatcher.RemoveEventListener<GroupBattlePassRewardItem>(Texts.EventUpdateBattlePassRewardItemSelect, OnItemSelected);
        listening = false;
    }

    void OnItemSelected(GroupBattlePassRewardItem selected) => GroupSelected?.SetActive(ReferenceEquals(selected, this));

    public void Init(RewardInfo reward, bool owned)
    {
        ArgumentNullException.ThrowIfNull(reward);
        cachedRewardInfo = reward;
        GroupOwned?.SetActive(owned);
        GroupLock?.SetActive(BattlePassManager.Instance.NewbieBattlePassGrade < BattlePassGrade);
        var look = LookOf(reward);
        ImgTicketOutline?.Object.SetActive(look.TicketOutline);
        Show(ImgNormalIcon, look.NormalIcon, reward);
        Show(ImgTroopIcon, look.TroopIcon, reward);
        if (TextName != null)
        {
            TextName.Object.SetActive(look.Name != null);
            if (look.Name != null) TextName.Value = look.Name;
        }
        GroupSelected?.SetActive(false);
    }

    // An empty path keeps the template's picture; a path the game has no picture for shows the kind's plain icon.
    static void Show(Image? image, string? path, RewardInfo reward)
    {
        if (image == null) return;
        image.Object.SetActive(path != null);
        if (!string.IsNullOrEmpty(path)) image.OverrideSprite = Sprites.Load(GroupRewardItem.ShownIcon(path, reward));
    }

    public void OnClickBtnItem()
    {
        if (cachedRewardInfo == null) return;
        AudioController.Instance?.SoundPlay(Texts.SoundPathBtnNormal, 1, 1);
        EventDispatcher.TriggerEvent(Texts.EventOnSelectReward, cachedRewardInfo);
        EventDispatcher.TriggerEvent(Texts.EventUpdateBattlePassRewardItemSelect, this);
    }
}
