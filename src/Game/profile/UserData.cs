using System.Globalization;
using Engine.Hosting;
using Engine.Logging;
using Engine.Timing;
using Game.Quorin;

namespace Game;

/// <summary>
/// The player's profile: one process-wide set of static members that every part of the game reads
/// and writes. It is loaded once at start-up from the preference store and saved whole whenever a
/// caller wants it durable. This file holds the stored members, the load and save, the daily and
/// weekly refresh, language, level progress and battle time; the troop, money and buff members
/// live in the other parts of the class.
/// </summary>
public static partial class UserData
{
    const string LogSource = "UserData";

    /// <summary>The form dates are stored in: a local wall time without offset.</summary>
    const string DateForm = "yyyy-MM-ddTHH:mm:ss.fffffff";

    // ---- stored members (load order) ----

    public static bool IsPrivateAgree { get; set; }
    /// <summary>Number of verification codes the player has used.</summary>
    public static int VerifyCodeCount { get; set; }
    /// <summary>The player is on the calendar day of the first start.</summary>
    public static bool IsNewUser { get; set; }
    public static DateTime RegisterTime { get; set; }
    /// <summary>Number of starts; raised and written at every load.</summary>
    public static int LoginTimes;
    /// <summary>Calendar date of the previous start's day.</summary>
    public static DateTime LastLoginDate { get; set; }
    /// <summary>Calendar date of this start (saved as the last login date).</summary>
    public static DateTime CurrentLoginDate { get; set; }
    public static bool IsDailyFirstLogin { get; set; }
    /// <summary>Game day (days begin at 05:00) of the last daily refresh.</summary>
    public static DateTime LastRefreshDailyDataDate { get; set; }
    public static bool IsDailyFirstRefreshData { get; set; }
    /// <summary>Game day of the last weekly refresh.</summary>
    public static DateTime LastRefreshWeeklyDataDate { get; set; }
    public static bool IsWeeklyFirstRefreshData { get; set; }
    /// <summary>Discount gift index → when its offer was last shown.</summary>
    public static Dictionary<int, DateTime> LastGiftShowDate { get; set; } = [];
    /// <summary>Calendar date on which the last login reward was taken.</summary>
    public static DateTime LastLoginRewardData { get; set; }
    /// <summary>Login rewards taken; the index of the next one.</summary>
    public static int LoginRewardTimes { get; set; }
    public static int Coin { get; set; }
    public static int Diamond { get; set; }
    public static int Energy { get; set; }
    /// <summary>The player's level counter: the number of the level being played, from 1.</summary>
    public static int AdditionalLevel { get; set; } = 1;
    /// <summary>Sound effects on (the menu pauses every effect while it is off).</summary>
    public static bool EnableVoice { get; set; }
    public static bool EnableShake { get; set; }
    /// <summary>Music on: background music starts at volume 1 when on and 0 when off.</summary>
    public static bool EnableSound { get; set; }
    public static bool IsGDPRAgreed { get; set; }
    /// <summary>Start of the idle-earning cycle, in <see cref="MathUtils.GetCurrentTimeSecond"/> seconds.</summary>
    public static double LastEarningCycleTime { get; set; }
    public static int GrandTotalEarning { get; set; }
    public static bool IsNewRateShown { get; set; }
    public static int NewRatePanelShowTimes { get; set; }
    /// <summary>Battles lost in a row.</summary>
    public static int ContinuousDeathTimes { get; set; }
    public static int LastLevelEnemyCount { get; set; }
    /// <summary>Index of the map drawn for the endless stage.</summary>
    public static int InfinityBigMapIndex { get; set; }
    public static int TrialTroopShownTimes { get; set; }
    /// <summary>Id of the last map played.</summary>
    public static int LastPlayMapId;
    public static bool HasChangeLanguage { get; set; }
    /// <summary>Language code as the platform numbers device languages.</summary>
    public static int CurrentLanguage { get; set; }
    public static Dictionary<int, bool> IsGiftPerDaily { get; set; } = [];
    /// <summary>Guide step id → the player's state of it.</summary>
    public static SortedDictionary<int, GuideInfo> GuideInfoDic { get; set; } = [];
    /// <summary>Map id → times passed; a key means the map was passed at least once.</summary>
    public static Dictionary<int, int> LevelPassCountDic { get; set; } = [];
    /// <summary>Map id → longest play time in seconds of a won level on it.</summary>
    public static Dictionary<int, int> LevelPassTimeDic { get; set; } = [];
    public static List<int> HasShownCanUnlockTroopIds { get; set; } = [];
    /// <summary>The player moved the touch-move slider.</summary>
    public static bool ChangedTouchFactor { get; set; }
    /// <summary>The player's touch-move factor in percent (used once <see cref="ChangedTouchFactor"/> is set).</summary>
    public static int TouchMoveFactor { get; set; } = StaticDatas.DefaultTouchMoveFactorInt;
    /// <summary>The range of the settings' move-factor slider, percent; a stored factor outside it is brought inside.</summary>
    public const int TouchMoveFactorMin = 10, TouchMoveFactorMax = 200;
    /// <summary>Map ids whose unlock notice was shown.</summary>
    public static List<int> NewMapUnlockTips { get; set; } = [];
    /// <summary>
    /// Total play time in seconds. Kept as a double: a float added to every frame stops growing
    /// after about six days of play. It is still stored in the float form of its key.
    /// </summary>
    public static double TotalPlayingTime { get; set; }
    /// <summary>Automatic cloud save is on.</summary>
    public static bool AutoSaveGame { get; set; }

