/*
 * Supplies the game's tuning values and its shop, reward, notification and guide tables as static
 * fields, all filled by a single method. The static constructor calls that method before first use
 * and hooks it to the engine host's shutdown event, so values written over the fields during one
 * host's life are put back when it ends. Small factory helpers build the diamond packs, gift
 * packs, troop rewards and guide steps, so members derived from others stay consistent. Two
 * properties combine fields with the player's saved data on each read. Several tables refer to one
 * another by position or id, so their entries must change together.
 */
using Engine.Hosting;

namespace Game;

/// <summary>
/// The built-in constants of the game: frame rate, advert pacing, feature opening levels, earnings
/// and energy, new-profile defaults, battle tuning, VIP and shop offers, store product ids, login
/// rewards, notification texts and the guide steps. Members that the game configuration may
/// replace are plain fields so that the configuration refresh can write them; everyone else reads.
/// </summary>
public static class StaticDatas
{
    // ---- frame rate, start-up and diagnostics ----
    public static int targetFrameRate;
    public static bool LoadDebugObjects;
    public static bool ShowFPS;
    public static bool OpenLog;
    /// <summary>The store identifier of the game; nothing reads it.</summary>
    public static string APP_ID = "";

    // ---- interstitial and banner adverts ----
    public static bool IsInsterstitial;
    public static int InsterstitalOpenLevel;
    public static int InsterstitialResultCount;
    public static float InsterstitialFirstLoginDelay;
    public static float InsterstitialOtherTimesLoginDelay;
    public static float InsterstitialCD;
    public static float InsterstitialMinPlayTime;
    public static bool IsBanner;
    public static bool IsBannerAutoOpen;

    // ---- rewarded adverts and the no-adverts card ----
    public static bool IsRewardRetry;
    public static float RewardRetryWaitTime;
    public static float RewardLoadWaitTime;
    public static float RewardRetryDelayTime;
    public static int NoADCardDays;

    // ---- feature opening levels ----
    public static int ForamtionOpenLevel;
    public static int SandBoxOpenLevel;
    public static int BattlePassOpenLevel;
    public static int BattlePassQuestsOpenLevel;
    public static int DisableGiftLevel;
    public static List<int> OpenCommentGuidePassedLevel = [];

    // ---- rating prompt ----
    public static bool OpenRate;
    public static int[] RateLevels = [];
    public static int RateMaxTimes;
    public static float RateMinBattleTime;

    // ---- idle earnings and energy ----
    public static float EarningCycleDuration;
    public static int EarningCoinPerCycle;
    public static int EarningMaxCycle;
    public static int ShowMultiplicityEarningMinCycle;
    public static int MultiplicityEarningPower;
    public static int MaxEnergyCount;
    public static int WinRewardEnergyCount;

    // ---- new-profile defaults and day boundaries ----
    public static int DefaultCoinCount;
    public static int RandomRewardDefaultEnemyCount;
    /// <summary>
    /// TouchMoveFactor returns this only while the player's ChangedTouchFactor flag is unset, so a
    /// new default reaches those players on the next read and leaves a player's own setting alone.
    /// </summary>
    public static int DefaultTouchMoveFactorInt;
    public static bool DefaultAutoSaveGame;
    /// <summary>A game day begins this long after local midnight.</summary>
    public static TimeSpan RefreshDailyDataTime;
    public static int UserWeekDay;
    public static int ReliveMaxTimesPerSubLevel;

    // ---- battle tuning ----
    public static int MaxBattleTroopCount;
    public static float FriendAttackScale;
    public static int StartRandomSpawnInfoIndex;
    public static int RandomBigMapPerLevel;
    public static float RiderFleeDefaultDist;
    public static bool IsCameraCull;
    /// <summary>Price bound → troop value of a surviving unit priced below the bound (first bound above the price wins).</summary>
    public static SortedDictionary<int, int> TroopPirceToValueDict = [];

    // ---- VIP ----
    public static int VIPCardDayTime;
    public static int VIPCardDiamondAtOnce;
    public static int VIPCardDiamondDaily;
    public static int VIPCardResultRatio;
    public static int VipVideoTicketEveryday;
    public static int VIPRMBPrice;
    /// <summary>
    /// The same id stands in Subscribes, and nothing links the two, so a change has to be made in
    /// both.
    /// </summary>
    public static string VIPShopId = "";

