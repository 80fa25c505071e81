using System.Collections;
using System.Globalization;
using Engine.Hosting;
using Engine.Logging;
using Engine.Platform;
using Engine.Routines;
using Engine.Scene;
using Engine.Timing;
using Game.Quorin;

namespace Game;

/// <summary>
/// The main menu's controller, alive as long as the game runs: the three currencies and the only
/// operations through which the game changes them (with their events, analytics and saves), the
/// switches and per-battle counters, its per-frame duties (heartbeat, haptic tick, day change), and
/// the screen flow: the menu's start, from the main screen into a level or a sandbox battle (the
/// level's scene loaded on top of the menu), the recording of a battle's result and the way back.
/// </summary>
public partial class GameMenu : Behaviour
{
    const string Source = "GameMenu";

    /// <summary>The name of the saved game that holds the backup.</summary>
    public const string mSavedGameFilename = "default_name";

    /// <summary>The main menu, or none before it exists.</summary>
    public static GameMenu? Instance { get; private set; }

    /// <summary>The battle's outer state.</summary>
    public GameState state = GameState.Ready;

    /// <summary>Length of the last battle in whole seconds.</summary>
    public int LevelPlaySeconds { get; set; }

    /// <summary>Engine time (seconds) when the battle scene became the running one.</summary>
    public float PlayStartTime;

    public bool IsUpdateUserLevel;
    public int LevelCacheNormalKillCount { get; set; }
    public int LevelCacheHeadKillCount { get; set; }
    public int LevelCacheNormalKillCoin { get; set; }
    public int LevelCacheHeadKillCoin { get; set; }
    public int LevelCacheDiamond { get; set; }

    /// <summary>The map of the level being played.</summary>
    public BigMapInfo? CurrentBigMapInfo;

    /// <summary>The currency icons, targets of flying currency.</summary>
    public SceneObject? ImgCoin, ImgDiamond, ImgEnergy;

    /// <summary>The menu's screens (set by the menu's builder; each may be missing, as in the app's battle scene).</summary>
    public MainUI? MainUI;
    public MapPanel? MapPanel;

    /// <summary>The troop collection.</summary>
    public TroopListPanel? TroopListPanel;
    public BattleHUDPanel? BattleHUDPanel;

    /// <summary>The bonus wheel, opened from the main screen, the counters and the battle screen.</summary>
    public SpinWheel? BonusSpinWheel;
    public SceneObject? LoadingMask, GroupTextFps;

    /// <summary>The settings screen's object, shown by the main screen's settings button.</summary>
    public SceneObject? SettingPanel;

    /// <summary>The overlay shown while scenes change.</summary>
    public ChangeScenesLoading? changeScenesLoading;

    /// <summary>True while the loading mask is up.</summary>
    public bool IsLoadingShown { get; private set; }

    /// <summary>The saved game opened last.</summary>
    public CloudSaveSlot? mCurrentSavedGame;

    static GameMenu() => EngineHost.ShuttingDown += ResetStatics;

    public int Coin { get => UserData.Coin; set => UserData.Coin = value; }
    public int Diamond { get => UserData.Diamond; set => UserData.Diamond = value; }
    public int Energy { get => UserData.Energy; set => UserData.Energy = value; }
    public bool EnableVoice { get => UserData.EnableVoice; set => UserData.EnableVoice = value; }
    public bool EnableSound { get => UserData.EnableSound; set => UserData.EnableSound = value; }
    public bool EnableShake { get => UserData.EnableShake; set => UserData.EnableShake = value; }

    protected override void OnCreated()
    {
        Instance = this;
        state = GameState.Ready;
        isStarted = IsSceneLoading = IsShownLoginRewardPanel = false;
        if (UserData.IsDailyFirstRefreshData) UserData.RefreshDailyData();
        if (UserData.IsWeeklyFirstRefreshData) UserData.RefreshWeeklyData();
        // The sound-effects switch holds every effect voice; the music is a stream of its own and goes on.
        Engine.Audio.Audio.EffectsPaused = !EnableVoice;
        // The HUD comes up once so that its listeners exist; the menu's start hides it again.
        BattleHUDPanel?.Object.SetActive(true);
        EventDispatcher.AddEventListener<bool>(Texts.EventShowLoading, OnShowLoading);
        EventDispatcher.AddEventListener(Texts.EventShowChangeScenesLoading, OnShowChangeScenesLoading);
        AddFlowListeners();
        GroupTextFps?.SetActive(StaticDatas.ShowFPS && FPSDisplay.Requested);
        lastDateCheckTime = (float)GameTime.SinceStart;
        lastDateCheckDate = GameDate();
        if (GameLoader.Instance is { } loader && loader.menuSceneObject == null) loader.menuSceneObject = Object;
    }

