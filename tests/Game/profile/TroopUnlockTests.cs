/*
 * Checks when troops become owned, how they are paid for and how the troop lists are ordered,
 * using tables of a few made-up troops. Each test writes its table through StartWith, sets the
 * static UserData fields a rule reads, calls the rule and compares the resulting lists. Starting
 * the session already runs the automatic unlock, so troops that are free at level 1 are owned
 * before a test's first own step. The profile outlives a session start, which the payment test
 * uses to prove that a purchase was saved.
 */
using Game;
using Game.Quorin;
using Xunit;
using Tests.Support;

namespace Tests.Profile;

/// <summary>The unlock rules against a small troop table of their own.</summary>
[Collection("Engine")]
public sealed class TroopUnlockTests : IDisposable
{
    /// <summary>
    /// The clock is fixed, so login day comparisons do not depend on the real date. xUnit creates a
    /// new instance per test, giving each its own session.
    /// </summary>
    readonly ProfileSession session = new(new DateTime(2026, 3, 10, 12, 0, 0));

    public void Dispose() => session.Dispose();

    /// <summary>
    /// Builds one table row as JSON. The doubled dollar sign lets single braces stay literal, and
    /// the flag is spelled out because C# would print True, which JSON does not accept.
    /// </summary>
    static string Troop(int id, int unlockType, int level, int diamond = 0, int ads = 0, bool hidden = false, int price = 10) =>
        $$"""{"Id":{{id}},"Prefab":"GenericSoldier","HP":100,"Attack":10,"Price":{{price}},"UnlockType":{{unlockType}},"UnlockLevel":{{level}},"Diamond":{{diamond}},"UnlockADTimes":{{ads}},"NoShowInLib":{{(hidden ? "true" : "false")}},"CNName":"t{{id}}"}""";

    void StartWith(params string[] troops)
    {
        // The tables must be in place before the start, which reads them and unlocks whatever is
        // already free.
        session.UseTables(new() { ["Troops"] = "[" + string.Join(",", troops) + "]" });
        session.Start();
    }

    /// <summary>(unlock type, unlock level, diamond price, videos needed, player level, videos in total, videos for the troop) → owned after a try.</summary>
    [Theory]
    [InlineData(TroopUnlockType.None, 1, 0, 0, 50, 0, 0, false)]
    [InlineData(TroopUnlockType.LevelAndMoney, 1, 0, 0, 1, 0, 0, true)]
    [InlineData(TroopUnlockType.LevelAndMoney, 5, 0, 0, 4, 0, 0, false)]
    [InlineData(TroopUnlockType.LevelAndMoney, 5, 0, 0, 5, 0, 0, true)]
    [InlineData(TroopUnlockType.LevelAndMoney, 1, 50, 0, 9, 0, 0, false)]      // priced in diamonds: bought, never free
    [InlineData(TroopUnlockType.LoginReward, 1, 0, 0, 9, 0, 0, false)]
    [InlineData(TroopUnlockType.Quest, 1, 0, 0, 9, 0, 0, false)]
    [InlineData(TroopUnlockType.LevelAndADTimes, 3, 0, 2, 2, 0, 5, false)]     // videos do not beat the level
    [InlineData(TroopUnlockType.LevelAndADTimes, 3, 0, 2, 3, 0, 1, false)]
    [InlineData(TroopUnlockType.LevelAndADTimes, 3, 0, 2, 3, 0, 2, true)]
    [InlineData(TroopUnlockType.TotalADTimes, 30, 0, 3, 1, 2, 0, false)]
    [InlineData(TroopUnlockType.TotalADTimes, 30, 0, 3, 1, 3, 0, true)]         // whatever the level
    [InlineData(TroopUnlockType.ShopBuy, 1, 0, 0, 9, 9, 9, false)]
    [InlineData(TroopUnlockType.BattlePass, 1, 0, 0, 9, 9, 9, false)]
    public void TheUnlockRules(TroopUnlockType type, int unlockLevel, int diamond, int ads, int playerLevel, int totalVideos, int troopVideos, bool owned)
    {
        StartWith(Troop(500, (int)type, unlockLevel, diamond, ads));
        UserData.UnlockedTroopIds.Clear(); // the load may have unlocked it already: try again from locked
        // Cleared as well, because the last assertion compares the whole list and an unlock made
        // during the start would still be in it.
        UserData.NewUnlockTroopIds.Clear();
        UserData.AdditionalLevel = playerLevel;
        UserData.TotalADVideoCount = totalVideos;
        if (troopVideos > 0) UserData.AddTroopVideoSeenCount(500, troopVideos);
        var unlocked = new List<int>();
        // Adds the ids it unlocks to the list passed in, so the caller learns what is new without
        // comparing the owned troops.
        UserData.TryUnlockTroop(unlocked);
        Assert.Equal(owned, UserData.IsTroopUnlocked(500));
        Assert.Equal(owned ? [500] : [], unlocked);
        if (owned) Assert.Equal([500], UserData.NewUnlockTroopIds);
    }

