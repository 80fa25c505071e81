using System.Collections;
using Engine.Animation;
using Engine.Logging;
using Engine.Routines;
using Engine.Scene;
using Engine.Timing;
using Game.Quorin;

namespace Game;

// The screen flow of the menu: its start, into a level or a sandbox battle and back.
public partial class GameMenu
{
    /// <summary>The map of the last sandbox battle.</summary>
    public BigMapInfo? LastSandBoxMapInfo;

    /// <summary>Sub-level of the current map for the next battle.</summary>
    public int CurrentSubLevel;

    /// <summary>The menu has finished its start.</summary>
    public bool isStarted;

    /// <summary>A battle scene is being loaded.</summary>
    public bool IsSceneLoading;

    /// <summary>Passed to the scene load as the restore flag; false after the start.</summary>
    public bool IsSnapshotRestoring;

    /// <summary>Set once the battle scene is unloaded.</summary>
    public bool IsBattleSceneUnloaded;

    public bool IsShowingLoginRewardPanel, IsShownLoginRewardPanel;
    public bool HasSeenWeaopnTrialVideo { get; set; }
    public bool IsChooseTrialTroop { get; set; }
    public bool IsShowingWaveResult { get; set; }

    /// <summary>The rating request is showing.</summary>
    public bool IsShowingRate;

    /// <summary>The discount screen was opened by itself and not yet released.</summary>
    public bool IsGiftShown;

    /// <summary>A return that should have gone on into the next battle was stopped by a running guide.</summary>
    public bool IsGotoNextBattleBreakedByGuide;

    /// <summary>The consent state of this run (not stored).</summary>
    public bool IsGDPRAgreed;

    /// <summary>Troop ids used in the battle.</summary>
    public readonly List<int> LevelUseTroopIds = [];

    /// <summary>Gift positions to show in the discount screen that opens by itself.</summary>
    public readonly List<int> showDiscountIndexTemp = [];

    /// <summary>The level, scene id and sub-level reported to analytics at the battle's start.</summary>
    public int lastAdditionalLevel, lastSceneId, lastSubLevel;

    public int WaveCacheCoin { get; set; }
    public int WaveCacheDiamond { get; set; }
    public int WaveCacheExtraCoin { get; set; }
    public int WaveCacheExtraDiamond { get; set; }

    /// <summary>The guide screen over the menu and the HUD (set by the menu's builder).</summary>
    public GuidePanel? GuidePanel;

    // While a guide step is on screen, the menu holds back its own pop-ups and the move into the next battle.
    static bool IsGuideRunning => GuideManager.IsGuiding;

    bool IsIdle => state == GameState.Ready && !IsGuideRunning && !IsSceneLoading && !IsShowingLoginRewardPanel && !IsShowingRate;

    void AddFlowListeners()
    {
        EventDispatcher.AddEventListener<SceneObject, bool>(Texts.EventOnPanelClose, OnPanelClose);
        EventDispatcher.AddEventListener(Texts.EventShowCollectDailyEarnings, ShowDailyEarnings);
        EventDispatcher.AddEventListener(Texts.EventCloseChangeScenesLoading, GoToPlay);
        EventDispatcher.AddEventListener(Texts.EventOnUserLevelUp, UpdateUserLevel);
        AddRewardListeners();
    }

    void RemoveFlowListeners()
    {
        EventDispatcher.RemoveEventListener<SceneObject, bool>(Texts.EventOnPanelClose, OnPanelClose);
        EventDispatcher.RemoveEventListener(Texts.EventShowCollectDailyEarnings, ShowDailyEarnings);
        EventDispatcher.RemoveEventListener(Texts.EventCloseChangeScenesLoading, GoToPlay);
        EventDispatcher.RemoveEventListener(Texts.EventOnUserLevelUp, UpdateUserLevel);
        RemoveRewardListeners();
    }