    protected override void OnFirstFrame() => MenuStart();

    protected override void OnDestroyed()
    {
        // At shut-down the profile was saved on quit and the statics are already reset (no instance): saving then would write the reset values.
        if (Instance == this) UserData.SaveUserData(false);
        EventDispatcher.RemoveEventListener<bool>(Texts.EventShowLoading, OnShowLoading);
        EventDispatcher.RemoveEventListener(Texts.EventShowChangeScenesLoading, OnShowChangeScenesLoading);
        RemoveFlowListeners();
        if (Instance == this) Instance = null;
    }

    void OnShowLoading(bool show)
    {
        IsLoadingShown = show;
        LoadingMask?.SetActive(show);
    }

    // ---- per-frame duties ----

    /// <summary>Engine time of the last online heartbeat, seconds.</summary>
    public float lastSendOnlineEventTime;

    /// <summary>Shortest time between two haptic pulses, seconds.</summary>
    public float ShakeMinInterval = 0.2f;

    /// <summary>Engine time of the last haptic tick, seconds.</summary>
    public float lastShakeTime;

    /// <summary>Engine time of the last day check, seconds.</summary>
    public float lastDateCheckTime;

    /// <summary>The game date seen at the last day check (a game day starts at 05:00 local time).</summary>
    public DateTime lastDateCheckDate;

    /// <summary>Today's game date: the local date five hours ago.</summary>
    public static DateTime GameDate() => (WallClock.Now - StaticDatas.RefreshDailyDataTime).Date;

    protected override void OnFrame()
    {
        float now = (float)GameTime.SinceStart;
        if (now - lastSendOnlineEventTime >= 60f)
        {
            lastSendOnlineEventTime = now;
            GameHelper.LogEvent(Texts.StatisticsEventOnlineTime);
            GameHelper.TTLogEvent("zv_online", "state", GameWorld.IsRunning ? "battle" : "main");
        }
        if (now - lastShakeTime >= ShakeMinInterval)
        {
            lastShakeTime = now;
            ShakeManager.DoShake();
        }
        UpdateDiscountGifts();
        if (now - lastDateCheckTime >= 10f)
        {
            var today = GameDate();
            if (today != lastDateCheckDate)
            {
                lastDateCheckDate = today;
                UserData.RefreshDailyData();
                UpdateRedDot();
                UserData.CheckRefreshWeeklyDataDate();
                if (UserData.IsWeeklyFirstRefreshData) UserData.RefreshWeeklyData();
            }
            lastDateCheckTime = now;
        }
        GuideManager.OnUpdate();
    }

    void OnShowChangeScenesLoading()
    {
        if (!IsAlive(changeScenesLoading)) return;
        changeScenesLoading!.Object.SetActive(true);
        // Shown again after a close: back to the pose at the start of its closing clip (fully visible).
        if (IsAlive(changeScenesLoading.animation)) changeScenesLoading.animation!.Sample(ChangeScenesLoading.CloseClip, 0);
    }

    // ---- currencies ----
    // The balance changes act on the profile whether or not the menu is on screen (bookings at
    // start-up and in tests come before it), so they are static; only the battle test reads the menu.

    static bool InBattle => Instance is { state: GameState.Playing };

    /// <summary>
    /// Changes the coins (a negative amount pays): a grant stops at the integer limit, and a payment
    /// larger than the balance pays nothing and is refused (false). Analytics when <paramref name="log"/>,
    /// a profile save when <paramref name="save"/>.
    /// </summary>
    public static bool PayCoin(int amount, string method, string source, bool save, bool log)
    {
        if (amount == 0) return true;
        if (!CurrencyBalance.Apply("coins", UserData.Coin, amount, out int after)) return false;
        UserData.Coin = after;
        GameEventManager.TriggerEvent(GameEvents.UpdateCurrency, CurrencyType.Coin);
        UpdateRedDot();
        if (InBattle) GameEventManager.TriggerEvent(GameEvents.UpdateTroopPanel);
        if (log) LogCurrency(amount, "金币", method, UserData.Coin, source);
        if (save) UserData.SaveUserData(false);
        return true;
    }

    /// <summary>The same as <see cref="PayCoin"/>; used for refunds and rewards.</summary>
    public static bool CollectCoin(int amount, string method, string source, bool save, bool log) => PayCoin(amount, method, source, save, log);

