/*
 * Tests the newbie battle pass, its quests and the booking of rewards and buffs against a stored
 * profile. Each test starts a ProfileSession, in some cases after UseTables has swapped in small
 * JSON tables. A second Start loads the profile again, so values checked after it were saved.
 * Quest progress comes in through Report and through day or week events, and a claimed quest can
 * pay exp into the pass. That exp counts from the opening level on, which is why several tests
 * call OpenPass first.
 */
using System.Numerics;
using Game;
using Game.Quorin;
using Xunit;
using Tests.Support;

namespace Tests.Profile;

[Collection("Engine")]
public sealed class BattlePassAndQuestTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each gets its own session,
    /// and Dispose ends it.
    /// </summary>
    readonly ProfileSession session = new(new DateTime(2026, 3, 10, 12, 0, 0));

    public void Dispose() => session.Dispose();

    static BattlePassManager Pass => BattlePassManager.Instance;

    /// <summary>
    /// Builds the ladder table, one level per price, with one reward list for grade 0 and one for
    /// grade 1. The index goes into the counts, so a reward tells its level: Ladder(10, 20) gives
    /// 100 and 10 at index 0, 101 and 11 at index 1.
    /// </summary>
    static string Ladder(params int[] prices) => "[" + string.Join(",", prices.Select((p, i) =>
        $$"""{"Exp":{{p}},"GradeRewards":[[{"Type":2,"Count":{{100 + i}}}],[{"Type":0,"Count":{{10 + i}}},{"Type":13,"Count":1}]]}""")) + "]";

    /// <summary>Analytics events of that name (and holding that text) the analytics service recorded.</summary>
    int Sent(string name, string? holding = null) =>
        File.ReadLines(Path.Combine(session.Folder, global::Engine.Platform.LocalAnalytics.RelativePath))
            .Count(l => l.Contains($"\"name\":\"{name}\"", StringComparison.Ordinal) && (holding == null || l.Contains(holding, StringComparison.Ordinal)));

    /// <summary>
    /// Puts the level straight at the opening threshold. Below it NewbieAddExp holds the exp back
    /// and the surplus stays 0.
    /// </summary>
    void OpenPass() => UserData.AdditionalLevel = StaticDatas.BattlePassOpenLevel;

    [Fact]
    public void ExpClimbsSeveralLevelsAndStaysAtTheTop()
    {
        session.UseTables(new() { ["NewbieBattlePass"] = Ladder(10, 20) });
        session.Start();
        OpenPass();
        int updates = 0;
        Action onUpdate = () => updates++;
        EventDispatcher.AddEventListener(Texts.EventOnNewbieBattlePassExpUpdate, onUpdate);

        // 35 pays 10 for the first level and 20 for the second, leaving 5. Listeners hear of it
        // once, while analytics gets one event per level.
        Pass.NewbieAddExp(35);
        Assert.Equal(2, Pass.NewbieBattlePassLevel);
        Assert.Equal(5, Pass.NewbieBattlePassSurplusExp);
        Assert.Equal(1, updates);
        Assert.Equal(0, Pass.GetNextLevelNeedExp());
        Assert.Equal(2, Sent("BattlePassLevelUp"));

        Pass.NewbieAddExp(1000); // at the top the exp keeps piling up
        Assert.Equal(2, Pass.NewbieBattlePassLevel);
        Assert.Equal(1005, Pass.NewbieBattlePassSurplusExp);
        EventDispatcher.RemoveEventListener(Texts.EventOnNewbieBattlePassExpUpdate, onUpdate);
    }

    [Fact]
    public void ExpBeforeThePassOpensWaitsForTheDayItOpens()
    {
        session.Start();
        UserData.AdditionalLevel = StaticDatas.BattlePassOpenLevel - 1;
        Pass.NewbieAddExp(150);
        Assert.Equal(0, Pass.NewbieBattlePassSurplusExp);
        // Raising the level by one reaches the threshold and releases the held 150: the first
        // level takes 100 and 50 remain.
        UserData.AddAdditionalLevel(null);
        Assert.Equal(1, Pass.NewbieBattlePassLevel);
        Assert.Equal(50, Pass.NewbieBattlePassSurplusExp);
    }

    [Theory]
    [InlineData(30, 0, 100, 29)]  // the top is reached by exp only
    [InlineData(30, 28, 1, 29)]
    [InlineData(30, 5, -10, 0)]
    [InlineData(0, 0, 3, 0)]      // an empty ladder stays at 0 rather than failing
    public void LevelRewardsStopBelowTheTop(int levels, int start, int add, int expected)
    {
        session.UseTables(new() { ["NewbieBattlePass"] = Ladder([.. Enumerable.Repeat(100, levels)]) });
        session.Start();
        Pass.NewbieBattlePassLevel = start;
        // The result is held between 0 and one below the number of levels: 0 + 100 becomes 29 of
        // 30, 5 - 10 becomes 0. Exp can go one further, as the two-level ladder above ends at
        // level 2.
        Pass.NewbieAddLevel(add);
        Assert.Equal(expected, Pass.NewbieBattlePassLevel);
    }

    [Fact]
    public void ClaimsFollowTheOwnedGradesAndTheReachedLevels()
    {
        session.UseTables(new() { ["NewbieBattlePass"] = Ladder(10, 10, 10) });
        session.Start();
        Assert.Empty(Pass.NewbieGetAllReward());
        Assert.Equal(0, Pass.NewbieGetNotGetRewardCount());

        Pass.NewbieBattlePassLevel = 2;
        Pass.SetNewbieBattlePassGotReward(0); // claimed at the free grade
        Pass.NewbieBattlePassGrade = 1;       // then the grade was bought
        // Claims are kept per grade, so index 0 still owes the two rewards of grade 1 but not the
        // free 100.
        Assert.Equal([10, 1], Pass.NewbieGetRewardByLevel(0).Select(r => r.Count));
        // First the two left at index 0, then all three of index 1: five in total, ordered by
        // level and then by grade.
        Assert.Equal([0, 13, 2, 0, 13], Pass.NewbieGetAllReward().Select(r => (int)r.Type));
        Assert.Equal(5, Pass.NewbieGetNotGetRewardCount());

        Pass.SetNewbieBattlePassGotReward(7); // beyond the ladder: nothing
        Pass.SetNewbieBattlePassGotAllReward();
        Assert.Empty(Pass.NewbieGetAllReward());
        // Index 0 was already claimed at this grade and must not be listed twice; index 7 left no
        // trace.
        Assert.Equal([0, 1], Pass.NewbieBattlePassGotRewardLevelByGrade[0]);

        // A grade the ladder has no list for is skipped, not a crash.
        Pass.NewbieBattlePassGrade = 4;
        // Level 3 opens index 2, whose counts are 100 + 2, 10 + 2 and 1.
        Pass.NewbieBattlePassLevel = 3;
        Assert.Equal([102, 12, 1], Pass.NewbieGetAllReward().Select(r => r.Count));
    }

    [Fact]
    public void PaidRewardsAreBookedAndSaved()
    {
        session.Start();
        OpenPass();
        int coins = UserData.Coin;
        Pass.NewbieDoReward([new() { Type = RewardType.Coin, Count = 300 }, new() { Type = RewardType.GeneralVideoTicket, Count = 2 }, new() { Type = RewardType.BattlePassExp, Count = 100 }]);
        Assert.Equal(coins + 300, UserData.Coin);
        Assert.Equal(2, UserData.VideoTicketRemain);
        Assert.Equal(1, Pass.NewbieBattlePassLevel);
        session.Start();
        Assert.Equal(coins + 300, UserData.Coin);
        Assert.Equal(1, Pass.NewbieBattlePassLevel);
    }

    // ---- quests ----

    const string QuestTable = """
        {
          "1": {"AcceptType":0,"CompleteType":8,"CompleteCount":3,"Rewards":[{"Type":9,"Count":40}]},
          "2": {"AcceptType":1,"CompleteType":2,"CompleteCount":1,"CompleteParam1":10,"CompleteParam2":3,"Rewards":[{"Type":2,"Count":5}]},
          "3": {"AcceptType":1,"CompleteType":1,"CompleteCount":9,"CompleteParams":[5,7],"Rewards":[]},
          "4": {"AcceptType":3,"CompleteType":3,"CompleteCount":2,"Rewards":[{"Type":9,"Count":10}]},
          "5": {"AcceptType":0,"CompleteType":3,"CompleteCount":1,"CompleteParam1":4,"Rewards":[]}
        }
        """;

    static BattlePassQuestsDynamicInfo Quest(int id) => Pass.NewbieBattlePassQuestsDynamicInfoDic[id];

    /// <summary>
    /// Sends one report that moves a matching quest by one. p1 and p2 are compared with
    /// CompleteParam1 and CompleteParam2, param with the values in CompleteParams.
    /// </summary>
    static void Report(CompleteType type, int p1 = 0, int p2 = 0, int param = 0) => BattlePassQuestsManager.Instance.Check(type, p1, p2, 1, 0, param, false);

    [Fact]
    public void QuestsCountMatchingReportsAndFinishOnce()
    {
        // The troop table is empty because troops unlocked during Start count as UnlockTroop
        // reports and would give quest 1 a head start.
        session.UseTables(new() { ["NewbieBattlePassQuests"] = QuestTable, ["Troops"] = "[]" });
        session.Start();
        bool? anyFinished = null;
        Action<bool> onFinished = b => anyFinished = b;
        EventDispatcher.AddEventListener(Texts.EventUpdateBattlePassQuestsHasFinished, onFinished);

        for (int i = 0; i < 3; i++) Report(CompleteType.UnlockTroop);
        Assert.Equal(QuestsState.Finished, Quest(1).QuestsState);
        Assert.True(anyFinished);
        // A further report still raises the progress to 4, but the finish is sent to analytics
        // once.
        Report(CompleteType.UnlockTroop);
        Assert.Equal(4, Quest(1).Progress);
        Assert.Equal(1, Sent("BattlePassQuestsFinished", "\"Id\":\"1\""));

        // Daily quests wait for their first day; then the troop thresholds count as at least.
        Report(CompleteType.PassLevelTimes, 12, 3);
        Assert.Equal(QuestsState.Unaccept, Quest(2).QuestsState);
        BattlePassQuestsManager.Instance.UpdateDailyQuests();
        // Quest 2 asks for at least 10 and 3: here 12 is enough but 2 is not, so nothing counts.
        Report(CompleteType.PassLevelTimes, 12, 2);
        Assert.Equal(0, Quest(2).Progress);
        Report(CompleteType.PassLevelTimes, 12, 3);
        Assert.Equal(QuestsState.Finished, Quest(2).QuestsState);

        // A parameter list: each value once, and the target is its length.
        Assert.Equal(2, Quest(3).StaticData!.CompleteCount);
        // The table's count of 9 gives way to the two values in [5, 7], and sending 5 twice counts
        // once.
        Report(CompleteType.SeeRewardVideo, param: 5);
        Report(CompleteType.SeeRewardVideo, param: 5);
        Assert.Equal(1, Quest(3).Progress);

        // Other kinds match their parameters exactly, so a non-zero one is never counted by the reporters.
        Report(CompleteType.UseSkillTimes);
        Assert.Equal(0, Quest(5).Progress);
        // Finished but unclaimed: quest 2 among the daily ones, where quest 3 stands at 1 of 2,
        // and quest 1 among the standing ones.
        Assert.Equal(1, BattlePassQuestsManager.Instance.GetNotGetRewardQuestsCount(AcceptType.Daily));
        Assert.Equal(1, BattlePassQuestsManager.Instance.GetNotGetRewardQuestsCount(AcceptType.Default));
        EventDispatcher.RemoveEventListener(Texts.EventUpdateBattlePassQuestsHasFinished, onFinished);
    }

    [Fact]
    public void ANewDayOrWeekStartsItsQuestsAgainFromNothing()
    {
        session.UseTables(new() { ["NewbieBattlePassQuests"] = QuestTable, ["Troops"] = "[]" });
        session.Start();
        // The first new day accepts the daily quests; without it the two reports would be ignored.
        EventDispatcher.TriggerEvent(Texts.EventNewDayCome);
        Report(CompleteType.SeeRewardVideo, param: 5);
        Report(CompleteType.SeeRewardVideo, param: 7);
        Assert.Equal(QuestsState.Finished, Quest(3).QuestsState);
        BattlePassQuestsManager.Instance.Reward(3);
        Assert.Equal(QuestsState.Rewarded, Quest(3).QuestsState);

        EventDispatcher.TriggerEvent(Texts.EventNewDayCome);
        Assert.Equal((QuestsState.Doing, 0), (Quest(3).QuestsState, Quest(3).Progress));
        Report(CompleteType.SeeRewardVideo, param: 5);
        Assert.Equal(1, Quest(3).Progress); // the values of yesterday no longer count

        Assert.Equal(QuestsState.Unaccept, Quest(4).QuestsState);
        EventDispatcher.TriggerEvent(Texts.EventNewUserWeekCome);
        Assert.Equal(QuestsState.Doing, Quest(4).QuestsState);
        Assert.Equal(QuestsState.Doing, Quest(1).QuestsState); // standing quests are never reset
    }

    [Fact]
    public void ARewardIsMarkedFirstAndBooksItsRewards()
    {
        session.UseTables(new() { ["NewbieBattlePassQuests"] = QuestTable, ["Troops"] = "[]" });
        session.Start();
        OpenPass();
        for (int i = 0; i < 3; i++) Report(CompleteType.UnlockTroop);
        BattlePassQuestsManager.Instance.Reward(1);
        Assert.Equal(QuestsState.Rewarded, Quest(1).QuestsState);
        // 40 is below the 100 of the first level, so it stays as surplus. With the pass shut it
        // would be held back and read 0.
        Assert.Equal(40, Pass.NewbieBattlePassSurplusExp);
        BattlePassQuestsManager.Instance.Reward(42); // unknown: logged, nothing else
        Assert.True(session.Host!.LogSink.Contains(Engine.Logging.LogLevel.Warning, "there is no quest 42"));

        session.Start();
        Assert.Equal(QuestsState.Rewarded, Quest(1).QuestsState);
        Assert.Equal(40, Pass.NewbieBattlePassSurplusExp);
    }

    [Fact]
    public void StoredQuestsAreRepairedAtLoad()
    {
        session.UseTables(new() { ["NewbieBattlePassQuests"] = QuestTable, ["Troops"] = "[]" });
        // The profile is left unloaded so that the damaged quests can be stored before
        // LoadUserData reads them.
        session.Start(loadProfile: false);
        UserPrefsX.SetObject(Texts.PPKey_NewbieBattlePassQuestsDynamicInfoDic, new Dictionary<int, BattlePassQuestsDynamicInfo>
        {
            [1] = new() { Id = 1, QuestsState = QuestsState.Doing, Progress = 5 },
            [99] = new() { Id = 99, QuestsState = QuestsState.Finished },
        });
        UserData.LoadUserData();
        // Progress 5 already meets the target of 3, so loading finishes the quest. Quest 99 is not
        // in the table and is dropped, and the missing 2 to 5 are added.
        Assert.Equal(QuestsState.Finished, Quest(1).QuestsState);
        Assert.False(Pass.NewbieBattlePassQuestsDynamicInfoDic.ContainsKey(99));
        Assert.Equal([1, 2, 3, 4, 5], Pass.NewbieBattlePassQuestsDynamicInfoDic.Keys);
    }

    [Fact]
    public void TroopsUnlockedWhileLoadingCountForTheQuests()
    {
        session.UseTables(new()
        {
            ["NewbieBattlePassQuests"] = QuestTable,
            ["Troops"] = """[{"Id":1,"HP":1,"Attack":1,"Price":1,"UnlockType":1,"UnlockLevel":1},{"Id":2,"HP":1,"Attack":1,"Price":1,"UnlockType":1,"UnlockLevel":1}]""",
        });
        session.Start();
        // Both troops unlock at level 1 during Start, and each adds one to quest 1.
        Assert.Equal(2, Quest(1).Progress);
    }

    // ---- reward booking and buffs ----

    [Theory]
    [InlineData(RewardType.Diamond, 30, 0, 30, 0, 0)]
    [InlineData(RewardType.Coin, 30, 30, 0, 0, 0)]
    [InlineData(RewardType.NoADs, 5, 0, 0, 0, 30)]        // the card's days, whatever the count
    [InlineData(RewardType.Energy, 30, 0, 0, 0, 0)]       // booked by its own caller
    [InlineData(RewardType.GiftBag, 1, 0, 0, 0, 0)]
    [InlineData(RewardType.BattlePassGrade, 1, 0, 0, 0, 0)]
    [InlineData(RewardType.DoubleRewardVideoTicket, 2, 0, 0, 2, 0)]
    public void SendingARewardBooksItsKindAndSaves(RewardType type, int count, int coins, int diamonds, int doubleTickets, int noAdDays)
    {
        session.Start();
        int coin0 = UserData.Coin, energy0 = UserData.Energy, today = GameHelper.currentDays;
        GameHelper.DoSendReward(new RewardInfo { Type = type, Count = count }, "test", Vector3.Zero, false);
        Assert.Equal(coin0 + coins, UserData.Coin);
        Assert.Equal(diamonds, UserData.Diamond);
        Assert.Equal(energy0, UserData.Energy);
        Assert.Equal(doubleTickets, UserData.DoubleRewardVideoTicketRemain);
        // The expiry is an absolute day number, today + 30, and stays 0 for rewards without a
        // card.
        Assert.Equal(noAdDays == 0 ? 0 : today + noAdDays, UserData.NoADCardExpiredDays);
        session.Start();
        Assert.Equal(coin0 + coins, UserData.Coin); // saved
    }

    [Fact]
    public void ATroopRewardUnlocksOrRefundsItsPrice()
    {
        session.Start();
        GameHelper.DoSendReward(new RewardInfo { Type = RewardType.Troop, RewardId = 104 }, "test", Vector3.Zero, false);
        Assert.True(UserData.IsTroopUnlocked(104));
        Assert.Equal(0, UserData.Diamond);
        // The troop is already unlocked, so the second reward pays its diamond price instead.
        GameHelper.DoSendReward(new RewardInfo { Type = RewardType.Troop, RewardId = 104 }, "test", Vector3.Zero, false);
        Assert.Equal(GameDataManager.GetTroopInfo(104)!.Diamond, UserData.Diamond);
    }

    [Fact]
    public void BuffsSumPerSideAndPerUnit()
    {
        session.Start();
        Assert.Equal(0, UserData.GetBuffPercent(BuffType.AttackPower, BuffRadiusType.Enemy)); // before any battle
        // Equal buffs add up rather than replace each other: 0.2 twice is 0.4, and one removal
        // takes one share back to 0.2.
        UserData.AddActorBuff(BuffType.AttackPower, 0, 0.2f, 7);
        UserData.AddActorBuff(BuffType.AttackPower, 0, 0.2f, 7);
        Assert.Equal(0.4f, UserData.GetActorBuffPercent(BuffType.AttackPower, 7), 5);
        UserData.RemoveActorBuff(BuffType.AttackPower, 0, 0.2f, 7);
        Assert.Equal(0.2f, UserData.GetActorBuffPercent(BuffType.AttackPower, 7), 5);
        // Removing a buff that unit 7 never had must not leave an entry for that kind.
        UserData.RemoveActorBuff(BuffType.HealthPower, 5, 0, 7);
        Assert.False(UserData.ActorBuffValueDict[7].ContainsKey(BuffType.HealthPower));
        Assert.Equal(0, UserData.GetActorBuffAdd(BuffType.HealthPower, 8));

        UserData.ApplyBuffValue(BuffType.ArmorPower, 3, 0.1f, BuffRadiusType.Friend);
        Assert.Equal(3, UserData.GetBuffAdd(BuffType.ArmorPower, BuffRadiusType.Friend));
        // A new game clears the sums of the sides and the unit buffs; BuffValueDict still has its
        // three entries afterwards, with the armour sum at 0.
        UserData.StartNewGame();
        Assert.Equal(0, UserData.GetBuffAdd(BuffType.ArmorPower, BuffRadiusType.Friend));
        Assert.Equal(3, UserData.BuffValueDict.Count);
        Assert.Empty(UserData.ActorBuffValueDict);
    }
}
