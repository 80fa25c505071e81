using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Hosting;
using Engine.Logging;
using Engine.Routines;
using Engine.Scene;
using Engine.Storage;
using Engine.Timing;

namespace Game;

/// <summary>
/// The start-up object that puts the configuration in force over the built-in constants, once per
/// run: the configuration cached by the last download (or the configuration's defaults when there is
/// none), then a fresh file from the game-data server, cached in the data folder and, when the file
/// says so, applied at once. The download never holds a frame, gives up after ten seconds and
/// refuses bodies over a megabyte; whatever goes wrong leaves the configuration in force as it was.
/// </summary>
public class GameConfigUpdate : Behaviour
{
    const string Source = "GameConfigUpdate";

    /// <summary>The stem of the configuration file's name.</summary>
    public string configFileName = "init_a20230323";

    /// <summary>The device-preference key of the last download's date.</summary>
    public const string updateDateKey = "lastUpdateConfigDate";

    /// <summary>The date tag inside the stem.</summary>
    public const string version = "20230323";

    /// <summary>The path under the server's base address where the configuration files lie.</summary>
    public const string ServerPath = "/data/qvd/";

    /// <summary>How long a download may take before it is given up (a hung server must not hold it for ever).</summary>
    public static TimeSpan DownloadTimeout = TimeSpan.FromSeconds(10);

    static readonly TimeSpan DefaultDownloadTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The largest configuration file taken, in bytes.</summary>
    public const int MaxBodyBytes = 1 << 20;

    /// <summary>The refresh already ran in this run.</summary>
    public static bool IsStarted;

    /// <summary>The configuration last applied from the cache or a download (none while neither exists).</summary>
    public static GameConfig? lastConfig;

    /// <summary>
    /// The game-data server's base address given on the command line; when null the settings file's
    /// <c>GameDataServer</c> is used, and with neither there is no download.
    /// </summary>
    public static string? ServerOverride;

    /// <summary>A configuration asked for the first-launch backup check before the menu had started; the menu runs it when it starts.</summary>
    public static bool BackupCheckPending;

    /// <summary>True once this run's download has ended, whatever its outcome (for tests and tools).</summary>
    public static bool DownloadEnded { get; private set; }

    static readonly HttpClient Http = new() { Timeout = Timeout.InfiniteTimeSpan };

    static GameConfigUpdate() => EngineHost.ShuttingDown += ResetStatics;

    protected override void OnCreated()
    {
        if (IsStarted) return;
        if (Transform.Parent == null) SceneObject.DontDestroyOnLoad(Object);
        IsStarted = true;
        DoReadGameConfig();
        string? today = null;
        if (lastConfig is { IsUpdateEvery: false })
        {
            string date = Today();
            string last = Preferences.GetString(updateDateKey, "");
            if (last.Length > 0 && last == date)
            {
                Log.Debug(Source, "the configuration was downloaded today already");
                DownloadEnded = true;
                return;
            }
            today = date;
        }
        UpdateGameConfig(today);
    }

    /// <summary>Today's date as the last-download preference keeps it (invariant culture).</summary>
    public static string Today() => WallClock.Now.ToString("d", CultureInfo.InvariantCulture);

    /// <summary>The configuration file's name: stem, build letter, and the channel unless it is "kpvw".</summary>
    public string GetConfigFileName()
    {
        string name = configFileName + "_" + (GameDataManager.SuperGame ? "Z" : "A");
        if (GameDataManager.channel != "kpvw") name += "_" + GameDataManager.channel;
        return name + ".dat";
    }

    /// <summary>The cache file of the configuration in the data folder.</summary>
    public string CachePath => DataFolder.File(GetConfigFileName());

    /// <summary>Reads and applies the cached configuration, or the configuration's defaults when there is none.</summary>
    public void DoReadGameConfig()
    {
        string name = GetConfigFileName();
        Log.Debug(Source, "use config :" + name);
        try
        {
            string path = CachePath;
            if (!File.Exists(path))
            {
                ApplyGameConfig(new GameConfig(), false);
                return;
            }
            var config = ParseConfig(DecodeCache(File.ReadAllBytes(path)));
            if (config == null) throw new InvalidDataException("the cache holds no configuration");
            ApplyGameConfig(config, false);
            lastConfig = config;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidDataException or NotSupportedException)
        {
            // The built-in constants stay in force; the download below still runs and replaces the cache.
            Log.Warning(Source, "DoReadGameConfig:" + ex.Message);
        }
    }