    // ---- identity verification and play-time limits ----
    public static bool IsOnlineLimit;
    public static bool IsAntiAddict;
    public static bool IsVerifyAlways;
    public static bool IsSdkVerify;
    public static bool IsCodeVerify;
    /// <summary>
    /// Limit that IsRealNameVerify compares with the player's own count. A negative value removes
    /// the limit and the property stays true; with 3 it is true for counts 0, 1 and 2 and false
    /// from 3 on; with 0 it is already false for a player whose count is 0.
    /// </summary>
    public static int VerifyCodeCount;
    public static bool IsPrivateQuit;
    public static float RealNameDuration;
    public static bool IsServerVerify;

    // ---- local notifications ----
    public static bool IsLocalPush;
    /// <summary>One-off notifications: minutes after the game loses focus → candidate texts.</summary>
    public static Dictionary<int, List<string>> PushTips = [];
    /// <summary>Daily notifications: minutes after local midnight → candidate texts.</summary>
    public static Dictionary<int, List<string>> PushTipsDaily = [];

    // ---- store, shop, login rewards, battle pass and guide ----
    public static List<RMBShopDiamondInfo> RMBShopDiamondInfos = [];
    public static List<DiamondBuyCoinInfo> DiamondBuyCoinInfos = [];
    /// <summary>
    /// Order matters here, because DiscountGiftIndexs points into this list by position.
    /// </summary>
    public static List<RMBShopGiftInfo> RMBShopGifts = [];
    public static List<RMBShopGiftInfo> BattlePassGradeProducts = [];
    public static List<string> ProductIds = [];
    public static List<string> Subscribes = [];
    /// <summary>Entry i is the gift pack (index into <see cref="RMBShopGifts"/>) behind the menu's i-th discount button.</summary>
    public static List<int> DiscountGiftIndexs = [];
    /// <summary>Entry i is the reward of login day i + 1.</summary>
    public static List<RewardInfo> LoginRewards = [];
    /// <summary>Every this many battle-pass levels, and the last one, is a milestone.</summary>
    public static int BattlePassGreatRewardInterval;
    public static List<GuideStaticData> GuideStaticDatas = [];

    /// <summary>
    /// An explicit static constructor makes the runtime finish this body before any member is first
    /// used from outside. The field initialisers run before it, which is why the collections start
    /// empty rather than null and only then receive their contents.
    /// </summary>
    static StaticDatas()
    {
        SetBuiltInValues();
        // The reset runs at shutdown, not at the next start, so code that reads a field after this
        // handler has run sees the built-in value again. The subscription is made once per process
        // and this class never removes it, so it serves each later host as well.
        EngineHost.ShuttingDown += SetBuiltInValues;
    }

    /// <summary>The touch-drag factor in percent: the player's own once they moved the slider, else the default.</summary>
    public static int TouchMoveFactor => UserData.ChangedTouchFactor ? UserData.TouchMoveFactor : DefaultTouchMoveFactorInt;

    /// <summary>Whether identity verification is still asked for.</summary>
    public static bool IsRealNameVerify => VerifyCodeCount < 0 || UserData.VerifyCodeCount < VerifyCodeCount;