    // ---- members that live only while the process runs ----

    public static bool AccumulativeBattleTimeOver { get; set; }
    /// <summary>Seconds of battle played since the process started.</summary>
    public static float AccumulativeBattleTime { get; set; }
    /// <summary>Older achievement progress; nothing fills it.</summary>
    public static Dictionary<int, QuestsDynamicInfo>? QuestsDynamicInfoDic { get; set; }

    static UserData() => EngineHost.ShuttingDown += ResetStatics;

    // ---- days ----

    /// <summary>The calendar date of the local clock.</summary>
    static DateTime Today => WallClock.Now.Date;

    /// <summary>The game day: the calendar date of local now minus the refresh hour, so a day begins at 05:00.</summary>
    public static DateTime ShiftedDay => (WallClock.Now - StaticDatas.RefreshDailyDataTime).Date;

    // ---- loading ----

    /// <summary>Fills the profile from the preference store; runs once at start-up, after the static tables.</summary>
    public static void LoadUserData()
    {
        var today = Today;
        var yesterday = today.AddDays(-1);

        IsPrivateAgree = ReadBool(Texts.PPKey_IsPrivateAgree, false);
        VerifyCodeCount = ReadCount(Texts.PPKey_VerifyCodeCount, 0);
        IsNewUser = ReadBool(Texts.PPKey_IsNewUser, true);
        RegisterTime = ReadDate(Texts.PPKey_RegisterTime, WallClock.Now);
        if (IsNewUser && RegisterTime.Date != today) IsNewUser = false;

        LoginTimes = Math.Min(ReadCount(Texts.PPKey_LoginTimes, 0), int.MaxValue - 1) + 1;
        UserPrefsX.SetInt(Texts.PPKey_LoginTimes, LoginTimes);

        LastLoginDate = ReadDate(Texts.PPKey_LastLoginDate, yesterday);
        CurrentLoginDate = today;
        if (LastLoginDate.Date != today)
        {
            LastLoginDate = today;
            IsDailyFirstLogin = true;
        }

        var shifted = ShiftedDay;
        LastRefreshDailyDataDate = ReadDate(Texts.PPKey_LastRefreshDailyDataDate, yesterday - StaticDatas.RefreshDailyDataTime);
        if (LastRefreshDailyDataDate != shifted)
        {
            LastRefreshDailyDataDate = shifted;
            IsDailyFirstRefreshData = true;
        }

        LastRefreshWeeklyDataDate = ReadDate(Texts.PPKey_LastRefreshWeeklyDataDate, today.AddDays(-StaticDatas.UserWeekDay) - StaticDatas.RefreshDailyDataTime);
        CheckRefreshWeeklyDataDate();

        LastGiftShowDate = UserPrefsX.GetObject<Dictionary<int, DateTime>?>(Texts.PPKey_LastGiftShowDate, null) ?? [];
        // Offers are read by their gift index, so every discount gift needs its own entry.
        foreach (int gift in StaticDatas.DiscountGiftIndexs) LastGiftShowDate.TryAdd(gift, Unspecified(yesterday));

        LastLoginRewardData = ReadDate(Texts.PPKey_LastLoginRewardData, yesterday);
        LoginRewardTimes = ReadCount(Texts.PPKey_LoginRewardTimes, 0);
        Coin = ReadCount(Texts.CoinCount, StaticDatas.DefaultCoinCount);
        Diamond = ReadCount(Texts.DiamondCount, 0);
        Energy = ReadCount(Texts.EnergyCount, 0);
        AdditionalLevel = ReadCount(Texts.AdditionalLevel, 1, least: 1);
        EnableVoice = ReadBool(Texts.IsEnableVoice, true);
        EnableShake = ReadBool(Texts.IsEnableShake, true);
        EnableSound = ReadBool(Texts.IsEnableSound, true);
        IsGDPRAgreed = ReadBool(Texts.IsGDPRAgreed, false);
        LastEarningCycleTime = ReadDouble(Texts.PPKey_LastEarningCycleTime, MathUtils.GetCurrentTimeSecond());
        GrandTotalEarning = ReadCount(Texts.PPKey_GrandTotalEarning, 0);
        IsNewRateShown = ReadBool(Texts.IsNewRateShown, false);
        NewRatePanelShowTimes = ReadCount(Texts.NewRatePanelShowTimes, 0);
        ContinuousDeathTimes = ReadCount(Texts.PPKey_ContinuousDeathTimes, 0);
        LastLevelEnemyCount = UserPrefsX.GetInt(Texts.PPKey_LastLevelEnemyCount, StaticDatas.RandomRewardDefaultEnemyCount);
        InfinityBigMapIndex = UserPrefsX.GetInt(Texts.PPKey_InfinityBigMapIndex, 0);
        TrialTroopShownTimes = ReadCount(Texts.PPKey_TrialTroopShownTimes, 0);
        LastPlayMapId = UserPrefsX.GetInt(Texts.PPKey_LastPlayMapId, 0);
        TotalADVideoCount = ReadCount(Texts.PPKey_TotalADVideoCount, 0);

        int deviceLanguage = DeviceLanguage();
        HasChangeLanguage = ReadBool(Texts.PPKey_HasChangeLanguage, false);
        CurrentLanguage = UserPrefsX.GetInt(Texts.PPKey_CurrentLanguage, deviceLanguage);
        if (!HasChangeLanguage) CurrentLanguage = deviceLanguage;
        else if (!IsKnownLanguage(CurrentLanguage))
        {
            // A chosen language is always one of the settings' three: another code is a damaged entry.
            Log.Warning(LogSource, $"the stored language {CurrentLanguage.ToString(CultureInfo.InvariantCulture)} is not one the game offers; using English");
            CurrentLanguage = Engine.Platform.DeviceLanguage.English;
        }
        GameDataManager.CurrentLanguage = CurrentLanguage;
        GameDataManager.GameLanguage = ConvertLanguage(CurrentLanguage);

        NewTroopNoBattleIds = ReadList(Texts.PPKey_NewTroopNoBattleIds);
        NewUnlockTroopIds = ReadList(Texts.PPKey_NewUnlockTroopIds);
        BattleSelectedTroopIds = ReadList(Texts.PPKey_BattleSelectedTroopIds);
        TroopUsedTimes = UserPrefsX.GetObject<Dictionary<int, int>?>(Texts.PPKey_TroopUsedTimes, null) ?? [];
        LastTroopFormation = UserPrefsX.GetObject<TroopFormation?>(Texts.PPKey_LastTroopFormation, null);

        VIPFirstBonusGived = ReadBool(Texts.PPKey_VIPFirstBonusGived, false);
        VIPExpireDay = UserPrefsX.GetInt(Texts.PPKey_VIPExpireDay, 0);
        VIPDailyBonusDay = UserPrefsX.GetInt(Texts.PPKey_VIPDailyBonusDay, 0);
        IsVipExpired = ReadBool(Texts.PPKey_VIPExpired, true);
        if (!IsVipExpired && VIPExpireDay < GameHelper.currentDays) IsVipExpired = true;

        RMBBuyDiamondIndexTimes = ReadList(Texts.PPKey_RMBBuyDiamondIndexTimes);
        RMBBuyGiftIndexTimes = ReadList(Texts.PPKey_RMBBuyGiftIndexTimes);
        RMBGiftIndexShowTimes = UserPrefsX.GetObject<List<double>?>(Texts.PPKey_RMBGiftIndexShowTimes, null) ?? [];
        DoubleRewardVideoTicketRemain = ReadCount(Texts.PPKey_DoubleRewardVideoTicketRemain, 0);
        EnergyVideoTicketRemain = ReadCount(Texts.PPKey_EnergyVideoTicketRemain, 0);
        VideoTicketRemain = ReadCount(Texts.PPKey_VideoTicketRemain, 0);
        NoADCardExpiredDays = UserPrefsX.GetInt(Texts.PPKey_NoADCardRemainDays, 0);
        BookedOrderReceipts = UserPrefsX.GetObject<List<string>?>(Texts.PPKey_BookedOrderReceipts, null) ?? [];

        IsGiftPerDaily = UserPrefsX.GetObject<Dictionary<int, bool>?>(Texts.PPKey_IsGiftPerDaily, null) ?? [];
        foreach (int gift in StaticDatas.DiscountGiftIndexs) IsGiftPerDaily.TryAdd(gift, false);

        BattlePassManager.Instance.LoadUserData();
        // The quests are set up before any troop unlocks below reports a quest step.
        BattlePassQuestsManager.Instance.Init();
        LoadGuideInfoDic();
        LoadLevelPassInfoDic();
        LoadTroopVideoSeenCount();
        LoadTroopOwnedList();
        SortTroopUsedList();

        HasShownCanUnlockTroopIds = ReadList(Texts.PPKey_HasShownCanUnlockTroopIds);
        ChangedTouchFactor = ReadBool(Texts.PPKey_ChangedTouchFactor, false);
        TouchMoveFactor = UserPrefsX.GetInt(Texts.PPKey_TouchMoveFactor, StaticDatas.DefaultTouchMoveFactorInt);
        if (TouchMoveFactor < TouchMoveFactorMin || TouchMoveFactor > TouchMoveFactorMax)
        {
            int clamped = Math.Clamp(TouchMoveFactor, TouchMoveFactorMin, TouchMoveFactorMax);
            Log.Warning(LogSource, $"the stored touch move factor {TouchMoveFactor.ToString(CultureInfo.InvariantCulture)} is outside {TouchMoveFactorMin}..{TouchMoveFactorMax}; using {clamped.ToString(CultureInfo.InvariantCulture)}");
            TouchMoveFactor = clamped;
        }
        NewMapUnlockTips = ReadList(Texts.PPKey_NewMapUnlockTips);
        if (GameDataManager.BigMapInfos is { Count: > 0 } maps && !NewMapUnlockTips.Contains(maps[0].Id)) NewMapUnlockTips.Add(maps[0].Id);

        UpdateNextUnlockIds();

        if (GameDataManager.SuperGame)
        {
            // The showcase build: everything owned and rich balances. Never saved (see SaveUserData).
            UnlockedTroopIds.Clear();
            if (GameDataManager.TroopInfoDic != null) UnlockedTroopIds.AddRange(GameDataManager.TroopInfoDic.Keys);
            StaticDatas.ReliveMaxTimesPerSubLevel = -1;
            Coin = GameRandom.Range(59286, 86634);
            Diamond = GameRandom.Range(5286, 8634);
            Energy = GameRandom.Range(10000, 15000);
        }

        TotalPlayingTime = UserPrefsX.GetFloat(Texts.PPKey_TotalPlayingTime, 0f);
        AutoSaveGame = ReadBool(Texts.PPKey_AutoSaveGame, StaticDatas.DefaultAutoSaveGame);
    }

