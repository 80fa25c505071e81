using System.Text.Json;
using Game;
using Tests.Support;
using Xunit;

namespace Tests.Meta;

/// <summary>
/// The pass's claims over the free and paid grades: what each pays, which levels it marks claimed, and
/// that a claim is saved in one write that a kill cannot split.
/// </summary>
[Collection("Engine")]
public sealed class BattlePassClaimTests : IDisposable
{
    readonly ProfileSession session = new(new DateTime(2026, 3, 10, 12, 0, 0));

    public void Dispose() => session.Dispose();

    static BattlePassManager Pass => BattlePassManager.Instance;

    // Level i: grade 0 pays 100 + i coins, grade 1 pays 10 + i diamonds; each level costs 10 exp.
    static string Level(int i, string extra = "") =>
        $$"""{"Exp":10,"GradeRewards":[[{"Type":2,"Count":{{100 + i}}}{{extra}}],[{"Type":0,"Count":{{10 + i}}}]]}""";

    static string Ladder(int levels, string firstExtra = "") => "[" + string.Join(",", Enumerable.Range(0, levels).Select(i => Level(i, i == 0 ? firstExtra : ""))) + "]";

    // A second grade-0 reward on the first level: two pass levels straight up, or 25 pass exp.
    const string TwoLevelsUp = """,{"Type":10,"Count":2}""";
    const string TwentyFiveExp = """,{"Type":9,"Count":25}""";

    public sealed record Case(string Name, string Ladder, int Grade, int Level, int[] ClaimedFree, int Claim,
        int Coins, int Diamonds, int LevelAfter, string Marks, int Left)
    {
        public override string ToString() => Name;
    }

    /// <summary>Claim -1 is claim all, any other is that level's claim button.</summary>
    public static TheoryData<Case> Cases => new()
    {
        new("free grade, two levels reached, claim all", Ladder(3), 0, 2, [], -1, 201, 0, 2, "0:0,1", 0),
        new("paid grade, claim all", Ladder(3), 1, 2, [], -1, 201, 21, 2, "0:0,1|1:0,1", 0),
        new("nothing reached", Ladder(3), 1, 0, [], -1, 0, 0, 0, "", 0),
        new("the free reward claimed before the grade was bought: the paid one alone", Ladder(3), 1, 1, [0], -1, 0, 10, 1, "0:0|1:0", 0),
        new("one level's button of two reached", Ladder(3), 0, 2, [], 1, 101, 0, 2, "0:1", 1),
        new("a level not reached offers nothing", Ladder(3), 0, 1, [], 2, 0, 0, 1, "", 1),
        new("every level reached, the last included", Ladder(3), 0, 3, [], -1, 303, 0, 3, "0:0,1,2", 0),
        new("levels reached by a level reward inside claim all stay to be claimed", Ladder(5, TwoLevelsUp), 0, 1, [], -1, 100, 0, 3, "0:0", 2),
        new("levels reached by exp inside claim all stay to be claimed", Ladder(5, TwentyFiveExp), 0, 1, [], -1, 100, 0, 3, "0:0", 2),
        new("levels reached by a level reward of one level's button", Ladder(5, TwoLevelsUp), 1, 1, [], 0, 100, 10, 3, "0:0|1:0", 4),
    };

    static string Marks() => string.Join("|", Pass.NewbieBattlePassGotRewardLevelByGrade.OrderBy(kv => kv.Key)
        .Where(kv => kv.Value.Count > 0).Select(kv => kv.Key + ":" + string.Join(",", kv.Value.Order())));

    int Saves => session.Host!.LogSink.Entries.Count(e => e.Source == "UserData" && e.Message == "save data!");

