using Engine.Hosting;
using Engine.Logging;

namespace Game;

/// <summary>
/// The player's profile: process-wide static members. For now it holds the members that the
/// built-in constants, the start-up and the menu's currency operations read and write, stored under
/// their profile keys; the rest of the profile comes with the profile work.
/// </summary>
public static class UserData
{
    /// <summary>Number of verification codes the player has used.</summary>
    public static int VerifyCodeCount { get; set; }

    /// <summary>The player moved the touch-move slider.</summary>
    public static bool ChangedTouchFactor { get; set; }

    /// <summary>The player's touch-move factor in percent (used once <see cref="ChangedTouchFactor"/> is set).</summary>
    public static int TouchMoveFactor { get; set; } = StaticDatas.DefaultTouchMoveFactorInt;

    /// <summary>The player is on the calendar day of the first start.</summary>
    public static bool IsNewUser { get; set; } = true;

    /// <summary>Number of starts; raised by 1 at every load.</summary>
    public static int LoginTimes;

    /// <summary>This start is the first on its calendar day.</summary>
    public static bool IsDailyFirstLogin { get; set; }

    public static int Coin { get; set; }

    public static int Diamond { get; set; }

    public static int Energy { get; set; }

    /// <summary>The number of the level being played, from 1.</summary>
    public static int AdditionalLevel { get; set; } = 1;

    /// <summary>Music on.</summary>
    public static bool EnableVoice { get; set; } = true;

    /// <summary>Vibration and shake on.</summary>
    public static bool EnableShake { get; set; } = true;

    /// <summary>Sound effects on.</summary>
    public static bool EnableSound { get; set; } = true;

    /// <summary>Total play time in seconds of real time.</summary>
    public static float TotalPlayingTime { get; set; }

    /// <summary>Automatic cloud backup is on.</summary>
    public static bool AutoSaveGame { get; set; }

    /// <summary>The player holds a running VIP card (purchases come with the profile work: none yet).</summary>
    public static bool IsVIP => false;

    /// <summary>The player holds a running no-adverts card (purchases come with the profile work: none yet).</summary>
    public static bool IsNoAD => false;

    /// <summary>Per map id: times passed.</summary>
    public static Dictionary<int, int> LevelPassCountDic = [];

    /// <summary>Per map id: the longest play time in seconds of a won level on it.</summary>
    public static Dictionary<int, int> LevelPassTimeDic = [];

    static UserData() => EngineHost.ShuttingDown += ResetStatics;

    /// <summary>Fills the members kept here from the preference store.</summary>
    public static void LoadUserData()
    {
        LoginTimes = UserPrefsX.GetInt(Texts.PPKey_LoginTimes, 0) + 1;
        UserPrefsX.SetInt(Texts.PPKey_LoginTimes, LoginTimes);
        Coin = UserPrefsX.GetInt("CoinCount", StaticDatas.DefaultCoinCount);
        Diamond = UserPrefsX.GetInt("DiamondCount", 0);
        Energy = UserPrefsX.GetInt("EnergyCount", 0);
        AdditionalLevel = Math.Max(1, UserPrefsX.GetInt("AdditionalLevel", 1));
        EnableVoice = UserPrefsX.GetInt("IsEnableVoice", 1) != 0;
        EnableShake = UserPrefsX.GetInt("IsEnableShake", 1) != 0;
        EnableSound = UserPrefsX.GetInt("IsEnableSound", 1) != 0;
        TotalPlayingTime = UserPrefsX.GetFloat("TPT", 0f);
        AutoSaveGame = UserPrefsX.GetInt("ASG", StaticDatas.DefaultAutoSaveGame ? 1 : 0) != 0;
        NotBuilt.Once("the rest of the profile load");
    }

    /// <summary>Writes the members kept here back to the store and flushes it.</summary>
    public static void SaveUserData(bool restoreGame)
    {
        UserPrefsX.SetInt("CoinCount", Coin);
        UserPrefsX.SetInt("DiamondCount", Diamond);
        UserPrefsX.SetInt("EnergyCount", Energy);
        UserPrefsX.SetInt("AdditionalLevel", AdditionalLevel);
        UserPrefsX.SetInt("IsEnableVoice", EnableVoice ? 1 : 0);
        UserPrefsX.SetInt("IsEnableShake", EnableShake ? 1 : 0);
        UserPrefsX.SetInt("IsEnableSound", EnableSound ? 1 : 0);
        UserPrefsX.SetFloat("TPT", TotalPlayingTime);
        UserPrefsX.SetInt("ASG", AutoSaveGame ? 1 : 0);
        UserPrefsX.Save();
        Log.Debug("UserData", "save data!");
    }

    /// <summary>Switches automatic cloud backup on or off and stores the choice at once.</summary>
    public static void ChangeAutoSaveGameValue(bool value)
    {
        AutoSaveGame = value;
        UserPrefsX.SetInt("ASG", value ? 1 : 0);
        UserPrefsX.Save();
    }

    /// <summary>Books a won map: one more pass, and the longest play time of the menu's level.</summary>
    public static void PassBigMap(BigMapInfo? mapInfo)
    {
        if (mapInfo == null) return;
        LevelPassCountDic[mapInfo.Id] = LevelPassCountDic.GetValueOrDefault(mapInfo.Id) + 1;
        int seconds = GameMenu.Instance?.LevelPlaySeconds ?? 0;
        LevelPassTimeDic[mapInfo.Id] = Math.Max(LevelPassTimeDic.GetValueOrDefault(mapInfo.Id), seconds);
    }

    internal static void ResetStatics()
    {
        VerifyCodeCount = 0;
        ChangedTouchFactor = false;
        TouchMoveFactor = StaticDatas.DefaultTouchMoveFactorInt;
        IsNewUser = true;
        LoginTimes = 0;
        IsDailyFirstLogin = false;
        Coin = Diamond = Energy = 0;
        AdditionalLevel = 1;
        EnableVoice = EnableShake = EnableSound = true;
        TotalPlayingTime = 0;
        AutoSaveGame = false;
        LevelPassCountDic = [];
        LevelPassTimeDic = [];
    }
}
