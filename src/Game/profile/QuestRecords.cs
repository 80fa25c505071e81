using System.Text.Json.Serialization;

namespace Game;

/// <summary>When a quest is accepted and reset.</summary>
public enum AcceptType
{
    Default = 0,
    Daily = 1,
    OtherComplete = 2,
    Weekly = 3,
}

/// <summary>State of a player's quest entry.</summary>
public enum QuestsState
{
    Unaccept = 0,
    Doing = 1,
    Finished = 2,
    Rewarded = 3,
}

/// <summary>What a quest counts.</summary>
public enum CompleteType
{
    LoginDays = 0,
    SeeRewardVideo = 1,
    PassLevelTimes = 2,
    UseSkillTimes = 3,
    GetEarningsNormal = 4,
    GetEarningsVideo = 5,
    PassSandboxTimes = 6,
    PayDiamond = 7,
    UnlockTroop = 8,
    GetWinRewardVideo = 9,
    CoinSpinWheelVideo = 10,
}

/// <summary>A battle-pass quest of "Datas/NewbieBattlePassQuests".</summary>
public sealed class BattlePassQuestsInfo
{
    /// <summary>Quest id: the table key.</summary>
    public int Id { get; set; }
    public AcceptType AcceptType { get; set; }
    public CompleteType CompleteType { get; set; }
    /// <summary>Description in the table's base language.</summary>
    public string? Desc { get; set; }
    /// <summary>Text key of the description.</summary>
    public string? CNDesc { get; set; }
    /// <summary>Progress target (the number of <see cref="CompleteParams"/> when those are given).</summary>
    public int CompleteCount { get; set; }
    public int CompleteParam1 { get; set; }
    public int CompleteParam2 { get; set; }
    /// <summary>When not empty: values that must each be reported once.</summary>
    public List<int>? CompleteParams { get; set; }
    public List<RewardInfo>? Rewards { get; set; }

    [JsonIgnore]
    public string RealDesc => GameDataManager.GetText(CNDesc ?? "");
}

/// <summary>A player's progress on one battle-pass quest.</summary>
public sealed class BattlePassQuestsDynamicInfo
{
    public int Id { get; set; }
    public QuestsState QuestsState { get; set; }
    /// <summary>Counted progress; not capped at the target.</summary>
    public int Progress { get; set; }
    /// <summary>The quest record, attached again from the table at every load.</summary>
    public BattlePassQuestsInfo? StaticData { get; set; }
    public List<int> ParamsCompletedList { get; set; } = [];
}
