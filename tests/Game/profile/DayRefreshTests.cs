/*
 * Drives the daily and weekly refresh, day-counted purchases and the stored language by moving a
 * session's clock and starting the game again. A test sets Now, calls Start, and reads the flags
 * that the start leaves in the static UserData. Refreshing and saving are separate steps, so the
 * order of RefreshDailyData or RefreshWeeklyData, SaveUserData and the next Start is part of what
 * is tested.
 */
using Game;
using Xunit;
using Tests.Support;

namespace Tests.Profile;

/// <summary>Game days begin at 05:00 local time; a user week is seven game days.</summary>
[Collection("Engine")]
public sealed class DayRefreshTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each begins with its own session at noon
    /// on 10 March.
    /// </summary>
    readonly ProfileSession session = new(new DateTime(2026, 3, 10, 12, 0, 0));

    public void Dispose() => session.Dispose();

    [Theory]
    [InlineData(3, 0, true, true, false)]   // before 05:00: a new day, but the week waits (6 days 19 hours since the default)
    [InlineData(4, 59, true, true, false)]
    [InlineData(5, 0, true, true, true)]
    [InlineData(23, 30, true, true, true)]
    public void AFirstStartIsANewDayAndAWeekOnlyFromFive(int hour, int minute, bool firstLogin, bool daily, bool weekly)
    {
        session.Now = new DateTime(2026, 3, 10, hour, minute, 0);
        session.Start();
        Assert.Equal(firstLogin, UserData.IsDailyFirstLogin);
        Assert.Equal(daily, UserData.IsDailyFirstRefreshData);
        Assert.Equal(weekly, UserData.IsWeeklyFirstRefreshData);
        // The game day is the clock moved back five hours with the time dropped: 04:59 on the 10th
        // becomes 23:59 on the 9th and stores the 9th, while 05:00 stores the 10th.
        Assert.Equal(session.Now.AddHours(-5).Date, UserData.LastRefreshDailyDataDate);
    }

    [Fact]
    public void ANewCalendarDayBeforeFiveIsANewLoginButNotANewGameDay()
    {
        session.Now = new DateTime(2026, 3, 10, 22, 0, 0);
        session.Start();
        UserData.RefreshDailyData();

        // 02:00 on the 11th is a new calendar date, but five hours earlier it is 21:00 on the
        // 10th, the game day already refreshed.
        session.Now = new DateTime(2026, 3, 11, 2, 0, 0);
        session.Start();
        Assert.True(UserData.IsDailyFirstLogin);
        Assert.False(UserData.IsDailyFirstRefreshData);
        UserData.SaveUserData(); // the game saves on pause and on leaving

        session.Now = new DateTime(2026, 3, 11, 5, 0, 1);
        session.Start();
        Assert.False(UserData.IsDailyFirstLogin);
        Assert.True(UserData.IsDailyFirstRefreshData);
    }

    [Fact]
    public void ARefreshAtOneInTheNightHoldsUntilFive()
    {
        session.Now = new DateTime(2026, 3, 11, 1, 0, 0);
        session.Start();
        Assert.True(UserData.IsDailyFirstRefreshData);
        UserData.RefreshDailyData();
        Assert.False(UserData.IsDailyFirstRefreshData);

        // 01:00 and 04:30 on the 11th both belong to the game day of the 10th, so the refresh made
        // at 01:00 still holds.
        session.Now = new DateTime(2026, 3, 11, 4, 30, 0);
        session.Start();
        Assert.False(UserData.IsDailyFirstRefreshData);
    }

    [Fact]
    public void AWeekIsDueSevenGameDaysAfterTheLastWeeklyRefresh()
    {
        session.Now = new DateTime(2026, 3, 10, 9, 0, 0);
        session.Start();
        Assert.True(UserData.IsWeeklyFirstRefreshData);
        UserData.RefreshWeeklyData();
        UserData.SaveUserData();

        // Counted from the 10th, 04:00 on the 17th is still game day 16, six days on; 05:00 makes
        // it seven.
        foreach (var (day, hour, due) in new[] { (16, 9, false), (17, 4, false), (17, 5, true) })
        {
            session.Now = new DateTime(2026, 3, day, hour, 0, 0);
            session.Start();
            Assert.Equal(due, UserData.IsWeeklyFirstRefreshData);
        }
        // The menu's check within a running game finds it too, once.
        session.Now = new DateTime(2026, 3, 24, 6, 0, 0);
        // The last pass of the loop left the flag true. It is cleared by hand so that only the
        // check below can set it again.
        UserData.IsWeeklyFirstRefreshData = false;
        UserData.CheckRefreshWeeklyDataDate();
        Assert.True(UserData.IsWeeklyFirstRefreshData);
        Assert.Equal(new DateTime(2026, 3, 24), UserData.LastRefreshWeeklyDataDate);
    }

    [Fact]
    public void TheDailyRefreshClearsTodaysPassExpAndStartsTheDailyQuests()
    {
        session.Start();
        int newDays = 0;
        // Kept in a variable because the same delegate is needed to remove the listener at the
        // end; one left in the static dispatcher would outlive this test.
        Action onDay = () => newDays++;
        EventDispatcher.AddEventListener(Texts.EventNewDayCome, onDay);
        BattlePassManager.Instance.NewbieAddExp(40);
        Assert.Equal(40, BattlePassManager.Instance.NewbieBattlePassDailyActivation);

        UserData.RefreshDailyData();
        Assert.Equal(1, newDays);
        Assert.Equal(0, BattlePassManager.Instance.NewbieBattlePassDailyActivation);
        var login = BattlePassManager.Instance.NewbieBattlePassQuestsDynamicInfoDic[1];
        // The new day starts the daily quests, and the login itself is the first step of the login quest.
        Assert.Equal(QuestsState.Finished, login.QuestsState);
        Assert.Equal(1, login.Progress);
        EventDispatcher.RemoveEventListener(Texts.EventNewDayCome, onDay);
    }

    [Fact]
    public void VipAndTheNoAdsCardCountWholeDays()
    {
        session.Now = new DateTime(2020, 1, 2, 12, 0, 0);
        session.Start();
        // Days count from 1 January 2020 as day 0, so 2 January is day 1.
        Assert.Equal(1, Game.Quorin.GameHelper.currentDays);

        UserData.AddNoADCardDay(30);
        // 1 + 30 = 31, which is 1 February: 31 January (day 30) is covered and day 31 is not.
        // Bought again on day 31, two days give 31 + 2 = 33.
        Assert.Equal(31, UserData.NoADCardExpiredDays);
        session.Now = new DateTime(2020, 1, 31, 23, 0, 0);
        Assert.True(UserData.IsNoAD());
        session.Now = new DateTime(2020, 2, 1, 0, 0, 0);
        Assert.False(UserData.IsNoAD()); // the end day itself is no longer covered
        UserData.AddNoADCardDay(2); // ran out: counts from today
        Assert.Equal(33, UserData.NoADCardExpiredDays);

        Assert.False(UserData.IsVIP());
        UserData.VIPExpireDay = 40;
        UserData.IsVipExpired = false;
        // The clock still stands on day 31, so 40 - 31 leaves 9 days.
        Assert.Equal(9, UserData.GetVIPRemainDay());
    }

    [Theory]
    [InlineData(6, GameLanguage.CN, 6)]
    [InlineData(40, GameLanguage.CN, 40)]
    [InlineData(41, GameLanguage.CT, 41)]
    [InlineData(10, GameLanguage.EN, 10)]
    // A stored code the settings never offer is a damaged entry: English, with a log line.
    [InlineData(0, GameLanguage.EN, 10)]
    [InlineData(14, GameLanguage.EN, 10)]
    public void AChosenLanguageShowsAtOnceAndHoldsAfterARestart(int code, GameLanguage language, int codeAfterRestart)
    {
        Assert.Equal(language, UserData.ConvertLanguage(code));
        session.Start();
        UserData.ChangeLanguage(code);
        Assert.Equal(language, GameDataManager.GameLanguage);
        UserData.SaveUserData();
        session.Start();
        Assert.Equal(language, GameDataManager.GameLanguage);
        Assert.Equal(codeAfterRestart, GameDataManager.CurrentLanguage);
        // Codes 0 and 14 come back as 10 and must leave the log line. Code 10 is a real choice of
        // English, comes back unchanged and must not.
        Assert.Equal(code != codeAfterRestart, session.Host!.LogSink.Entries.Any(e => e.Message.Contains("is not one the game offers", StringComparison.Ordinal)));
    }
}
