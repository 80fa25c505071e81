using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine.Logging;
using Engine.Timing;
using Game.Quorin;

namespace Game;

/// <summary>VIP, the no-adverts card, video tickets and the per-product shop counters of the profile.</summary>
public static partial class UserData
{
    /// <summary>The VIP subscription was confirmed since the process started (not stored).</summary>
    public static bool IsSubsVIP { get; set; }
    /// <summary>The one-time VIP diamond bonus was paid.</summary>
    public static bool VIPFirstBonusGived { get; set; }
    /// <summary>Day number on which VIP ends.</summary>
    public static int VIPExpireDay { get; set; }
    /// <summary>Day number of the last VIP daily bonus.</summary>
    public static int VIPDailyBonusDay { get; set; }
    public static bool IsVipExpired { get; set; } = true;
    /// <summary>Purchases per diamond pack index.</summary>
    public static List<int> RMBBuyDiamondIndexTimes { get; set; } = [];
    /// <summary>Purchases per gift pack index.</summary>
    public static List<int> RMBBuyGiftIndexTimes { get; set; } = [];
    /// <summary>Per gift index: start of its display window; -1 for never shown.</summary>
    public static List<double> RMBGiftIndexShowTimes { get; set; } = [];
    public static int DoubleRewardVideoTicketRemain { get; set; }
    public static int EnergyVideoTicketRemain { get; set; }
    public static int VideoTicketRemain { get; set; }
    /// <summary>Day number on which the no-adverts card ends.</summary>
    public static int NoADCardExpiredDays { get; set; }

    /// <summary>Digests of the store orders already booked (never the order ids themselves).</summary>
    public static List<string> BookedOrderReceipts { get; set; } = [];

    public static bool IsVIP() => IsSubsVIP;

    /// <summary>VIP days left for display; 0 once the end day is reached or VIP has ended.</summary>
    public static int GetVIPRemainDay()
    {
        int today = GameHelper.currentDays;
        return today >= VIPExpireDay || IsVipExpired ? 0 : VIPExpireDay - today;
    }

    /// <summary>Adds days to the no-adverts card, counting from today when it has run out.</summary>
    public static void AddNoADCardDay(int days)
    {
        int today = GameHelper.currentDays;
        if (NoADCardExpiredDays < today) NoADCardExpiredDays = today;
        NoADCardExpiredDays += days;
    }

    /// <summary>The no-adverts card runs until the day before its end day.</summary>
    public static bool IsNoAD() => GameHelper.currentDays < NoADCardExpiredDays;

    // The tickets follow the balances' arithmetic: a grant stops at the integer limit, a use the
    // player has no ticket for is refused (false) and changes nothing.

    public static bool AddVideoTicket(int count)
    {
        if (!CurrencyBalance.Apply("video tickets", VideoTicketRemain, count, out int after)) return false;
        VideoTicketRemain = after;
        AnnounceTicket(CurrencyType.VideoTicket, count, "Common");
        return true;
    }

    public static bool AddDoubleRewardVideoTicket(int count)
    {
        if (!CurrencyBalance.Apply("double-reward video tickets", DoubleRewardVideoTicketRemain, count, out int after)) return false;
        DoubleRewardVideoTicketRemain = after;
        AnnounceTicket(CurrencyType.DoubleRewardVideoTicket, count, "DoubleReward");
        return true;
    }

    public static bool AddEnergyVideoTicket(int count)
    {
        if (!CurrencyBalance.Apply("energy video tickets", EnergyVideoTicketRemain, count, out int after)) return false;
        EnergyVideoTicketRemain = after;
        AnnounceTicket(CurrencyType.EnergyTicket, count, "Energy");
        return true;
    }

    static void AnnounceTicket(CurrencyType type, int count, string kind)
    {
        EventDispatcher.TriggerEvent(Texts.EventUpdateVideoTicketk);
        GameEventManager.TriggerEvent(GameEvents.UpdateCurrency, type);
        GameHelper.LogEvent(count >= 0 ? Texts.StatisticsEventGetVideoTicket : Texts.StatisticsEventPayVideoTicket, "count", count, "type", kind);
    }

    // ---- store orders ----

