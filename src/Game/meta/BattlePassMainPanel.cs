using Engine.Scene;
using Game.Quorin;

namespace Game;

/// <summary>
/// The battle pass window: three tabs, the pass itself (0), the daily pass quests (1) and the weekly
/// pass quests (2), each tab button with the red dot of what waits to be claimed there.
/// </summary>
public class BattlePassMainPanel : Behaviour
{
    /// <summary>The tabs of the window.</summary>
    public const int PassTab = 0, DailyQuestsTab = 1, WeeklyQuestsTab = 2;

    public TabBehaviour? Tab;
    public SceneObject? BtnBattlePass, ImgBattlePassRedDot, BtnBattlePassDailyQuests, ImgBattlePassDailyQuestsRedDot, ImgBattlePassWeeklyQuestsRedDot;
    public BattlePassPanel? BattlePassPanel;
    public BattlePassQuestsPanel? BattlePassDailyQuestsPanel, BattlePassWeeklyQuestsPanel;

    bool listening;

    protected override void OnCreated()
    {
        GameEventManager.AddEventListener(GameEvents.UpdateBattlePassPanelRedDot, UpdateRedDots);
        listening = true;
        if (BtnBattlePassDailyQuests != null) GuideManager.GuideObjectDic[GuideObject.BattlePassPanelBattlePassQuestsBtn] = BtnBattlePassDailyQuests;
        if (BtnBattlePass != null) GuideManager.GuideObjectDic[GuideObject.BattlePassPanelBattlePassBtn] = BtnBattlePass;
    }

    protected override void OnDestroyed()
    {
        if (!listening) return;
        GameEventManager.RemoveEventListener(GameEvents.UpdateBattlePassPanelRedDot, UpdateRedDots);
        listening = false;
    }

    /// <summary>Opens the window on a tab (0 the pass, 1 daily quests, 2 weekly quests).</summary>
    public void Init(int tab)
    {
        ShowTab(tab);
        UpdateRedDots();
    }

    public void ShowTab(int tab)
    {
        if (tab is < PassTab or > WeeklyQuestsTab) return;
        Tab?.TabChanged(tab);
        switch (tab)
        {
            case PassTab:
                BattlePassPanel?.Init();
                GuideManager.OnGuideEvent(GuideEvent.ClickBattlePassPanelBattlePassBtn);
                return;
            case DailyQuestsTab:
                BattlePassDailyQuestsPanel?.Init();
                GuideManager.OnGuideEvent(GuideEvent.ClickBattlePassPanelBattlePassQuestsBtn);
                break;
            default:
                BattlePassWeeklyQuestsPanel?.Init();
                break;
        }
        GameHelper.LogEvent(Texts.StatisticsEventOnBattlePassQuestsPanelShow);
        BattlePassPanel?.BattlePassBuyUpgradePanel?.Close();
    }

    public void UpdateRedDots()
    {
        var quests = BattlePassQuestsManager.Instance;
        ImgBattlePassRedDot?.SetActive(BattlePassManager.Instance.NewbieGetNotGetRewardCount() > 0);
        ImgBattlePassDailyQuestsRedDot?.SetActive(quests.GetNotGetRewardQuestsCount(AcceptType.Daily) > 0);
        ImgBattlePassWeeklyQuestsRedDot?.SetActive(quests.GetNotGetRewardQuestsCount(AcceptType.Weekly) > 0);
    }

    public void OnClickTab(int tab)
    {
        AudioController.Instance?.SoundPlay(Texts.SoundPathBtnNormal, 1, 1);
        ShowTab(tab);
    }

    public void OnClickBtnClose()
    {
        AudioController.Instance?.SoundPlay(Texts.SoundPathBtnMenuClose, 1, 1);
        BattlePassPanel?.HideModel();
        // An offer left open would go on waiting for a grant behind the closed window.
        BattlePassPanel?.BattlePassBuyUpgradePanel?.Close();
        Object.SetActive(false);
        GameMenu.UpdateRedDot();
        if (GameMenu.Instance is { IsGotoNextBattleBreakedByGuide: true } menu)
        {
            menu.IsGotoNextBattleBreakedByGuide = false;
            menu.ContinueNextBattle();
        }
    }
}
