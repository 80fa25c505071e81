/*
 * Turns wording keys, reward kinds and amounts into displayed text and icon paths, and holds the
 * literal names that separate subsystems must agree on. The text properties store nothing: each
 * read passes its key to GameDataManager.GetText, while bus names, preference keys and most paths
 * are compile-time constants that bypass that class. For rewards, GetRewardIconDic sends diamonds
 * and coins on to GetDiamondPath and GetCoinPath, which walk a sorted tier table in TierPath. The
 * advert dictionaries are keyed by tag values, so tags and keys must change together. The static
 * tables are shared by all callers, and their contents stay writable although the fields are
 * readonly.
 */
using Engine.Logging;
using Engine.Rendering;

namespace Game;

/// <summary>
/// The game's fixed words: texts shown by code (looked up by their Chinese wording), reward names and
/// icons, and the names the subsystems share: bus events, stored-preference keys, resource and sound
/// paths, advert position tags and the statistics event names.
/// </summary>
public static class Texts
{
    // ---- texts shown by code; the key is the simplified Chinese wording ----

    public static string String_CurrentLevel => GameDataManager.GetText("第{0}关");
    /// <summary>
    /// The wording itself is the lookup key, punctuation included: this one has an ASCII comma
    /// where some other keys use the full-width one. Changing even that comma asks for a different
    /// key, so the text data has to change with it.
    /// </summary>
    public static string String_VideoFailedContent => GameDataManager.GetText("视频播放失败,奖励未发放");
    public static string String_NoVideoContent => GameDataManager.GetText("抱歉,当前暂无广告");
    /// <summary>
    /// A key of its own, not the shorter failure text with a suffix added at run time. A change to
    /// String_VideoFailedContent does not carry over to it.
    /// </summary>
    public static string String_CheckNetwork => GameDataManager.GetText("视频播放失败,奖励未发放,请检查网络连接");
    /// <summary>
    /// Two placeholders are left for the caller to fill: with 3 and 2, string.Format gives 通关3-2. A
    /// translation may reorder them but has to keep both, or a number silently disappears from the
    /// message.
    /// </summary>
    public static string String_LevelPass => GameDataManager.GetText("通关{0}-{1}");
    public static string String_LoadDataTip => GameDataManager.GetText("读取云端存档将覆盖当前进度，是否继续？");
    public static string String_PurchaseAUTOSaveTip => GameDataManager.GetText("购买成功，已为您开启自动存档");
    public static string String_PurchaseCancelled => GameDataManager.GetText("购买已取消");
    public static string String_PurchaseFailed => GameDataManager.GetText("购买失败");
    public static string String_HasBackupTips => GameDataManager.GetText("发现云端存档，是否读取？");
    public static string String_BackupUnreadable => GameDataManager.GetText("云端存档无法读取,未做任何改动");
    public static string String_Tips => GameDataManager.GetText("提示");
    public static string String_OK => GameDataManager.GetText("确定");
    public static string String_Cancel => GameDataManager.GetText("取消");
    public static string String_NewTroopUnlock => GameDataManager.GetText("{0}已经解锁");
    public static string String_UnlockNow => GameDataManager.GetText("立即解锁");
    public static string String_GetTroop => GameDataManager.GetText("获得兵种");
    public static string String_Locked => GameDataManager.GetText("待解锁");
    /// <summary>
    /// The unlock texts place the number differently, so each is formatted whole and not glued
    /// together: with 5 this one gives 5关解锁, String_UnlockLevel gives 关卡5 解锁 and
    /// String_UnlockUserLevel gives 5级解锁.
    /// </summary>
    public static string String_LevelUnlock => GameDataManager.GetText("{0}关解锁");
    public static string String_TotalADTimesUnlock => GameDataManager.GetText("{0}次视频解锁");
    public static string String_UnlockLevel => GameDataManager.GetText("关卡{0} 解锁");
    public static string String_UnlockUserLevel => GameDataManager.GetText("{0}级解锁");
    /// <summary>
    /// Needs three arguments in this order: videos watched, videos required, and what is unlocked.
    /// With 2 and 5 the first highlighted part reads 2/5. The colour tags belong to the key, so a
    /// new shade here also means a new key.
    /// </summary>
    public static string String_TotalADTimesUnlockTip => GameDataManager.GetText("累计观看<color=#FFFF00>{0}/{1}</color>个视频后解锁<color=#FFFF00>{2}</color>");
    public static string String_UnlockSandBoxLevel => GameDataManager.GetText("{0}级解锁沙盒模式");
    public static string String_LevelUpTo => GameDataManager.GetText("升级至{0}级");
    public static string String_No => GameDataManager.GetText("否");
    public static string String_Yes => GameDataManager.GetText("是");
    /// <summary>
    /// The seven day names are properties, so String_Days looks up just the one its switch picks,
    /// at the moment of the call.
    /// </summary>
    public static string String_DayOne => GameDataManager.GetText("第一天");
    public static string String_DayTwo => GameDataManager.GetText("第二天");
    public static string String_DayThree => GameDataManager.GetText("第三天");
    public static string String_DayFour => GameDataManager.GetText("第四天");
    public static string String_DayFive => GameDataManager.GetText("第五天");
    public static string String_DaySix => GameDataManager.GetText("第六天");
    public static string String_DaySeven => GameDataManager.GetText("第七天");
    public static string String_DayTomorrow => GameDataManager.GetText("明天即可领取");
    /// <summary>
    /// This key is markup around a placeholder, with no words, yet it goes through GetText like the
    /// others. It colours the caller's number red, where String_CoinEnoughText makes it near white;
    /// the caller decides which of the two applies.
    /// </summary>
    public static string String_CoinNotEnoughText => GameDataManager.GetText("<color=#d91616>{0}</color>");
    public static string String_CoinEnoughText => GameDataManager.GetText("<color=#f6f6f6>{0}</color>");
    public static string String_SettingOpen => GameDataManager.GetText("开");
    public static string String_SettingClose => GameDataManager.GetText("关");
    public static string String_NewTroopCanUnlock => GameDataManager.GetText("有新兵种可以解锁");
    public static string String_SandBoxUnlockedTips => GameDataManager.GetText("沙盒模式已解锁");
    /// <summary>
    /// The \n escapes are real line feeds in the compiled string, so the key that reaches GetText
    /// spans three lines and holds no backslashes.
    /// </summary>
    public static string String_AntiAddictContent => GameDataManager.GetText("防沉迷提示：您本日在线时长已达上限，\n或当前为未成年限制登录时段，\n您暂时将无法登录游戏。");
    /// <summary>
    /// The spaces around the placeholder set this key apart from the one in String_CurrentLevel:
    /// with 7 it gives 第 7 关, the other 第7关. They are two lookups, so translating one leaves the
    /// other as it was.
    /// </summary>
    public static string String_LevelNumber => GameDataManager.GetText("第 {0} 关");
    public static string String_PassTimeNumber => GameDataManager.GetText("通关时长 {0}");
    public static string String_BattleTimeNumber => GameDataManager.GetText("战斗时长 {0}");
    public static string String_EnergySpinWheelItemText => GameDataManager.GetText("能量+{0}");
    public static string String_CoinSpinWheelItemText => GameDataManager.GetText("金币+{0}");
    public static string String_DiamondSpinWheelItemText => GameDataManager.GetText("钻石+{0}");
    /// <summary>
    /// The percent sign is a literal character, so the caller passes a number that is already a
    /// percentage: 75 gives 胜率75%, while 0.75 would give 胜率0.75%. The discount texts work the other
    /// way round and take a fraction.
    /// </summary>
    public static string String_BattlePredictText => GameDataManager.GetText("胜率{0}%");
    public static string String_ChangeLanguageTip => GameDataManager.GetText("语言已切换");
    public static string String_ShopBuyTips => GameDataManager.GetText("商店购买");
    public static string String_BattlePassUnlockTips => GameDataManager.GetText("战令解锁");
    public static string String_DiamondAmount => GameDataManager.GetText("{0}钻石");
    /// <summary>
    /// The dollar sign is plain text, because the literal is not an interpolated string, and {0}
    /// remains for the caller: 4.99 gives $4.99礼包. Pass the bare number, since an amount that
    /// brings its own currency sign would show two.
    /// </summary>
    public static string String_RMBGift => GameDataManager.GetText("${0}礼包");
    public static string String_DiamondDeficit => GameDataManager.GetText("钻石不足");
    public static string String_RemainingTime => GameDataManager.GetText("剩余时间: {0}");
    public static string String_VIP => GameDataManager.GetText("会员");
    public static string String_VIPCardTips1 => GameDataManager.GetText("立即获得{0}钻石");
    public static string String_VIPCardTips2 => GameDataManager.GetText("每天获得{0}钻石");
    public static string String_VIPCardTips3 => GameDataManager.GetText("结算奖励翻{0}倍");
    public static string String_VIPCardTips4 => GameDataManager.GetText("每天获得{0}广告抵用券");
    public static string String_VIPCardTips5 => GameDataManager.GetText("去除插屏和横幅广告");
    public static string String_Subscribe => GameDataManager.GetText("订阅");
    public static string String_Subscribed => GameDataManager.GetText("已订阅");
    /// <summary>
    /// The gap between 购 and 买 is part of the key, so removing it as a layout detail would ask
    /// GetText for another entry. The dollar sign is literal here too.
    /// </summary>
    public static string String_BuyVIPCard => GameDataManager.GetText("${0}购 买");
    public static string String_GetAccountInfoFailedTips => GameDataManager.GetText("获取账号信息失败，请稍后再试");
    public static string String_VIPResultTips => GameDataManager.GetText("会员奖励X{0}");
    /// <summary>
    /// The P0 format multiplies by 100, rounds to no decimals and adds the percent sign in the
    /// style of the current culture. The caller therefore passes a fraction: 0.3 shows as 30
    /// percent, while 30 would show as 3000 percent. The size tag affects only the second line.
    /// </summary>
    public static string String_MainGiftInfo => GameDataManager.GetText("{0:P0}\n<size=16>优惠</size>");
    /// <summary>
    /// Takes a fraction under the same P0 rule as String_MainGiftInfo, so 0.25 shows as 25 percent,
    /// but it stays on one line and has no size tag.
    /// </summary>
    public static string String_Discount => GameDataManager.GetText("{0:P0}优惠");
    public static string String_LevelShot => GameDataManager.GetText("{0}级");
    public static string String_LevelUpNow => GameDataManager.GetText("直升{0}级");
    public static string String_NoUnrecivedRewards => GameDataManager.GetText("没有未领取的奖励");
    public static string String_EXPAdd => GameDataManager.GetText("经验值+{0}");
    /// <summary>
    /// The count X1 is written into the wording and there is no placeholder, so an argument given
    /// to string.Format would be ignored. Another count needs another key.
    /// </summary>
    public static string String_RandomTroop => GameDataManager.GetText("随机兵种X1");
    public static string String_BattlePassUnlockLevelTips => GameDataManager.GetText("{0}级\n解锁");
    public static string String_TextLogin => GameDataManager.GetText("登录");
    public static string String_TextLoginOut => GameDataManager.GetText("退出登录");

