using System.Numerics;

namespace Game;

/// <summary>Events reported to the guide.</summary>
public enum GuideEvent
{
    AtOnce = 0,
    OnRefreshMainPanel = 1,
    QuitGame = 2,
    OnClickStartGame = 3,
    OnGameInitOver = 4,
    OnPlaceTroop = 5,
    OnClickTroop = 6,
    OnStartBattle = 7,
    OnClickSuperFire = 8,
    OnPlaySuperFire = 9,
    OnShowNextLevel = 10,
    OnClickNextLevel = 11,
    OnClickLastFormation = 12,
    ClickMainPanelBattlePassBtn = 13,
    ClickBattlePassOneKeyGetBtn = 14,
    ClickBattlePassPanelBattlePassQuestsBtn = 15,
    ClickBattlePassQuestsOneKeyGetBtn = 16,
    ClickBattlePassPanelBattlePassBtn = 17,
    OnRewardPanelClose = 18,
}

/// <summary>The control a guide step points at.</summary>
public enum GuideObject
{
    None = 0,
    MainPanelStartGameBtn = 1,
    GamePanelTouch = 2,
    GamePanelTroop = 3,
    GamePanelStartBattleBtn = 4,
    GamePanelSuperFireBtn = 5,
    WinPanelNextBtn = 6,
    GamePanelFormationBtn = 7,
    MainPanelBattlePassBtn = 8,
    BattlePassOneKeyGetBtn = 9,
    BattlePassPanelBattlePassQuestsBtn = 10,
    BattlePassQuestsOneKeyGetBtn = 11,
    BattlePassPanelBattlePassBtn = 12,
    RewardPanelCloseBtn = 13,
}

/// <summary>Extra behaviour published while a guide step runs.</summary>
public enum GuideSpecialAction
{
    None = 0,
    ChangeSuperFireAD = 1,
}

/// <summary>The definition of one guide step.</summary>
public sealed class GuideStaticData
{
    public int Id { get; set; }

    /// <summary>The step that must complete first; 0 or less is none.</summary>
    public int PreId { get; set; }

    /// <summary>Step name, sent with the analytics events.</summary>
    public string? Name { get; set; }

    public List<GuideEvent>? TriggerEvent { get; set; }

    public List<GuideEvent>? CompleteEvent { get; set; }

    /// <summary>Resource path of the highlight template.</summary>
    public string? GuidePrefabPath { get; set; }

    public GuideObject GuideObject { get; set; }

    /// <summary>Troop id or special-strike id for the placement-bar and strike controls.</summary>
    public int GuideObjectId { get; set; }

    public GuideObjectEventType PassEventType { get; set; }

    public GuideSpecialAction SpecialAction { get; set; }

    public List<ConditionModel>? Conditions { get; set; }

    /// <summary>Steps that are finished for good when this one completes.</summary>
    public List<int>? CloseIds { get; set; }

    /// <summary>Showings before the step may complete; 0 completes at the first completion event.</summary>
    public int RepeatCount { get; set; }

    /// <summary>Resource path of a template whose children are the world points to highlight.</summary>
    public string? WorldTargetPerfab { get; set; }

    /// <summary>Those points, filled by the guide screen at the step's first showing.</summary>
    public List<Vector3>? WorldTargetPositions { get; set; }
}