    void OnPanelClose(SceneObject panel, bool _)
    {
        if (SceneObject.IsAlive(panel)) panel.SetActive(false);
    }

    void UpdateUserLevel() { }

    static void TapSound() => AudioController.Instance?.SoundPlay(Texts.SoundPathBtnNormal, 1, 1);

    // ---- the menu's start ----

    void MenuStart()
    {
        GameHelper.TTLogEvent("zv_module_conversion", "module_id", "2", "module_name", "主界面显示");
        int level = UserData.AdditionalLevel;
        var map = GameDataManager.GetCurrentMapInfo(level);
        GameHelper.TTSetCustomHeader(level, map?.Id ?? -1, map == null ? -1 : level - map.UnlockLevel);
        lastDateCheckDate = GameDate();
        EnterMainMenu();
        // The app's battle scene starts its level in the same first frame: that battle keeps its state.
        if (state != GameState.Playing) state = GameState.Ready;
        GameTime.Scale = 1f;
        IsSnapshotRestoring = false;
        isStarted = true;
        OnRefreshMainMenu(false);
        SilentSignIn();
        if (GameConfigUpdate.BackupCheckPending)
        {
            GameConfigUpdate.BackupCheckPending = false;
            TryCheckBackupOnFirst();
        }
    }

    void EnterMainMenu()
    {
        Log.Info(Source, "OnStart");
        PlayMenuMusic();
        BattleHUDPanel?.Object.SetActive(false);
        IsUpdateUserLevel = false;
        GameDataManager.IsFromBattleResult = false;
        GameEventManager.TriggerEvent(GameEvents.UpdateCurrency, CurrencyType.Coin);
        BattlePassQuestsManager.Instance.UpdateHasFinished();
        UpdateRedDot();
    }

    // One of the battle tracks, silent while the music setting is off.
    void PlayMenuMusic() => AudioController.Instance?.BGMPlay(Texts.SoundPathBGMs.Random(), EnableSound ? 1f : 0f);

    /// <summary>In the menu only: tells the guide, opens the login rewards on a new day once per run, and redraws the main screen.</summary>
    public void OnRefreshMainMenu(bool gotoNextBattle)
    {
        if (state != GameState.Ready) return;
        GuideManager.OnGuideEvent(GuideEvent.OnRefreshMainPanel);
        if (!gotoNextBattle && !IsGuideRunning && !IsShownLoginRewardPanel && IsLoginRewardDue) OpenLoginRewardPanel();
        MainUI?.RefreshMainUI();
    }

    // ---- the battle pass window, and the rating request ----

    /// <summary>The battle pass window (set by the menu's builder).</summary>
    public BattlePassMainPanel? BattlePassMainPanel;

    /// <summary>Opens the battle pass window on a tab: 0 the pass, 1 daily quests, 2 weekly quests.</summary>
    public void OpenBattlePassPanel(int tab)
    {
        if (!IsAlive(BattlePassMainPanel)) { NotBuilt.Once("the battle pass screens"); return; }
        BattlePassMainPanel!.Object.SetActive(true);
        BattlePassMainPanel.Init(tab);
    }

    /// <summary>Does nothing: the rating request is opened from its own buttons.</summary>
    public void CheckRateShown() { }

    // ---- into a battle ----

    /// <summary>The sub-level of a map for a player level: the levels past the map's first, wrapped by its wave count.</summary>
    public static int SubLevelFor(int playerLevel, BigMapInfo map)
    {
        int sub = playerLevel - map.UnlockLevel;
        if (map.WaveCount != 0 && sub >= map.WaveCount) sub %= map.WaveCount;
        // A map above the player's level (only in the all-maps mode) starts at its first sub-level, not before it.
        return Math.Max(0, sub);
    }