    /// <summary>
    /// The guide steps: a new profile gets every built-in step; a stored one keeps each step's
    /// state and count, but takes the step definitions from the built-in table, so that a stored
    /// or restored profile never chooses what the guide loads. Stored steps the game no longer has
    /// are dropped and new built-in steps are added.
    /// </summary>
    public static void LoadGuideInfoDic()
    {
        var stored = UserPrefsX.GetObject<Dictionary<int, GuideInfo>?>(Texts.PPKey_CacheGuideInfoDic, null);
        var steps = StaticDatas.GuideStaticDatas;
        GuideInfoDic = [];
        if (stored == null || stored.Count == 0)
        {
            foreach (var step in steps)
            {
                GuideInfoDic[step.Id] = new GuideInfo { Id = step.Id, StaticData = step, GuideState = step.PreId <= 0 ? GuideState.Active : GuideState.Deactive };
            }
            return;
        }

        foreach (var step in steps)
        {
            if (stored.TryGetValue(step.Id, out var info) && info != null)
            {
                info.Id = step.Id;
                info.StaticData = step;
                GuideInfoDic[step.Id] = info;
            }
            else
            {
                GuideInfoDic[step.Id] = new GuideInfo { Id = step.Id, StaticData = step, GuideState = GuideState.Deactive };
            }
        }
        foreach (int id in stored.Keys)
        {
            if (!GuideInfoDic.ContainsKey(id)) Log.Info(LogSource, $"the stored guide step {id} is no longer in the game; it is dropped");
        }

        foreach (var info in GuideInfoDic.Values)
        {
            if (info.GuideState == GuideState.Finished) continue;
            info.GuideState = GuideState.Deactive;
            int pre = info.StaticData!.PreId;
            bool hasPre = GuideInfoDic.TryGetValue(pre, out var preInfo);
            if ((hasPre && preInfo!.GuideState == GuideState.Finished) || (!hasPre && pre <= 0)) info.GuideState = GuideState.Active;
        }
    }