    /// <summary>The name of login day <paramref name="index"/> + 1 (0 and unknown indices give the first day).</summary>
    public static string String_Days(int index) => index switch
    {
        1 => String_DayTwo,
        2 => String_DayThree,
        3 => String_DayFour,
        4 => String_DayFive,
        5 => String_DaySix,
        6 => String_DaySeven,
        _ => String_DayOne,
    };

    /// <summary>The shown name of a reward kind; kinds without a shown name give the empty text.</summary>
    public static string GetRewardName(RewardType type)
    {
        // Names are looked up at each call, unlike those in RewardTypeNames, which are fixed
        // Chinese literals. The two sets also differ: Coin is in both, but Troop, Energy,
        // SuperProp and GiftBag are only in that dictionary and have no case here.
        switch (type)
        {
            case RewardType.Diamond: return GameDataManager.GetText("钻石");
            case RewardType.Coin: return GameDataManager.GetText("金币");
            case RewardType.BattlePassExp: return GameDataManager.GetText("战令经验");
            case RewardType.DoubleRewardVideoTicket: return GameDataManager.GetText("翻倍券");
            case RewardType.EnergyTicket: return GameDataManager.GetText("能量券");
            case RewardType.GeneralVideoTicket: return GameDataManager.GetText("通用广告抵用券");
            case RewardType.NoADs: return GameDataManager.GetText("去除广告");
            // A kind without a case, such as Troop, is logged as an error but does not throw: the
            // caller gets a non-null empty string and would show a blank label. A new kind that
            // players can see needs a case here and another in GetRewardIconDic.
            default:
                Log.Error("Texts", "no reward type name");
                return "";
        }
    }

    /// <summary>The icon path of a reward kind and amount; kinds without an icon give the empty text.</summary>
    public static string GetRewardIconDic(RewardType type, int count)
    {
        // The count matters only for Diamond and Coin, whose icon depends on the size of the pack;
        // the other cases ignore it, so 1 ticket and 50 tickets look alike. The cases are the same
        // seven kinds as in GetRewardName and should be kept in step with them.
        switch (type)
        {
            // With a count of 800 the tier walk passes 100 and 750, stops at 2000 and gives
            // Diamonds_Icon_3.
            case RewardType.Diamond: return GetDiamondPath(count);
            case RewardType.Coin: return GetCoinPath(count);
            case RewardType.BattlePassExp: return "UIAssetsNew/BattlePassQuests/Task_EXP";
            case RewardType.DoubleRewardVideoTicket: return "UIAssetsNew/BattlePass/BattlePass_Icon_03";
            case RewardType.EnergyTicket: return "UIAssetsNew/BattlePass/BattlePass_Icon_02";
            case RewardType.GeneralVideoTicket: return "UIAssetsNew/BattlePass/BattlePass_Icon_01";
            case RewardType.NoADs: return "UIAssetsNew/BattlePass/BattlePass_Icon_04";
            // An unhandled kind yields an empty path after the log entry, so a caller has to be
            // ready for "no icon" before it tries to load one.
            default:
                Log.Error("Texts", "no reward type icon path");
                return "";
        }
    }

    /// <summary>Diamond pack icons by the least amount they stand for.</summary>
    public static readonly SortedDictionary<int, string> ShopDiamondPaths = new()
    {
        [100] = "UIAssetsNew/ShopUI/Diamonds_Icon_1",
        [750] = "UIAssetsNew/ShopUI/Diamonds_Icon_2",
        [2000] = "UIAssetsNew/ShopUI/Diamonds_Icon_3",
        [5000] = "UIAssetsNew/ShopUI/Diamonds_Icon_4",
        [10000] = "UIAssetsNew/ShopUI/Diamonds_Icon_5",
        [20000] = "UIAssetsNew/ShopUI/Diamonds_Icon_6",
    };