    /// <summary>Starts the current level: the sub-level, the battle world's reset, the level's scene.</summary>
    public void Play()
    {
        var map = CurrentBigMapInfo;
        if (map == null) { Log.Warning(Source, "Play: no current map; staying in the menu"); return; }
        if (IsSceneLoading || state == GameState.Playing) return;
        Log.Info(Source, "Start Play");
        IsShowingWaveResult = false;
        GC.Collect();
        UserData.StartNewGame();
        CurrentSubLevel = SubLevelFor(UserData.AdditionalLevel, map);
        UserData.LastPlayMapId = map.Id;
        GameWorld.Instance?.NewPlay(false);
        LoadSceneBG(IsSnapshotRestoring);
        GuideManager.OnGuideEvent(GuideEvent.OnClickStartGame);
        UserData.SaveUserData(false);
    }

    /// <summary>A sandbox battle: on the last sandbox map when asked to repeat it, otherwise the map panel lets the player choose.</summary>
    public void PlaySandBox(bool repeatLast)
    {
        TapSound();
        if (!repeatLast || LastSandBoxMapInfo == null)
        {
            if (MapPanel == null) { Log.Warning(Source, "PlaySandBox: no map panel"); return; }
            MapPanel.Object.SetActive(true);
            MapPanel.Init(PlaySelectedSandBoxMap);
            return;
        }
        StartSandBox(LastSandBoxMapInfo);
    }

    /// <summary>The map panel's choice: remembered, then played.</summary>
    public void PlaySelectedSandBoxMap(MapItem item)
    {
        if (item.cacheSceneInfo == null) return;
        LastSandBoxMapInfo = item.cacheSceneInfo;
        StartSandBox(LastSandBoxMapInfo);
    }

    void StartSandBox(BigMapInfo map)
    {
        if (IsSceneLoading || state == GameState.Playing) return;
        IsShowingWaveResult = false;
        GC.Collect();
        UserData.StartNewGame();
        var maps = GameDataManager.BigMapInfos;
        if (map.Infinity && maps is { Count: > 0 })
        {
            int index = GameDataManager.GetInfinityRandomBigMapIndex();
            if (index >= 0 && index < maps.Count) map.CloneBigMap(maps[index]);
        }
        CurrentSubLevel = SubLevelFor(UserData.AdditionalLevel, map);
        UserData.LastPlayMapId = map.Id;
        CurrentBigMapInfo = map;
        GameWorld.Instance?.NewPlay(true);
        LoadSceneBG(IsSnapshotRestoring);
        GuideManager.OnGuideEvent(GuideEvent.OnClickStartGame);
        UserData.SaveUserData(false);
    }

    /// <summary>The next battle of the same kind.</summary>
    public void ContinueNextBattle()
    {
        if (GameWorld.Instance is { IsSandBoxMode: true }) PlaySandBox(true);
        else Play();
    }

    /// <summary>Loads the current map's scene on top of the menu and builds the level in it.</summary>
    public void LoadSceneBG(bool isRestore)
    {
        if (CurrentBigMapInfo == null) return;
        StartRoutine(SetSceneActive(CurrentBigMapInfo, isRestore));
    }

    IEnumerator SetSceneActive(BigMapInfo map, bool isRestore)
    {
        EventDispatcher.TriggerEvent(Texts.EventShowLoading, true);
        IsSceneLoading = true;
        var scenes = SceneWorld.Current.Scenes;
        var scene = string.IsNullOrEmpty(map.SceneName) ? null : scenes.Load(map.SceneName);
        yield return WaitForEndOfFrame.Instance;
        if (scene == null)
        {
            Log.Warning(Source, $"the scene '{map.SceneName}' of map {map.Id} could not be loaded; staying in the menu");
            IsSceneLoading = false;
            EventDispatcher.TriggerEvent(Texts.EventShowLoading, false);
            yield break;
        }
        // The level's objects, and the units placed later, belong to its scene and go with it.
        scenes.Active = scene;
        GameWorld.Instance?.Play(map, false);
        IsSceneLoading = false;
        EventDispatcher.TriggerEvent(Texts.EventCloseChangeScenesLoading);
        EventDispatcher.TriggerEvent(Texts.EventShowLoading, false);
        if (BattleHUDPanel?.TouchAim is { } touch) GuideManager.GuideObjectDic[GuideObject.GamePanelTouch] = touch.Object;
        GuideManager.OnGuideEvent(GuideEvent.OnGameInitOver);
    }

