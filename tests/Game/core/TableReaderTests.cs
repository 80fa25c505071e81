/*
 * Loads small hand-written JSON tables through a ProfileSession and checks what GameDataManager
 * makes of them: which fields and records survive, what is logged, and what is derived across
 * tables. Each test hands its tables to UseTables before Start, then reads the static
 * GameDataManager. Tables that a test does not replace still load. The last tests look at single
 * records, cloning and the trigger match of SuperFireData.
 */
using Engine.Logging;
using Game;
using Tests.Profile;
using Xunit;
using Tests.Support;

namespace Tests.Content;

/// <summary>A damaged table is repaired field by field, and every repair says where it was.</summary>
[Collection("Engine")]
public sealed class TableReaderTests : IDisposable
{
    readonly ProfileSession session = new(new DateTime(2026, 3, 10, 12, 0, 0));

    public void Dispose() => session.Dispose();

    [Fact]
    public void BadFieldsKeepTheirDefaultsAndBadRecordsAreLeftOut()
    {
        session.UseTables(new()
        {
            ["Troops"] = """
                [
                  {"Id":1,"HP":"lots","Attack":5,"AttackCD":"fast","Price":10},
                  {"Id":2,"HP":50,"UnlockType":42,"TroopType":3},
                  "not a troop",
                  {"Id":4,"SkillIds":{"x":1}}
                ]
                """,
            ["NewbieBattlePass"] = """[{"Exp":10,"GradeRewards":[[{"Count":5}]]}]""",
            ["SuperFireDatas"] = "{ broken",
        });
        session.Start(loadProfile: false);
        var log = session.Host!.LogSink;

        var t1 = GameDataManager.GetTroopInfo(1)!;
        // The two unreadable texts leave HP at 0 and AttackCD at 1, while Attack 5 and Price 10
        // from the same record are kept.
        Assert.Equal((0, 5, 1f, 10), (t1.HP, t1.Attack, t1.AttackCD, t1.Price));
        Assert.True(log.Contains(LogLevel.Error, "'Datas/Troops', record 0 (Id 1), field 'HP'"));
        Assert.True(log.Contains(LogLevel.Error, "'Datas/Troops', record 0 (Id 1), field 'AttackCD'"));

        var t2 = GameDataManager.GetTroopInfo(2)!;
        // 42 is a well-formed number but no member of the enum, so it is refused and None stays; 3
        // is a member and is taken.
        Assert.Equal((TroopUnlockType.None, TroopType.Olympians), (t2.UnlockType, t2.TroopType));
        Assert.True(log.Contains(LogLevel.Error, "record 1 (Id 2), field 'UnlockType': 42 is not a known TroopUnlockType"));

        Assert.True(log.Contains(LogLevel.Error, "'Datas/Troops', record 2: not an object"));
        // An object where a list belongs costs only that field: SkillIds stays null and troop 4
        // remains. Only the bare text is dropped, hence the ids 1, 2 and 4.
        Assert.Null(GameDataManager.GetTroopInfo(4)!.SkillIds);
        Assert.Equal([1, 2, 4], GameDataManager.TroopIds);

        // An absent Type is only a warning, unlike the unreadable values above, and the logged
        // path leads through both nested arrays.
        Assert.True(log.Contains(LogLevel.Warning, "'Datas/NewbieBattlePass', record 0.GradeRewards[0][0], field 'Type': missing"));
        // A table that cannot be parsed ends up empty rather than null.
        Assert.Empty(GameDataManager.SuperFireDatas!);
        Assert.True(log.Contains(LogLevel.Error, "the table 'Datas/SuperFireDatas' is not JSON"));
        // The other tables still load.
        Assert.NotEmpty(GameDataManager.BigMapInfos!);
    }

    [Fact]
    public void TextSyncAddsMissingNamesAndQuestsReplaceTheirs()
    {
        session.UseTables(new()
        {
            ["Troops"] = """[{"Id":1,"Name":"Swordsman","CNName":"剑士"},{"Id":2,"Name":"Newcomer","CNName":"新兵种"}]""",
            ["NewbieBattlePassQuests"] = """{"7":{"AcceptType":1,"CompleteCount":1,"Desc":"Log in","CNDesc":"剑士"}}""",
        });
        session.Start(loadProfile: false);
        // Rows are keyed by the Chinese name. The record has one Chinese text, so it fills both
        // the second and the third column after the English one.
        Assert.Equal(["Newcomer", "新兵种", "新兵种"], GameDataManager.texts!["新兵种"]);
        // Troop 1 and the quest share this key; the quest's "Log in" must win over "Swordsman".
        Assert.Equal(["Log in", "剑士", "剑士"], GameDataManager.texts!["剑士"]);
        // The quest body has no Id, so 7 comes from its key in the table.
        Assert.Equal(7, GameDataManager.NewbieBattlePassDailyQuestsInfos![7].Id);
    }

