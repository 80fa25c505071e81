/*
 * Checks how levels turn into maps, which map lends its scene to the endless one, and when maps
 * and the battle team mode open. Most tests put their own small map table in through StartWithMaps
 * and then ask GameDataManager, which answers from the tables just loaded. Tests that need a
 * player's progress call UserData.LoadUserData after that, because StartWithMaps starts the
 * session without a profile. Tables and progress are static, so the session is disposed after each
 * test.
 */
using Game;
using Xunit;
using Tests.Support;

namespace Tests.Profile;

[Collection("Engine")]
public sealed class MapLookupTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each theory row has its own
    /// session.
    /// </summary>
    readonly ProfileSession session = new(new DateTime(2026, 3, 10, 12, 0, 0));

    public void Dispose() => session.Dispose();

    /// <summary>Three maps of ten waves each, the last one endless unless told otherwise.</summary>
    void StartWithMaps(string maps = """
        [{"Id":1,"WaveCount":10,"UnlockLevel":1},{"Id":2,"WaveCount":10,"UnlockLevel":11},{"Id":3,"WaveCount":10,"UnlockLevel":21,"Infinity":true}]
        """)
    {
        // The table has to be replaced before Start, which is where it gets read.
        session.UseTables(new() { ["BigMapData"] = maps });
        session.Start(loadProfile: false);
    }

    /// <summary>
    /// Earlier maps' waves are taken off the total: 15 - 10 leaves level 5 on map 2, and 45 - 20
    /// leaves 25 on map 3, although that map lists only 10 waves. containsEqual decides the border:
    /// a total of 10 is level 10 of map 1 without it and level 0 of map 2 with it.
    /// </summary>
    [Theory]
    [InlineData(15, false, 2, 5)]
    [InlineData(10, false, 1, 10)]
    [InlineData(10, true, 2, 0)]
    [InlineData(45, false, 3, 25)]   // everything beyond the others falls into the last map
    [InlineData(0, false, 1, 0)]
    [InlineData(20, false, 2, 10)]
    [InlineData(20, true, 3, 0)]
    public void RunningLevelsTurnIntoMapAndLevelWithinIt(int total, bool containsEqual, int map, int level)
    {
        StartWithMaps();
        Assert.Equal(level, GameDataManager.ExchangeTotalLevelToBigSub(total, containsEqual, out int mapNumber));
        Assert.Equal(map, mapNumber);
    }

    [Theory]
    [InlineData(-5, 1)]   // below every map: the first one
    [InlineData(1, 1)]
    [InlineData(10, 1)]
    [InlineData(11, 2)]
    [InlineData(500, 3)]
    public void TheCurrentMapIsTheLastOneThatBeginsAtOrBelowTheLevel(int level, int mapId)
    {
        StartWithMaps();
        Assert.Equal(mapId, GameDataManager.GetCurrentMapInfo(level)!.Id);
    }

    [Fact]
    public void TheEndlessMapDrawsAnyMapButTheLastOrdinaryOne()
    {
        StartWithMaps();
        // These are positions in the map list, not map ids: 0 and 1 stand for maps 1 and 2.
        Assert.Equal([0, 1], GameDataManager.InfinityRandomBigMapIndexs);
        // The draw is random, so it is repeated and reduced to its distinct results. Only index 0
        // may appear, since the last entry of the list is left out.
        var drawn = Enumerable.Range(0, 200).Select(_ => GameDataManager.GetInfinityRandomBigMapIndex()).Distinct().ToList();
        Assert.Equal([0], drawn);
    }

    [Fact]
    public void WithoutOrdinaryMapsTheEndlessMapTakesTheSecondLast()
    {
        StartWithMaps("""[{"Id":1,"Infinity":true},{"Id":2,"Infinity":true},{"Id":3,"Infinity":true}]""");
        Assert.Empty(GameDataManager.InfinityRandomBigMapIndexs);
        // Index 1 is the list's length of 3 minus 2.
        Assert.Equal(1, GameDataManager.GetInfinityRandomBigMapIndex());
    }

    [Fact]
    public void TheGamesOwnCampaignDrawsFromEveryOrdinaryMap()
    {
        session.Start(loadProfile: false);
        int ordinary = GameDataManager.BigMapInfos!.Count(m => !m.Infinity);
        var drawn = Enumerable.Range(0, 500).Select(_ => GameDataManager.GetInfinityRandomBigMapIndex()).ToHashSet();
        // The expected set ends at index ordinary - 2, so here too the last ordinary map is not
        // drawn. The test relies on 500 draws hitting each remaining index at least once.
        Assert.Equal(Enumerable.Range(0, ordinary - 1).ToHashSet(), drawn);
        Assert.Null(GameDataManager.GetTroopInfo(-1));
        Assert.Equal(5400, GameDataManager.GetEarningMaxCoin());
    }

    [Fact]
    public void CloningAMapTakesItsSceneAndKeepsItsIdentity()
    {
        StartWithMaps();
        var source = GameDataManager.BigMapInfos![0];
        source.AssignSlotTroopDic = new() { [1] = 100 };
        source.SceneName = "Map01";
        var endless = GameDataManager.BigMapInfos![2];
        endless.CloneBigMap(source);
        // Id and Infinity stay those of the endless map, while UnlockLevel comes from the source:
        // 1 instead of its own 21.
        Assert.Equal((3, true, 1, "Map01"), (endless.Id, endless.Infinity, endless.UnlockLevel, endless.SceneName));
        // The entry is added after the cloning and still shows up in the endless map, so both maps
        // share one dictionary. A change to either is a change to both.
        source.AssignSlotTroopDic[2] = 101;
        Assert.Equal(101, endless.AssignSlotTroopDic![2]);
    }

    /// <summary>
    /// Map 5 opens once maps 3 and 4 are both passed; one of them is not enough. Its own
    /// UnlockLevel of 12 does not hold it back at level 1. Map 6 has an empty list and is open as
    /// well, whereas map 4 has no list and goes by its level. An id that is not in the table is
    /// closed.
    /// </summary>
    [Fact]
    public void TheBattleTeamModeOpensAfterTheListedMapsArePassed()
    {
        StartWithMaps("""
            [{"Id":1,"UnlockLevel":1},{"Id":3,"UnlockLevel":5},{"Id":4,"UnlockLevel":9},{"Id":5,"UnlockLevel":12,"UnlockPassedSceneIds":[3,4]},{"Id":6,"UnlockLevel":20,"UnlockPassedSceneIds":[]}]
            """);
        UserData.LoadUserData();
        Assert.False(Game.Quorin.GameHelper.CheckModuleOpen(Game.Quorin.ModuleType.BattleTeamDeath, 5));
        UserData.PassBigMap(GameDataManager.BigMapInfoDic![3]);
        Assert.False(Game.Quorin.GameHelper.CheckModuleOpen(Game.Quorin.ModuleType.BattleTeamDeath, 5));
        UserData.PassBigMap(GameDataManager.BigMapInfoDic![4]);
        Assert.True(Game.Quorin.GameHelper.CheckModuleOpen(Game.Quorin.ModuleType.BattleTeamDeath, 5));
        Assert.True(Game.Quorin.GameHelper.CheckModuleOpen(Game.Quorin.ModuleType.BattleTeamDeath, 6));
        Assert.False(Game.Quorin.GameHelper.CheckModuleOpen(Game.Quorin.ModuleType.BattleTeamDeath, 4)); // level 1 < 9
        Assert.False(Game.Quorin.GameHelper.CheckModuleOpen(Game.Quorin.ModuleType.BattleTeamDeath, 77));
    }

    [Fact]
    public void LevellingOnTheEndlessMapRedrawsItsSceneEveryFewLevels()
    {
        StartWithMaps("""
            [{"Id":1,"WaveCount":10,"UnlockLevel":1},{"Id":2,"WaveCount":10,"UnlockLevel":11},{"Id":3,"WaveCount":10,"UnlockLevel":12},{"Id":4,"WaveCount":10,"UnlockLevel":13,"Infinity":true}]
            """);
        UserData.LoadUserData();
        string? tip = null;
        Action<string> onTip = t => tip = t;
        EventDispatcher.AddEventListener(Texts.EventOnShowTipMessage, onTip);
        UserData.AdditionalLevel = StaticDatas.SandBoxOpenLevel - 1;
        // -1 serves as a mark: a draw yields an index of 0 or more, so a changed value proves that
        // a redraw took place.
        UserData.InfinityBigMapIndex = -1;
        UserData.AddAdditionalLevel(null); // level 13: the endless map begins, sub-level 0
        Assert.InRange(UserData.InfinityBigMapIndex, 0, 1);
        Assert.Null(tip);
        session.Host!.RunSeconds(1.1); // the sandbox tip comes a second later
        Assert.Equal(Texts.String_SandBoxUnlockedTips, tip);

        UserData.InfinityBigMapIndex = -1;
        // These four steps reach sub-levels 1 to 4, none of which may redraw; the next redraw
        // comes at 5.
        for (int i = 0; i < 4; i++) UserData.AddAdditionalLevel(null);
        Assert.Equal(-1, UserData.InfinityBigMapIndex);
        UserData.AddAdditionalLevel(null); // sub-level 5
        Assert.NotEqual(-1, UserData.InfinityBigMapIndex);

        StaticDatas.RandomBigMapPerLevel = 0; // no redraws rather than a division by zero
        UserData.InfinityBigMapIndex = -1;
        UserData.AddAdditionalLevel(null);
        Assert.Equal(-1, UserData.InfinityBigMapIndex);
        // The dispatcher is static and would keep calling the handler, so it is removed through
        // the same delegate variable that registered it.
        EventDispatcher.RemoveEventListener(Texts.EventOnShowTipMessage, onTip);
    }
}
