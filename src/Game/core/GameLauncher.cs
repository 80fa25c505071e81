using System.Globalization;
using Engine.Hosting;
using Engine.Logging;
using Engine.Platform;
using Engine.Resources;
using Engine.Scene;
using Engine.Timing;
using Game.Core;
using Game.Quorin;

namespace Game;

/// <summary>
/// Brings the game up and keeps it alive: the two start-up steps (each once per run), the SDKs, the
/// global pause, the interstitial reports, the local notifications and the application moments the
/// loader forwards. A plain single object that lives for the whole run.
/// </summary>
public sealed class GameLauncher
{
    public const string EarningId = "earning_channel0";
    public const string ReminderId = "reminder_channel1";

    const string Source = "GameLauncher";

    static GameLauncher? instance;
    static bool coreStarted, servicesStarted;

    /// <summary>Run once when an interstitial ends (closed) or fails to load, then cleared.</summary>
    public Action? OnInterstitialEndListener;

    /// <summary>Run once when an interstitial opens, then cleared.</summary>
    public Action? OnInterstitialShowListener;

    /// <summary>Run once when an interstitial fails to show, then cleared.</summary>
    public Action? OnInterstitialShowFailedListener;

    /// <summary>Run once when an interstitial is clicked, then cleared.</summary>
    public Action? OnInterstitialAdClickedListener;

    /// <summary>Interstitial reloads made after load failures; never reset.</summary>
    public int intersititalRetryCount;

    /// <summary>The game is paused by a screen (pause menu, dialogs).</summary>
    public bool isGamePaused;

    /// <summary>The game is paused for an advert.</summary>
    public bool isVideoPaused;

    /// <summary>Game time (seconds) at the last focus gain.</summary>
    public float lastFocusTime;

    public bool preloadedInsterstitial;
    public bool preloadBanner;
    public bool preregisterNotificaton;
    public bool preloadedAds;

    /// <summary>Game time (seconds) when the core start-up ran.</summary>
    public float GameStartTime;

    /// <summary>Gates <see cref="OnUpdateConfig"/>; nothing sets it yet.</summary>
    public bool sdkInited;

    static GameLauncher() => EngineHost.ShuttingDown += ResetStatics;

    /// <summary>The single launcher, made on first use.</summary>
    public static GameLauncher Instance => instance ??= new GameLauncher();

    /// <summary>The battle world's suspended flag (false, and nothing kept, without a world).</summary>
    public bool IsSuspended
    {
        get => GameWorld.Instance?.IsSuspended ?? false;
        set { if (GameWorld.Instance is { } world) world.IsSuspended = value; }
    }

    // ---- start-up ----

    /// <summary>The first start-up step: SDK, tables and profile, battle manager, start-up objects. Once per run.</summary>
    public void InitCore(IReadOnlyList<string>? initObjects)
    {
        if (coreStarted) return;
        coreStarted = true;

        bool hasKey = SdkSettings.AnalyticsApiKey.Length > 0;
        PlatformServices.Analytics.LogEvent("sdk", "analytics_init",
            [new("crash_reporting", "True"), new("log_level", "debug"), new("location", "True"), new("key_set", hasKey ? "True" : "False")]);
        Step("analytics SDK initialised (crash reports, debug logging, location)");

        GameDataManager.InitDatas();
        Step("static tables and profile loaded");

        BattleManager.Instance = new BattleManager();
        Step("battle manager created");

        int made = Instantiate(initObjects);
        Step($"{made} start-up objects made");

        // The desktop window does not dim; a phone is asked to keep the screen on here.
        Step("screen kept awake");

        GameStartTime = (float)GameTime.SinceStart;
        Step("game start time taken");

        GameDataManager.FetchIAPProducts();
        Step("store products requested");

        if (UserData.IsDailyFirstLogin)
        {
            AdBridge.afEvent("act_login_first", null);
            Step("first login of the day reported");
        }
        else Step("not the first login of the day");
    }