    /// <summary>Coin pack icons by the least amount they stand for.</summary>
    public static readonly SortedDictionary<int, string> ShopCoinPaths = new()
    {
        [100] = "UIAssetsNew/ShopUI/GoldCoin_Icon_1",
        [1500] = "UIAssetsNew/ShopUI/GoldCoin_Icon_2",
        [12800] = "UIAssetsNew/ShopUI/GoldCoin_Icon_3",
        [32000] = "UIAssetsNew/ShopUI/GoldCoin_Icon_4",
        [98400] = "UIAssetsNew/ShopUI/GoldCoin_Icon_5",
        [226800] = "UIAssetsNew/ShopUI/GoldCoin_Icon_6",
    };

    /// <summary>
    /// Read by position, 0 to 6, and not by amount as ShopDiamondPaths is; TierPath does not use
    /// it. Positions 5 and 6 hold the same icon, so seven positions share six images. The paths are
    /// written out again here, so a renamed image has to be changed in both tables.
    /// </summary>
    public static readonly string[] ShopDiamondSpritePaths =
    [
        "UIAssetsNew/ShopUI/Diamonds_Icon_1",
        "UIAssetsNew/ShopUI/Diamonds_Icon_2",
        "UIAssetsNew/ShopUI/Diamonds_Icon_3",
        "UIAssetsNew/ShopUI/Diamonds_Icon_4",
        "UIAssetsNew/ShopUI/Diamonds_Icon_5",
        "UIAssetsNew/ShopUI/Diamonds_Icon_6",
        "UIAssetsNew/ShopUI/Diamonds_Icon_6",
    ];

    /// <summary>The diamond icon for an amount: the smallest tier not below it, the largest tier above them all.</summary>
    public static string GetDiamondPath(int amount) => TierPath(ShopDiamondPaths, amount);

    /// <summary>The coin icon for an amount, by the same rule as <see cref="GetDiamondPath"/>.</summary>
    public static string GetCoinPath(int amount) => TierPath(ShopCoinPaths, amount);

    /// <summary>
    /// Walks the thresholds upward and stops at the first one that reaches the amount, so a
    /// threshold acts as the top of its tier. For 500 diamonds it passes 100, stops at 750 and
    /// returns Diamonds_Icon_2. For 25000 it runs through all six entries and ends with
    /// Diamonds_Icon_6. Zero and negative amounts stop at the first entry, so they get the smallest
    /// icon.
    /// </summary>
    static string TierPath(SortedDictionary<int, string> tiers, int amount)
    {
        // The empty string is returned only when the table has no entries; with the entries given
        // above, the loop replaces it on its first pass.
        string path = "";
        // SortedDictionary enumerates in ascending key order, whatever order the entries were
        // written in, and the early stop below relies on that. A plain Dictionary promises no
        // order, so a high threshold met first could end the walk too soon.
        foreach (var (threshold, tierPath) in tiers)
        {
            // Stored before the test, so the tier that ends the walk is the one returned, and the
            // last tier is still held when no threshold is high enough. Testing first would return
            // the tier below, or the empty string for small amounts.
            path = tierPath;
            // Equality counts as reached: 1500 coins stop at their own threshold and give
            // GoldCoin_Icon_2, while 1501 goes on to 12800 and gives GoldCoin_Icon_3.
            if (threshold >= amount) break;
        }
        return path;
    }

    /// <summary>
    /// A property and not a constant, because the path goes through GameDataManager.GetImage on
    /// each read. It therefore cannot stand where the compiler needs a constant, such as a case
    /// label or an attribute argument.
    /// </summary>
    public static string MoviePath => GameDataManager.GetImage("UIAssetsNew/GameUI/Get_Play_Icon");

    /// <summary>
    /// Passes through GetImage the same path that GetRewardIconDic returns bare for
    /// GeneralVideoTicket, so the two routes to this icon are not interchangeable if GetImage
    /// changes the path.
    /// </summary>
    public static string VideoTicketPath => GameDataManager.GetImage("UIAssetsNew/BattlePass/BattlePass_Icon_01");

    // ---- event names of the string bus ----

    public const string EventShowLoading = "EventShowLoading";
    /// <summary>
    /// A bus name works only if sender and listener use the same text, so both should refer to the
    /// constant and not repeat the literal. The compiler copies constants into the code that uses
    /// them: after a value changes, each project that refers to it has to be rebuilt, or the two
    /// sides use different names.
    /// </summary>
    public const string EventShowMessageBox = "EventShowMessageBox";
    public const string EventShowVerifyMessageBox = "EventShowVerifyMessageBox";
    public const string EventSpinRewardDiamond = "EventSpinRewardDiamond";
    public const string EventSpinRewardCoin = "EventSpinRewardCoin";
    public const string EventShakeUI = "EventShakeUI";
    public const string EventShakeCamera = "EventShakeCamera";
    public const string EventSpawnUICoins = "EventSpawnUICoins";
    public const string EventShowCollectDailyEarnings = "EventShowCollectDailyEarnings";
    public const string EventShowChangeScenesLoading = "EventShowChangeScenesLoading";
    public const string EventCloseChangeScenesLoading = "EventCloseChangeScenesLoading";
    public const string EventOnUserLevelUp = "EventOnUserLevelUp";
    public const string EventOnExitBattle = "EventOnExitBattle";
    public const string EventNewDayCome = "EventNewDayCome";
    public const string EventNewUserWeekCome = "EventNewUserWeekCome";
    public const string EventUpdateDailyQuests = "EventUpdateDailyQuests";
    public const string EventShowQuestsPanel = "EventShowQuestsPanel";
    public const string EventUpdateQuestsPanel = "EventUpdateQuestsPanel";
    /// <summary>
    /// Quest events come in pairs, with and without BattlePass in the name, for the panel, the item
    /// and the finished state. They are different strings, so a listener registered for one of a
    /// pair is not reached through the other.
    /// </summary>
    public const string EventUpdateBattlePassQuestsPanel = "EventUpdateBattlePassQuestsPanel";
    public const string EventUpdateQuestsItem = "EventUpdateQuestsItem";
    public const string EventUpdateBattlePassQuestsItem = "EventUpdateBattlePassQuestsItem";
    public const string EventUpdateQuestsHasFinished = "EventUpdateQuestsHasFinished";
    public const string EventUpdateBattlePassQuestsHasFinished = "EventUpdateBattlePassQuestsHasFinished";
    public const string EventOnReticleReloadBullet = "EventOnReticleReloadBullet";
    public const string EventUpdateRedDot = "EventUpdateRedDot";
    public const string EventUpdateTroopTrial = "EventUpdateTroopTrial";
    public const string EventOpenQuestRewardPanel = "EventOpenQuestRewardPanel";
    public const string EventCloseQuestRewardPanel = "EventCloseQuestRewardPanel";
    public const string EventUpdateScrollViewCurrentIndex = "EventUpdateScrollViewCurrentIndex";
    public const string EventOnWaveClear = "EventOnWaveClear";
    public const string EventOnUpdateGrenade = "EventOnUpdateGrenade";
    public const string EventOnEnterPlayerBigHead = "EventOnEnterPlayerBigHead";
    public const string EventOnExitPlayerBigHead = "EventOnExitPlayerBigHead";
    public const string EventOnEnterPlayerActorScale = "EventOnEnterPlayerActorScale";
    public const string EventOnExitPlayerActorScale = "EventOnExitPlayerActorScale";
    public const string EventOnShowTipMessage = "EventOnShowTipMessage";
    public const string EventOnTroopUnlock = "EventOnTroopUnlock";
    public const string EventRecoverSuperFireVideo = "EventRecoverSuperFireVideo";
    public const string EventEquipSuperFire = "EventEquipSuperFire";
    public const string EventShowRewardPanel = "EventShowRewardPanel";
    public const string EventOnPanelClose = "EventOnPanelClose";
    public const string EventShowEarningsRewardPanel = "EventShowEarningsRewardPanel";
    public const string EventUpdateEnergy = "EventUpdateEnergy";
    /// <summary>
    /// Not the same event as EventUpdateVIPState below: the extra On makes it another string. Check
    /// which of the two a listener needs before sending or subscribing.
    /// </summary>
    public const string EventOnUpdateVIPState = "EventOnUpdateVIPState";
    public const string EventUpdateVIPRemainTime = "EventUpdateVIPRemainTime";
    public const string EventUpdateVIPState = "EventUpdateVIPState";
    public const string EventBuyVIPCard = "EventBuyVIPCard";
    public const string EventBuyDiamond = "EventBuyDiamond";
    /// <summary>
    /// The value is spelled Evnet, like the identifier, and EvnetBuyBattlePassGrade follows the
    /// same spelling. That text is the name on the bus, so code that writes it as a literal has to
    /// match it letter by letter.
    /// </summary>
    public const string EvnetBuyGift = "EvnetBuyGift";
    public const string EvnetBuyBattlePassGrade = "EvnetBuyBattlePassGrade";
    /// <summary>
    /// The final k is part of the event's text, so a literal without it names a different event.
    /// </summary>
    public const string EventUpdateVideoTicketk = "EventUpdateVideoTicketk";
    public const string EventOnStartPurchaseWait = "EventOnStartPurchaseWait";
    /// <summary>
    /// Failure and success of a purchase are separate events, so code that reacts to
    /// EventOnStartPurchaseWait by blocking input has to listen to both in order to release it.
    /// </summary>
    public const string EventOnPurchaseError = "EventOnPurchaseError";
    public const string EventOnPurchaseSucceed = "EventOnPurchaseSucceed";
    public const string EventOnNewbieBattlePassExpUpdate = "EventOnNewbieBattlePassExpUpdate";
    public const string EventOnSelectReward = "EventOnSelectReward";
    public const string EventUpdateBattlePassRewardItemSelect = "EventUpdateBattlePassRewardItemSelect";
    public const string EventForceTarget = "EventForceTarget";
    /// <summary>
    /// Stands at the end of the bus names, but its value is just DiamondScale: the identifier's
    /// Animation prefix is not in the string, and neither is the Event prefix of the names above.
    /// </summary>
    public const string AnimationDiamondScale = "DiamondScale";

