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

    public static void AddVideoTicket(int count)
    {
        VideoTicketRemain += count;
        AnnounceTicket(CurrencyType.VideoTicket, count, "Common");
    }

    public static void AddDoubleRewardVideoTicket(int count)
    {
        DoubleRewardVideoTicketRemain += count;
        AnnounceTicket(CurrencyType.DoubleRewardVideoTicket, count, "DoubleReward");
    }

    public static void AddEnergyVideoTicket(int count)
    {
        EnergyVideoTicketRemain += count;
        AnnounceTicket(CurrencyType.EnergyTicket, count, "Energy");
    }

    static void AnnounceTicket(CurrencyType type, int count, string kind)
    {
        EventDispatcher.TriggerEvent(Texts.EventUpdateVideoTicketk);
        GameEventManager.TriggerEvent(GameEvents.UpdateCurrency, type);
        GameHelper.LogEvent(count >= 0 ? Texts.StatisticsEventGetVideoTicket : Texts.StatisticsEventPayVideoTicket, "count", count, "type", kind);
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
    }
}