    /// <summary>The second start-up step, on the loader's first frame: analytics, interstitial reports, notifications, frame rate, attribution. Once per run.</summary>
    public void InitServices()
    {
        if (servicesStarted) return;
        servicesStarted = true;

        GameHelper.TTSetCustomHeader(UserData.AdditionalLevel, -1, -1);
        Step("analytics header set");

        GameHelper.TTLogEvent("gt_module_conversion", ["module_id", "1", "module_name", "初始化"]);
        GameHelper.TTLogEvent("gt_log_in");
        Step("start-up analytics events sent");

        PlatformServices.Adverts.Reported += OnAdvertReported;
        Step("interstitial handlers registered");

        PreregisterNotificaton();
        Step(preregisterNotificaton ? "notification channels registered" : "notification channels not registered (local notifications are off)");

        // The window already paces itself at this rate; headless frames are virtual.
        Step(string.Create(CultureInfo.InvariantCulture, $"target frame rate {StaticDatas.targetFrameRate}"));

        bool hasToken = SdkSettings.AttributionAppToken.Length > 0;
        PlatformServices.Analytics.LogEvent("attribution", "start", [new("environment", "production"), new("token_set", hasToken ? "True" : "False")]);
        Step("attribution SDK started (production)");
    }

    /// <summary>Makes the templates of a list, in order; returns how many were made.</summary>
    internal static int Instantiate(IReadOnlyList<string>? templates)
    {
        if (templates == null) return 0;
        int made = 0;
        foreach (var path in templates)
        {
            if (string.IsNullOrEmpty(path)) continue;
            if (Templates.Instantiate(path) != null) made++;
        }
        return made;
    }

    static void Step(string what) => Log.Info(Source, what);

    /// <summary>Called after a downloaded configuration was applied; does nothing while <see cref="sdkInited"/> is unset.</summary>
    public void OnUpdateConfig()
    {
        if (!sdkInited) return;
        PreregisterNotificaton();
        if (AdBridge.IsAdInited) PreloadAds();
    }

    // ---- pause ----

    public void GamePause() { isGamePaused = true; ApplyPauseState(); }

    public void GameResume() { isGamePaused = false; ApplyPauseState(); }

    public void VideoPause() { isVideoPaused = true; ApplyPauseState(); }

    public void VideoResume() { isVideoPaused = false; ApplyPauseState(); }

    /// <summary>The game runs only while neither a screen nor an advert holds it.</summary>
    void ApplyPauseState()
    {
        bool paused = isGamePaused || isVideoPaused;
        GameTime.Scale = paused ? 0f : 1f;
        IsSuspended = paused;
    }

    // ---- adverts ----

    public void PreloadInsterstitial()
    {
        if (preloadedInsterstitial || !StaticDatas.IsInsterstitial) return;
        preloadedInsterstitial = true;
        PlatformServices.Adverts.LoadInterstitial();
        Log.Debug(Source, "PreloadedInsterstitial");
    }

    public void PreloadBanner()
    {
        if (UserData.IsVIP() || UserData.IsNoAD() || preloadBanner || !StaticDatas.IsBanner) return;
        preloadBanner = true;
        AdBridge.LoadExpressBannerAd();
        Log.Debug(Source, "PreloadBanner");
    }

    public void PreloadAds()
    {
        try
        {
            PreloadInsterstitial();
            PlatformServices.Adverts.LoadRewarded();
            PreloadBanner();
        }
        catch (Exception ex) { Log.Warning(Source, $"preloading adverts failed: {ex.Message}", ex); }
        preloadedAds = true;
    }

    /// <summary>The advert network's reports; they may come on its own thread, so each posts its work to the main thread.</summary>
    void OnAdvertReported(AdvertEvent e)
    {
        switch (e.Kind)
        {
            case AdvertEventKind.InterstitialReady: OnInterstitialReady(); break;
            case AdvertEventKind.InterstitialLoadFailed: OnInterstitialLoadFailed(e.Message); break;
            case AdvertEventKind.InterstitialShowFailed: OnInterstitialShowFailed(e.Message); break;
            case AdvertEventKind.InterstitialOpened: OnInterstitialOpened(); break;
            case AdvertEventKind.InterstitialClosed: OnInterstitialClosed(); break;
        }
    }