    [Fact]
    public void GreatLevelsAndTheLastTroopRewardAreDerivedFromTheLadder()
    {
        // With two dollar signs only doubled braces are filled in, so the single braces stay
        // literal JSON.
        string level(string rewards) => $$"""{"Exp":10,"GradeRewards":{{rewards}}}""";
        var levels = Enumerable.Repeat(level("[[],[]]"), 12).ToList();
        levels[3] = level("""[[{"Type":5,"RewardId":101}],[]]""");
        levels[8] = level("""[[{"Type":5,"RewardId":102}],[{"Type":2,"Count":1},{"Type":5,"RewardId":103}]]""");
        session.UseTables(new() { ["NewbieBattlePass"] = "[" + string.Join(",", levels) + "]" });
        session.Start(loadProfile: false);
        // Levels count from 1, so troop rewards at indexes 3 and 8 give 4 and 9. The list also
        // ends in 11 for this ladder of twelve, though no reward was placed there.
        Assert.Equal([4, 9, 11], GameDataManager.NewbieBattlePassGreatLevel);
        // 103 sits in the second reward list of the highest level with a troop, after an entry of
        // another type that must be passed over.
        Assert.Equal(103, GameDataManager.LastTroopReward!.RewardId);
    }

    [Fact]
    public void RecordsReadWithoutKeysKeepTheirDefaults()
    {
        session.Start(loadProfile: false);
        var strike = System.Text.Json.JsonSerializer.Deserialize<SuperFireData>("{}", TableReader.Options)!;
        // An empty object must leave AttackPower and TargetPercent at 1, not at the 0 of an unset
        // float.
        Assert.Equal((SuperFireTrigger.Attack, SuperFireRadius.Self, SuperFireGroup.Self, 1f, 1f), (strike.Trigger, strike.EffectRadius, strike.EffectGroup, strike.AttackPower, strike.TargetPercent));
        var reward = System.Text.Json.JsonSerializer.Deserialize<RewardInfo>("{}", TableReader.Options)!;
        Assert.Equal((RewardType.Diamond, 1), (reward.Type, reward.Count));
        var hold = new HoldableData();
        Assert.Equal(new System.Numerics.Vector3(0, 0.1f, 0.2f), hold.relativePosition);

        var copy = GameDataManager.Clone(GameDataManager.GetTroopInfo(101))!;
        Assert.NotSame(GameDataManager.GetTroopInfo(101), copy);
        Assert.Equal(GameDataManager.GetTroopInfo(101)!.Price, copy.Price);
        Assert.Null(GameDataManager.Clone<TroopInfo>(null));
    }

    /// <summary>
    /// The trigger is a set of flags, and one matching flag is enough: Projectile with Attack fires
    /// on a projectile hit, Attack alone does not. A weapon hit is matched as Attack, so a trigger
    /// of Weapon does not fire on it.
    /// </summary>
    [Theory]
    [InlineData(SuperFireTrigger.Attack, SuperFireTrigger.Weapon, true)]
    [InlineData(SuperFireTrigger.Weapon, SuperFireTrigger.Weapon, false)]   // a weapon hit counts as a generic attack
    [InlineData(SuperFireTrigger.Attack, SuperFireTrigger.Projectile, false)]
    [InlineData(SuperFireTrigger.Projectile | SuperFireTrigger.Attack, SuperFireTrigger.Projectile, true)]
    [InlineData(SuperFireTrigger.HitGround, SuperFireTrigger.HitGround, true)]
    public void SkillsFireOnTheirKindsOfHit(SuperFireTrigger trigger, SuperFireTrigger hit, bool fires)
    {
        Assert.Equal(fires, new SuperFireData { Trigger = trigger }.IsTriggerValid(hit));
    }
}
