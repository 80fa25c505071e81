using Engine.Hosting;
using Engine.Logging;
using Engine.Timing;
using Game.Quorin;

namespace Game;

// The menu's reward screens: the reward screen every grant ends in, the multiplied idle earnings,
// the seven-day login rewards, the troop-trial advert and the forced quit.
public partial class GameMenu
{
    /// <summary>The reward screen, the multiplied-earnings screen and the login screen (set by the menu's builder).</summary>
    public RewardPanel? RewardPanel;
    public MultiplicityEarningPanel? MultiplicityEarningPanel;
    public LoginRewardPanel? LoginRewardPanel;

    void AddRewardListeners() => EventDispatcher.AddEventListener<RewardInfo, bool, Action?>(Texts.EventShowRewardPanel, ShowRewardPanel);

    void RemoveRewardListeners() => EventDispatcher.RemoveEventListener<RewardInfo, bool, Action?>(Texts.EventShowRewardPanel, ShowRewardPanel);

    /// <summary>Shows a reward that was already booked, with the icons' flight on closing when asked for.</summary>
    public void ShowRewardPanel(RewardInfo reward, bool playSpawnAnim, Action? onClose)
    {
        TapSound();
        if (!IsAlive(RewardPanel))
        {
            Log.Warning(Source, "no reward screen to show a reward on");
            onClose?.Invoke();
            return;
        }
        RewardPanel!.Object.SetActive(true);
        RewardPanel.Init(reward, playSpawnAnim, onClose);
    }

    /// <summary>A large pile of idle earnings: the screen that pays it plain or multiplied.</summary>
    void ShowDailyEarnings()
    {
        if (!IsAlive(MultiplicityEarningPanel)) { Log.Warning(Source, "no multiplied-earnings screen"); return; }
        MultiplicityEarningPanel!.Object.SetActive(true);
        MultiplicityEarningPanel.Init();
    }

    /// <summary>True when the login rewards should open by themselves: a reward is due today.</summary>
    static bool IsLoginRewardDue => LoginRewardState.CanClaim(UserData.LoginRewardTimes, UserData.LastLoginRewardData, WallClock.Now.Date, StaticDatas.LoginRewards.Count);

    /// <summary>Opens the login rewards.</summary>
    public void OpenLoginRewardPanel()
    {
        IsShowingLoginRewardPanel = true;
        IsShownLoginRewardPanel = true;
        if (!IsAlive(LoginRewardPanel)) { Log.Warning(Source, "no login rewards screen"); IsShowingLoginRewardPanel = false; return; }
        LoginRewardPanel!.Object.SetActive(true);
        LoginRewardPanel.Init();
    }

    /// <summary>Closes the login rewards and redraws the main screen.</summary>
    public void CloseLoginRewardPanel()
    {
        IsShowingLoginRewardPanel = false;
        LoginRewardPanel?.Object.SetActive(false);
        OnRefreshMainMenu(false);
    }

    /// <summary>
    /// The menu's troop trial: a rewarded video, after which the chosen troop may be tried. The trial
    /// is granted once per request whatever the order of the video's reports, and a failure after the
    /// grant shows no failure message.
    /// </summary>
    public void OnClickTrial(TroopInfo troop)
    {
        ArgumentNullException.ThrowIfNull(troop);
        GameHelper.LogEvent(Texts.StatisticsEventTrialTroopPanelVideo, "troop", troop.Id);
        bool settled = false;
        GameHelper.PlayRewardVideo(_ =>
        {
            if (settled) return;
            settled = true;
            EventDispatcher.TriggerEvent(Texts.EventShowLoading, false);
            GameHelper.LogEvent(Texts.StatisticsEventTrialTroopPanelVideoSucceed, "troop", troop.Id);
            IsChooseTrialTroop = true;
            HasSeenWeaopnTrialVideo = true;
            EventDispatcher.TriggerEvent(Texts.EventUpdateTroopTrial);
            UpdateRedDot();
        }, () => EventDispatcher.TriggerEvent(Texts.EventShowLoading, false), _ =>
        {
            EventDispatcher.TriggerEvent(Texts.EventShowLoading, false);
            if (settled) return;
            settled = true;
            EventDispatcher.TriggerEvent(Texts.EventShowMessageBox, true, new MessageBoxModel { Content = Texts.String_VideoFailedContent });
        }, Texts.VideoParameterTrialTroopPanel, CurrentBigMapInfo?.Id ?? 0, (int)VideoType.Normal);
    }

    /// <summary>The play-time limit is reached: a notice whose one button quits the game.</summary>
    public void OnForceQuit()
    {
        EventDispatcher.TriggerEvent(Texts.EventShowMessageBox, true, new MessageBoxModel
        {
            Content = Texts.String_AntiAddictContent,
            IsConfirm = true,
            OKCallback = () =>
            {
                Log.Info(Source, "Quit");
                if (EngineHost.IsRunning) EngineHost.Current.Quit();
            },
        });
    }
}
