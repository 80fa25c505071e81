/*
 * Walks the static tables of GameDataManager, which the constructor loads anew for each test
 * because xUnit creates an instance per test. Apart from the load test, the tests record problems
 * through Fault, directly or by way of the Check helpers, and go on, so that one run lists many
 * faults. AssertNoFaults has to close such a test, otherwise the recorded faults go unnoticed.
 * Plain asserts guard what concerns a whole table, such as its minimum size, without which a loop
 * over an empty table would pass.
 */
using Engine.Logging;
using Engine.Resources;
using Game;
using Tests.Support;
using Xunit;

namespace Tests.Content;

/// <summary>
/// Loads every table of the game's content and checks what the code relies on: every reference
/// resolves, every text has its three languages, numbers are sane, prices follow strength and the
/// campaign grows harder. Each fault names its file, record and field.
/// </summary>
[Collection("Engine")]
public sealed class ContentCheckTests : IDisposable
{
    enum Kind { Infantry, Archers, Cavalry, Giants, WarMachines, Creatures, Heroes }

    /// <summary>The kind of every troop, kept here rather than in the table: the game itself has no such field.</summary>
    static readonly Dictionary<Kind, int[]> Kinds = new()
    {
        [Kind.Infantry] = [100, 101, 102, 103, 116, 117, 119, 126, 300, 301, 307, 601, 602],
        [Kind.Archers] = [104, 105, 109, 118, 127, 128, 302, 303, 304, 305],
        [Kind.Cavalry] = [10, 106, 129, 202, 308, 501, 502, 503],
        [Kind.Giants] = [120, 121, 122, 123, 124, 125, 313],
        [Kind.WarMachines] = [107, 108, 204, 306, 310, 400, 401, 402, 620, 621],
        [Kind.Creatures] = [110, 111, 112, 113, 114, 115, 130, 311, 312],
        [Kind.Heroes] = [200, 201, 203, 309, 314, 1000, 1001, 1002, 1003, 1004, 1005, 1006, 1007, 1008],
    };

    /// <summary>
    /// The reward types CheckRewards accepts. A table that uses another type fails until the type
    /// is added here, which should happen only once the game books it.
    /// </summary>
    static readonly HashSet<RewardType> Bookable =
    [
        RewardType.Diamond, RewardType.Coin, RewardType.Troop, RewardType.BattlePassExp, RewardType.BattlePassLevel,
        RewardType.DoubleRewardVideoTicket, RewardType.EnergyTicket, RewardType.GeneralVideoTicket, RewardType.NoADs,
    ];

    /// <summary>
    /// Field initialisers run before the constructor's body, so the host exists by the time the
    /// tables are loaded.
    /// </summary>
    readonly TestHost host = new();
    readonly List<string> faults = [];

    public ContentCheckTests()
    {
        GameDataManager.InitLanguages();
        GameDataManager.LoadStaticDatas();
    }

    public void Dispose() => host.Dispose();

    void Fault(string file, string record, string field, string problem) => faults.Add($"{file}, {record}, {field}: {problem}");

    /// <summary>
    /// The list is joined into the message, so a single failure shows each recorded fault on its
    /// own line.
    /// </summary>
    void AssertNoFaults() => Assert.True(faults.Count == 0, $"{faults.Count} content faults:\n" + string.Join("\n", faults));

    static TroopInfo? Troop(int id) => GameDataManager.GetTroopInfo(id);

    /// <summary>
    /// Records a missing troop and returns normally. Callers that go on to use the troop must
    /// therefore look it up themselves and allow for null.
    /// </summary>
    void CheckTroopRef(int id, string file, string record, string field)
    {
        if (Troop(id) == null) Fault(file, record, field, $"troop {id} is not in Datas/Troops");
    }