    /// <summary>Gives every member its built-in value (at first use, and again for a new host).</summary>
    internal static void SetBuiltInValues()
    {
        // Every resettable field needs an assignment in this method. One left out would carry a
        // value written during one host's life into the next, since the shutdown handler does
        // nothing but run these lines.
        targetFrameRate = 60;
        LoadDebugObjects = false;
        ShowFPS = true;
        OpenLog = true;
        APP_ID = "com.ragdollbattle.desktop";

        IsInsterstitial = true;
        InsterstitalOpenLevel = 5;
        InsterstitialResultCount = 3;
        InsterstitialFirstLoginDelay = 180;
        InsterstitialOtherTimesLoginDelay = 120;
        InsterstitialCD = 40;
        InsterstitialMinPlayTime = 40;
        IsBanner = false;
        IsBannerAutoOpen = true;

        IsRewardRetry = true;
        RewardRetryWaitTime = 5;
        RewardLoadWaitTime = 3;
        RewardRetryDelayTime = 3;
        NoADCardDays = 30;

        ForamtionOpenLevel = 4;
        SandBoxOpenLevel = 13;
        BattlePassOpenLevel = 13;
        BattlePassQuestsOpenLevel = 13;
        DisableGiftLevel = 30;
        OpenCommentGuidePassedLevel = [5, 9];

        OpenRate = false;
        RateLevels = [2, 4];
        RateMaxTimes = 2;
        RateMinBattleTime = 300;

        // Multiplied out, 1080 cycles of 5 coins make 5400 coins, and 1080 cycles of length 20
        // make a total length of 21600. Changing any one of the three numbers shifts these totals.
        EarningCycleDuration = 20;
        EarningCoinPerCycle = 5;
        EarningMaxCycle = 1080;
        ShowMultiplicityEarningMinCycle = 88;
        MultiplicityEarningPower = 3;
        MaxEnergyCount = 100;
        WinRewardEnergyCount = 30;

        DefaultCoinCount = 2000;
        RandomRewardDefaultEnemyCount = 100;
        DefaultTouchMoveFactorInt = 80;
        DefaultAutoSaveGame = false;
        // With five hours, 04:59 local time still belongs to the previous game day and 05:00 opens
        // the new one.
        RefreshDailyDataTime = TimeSpan.FromHours(5);
        UserWeekDay = 7;
        ReliveMaxTimesPerSubLevel = 1;

        MaxBattleTroopCount = 50;
        FriendAttackScale = 0.5f;
        StartRandomSpawnInfoIndex = 50;
        RandomBigMapPerLevel = 5;
        RiderFleeDefaultDist = 8;
        IsCameraCull = false;
        // The search takes the first bound above the price, so it depends on the ascending key
        // order that SortedDictionary guarantees. A price of 49 gives 100, a price of 50 is no
        // longer below the first bound and gives 50, and 299 gives 25. From 300 upwards no bound
        // matches, so a reader has to handle that case itself.
        TroopPirceToValueDict = new SortedDictionary<int, int> { [50] = 100, [100] = 50, [300] = 25 };

        VIPCardDayTime = 30;
        VIPCardDiamondAtOnce = 1000;
        VIPCardDiamondDaily = 300;
        VIPCardResultRatio = 2;
        VipVideoTicketEveryday = 5;
        VIPRMBPrice = 299;
        VIPShopId = "qvd_vip";

        IsOnlineLimit = true;
        IsAntiAddict = false;
        IsVerifyAlways = true;
        IsSdkVerify = true;
        IsCodeVerify = true;
        VerifyCodeCount = -1;
        IsPrivateQuit = false;
        RealNameDuration = -1;
        IsServerVerify = true;

        IsLocalPush = true;
        // The key 480 is eight hours after focus is lost. Each key holds a list, so further
        // wordings for the same moment go into that list and not under a second key.
        PushTips = new Dictionary<int, List<string>>
        {
            [480] = ["离线收益已满,不领要亏了!", "领钱了,速来!"],
        };
        // Counted from local midnight, 480 is 08:00 and 1080 is 18:00. The keys here are clock
        // times, unlike those of PushTips, which are delays.
        PushTipsDaily = new Dictionary<int, List<string>>
        {
            [480] = ["将士集结完毕，请求出征", "奖励已派发，赶快来领", "你的部队被包围了,速来营救", "你的士兵在原野发现了宝藏", "能量池已满,赶紧释放"],
            [1080] = ["骑兵的马在原野走失了,赶快帮忙找！", "新兵种即将解锁！", "士兵训练完毕,等待检阅！", "八百里加急！前线危急！", "夜幕降临！来波偷袭！"],
        };

        RMBShopDiamondInfos =
        [
            DiamondPack("qvd_diamond100", 100, 99),
            DiamondPack("qvd_diamond750", 750, 199),
            DiamondPack("qvd_diamond2000", 2000, 299),
            DiamondPack("qvd_diamond5000", 5000, 399),
            DiamondPack("qvd_diamond10000", 10000, 499),
            DiamondPack("qvd_diamond20000", 20000, 699),
            DiamondPack("qvd_diamond50000", 50000, 999),
        ];
        // Larger exchanges pay more coins per diamond, rising by 50 a tier: 100, 150, 200, 250,
        // 300 and 350. For example, 12800 coins for 64 diamonds is 200 each. Keep the ratio rising
        // when editing a tier, or a bigger purchase becomes the worse deal.
        DiamondBuyCoinInfos =
        [
            new() { Coin = 100, Diamond = 1 },
            new() { Coin = 1500, Diamond = 10 },
            new() { Coin = 12800, Diamond = 64 },
            new() { Coin = 32000, Diamond = 128 },
            new() { Coin = 98400, Diamond = 328 },
            new() { Coin = 226800, Diamond = 648 },
        ];

        // The two id lists are named because three packs use them: one pack each, and a combined
        // pack that spreads both into 19 troops. An id added to either list therefore also lands
        // in the combined pack.
        int[] olympians = [1000, 1001, 1002, 1003, 1004, 1005, 1006, 1007, 1008];
        int[] greek = [126, 127, 128, 129, 311, 312, 313, 204, 130, 314];
        // Append new packs at the end. Inserting one earlier shifts the positions that
        // DiscountGiftIndexs relies on. The skin number is independent of the position: the first
        // pack uses 7 and the last uses 8. Only the first pack passes random rewards; the others
        // pass null, so readers must expect a missing list.
        RMBShopGifts =
        [
            Gift("qvd_gift_newbie", 99, "新手启动包", 259200, 7, 0.1f,
                [new RewardInfo { Type = RewardType.Diamond, Count = 500 }, new RewardInfo { Type = RewardType.Coin, Count = 10000 }],
                Troops(1004, 1007, 1001)),
            Gift("qvd_gift_viking", 199, "维京人包", 0, 1, 1f, Troops(116, 117, 118, 119, 120, 309), null),
            Gift("qvd_gift_modern", 299, "现代战争包", 0, 2, 1f, Troops(601, 602, 620, 621), null),
            Gift("qvd_gift_fantastic", 299, "幻想生物包", 0, 3, 1f, Troops(110, 111, 112, 113, 114, 115), null),
            Gift("qvd_gift_giant", 399, "巨型生物包", 0, 4, 1f, Troops(120, 121, 122, 123, 124, 125), null),
            Gift("qvd_gift_all", 599, "超级解锁礼包", 259200, 5, 0.1f,
                Troops(103, 104, 107, 108, 200, 301, 303, 304, 400, 401, 402, 501, 502, 503, 305, 113, 114, 115, 601, 602, 620, 621,
                       116, 117, 118, 119, 120, 121, 122, 123, 124, 125, 309, 310), null),
            Gift("qvd_gift_olympians", 599, "奥林匹斯包", 0, 6, 1f, Troops(olympians), null),
            Gift("qvd_gift_greekmythology", 699, "希腊神话包", 0, 9, 1f, Troops([.. olympians, .. greek]), null),
            Gift("qvd_gift_greek", 299, "希腊包", 0, 8, 1f, Troops(greek), null),
        ];
        // This product is built directly and not through Gift, so members not named here, such as
        // the time limit and the price scale, keep the defaults of RMBShopGiftInfo. The same goes
        // for the reward's Count.
        BattlePassGradeProducts =
        [
            new RMBShopGiftInfo
            {
                PlayId = "qvd_battlepassgrade_1",
                RMB = 599,
                Desc = "进阶战令",
                Rewards = [new RewardInfo { Type = RewardType.BattlePassGrade, RewardId = 1 }],
            },
        ];
        // The ids are written out by hand, not collected from the tables above. A new diamond
        // pack, gift or battle-pass product has to be entered here as well as in its own table,
        // with exactly the same spelling.
        ProductIds =
        [
            "qvd_diamond100", "qvd_diamond10000", "qvd_diamond2000", "qvd_diamond20000", "qvd_diamond5000",
            "qvd_diamond50000", "qvd_diamond750", "qvd_gift_all", "qvd_gift_fantastic", "qvd_gift_giant",
            "qvd_gift_modern", "qvd_gift_viking", "qvd_diamond100", "qvd_gift_newbie", "qvd_gift_olympians",
            "qvd_gift_greekmythology", "qvd_gift_greek", "qvd_battlepassgrade_1",
        ];
        // The VIP product is listed here and not among ProductIds, which keeps subscriptions apart
        // from the other products.
        Subscribes = ["qvd_vip"];
        // Position 0 is the newbie pack and position 5 the all-troops pack, the two entries with a
        // non-zero time limit and a price scale of 0.1.
        DiscountGiftIndexs = [0, 5];

        // The position decides the day: the first entry, 1000 coins, is for day 1 and the seventh,
        // 500 diamonds, for day 7. Reordering the list changes what each day pays.
        LoginRewards =
        [
            new() { Type = RewardType.Coin, Count = 1000 },
            new() { Type = RewardType.Diamond, Count = 200 },
            new() { Type = RewardType.Coin, Count = 3000 },
            new() { Type = RewardType.Diamond, Count = 300 },
            new() { Type = RewardType.Coin, Count = 5000 },
            new() { Type = RewardType.Diamond, Count = 400 },
            new() { Type = RewardType.Diamond, Count = 500 },
        ];
        // With 5, the milestones are levels 5, 10, 15 and so on, plus the last level even when it
        // is not a multiple of 5.
        BattlePassGreatRewardInterval = 5;
        GuideStaticDatas = BuiltInGuideSteps();
    }