    /// <summary>
    /// The two indices are equal but are kept as separate constants, so the slot for the player's
    /// hurt effect can move without moving the one for a selected enemy.
    /// </summary>
    public const int MaterialIndexPlayerHurt = 1;
    public const int MaterialIndexEnemySelected = 1;

    /// <summary>
    /// The value has to match the name under which the scene is registered, so renaming the scene
    /// means changing this constant too.
    /// </summary>
    public const string BattleSceneName = "Battle";

    // ---- stored-preference keys of the profile ----

    public const string CoinCount = "CoinCount";
    /// <summary>
    /// The text of a preference key is what ties saved data to the code. The identifier may be
    /// renamed freely, but with a new value the lookup no longer finds what players have already
    /// stored, and their saved amount appears to be missing unless it is carried over.
    /// </summary>
    public const string DiamondCount = "DiamondCount";
    public const string EnergyCount = "EnergyCount";
    public const string AdditionalLevel = "AdditionalLevel";
    public const string IsRandomScene = "IsRandomScene";
    public const string IsEnableVoice = "IsEnableVoice";
    public const string IsEnableShake = "IsEnableShake";
    public const string IsEnableSound = "IsEnableSound";
    public const string IsCenterCrosshair = "IsCenterCrosshair";
    public const string IsNewRateShown = "IsNewRateShown";
    public const string NewRatePanelShowTimes = "NewRatePanelShowTimes";
    public const string IsGDPRAgreed = "IsGDPRAgreed";
    /// <summary>
    /// From here on the PPKey_ prefix is part of the stored key, except in the last two keys of
    /// this group, while the keys above, such as DiamondCount, are stored without it. Adding or
    /// removing the prefix for uniformity would point the code at different entries.
    /// </summary>
    public const string PPKey_NewTroopNoBattleIds = "PPKey_NewTroopNoBattleIds";
    public const string PPKey_NewUnlockTroopIds = "PPKey_NewUnlockTroopIds";
    public const string PPKey_TroopUsedTimes = "PPKey_TroopUsedTimes";
    public const string PPKey_BattleSelectedTroopIds = "PPKey_BattleSelectedTroopIds";
    public const string PPKey_HasShownCanUnlockTroopIds = "PPKey_HasShownCanUnlockTroopIds";
    public const string PPKey_UnlockedTroopIds = "PPKey_UnlockedTroopIds";
    public const string PPKey_TroopVideoSeenCountDic = "PPKey_TroopVideoSeenCountDic";
    public const string PPKey_LastEarningCycleTime = "PPKey_LastEarningCycleTime";
    public const string PPKey_GrandTotalEarning = "PPKey_GrandTotalEarning";
    public const string PPKey_CacheGuideInfoDic = "PPKey_CacheGuideInfoDic";
    public const string PPKey_RegisterTime = "PPKey_RegisterTime";
    public const string PPKey_LoginTimes = "PPKey_LoginTimes";
    public const string PPKey_IsPrivateAgree = "PPKey_IsPrivateAgree";
    public const string PPKey_VerifyCodeCount = "PPKey_VerifyCodeCount";
    public const string PPKey_IsNewUser = "PPKey_IsNewUser";
    /// <summary>
    /// The login date and the dates of the daily and weekly refresh have three keys, so each can
    /// advance on its own; writing one does not mark the others as done.
    /// </summary>
    public const string PPKey_LastLoginDate = "PPKey_LastLoginDate";
    public const string PPKey_LastRefreshDailyDataDate = "PPKey_LastRefreshDailyDataDate";
    public const string PPKey_LastRefreshWeeklyDataDate = "PPKey_LastRefreshWeeklyDataDate";
    /// <summary>
    /// A different entry from PPKey_CurrentLanguage and PPKey_HasChangeLanguage further down:
    /// storing a value under one leaves the other two unchanged.
    /// </summary>
    public const string PPKey_UserLanguage = "PPKey_UserLanguage";
    public const string PPKey_TalentLevelDic = "PPKey_TalentLevelDic";
    public const string PPKey_TalentTrainingDic = "PPKey_TalentTrainingDic";
    public const string PPKey_TalentStudyDic = "PPKey_TalentStudyDic";
    public const string PPKey_LevelPassCount = "PPKey_LevelPassCount";
    public const string PPKey_LevelPassTime = "PPKey_LevelPassTime";
    public const string PPKey_QuestsDynamicInfoDic = "PPKey_QuestsDynamicInfoDic";
    public const string PPKey_ContinuousDeathTimes = "PPKey_ContinuousDeathTimes";
    public const string PPKey_currentItemUniqueId = "PPKey_currentItemUniqueId";
    public const string PPKey_IsAutoScore = "PPKey_IsAutoScore";
    public const string PPKey_TotalNormalKillEnemyCount = "PPKey_TotalNormalKillEnemyCount";
    public const string PPKey_TotalHeadKillEnemyCount = "PPKey_TotalHeadKillEnemyCount";
    public const string PPKey_TotalGetDiamondCount = "PPKey_TotalGetDiamondCount";
    public const string PPKey_TotalADVideoCount = "PPKey_TotalADVideoCount";
    public const string PPKey_HasChangeLanguage = "PPKey_HasChangeLanguage";
    public const string PPKey_CurrentLanguage = "PPKey_CurrentLanguage";
    public const string PPKey_LastLevelEnemyCount = "PPKey_LastLevelEnemyCount";
    public const string PPKey_ChangedTouchFactor = "PPKey_ChangedTouchFactor";
    public const string PPKey_TouchMoveFactor = "PPKey_TouchMoveFactor";
    public const string PPKey_InfinityBigMapIndex = "PPKey_InfinityBigMapIndex";
    public const string PPKey_LastLoginRewardData = "PPKey_LastLoginRewardData";
    public const string PPKey_LoginRewardTimes = "PPKey_LoginRewardTimes";
    public const string PPKey_TrialTroopShownTimes = "PPKey_TrialTroopShownTimes";
    public const string PPKey_RescueIdCountDic = "PPKey_RescueIdCountDic";
    public const string PPKey_RescueIdRewardedDic = "PPKey_RescueIdRewardedDic";
    public const string PPKey_SeenSurvivalTimes = "PPKey_SeenSurvivalTimes";
    public const string PPKey_ShowDropItemTimes = "PPKey_ShowDropItemTimes";
    public const string PPKey_LastPlayMapId = "PPKey_LastPlayMapId";
    public const string PPKey_NewMapUnlockTips = "PPKey_NewMapUnlockTips";
    public const string PPKey_SandBoxTrailIds = "PPKey_SandBoxTrailIds";
    public const string PPKey_TrailTime = "PPKey_TrailTime";
    public const string PPKey_TrailDate = "PPKey_TrailDate";
    public const string PPKey_RandomSceneIndex = "PPKey_RandomSceneIndex";
    public const string PPKey_NeedChangeRandomScene = "PPKey_NeedChangeRandomScene";
    public const string PPKey_LastTroopFormation = "PPKey_LastTroopFormation";
    public const string PPKey_VIPFirstBonusGived = "PPKey_VIPFirstBonusGived";
    /// <summary>
    /// The stored key says VIPRemainDay although the identifier says VIPExpireDay. Look for the
    /// stored text when inspecting saved data, and do not align the two by editing the value,
    /// because existing saves are found under it.
    /// </summary>
    public const string PPKey_VIPExpireDay = "PPKey_VIPRemainDay";
    public const string PPKey_RMBBuyDiamondIndexTimes = "PPKey_RMBBuyDiamondIndexTimes";
    public const string PPKey_RMBBuyGiftIndexTimes = "PPKey_RMBBuyGiftIndexTimes";
    public const string PPKey_RMBGiftIndexShowTimes = "PPKey_RMBGiftIndexShowTimes";
    public const string PPKey_VIPExpired = "PPKey_VIPExpired";
    public const string PPKey_VIPDailyBonusDay = "PPKey_VIPDailyBonusDay";
    /// <summary>
    /// The three kinds of video ticket have a remaining count each, under this key and the next
    /// two. The energy one is stored as EnergyVideoTicketRemain, whereas the matching reward kind
    /// is called EnergyTicket, so a key cannot be built from the name of the kind.
    /// </summary>
    public const string PPKey_DoubleRewardVideoTicketRemain = "PPKey_DoubleRewardVideoTicketRemain";
    public const string PPKey_EnergyVideoTicketRemain = "PPKey_EnergyVideoTicketRemain";
    public const string PPKey_VideoTicketRemain = "PPKey_VideoTicketRemain";
    public const string PPKey_NoADCardRemainDays = "PPKey_NoADCardRemainDays";
    /// <summary>Digests of the store orders already booked, so that an order is never booked twice.</summary>
    public const string PPKey_BookedOrderReceipts = "PPKey_BookedOrderReceipts";
    public const string PPKey_IsGiftPerDaily = "PPKey_IsGiftPerDaily";
    public const string PPKey_LastGiftShowDate = "PPKey_LastGiftShowDate";
    /// <summary>
    /// Battle pass progress is split between this level and the surplus experience under the next
    /// key. Code that raises the level has to store both, or a later load combines a new level with
    /// old experience.
    /// </summary>
    public const string PPKey_NewbieBattlePassLevel = "PPKey_NewbieBattlePassLevel";
    public const string PPKey_NewbieBattlePassSurplusExp = "PPKey_NewbieBattlePassSurplusExp";
    public const string PPKey_NewbieBattlePassDailyActivation = "PPKey_NewbieBattlePassDailyActivation";
    public const string PPKey_NewbieBattlePassGrade = "PPKey_NewbieBattlePassGrade";
    public const string PPKey_NewbieBattlePassGotRewardLevelByGrade = "PPKey_NewbieBattlePassGotRewardLevelByGrade";
    public const string PPKey_NewbieBattlePassQuestsDynamicInfoDic = "PPKey_NewbieBattlePassQuestsDynamicInfoDic";
    /// <summary>The paid grades whose one-time rewards were paid, so that they are paid once.</summary>
    public const string PPKey_NewbieBattlePassOnetimeRewardedGrades = "PPKey_NewbieBattlePassOnetimeRewardedGrades";
    /// <summary>
    /// Stored as TPT, without the PPKey_ prefix, so a search of saved data for the identifier finds
    /// nothing. A new key must not reuse this short text.
    /// </summary>
    public const string PPKey_TotalPlayingTime = "TPT";
    /// <summary>
    /// Stored as ASG, under the same rule as TPT: the short text is the key, and replacing it with
    /// the longer identifier would lose sight of the saved setting.
    /// </summary>
    public const string PPKey_AutoSaveGame = "ASG";