    /// <summary>The cache's text: Base64 of the UTF-8 JSON, or the JSON itself.</summary>
    static string DecodeCache(byte[] bytes)
    {
        string text = Encoding.UTF8.GetString(bytes).Trim();
        try { return Encoding.UTF8.GetString(Convert.FromBase64String(text)); }
        catch (FormatException) { return text; }
    }

    /// <summary>The server's base address in force, or null when none is set.</summary>
    public static string? ServerAddress()
    {
        string? address = ServerOverride ?? SdkSettings.GameDataServer;
        return string.IsNullOrWhiteSpace(address) ? null : address.TrimEnd('/');
    }

    /// <summary>Starts the download; <paramref name="today"/> is stored as the last download's date once a body was handled.</summary>
    public void UpdateGameConfig(string? today)
    {
        string name = GetConfigFileName();
        Log.Debug(Source, "use config :" + name);
        string? server = ServerAddress();
        if (server == null)
        {
            Log.Info(Source, "no game-data server is set; the configuration is not downloaded");
            DownloadEnded = true;
            return;
        }
        StartRoutine(GetRequest(server + ServerPath + name, text => OnDownloaded(text, today)));
    }

    /// <summary>Fetches <paramref name="address"/> off the main thread and hands the body to <paramref name="handler"/> on it.</summary>
    public IEnumerator GetRequest(string address, Action<string> handler)
    {
        string piece = address[(address.LastIndexOf('/') + 1)..];
        var download = Fetch(address);
        yield return new WaitUntil(() => download.IsCompleted);
        DownloadEnded = true;
        var (body, status, error) = download.Result;
        if (error != null) Log.Warning(Source, piece + ": Error: " + error);
        else if (status is >= 200 and < 300 && body != null) handler(body);
        else Log.Warning(Source, piece + ": Unknow Error: " + status.ToString(CultureInfo.InvariantCulture));
    }