    /// <summary>
    /// The first-purchase extra is set equal to the pack's own amount, so the 750 pack carries an
    /// extra of 750. Changing a pack's size changes its extra too.
    /// </summary>
    static RMBShopDiamondInfo DiamondPack(string id, int diamond, int rmb) =>
        new() { PlayId = id, Diamond = diamond, FirstExtraDiamond = diamond, RMB = rmb };

    /// <summary>
    /// DisplayUserLevel is fixed at 0 for every pack built here; a pack that needs another level
    /// would need a new parameter.
    /// </summary>
    static RMBShopGiftInfo Gift(string id, int rmb, string desc, double timeLimit, int skin, float offScale,
        List<RewardInfo> rewards, List<RewardInfo>? randomRewards) => new()
    {
        PlayId = id,
        RMB = rmb,
        Desc = desc,
        TimeLimit = timeLimit,
        DisplayUserLevel = 0,
        ItemSkin = skin,
        OffScale = offScale,
        Rewards = rewards,
        RandomRewards = randomRewards,
    };

    /// <summary>
    /// Each call creates new RewardInfo objects, so packs that name the same troop do not share an
    /// instance, and changing one pack's reward leaves the others untouched.
    /// </summary>
    static List<RewardInfo> Troops(params int[] ids) =>
        [.. ids.Select(id => new RewardInfo { Type = RewardType.Troop, RewardId = id, Count = 1 })];