    void OnInterstitialReady() { }

    void OnInterstitialLoadFailed(string error)
    {
        Log.Debug(Source, "onInterstitialAdLoadFailedEvent: " + error);
        MainThreadDispatcher.AddTask(HandleInterstitialLoadFailed);
    }

    void OnInterstitialShowSucceeded() { }

    void OnInterstitialShowFailed(string error) => MainThreadDispatcher.AddTask(HandleInterstitialShowFailed);

    /// <summary>The click report (the desktop network has none; a phone's reports it here).</summary>
    internal void OnInterstitialClicked() => MainThreadDispatcher.AddTask(HandleInterstitialClicked);

    void OnInterstitialOpened() => MainThreadDispatcher.AddTask(HandleInterstitialOpened);

    void OnInterstitialClosed()
    {
        Log.Debug(Source, "onInterstitialAdClosedEvent ");
        MainThreadDispatcher.AddTask(HandleInterstitialClosed);
    }

    internal void HandleInterstitialLoadFailed()
    {
        if (StaticDatas.IsInsterstitial && intersititalRetryCount <= 2)
        {
            intersititalRetryCount++;
            TimerDelay.Schedule(intersititalRetryCount * 60f, () => PlatformServices.Adverts.LoadInterstitial());
        }
        RunOnce(ref OnInterstitialEndListener);
        EventDispatcher.TriggerEvent(Texts.EventShowLoading, false);
    }

    internal void HandleInterstitialClosed()
    {
        if (StaticDatas.IsInsterstitial) TimerDelay.Schedule(1f, () => PlatformServices.Adverts.LoadInterstitial());
        RunOnce(ref OnInterstitialEndListener);
        EventDispatcher.TriggerEvent(Texts.EventShowLoading, false);
    }

    internal void HandleInterstitialShowFailed()
    {
        // The failed advert's resume runs even when interstitials were switched off meanwhile, or the
        // game would stay stopped; and its end listener is dropped, so that a later, unrelated load
        // failure or close does not run the waiting screen's continuation.
        RunOnce(ref OnInterstitialShowFailedListener);
        OnInterstitialEndListener = null;
        OnInterstitialShowListener = null;
        OnInterstitialAdClickedListener = null;
        EventDispatcher.TriggerEvent(Texts.EventShowLoading, false);
    }

    internal void HandleInterstitialOpened() => RunOnce(ref OnInterstitialShowListener);

    internal void HandleInterstitialClicked() => RunOnce(ref OnInterstitialAdClickedListener);

    /// <summary>Clears the listener first, so that one it sets while running is kept for the next time.</summary>
    static void RunOnce(ref Action? listener)
    {
        var run = listener;
        listener = null;
        run?.Invoke();
    }

    // ---- local notifications ----

    static LocalNotificationManager? Manager => GameLoader.Instance is { } loader && Component.IsAlive(loader.manager) ? loader.manager : null;

    public void PreregisterNotificaton()
    {
        if (preregisterNotificaton || !StaticDatas.IsLocalPush) return;
        var loader = GameLoader.Instance;
        var manager = Manager;
        if (loader == null || manager == null)
        {
            Log.Warning(Source, "no notification manager on the loader; notification channels not registered");
            return;
        }
        preregisterNotificaton = true;
        string earning = GameDataManager.GetText("收益通知"), reminder = GameDataManager.GetText("提醒通知");
        NotificationChannel[] channels = [new(EarningId, earning, earning), new(ReminderId, reminder, reminder)];
        loader.StartRoutine(manager.Initialize(channels, OnNotificationsInitialized));
    }

    void OnNotificationsInitialized()
    {
        var manager = Manager;
        if (manager is not { Initialized: true }) return;
        try
        {
            var opened = manager.GetLastRespondedNotification();
            if (opened != null)
                GameHelper.TTLogEvent("gt_notify", ["source", "notify", "id", opened.Id, "time", opened.DeliveryTime.ToString(CultureInfo.InvariantCulture)]);
            else GameHelper.TTLogEvent("gt_notify", ["source", "other"]);
        }
        catch (Exception ex) { Log.Warning(Source, $"reading the opening notification failed: {ex.Message}", ex); }
        cancelAllLocalNotifications();
    }