    /// <summary>Changes the diamonds as <see cref="PayCoin"/> changes the coins; a payment made counts towards the pay-diamond quests.</summary>
    public static bool PayDiamond(int amount, string method)
    {
        if (amount == 0) return true;
        if (!CurrencyBalance.Apply("diamonds", UserData.Diamond, amount, out int after)) return false;
        if (amount < 0) BattlePassQuestsManager.Instance.Check(CompleteType.PayDiamond, 0, 0, 1, 0, 0, false);
        UserData.Diamond = after;
        GameEventManager.TriggerEvent(GameEvents.UpdateCurrency, CurrencyType.Diamond);
        UpdateRedDot();
        UserData.SaveUserData(false);
        if (InBattle) GameEventManager.TriggerEvent(GameEvents.UpdateTroopPanel);
        LogCurrency(amount, "钻石", method, UserData.Diamond, null);
        return true;
    }

    /// <summary>Changes the energy without the ceiling (a payment as <see cref="PayCoin"/>'s).</summary>
    public static bool PayEnergy(int amount, string method)
    {
        if (amount == 0) return true;
        if (!AddEnergy(amount, capped: false)) return false;
        LogCurrency(amount, "能量", method, UserData.Energy, null);
        UserData.SaveUserData(false);
        return true;
    }

    /// <summary>Changes the energy; with <paramref name="capped"/> a grant rises only up to <see cref="StaticDatas.MaxEnergyCount"/>.</summary>
    public static bool CollectEnergy(int amount, string method, string source, bool capped)
    {
        if (amount == 0) return true;
        if (!AddEnergy(amount, capped)) return false;
        LogCurrency(amount, "能量", method, UserData.Energy, source);
        UserData.SaveUserData(false);
        return true;
    }

    static bool AddEnergy(int amount, bool capped)
    {
        // Under the ceiling a grant fills up to it; at or above it a grant adds nothing.
        if (capped && amount > 0) amount = (int)Math.Clamp((long)StaticDatas.MaxEnergyCount - UserData.Energy, 0, amount);
        if (!CurrencyBalance.Apply("energy", UserData.Energy, amount, out int after)) return false;
        UserData.Energy = after;
        GameEventManager.TriggerEvent(GameEvents.OnUpdateEnergy);
        GameEventManager.TriggerEvent(GameEvents.UpdateCurrency, CurrencyType.Energy);
        UpdateRedDot();
        return true;
    }

    static void LogCurrency(int amount, string coinType, string method, int left, string? source)
    {
        string name = amount > 0 ? "zv_get_coins" : "zv_cost_coins";
        long num = Math.Abs((long)amount);
        if (source == null) GameHelper.TTLogEvent(name, "coin_type", coinType, "method", method, "coin_num", num, "coin_left", left);
        else GameHelper.TTLogEvent(name, "coin_type", coinType, "method", method, "coin_num", num, "coin_left", left, "source", source);
    }

    /// <summary>Ids of finished older achievements, gathered for the red dots.</summary>
    public static readonly List<int> FinishedAchievementIds = [];

    /// <summary>Gathers the finished older achievements and asks the screens to redraw their red dots.</summary>
    public static void UpdateRedDot()
    {
        FinishedAchievementIds.Clear();
        if (UserData.QuestsDynamicInfoDic != null)
        {
            foreach (var (id, info) in UserData.QuestsDynamicInfoDic)
            {
                if (info.StaticData?.AcceptType == AcceptType.Default && info.QuestsState == QuestsState.Finished) FinishedAchievementIds.Add(id);
            }
        }
        EventDispatcher.TriggerEvent(Texts.EventUpdateRedDot);
    }

    // ---- battle results ----

    /// <summary>
    /// A won level: the state, the play time, the passed map, the win counter and a save. A practice
    /// battle (another level than the player's) books no pass of the map and counts for no quest.
    /// </summary>
    public void ToWin()
    {
        var world = GameWorld.Instance;
        bool practice = world is { IsPractice: true };
        state = GameState.LevelUp;
        RecordPlaySeconds();
        if (!practice)
        {
            UserData.PassBigMap(CurrentBigMapInfo);
            GameDataManager.LevelSucceedTimes++;
        }
        UserData.SaveUserData(false);
        ShowWinPanel();
        if (!practice) BattlePassQuestsManager.Instance.Check(CompleteType.PassLevelTimes, world?.TroopCount ?? 0, world?.TroopTypeCount ?? 0, 1, 0, 0, false);
    }

