/*
 * Checks that a player profile survives saving and loading, and what loading does with old,
 * damaged or out-of-range values. ProfileSession supplies a folder and a fixed time; a second
 * session.Start() on the same session acts as the next launch and reads back what the first one
 * stored. Tests of damaged data start with loadProfile: false, write raw keys through UserPrefsX
 * and only then load. UserData, UserPrefsX and Preferences are static, so two sessions must not be
 * in use at once. StoredProfile and AssertSameValues compare whole profiles as they stand on disk.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Storage;
using Game;
using Xunit;
using Tests.Support;

namespace Tests.Profile;

[Collection("Engine")]
public sealed class ProfileRoundTripTests : IDisposable
{
    readonly ProfileSession session = new(new DateTime(2026, 3, 14, 14, 5, 0));

    public void Dispose() => session.Dispose();

    /// <summary>The stored values as the preferences file holds them, the load-only login counter left out.</summary>
    JsonObject StoredProfile()
    {
        // Saving first brings the file up to date with the values in memory; without it the
        // comparison could read an older state.
        UserPrefsX.Save();
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(session.Folder, Preferences.FileName)))!.AsObject();
        var values = root["values"]!.AsObject().DeepClone().AsObject();
        // A load counts the login up, so this value differs after each start even when nothing
        // else does.
        values.Remove(Texts.PPKey_LoginTimes);
        return values;
    }

    static void AssertSameValues(JsonObject expected, JsonObject actual)
    {
        // The union of both key sets also catches keys that exist on one side only. Values are
        // compared as JSON text, so the order inside a stored list matters, while a JSON null
        // counts the same as a missing key.
        var differing = expected.Select(p => p.Key).Union(actual.Select(p => p.Key))
            .Where(k => expected[k]?.ToJsonString() != actual[k]?.ToJsonString())
            .Select(k => $"{k}: {expected[k]?.ToJsonString()} -> {actual[k]?.ToJsonString()}")
            .ToList();
        Assert.True(differing.Count == 0, string.Join("\n", differing));
    }

    [Fact]
    public void AFreshStoreGivesTheNewPlayersDefaults()
    {
        session.Start();
        Assert.Equal(1, UserData.LoginTimes);
        Assert.True(UserData.IsNewUser);
        Assert.True(UserData.IsDailyFirstLogin);
        Assert.True(UserData.IsDailyFirstRefreshData);
        Assert.True(UserData.IsWeeklyFirstRefreshData); // a first start after 05:00
        Assert.Equal(2000, UserData.Coin);
        Assert.Equal(0, UserData.Diamond);
        Assert.Equal(1, UserData.AdditionalLevel);
        Assert.True(UserData.EnableVoice && UserData.EnableShake && UserData.EnableSound);
        Assert.True(UserData.IsVipExpired);
        Assert.Equal(100, UserData.LastLevelEnemyCount);
        Assert.Equal(StaticDatas.DefaultTouchMoveFactorInt, UserData.TouchMoveFactor);
        // The register time is the session's fixed time, which makes an exact comparison possible.
        Assert.Equal(session.Now, UserData.RegisterTime);
        Assert.Equal([1], UserData.NewMapUnlockTips);
        // The free level-1 troops are owned at once, in table order.
        Assert.Equal([100, 101], UserData.UnlockedTroopIds);
        // Each discount gift has its entry under its own gift index.
        Assert.Equal(StaticDatas.DiscountGiftIndexs.Order(), UserData.LastGiftShowDate.Keys.Order());
        Assert.Equal(StaticDatas.DiscountGiftIndexs.Order(), UserData.IsGiftPerDaily.Keys.Order());
        // A step without a predecessor (PreId of 0 or less) is ready to run; the others wait for
        // the step before them.
        Assert.All(UserData.GuideInfoDic.Values, g => Assert.Equal(g.StaticData!.PreId <= 0 ? GuideState.Active : GuideState.Deactive, g.GuideState));
        Assert.Equal(StaticDatas.GuideStaticDatas.Count, UserData.GuideInfoDic.Count);
        // Every quest has an entry; standing quests run, daily and weekly ones wait for their first day.
        Assert.All(BattlePassManager.Instance.NewbieBattlePassQuestsDynamicInfoDic.Values,
            q => Assert.Equal(q.StaticData!.AcceptType == AcceptType.Default ? QuestsState.Doing : QuestsState.Unaccept, q.QuestsState));
    }

    /// <summary>
    /// The cultures differ in what could leak into stored text: German writes a decimal comma, and
    /// fa-IR has a default calendar that is not the Gregorian one. The doubles, the vector and the
    /// dates below would come back changed or unreadable if they were written by the current
    /// culture.
    /// </summary>
    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("fa-IR")]
    public void ASavedProfileLoadsBackTheSameUnderAnyCulture(string culture)
    {
        ProfileSession.InCulture(culture, () =>
        {
            session.Start();
            UserData.Coin = 123456;
            UserData.Diamond = 789;
            UserData.Energy = 42;
            UserData.AdditionalLevel = 7;
            UserData.EnableShake = false;
            // Has a fractional part on purpose and is later compared without tolerance, so the
            // text form must keep the full value.
            UserData.LastEarningCycleTime = 63871234567.123;
            UserData.TotalPlayingTime = 1234.5;
            UserData.LastPlayMapId = 2;
            UserData.LastTroopFormation = new TroopFormation { PlaceInfos = [new TroopPlaceInfo { TroopId = 101, position = new Vector3(1.5f, 0, -2.25f), rotation = new Vector3(0, 90, 0) }] };
            UserData.LevelPassCountDic[1] = 3;
            UserData.LevelPassTimeDic[1] = 95;
            UserData.TroopUsedTimes[101] = 12;
            UserData.BattleSelectedTroopIds = [101, 100];
            UserData.RMBGiftIndexShowTimes = [-1, 63871234567.5];
            UserData.VIPExpireDay = 3000;
            UserData.IsVipExpired = false;
            UserData.AddVideoTicket(3);
            UserData.AddNoADCardDay(30);
            UserData.LastGiftShowDate[5] = new DateTime(2026, 3, 10, 8, 30, 15);
            // Finishing step 1001 must make step 1002 active on the next load, which is checked
            // after the restart.
            UserData.GuideInfoDic[1001].GuideState = GuideState.Finished;
            UserData.GuideInfoDic[1001].ExecuteCount = 2;
            BattlePassManager.Instance.NewbieBattlePassLevel = 3;
            BattlePassManager.Instance.NewbieBattlePassGrade = 1;
            BattlePassManager.Instance.SetNewbieBattlePassGotReward(1);
            UserData.SaveUserData();
            var saved = StoredProfile();
            var registered = UserData.RegisterTime;

            // The second start is the next launch, hence the login count of 2.
            session.Start();
            Assert.Equal(2, UserData.LoginTimes);
            Assert.Equal(123456, UserData.Coin);
            Assert.Equal(7, UserData.AdditionalLevel);
            Assert.False(UserData.EnableShake);
            Assert.Equal(63871234567.123, UserData.LastEarningCycleTime);
            Assert.Equal(1234.5, UserData.TotalPlayingTime);
            Assert.Equal(registered, UserData.RegisterTime);
            Assert.Equal(new Vector3(1.5f, 0, -2.25f), UserData.LastTroopFormation!.PlaceInfos![0].position);
            Assert.Equal(new DateTime(2026, 3, 10, 8, 30, 15), UserData.LastGiftShowDate[5]);
            Assert.Equal(GuideState.Finished, UserData.GuideInfoDic[1001].GuideState);
            Assert.Equal(GuideState.Active, UserData.GuideInfoDic[1002].GuideState);
            Assert.Equal(3, BattlePassManager.Instance.NewbieBattlePassLevel);
            Assert.Equal([1], BattlePassManager.Instance.NewbieBattlePassGotRewardLevelByGrade[1]);
            // The first reload also applies the load's own rules (troops the level unlocks, the guide step
            // after a finished one); from then on a save and a reload change nothing.
            UserData.SaveUserData();
            var settled = StoredProfile();
            // Troop 106 was not among the new player's troops; the load adds it because the stored
            // level is 7.
            Assert.Contains(106, UserData.UnlockedTroopIds);
            session.Start();
            UserData.SaveUserData();
            // Compares the second round with the settled state and not with the first save,
            // because the first reload is allowed to add values.
            AssertSameValues(settled, StoredProfile());
            Assert.Equal(saved[Texts.CoinCount]!.ToJsonString(), settled[Texts.CoinCount]!.ToJsonString());
        });
    }

    /// <summary>
    /// A text is tried beyond the current culture's own format: "3/14/2026" has no valid month when
    /// read the German way, yet must still give 14 March. Only the date part is compared.
    /// </summary>
    [Theory]
    [InlineData("3/14/2026 2:05:00 PM", "de-DE", 2026, 3, 14)]   // an English save read on a German device
    [InlineData("14.03.2026 14:05:00", "de-DE", 2026, 3, 14)]    // an old German save
    [InlineData("2026-03-14T14:05:00.0000000", "en-GB", 2026, 3, 14)]
    [InlineData("not a date", "en-US", 2020, 1, 1)]               // unreadable: the default, with a log line
    public void OldDateTextsAreReadTolerantly(string stored, string culture, int year, int month, int day)
    {
        session.Start(loadProfile: false);
        UserPrefsX.SetString(Texts.PPKey_RegisterTime, stored);
        ProfileSession.InCulture(culture, () =>
        {
            var value = UserData.ReadDate(Texts.PPKey_RegisterTime, new DateTime(2020, 1, 1));
            Assert.Equal(new DateTime(year, month, day), value.Date);
        });
        // Only the unreadable row expects the year 2020, so the warning must appear there and must
        // be absent for the three readable texts.
        Assert.Equal(year == 2020, session.Host!.LogSink.Contains(LogLevel.Warning, "does not parse"));
    }

    /// <summary>
    /// In each of the first two rows the separator is the group sign of the reading culture. A
    /// plain culture-bound parse could drop it and give 63871234567123, a thousand times too much,
    /// without any error. Text that is no number gives the caller's default of -1.
    /// </summary>
    [Theory]
    [InlineData("63871234567.123", "de-DE", 63871234567.123)]
    [InlineData("63871234567,123", "en-US", 63871234567.123)]
    [InlineData("garbage", "en-US", -1)]
    public void OldNumberTextsAreReadTolerantly(string stored, string culture, double expected)
    {
        session.Start(loadProfile: false);
        UserPrefsX.SetString(Texts.PPKey_LastEarningCycleTime, stored);
        ProfileSession.InCulture(culture, () => Assert.Equal(expected, UserData.ReadDouble(Texts.PPKey_LastEarningCycleTime, -1)));
    }

    [Fact]
    public void ACloudRestoreCopiesOrDeletesEveryKeyOfTheProfile()
    {
        byte[] snapshot;
        // The other player's session is closed before this test's own one starts, as both work on
        // the same static profile. Only the byte snapshot outlives the block.
        using (var other = new ProfileSession(session.Now))
        {
            other.Start();
            UserData.Coin = 31337;
            UserData.AdditionalLevel = 9;
            UserData.UnlockTroop(303, true);
            UserData.SaveUserData();
            snapshot = UserPrefsX.GetUserDatas();
        }

        session.Start();
        // These two values exist only in the local profile, so they show whether the restore
        // replaces and deletes keys or merely adds to them.
        UserData.LastPlayMapId = 4;
        UserData.LastTroopFormation = new TroopFormation();
        UserData.SaveUserData();
        Assert.True(UserPrefsX.SetUserDatas(snapshot));
        // The flag and the argument true together make this save carry the snapshot over. The
        // steps have to run in this order: take in the snapshot, set the flag, save.
        UserPrefsX.IsRestoreFromStore = true;
        UserData.SaveUserData(true);
        // The default of -1 tells a stored 0 apart from a missing key.
        Assert.Equal(0, Preferences.GetInt(Texts.PPKey_LastPlayMapId, -1)); // the snapshot carries the value its load read
        Assert.False(Preferences.HasKey(Texts.PPKey_LastTroopFormation)); // the snapshot has none: deleted

        // A fresh start shows that the restored values are really stored and not just held in
        // memory.
        session.Start();
        Assert.Equal(31337, UserData.Coin);
        Assert.Equal(9, UserData.AdditionalLevel);
        Assert.Contains(303, UserData.UnlockedTroopIds);
        Assert.Equal(0, UserData.LastPlayMapId);
        Assert.Null(UserData.LastTroopFormation);
    }

    [Fact]
    public void ADamagedMemberFallsBackAloneAndTheRestSurvives()
    {
        session.Start(loadProfile: false);
        UserPrefsX.SetInt(Texts.CoinCount, 4321);
        // Three kinds of damage: text that is not JSON, valid JSON of the wrong shape (a list
        // where a dictionary belongs), and a date that cannot be read. Each member falls back to
        // its own default, while the coins and the troop list beside them load normally.
        UserPrefsX.SetString(Texts.PPKey_TroopUsedTimes, "{broken");
        UserPrefsX.SetString(Texts.PPKey_LevelPassCount, "[1,2]");
        UserPrefsX.SetString(Texts.PPKey_LastLoginDate, "yesterday-ish");
        UserPrefsX.SetObject(Texts.PPKey_BattleSelectedTroopIds, new List<int> { 105 });
        UserData.LoadUserData();
        Assert.Equal(4321, UserData.Coin);
        Assert.Empty(UserData.TroopUsedTimes);
        Assert.Empty(UserData.LevelPassCountDic);
        Assert.Equal([105], UserData.BattleSelectedTroopIds);
        // An unreadable last login date counts as no login today.
        Assert.True(UserData.IsDailyFirstLogin);
    }

    /// <summary>
    /// An ordinary save skips a last map or formation that was never set, so their keys do not
    /// appear. A save with true writes them anyway, as 0 and as the JSON text "null".
    /// </summary>
    [Fact]
    public void TheKeysWrittenOnlyWhenSetAreLeftAloneUnlessRestoring()
    {
        session.Start();
        UserData.SaveUserData(false);
        Assert.False(Preferences.HasKey(Texts.PPKey_LastPlayMapId));
        Assert.False(Preferences.HasKey(Texts.PPKey_LastTroopFormation));
        UserData.SaveUserData(true);
        Assert.Equal(0, Preferences.GetInt(Texts.PPKey_LastPlayMapId, -1));
        Assert.Equal("null", Preferences.GetString(Texts.PPKey_LastTroopFormation));
    }

    [Fact]
    public void AProfileThatCannotBeWrittenLeavesTheStoredOneWhole()
    {
        session.Start();
        UserData.Coin = 111;
        UserData.SaveUserData();
        UserData.Coin = 999;
        // NaN has no JSON form, so writing the formation fails. The coins changed to 999 belong to
        // the same save and must not get through alone.
        UserData.LastTroopFormation = new TroopFormation { PlaceInfos = [new TroopPlaceInfo { TroopId = 101, position = new Vector3(float.NaN, 0, 0) }] };
        UserData.SaveUserData();
        Assert.True(session.Host!.LogSink.Contains(LogLevel.Error, "could not be written"));
        // The store must still hold 111, and the restart then proves that the whole earlier
        // profile can be loaded.
        Assert.Equal(111, Preferences.GetInt(Texts.CoinCount));
        session.Start();
        Assert.Equal(111, UserData.Coin);
    }

    [Fact]
    public void TheShowcaseBuildNeverRewritesARealProfile()
    {
        session.Start();
        UserData.Coin = 500;
        UserData.SaveUserData();
        var before = StoredProfile();
        // The flag is set before the load, since the load decides what the player starts with, and
        // it must still be on during the save that has to leave the profile alone.
        GameDataManager.SuperGame = true;
        UserPrefsX.Load(null);
        UserData.LoadUserData();
        Assert.True(UserData.Coin > StaticDatas.DefaultCoinCount, $"the showcase build starts rich, not with {UserData.Coin} coins");
        Assert.Equal(GameDataManager.TroopInfoDic!.Keys, UserData.UnlockedTroopIds);
        UserData.SaveUserData();
        // Switched off before StoredProfile, which saves and reads the file itself; a showcase
        // value that had slipped into the store would then show up as a difference.
        GameDataManager.SuperGame = false;
        AssertSameValues(before, StoredProfile());
    }

    [Fact]
    public void GuideStepsTakeTheirDefinitionsFromTheGameNotFromTheStore()
    {
        session.Start(loadProfile: false);
        // The stored steps carry definitions of their own, one of them for an id the game does not
        // know. Only the state and the count may be taken from them.
        var tampered = new Dictionary<int, GuideInfo>
        {
            [1001] = new() { Id = 1001, GuideState = GuideState.Finished, StaticData = new GuideStaticData { Id = 1001, GuidePrefabPath = "../../secret", WorldTargetPerfab = "/etc/passwd" } },
            [1002] = new() { Id = 1002, GuideState = GuideState.Guiding, ExecuteCount = 4, StaticData = new GuideStaticData { Id = 1002, PreId = 1001 } },
            [7777] = new() { Id = 7777, GuideState = GuideState.Active, StaticData = new GuideStaticData { Id = 7777, GuidePrefabPath = "../x" } },
        };
        UserPrefsX.SetObject(Texts.PPKey_CacheGuideInfoDic, tampered);
        UserData.LoadUserData();
        var builtIn = StaticDatas.GuideStaticDatas.ToDictionary(s => s.Id);
        // Step 7777 is dropped and the steps missing from the store are added. The comparison also
        // requires the keys to be in ascending order.
        Assert.Equal(builtIn.Keys.Order(), UserData.GuideInfoDic.Keys);
        // Checks for the very same object, so a stored definition with equal contents would not
        // pass.
        Assert.All(UserData.GuideInfoDic.Values, g => Assert.Same(builtIn[g.Id], g.StaticData));
        Assert.Equal(GuideState.Finished, UserData.GuideInfoDic[1001].GuideState);
        // A step left showing when the game ended runs again; its count survives.
        Assert.Equal(GuideState.Active, UserData.GuideInfoDic[1002].GuideState);
        Assert.Equal(4, UserData.GuideInfoDic[1002].ExecuteCount);
        // Step 1003 stays inactive because 1002 is active again but not finished.
        Assert.Equal(GuideState.Deactive, UserData.GuideInfoDic[1003].GuideState);
    }

    [Fact]
    public void GiftMapsOfAnOlderProfileGainTheMissingGiftIndex()
    {
        session.Start(loadProfile: false);
        // Only indexes 0 and 1 are stored. The load must keep their true values and add index 5 as
        // false; without that entry, reading it would throw.
        UserPrefsX.SetObject(Texts.PPKey_IsGiftPerDaily, new Dictionary<int, bool> { [0] = true, [1] = true });
        UserData.LoadUserData();
        Assert.True(UserData.IsGiftPerDaily[0]);
        Assert.True(UserData.IsGiftPerDaily[1]);
        Assert.False(UserData.IsGiftPerDaily[5]);
    }

    [Fact]
    public void ANegativeCountIsBroughtUpAloneAndTheFileAsReadIsCopiedAside()
    {
        session.Start(loadProfile: false);
        UserPrefsX.SetInt(Texts.CoinCount, -50);
        UserPrefsX.SetInt(Texts.DiamondCount, 77);
        UserPrefsX.SetInt(Texts.AdditionalLevel, 7);
        // The values have to be on disk before the restart, because the copy set aside is made
        // from the file as it was read.
        UserPrefsX.Save();
        session.Start();
        Assert.Equal(0, UserData.Coin);
        Assert.Equal(77, UserData.Diamond);
        Assert.Equal(7, UserData.AdditionalLevel);
        var host = session.Host!;
        // Exactly one warning may name the coin key in quotes, and exactly one copy of the file
        // may exist.
        Assert.Single(host.LogSink.Entries, e => e.Level == Engine.Logging.LogLevel.Warning && e.Message.Contains($"'{Texts.CoinCount}'"));
        Assert.Single(Directory.GetFiles(session.Folder, Preferences.FileName + ".as-read-*"));
    }

    /// <summary>
    /// Loading does not take these stored values at their word. A level of -3 becomes 1. The
    /// new-user flag is dropped for a player registered on 1 March when the session's date is 14
    /// March. The stored VIP flag says not expired, but with an expire day of 10 the result is
    /// expired.
    /// </summary>
    [Fact]
    public void StoredValuesAreCheckedAtLoad()
    {
        session.Start(loadProfile: false);
        UserPrefsX.SetInt(Texts.AdditionalLevel, -3);
        UserPrefsX.SetInt(Texts.PPKey_IsNewUser, 1);
        UserPrefsX.SetString(Texts.PPKey_RegisterTime, "2026-03-01T10:00:00.0000000");
        UserPrefsX.SetInt(Texts.PPKey_CurrentLanguage, 41);
        UserPrefsX.SetInt(Texts.PPKey_VIPExpired, 0);
        UserPrefsX.SetInt(Texts.PPKey_VIPExpireDay, 10);
        // Set before the load, which compares the device language with the stored one: 40 replaces
        // 41.
        Engine.Platform.PlatformServices.LanguageCode = 40;
        UserData.LoadUserData();
        Assert.Equal(1, UserData.AdditionalLevel);
        Assert.False(UserData.IsNewUser);
        Assert.Equal(40, UserData.CurrentLanguage); // the device language wins until the player chooses
        Assert.Equal(GameLanguage.CN, GameDataManager.GameLanguage);
        Assert.True(UserData.IsVipExpired);
    }

    [Fact]
    public void BattleTimeStopsAtTheRatingThresholdAndPlayTimeKeepsGrowing()
    {
        session.Start();
        // 299 is still under the threshold and 299 + 2 = 301 is over it. The 50 added afterwards
        // is ignored, so the total stays at 301.
        UserData.AddAccumulativeBattleTime(299);
        Assert.False(UserData.AccumulativeBattleTimeOver);
        UserData.AddAccumulativeBattleTime(2);
        UserData.AddAccumulativeBattleTime(50);
        Assert.True(UserData.AccumulativeBattleTimeOver);
        Assert.Equal(301, UserData.AccumulativeBattleTime);

        // Six days of play, then one more minute of frames: a float sum would stand still.
        UserData.TotalPlayingTime = 6 * 86400;
        // 3600 frames of 1/60 s make one minute: 518,400 + 60 = 518,460. Near that size
        // neighbouring floats lie 1/32 s apart, too coarse for a single frame, so the sum must be
        // kept as a double.
        for (int i = 0; i < 3600; i++) UserData.TotalPlayingTime += 1 / 60f;
        Assert.Equal(6 * 86400 + 60, UserData.TotalPlayingTime, 1);
    }

    [Fact]
    public void PassingAMapCountsPassesAndKeepsTheLongestTime()
    {
        session.Start();
        var map = GameDataManager.BigMapInfos![0];
        // PassBigMap is given only the map; the time it records comes from this menu's
        // LevelPlaySeconds, so a menu must exist first.
        var menu = new Engine.Scene.SceneObject("menu").AddComponent<GameMenu>();
        menu.LevelPlaySeconds = 80;
        UserData.PassBigMap(map);
        menu.LevelPlaySeconds = 50;
        UserData.PassBigMap(map);
        // A null map is ignored: the count stays at 2. The second pass of 50 s does not replace
        // the longer 80 s.
        UserData.PassBigMap(null);
        Assert.Equal(2, UserData.LevelPassCountDic[map.Id]);
        Assert.Equal(80, UserData.LevelPassTimeDic[map.Id]);
    }
}