    /// <summary>The digest an order is remembered by: the profile and the analytics files are kept in the clear.</summary>
    public static string OrderReceipt(string orderId) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(orderId ?? ""))).ToLowerInvariant();

    public static bool IsOrderBooked(string receipt) => BookedOrderReceipts.Contains(receipt);

    /// <summary>Remembers a booked order and saves the profile, so that a replay after a restart books nothing.</summary>
    public static void MarkOrderBooked(string receipt)
    {
        if (!BookedOrderReceipts.Contains(receipt)) BookedOrderReceipts.Add(receipt);
        SaveUserData(false);
    }

    // ---- product indexes and counters ----

    public static int GetRMBDiamondIndex(string productId) => StaticDatas.RMBShopDiamondInfos.FindIndex(p => string.Equals(p.PlayId, productId, StringComparison.Ordinal));

    public static int GetRMBGiftIndex(string productId) => StaticDatas.RMBShopGifts.FindIndex(p => string.Equals(p.PlayId, productId, StringComparison.Ordinal));

    public static int GetBattlePassGradeIndex(string productId) => StaticDatas.BattlePassGradeProducts.FindIndex(p => string.Equals(p.PlayId, productId, StringComparison.Ordinal));

    public static int GetRMBDiamondIndexTimes(int index) => index >= 0 && index < RMBBuyDiamondIndexTimes.Count ? RMBBuyDiamondIndexTimes[index] : 0;

    public static int GetRMBGiftIndexTimes(int index) => index >= 0 && index < RMBBuyGiftIndexTimes.Count ? RMBBuyGiftIndexTimes[index] : 0;

    public static void AddRMBDiamondIndexTimes(int index) => AddAt(RMBBuyDiamondIndexTimes, index);

    public static void AddRMBGiftIndexTimes(int index) => AddAt(RMBBuyGiftIndexTimes, index);

    static void AddAt(List<int> list, int index)
    {
        if (index < 0) return;
        while (list.Count <= index) list.Add(0);
        list[index]++;
    }

    public static double GetRMBGiftIndexShowTime(int index) => index >= 0 && index < RMBGiftIndexShowTimes.Count ? RMBGiftIndexShowTimes[index] : 0;

    /// <summary>Starts the gift's display window when it has none, or when a limited one has run out.</summary>
    public static void SetRMBGiftIndexShowTime(int index, double timeLimit)
    {
        if (index < 0) return;
        double now = MathUtils.GetCurrentTimeSecond();
        if (index < RMBGiftIndexShowTimes.Count)
        {
            double start = RMBGiftIndexShowTimes[index];
            if (start <= 0 || (timeLimit > 0 && now - start >= timeLimit)) RMBGiftIndexShowTimes[index] = now;
            return;
        }
        while (RMBGiftIndexShowTimes.Count < index) RMBGiftIndexShowTimes.Add(-1);
        RMBGiftIndexShowTimes.Add(now);
    }

    // ---- purchases ----

    /// <summary>A diamond pack: its diamonds, the first-purchase extra once; false (nothing booked) for a pack the game does not sell.</summary>
    public static bool DoDiamondBought(string productId)
    {
        int index = GetRMBDiamondIndex(productId);
        if (index < 0)
        {
            Log.Warning(LogSource, $"no diamond pack {productId}; nothing booked");
            return false;
        }
        var pack = StaticDatas.RMBShopDiamondInfos[index];
        bool first = GetRMBDiamondIndexTimes(index) <= 0;
        // The counter goes up before the diamonds are paid in, so that the save the payment makes holds both.
        AddRMBDiamondIndexTimes(index);
        GameMenu.PayDiamond(pack.Diamond + (first ? pack.FirstExtraDiamond : 0), "充值购买钻石");
        SaveUserData(false);
        EventDispatcher.TriggerEvent(Texts.EventBuyDiamond, index, first);
        AdBridge.afEvent("iap_" + productId, null);
        return true;
    }

    /// <summary>A gift pack: its rewards and a drawn troop, refunds for troops already owned; false for a pack the game does not sell.</summary>
    public static bool DoGiftBought(string productId)
    {
        int index = GetRMBGiftIndex(productId);
        if (index < 0)
        {
            Log.Warning(LogSource, $"no gift pack {productId}; nothing booked");
            return false;
        }
        var gift = StaticDatas.RMBShopGifts[index];
        var refund = new RewardInfo { Type = RewardType.Diamond, RewardId = 1, Count = 0 };
        var bag = new RewardInfo { Type = RewardType.GiftBag, Count = 1, GiftBagRewards = [] };

        if (gift.RandomRewards is { Count: > 0 } random)
        {
            var picked = random[GameRandom.Range(0, random.Count)];
            if (picked.Type == RewardType.Troop)
            {
                bag.GiftBagRewards.Add(new RewardInfo { Type = RewardType.Troop, RewardId = picked.RewardId });
                refund.Count += GrantTroop(picked.RewardId);
            }
        }
        foreach (var r in gift.Rewards ?? [])
        {
            switch (r.Type)
            {
                case RewardType.Diamond:
                    bag.GiftBagRewards.Add(new RewardInfo { Type = RewardType.Diamond, RewardId = 0, Count = r.Count });
                    GameMenu.PayDiamond(r.Count, "购买礼包钻石");
                    break;
                case RewardType.Coin:
                    bag.GiftBagRewards.Add(new RewardInfo { Type = RewardType.Coin, Count = r.Count });
                    GameMenu.PayCoin(r.Count, "礼包购买", "礼包", true, true);
                    break;
                case RewardType.Troop:
                    refund.Count += GrantTroop(r.RewardId);
                    bag.GiftBagRewards.Add(new RewardInfo { Type = RewardType.Troop, RewardId = r.RewardId });
                    break;
                case RewardType.AllDiamondTroop:
                    foreach (var troop in GameDataManager.TroopInfos ?? [])
                    {
                        if (troop.UnlockType is not (TroopUnlockType.ShopBuy or TroopUnlockType.LevelAndMoney)) continue;
                        refund.Count += GrantTroop(troop.Id);
                        bag.GiftBagRewards.Add(new RewardInfo { Type = RewardType.Troop, RewardId = troop.Id });
                    }
                    break;
                case RewardType.BattlePassGrade:
                    RaiseBattlePassGrade(r.RewardId);
                    break;
            }
        }
        if (refund.Count > 0) bag.GiftBagRewards.Add(refund);
        AddRMBGiftIndexTimes(index);
        // Troop-only packs make no payment of their own, so the pack is saved here whatever it held.
        SaveUserData(false);
        EventDispatcher.TriggerEvent(Texts.EvnetBuyGift, index, bag);
        AdBridge.afEvent("iap_" + productId, null);
        return true;
    }

    /// <summary>A battle-pass grade product: its rewards, the grade, and the grade's one-time rewards the first time; false for one the game does not sell.</summary>
    public static bool DoBattlePassGradeBought(string productId)
    {
        int index = GetBattlePassGradeIndex(productId);
        if (index < 0)
        {
            Log.Warning(LogSource, $"no battle-pass grade product {productId}; nothing booked");
            return false;
        }
        foreach (var r in StaticDatas.BattlePassGradeProducts[index].Rewards ?? [])
        {
            switch (r.Type)
            {
                case RewardType.Diamond: GameMenu.PayDiamond(r.Count, "商店购买"); break;
                case RewardType.Coin: GameMenu.PayCoin(r.Count, "商店购买", "", true, true); break;
                case RewardType.Troop: GrantTroop(r.RewardId); break;
                case RewardType.BattlePassGrade: RaiseBattlePassGrade(r.RewardId); break;
            }
        }
        // The grade's one-time rewards go with the purchase, whichever screen is open when it is reported.
        BattlePassClaims.PayGradeRewards(BattlePassManager.Instance.NewbieBattlePassGrade);
        SaveUserData(false);
        EventDispatcher.TriggerEvent(Texts.EvnetBuyBattlePassGrade, index);
        BattlePassClaims.ShowUntakenGradeRewards();
        AdBridge.afEvent("iap_" + productId, null);
        return true;
    }

    /// <summary>A paid grade never takes away a higher one the player already holds.</summary>
    static void RaiseBattlePassGrade(int grade)
    {
        var pass = BattlePassManager.Instance;
        if (grade > pass.NewbieBattlePassGrade) pass.NewbieBattlePassGrade = grade;
    }

    /// <summary>Unlocks a troop, or refunds its diamond price when it is owned already; the diamonds refunded.</summary>
    static int GrantTroop(int id)
    {
        if (!UnlockedTroopIds.Contains(id))
        {
            UnlockTroop(id, true);
            return 0;
        }
        if (GameDataManager.GetTroopInfo(id) is not { } troop) return 0;
        GameMenu.PayDiamond(troop.Diamond, "购买兵种礼包返还");
        return troop.Diamond;
    }

    // ---- VIP ----

    /// <summary>The store's answer on the subscription: active (book it, the daily bonus, no banner) or not.</summary>
    public static void CheckVIPSucceed(bool hasSubs)
    {
        if (hasSubs)
        {
            DoVIPCardBought();
            VIPDailyBonus();
            AdBridge.HideBannerAd();
        }
        else IsSubsVIP = false;
        EventDispatcher.TriggerEvent(Texts.EventUpdateVIPState);
    }

    /// <summary>The subscription is confirmed for this run; a new paid period is announced only when one was booked.</summary>
    public static void DoVIPCardBought()
    {
        if (IsSubsVIP) return;
        if (!AddVIPDay()) return;
        EventDispatcher.TriggerEvent(Texts.EventBuyVIPCard);
        AdBridge.afEvent("iap_" + StaticDatas.VIPShopId, null);
    }

    /// <summary>
    /// VIP for this run, and a new period of <see cref="StaticDatas.VIPCardDayTime"/> days when the
    /// booked one has run out. The store confirms an active subscription at every start, so days are
    /// added only once per period, never once per launch. True when a period was booked.
    /// </summary>
    public static bool AddVIPDay()
    {
        IsSubsVIP = true;
        int today = GameHelper.currentDays;
        bool newPeriod = VIPExpireDay <= today;
        if (newPeriod) VIPExpireDay = today + StaticDatas.VIPCardDayTime;
        IsVipExpired = false;
        if (!VIPFirstBonusGived)
        {
            if (StaticDatas.VIPCardDiamondAtOnce > 0) GameMenu.PayDiamond(StaticDatas.VIPCardDiamondAtOnce, "充值VIP钻石");
            VIPFirstBonusGived = true;
            GameHelper.LogEvent(Texts.StatisticsEventSubscribeSucceed);
        }
        SaveUserData(false);
        return newPeriod;
    }

    /// <summary>A VIP's diamonds and video tickets, once per day.</summary>
    public static void VIPDailyBonus()
    {
        int today = GameHelper.currentDays;
        if (!IsVIP() || VIPDailyBonusDay >= today) return;
        Log.Debug(LogSource, string.Create(CultureInfo.InvariantCulture, $"VIP:{VIPDailyBonusDay}:{today}"));
        VIPDailyBonusDay = today;
        GameMenu.PayDiamond(StaticDatas.VIPCardDiamondDaily, "VIP每日登录奖励");
        if (VideoTicketRemain < StaticDatas.VipVideoTicketEveryday) AddVideoTicket(StaticDatas.VipVideoTicketEveryday - VideoTicketRemain);
        SaveUserData(false);
    }

    // ---- rewarded videos ----

    /// <summary>One more rewarded video: the count, and a tip for each troop that unlocks after enough of them.</summary>
    public static void OnVideoPlaySucceed()
    {
        TotalADVideoCount++;
        foreach (var troop in GameDataManager.TroopInfos ?? [])
        {
            if (troop.UnlockType != TroopUnlockType.TotalADTimes || UnlockedTroopIds.Contains(troop.Id) || troop.UnlockADTimes <= TotalADVideoCount) continue;
            EventDispatcher.TriggerEvent(Texts.EventOnShowTipMessage, string.Format(CultureInfo.InvariantCulture, Texts.String_TotalADTimesUnlockTip, TotalADVideoCount, troop.UnlockADTimes, troop.RealName));
        }
    }

    static void ResetMoneyMembers()
    {
        IsSubsVIP = false;
        VIPFirstBonusGived = false;
        VIPExpireDay = 0;
        VIPDailyBonusDay = 0;
        IsVipExpired = true;
        RMBBuyDiamondIndexTimes = [];
        RMBBuyGiftIndexTimes = [];
        RMBGiftIndexShowTimes = [];
        DoubleRewardVideoTicketRemain = 0;
        EnergyVideoTicketRemain = 0;
        VideoTicketRemain = 0;
        NoADCardExpiredDays = 0;
        BookedOrderReceipts = [];
    }
}