    public void cancelAllLocalNotifications()
    {
        var manager = Manager;
        if (!preregisterNotificaton || !StaticDatas.IsLocalPush || manager is not { Initialized: true }) return;
        try
        {
            manager.CancelAllNotifications();
            manager.DismissAllNotifications();
        }
        catch (Exception ex) { Log.Warning(Source, $"cancelling notifications failed: {ex.Message}", ex); }
    }

    public void scheduleNotification(int minutes, string body, DateTime baseTime, bool repeatDaily, string channelId)
    {
        var manager = Manager;
        if (manager is not { Initialized: true })
        {
            Log.Debug(Source, "Notification Must call Initialize() first.");
            return;
        }
        var n = manager.CreateNotification();
        if (n == null) return;
        try
        {
            n.Title = GameDataManager.GetText("去看看");
            n.Body = body;
            n.Group = channelId;
            n.DeliveryTime = baseTime.AddMinutes(minutes);
            n.SmallIcon = "status_icon";
            n.LargeIcon = "status_icon_l";
            n.BadgeNumber = 1;
            if (repeatDaily)
            {
                n.RepeatInterval = TimeSpan.FromHours(24);
                if (n.DeliveryTime <= WallClock.Now) n.DeliveryTime += n.RepeatInterval.Value;
            }
            manager.ScheduleNotification(n);
        }
        catch (Exception ex) { Log.Warning(Source, $"scheduling a notification failed: {ex.Message}", ex); }
    }

    /// <summary>While the player is away: the one-off earnings notices and the daily reminders.</summary>
    void ScheduleAwayNotifications()
    {
        cancelAllLocalNotifications();
        var now = WallClock.Now;
        foreach (var (minutes, texts) in StaticDatas.PushTips)
            if (Pick(texts) is { } body) scheduleNotification(minutes, body, now, false, EarningId);
        foreach (var (minutes, texts) in StaticDatas.PushTipsDaily)
            if (Pick(texts) is { } body) scheduleNotification(minutes, body, now.Date, true, ReminderId);
        Manager?.Flush();
    }

    static string? Pick(List<string>? texts) =>
        texts is { Count: > 0 } ? GameDataManager.GetText(texts[GameRandom.Range(0, texts.Count)]) : null;

    // ---- application moments ----

    public void HandlePause(bool paused)
    {
        PlatformServices.Adverts.SetApplicationPaused(paused);
        if (!paused) UserData.SaveUserData(false);
    }

    public void HandleFocus(bool hasFocus)
    {
        if (hasFocus)
        {
            cancelAllLocalNotifications();
            lastFocusTime = (float)GameTime.SinceStart;
            return;
        }
        UserData.SaveUserData(false);
        if (preregisterNotificaton && StaticDatas.IsLocalPush) ScheduleAwayNotifications();
    }

    public void HandleQuit()
    {
        Log.Debug(Source, EndingLine());
        // A desktop window can be closed without losing focus first, so the profile is saved here too.
        UserData.SaveUserData(false);
        GameHelper.LogEvent(UserData.IsNewUser ? Texts.StatisticsEventQuitGameNewUer : Texts.StatisticsEventQuitGameOldUer,
            ["state", GameMenu.Instance?.state.ToString(), "level", UserData.AdditionalLevel]);
        GameHelper.TTLogEvent("gt_quit", ["state", GameWorld.IsRunning ? "battle" : "main", "level", UserData.AdditionalLevel]);
    }

    public void HandleLoaderDestroyed() => Log.Debug(Source, "onDestroy");

    internal static string EndingLine() =>
        string.Create(CultureInfo.InvariantCulture, $"Application ending after {GameLoader.Instance?.GameTime ?? 0f} seconds");

    internal static void ResetStatics()
    {
        instance = null;
        coreStarted = servicesStarted = false;
    }
}