    public static void LoadLevelPassInfoDic()
    {
        LevelPassCountDic = UserPrefsX.GetObject<Dictionary<int, int>?>(Texts.PPKey_LevelPassCount, null) ?? [];
        LevelPassTimeDic = UserPrefsX.GetObject<Dictionary<int, int>?>(Texts.PPKey_LevelPassTime, null) ?? [];
    }

    // ---- saving ----

    /// <summary>
    /// Writes the whole profile and flushes the store. Every value is prepared first, so that a
    /// value that cannot be written leaves the stored profile as it was rather than half-written.
    /// With <paramref name="restoreGame"/> (a cloud restore), the two keys written only when set are
    /// passed through as well, so that every key of the profile is copied or deleted.
    /// </summary>
    public static void SaveUserData(bool restoreGame = false)
    {
        if (saveHolds > 0)
        {
            // A booking in progress: its parts are written together when it ends.
            heldSave = true;
            heldRestoreGame |= restoreGame;
            return;
        }
        if (GameDataManager.SuperGame)
        {
            Log.Info(LogSource, "the showcase build does not save the profile");
            return;
        }

        var writes = new List<Action>(64);
        try
        {
            WriteBool(writes, Texts.PPKey_IsPrivateAgree, IsPrivateAgree);
            WriteInt(writes, Texts.PPKey_VerifyCodeCount, VerifyCodeCount);
            WriteBool(writes, Texts.PPKey_IsNewUser, IsNewUser);
            WriteDate(writes, Texts.PPKey_RegisterTime, RegisterTime);
            WriteText(writes, Texts.PPKey_LastEarningCycleTime, LastEarningCycleTime.ToString("R", CultureInfo.InvariantCulture));
            WriteInt(writes, Texts.PPKey_GrandTotalEarning, GrandTotalEarning);
            WriteBool(writes, Texts.IsNewRateShown, IsNewRateShown);
            WriteInt(writes, Texts.NewRatePanelShowTimes, NewRatePanelShowTimes);
            WriteObject(writes, Texts.PPKey_UnlockedTroopIds, UnlockedTroopIds);
            WriteObject(writes, Texts.PPKey_TroopVideoSeenCountDic, TroopVideoSeenCountDic);
            WriteObject(writes, Texts.PPKey_CacheGuideInfoDic, GuideInfoDic);
            WriteDate(writes, Texts.PPKey_LastLoginDate, CurrentLoginDate);
            WriteDate(writes, Texts.PPKey_LastRefreshDailyDataDate, LastRefreshDailyDataDate);
            WriteDate(writes, Texts.PPKey_LastRefreshWeeklyDataDate, LastRefreshWeeklyDataDate);
            WriteDate(writes, Texts.PPKey_LastLoginRewardData, LastLoginRewardData);
            WriteInt(writes, Texts.PPKey_LoginRewardTimes, LoginRewardTimes);
            WriteObject(writes, Texts.PPKey_LevelPassCount, LevelPassCountDic);
            WriteObject(writes, Texts.PPKey_LevelPassTime, LevelPassTimeDic);
            WriteInt(writes, Texts.PPKey_ContinuousDeathTimes, ContinuousDeathTimes);
            WriteObject(writes, Texts.PPKey_NewTroopNoBattleIds, NewTroopNoBattleIds);
            WriteObject(writes, Texts.PPKey_NewUnlockTroopIds, NewUnlockTroopIds);
            WriteObject(writes, Texts.PPKey_TroopUsedTimes, TroopUsedTimes);
            WriteObject(writes, Texts.PPKey_BattleSelectedTroopIds, BattleSelectedTroopIds);
            WriteObject(writes, Texts.PPKey_HasShownCanUnlockTroopIds, HasShownCanUnlockTroopIds);
            WriteInt(writes, Texts.PPKey_TotalADVideoCount, TotalADVideoCount);
            WriteInt(writes, Texts.CoinCount, Coin);
            WriteInt(writes, Texts.DiamondCount, Diamond);
            WriteInt(writes, Texts.EnergyCount, Energy);
            WriteInt(writes, Texts.AdditionalLevel, AdditionalLevel);
            WriteBool(writes, Texts.IsEnableVoice, EnableVoice);
            WriteBool(writes, Texts.IsEnableShake, EnableShake);
            WriteBool(writes, Texts.IsEnableSound, EnableSound);
            WriteBool(writes, Texts.IsGDPRAgreed, IsGDPRAgreed);
            WriteInt(writes, Texts.PPKey_LastLevelEnemyCount, LastLevelEnemyCount);
            WriteInt(writes, Texts.PPKey_InfinityBigMapIndex, InfinityBigMapIndex);
            WriteBool(writes, Texts.PPKey_ChangedTouchFactor, ChangedTouchFactor);
            WriteInt(writes, Texts.PPKey_TouchMoveFactor, TouchMoveFactor);
            WriteInt(writes, Texts.PPKey_TrialTroopShownTimes, TrialTroopShownTimes);
            if (LastPlayMapId > 0 || restoreGame) WriteInt(writes, Texts.PPKey_LastPlayMapId, LastPlayMapId);
            WriteObject(writes, Texts.PPKey_NewMapUnlockTips, NewMapUnlockTips);
            WriteBool(writes, Texts.PPKey_HasChangeLanguage, HasChangeLanguage);
            WriteInt(writes, Texts.PPKey_CurrentLanguage, CurrentLanguage);
            if (LastTroopFormation != null || restoreGame) WriteObject(writes, Texts.PPKey_LastTroopFormation, LastTroopFormation);
            WriteBool(writes, Texts.PPKey_VIPFirstBonusGived, VIPFirstBonusGived);
            WriteInt(writes, Texts.PPKey_VIPExpireDay, VIPExpireDay);
            WriteObject(writes, Texts.PPKey_RMBBuyDiamondIndexTimes, RMBBuyDiamondIndexTimes);
            WriteObject(writes, Texts.PPKey_RMBBuyGiftIndexTimes, RMBBuyGiftIndexTimes);
            WriteObject(writes, Texts.PPKey_RMBGiftIndexShowTimes, RMBGiftIndexShowTimes);
            WriteBool(writes, Texts.PPKey_VIPExpired, IsVipExpired);
            WriteInt(writes, Texts.PPKey_VIPDailyBonusDay, VIPDailyBonusDay);
            WriteInt(writes, Texts.PPKey_DoubleRewardVideoTicketRemain, DoubleRewardVideoTicketRemain);
            WriteInt(writes, Texts.PPKey_EnergyVideoTicketRemain, EnergyVideoTicketRemain);
            WriteInt(writes, Texts.PPKey_VideoTicketRemain, VideoTicketRemain);
            WriteInt(writes, Texts.PPKey_NoADCardRemainDays, NoADCardExpiredDays);
            WriteObject(writes, Texts.PPKey_BookedOrderReceipts, BookedOrderReceipts);
            WriteObject(writes, Texts.PPKey_IsGiftPerDaily, IsGiftPerDaily);
            WriteObject(writes, Texts.PPKey_LastGiftShowDate, LastGiftShowDate);
            double playTime = TotalPlayingTime;
            writes.Add(() => UserPrefsX.SetFloat(Texts.PPKey_TotalPlayingTime, (float)playTime));
            WriteBool(writes, Texts.PPKey_AutoSaveGame, AutoSaveGame);
            BattlePassManager.Instance.PrepareSave(writes);
        }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Error(LogSource, $"the profile could not be written ({ex.Message}); the stored profile is left as it was", ex);
            return;
        }