    // ---- keys of the camera and touch settings ----

    public const string YawAngleRate = "YawAngleRate";
    /// <summary>
    /// Yaw and pitch each have a normal rate and a scoping rate, which makes four independent keys.
    /// A reset or an import of the sensitivity settings has to cover all four.
    /// </summary>
    public const string PitchAngleRate = "PitchAngleRate";
    public const string YawAngleRateScoping = "YawAngleRateScoping";
    public const string PitchAngleRateScoping = "PitchAngleRateScoping";
    public const string PitchAngleLimit = "PitchAngleLimit";
    /// <summary>
    /// Horizontal and vertical drag have a switch each, so one axis can be ignored while the other
    /// still responds.
    /// </summary>
    public const string IgnoreDeltaXOnDrag = "IgnoreDeltaXOnDrag";
    public const string IgnoreDeltaYOnDrag = "IgnoreDeltaYOnDrag";
    public const string FreePerspectiveX = "FreePerspectiveX";
    public const string FreePerspectiveY = "FreePerspectiveY";

    // ---- tags, layers and resource paths ----

    public const string TagPlayer = "Player";
    /// <summary>
    /// Begins with the text of TagPlayer, so tags have to be compared whole: a test for names that
    /// start with Player would match spawn points as well.
    /// </summary>
    public const string TagPlayerSpawnPoint = "PlayerSpawnPoint";
    public const string LayerUI = "UI";
    /// <summary>
    /// Ends with a slash, as do the three paths below and the constants with DirPath in their
    /// names, so a file name is appended directly. Adding another slash would double it, and
    /// dropping this one would run folder and name together.
    /// </summary>
    public const string AvatarPath = "Avatars/";
    public const string UIAvatarPath = "UIAvatars/";
    public const string TroopPath = "Troops/";
    public const string UITroopPath = "UITroops/";
    public const string EnableVoiceImg = "UIAssets/settings_voiced";
    public const string DisableVoiceImg = "UIAssets/settings_silence";
    public const string EnableShakeImg = "UIAssets/settings_vibrates";
    public const string DisableShakeImg = "UIAssets/settings_vibrates_off";
    public const string EnablePersonalizedImg = "UIAssets/setting_on";
    public const string DisenablePersonalizedImg = "UIAssets/setting_off";
    public const string GrayUIMatPath = "UIPrefab/UIGray";
    public const string MoneyEnergyPath = "UIAssets/Main/energy_icon";
    /// <summary>
    /// The same image as the lowest entry of ShopCoinPaths, so a general coin symbol looks like a
    /// pack of up to 100 coins. The path is written separately, and a moved image has to be updated
    /// in both places.
    /// </summary>
    public const string MoneyCoinPath = "UIAssetsNew/ShopUI/GoldCoin_Icon_1";
    /// <summary>
    /// Repeats the lowest diamond path, which also appears in ShopDiamondPaths and
    /// ShopDiamondSpritePaths; all three need the same edit if the image moves.
    /// </summary>
    public const string MoneyDiamondPath = "UIAssetsNew/ShopUI/Diamonds_Icon_1";
    public const string TroopRandomIconPath = "UIAssetsNew/ShopUI/Random_Troop_Icon";
    public const string TroopIconDirPath = "UIAssets/TroopIcons/";
    public const string AvatarIconDirPath = "UIAssets/AvatarIcons/";
    public const string BattleWordsDirPath = "UIAssetsNew/GameUI/ResultWords/";
    public const string LoginRewardTroopIconDirPath = "UIAssetsNew/SignInUI/Icons/";
    public const string SniperModeBulletCameraPath = "ScenePrefabs/SniperModeBulletCamera";
    public const string FXHitPath = "Effects/Common/effects_Hit_01";
    /// <summary>
    /// A different image from MoneyCoinPath: this one comes from the spin wheel's folder, that one
    /// from the shop's. Replacing the coin picture throughout the game means changing both.
    /// </summary>
    public const string CoinSpritePath = "UIAssets/UISprites/SpinWheel/Icon_1";
    public const string DiamondSpritePath = "UIAssetsNew/TroopListUI/Collections_Jewel";
    public const string VIPCardSpritePath = "UIAssetsNew/VIPUI/MonthlyCard_Icon";
    public const string EnergySpritePath = "UIAssets/UISprites/SpinWheel/Turntable_Energy_Icon";