    /// <summary>
    /// Step appends the template number to this prefix, so 1002 becomes
    /// UIPrefab/Guide/GuideStep1002.
    /// </summary>
    const string GuideTemplate = "UIPrefab/Guide/GuideStep";

    /// <summary>
    /// The comparison is for equality, so a step with this condition fits that one level only, not
    /// the levels after it.
    /// </summary>
    static ConditionModel Level(int level) => new() { ConditionType = ConditionType.CurrentLevel, CompareType = CompareType.Equal, CompareIntParm = level };

    /// <summary>
    /// Wraps the single trigger and completion event in one-element collections and derives two
    /// members. The event type is Pointer for the battle touch area and Click for every other
    /// control. The prefab path comes from the template number, not the step id, which lets step
    /// 1004 reuse the template of step 1002. Formatting with the invariant culture keeps the path
    /// independent of the machine's regional settings.
    /// </summary>
    static GuideStaticData Step(int id, int preId, string name, GuideEvent trigger, GuideEvent complete, GuideObject control,
        int controlId, int template, List<ConditionModel>? conditions, List<int>? closeIds, int repeat = 0, string? worldTargets = null) => new()
    {
        Id = id,
        PreId = preId,
        Name = name,
        TriggerEvent = [trigger],
        CompleteEvent = [complete],
        GuideObject = control,
        GuideObjectId = controlId,
        PassEventType = control == GuideObject.GamePanelTouch ? GuideObjectEventType.Pointer : GuideObjectEventType.Click,
        SpecialAction = GuideSpecialAction.None,
        GuidePrefabPath = GuideTemplate + template.ToString(System.Globalization.CultureInfo.InvariantCulture),
        Conditions = conditions,
        CloseIds = closeIds,
        RepeatCount = repeat,
        WorldTargetPerfab = worldTargets,
    };