    /// <summary>
    /// Reports at most one fault per text: an empty key ends the check, then an unknown key, and
    /// only a text that was found has its columns examined. There must be exactly three, and one of
    /// nothing but spaces counts as missing.
    /// </summary>
    void CheckText(string? key, string file, string record, string field)
    {
        if (string.IsNullOrEmpty(key)) { Fault(file, record, field, "no text key"); return; }
        if (GameDataManager.texts == null || !GameDataManager.texts.TryGetValue(key, out var columns)) { Fault(file, record, field, $"text '{key}' is not in Datas/texts"); return; }
        if (columns.Count != 3 || columns.Any(string.IsNullOrWhiteSpace)) Fault(file, record, field, $"text '{key}' does not have three languages");
    }

    /// <summary>
    /// A missing list passes as an empty one, so a caller that requires a reward has to test for it
    /// separately, as the quest check does. The index becomes part of the field name, for example
    /// GradeRewards[1][0] for the first reward of grade 1.
    /// </summary>
    void CheckRewards(IEnumerable<RewardInfo>? rewards, string file, string record, string field)
    {
        int i = 0;
        foreach (var r in rewards ?? [])
        {
            string at = $"{field}[{i++}]";
            if (!Bookable.Contains(r.Type)) Fault(file, record, at, $"{r.Type} rewards are never booked");
            if (r.Count <= 0 || r.Count > 100000) Fault(file, record, at, $"count {r.Count} is out of range");
            // RewardId is looked up as a troop only for this type.
            if (r.Type == RewardType.Troop) CheckTroopRef(r.RewardId, file, record, at);
        }
    }

