using System.Globalization;
using Game.Quorin;

namespace Game;

/// <summary>Troop ownership: the unlock rules, the bookkeeping lists the menus show and the last formation.</summary>
public static partial class UserData
{
    /// <summary>Owned troop ids, in unlock order.</summary>
    public static List<int> UnlockedTroopIds { get; set; } = [];
    /// <summary>Troops unlocked with the "new" mark; emptied by the battle screen when it opens.</summary>
    public static List<int> NewUnlockTroopIds { get; set; } = [];
    /// <summary>Troops unlocked and not yet taken into battle.</summary>
    public static List<int> NewTroopNoBattleIds { get; set; } = [];
    /// <summary>Troops picked in the battle screen, most recent first.</summary>
    public static List<int> BattleSelectedTroopIds { get; set; } = [];
    /// <summary>Troop id → units of it fielded at battle starts.</summary>
    public static Dictionary<int, int> TroopUsedTimes { get; set; } = [];
    /// <summary>Troop id → videos watched towards its unlock.</summary>
    public static Dictionary<int, int> TroopVideoSeenCountDic { get; set; } = [];
    /// <summary>Rewarded videos watched in total.</summary>
    public static int TotalADVideoCount { get; set; }
    /// <summary>The formation of the last started normal battle.</summary>
    public static TroopFormation? LastTroopFormation { get; set; }

    /// <summary>The troop order of the battle screen.</summary>
    public static List<int> TroopUsuallyUsedIds = [];
    /// <summary>Troops shown as new in the battle screen until a battle starts.</summary>
    public static List<int> TroopBattleNewUnlockIds = [];
    /// <summary>Locked level-unlockable troops sharing the lowest unlock level.</summary>
    public static List<int> TroopNextUnlockIds = [];
    /// <summary>Troops lent for trial in the current normal battle.</summary>
    public static List<int> TroopBattleTrailIds = [];
    /// <summary>Troops lent for trial in the current sandbox battle.</summary>
    public static List<int> TroopSandBoxTrailIds = [];

    public static bool IsTroopUnlocked(int id) => UnlockedTroopIds.Contains(id);

    /// <summary>Owned, or a level-unlockable troop of the table whose level the player has reached.</summary>
    public static bool IsTroopLevelUnlocked(int id)
    {
        if (IsTroopUnlocked(id)) return true;
        var troop = GameDataManager.GetTroopInfo(id);
        return troop != null && AdditionalLevel >= troop.UnlockLevel && IsTroopLevelUnlock(troop);
    }

    /// <summary>Whether the troop's unlock type unlocks by level at all (the level itself is not considered).</summary>
    public static bool IsTroopLevelUnlock(TroopInfo troop) => troop.UnlockType is not (TroopUnlockType.LoginReward or TroopUnlockType.Quest
        or TroopUnlockType.TotalADTimes or TroopUnlockType.ShopBuy or TroopUnlockType.BattlePass);

    public static bool IsTroopTrail(int id) => !IsTroopUnlocked(id) && TroopBattleTrailIds.Contains(id);

    public static bool IsSandBoxTroopTrail(int id) => !IsTroopUnlocked(id) && TroopSandBoxTrailIds.Contains(id);

    public static bool IsTroopNextLevelUnlock(int id) => !IsTroopUnlocked(id) && TroopNextUnlockIds.Contains(id);

    /// <summary>Whether the next login reward (today's when not yet taken, else tomorrow's) is this troop.</summary>
    public static bool IsTroopTomorrowUnlock(int id)
    {
        int index = LoginRewardTimes + (LastLoginRewardData.Date != Today ? 1 : 0);
        var rewards = StaticDatas.LoginRewards;
        return index >= 0 && index < rewards.Count && rewards[index].RewardId == id;
    }

    public static int GetTroopVideoSeenCount(int id) => TroopVideoSeenCountDic.GetValueOrDefault(id);