    /// <summary>The sixteen built-in steps of the new player's guide, in their order.</summary>
    static List<GuideStaticData> BuiltInGuideSteps()
    {
        // PreId links steps into chains, and 0 starts one: 1001 to 1006, 1101 to 1102, 1201 alone,
        // 1301 alone, and 1401 to 1406. Each id appears in exactly one close list, on its own step
        // or on a later one of its chain; 1005, for instance, lists 1002 to 1005 while 1002 to
        // 1004 pass null. A step that is added, removed or renumbered therefore needs its
        // successor's PreId and the matching close list updated too.
        return
        [
            Step(1001, 0, "引导点击开始游戏", GuideEvent.OnRefreshMainPanel, GuideEvent.OnClickStartGame, GuideObject.MainPanelStartGameBtn, 0, 1001, [Level(1)], [1001]),
            Step(1002, 1001, "放置民兵", GuideEvent.OnGameInitOver, GuideEvent.OnPlaceTroop, GuideObject.GamePanelTouch, 0, 1002, [Level(1)], null, 4, "UIPrefab/Guide/GuidePlaceTroop100"),
            Step(1003, 1002, "切换士兵", GuideEvent.AtOnce, GuideEvent.OnClickTroop, GuideObject.GamePanelTroop, 101, 1003, [Level(1)], null),
            Step(1004, 1003, "放置士兵", GuideEvent.AtOnce, GuideEvent.OnPlaceTroop, GuideObject.GamePanelTouch, 0, 1002, [Level(1)], null, 4, "UIPrefab/Guide/GuidePlaceTroop300"),
            Step(1005, 1004, "开始战斗", GuideEvent.AtOnce, GuideEvent.OnStartBattle, GuideObject.GamePanelStartBattleBtn, 0, 1005, [Level(1)], [1002, 1003, 1004, 1005]),
            Step(1006, 1005, "下一关", GuideEvent.OnShowNextLevel, GuideEvent.OnClickNextLevel, GuideObject.WinPanelNextBtn, 0, 1006, [Level(2)], [1006]),
            Step(1101, 0, "选择技能", GuideEvent.OnGameInitOver, GuideEvent.OnClickSuperFire, GuideObject.GamePanelSuperFireBtn, 1001, 1101,
                [Level(2), new ConditionModel { ConditionType = ConditionType.Energy, CompareType = CompareType.EGreater, CompareIntParm = 30 }], null),
            Step(1102, 1101, "释放技能", GuideEvent.AtOnce, GuideEvent.OnPlaySuperFire, GuideObject.GamePanelTouch, 0, 1102, [Level(2)], [1101, 1102], 0, "UIPrefab/Guide/GuideSuperFire"),
            Step(1201, 0, "选择解锁兵种", GuideEvent.OnGameInitOver, GuideEvent.OnClickTroop, GuideObject.GamePanelTroop, 300, 1201,
                [Level(3), new ConditionModel { ConditionType = ConditionType.TroopLocked, CompareIntParm = 300 }], [1201]),
            Step(1301, 0, "一键布兵", GuideEvent.OnGameInitOver, GuideEvent.OnClickLastFormation, GuideObject.GamePanelFormationBtn, 0, 1301,
                [Level(4), new ConditionModel { ConditionType = ConditionType.LastFormationValid }], [1301]),
            Step(1401, 0, "点击主界面战令按钮", GuideEvent.OnRefreshMainPanel, GuideEvent.ClickMainPanelBattlePassBtn, GuideObject.MainPanelBattlePassBtn, 0, 1401,
                [new ConditionModel { ConditionType = ConditionType.BattlePassOpened }], null),
            Step(1402, 1401, "点击战令界面每日任务按钮", GuideEvent.AtOnce, GuideEvent.ClickBattlePassPanelBattlePassQuestsBtn, GuideObject.BattlePassPanelBattlePassQuestsBtn, 0, 1402, null, null),
            Step(1403, 1402, "点击战令界面每日任务一键领取按钮", GuideEvent.AtOnce, GuideEvent.ClickBattlePassQuestsOneKeyGetBtn, GuideObject.BattlePassQuestsOneKeyGetBtn, 0, 1403, null, [1401, 1402, 1403]),
            Step(1404, 1403, "点击领奖界面关闭按钮", GuideEvent.AtOnce, GuideEvent.OnRewardPanelClose, GuideObject.RewardPanelCloseBtn, 0, 1404, null, null),
            Step(1405, 1404, "点击战令界面战令按钮", GuideEvent.OnRewardPanelClose, GuideEvent.ClickBattlePassPanelBattlePassBtn, GuideObject.BattlePassPanelBattlePassBtn, 0, 1405, null, null),
            Step(1406, 1405, "点击战令界面战令一键领取按钮", GuideEvent.AtOnce, GuideEvent.ClickBattlePassOneKeyGetBtn, GuideObject.BattlePassOneKeyGetBtn, 0, 1406, null, [1404, 1405, 1406]),
        ];
    }
}