    /// <summary>A won sandbox battle: as a won level, without booking the map.</summary>
    public void ToSandBoxWin(int winGroupId)
    {
        state = GameState.LevelUp;
        RecordPlaySeconds();
        GameDataManager.LevelSucceedTimes++;
        UserData.SaveUserData(false);
        ShowSandBoxWinPanel(winGroupId);
        var world = GameWorld.Instance;
        BattlePassQuestsManager.Instance.Check(CompleteType.PassSandboxTimes, world?.TroopCount ?? 0, world?.TroopTypeCount ?? 0, 1, 0, 0, false);
    }

    /// <summary>A lost level: the failure sound, the play time, the state, the world's lose handling and a save.</summary>
    public void ToLost()
    {
        AudioController.Instance?.SoundPlay(Texts.SoundPathFailed, 1, 1);
        RecordPlaySeconds();
        state = GameState.Lost;
        GameWorld.Instance?.OnPlayerHurtEnd();
        UserData.SaveUserData(false);
        if (IsAlive(BattleHUDPanel)) BattleHUDPanel!.ShowLosePanel();
        else Log.Warning(Source, "no battle HUD to show the lose screen");
    }

    /// <summary>The win sound and the HUD's win screen.</summary>
    public void ShowWinPanel()
    {
        AudioController.Instance?.SoundPlay(Texts.SoundPathWin, 1, 1);
        if (IsAlive(BattleHUDPanel)) BattleHUDPanel!.ShowWinPanel();
        else Log.Warning(Source, "no battle HUD to show the win screen");
    }

    /// <summary>The win sound and the HUD's sandbox result for the winning side.</summary>
    public void ShowSandBoxWinPanel(int winGroupId)
    {
        AudioController.Instance?.SoundPlay(Texts.SoundPathWin, 1, 1);
        if (IsAlive(BattleHUDPanel)) BattleHUDPanel!.ShowSandBoxWinPanel(winGroupId);
        else Log.Warning(Source, "no battle HUD to show the sandbox result");
    }

    void RecordPlaySeconds() => LevelPlaySeconds = Math.Max(0, (int)Math.Floor(GameTime.SinceStart - PlayStartTime));

    // ---- cloud backup ----

    /// <summary>
    /// Writes the snapshot to the saved game with the played time, signing in and opening it first
    /// when needed; <paramref name="onSuccess"/> runs once the write is issued, never when the saved
    /// game cannot be opened.
    /// </summary>
    public void SaveGame(byte[] bytes, TimeSpan playedTime, Action onSuccess)
    {
        var cloud = PlatformServices.CloudSave;
        if (cloud.IsSignedIn) SaveToOpenedGame(bytes, playedTime, onSuccess);
        else cloud.SignIn(_ => SaveToOpenedGame(bytes, playedTime, onSuccess));
    }

    void SaveToOpenedGame(byte[] bytes, TimeSpan playedTime, Action onSuccess)
    {
        var cloud = PlatformServices.CloudSave;
        if (mCurrentSavedGame is { IsOpen: true } open)
        {
            WriteSavedGame(open, bytes, playedTime);
            onSuccess();
            return;
        }
        cloud.Open(mSavedGameFilename, slot =>
        {
            if (slot == null)
            {
                Log.Warning(Source, $"the saved game '{mSavedGameFilename}' could not be opened; the backup was not written");
                return;
            }
            mCurrentSavedGame = slot;
            WriteSavedGame(slot, bytes, playedTime);
            onSuccess();
        });
    }

    static void WriteSavedGame(CloudSaveSlot slot, byte[] bytes, TimeSpan playedTime) =>
        PlatformServices.CloudSave.Write(slot, bytes, playedTime, "Saved game at " + WallClock.Now.ToString(CultureInfo.InvariantCulture), _ => { });

    // ---- not built yet ----

    /// <summary>After a purchase: the automatic backup goes on (with a tip the first time) and the profile is uploaded now.</summary>
    public void OnPurchaseSucceed()
    {
        if (!UserData.AutoSaveGame)
        {
            EventDispatcher.TriggerEvent(Texts.EventOnShowTipMessage, Texts.String_PurchaseAUTOSaveTip);
            UserData.ChangeAutoSaveGameValue(true);
        }
        GameLoader.Instance?.ForceSaveGame();
    }


    internal static void ResetStatics()
    {
        Instance = null;
        FinishedAchievementIds.Clear();
    }
}