    [Theory]
    [MemberData(nameof(Cases))]
    public void AClaimPaysWhatTheOwnedGradesHoldOnTheReachedLevelsAndMarksOnlyThose(Case c)
    {
        session.UseTables(new() { ["NewbieBattlePass"] = c.Ladder });
        session.Start();
        UserData.AdditionalLevel = StaticDatas.BattlePassOpenLevel;
        Pass.NewbieBattlePassGrade = c.Grade;
        Pass.NewbieBattlePassLevel = c.Level;
        if (c.ClaimedFree.Length > 0) Pass.NewbieBattlePassGotRewardLevelByGrade[0] = [.. c.ClaimedFree];
        UserData.SaveUserData(false);
        int coins = UserData.Coin, diamonds = UserData.Diamond, saves = Saves;

        var bag = c.Claim < 0 ? BattlePassClaims.ClaimAll() : BattlePassClaims.ClaimLevel(c.Claim);

        Assert.Equal((c.Coins, c.Diamonds), (UserData.Coin - coins, UserData.Diamond - diamonds));
        Assert.Equal(c.LevelAfter, Pass.NewbieBattlePassLevel);
        Assert.Equal(c.Marks, Marks());
        Assert.Equal(c.Left, Pass.NewbieGetNotGetRewardCount());
        // What the reward screen lists is what was paid, and it stays so when the pass fills its own list again.
        Assert.Equal(c.Coins, bag.Where(r => r.Type == RewardType.Coin).Sum(r => r.Count));
        Assert.Equal(c.Diamonds, bag.Where(r => r.Type == RewardType.Diamond).Sum(r => r.Count));
        var shown = bag.Select(r => (r.Type, r.Count)).ToList();
        Pass.NewbieBattlePassLevel = Math.Max(Pass.NewbieBattlePassLevel, 3);
        _ = Pass.NewbieGetAllReward();
        Assert.Equal(shown, bag.Select(r => (r.Type, r.Count)));
        // A claim that paid is saved once; one that paid nothing does not save.
        Assert.Equal(bag.Count > 0 ? 1 : 0, Saves - saves);

        session.Start();
        Assert.Equal(c.Marks, Marks());
        Assert.Equal(coins + c.Coins, UserData.Coin);
    }

    static (int Coins, string? Marks) OnDisk(string folder)
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "preferences.json")));
        var values = prefs.RootElement.GetProperty("values");
        int coins = values.TryGetProperty(Texts.CoinCount, out var c) ? c.GetProperty("i").GetInt32() : -1;
        string? marks = values.TryGetProperty(Texts.PPKey_NewbieBattlePassGotRewardLevelByGrade, out var m) ? m.GetProperty("s").GetString() : null;
        return (coins, marks);
    }

    [Fact]
    public void AKillDuringClaimAllLeavesTheOldProfileOrTheNewOne()
    {
        session.UseTables(new() { ["NewbieBattlePass"] = Ladder(4) });
        session.Start();
        Pass.NewbieBattlePassLevel = 4;
        Pass.NewbieBattlePassGrade = 1;
        UserData.SaveUserData(false);
        var before = OnDisk(session.Folder);
        // What is on disk at each payment: what a kill at that moment would leave.
        var seen = new List<(int, string?)>();
        Action<CurrencyType> spy = _ => seen.Add(OnDisk(session.Folder));
        GameEventManager.AddEventListener(GameEvents.UpdateCurrency, spy);

        var bag = BattlePassClaims.ClaimAll();
        GameEventManager.RemoveEventListener(GameEvents.UpdateCurrency, spy);

        Assert.Equal(8, bag.Count);
        Assert.True(seen.Count >= 8, $"{seen.Count} payments seen");
        Assert.All(seen, s => Assert.Equal(before, s));
        var after = OnDisk(session.Folder);
        Assert.Equal(UserData.Coin, after.Coins);
        Assert.Contains("[0,1,2,3]", after.Marks!, StringComparison.Ordinal);
        // Claimed again after a restart: nothing is paid twice.
        session.Start();
        Assert.Empty(BattlePassClaims.ClaimAll());
    }
}