    /// <summary>The battle scene is running: the HUD shows, the menu's screens hide, the counters start at 0.</summary>
    public void GoToPlay()
    {
        if (IsSceneLoading) return;
        Log.Info(Source, "GoToPlay");
        GameHelper.GetCurrentLevel(out lastAdditionalLevel, out lastSceneId, out lastSubLevel);
        AudioController.Instance?.BGMStop();
        var map = CurrentBigMapInfo;
        GameHelper.TTLogEvent("zv_start_play", "ectype_type", ModeWord, "ectype_id", map?.Id ?? 0, "ectype_name", map?.Name ?? "");
        PlayStartTime = (float)GameTime.SinceStart;
        if (BattleHUDPanel != null)
        {
            BattleHUDPanel.Object.SetActive(true);
            BattleHUDPanel.OnPlay();
        }
        MapPanel?.Object.SetActive(false);
        MainUI?.Object.SetActive(false);
        if (GameLoader.Instance?.menuSceneObject is { } backdrop && backdrop != Object) backdrop.SetActive(false);
        LevelCacheNormalKillCount = LevelCacheHeadKillCount = LevelCacheNormalKillCoin = LevelCacheHeadKillCoin = LevelCacheDiamond = 0;
        LevelPlaySeconds = WaveCacheCoin = WaveCacheDiamond = WaveCacheExtraCoin = WaveCacheExtraDiamond = 0;
        GameHelper.LogEvent(Texts.StatisticsEventOnMainMenuShow);
        Log.Info(Source, "initialize:" + state);
        state = GameState.Playing;
        LoadingMask?.SetActive(false);
    }

    /// <summary>Raises the end of the scene change, as the loading overlay's close does.</summary>
    public void OnPlayerEnter()
    {
        EventDispatcher.TriggerEvent(Texts.EventCloseChangeScenesLoading);
        EventDispatcher.TriggerEvent(Texts.EventShowLoading, false);
    }

    static string ModeWord => GameWorld.Instance is { IsSandBoxMode: true } ? "沙盒模式" : "休闲模式";

    // ---- back to the menu ----

    /// <summary>Leaves a battle for the main screen with the outcome for the records; an unknown outcome does nothing.</summary>
    public void OnClickBackToMain(QuitBattleType result)
    {
        TapSound();
        var pairs = new object?[] { "level", UserData.AdditionalLevel, "map", CurrentBigMapInfo?.Id ?? 0 };
        string word;
        switch (result)
        {
            case QuitBattleType.InitiativeQuit:
                GameHelper.LogEvent("OnQuitBattle", pairs);
                word = "uncompleted";
                break;
            case QuitBattleType.Succeed:
                GameHelper.LogEvent("OnSucceed", pairs);
                GameDataManager.IsFromBattleResult = true;
                UserData.AccumulativeBattleTimeOver = true;
                word = "success";
                break;
            case QuitBattleType.Fail:
                GameHelper.LogEvent("OnFailed", pairs);
                GameDataManager.IsFromBattleResult = true;
                word = "fail";
                break;
            default:
                return;
        }
        DoBackToMain(word, false);
    }