    // ---- sound paths ----

    public const string SoundPathMenuBGM = "Audio/MunesceneBGM";
    public const string SoundPathCoin = "Audio/coin";
    /// <summary>
    /// Plays the same clip as SoundPathCoin. Replacing the audio file changes both sounds, while
    /// editing only this path gives energy a sound of its own.
    /// </summary>
    public const string SoundPathEnergy = "Audio/coin";
    public const string SoundPathWin = "Audio/win";
    public const string SoundPathFailed = "Audio/failed";
    public const string SoundPathBtnNormal = "Audio/UI_Button_Tap";
    public const string SoundPathBtnMenuClose = "Audio/UI_mune_close";
    public const string SoundPathBtnMainMenu = "Audio/UI_main_menu";
    public const string SoundPathAreaClear = "Audio/Area_Clear";
    public const string SoundPathOptionsSelect = "Audio/UI_Options_select";
    public const string SoundPathEquipEquip = "Audio/UI_Equip_Equip";
    public const string SoundPathEquipUnequip = "Audio/UI_Equip_Unequip";
    public const string SoundPathBossWarning = "Audio/BossWarning";
    public const string SoundPathTroopLevelUp = "Audio/Trooplevelup";
    public const string SoundPathTroopStarUp = "Audio/StarUp";
    public const string SoundPath_Reward = "Audio/reward";
    /// <summary>
    /// The valid indices are 0 to 2. A random or rotating choice should use the array's length, so
    /// that adding a track needs no other change. Only the reference is readonly: writing to an
    /// element would change the music list for all users of the array.
    /// </summary>
    public static readonly string[] SoundPathBGMs = ["Audio/BattleBGM_1", "Audio/BattleBGM_2", "Audio/BattleBGM_3"];

    // ---- advert position tags ----

    public const string VideoParameterContinueGame = "VideoContinueGame";
    /// <summary>
    /// Neither dictionary below has an entry for this bare tag. VideoPositionTypes holds seven
    /// longer ones that begin with it, such as VideoStartSpinLevelWin and VideoStartSpinMainUI, so
    /// the place of the spin has to be part of the key. Indexing with the bare tag would throw
    /// KeyNotFoundException, while TryGetValue returns false.
    /// </summary>
    public const string VideoParameterStartSpin = "VideoStartSpin";
    /// <summary>
    /// Has no entry in VideoPositionTypes or VideoAfEventTypes, so a lookup by this tag has to
    /// allow for a missing key.
    /// </summary>
    public const string VideoParameterCollectionDiamondStartSpin = "VideoCollectionDiamondStartSpin";
    public const string VideoParameterGetMultiplicityEarning = "VideoGetMultiplicityEarning";
    public const string VideoParameterRandomReward = "VideoRandomReward";
    /// <summary>
    /// Shares the label 多倍奖励 with VideoParameterGetMultiplicityEarning and VideoQuestDoubleReward,
    /// so the three look the same in ad_position_type. Their attribution names differ, for example
    /// qmo_win_2xrwd here and qmo_quest_2xrwd for quests.
    /// </summary>
    public const string VideoWinDoubleReward = "VideoWinDoubleReward";
    public const string VideoQuestDoubleReward = "VideoQuestDoubleReward";
    public const string VideoSuperFire = "VideoSuperFire";
    public const string VideoUnlockSlot = "VideoUnlockSlot";
    /// <summary>
    /// From here on the value keeps the word Parameter, whereas a tag such as
    /// VideoParameterContinueGame has the value VideoContinueGame. The dictionaries are keyed by
    /// the value, so copy that and not the identifier when adding an entry.
    /// </summary>
    public const string VideoParameterADUnlockTroop = "VideoParameterADUnlockTroop";
    /// <summary>
    /// Has a position label but no entry in VideoAfEventTypes, so an attribution lookup has to
    /// accept that this tag finds nothing, although the similar VideoParameterADUnlockTroop does
    /// have one.
    /// </summary>
    public const string VideoParameterADUnlockTroopPanel = "VideoParameterADUnlockTroopPanel";
    public const string VideoParameterTrialTroop = "VideoParameterTrialTroop";
    public const string VideoParameterUpgradeTroop = "VideoParameterUpgradeTroop";
    /// <summary>
    /// Gets the same position label as VideoParameterTrialTroop, but the attribution names differ
    /// by their spelling: qmo_trail_troop for the panel and qmo_trial_troop for the other. Making
    /// the spelling uniform would merge two separately counted events.
    /// </summary>
    public const string VideoParameterTrialTroopPanel = "VideoParameterTrialTroopPanel";
    public const string VideoParameterTroopGetCoin = "VideoParameterTroopGetCoin";
    /// <summary>
    /// Only the position label exists for this tag; VideoParameterTroopGetCoin has both a label and
    /// the attribution name qmo_troop_get_coin. The same holds for VideoParameterFormation below,
    /// which has a label only.
    /// </summary>
    public const string VideoParameterTroopGetEnergy = "VideoParameterTroopGetEnergy";
    public const string VideoParameterFormation = "VideoParameterFormation";

