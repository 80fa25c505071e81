namespace Game;

/// <summary>
/// The game's tunable settings as the game-data server sends them. A member missing from the file
/// keeps the default given here; the lists and maps left empty keep the built-in tables.
/// </summary>
public sealed class GameConfig
{
    /// <summary>A downloaded file is applied at once only when set.</summary>
    public bool IsUpdateNow { get; set; } = true;

    /// <summary>When false, the file is downloaded at most once per calendar day.</summary>
    public bool IsUpdateEvery { get; set; } = true;

    public bool IsInsterstitial { get; set; } = true;
    public bool IsBanner { get; set; }
    public bool IsBannerAutoOpen { get; set; }
    public int InsterstitalOpenLevel { get; set; } = 5;
    public int InsterstitialResultCount { get; set; } = 3;

    /// <summary>Seconds.</summary>
    public float InsterstitialFirstLoginDelay { get; set; } = 180;

    /// <summary>Seconds.</summary>
    public float InsterstitialOtherTimesLoginDelay { get; set; } = 120;

    /// <summary>Seconds.</summary>
    public float InsterstitialCD { get; set; } = 40;

    /// <summary>Seconds.</summary>
    public float InsterstitialMinPlayTime { get; set; } = 40;

    public int ForamtionOpenLevel { get; set; } = 4;
    public int SandBoxOpenLevel { get; set; } = 13;
    public bool OpenRate { get; set; }
    public int[] RateLevels { get; set; } = [2, 4];
    public int RateMaxTimes { get; set; } = 2;
    public bool IsOnlineLimit { get; set; } = true;
    public bool IsAntiAddict { get; set; }
    public bool IsVerifyAlways { get; set; } = true;
    public bool IsSdkVerify { get; set; } = true;
    public bool IsCodeVerify { get; set; } = true;
    public int VerifyCodeCount { get; set; } = 1;
    public bool IsPrivateQuit { get; set; } = true;
    public bool IsServerVerify { get; set; }
    public float RealNameDuration { get; set; } = -1;

    /// <summary>Minutes after leaving → texts of the one-off notification; replaces the built-in table only when it has entries.</summary>
    public Dictionary<int, List<string>>? PushTips { get; set; }

    /// <summary>Minutes after midnight → texts of the daily reminder; replaces the built-in table only when it has entries.</summary>
    public Dictionary<int, List<string>>? PushTipsDaily { get; set; }

    /// <summary>Carried, not copied: nothing reads it.</summary>
    public bool IsSplashAD { get; set; }

    public bool IsLocalPush { get; set; } = true;

    /// <summary>Seconds.</summary>
    public float RewardRetryWaitTime { get; set; } = 5;

    /// <summary>Seconds.</summary>
    public float RewardLoadWaitTime { get; set; } = 3;

    public bool IsRewardRetry { get; set; } = true;

    /// <summary>Seconds.</summary>
    public float RewardRetryDelayTime { get; set; } = 3;

    /// <summary>Reward quantities of the win-bonus wheel, by item index.</summary>
    public List<int>? SpinWheelRewardQuantitys { get; set; }

    /// <summary>Percent.</summary>
    public int TouchMoveFactorInt { get; set; } = 100;

    /// <summary>Days.</summary>
    public int VIPCardDayTime { get; set; } = 30;

    public int VIPCardDiamondAtOnce { get; set; } = 1000;
    public int VIPCardDiamondDaily { get; set; } = 300;
    public int VIPCardResultRatio { get; set; } = 2;
    public int VipVideoTicketEveryday { get; set; } = 5;
    public int VIPRMBPrice { get; set; } = 299;
    public string VIPShopId { get; set; } = "qvd_vip";
    public List<RMBShopDiamondInfo>? RMBShopDiamondInfos { get; set; }
    public List<DiamondBuyCoinInfo>? DiamondBuyCoinInfos { get; set; }
    public List<RMBShopGiftInfo>? RMBShopGifts { get; set; }
    public List<RMBShopGiftInfo>? BattlePassGradeProducts { get; set; }
    public int DisableGiftLevel { get; set; } = 30;
    public int BattlePassOpenLevel { get; set; } = 12;
    public int BattlePassQuestsOpenLevel { get; set; } = 12;

    /// <summary>Not copied: when set, the menu's first-launch backup check runs.</summary>
    public bool CheckBackupOnFirst { get; set; }

    /// <summary>
    /// The members whose values no game could run on (a negative level or count, a time that is not a
    /// finite number of seconds, an empty product id); applying keeps the value in force for each.
    /// </summary>
    public HashSet<string> OutOfRange()
    {
        var bad = new HashSet<string>(StringComparer.Ordinal);
        void AtLeast(string name, int value, int min) { if (value < min) bad.Add(name); }
        void Seconds(string name, float value) { if (!float.IsFinite(value) || value < 0) bad.Add(name); }
        AtLeast(nameof(InsterstitalOpenLevel), InsterstitalOpenLevel, 0);
        AtLeast(nameof(InsterstitialResultCount), InsterstitialResultCount, 0);
        Seconds(nameof(InsterstitialFirstLoginDelay), InsterstitialFirstLoginDelay);
        Seconds(nameof(InsterstitialOtherTimesLoginDelay), InsterstitialOtherTimesLoginDelay);
        Seconds(nameof(InsterstitialCD), InsterstitialCD);
        Seconds(nameof(InsterstitialMinPlayTime), InsterstitialMinPlayTime);
        AtLeast(nameof(ForamtionOpenLevel), ForamtionOpenLevel, 0);
        AtLeast(nameof(SandBoxOpenLevel), SandBoxOpenLevel, 0);
        if (RateLevels == null || Array.Exists(RateLevels, l => l < 0)) bad.Add(nameof(RateLevels));
        AtLeast(nameof(RateMaxTimes), RateMaxTimes, 0);
        AtLeast(nameof(VerifyCodeCount), VerifyCodeCount, 0);
        if (!float.IsFinite(RealNameDuration)) bad.Add(nameof(RealNameDuration));
        Seconds(nameof(RewardRetryWaitTime), RewardRetryWaitTime);
        Seconds(nameof(RewardLoadWaitTime), RewardLoadWaitTime);
        Seconds(nameof(RewardRetryDelayTime), RewardRetryDelayTime);
        if (TouchMoveFactorInt is < 1 or > 1000) bad.Add(nameof(TouchMoveFactorInt));
        AtLeast(nameof(VIPCardDayTime), VIPCardDayTime, 0);
        AtLeast(nameof(VIPCardDiamondAtOnce), VIPCardDiamondAtOnce, 0);
        AtLeast(nameof(VIPCardDiamondDaily), VIPCardDiamondDaily, 0);
        AtLeast(nameof(VIPCardResultRatio), VIPCardResultRatio, 1);
        AtLeast(nameof(VipVideoTicketEveryday), VipVideoTicketEveryday, 0);
        AtLeast(nameof(VIPRMBPrice), VIPRMBPrice, 0);
        if (string.IsNullOrWhiteSpace(VIPShopId)) bad.Add(nameof(VIPShopId));
        AtLeast(nameof(DisableGiftLevel), DisableGiftLevel, 0);
        AtLeast(nameof(BattlePassOpenLevel), BattlePassOpenLevel, 0);
        AtLeast(nameof(BattlePassQuestsOpenLevel), BattlePassQuestsOpenLevel, 0);
        return bad;
    }
}