    [Fact]
    public void HiddenTroopsNeverUnlockAndOwnedOnesOnlyOnce()
    {
        StartWith(Troop(1, 1, 1), Troop(2, 1, 1, hidden: true));
        Assert.Equal([1], UserData.UnlockedTroopIds);
        var analytics = Engine.Platform.PlatformServices.Analytics;
        int events = analytics.Count;
        Assert.False(UserData.UnlockTroop(1, true));
        Assert.Equal(events, analytics.Count); // an owned troop sends nothing
        // Being hidden only keeps a troop out of the automatic unlock; a direct call still grants
        // it.
        Assert.True(UserData.UnlockTroop(2, false));
        Assert.Equal(events + 2, analytics.Count); // "UnlockTroop" and "gt_unlock"
        // Troop 1 is skipped because the start put it there first. Passing false keeps troop 2 out
        // of NewUnlockTroopIds, yet it still counts as not used in battle.
        Assert.Equal([2], UserData.NewTroopNoBattleIds.Skip(1));
        Assert.DoesNotContain(2, UserData.NewUnlockTroopIds);
        // An id the table does not know is not owned and counts for no quest.
        Assert.False(UserData.UnlockTroop(999, true));
        Assert.False(UserData.IsTroopUnlocked(999));
    }

    [Fact]
    public void ABoughtTroopIsOwnedBeforeItsPriceIsPaidAndNeverPaidTwice()
    {
        StartWith(Troop(7, 1, 1, diamond: 50), Troop(8, 1, 1, diamond: 500));
        UserData.Diamond = 120;
        // 120 diamonds do not cover 500, so the call changes neither ownership nor balance.
        UserData.DiamondUnlockTroop(8);
        Assert.False(UserData.IsTroopUnlocked(8));
        Assert.Equal(120, UserData.Diamond);

        UserData.DiamondUnlockTroop(7);
        // The second call finds the troop owned and takes nothing: 120 - 50 leaves 70, not 20.
        UserData.DiamondUnlockTroop(7);
        Assert.True(UserData.IsTroopUnlocked(7));
        Assert.Equal(70, UserData.Diamond);
        // The payment saved the troop with it.
        session.Start();
        Assert.True(UserData.IsTroopUnlocked(7));
        Assert.Equal(70, UserData.Diamond);
    }

    [Fact]
    public void TheNextUnlocksAreTheLockedTroopsOfTheLowestLevel()
    {
        // Troop 4 has the lowest level but its unlock type does not count here, and troop 5 is
        // hidden. That leaves level 5 as the lowest, shared by 1, 3 and 6, while troop 2 at level
        // 7 has to wait. Troop 6 belongs although it also needs a video.
        StartWith(Troop(1, 1, 5), Troop(2, 1, 7), Troop(3, 1, 5), Troop(4, 6, 2), Troop(5, 1, 3, hidden: true), Troop(6, 4, 5, ads: 1));
        UserData.UpdateNextUnlockIds();
        Assert.Equal([1, 3, 6], UserData.TroopNextUnlockIds);
        Assert.True(UserData.IsTroopNextLevelUnlock(3));
        Assert.False(UserData.IsTroopNextLevelUnlock(4));
    }