    [Fact]
    public void EveryTableLoadsWithoutRepairs()
    {
        var sink = new MemoryLogSink();
        // The constructor has already loaded the tables unobserved, so they are reset and loaded a
        // second time with the sink listening. The sink comes off before the assert, so a failure
        // there does not leave it attached.
        Log.AddSink(sink);
        GameDataManager.ResetStatics();
        GameDataManager.InitLanguages();
        GameDataManager.LoadStaticDatas();
        Log.RemoveSink(sink);
        // Takes warnings and everything more severe, so a table that loads only after a repair
        // logged as a warning fails too.
        var repairs = sink.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Source + ": " + e.Message).ToList();
        Assert.True(repairs.Count == 0, string.Join("\n", repairs));
    }

    [Fact]
    public void TroopsCoverEveryKindAndEveryIdTheGameNames()
    {
        const string file = "Datas/Troops";
        var troops = GameDataManager.TroopInfos!;
        Assert.True(troops.Count >= 60, $"only {troops.Count} troops");
        // ToDictionary throws on a repeated key, so a troop listed under two kinds ends the test
        // here.
        var kindOf = Kinds.SelectMany(k => k.Value.Select(id => (id, k.Key))).ToDictionary(p => p.id, p => p.Key);
        // This loop finds listed ids that the table lacks, and the troop loop below finds troops
        // that the list lacks; together they keep the two in step.
        foreach (var (kind, ids) in Kinds)
        {
            if (ids.Length < 4) Fault(file, kind.ToString(), "kind", $"only {ids.Length} troops");
            foreach (int id in ids) CheckTroopRef(id, "content check kinds", kind.ToString(), id.ToString());
        }
        // The lookup by id can tell troops apart only while ids are unique.
        Assert.Equal(troops.Count, troops.Select(t => t.Id).Distinct().Count());

        foreach (var t in troops)
        {
            string rec = $"troop {t.Id}";
            if (!kindOf.ContainsKey(t.Id)) Fault(file, rec, "kind", "no kind in the content check's list");
            // The bounds of these checks are inclusive. The lower ones for AttackCD and Price also
            // matter to the price and army tests, which divide by them.
            if (t.HP is < 1 or > 100000) Fault(file, rec, "HP", t.HP.ToString());
            if (t.Attack is < 1 or > 10000) Fault(file, rec, "Attack", t.Attack.ToString());
            if (t.AttackCD is < 0.1f or > 10f) Fault(file, rec, "AttackCD", t.AttackCD.ToString());
            if (t.Speed is < 0.1f or > 20f) Fault(file, rec, "Speed", t.Speed.ToString());
            if (t.AttackRadius is < 0.5f or > 60f) Fault(file, rec, "AttackRadius", t.AttackRadius.ToString());
            if (t.ForceScale is < 0.1f or > 10f) Fault(file, rec, "ForceScale", t.ForceScale.ToString());
            if (t.Price is < 1 or > 20000) Fault(file, rec, "Price", t.Price.ToString());
            if (t.UnlockLevel is < 1 or > 200) Fault(file, rec, "UnlockLevel", t.UnlockLevel.ToString());
            if (t.Diamond is < 0 or > 5000) Fault(file, rec, "Diamond", t.Diamond.ToString());
            // A number in the table can be cast to the enum without having a named member; the
            // fault prints that number.
            if (!Enum.IsDefined(t.TroopType)) Fault(file, rec, "TroopType", ((int)t.TroopType).ToString());
            if (string.IsNullOrEmpty(t.Prefab) || !Templates.IsRegistered(Texts.AvatarPath + t.Prefab)) Fault(file, rec, "Prefab", $"no template at '{Texts.AvatarPath}{t.Prefab}'");
            // The "or" belongs to the pattern and binds before the "&&", so the count is tested
            // for both video unlock types and for no others.
            if (t.UnlockType is TroopUnlockType.LevelAndADTimes or TroopUnlockType.TotalADTimes && t.UnlockADTimes <= 0) Fault(file, rec, "UnlockADTimes", "a video unlock needs videos");
            foreach (int skill in t.SkillIds ?? [])
            {
                if (GameDataManager.GetSkillData(skill) == null) Fault(file, rec, "SkillIds", $"skill {skill} is not in Datas/SkillDatas");
            }
            CheckText(t.CNName, file, rec, "CNName");
            CheckText(t.Desc, file, rec, "Desc");
            CheckText(t.UnlockDesc, file, rec, "UnlockDesc");
        }

        // The built-in tables: gift packs, the guide's troops, the fallback troop and the carrier record.
        for (int g = 0; g < StaticDatas.RMBShopGifts.Count; g++)
        {
            var gift = StaticDatas.RMBShopGifts[g];
            // Guaranteed and random rewards are checked alike, and a gift may lack either list.
            foreach (var r in (gift.Rewards ?? []).Concat(gift.RandomRewards ?? []).Where(r => r.Type == RewardType.Troop))
            {
                string rec = $"gift {g} ({gift.PlayId})";
                CheckTroopRef(r.RewardId, "StaticDatas.RMBShopGifts", rec, "RewardId");
                // A troop sold in a gift must be a shop troop or carry a diamond price. A missing
                // troop was reported on the line above and is skipped here.
                if (Troop(r.RewardId) is { } t && !(t.UnlockType == TroopUnlockType.ShopBuy || (t.UnlockType == TroopUnlockType.LevelAndMoney && t.Diamond > 0)))
                    Fault(file, $"troop {t.Id}", "UnlockType", $"sold in {gift.PlayId} but unlocked by {t.UnlockType} without a diamond price");
            }
        }
        foreach (var step in StaticDatas.GuideStaticDatas)
        {
            // GuideObjectId is checked as a troop id only when the step points at a troop in the
            // game panel, just as CompareIntParm below is one only for a TroopLocked condition.
            if (step.GuideObject == GuideObject.GamePanelTroop) CheckTroopRef(step.GuideObjectId, "StaticDatas.GuideStaticDatas", $"step {step.Id}", "GuideObjectId");
            foreach (var c in step.Conditions ?? [])
            {
                if (c.ConditionType == ConditionType.TroopLocked) CheckTroopRef(c.CompareIntParm, "StaticDatas.GuideStaticDatas", $"step {step.Id}", "Conditions");
            }
        }
        foreach (var r in StaticDatas.LoginRewards.Where(r => r.Type == RewardType.Troop)) CheckTroopRef(r.RewardId, "StaticDatas.LoginRewards", "reward", "RewardId");
        // No table refers to these two ids here; they are checked by number because the placement
        // and actor code is said to depend on them.
        CheckTroopRef(100, "placement", "fallback template", "troop 100");
        CheckTroopRef(10, "actor", "carrier record", "troop 10");

        // The guide's first battles: troop 101 is owned from the start, troop 300 still locked at level 3.
        if (Troop(101) is { } soldier && !(soldier.UnlockType == TroopUnlockType.LevelAndMoney && soldier.UnlockLevel <= 1 && soldier.Diamond == 0))
            Fault(file, "troop 101", "UnlockType", "the guide's step 1003 needs it owned at level 1");
        // The pattern covers both unlock types, and the diamond and level tests then apply to
        // either. LevelAndMoney without a diamond price is a fault at level 3 and passes at level
        // 4; with a diamond price it passes at any level.
        if (Troop(300) is { } locked && (locked.UnlockType is TroopUnlockType.None or TroopUnlockType.LevelAndMoney && locked.Diamond == 0 && locked.UnlockLevel <= 3))
            Fault(file, "troop 300", "UnlockType", "the guide's step 1201 needs it still locked at level 3");
        AssertNoFaults();
    }

    [Fact]
    public void PricesFollowStrengthWithinEachKind()
    {
        foreach (var (kind, ids) in Kinds)
        {
            // Strength per coin is hit points times damage per second, divided by the price: 100
            // HP, attack 10, a cooldown of 2 and a price of 50 give 100 * 5 / 50 = 10. Ids without
            // a troop drop out at OfType; the troop test reports those.
            var value = ids.Select(Troop).OfType<TroopInfo>().ToDictionary(t => t.Id, t => t.HP * (t.Attack / t.AttackCD) / t.Price);
            // Without a value there is no median, and indexing the empty list would throw.
            if (value.Count == 0) continue;
            var sorted = value.Values.OrderBy(v => v).ToList();
            // An even count has no middle element, so the two around the middle are averaged: 8,
            // 10, 12 and 20 give 11. One badly priced troop shifts a median far less than it would
            // a mean.
            double median = sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
            foreach (var (id, v) in value)
            {
                // The deviation counts in both directions: with a median of 10, values from about
                // 6.5 to 13.5 pass, and a troop can be too dear or too cheap.
                if (Math.Abs(v / median - 1) > 0.35) Fault("Datas/Troops", $"troop {id}", "Price", $"{v:0.0} strength per coin against the {kind} median {median:0.0}");
            }
        }
        AssertNoFaults();
    }

    [Fact]
    public void MapsRiseToAnEndlessLastMap()
    {
        const string file = "Datas/BigMapData";
        var maps = GameDataManager.BigMapInfos!;
        Assert.True(maps.Count >= 10, $"only {maps.Count} maps");
        for (int i = 0; i < maps.Count; i++)
        {
            var m = maps[i];
            string rec = $"map {m.Id}";
            if (m.WaveCount is < 1 or > 100) Fault(file, rec, "WaveCount", m.WaveCount.ToString());
            // The maps must share out the levels without gap or overlap, in table order: a map
            // unlocked at level 1 with 10 waves has to be followed by one unlocked at 11.
            if (i > 0 && m.UnlockLevel != maps[i - 1].UnlockLevel + maps[i - 1].WaveCount) Fault(file, rec, "UnlockLevel", $"{m.UnlockLevel} does not follow the previous map's levels");
            // Comparing the two booleans catches both an endless map too early and a last map that
            // is not endless.
            if (m.Infinity != (i == maps.Count - 1)) Fault(file, rec, "Infinity", "only the last map is endless");
            if (string.IsNullOrEmpty(m.SceneName)) Fault(file, rec, "SceneName", "empty");
            foreach (int passed in m.UnlockPassedSceneIds ?? [])
            {
                if (!GameDataManager.BigMapInfoDic!.ContainsKey(passed)) Fault(file, rec, "UnlockPassedSceneIds", $"map {passed} does not exist");
            }
            CheckText(m.CNName, file, rec, "CNName");
        }
        // Anchors the chain checked above, which only compares neighbours.
        Assert.Equal(1, maps[0].UnlockLevel);
        AssertNoFaults();
    }

    [Fact]
    public void EnemyArmiesGrowWithTheLevel()
    {
        const string file = "Datas/SpawnInfos";
        var armies = GameDataManager.SpawnInfos;
        Assert.True(armies.Count >= 60, $"only {armies.Count} armies");
        // Starting from zero makes the first army need a strength above zero as well.
        double last = 0;
        for (int i = 0; i < armies.Count; i++)
        {
            string rec = $"army {i + 1}";
            double strength = 0;
            foreach (var (anchor, id) in armies[i])
            {
                if (anchor < 0) Fault(file, rec, $"anchor {anchor}", "negative anchor");
                // An unknown troop adds nothing to the strength, so one wrong id may also bring up
                // a growth fault for the same army.
                if (Troop(id) is not { } t) { Fault(file, rec, $"anchor {anchor}", $"troop {id} is not in Datas/Troops"); continue; }
                if (t.NoShowInLib) Fault(file, rec, $"anchor {anchor}", $"troop {id} is hidden");
                // The same measure of strength as in the price test, but summed over the army and
                // without the price.
                strength += t.HP * (double)t.Attack / t.AttackCD;
            }
            if (armies[i].Count == 0) Fault(file, rec, "anchors", "empty army");
            // Growth is strict, so an army merely as strong as the one before is a fault.
            if (strength <= last) Fault(file, rec, "anchors", $"strength {strength:0} is not above the previous army's {last:0}");
            // Set even after a fault, so each army is measured against its direct predecessor.
            // With 100, 500, 200 and 300 only the third is reported, not the fourth as well.
            last = strength;
        }
        AssertNoFaults();
    }

    [Fact]
    public void StrikesAndSkillsAreComplete()
    {
        foreach (SuperFireType type in Enum.GetValues<SuperFireType>())
        {
            // Goes from the enum to the table, so a type added to the enum without a strike is
            // found.
            if (!GameDataManager.SuperFireDataDic!.ContainsKey(type)) Fault("Datas/SuperFireDatas", type.ToString(), "Type", "no strike of this type");
        }
        // The dictionary holds one entry per type, so a lower count than the list's would mean
        // that two strikes share a type.
        Assert.Equal(GameDataManager.SuperFireDatas!.Count, GameDataManager.SuperFireDataDic!.Count);
        foreach (var s in GameDataManager.SuperFireDatas!)
        {
            string rec = $"strike {s.Id}";
            if (s.CostCount is < 1 or > 200) Fault("Datas/SuperFireDatas", rec, "CostCount", s.CostCount.ToString());
            if (s.Radius <= 0) Fault("Datas/SuperFireDatas", rec, "Radius", "a strike needs a radius");
            CheckText(s.CNName, "Datas/SuperFireDatas", rec, "CNName");
            CheckText(s.UnlockTip, "Datas/SuperFireDatas", rec, "UnlockTip");
        }
        // The guide's step 1101 picks strike 1001 at level 2 with 30 energy.
        var first = GameDataManager.SuperFireDatas!.FirstOrDefault(s => s.Id == 1001);
        // A missing strike is reported through the same fault as one that is too costly or
        // unlocked too late.
        if (first == null || first.CostCount > 30 || first.UnlockLevel > 2) Fault("Datas/SuperFireDatas", "strike 1001", "CostCount", "the guide needs it usable at level 2 with 30 energy");
        foreach (var s in GameDataManager.SkillDatas!)
        {
            string rec = $"skill {s.Id}";
            CheckText(s.CNName, "Datas/SkillDatas", rec, "CNName");
            foreach (var b in s.Buffs ?? [])
            {
                // Checks that both values have named members, as numbers without one survive the
                // cast to an enum.
                if (!Enum.IsDefined(b.Type) || !Enum.IsDefined(b.Radius)) Fault("Datas/SkillDatas", rec, "Buffs", "unknown buff");
            }
            // The share is a fraction: zero would reach no target and is refused, while 1 is
            // allowed.
            if (s.TargetPercent is <= 0 or > 1) Fault("Datas/SkillDatas", rec, "TargetPercent", s.TargetPercent.ToString());
        }
        // Skills that share a key would leave the dictionary smaller than the list.
        Assert.Equal(GameDataManager.SkillDatas!.Count, GameDataManager.SkillDataDict!.Count);
        AssertNoFaults();
    }

    [Fact]
    public void BattlePassAndQuestsBookOnlyWhatTheProfileCanHold()
    {
        const string pass = "Datas/NewbieBattlePass";
        var levels = GameDataManager.NewbieBattlePassInfos!;
        Assert.True(levels.Count >= 30, $"only {levels.Count} levels");
        for (int i = 0; i < levels.Count; i++)
        {
            string rec = $"level {i + 1}";
            if (levels[i].Exp is < 1 or > 100000) Fault(pass, rec, "Exp", levels[i].Exp.ToString());
            var grades = levels[i].GradeRewards;
            // Grade 1 is sold, so every level carries both lists.
            if (grades == null || grades.Count < 2) { Fault(pass, rec, "GradeRewards", "needs the free and the bought grade"); continue; }
            for (int g = 0; g < grades.Count; g++) CheckRewards(grades[g], pass, rec, $"GradeRewards[{g}]");
            foreach (var r in grades.SelectMany(x => x).Where(r => r.Type == RewardType.Troop))
            {
                // CheckRewards has already reported ids that do not exist, so here only the unlock
                // type of known troops matters.
                if (Troop(r.RewardId) is { } t && t.UnlockType != TroopUnlockType.BattlePass) Fault(pass, rec, "GradeRewards", $"troop {t.Id} is not a battle-pass troop");
            }
        }
        Assert.NotNull(GameDataManager.LastTroopReward);
        var onetime = GameDataManager.NewbieBattlePassOnetimeRewards!;
        if (onetime.Count < 2) Fault("Datas/NewbieBattlePassOnetimeRewards", "the table", "grades", "needs an entry per grade");
        // The index in the outer list is the grade, which is why at least two entries are required
        // above.
        for (int g = 0; g < onetime.Count; g++) CheckRewards(onetime[g], "Datas/NewbieBattlePassOnetimeRewards", $"grade {g}", "rewards");

        const string quests = "Datas/NewbieBattlePassQuests";
        Assert.True(GameDataManager.NewbieBattlePassDailyQuestsInfos!.Count >= 8, "fewer than 8 daily quests");
        Assert.True(GameDataManager.NewbieBattlePassWeeklyQuestsInfos!.Count >= 8, "fewer than 8 weekly quests");
        foreach (var (id, q) in GameDataManager.NewbieBattlePassQuestsInfos!)
        {
            string rec = $"quest {id}";
            if (q.AcceptType == AcceptType.OtherComplete) Fault(quests, rec, "AcceptType", "nothing ever accepts such a quest");
            if (q.CompleteCount is < 1 or > 1000) Fault(quests, rec, "CompleteCount", q.CompleteCount.ToString());
            // Every reporter passes parameter 0, and troop thresholds only for won levels.
            if (q.CompleteParams is { Count: > 0 }) Fault(quests, rec, "CompleteParams", "no reporter passes parameters");
            bool thresholds = q.CompleteType is CompleteType.PassLevelTimes or CompleteType.PassSandboxTimes;
            // A threshold is compared with what the reporter passes. With 0 and 0 coming in, a
            // quest that asks for 5 would never advance, so only the two types named above may set
            // one.
            if (!thresholds && (q.CompleteParam1 != 0 || q.CompleteParam2 != 0)) Fault(quests, rec, "CompleteParam1", "the reporters of this kind pass 0 and 0; it could never count");
            // Matches a missing list as well as an empty one; CheckRewards on the next line would
            // accept both in silence.
            if (q.Rewards is not { Count: > 0 }) Fault(quests, rec, "Rewards", "no reward");
            CheckRewards(q.Rewards, quests, rec, "Rewards");
            CheckText(q.CNDesc, quests, rec, "CNDesc");
        }
        AssertNoFaults();
    }
}