        foreach (var write in writes) write();
        UserPrefsX.Save();
        Log.Debug(LogSource, "save data!");
    }

    static int saveHolds;
    static bool heldSave, heldRestoreGame;

    /// <summary>
    /// Holds the profile's saves until the returned scope ends, then writes once if any was asked
    /// for. A booking of several parts (diamonds paid and coins granted, a pack's rewards and its
    /// order mark) is saved in that one write, so a kill at any moment leaves the old profile or the new.
    /// </summary>
    public static SaveHold HoldSaves()
    {
        saveHolds++;
        return new SaveHold();
    }

    /// <summary>The scope of <see cref="HoldSaves"/>; ending it twice ends it once.</summary>
    public sealed class SaveHold : IDisposable
    {
        bool ended;

        public void Dispose()
        {
            if (ended) return;
            ended = true;
            if (--saveHolds > 0 || !heldSave) return;
            bool restore = heldRestoreGame;
            heldSave = heldRestoreGame = false;
            SaveUserData(restore);
        }
    }

    static void WriteInt(List<Action> writes, string key, int value) => writes.Add(() => UserPrefsX.SetInt(key, value));

    static void WriteBool(List<Action> writes, string key, bool value) => writes.Add(() => UserPrefsX.SetInt(key, value ? 1 : 0));

    static void WriteText(List<Action> writes, string key, string value) => writes.Add(() => UserPrefsX.SetString(key, value));

    /// <summary>Dates are stored in one fixed form whatever the device's language, so a locale change cannot break them.</summary>
    static void WriteDate(List<Action> writes, string key, DateTime value) => WriteText(writes, key, value.ToString(DateForm, CultureInfo.InvariantCulture));

    /// <summary>The JSON text is made now, so that a value that cannot be written stops the save before any key changes.</summary>
    internal static void WriteObject<T>(List<Action> writes, string key, T value)
    {
        string json = System.Text.Json.JsonSerializer.Serialize(value, UserPrefsX.JsonOptions);
        writes.Add(() => UserPrefsX.SetString(key, json));
    }

    // ---- tolerant reads ----

    /// <summary>
    /// A stored count (coins, diamonds, times): a value below <paramref name="least"/> is damage, not
    /// the player's; it is brought up to it with one warning naming the key, and a copy of the
    /// preferences as read is kept aside, so that the rest of the profile loads as it was.
    /// </summary>
    static int ReadCount(string key, int defaultValue, int least = 0)
    {
        int value = UserPrefsX.GetInt(key, defaultValue);
        if (value >= least) return value;
        Log.Warning(LogSource, string.Create(CultureInfo.InvariantCulture, $"the stored value of '{key}' is {value}, below {least}; it is read as {least}"));
        Engine.Storage.Preferences.KeepCopyAsRead();
        return least;
    }

    static bool ReadBool(string key, bool defaultValue) => UserPrefsX.GetInt(key, defaultValue ? 1 : 0) != 0;

    static List<int> ReadList(string key) => UserPrefsX.GetObject<List<int>?>(key, null) ?? [];

    /// <summary>
    /// A stored date: the fixed form, else the text of an older save in the device's language, else
    /// the invariant one. A text that still does not parse is logged and the default is used.
    /// </summary>
    internal static DateTime ReadDate(string key, DateTime defaultValue)
    {
        if (!UserPrefsX.HasKey(key)) return defaultValue;
        string text = UserPrefsX.GetString(key, "") ?? "";
        if (TryParseDate(text, out var value)) return value;
        Log.Warning(LogSource, $"the stored date '{key}' = '{text}' does not parse; the default is used");
        return defaultValue;
    }

    internal static bool TryParseDate(string text, out DateTime value)
    {
        text = text.Trim();
        if (DateTime.TryParseExact(text, DateForm, CultureInfo.InvariantCulture, DateTimeStyles.None, out value)) return true;
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out value) && text.Contains('T')) return true;
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out value)) return true;
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out value)) return true;
        return DateTime.TryParse(text, CultureInfo.GetCultureInfo("en-US"), DateTimeStyles.None, out value);
    }

    /// <summary>A stored number text: the invariant form, or an older one with a decimal comma; else the default, logged.</summary>
    internal static double ReadDouble(string key, double defaultValue)
    {
        if (!UserPrefsX.HasKey(key)) return defaultValue;
        string text = UserPrefsX.GetString(key, "") ?? "";
        if (UserPrefsX.TryParseNumber(text, out double value) && double.IsFinite(value)) return value;
        Log.Warning(LogSource, $"the stored number '{key}' = '{text}' does not parse; the default is used");
        return defaultValue;
    }

    static DateTime Unspecified(DateTime value) => DateTime.SpecifyKind(value, DateTimeKind.Unspecified);

    // ---- refreshes ----

    /// <summary>A new user week is due once the game day is a week or more past the last weekly refresh.</summary>
    public static void CheckRefreshWeeklyDataDate()
    {
        var shifted = ShiftedDay;
        if ((shifted - LastRefreshWeeklyDataDate).TotalDays >= StaticDatas.UserWeekDay)
        {
            LastRefreshWeeklyDataDate = shifted;
            IsWeeklyFirstRefreshData = true;
        }
    }

    /// <summary>The first refresh of a new game day: VIP re-check, the pass's daily exp, a save, then the day's event and quest step.</summary>
    public static void RefreshDailyData()
    {
        IsDailyFirstRefreshData = false;
        AdBridge.CheckSubVIP();
        BattlePassManager.Instance.RefreshDailyData();
        SaveUserData(false);
        EventDispatcher.TriggerEvent(Texts.EventNewDayCome);
        BattlePassQuestsManager.Instance.Check(CompleteType.LoginDays, 0, 0, 1, 0, 0, false);
    }

    public static void RefreshWeeklyData()
    {
        IsWeeklyFirstRefreshData = false;
        EventDispatcher.TriggerEvent(Texts.EventNewUserWeekCome);
    }

    // ---- language and settings ----

    /// <summary>The device language as the platform numbers it (6 Chinese, 40 simplified, 41 traditional).</summary>
    static int DeviceLanguage() => Engine.Platform.PlatformServices.LanguageCode;

    public static GameLanguage ConvertLanguage(int code) => code switch
    {
        6 or 40 => GameLanguage.CN,
        41 => GameLanguage.CT,
        _ => GameLanguage.EN,
    };

    /// <summary>The languages the settings offer: English, simplified and traditional Chinese (and plain Chinese, shown as simplified).</summary>
    public static bool IsKnownLanguage(int code) => code is Engine.Platform.DeviceLanguage.English or Engine.Platform.DeviceLanguage.Chinese
        or Engine.Platform.DeviceLanguage.ChineseSimplified or Engine.Platform.DeviceLanguage.ChineseTraditional;

    /// <summary>The player's choice in the settings: every text and picture of the screens follows at once, and it is kept from the next save.</summary>
    public static void ChangeLanguage(int code)
    {
        CurrentLanguage = code;
        HasChangeLanguage = true;
        GameDataManager.CurrentLanguage = code;
        GameDataManager.GameLanguage = ConvertLanguage(code);
    }

    public static void ChangeAutoSaveGameValue(bool value)
    {
        AutoSaveGame = value;
        UserPrefsX.SetInt(Texts.PPKey_AutoSaveGame, value ? 1 : 0);
        UserPrefsX.Save();
    }

    // ---- level progress and battle time ----

    /// <summary>Books a won level on a map: one more pass, and the longest play time.</summary>
    public static void PassBigMap(BigMapInfo? mapInfo)
    {
        if (mapInfo == null) return;
        LevelPassCountDic[mapInfo.Id] = LevelPassCountDic.GetValueOrDefault(mapInfo.Id) + 1;
        int seconds = GameMenu.Instance?.LevelPlaySeconds ?? 0;
        LevelPassTimeDic[mapInfo.Id] = Math.Max(LevelPassTimeDic.GetValueOrDefault(mapInfo.Id), seconds);
    }

    /// <summary>The player's level rises by one; troops unlocked by it are added to <paramref name="unlockTroopIds"/>. The caller saves.</summary>
    public static void AddAdditionalLevel(List<int>? unlockTroopIds)
    {
        AdditionalLevel++;
        int level = AdditionalLevel;
        if (!GameDataManager.SuperGame)
        {
            GameHelper.TTLogEvent("gt_levelup", "method", "闯关成功", "aflev", level);
            if (GameDataManager.GetCurrentMapInfo(level) is { } map)
            {
                int subLevel = level - map.UnlockLevel;
                GameHelper.TTSetCustomHeader(level, map.Id, subLevel);
                // A redraw every few levels of the endless map; no redraws when the interval is not positive.
                int every = StaticDatas.RandomBigMapPerLevel;
                if (map.Infinity && every > 0 && subLevel % every == 0) InfinityBigMapIndex = GameDataManager.GetInfinityRandomBigMapIndex();
            }
            if (level == StaticDatas.SandBoxOpenLevel)
            {
                TimerDelay.Schedule(1f, () => EventDispatcher.TriggerEvent(Texts.EventOnShowTipMessage, Texts.String_SandBoxUnlockedTips));
            }
        }
        if (level == StaticDatas.BattlePassOpenLevel) BattlePassManager.Instance.OnBattlePassModuleUnlock();
        TryUnlockTroop(unlockTroopIds);
        UpdateNextUnlockIds();
    }

    /// <summary>Adds battle seconds until the rating threshold is reached; after that the sum stays.</summary>
    public static void AddAccumulativeBattleTime(float t)
    {
        if (AccumulativeBattleTimeOver) return;
        AccumulativeBattleTime += t;
        if (AccumulativeBattleTime >= StaticDatas.RateMinBattleTime) AccumulativeBattleTimeOver = true;
    }

    public static void AddTrialTroopTimes() => TrialTroopShownTimes++;

    public static void OnEnterBattle()
    {
        TroopBattleTrailIds.Clear();
        TroopSandBoxTrailIds.Clear();
    }

    public static void OnExitBattle()
    {
        TroopBattleTrailIds.Clear();
        TroopSandBoxTrailIds.Clear();
    }

    /// <summary>Before each battle: empty buff tables with one map per side, and no running buff tasks.</summary>
    public static void StartNewGame()
    {
        ResetBuffTables();
        GameWorld.Instance?.ClearBuffTasks();
    }

    /// <summary>Back to a fresh process.</summary>
    internal static void ResetStatics()
    {
        saveHolds = 0;
        heldSave = heldRestoreGame = false;
        IsPrivateAgree = false;
        VerifyCodeCount = 0;
        IsNewUser = false;
        RegisterTime = default;
        LoginTimes = 0;
        LastLoginDate = default;
        CurrentLoginDate = default;
        IsDailyFirstLogin = false;
        LastRefreshDailyDataDate = default;
        IsDailyFirstRefreshData = false;
        LastRefreshWeeklyDataDate = default;
        IsWeeklyFirstRefreshData = false;
        LastGiftShowDate = [];
        LastLoginRewardData = default;
        LoginRewardTimes = 0;
        Coin = 0;
        Diamond = 0;
        Energy = 0;
        AdditionalLevel = 1;
        EnableVoice = false;
        EnableShake = false;
        EnableSound = false;
        IsGDPRAgreed = false;
        LastEarningCycleTime = 0;
        GrandTotalEarning = 0;
        IsNewRateShown = false;
        NewRatePanelShowTimes = 0;
        ContinuousDeathTimes = 0;
        LastLevelEnemyCount = 0;
        InfinityBigMapIndex = 0;
        TrialTroopShownTimes = 0;
        LastPlayMapId = 0;
        HasChangeLanguage = false;
        CurrentLanguage = 0;
        IsGiftPerDaily = [];
        GuideInfoDic = [];
        LevelPassCountDic = [];
        LevelPassTimeDic = [];
        HasShownCanUnlockTroopIds = [];
        ChangedTouchFactor = false;
        TouchMoveFactor = StaticDatas.DefaultTouchMoveFactorInt;
        NewMapUnlockTips = [];
        TotalPlayingTime = 0;
        AutoSaveGame = false;
        AccumulativeBattleTimeOver = false;
        AccumulativeBattleTime = 0;
        QuestsDynamicInfoDic = null;
        ResetTroopMembers();
        ResetMoneyMembers();
        ResetBuffTables();
    }
}