    /// <summary>Tears the battle down and returns to the menu, or goes on into the next battle.</summary>
    public void DoBackToMain(string resultWord, bool gotoNextBattle)
    {
        var world = GameWorld.Instance;
        world?.OnExitBattle();
        if (BattleHUDPanel != null)
        {
            BattleHUDPanel.OnStop();
            BattleHUDPanel.Object.GetComponent<ClipPlayer>()?.Play("PanelClose");
        }
        GameLoader.Instance?.menuSceneObject?.SetActive(true);
        if (!IsUpdateUserLevel && GameDataManager.IsFromBattleResult && world?.CurrentPlayer != null) LevelUseTroopIds.Clear();
        UserData.SaveUserData(false);
        var map = CurrentBigMapInfo;
        GameHelper.TTLogEvent("zv_end_play", "ectype_type", ModeWord, "ectype_id", map?.Id ?? 0, "ectype_name", map?.Name ?? "",
            "result", resultWord, "duration", (int)Math.Ceiling(GameTime.SinceStart - PlayStartTime), "passed", "no",
            "lev", lastAdditionalLevel, "scene_id", lastSceneId, "scene_lev", lastSubLevel);
        StartRoutine(Restart(gotoNextBattle));
        world?.LevelUpRewardStatisticsInfoDic.Clear();
        world?.AreaClearRewardStatisticsInfoDic.Clear();
        world?.AllGunRewardStatisticsInfoDic.Clear();
    }

    IEnumerator Restart(bool gotoNextBattle)
    {
        Log.Info(Source, "Restart");
        if (!gotoNextBattle) PlayMenuMusic();
        HasSeenWeaopnTrialVideo = IsChooseTrialTroop = IsShowingLoginRewardPanel = false;
        state = GameState.Ready;
        IsBattleSceneUnloaded = true;
        var world = GameWorld.Instance;
        if (world?.BigMapInfo?.SceneName is { } sceneName && SceneWorld.Current.Scenes.Get(sceneName) != null)
        {
            IsBattleSceneUnloaded = false;
            UnloadBattleScene(sceneName);
        }
        MainUI?.Object.SetActive(true);
        BattleHUDPanel?.Object.SetActive(false);
        if (!gotoNextBattle && IsAlive(DiscountManagerPanel)) DiscountManagerPanel!.Hide();
        IsUpdateUserLevel = false;
        GameDataManager.IsFromBattleResult = false;
        UpdateRedDot();
        OnRefreshMainMenu(gotoNextBattle);
        BattlePassQuestsManager.Instance.UpdateHasFinished();
        while (!IsBattleSceneUnloaded) yield return null;
        IsGotoNextBattleBreakedByGuide = false;
        yield return null;
        if (!gotoNextBattle) { ShowInterstitialThenContinue(false); yield break; }
        if (IsGuideRunning) { IsGotoNextBattleBreakedByGuide = true; yield break; }
        ContinueAfterDiscount();
    }

    // The scene is unloaded at once here, so the wait for it is over in the same frame.
    void UnloadBattleScene(string sceneName)
    {
        SceneWorld.Current.Scenes.Unload(sceneName);
        GC.Collect();
        IsBattleSceneUnloaded = true;
    }

    /// <summary>An interstitial advert when one may play, then the next battle when asked for.</summary>
    public void ShowInterstitialThenContinue(bool gotoNextBattle)
    {
        if (GameHelper.CheckInterstitialAdCanPlay())
            GameHelper.PlayInterstitialAd(() => { if (gotoNextBattle) ContinueNextBattle(); }, "restart", UserData.AdditionalLevel);
        else if (gotoNextBattle) ContinueNextBattle();
    }

    /// <summary>When the app loses the focus: who left and from where.</summary>
    protected override void OnFocus(bool focused)
    {
        if (focused) return;
        GameHelper.LogEvent(UserData.IsNewUser ? "QuitGameNewUser" : "QuitGameOldUser", "state", state.ToString(), "level", UserData.AdditionalLevel);
    }

    /// <summary>Shows the frame counter when the configuration asks for it.</summary>
    public void UpdateGameConfig() => GroupTextFps?.SetActive(StaticDatas.ShowFPS && FPSDisplay.Requested);
}
