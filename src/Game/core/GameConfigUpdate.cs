using Engine.Hosting;
using Engine.Logging;
using Engine.Scene;

namespace Game;

/// <summary>
/// The start-up object that puts the configuration in force over the built-in constants, once per
/// run. For now it applies the configuration's defaults; the download from the game-data server and
/// its cache come later, and until then the game runs on the values it would have after a first start
/// without network.
/// </summary>
public class GameConfigUpdate : Behaviour
{
    /// <summary>The refresh already ran in this run.</summary>
    public static bool IsStarted;

    /// <summary>The configuration last applied from the cache or a download (none while neither exists).</summary>
    public static GameConfig? lastConfig;

    static GameConfigUpdate() => EngineHost.ShuttingDown += ResetStatics;

    protected override void OnCreated()
    {
        if (IsStarted) return;
        if (Transform.Parent == null) SceneObject.DontDestroyOnLoad(Object);
        IsStarted = true;
        Log.Info("GameConfigUpdate", "use config: the defaults of the configuration");
        ApplyGameConfig(new GameConfig(), false);
        NotBuilt.Once("the configuration download and its cache");
    }

    /// <summary>Copies a configuration into the built-in constants and, when <paramref name="notify"/> is set, tells the launcher.</summary>
    public static void ApplyGameConfig(GameConfig config, bool notify)
    {
        ArgumentNullException.ThrowIfNull(config);
        StaticDatas.IsInsterstitial = config.IsInsterstitial;
        StaticDatas.IsBanner = config.IsBanner;
        StaticDatas.IsBannerAutoOpen = config.IsBannerAutoOpen;
        StaticDatas.InsterstitalOpenLevel = config.InsterstitalOpenLevel;
        StaticDatas.InsterstitialResultCount = config.InsterstitialResultCount;
        StaticDatas.InsterstitialFirstLoginDelay = config.InsterstitialFirstLoginDelay;
        StaticDatas.InsterstitialOtherTimesLoginDelay = config.InsterstitialOtherTimesLoginDelay;
        StaticDatas.InsterstitialCD = config.InsterstitialCD;
        StaticDatas.InsterstitialMinPlayTime = config.InsterstitialMinPlayTime;
        StaticDatas.ForamtionOpenLevel = config.ForamtionOpenLevel;
        StaticDatas.SandBoxOpenLevel = config.SandBoxOpenLevel;
        StaticDatas.OpenRate = config.OpenRate;
        StaticDatas.RateLevels = config.RateLevels ?? StaticDatas.RateLevels;
        StaticDatas.RateMaxTimes = config.RateMaxTimes;
        StaticDatas.IsOnlineLimit = config.IsOnlineLimit;
        StaticDatas.IsAntiAddict = config.IsAntiAddict;
        StaticDatas.IsVerifyAlways = config.IsVerifyAlways;
        StaticDatas.IsSdkVerify = config.IsSdkVerify;
        StaticDatas.IsCodeVerify = config.IsCodeVerify;
        StaticDatas.VerifyCodeCount = config.VerifyCodeCount;
        StaticDatas.IsPrivateQuit = config.IsPrivateQuit;
        StaticDatas.IsServerVerify = config.IsServerVerify;
        StaticDatas.RealNameDuration = config.RealNameDuration;
        if (config.PushTips is { Count: > 0 }) StaticDatas.PushTips = config.PushTips;
        if (config.PushTipsDaily is { Count: > 0 }) StaticDatas.PushTipsDaily = config.PushTipsDaily;
        StaticDatas.IsLocalPush = config.IsLocalPush;
        StaticDatas.RewardRetryWaitTime = config.RewardRetryWaitTime;
        StaticDatas.RewardLoadWaitTime = config.RewardLoadWaitTime;
        StaticDatas.IsRewardRetry = config.IsRewardRetry;
        StaticDatas.RewardRetryDelayTime = config.RewardRetryDelayTime;
        StaticDatas.DefaultTouchMoveFactorInt = config.TouchMoveFactorInt;
        StaticDatas.VIPCardDayTime = config.VIPCardDayTime;
        StaticDatas.VIPCardDiamondAtOnce = config.VIPCardDiamondAtOnce;
        StaticDatas.VIPCardDiamondDaily = config.VIPCardDiamondDaily;
        StaticDatas.VIPCardResultRatio = config.VIPCardResultRatio;
        StaticDatas.VipVideoTicketEveryday = config.VipVideoTicketEveryday;
        StaticDatas.VIPRMBPrice = config.VIPRMBPrice;
        StaticDatas.VIPShopId = config.VIPShopId ?? StaticDatas.VIPShopId;
        if (config.RMBShopDiamondInfos is { Count: > 0 }) StaticDatas.RMBShopDiamondInfos = config.RMBShopDiamondInfos;
        if (config.DiamondBuyCoinInfos is { Count: > 0 }) StaticDatas.DiamondBuyCoinInfos = config.DiamondBuyCoinInfos;
        if (config.RMBShopGifts is { Count: > 0 }) StaticDatas.RMBShopGifts = config.RMBShopGifts;
        if (config.BattlePassGradeProducts is { Count: > 0 }) StaticDatas.BattlePassGradeProducts = config.BattlePassGradeProducts;
        StaticDatas.DisableGiftLevel = config.DisableGiftLevel;
        StaticDatas.BattlePassOpenLevel = config.BattlePassOpenLevel;
        StaticDatas.BattlePassQuestsOpenLevel = config.BattlePassQuestsOpenLevel;

        // The win-bonus wheel is not filed by the spin-wheel manager, so its quantities have nowhere to go yet.
        if (config.SpinWheelRewardQuantitys is { Count: > 0 }) NotBuilt.Once("the win-bonus wheel's reward quantities");

        if (config.CheckBackupOnFirst)
        {
            if (GameMenu.Instance is { } menu) menu.TryCheckBackupOnFirst();
            else Log.Warning("GameConfigUpdate", "the first-launch backup check is asked for before the menu exists; skipped");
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
    }

    internal static void ResetStatics()
    {
        IsStarted = false;
        lastConfig = null;
    }
}
