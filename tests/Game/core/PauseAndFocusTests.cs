/*
 * Exercises the launcher's handling of pause, focus and quit on a started game. A screen mark and
 * an advert mark each hold the game, and it runs only when both are clear. Resuming the
 * application, losing focus and quitting each save the profile, seen through the fixture's save
 * count or the log. Losing focus may also schedule local notifications, which regaining it
 * cancels; those tests fix the wall clock so that the fire times can be compared exactly.
 */
using Engine.Timing;
using Game;
using Xunit;
using Tests.Support;

namespace Tests.Startup;

[Collection("Engine")]
public sealed class PauseAndFocusTests
{
    /// <summary>
    /// The flag is the state expected after the last call. GamePause then VideoResume stays paused,
    /// because a resume clears only its own mark; with both marks set, it takes both resumes to let
    /// the game run.
    /// </summary>
    public static TheoryData<string[], bool> PauseSequences => new()
    {
        { ["GamePause", "VideoResume"], true },
        { ["VideoPause", "GameResume"], true },
        { ["GamePause", "VideoPause", "VideoResume"], true },
        { ["GamePause", "VideoPause", "GameResume", "VideoResume"], false },
        { ["GamePause", "GameResume"], false },
        { ["VideoPause", "VideoResume"], false },
    };

    [Theory]
    [MemberData(nameof(PauseSequences))]
    public void TheScreenAndAdvertMarksHoldTheGameIndependently(string[] calls, bool paused)
    {
        using var f = new StartupFixture();
        var launcher = f.Launcher;
        foreach (var call in calls)
        {
            switch (call)
            {
                case "GamePause": launcher.GamePause(); break;
                case "GameResume": launcher.GameResume(); break;
                case "VideoPause": launcher.VideoPause(); break;
                case "VideoResume": launcher.VideoResume(); break;
            }
        }
        // The time scale, the launcher and the game world must agree on the outcome, since each
        // could be updated without the others.
        Assert.Equal(paused ? 0f : 1f, GameTime.Scale);
        Assert.Equal(paused, launcher.IsSuspended);
        Assert.Equal(paused, GameWorld.Instance!.IsSuspended);

        // Scaled time stands still while paused; the loader's real-time clock goes on.
        double scaled = GameTime.ScaledTime;
        float real = f.Loader.GameTime;
        f.RunSeconds(1);
        // Checks both directions at once: when paused, scaled time must be exactly unchanged after
        // a second of frames, and when running it must have moved.
        Assert.Equal(paused, GameTime.ScaledTime == scaled);
        Assert.True(f.Loader.GameTime - real > 0.9f);
    }

    [Fact]
    public void ResumingSavesTheProfileAndPausingAloneDoesNot()
    {
        using var f = new StartupFixture();
        int saves = f.Saves;
        f.Pause(true);
        Assert.Equal(saves, f.Saves);
        Assert.True(f.Adverts.ApplicationPaused);
        f.Pause(false);
        Assert.Equal(saves + 1, f.Saves);
        Assert.False(f.Adverts.ApplicationPaused);
    }

