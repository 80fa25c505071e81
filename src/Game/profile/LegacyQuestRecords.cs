namespace Game;

/// <summary>An older achievement record; the profile declares it, nothing fills it.</summary>
public sealed class QuestsStaticData
{
    public int Id { get; set; }
    public string? DescTip { get; set; }
    public string? DescTipColor { get; set; }
    public string? Desc { get; set; }
    public AcceptType AcceptType { get; set; }
    public CompleteType CompleteType { get; set; }
    public int CompleteCount { get; set; }
    public int CompleteParam1 { get; set; }
    public int CompleteParam2 { get; set; }
    public List<int>? CompleteParams { get; set; }
    /// <summary>Quests opened by this one.</summary>
    public List<int>? OpenOtherIds { get; set; }
    public List<QuestRewardInfo>? Rewards { get; set; }
    public int ActiveSceneId { get; set; } = -1;
    public int ActiveCount { get; set; }
}

/// <summary>Progress on an older achievement.</summary>
public sealed class QuestsDynamicInfo
{
    public int Id { get; set; }
    public QuestsState QuestsState { get; set; }
    public int Progress { get; set; }
    public QuestsStaticData? StaticData { get; set; }
    public List<int> ParamsCompletedList { get; set; } = [];
}

/// <summary>A reward of an older achievement.</summary>
public sealed class QuestRewardInfo
{
    public int Type { get; set; }
    public int Id { get; set; }
    public int Quality { get; set; }
    public int Count { get; set; } = 1;
}