    [Fact]
    public void TheBattleScreenOrderLeadsWithNewTroopsThenPicksThenTheRestByLevel()
    {
        // At level 2 the new troops 4 and 1 lead in their given order. The picks 3 and 1 add only
        // 3, since 1 is already placed, and the rest follow by unlock level: 5 at level 1, then 2
        // at level 9.
        StartWith(Troop(1, 1, 1), Troop(2, 1, 9), Troop(3, 1, 4), Troop(4, 1, 4), Troop(5, 6, 1));
        UserData.AdditionalLevel = 2;
        UserData.BattleSelectedTroopIds = [3, 1];
        UserData.NewUnlockTroopIds = [4, 1];
        UserData.SortTroopUsedList();
        UserData.SortTroopUsedList();
        Assert.Equal([4, 1, 3, 5, 2], UserData.TroopUsuallyUsedIds);
        Assert.Equal([1, 4], UserData.TroopBattleNewUnlockIds); // once each, however often the screen asks

        // At level 1 the picks no longer lead, although 3 and 1 are still selected. The order is
        // by unlock level alone, and troops of equal level keep their table order: 1 and 5, then 3
        // and 4, then 2.
        UserData.AdditionalLevel = 1;
        UserData.NewUnlockTroopIds = [];
        UserData.SortTroopUsedList();
        Assert.Equal([1, 5, 3, 4, 2], UserData.TroopUsuallyUsedIds);
    }

    [Fact]
    public void TheLastFormationIsValidWhenTheCoinsCoverIt()
    {
        StartWith(Troop(1, 1, 1, price: 40), Troop(2, 1, 1, price: 60));
        // Troop 404 is not in the table and adds nothing to the price, so the formation costs 40 +
        // 60 = 100. It is valid from level 4 and with exactly 100 coins, but not with 99.
        UserData.LastTroopFormation = new TroopFormation { PlaceInfos = [new() { TroopId = 1 }, new() { TroopId = 2 }, new() { TroopId = 404 }] };
        UserData.Coin = 100;
        UserData.AdditionalLevel = 3;
        Assert.False(UserData.IsLastFormationValid());
        UserData.AdditionalLevel = 4;
        Assert.True(UserData.IsLastFormationValid());
        UserData.Coin = 99;
        Assert.False(UserData.IsLastFormationValid());
    }

    [Fact]
    public void VideoCountsAndTomorrowsLoginReward()
    {
        StartWith(Troop(1, 4, 1, ads: 3), Troop(2, 5, 1, ads: 4));
        UserData.AddTroopVideoSeenCount(1, 5);
        // The result is the videos needed minus those seen, 3 - 5, and is not cut off at zero, so
        // callers must treat negative values as done.
        Assert.Equal(-2, UserData.GetTroopUnlockADTimes(1));
        UserData.TotalADVideoCount = 1;
        // This troop counts all videos watched, not its own: 4 - 1 leaves 3. An unknown id gives
        // 0.
        Assert.Equal(3, UserData.GetTroopUnlockADTimes(2));
        Assert.Equal(0, UserData.GetTroopUnlockADTimes(77));
        Assert.True(GameDataManager.CheckTroopCanUnlock(1));
        Assert.False(GameDataManager.CheckTroopCanUnlock(2));

        StaticDatas.LoginRewards[1] = new RewardInfo { Type = RewardType.Troop, RewardId = 2 };
        StaticDatas.LoginRewards[2] = new RewardInfo { Type = RewardType.Troop, RewardId = 1 };
        UserData.LoginRewardTimes = 1;
        // With one reward taken and today's still open, entry 1 is today's and entry 2 is
        // tomorrow's, which is troop 1. Once today's is taken, the same count of 1 makes entry 1
        // tomorrow's, which is troop 2.
        UserData.LastLoginRewardData = session.Now.Date.AddDays(-1); // today's not taken yet
        Assert.True(UserData.IsTroopTomorrowUnlock(1));
        UserData.LastLoginRewardData = session.Now.Date;
        Assert.True(UserData.IsTroopTomorrowUnlock(2));
        UserData.LoginRewardTimes = 7;
        Assert.False(UserData.IsTroopTomorrowUnlock(2));
    }

    [Fact]
    public void LevellingUpUnlocksTheTroopsOfTheNewLevel()
    {
        StartWith(Troop(1, 1, 1), Troop(2, 1, 2), Troop(3, 1, 3));
        var unlocked = new List<int>();
        // Troop 1 was already unlocked by the start at level 1, so only troop 2 is reported. The
        // list of next unlocks is refreshed in the same call and moves on to troop 3.
        UserData.AddAdditionalLevel(unlocked);
        Assert.Equal(2, UserData.AdditionalLevel);
        Assert.Equal([2], unlocked);
        Assert.Equal([3], UserData.TroopNextUnlockIds);
        GameHelper.GetCurrentLevel(out int level, out int mapId, out int subLevel);
        Assert.Equal((2, 1, 1), (level, mapId, subLevel));
    }
}