    /// <summary>The label sent as "ad_position_type" for each advert tag.</summary>
    public static readonly Dictionary<string, string> VideoPositionTypes = new()
    {
        ["VideoContinueGame"] = "复活",
        ["VideoGetMultiplicityEarning"] = "多倍奖励",
        ["VideoWinDoubleReward"] = "多倍奖励",
        ["VideoQuestDoubleReward"] = "多倍奖励",
        ["VideoSuperFire"] = "大招",
        ["VideoUnlockSlot"] = "解锁枪械槽",
        ["VideoParameterADUnlockTroop"] = "解锁武器",
        ["VideoParameterADUnlockTroopPanel"] = "解锁兵种（图签）",
        ["VideoParameterTrialTroop"] = "兵种试用",
        ["VideoParameterUpgradeTroop"] = "武器直升五级",
        ["VideoParameterTrialTroopPanel"] = "兵种试用",
        ["VideoParameterTroopGetCoin"] = "获取金币",
        ["VideoParameterTroopGetEnergy"] = "获取能量",
        ["VideoStartSpinLevelWin"] = "转盘（关卡胜利）",
        ["VideoStartSpinMainUI"] = "转盘（主界面）",
        ["VideoStartSpinSuperFire"] = "转盘（技能）",
        ["VideoStartSpinPlaceTroop"] = "转盘（士兵）",
        ["VideoStartSpinCoinAdd"] = "转盘（加金币）",
        ["VideoStartSpinEnergyAdd"] = "转盘（加能量）",
        ["VideoStartSpinFormation"] = "转盘（布兵）",
        ["VideoParameterFormation"] = "布兵",
    };

    /// <summary>The attribution event name for each advert tag.</summary>
    public static readonly Dictionary<string, string> VideoAfEventTypes = new()
    {
        ["VideoContinueGame"] = "qmo_relive",
        ["VideoGetMultiplicityEarning"] = "qmo_multiple_earning",
        ["VideoWinDoubleReward"] = "qmo_win_2xrwd",
        ["VideoQuestDoubleReward"] = "qmo_quest_2xrwd",
        ["VideoSuperFire"] = "qmo_super_fire",
        ["VideoUnlockSlot"] = "qmo_unlock_slot",
        ["VideoParameterADUnlockTroop"] = "qmo_ad_unlock_troop",
        ["VideoParameterTrialTroop"] = "qmo_trial_troop",
        ["VideoParameterUpgradeTroop"] = "qmo_upgrade_troop",
        ["VideoParameterTrialTroopPanel"] = "qmo_trail_troop",
        ["VideoParameterTroopGetCoin"] = "qmo_troop_get_coin",
    };

    /// <summary>Chinese names of reward kinds for analytics; not translated.</summary>
    public static readonly Dictionary<RewardType, string> RewardTypeNames = new()
    {
        [RewardType.Coin] = "金币",
        [RewardType.SuperProp] = "大招",
        [RewardType.Troop] = "兵种",
        [RewardType.GiftBag] = "礼包",
        [RewardType.Energy] = "能量",
    };

    // ---- statistics event names ----