    static async Task<(string? Body, int Status, string? Error)> Fetch(string address)
    {
        try
        {
            if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                return (null, 0, "not an http address");
            using var deadline = new CancellationTokenSource(DownloadTimeout);
            using var response = await Http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode) return (null, status, null);
            if (response.Content.Headers.ContentLength > MaxBodyBytes) return (null, status, $"the file is over {MaxBodyBytes} bytes");
            await using var stream = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int read;
            while ((read = await stream.ReadAsync(chunk, deadline.Token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > MaxBodyBytes) return (null, status, $"the file is over {MaxBodyBytes} bytes");
                buffer.Write(chunk, 0, read);
            }
            return (Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length), status, null);
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or IOException or OperationCanceledException)
        {
            return (null, 0, ex is OperationCanceledException ? string.Create(CultureInfo.InvariantCulture, $"no answer within {DownloadTimeout.TotalSeconds:0.#} s") : ex.Message);
        }
    }

    /// <summary>A downloaded body: cached, applied at once when it says so, and the date stored.</summary>
    void OnDownloaded(string text, string? today)
    {
        if (text.Length == 0) return;
        try
        {
            var config = ParseConfig(text);
            if (config != null)
            {
                string json = JsonSerializer.Serialize(config);
                AtomicFile.WriteAllText(CachePath, Convert.ToBase64String(Encoding.UTF8.GetBytes(json)));
                if (config.IsUpdateNow)
                {
                    ApplyGameConfig(config, true);
                    lastConfig = config;
                }
                Log.Info(Source, config.IsUpdateNow ? "a new configuration is applied" : "a new configuration is kept for the next start");
            }
            if (!string.IsNullOrEmpty(today)) Preferences.SetString(updateDateKey, today);
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // A body that is not a configuration changes nothing: the cache and the date stay as they were.
            Log.Warning(Source, "the downloaded configuration is refused: " + ex.Message);
        }
    }

    /// <summary>The configuration in <paramref name="json"/>; null for a JSON null; throws on anything that is not one.</summary>
    public static GameConfig? ParseConfig(string json) => JsonSerializer.Deserialize<GameConfig>(json);

    /// <summary>Copies a configuration into the built-in constants and, when <paramref name="notify"/> is set, tells the launcher.</summary>
    public static void ApplyGameConfig(GameConfig config, bool notify)
    {
        ArgumentNullException.ThrowIfNull(config);
        var bad = config.OutOfRange();
        foreach (var name in bad.Order(StringComparer.Ordinal))
            Log.Warning(Source, $"the configuration's {name} is out of range; the value in force is kept");
        bool Ok(string name) => !bad.Contains(name);
        if (Ok(nameof(config.IsInsterstitial))) StaticDatas.IsInsterstitial = config.IsInsterstitial;
        if (Ok(nameof(config.IsBanner))) StaticDatas.IsBanner = config.IsBanner;
        if (Ok(nameof(config.IsBannerAutoOpen))) StaticDatas.IsBannerAutoOpen = config.IsBannerAutoOpen;
        if (Ok(nameof(config.InsterstitalOpenLevel))) StaticDatas.InsterstitalOpenLevel = config.InsterstitalOpenLevel;
        if (Ok(nameof(config.InsterstitialResultCount))) StaticDatas.InsterstitialResultCount = config.InsterstitialResultCount;
        if (Ok(nameof(config.InsterstitialFirstLoginDelay))) StaticDatas.InsterstitialFirstLoginDelay = config.InsterstitialFirstLoginDelay;
        if (Ok(nameof(config.InsterstitialOtherTimesLoginDelay))) StaticDatas.InsterstitialOtherTimesLoginDelay = config.InsterstitialOtherTimesLoginDelay;
        if (Ok(nameof(config.InsterstitialCD))) StaticDatas.InsterstitialCD = config.InsterstitialCD;
        if (Ok(nameof(config.InsterstitialMinPlayTime))) StaticDatas.InsterstitialMinPlayTime = config.InsterstitialMinPlayTime;
        if (Ok(nameof(config.ForamtionOpenLevel))) StaticDatas.ForamtionOpenLevel = config.ForamtionOpenLevel;
        if (Ok(nameof(config.SandBoxOpenLevel))) StaticDatas.SandBoxOpenLevel = config.SandBoxOpenLevel;
        if (Ok(nameof(config.OpenRate))) StaticDatas.OpenRate = config.OpenRate;
        if (Ok(nameof(config.RateLevels))) StaticDatas.RateLevels = config.RateLevels ?? StaticDatas.RateLevels;
        if (Ok(nameof(config.RateMaxTimes))) StaticDatas.RateMaxTimes = config.RateMaxTimes;
        if (Ok(nameof(config.IsOnlineLimit))) StaticDatas.IsOnlineLimit = config.IsOnlineLimit;
        if (Ok(nameof(config.IsAntiAddict))) StaticDatas.IsAntiAddict = config.IsAntiAddict;
        if (Ok(nameof(config.IsVerifyAlways))) StaticDatas.IsVerifyAlways = config.IsVerifyAlways;
        if (Ok(nameof(config.IsSdkVerify))) StaticDatas.IsSdkVerify = config.IsSdkVerify;
        if (Ok(nameof(config.IsCodeVerify))) StaticDatas.IsCodeVerify = config.IsCodeVerify;
        if (Ok(nameof(config.VerifyCodeCount))) StaticDatas.VerifyCodeCount = config.VerifyCodeCount;
        if (Ok(nameof(config.IsPrivateQuit))) StaticDatas.IsPrivateQuit = config.IsPrivateQuit;
        if (Ok(nameof(config.IsServerVerify))) StaticDatas.IsServerVerify = config.IsServerVerify;
        if (Ok(nameof(config.RealNameDuration))) StaticDatas.RealNameDuration = config.RealNameDuration;
        if (config.PushTips is { Count: > 0 }) StaticDatas.PushTips = config.PushTips;
        if (config.PushTipsDaily is { Count: > 0 }) StaticDatas.PushTipsDaily = config.PushTipsDaily;
        if (Ok(nameof(config.IsLocalPush))) StaticDatas.IsLocalPush = config.IsLocalPush;
        if (Ok(nameof(config.RewardRetryWaitTime))) StaticDatas.RewardRetryWaitTime = config.RewardRetryWaitTime;
        if (Ok(nameof(config.RewardLoadWaitTime))) StaticDatas.RewardLoadWaitTime = config.RewardLoadWaitTime;
        if (Ok(nameof(config.IsRewardRetry))) StaticDatas.IsRewardRetry = config.IsRewardRetry;
        if (Ok(nameof(config.RewardRetryDelayTime))) StaticDatas.RewardRetryDelayTime = config.RewardRetryDelayTime;
        if (Ok(nameof(config.TouchMoveFactorInt))) StaticDatas.DefaultTouchMoveFactorInt = config.TouchMoveFactorInt;
        if (Ok(nameof(config.VIPCardDayTime))) StaticDatas.VIPCardDayTime = config.VIPCardDayTime;
        if (Ok(nameof(config.VIPCardDiamondAtOnce))) StaticDatas.VIPCardDiamondAtOnce = config.VIPCardDiamondAtOnce;
        if (Ok(nameof(config.VIPCardDiamondDaily))) StaticDatas.VIPCardDiamondDaily = config.VIPCardDiamondDaily;
        if (Ok(nameof(config.VIPCardResultRatio))) StaticDatas.VIPCardResultRatio = config.VIPCardResultRatio;
        if (Ok(nameof(config.VipVideoTicketEveryday))) StaticDatas.VipVideoTicketEveryday = config.VipVideoTicketEveryday;
        if (Ok(nameof(config.VIPRMBPrice))) StaticDatas.VIPRMBPrice = config.VIPRMBPrice;
        if (Ok(nameof(config.VIPShopId))) StaticDatas.VIPShopId = config.VIPShopId ?? StaticDatas.VIPShopId;
        if (config.RMBShopDiamondInfos is { Count: > 0 }) StaticDatas.RMBShopDiamondInfos = config.RMBShopDiamondInfos;
        if (config.DiamondBuyCoinInfos is { Count: > 0 }) StaticDatas.DiamondBuyCoinInfos = config.DiamondBuyCoinInfos;
        if (config.RMBShopGifts is { Count: > 0 }) StaticDatas.RMBShopGifts = config.RMBShopGifts;
        if (config.BattlePassGradeProducts is { Count: > 0 }) StaticDatas.BattlePassGradeProducts = config.BattlePassGradeProducts;
        if (Ok(nameof(config.DisableGiftLevel))) StaticDatas.DisableGiftLevel = config.DisableGiftLevel;
        if (Ok(nameof(config.BattlePassOpenLevel))) StaticDatas.BattlePassOpenLevel = config.BattlePassOpenLevel;
        if (Ok(nameof(config.BattlePassQuestsOpenLevel))) StaticDatas.BattlePassQuestsOpenLevel = config.BattlePassQuestsOpenLevel;

        // No win-bonus wheel is filed by the spin-wheel manager, so these quantities find no wheel to change.
        if (config.SpinWheelRewardQuantitys is { Count: > 0 }) Log.Debug(Source, "no win-bonus wheel is filed; its reward quantities change nothing");

        if (config.CheckBackupOnFirst)
        {
            // The cached configuration is applied before the menu exists: the check then waits for it.
            if (GameMenu.Instance is { isStarted: true } started) started.TryCheckBackupOnFirst();
            else BackupCheckPending = true;
        }

        if (!notify) return;
        var launcher = GameLauncher.Instance;
        launcher.OnUpdateConfig();
        if (StaticDatas.IsInsterstitial && AdEventHub.requestedIDFA)
        {
            launcher.PreloadInsterstitial();
            if (StaticDatas.IsBanner) launcher.PreloadBanner();
        }
        if (StaticDatas.IsLocalPush) launcher.PreregisterNotificaton();
        // What the main screen shows (opening levels, offers) follows at once.
        if (GameMenu.Instance is { isStarted: true, state: GameState.Ready } menu) menu.MainUI?.RefreshMainUI();
    }

    internal static void ResetStatics()
    {
        IsStarted = false;
        lastConfig = null;
        ServerOverride = null;
        DownloadEnded = false;
        DownloadTimeout = DefaultDownloadTimeout;
        BackupCheckPending = false;
    }
}