    [Fact]
    public void QuittingSavesTheProfileAndSendsTheQuitEvents()
    {
        // Not a using declaration, because the host is disposed in mid-test to make the game quit.
        // The events, the log and the preferences file are read after that but before the finally
        // block disposes the fixture itself.
        var f = new StartupFixture();
        var dataFolder = f.Test.DataFolder;
        // A recognisable balance set only in memory; finding it in preferences.json afterwards
        // shows that quitting wrote the profile to disk.
        UserData.Coin = 1234;
        int saves = f.Saves;
        var log = f.Log;
        // Disposing the host is the application's quit.
        List<(string Channel, string Name, Dictionary<string, string> Parameters)> events;
        try
        {
            f.Test.Host.Dispose();
            events = f.Events();
            Assert.True(log.Entries.Count(e => e.Message == "save data!") > saves);
            Assert.True(log.Contains(Engine.Logging.LogLevel.Debug, "Application ending after "));
            Assert.True(log.Contains(Engine.Logging.LogLevel.Debug, "onDestroy"));
            var prefs = File.ReadAllText(Path.Combine(dataFolder, "preferences.json"));
            Assert.Contains("1234", prefs);
        }
        finally { f.Dispose(); }
        // Single fails on a second match too, so each quit event must be sent exactly once.
        var quit = events.Single(e => e.Name == "QuitGameNewUser");
        Assert.Equal("Ready", quit.Parameters["state"]);
        Assert.Equal("1", quit.Parameters["level"]);
        // This event carries its own "level" parameter, so the "lev" that currency events have
        // must not appear beside it.
        Assert.DoesNotContain("lev", quit.Parameters.Keys);
        var gtQuit = events.Single(e => e.Name == "gt_quit");
        Assert.Equal("main", gtQuit.Parameters["state"]);
        Assert.Equal("menu", gtQuit.Parameters["mode"]);
    }

    /// <summary>Leaves the game at 09:00 local time on a day.</summary>
    static StartupFixture LeaveAtNine(bool localPush)
    {
        // The clock is replaced before the game starts, so nothing during the start sees the real
        // time. The push switch is set after the start, which is early enough because callers lose
        // focus only later.
        var f = new StartupFixture(beforeStart: () => WallClock.Current = new ManualWallClock(new DateTime(2026, 6, 1, 9, 0, 0, DateTimeKind.Utc)));
        StaticDatas.IsLocalPush = localPush;
        return f;
    }

    [Fact]
    public void LosingFocusSavesAndSchedulesTheEarningsNoticeAndTheDailyReminders()
    {
        using var f = LeaveAtNine(localPush: true);
        Assert.Empty(f.Notifications.Scheduled);
        int saves = f.Saves;
        f.Focus(false);
        Assert.Equal(saves + 1, f.Saves);

        // Sorting by fire time gives the indexes below a fixed meaning, whatever order the
        // launcher scheduled them in.
        var scheduled = f.Notifications.Scheduled.OrderBy(n => n.FireUtc).ToList();
        Assert.Equal(3, scheduled.Count);
        // The one-off earnings notice 8 hours after leaving; the 18:00 reminder the same day; the 08:00 one the next day.
        Assert.Equal((GameLauncher.EarningId, new DateTime(2026, 6, 1, 17, 0, 0), false), (scheduled[0].ChannelId, scheduled[0].FireUtc, scheduled[0].RepeatDaily));
        Assert.Equal((GameLauncher.ReminderId, new DateTime(2026, 6, 1, 18, 0, 0), true), (scheduled[1].ChannelId, scheduled[1].FireUtc, scheduled[1].RepeatDaily));
        // At 09:00 the 08:00 reminder has already passed, so it first fires the next day, while
        // the 18:00 one is still ahead.
        Assert.Equal((GameLauncher.ReminderId, new DateTime(2026, 6, 2, 8, 0, 0), true), (scheduled[2].ChannelId, scheduled[2].FireUtc, scheduled[2].RepeatDaily));
        Assert.All(scheduled, n => Assert.Equal(GameDataManager.GetText("去看看"), n.Title));
        // The body need only be one of the listed texts, so the test does not depend on which one
        // is picked.
        Assert.Contains(scheduled[0].Body, StaticDatas.PushTips[480].Select(GameDataManager.GetText));
        Assert.Contains(scheduled[2].Body, StaticDatas.PushTipsDaily[480].Select(GameDataManager.GetText));

        // Coming back cancels them: notices only fire while the player is away.
        f.Focus(true);
        Assert.Empty(f.Notifications.Scheduled);
    }

    [Fact]
    public void WithLocalPushOffLosingFocusSavesButSchedulesNothing()
    {
        using var f = LeaveAtNine(localPush: false);
        int saves = f.Saves;
        f.Focus(false);
        Assert.Equal(saves + 1, f.Saves);
        Assert.Empty(f.Notifications.Scheduled);
    }
}