    public const string StatisticsEventQuitGameNewUer = "QuitGameNewUser";
    /// <summary>
    /// The identifier ends in OldUer but the value sent is QuitGameOldUser, and the new-user
    /// constant above follows the same pattern. Reports show the value, so search them for that
    /// spelling.
    /// </summary>
    public const string StatisticsEventQuitGameOldUer = "QuitGameOldUser";
    public const string StatisticsEventLoginNewUser = "LoginNewUser";
    public const string StatisticsEventLoginOldUser = "LoginOldUser";
    public const string StatisticsEventOnMainMenuShow = "OnMainMenuShow";
    public const string StatisticsEventOnSettingMenuShow = "OnSettingMenuShow";
    public const string StatisticsEventOnBattlePassQuestsPanelShow = "OnBattlePassQuestsPanelShow";
    public const string StatisticsEventOnFailed = "OnFailed";
    public const string StatisticsEventOnSucceed = "OnSucceed";
    public const string StatisticsEventOnQuitBattle = "OnQuitBattle";
    public const string StatisticsEventContinueGame = "ContinueGame";
    /// <summary>
    /// Where an action has an event for its outcome, the name is the first event's name plus
    /// Succeed, as with ContinueGame here. The gap between the two counts shows how many attempts
    /// did not complete.
    /// </summary>
    public const string StatisticsEventContinueGameSucceed = "ContinueGameSucceed";
    public const string StatisticsEventSoundState = "SoundState";
    public const string StatisticsEventVoiceState = "VoiceState";
    public const string StatisticsEventShakeState = "ShakeState";
    public const string StatisticsEventStartSpinVideo = "StartSpinVideo";
    public const string StatisticsEventStartSpinVideoSucceed = "StartSpinVideoSucceed";
    public const string StatisticsEventCollectionDiamondStartSpinVideo = "CollectionDiamondStartSpinVideo";
    public const string StatisticsEventCollectionDiamondStartSpinVideoSucceed = "CollectionDiamondStartSpinVideoSucceed";
    public const string StatisticsEventSpinPanelShow = "SpinPanelShow";
    public const string StatisticsEventUnlockTroop = "UnlockTroop";
    public const string StatisticsEventUpgradeTroopLevel = "UpgradeTroopLevel";
    public const string StatisticsEventShowRatePanel = "ShowRatePanel";
    public const string StatisticsEventRateNo = "RateNo";
    public const string StatisticsEventRateYesStepOne = "RateYesStepOne";
    public const string StatisticsEventRateYesStepTwo = "RateYesStepTwo";
    public const string StatisticsEventShowMultiplicityEarningPanel = "ShowMultiplicityEarningPanel";
    public const string StatisticsEventGetMultiplicityEarningVideo = "GetMultiplicityEarningVideo";
    public const string StatisticsEventGetMultiplicityEarningVideoSucceed = "GetMultiplicityEarningVideoSucceed";
    /// <summary>
    /// The rewarded video events below come in threes: a plain name, then the same name ending in
    /// NewUser and in OldUser. This holds for button, request, show, success, click and failure, so
    /// a new stage should add all three to keep the reports comparable.
    /// </summary>
    public const string StatisticsEventButtonRewardedVideo = "ButtonRewardedVideo";
    public const string StatisticsEventButtonRewardedVideoNewUser = "ButtonRewardedVideoNewUser";
    public const string StatisticsEventButtonRewardedVideoOldUser = "ButtonRewardedVideoOldUser";
    public const string StatisticsEventRequestRewardedVideo = "RequestRewardedVideo";
    public const string StatisticsEventRequestRewardedVideoNewUser = "RequestRewardedVideoNewUser";
    public const string StatisticsEventRequestRewardedVideoOldUser = "RequestRewardedVideoOldUser";
    public const string StatisticsEventRewardedVideo = "RewardedVideo";
    public const string StatisticsEventRewardedVideoNewUser = "RewardedVideoNewUser";
    public const string StatisticsEventRewardedVideoOldUser = "RewardedVideoOldUser";
    /// <summary>
    /// The user group comes after the outcome, giving RewardedVideoSucceedNewUser and not
    /// RewardedVideoNewUserSucceed. A name put together from parts has to follow that order.
    /// </summary>
    public const string StatisticsEventRewardedVideoSucceed = "RewardedVideoSucceed";
    public const string StatisticsEventRewardedVideoSucceedNewUser = "RewardedVideoSucceedNewUser";
    public const string StatisticsEventRewardedVideoSucceedOldUser = "RewardedVideoSucceedOldUser";
    public const string StatisticsEventRewardedVideoClicked = "RewardedVideoClicked";
    public const string StatisticsEventRewardedVideoClickedNewUser = "RewardedVideoClickedNewUser";
    public const string StatisticsEventRewardedVideoClickedOldUser = "RewardedVideoClickedOldUser";
    public const string StatisticsEventRewardedVideoFailed = "RewardedVideoFailed";
    public const string StatisticsEventRewardedVideoFailedNewUser = "RewardedVideoFailedNewUser";
    public const string StatisticsEventRewardedVideoFailedOldUser = "RewardedVideoFailedOldUser";
    /// <summary>
    /// This value and the next four keep an Event prefix that the other statistics names lack. They
    /// look like bus names but are not among the bus constants above.
    /// </summary>
    public const string StatisticsEventShowCommentPanel = "EventShowCommentPanel";
    public const string StatisticsEventCommentNo = "EventCommentNo";
    public const string StatisticsEventCommentYesStepOne = "EventCommentYesStepOne";
    public const string StatisticsEventCommentYesStepTwo = "EventCommentYesStepTwo";
    public const string StatisticsEventGuideFinish = "EventGuideFinish";
    public const string StatisticsEventGetRandomRewardVideo = "GetRandomRewardVideo";
    public const string StatisticsEventGetRandomRewardVideoSucceed = "GetRandomRewardVideoSucceed";
    public const string StatisticsEventOnlineTime = "OnlineTime";
    public const string StatisticsEventRewardedVideoRetrySucceed = "RewardedVideoRetrySucceed";
    /// <summary>
    /// The value is WinDoubleReward, without the Video of the identifier, so it also differs from
    /// the advert tag VideoWinDoubleReward for the same reward. One cannot be passed in place of
    /// the other.
    /// </summary>
    public const string StatisticsEventVideoWinDoubleReward = "WinDoubleReward";
    public const string StatisticsEventVideoWinDoubleRewardSucceed = "WinDoubleRewardSucceed";
    /// <summary>
    /// The value has the plural Quests, whereas the advert tag is VideoQuestDoubleReward with the
    /// singular, so neither can be derived from the other by adding or removing the Video prefix.
    /// </summary>
    public const string StatisticsEventVideoQuestsReward = "QuestsDoubleReward";
    public const string StatisticsEventVideoQuestsRewardSucceed = "QuestsDoubleRewardSucceed";
    public const string StatisticsEventSuperFireVideo = "SuperFire";
    public const string StatisticsEventSuperFireVideoSucceed = "SuperFireSucceed";
    /// <summary>
    /// Three steps are kept apart for a slot: UnlockSlot on its own, UnlockSlotVideo for the advert
    /// route and UnlockSlotVideoSucceed for its completion. Adding the three counts together would
    /// count one unlock more than once.
    /// </summary>
    public const string StatisticsEventUnlockSlot = "UnlockSlot";
    public const string StatisticsEventUnlockSlotVideo = "UnlockSlotVideo";
    public const string StatisticsEventUnlockSlotVideoSucceed = "UnlockSlotVideoSucceed";
    public const string StatisticsEventClickADUnlockTroop = "ClickADUnlockTroop";
    public const string StatisticsEventClickADUnlockTroopSucceed = "ClickADUnlockTroopSucceed";
    public const string StatisticsEventClickADUnlockTroopPanelSucceed = "ClickADUnlockTroopPanelSucceed";
    public const string StatisticsEventUpdateTroopVideoSeen = "UpdateTroopVideoSeen";
    public const string StatisticsEventClickBuyTroopVideo = "ClickBuyTroopVideo";
    /// <summary>
    /// Only the success is named for the coin, energy and formation adverts here, with no matching
    /// event for the click, so a success rate cannot be worked out from these names alone.
    /// </summary>
    public const string StatisticsEventClickTroopGetCoinVideoSucceed = "ClickTroopGetCoinVideoSucceed";
    public const string StatisticsEventClickTroopGetEnergyVideoSucceed = "ClickTroopGetEnergyVideoSucceed";
    public const string StatisticsEventClickFormationVideoSucceed = "ClickFormationVideoSucceed";
    public const string StatisticsEventUpgradeTroopVideo = "UpgradeTroopVideo";
    public const string StatisticsEventUpgradeTroopVideoSucceed = "UpgradeTroopVideoSucceed";
    public const string StatisticsEventShowTrialTroop = "ShowTrialTroop";
    public const string StatisticsEventTrialTroopPanelVideo = "TrialTroopPanelVideo";
    public const string StatisticsEventTrialTroopPanelVideoSucceed = "TrialTroopPanelVideoSucceed";
    /// <summary>
    /// One-off shop purchases and subscriptions have separate request and success names, so neither
    /// total includes the other.
    /// </summary>
    public const string StatisticsEventShopBuyRequest = "ShopBuyRequest";
    public const string StatisticsEventShopBuySucceed = "ShopBuySucceed";
    public const string StatisticsEventSubscribeRequest = "SubscribeRequest";
    public const string StatisticsEventSubscribeSucceed = "SubscribeSucceed";
    /// <summary>
    /// Gaining and spending a video ticket are two events; the balance itself is stored under the
    /// ticket preference keys and is not part of these names.
    /// </summary>
    public const string StatisticsEventGetVideoTicket = "GetVideoTicket";
    public const string StatisticsEventPayVideoTicket = "PayVideoTicket";
    public const string StatisticsEventOpenBattlePassUpgradePanel = "OpenBattlePassUpgradePanel";
    public const string StatisticsEventBattlePassLevelUp = "BattlePassLevelUp";
    public const string StatisticsEventBattlePassQuestsFinished = "BattlePassQuestsFinished";
    public const string StatisticsEventBattlePassQuestsRewarded = "BattlePassQuestsRewarded";

    // ---- health bar colours (red, green, blue, alpha; 0 to 1) ----

    public static readonly Color PlayerHpNormal = new(0.6901961f, 1f, 0.44313726f, 1f);
    /// <summary>
    /// The values are bytes divided by 255: this orange is 255, 157, 70. A new shade has to be
    /// converted the same way, for example 128 becomes about 0.502.
    /// </summary>
    public static readonly Color PlayerHpMiddleWarning = new(1f, 0.6156863f, 0.27450982f, 1f);
    /// <summary>
    /// Differs from PlayerHpMiddleWarning only in the green channel, which falls from 157 to 85 out
    /// of 255 and turns the orange into red. The health limits at which the colours change are not
    /// set here.
    /// </summary>
    public static readonly Color PlayerHpLessWarning = new(1f, 0.33333334f, 0.27450982f, 1f);

    /// <summary>The reward name of a placement record when a video ticket stood in for the advert.</summary>
    public const string VideoTicketUsedSign = "VideoTicketUsedSign";
}