    /// <summary>Videos still needed before the troop unlocks (may be negative for per-troop videos).</summary>
    public static int GetTroopUnlockADTimes(int id)
    {
        var troop = GameDataManager.GetTroopInfo(id);
        if (troop == null) return 0;
        return troop.UnlockType switch
        {
            TroopUnlockType.TotalADTimes => Math.Max(0, troop.UnlockADTimes - TotalADVideoCount),
            TroopUnlockType.LevelAndADTimes => troop.UnlockADTimes - GetTroopVideoSeenCount(id),
            _ => 0,
        };
    }

    /// <summary>Counts videos watched for a troop; the caller then runs <see cref="TryUnlockTroop"/>.</summary>
    public static void AddTroopVideoSeenCount(int id, int count)
    {
        TroopVideoSeenCountDic[id] = GetTroopVideoSeenCount(id) + count;
        GameHelper.LogEvent(Texts.StatisticsEventUpdateTroopVideoSeen, "TroopId", id, "count", count);
    }

    public static void AddTroopUsedTimes(int id, int times) => TroopUsedTimes[id] = TroopUsedTimes.GetValueOrDefault(id) + times;

    /// <summary>
    /// Makes a troop owned. False when it was owned already, and for an id the table does not
    /// know: such an id is neither kept as owned nor counted towards the quests, since nothing
    /// could ever show or field it. Neither saves nor announces; callers do.
    /// </summary>
    public static bool UnlockTroop(int id, bool addToNew)
    {
        if (UnlockedTroopIds.Contains(id)) return false;
        var troop = GameDataManager.GetTroopInfo(id);
        if (troop == null)
        {
            Engine.Logging.Log.Warning(LogSource, $"troop {id} is not in the troop table; it is not unlocked");
            return false;
        }
        BattlePassQuestsManager.Instance.Check(CompleteType.UnlockTroop, 0, 0, 1, 0, 0, false);
        UnlockedTroopIds.Add(id);
        GameHelper.LogEvent(Texts.StatisticsEventUnlockTroop, "TroopId", id.ToString(CultureInfo.InvariantCulture));
        GameHelper.TTLogEvent("gt_unlock", "type", "兵种", "name", troop.Name ?? id.ToString(CultureInfo.InvariantCulture), "id", id);
        if (addToNew) NewUnlockTroopIds.Add(id);
        NewTroopNoBattleIds.Add(id);
        return true;
    }

    /// <summary>Unlocks every troop that has become eligible by its rule; newly unlocked ids are added to the given list.</summary>
    public static void TryUnlockTroop(List<int>? unlockTroopIds)
    {
        if (GameDataManager.TroopInfos == null) return;
        foreach (var troop in GameDataManager.TroopInfos)
        {
            if (IsTroopUnlocked(troop.Id) || troop.NoShowInLib || !IsEligible(troop)) continue;
            if (UnlockTroop(troop.Id, true)) unlockTroopIds?.Add(troop.Id);
        }
    }

    /// <summary>The automatic unlock rules; every other type is granted by its own source.</summary>
    static bool IsEligible(TroopInfo troop) => troop.UnlockType switch
    {
        TroopUnlockType.LevelAndMoney => AdditionalLevel >= troop.UnlockLevel && troop.Diamond == 0,
        TroopUnlockType.LevelAndADTimes => AdditionalLevel >= troop.UnlockLevel && GetTroopUnlockADTimes(troop.Id) <= 0,
        TroopUnlockType.TotalADTimes => GetTroopUnlockADTimes(troop.Id) <= 0,
        _ => false,
    };

    /// <summary>
    /// Buys a locked troop with diamonds. The troop is unlocked before the price is paid, and the
    /// payment's save makes both durable at once, so a crash can never keep the diamonds without
    /// the troop; an owned troop is never paid for twice.
    /// </summary>
    public static void DiamondUnlockTroop(int id)
    {
        var troop = GameDataManager.GetTroopInfo(id);
        if (troop == null || IsTroopUnlocked(id) || Diamond < troop.Diamond) return;
        if (!UnlockTroop(id, true)) return;
        if (troop.Diamond != 0) GameMenu.PayDiamond(-troop.Diamond, "解锁兵种");
        else SaveUserData(false);
    }

    public static void LoadTroopVideoSeenCount()
    {
        var stored = UserPrefsX.GetObject<Dictionary<int, int>?>(Texts.PPKey_TroopVideoSeenCountDic, null);
        TroopVideoSeenCountDic = stored is { Count: > 0 } ? stored : [];
    }

    /// <summary>The owned troops, then every troop that has become eligible since the last run.</summary>
    public static void LoadTroopOwnedList()
    {
        var stored = UserPrefsX.GetObject<List<int>?>(Texts.PPKey_UnlockedTroopIds, null);
        UnlockedTroopIds = stored is { Count: > 0 } ? stored : [];
        TryUnlockTroop(null);
    }

    /// <summary>The battle screen's order: recent picks (from level 2), new unlocks first, then every other visible troop by unlock level.</summary>
    public static void SortTroopUsedList()
    {
        TroopUsuallyUsedIds.Clear();
        if (AdditionalLevel > 1) TroopUsuallyUsedIds.AddRange(BattleSelectedTroopIds);
        for (int i = NewUnlockTroopIds.Count - 1; i >= 0; i--)
        {
            int id = NewUnlockTroopIds[i];
            TroopUsuallyUsedIds.Remove(id);
            TroopUsuallyUsedIds.Insert(0, id);
            // The screen asks again on open and at battle start; each troop is marked new once.
            if (!TroopBattleNewUnlockIds.Contains(id)) TroopBattleNewUnlockIds.Add(id);
        }
        if (GameDataManager.TroopInfoDic == null) return;
        // A stable sort: troops of one unlock level keep their id order.
        var rest = GameDataManager.TroopInfoDic.Values
            .Where(t => !t.NoShowInLib && !TroopUsuallyUsedIds.Contains(t.Id))
            .OrderBy(t => t.UnlockLevel)
            .Select(t => t.Id)
            .ToList();
        TroopUsuallyUsedIds.AddRange(rest);
    }

    /// <summary>The locked, visible, level-unlockable troops sharing the lowest unlock level, by id.</summary>
    public static void UpdateNextUnlockIds()
    {
        TroopNextUnlockIds.Clear();
        if (GameDataManager.TroopInfoDic == null) return;
        int minimum = 999;
        foreach (var troop in GameDataManager.TroopInfoDic.Values)
        {
            if (troop.NoShowInLib || IsTroopUnlocked(troop.Id) || !IsTroopLevelUnlock(troop)) continue;
            if (troop.UnlockLevel < minimum)
            {
                TroopNextUnlockIds.Clear();
                TroopNextUnlockIds.Add(troop.Id);
                minimum = troop.UnlockLevel;
            }
            else if (troop.UnlockLevel == minimum)
            {
                TroopNextUnlockIds.Add(troop.Id);
            }
        }
    }

    /// <summary>
    /// Whether the last formation may be placed again: the formation opens at its level, and the
    /// coins cover the units the placement would field. Units the table no longer knows are not
    /// placed and cost nothing.
    /// </summary>
    public static bool IsLastFormationValid()
    {
        if (LastTroopFormation?.PlaceInfos == null || AdditionalLevel < StaticDatas.ForamtionOpenLevel) return false;
        long total = 0;
        foreach (var place in LastTroopFormation.PlaceInfos)
        {
            if (place != null && GameDataManager.GetTroopInfo(place.TroopId) is { } troop) total += troop.Price;
        }
        return Coin >= total;
    }

    static void ResetTroopMembers()
    {
        UnlockedTroopIds = [];
        NewUnlockTroopIds = [];
        NewTroopNoBattleIds = [];
        BattleSelectedTroopIds = [];
        TroopUsedTimes = [];
        TroopVideoSeenCountDic = [];
        TotalADVideoCount = 0;
        LastTroopFormation = null;
        TroopUsuallyUsedIds = [];
        TroopBattleNewUnlockIds = [];
        TroopNextUnlockIds = [];
        TroopBattleTrailIds = [];
        TroopSandBoxTrailIds = [];
    }
}
