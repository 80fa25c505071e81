/*
 * Checks the local platform services: analytics, cloud saves, notifications, the device id and the
 * language code. Most tests start a TestHost on a temporary data folder, act through
 * PlatformServices, then dispose the host and start another on the same folder to see what was
 * kept on disk. Answers to cloud calls arrive through callbacks, so a test runs frames before it
 * looks at them. DamagedStandInFiles multiplies the file samples by kinds of damage and feeds one
 * theory that checks recovery. Tests that need a fixed time replace the shared WallClock and reset
 * it in a finally block.
 */
using System.Text;
using System.Globalization;
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Platform;
using Engine.Timing;
using Tests.Support;
using Xunit;

namespace Tests.Platform;

/// <summary>
/// The services, the log and the wall clock are reached through static members, so these tests
/// share one xUnit collection, whose tests do not run in parallel with each other.
/// </summary>
[Collection("Engine")]
public class ServiceFileTests
{
    /// <summary>
    /// The file is read while the host is still alive, so each event must be on disk by the time
    /// LogEvent has returned.
    /// </summary>
    [Fact]
    public void AnalyticsWritesOneJsonLinePerEventFromAnyThread()
    {
        // The clock is replaced before the host starts and stands still, which lets the test
        // compare the written time down to the last digit.
        WallClock.Current = new ManualWallClock(new DateTime(2026, 5, 4, 3, 2, 1, DateTimeKind.Utc));
        try
        {
            using var t = new TestHost();
            var analytics = (LocalAnalytics)PlatformServices.Analytics;
            // The key "level" is given twice on purpose: the later value wins, so the line must
            // hold "4" and not fail on the duplicate.
            analytics.LogEvent("zv", "zv_ad_button_show", [new("ad_type", "激励视频"), new("level", "3"), new("level", "4")]);
            Parallel.For(0, 200, i => analytics.LogEvent("stats", "tick", [new("i", i.ToString(CultureInfo.InvariantCulture))]));
            var lines = File.ReadAllLines(analytics.FilePath);
            Assert.Equal(201, lines.Length);
            var first = JsonNode.Parse(lines[0])!;
            Assert.Equal("2026-05-04T03:02:01.0000000Z", (string?)first["time"]);
            Assert.Equal(("zv", "zv_ad_button_show"), ((string?)first["channel"], (string?)first["name"]));
            Assert.Equal("激励视频", (string?)first["parameters"]!["ad_type"]);
            Assert.Equal("4", (string?)first["parameters"]!["level"]);
            // Order is unknown, so the test counts distinct values of "i": 200 of them in 200
            // parseable lines means no event was lost, doubled or mixed into another.
            Assert.Equal(200, lines.Skip(1).Select(l => (string?)JsonNode.Parse(l)!["parameters"]!["i"]).Distinct().Count());
        }
        finally { WallClock.Reset(); }
    }

    /// <summary>
    /// The first host writes the save and is disposed before the second one opens the same folder,
    /// so what the second sees can only come from disk.
    /// </summary>
    [Fact]
    public void CloudSaveNeedsASignInKeepsItsSlotAndRefusesNamesThatLeaveItsFolder()
    {
        using var folder = new TempFolder();
        using (var t = new TestHost(configure: o => o.DataFolder = folder.Path))
        {
            var cloud = (LocalCloudSave)PlatformServices.CloudSave;
            CloudSaveSlot? slot = null;
            cloud.Open("default_name", s => slot = s);
            t.RunFrames(2);
            Assert.Null(slot);

            // A non-zero status makes the sign-in fail: the callback gets that number as it is,
            // and the account stays signed out.
            cloud.SignInStatus = 7;
            int status = -1;
            cloud.SignIn(s => status = s);
            t.RunFrames(2);
            Assert.Equal(7, status);
            Assert.False(cloud.IsSignedIn);

            cloud.SignInStatus = 0;
            cloud.SignIn(s => status = s);
            // Requested in the same frame as the sign-in, without waiting for its callback; the
            // two must be completed in order for the slot to open.
            cloud.Open("default_name", s => slot = s);
            t.RunFrames(2);
            Assert.Equal(0, status);
            Assert.NotNull(slot);
            Assert.Equal(0, slot!.Length);
            bool written = false;
            // The half second matters: a play time kept in whole seconds would come back as 3600
            // and fail the check after the restart.
            cloud.Write(slot, [1, 2, 3], TimeSpan.FromSeconds(3600.5), "Saved game at now", ok => written = ok);
            // Starts as a real slot, so the null found later proves that the callback ran and
            // refused the name.
            CloudSaveSlot? escaped = slot;
            cloud.Open("../preferences", s => escaped = s);
            t.RunFrames(2);
            Assert.True(written);
            Assert.Null(escaped);
        }
        // Slot data lies in the "cloud" subfolder as name plus ".bin", so "../preferences" would
        // have ended up here, one level higher.
        Assert.Empty(Directory.GetFiles(folder.Path, "preferences.bin"));
        using (var t = new TestHost(configure: o => o.DataFolder = folder.Path))
        {
            var cloud = PlatformServices.CloudSave;
            // No SignIn call in this run: the signed-in state was kept from the previous one.
            Assert.True(cloud.IsSignedIn);
            CloudSaveSlot? slot = null;
            byte[]? bytes = null;
            cloud.Open("default_name", s => slot = s);
            t.RunFrames(2);
            Assert.Equal(TimeSpan.FromSeconds(3600.5), slot!.TotalTimePlayed);
            Assert.Equal("Saved game at now", slot.Description);
            cloud.Read(slot, b => bytes = b);
            t.RunFrames(2);
            Assert.Equal([1, 2, 3], bytes);
        }
    }

    /// <summary>
    /// Three runs share one folder. The first schedules, the second starts three days later and
    /// shows what came due, and the third checks that dismissing and cancelling were kept too.
    /// </summary>
    [Fact]
    public void NotificationsAreKeptShownWhenDueRepeatedDailyCancelledAndDismissed()
    {
        // The offset makes local time 18:00 when UTC is 10:00, whatever zone the test machine is
        // in.
        var clock = new ManualWallClock(new DateTime(2026, 6, 1, 10, 0, 0, DateTimeKind.Utc), TimeSpan.FromHours(8));
        WallClock.Current = clock;
        try
        {
            using var folder = new TempFolder();
            int once, daily, cancelled;
            using (var t = new TestHost(configure: o => o.DataFolder = folder.Path))
            {
                var n = PlatformServices.Notifications;
                // Scheduling on a channel that is not registered yet returns -1 and logs the
                // warning checked below.
                Assert.Equal(-1, n.Schedule("earning_channel0", "Coins", "Full", clock.UtcNow.AddHours(1)));
                n.RegisterChannel("earning_channel0", "Earnings");
                n.RegisterChannel("reminder_channel1", "Reminders");
                // 480 minutes is eight hours, so this is due at 18:00 UTC on 1 June, well inside
                // the three days skipped later.
                once = n.Schedule("earning_channel0", "Coins", "Your camp is full", clock.UtcNow.AddMinutes(480));
                // 18:00 local is 10:00 UTC at +8: the next one is tomorrow.
                daily = n.Schedule("reminder_channel1", "Battle", "Come back", new DateTime(2026, 6, 2, 18, 0, 0, DateTimeKind.Local), repeatDaily: true);
                cancelled = n.Schedule("reminder_channel1", "x", "y", clock.UtcNow.AddMinutes(5));
                Assert.True(n.Cancel(cancelled));
                Assert.False(n.Cancel(cancelled));
                Assert.True(t.LogSink.Contains(LogLevel.Warning, "unregistered channel 'earning_channel0'"));
                Assert.Equal(new DateTime(2026, 6, 2, 10, 0, 0, DateTimeKind.Utc), n.Scheduled.Single(x => x.Id == daily).FireUtc);
            }
            // It is now 4 June 10:00 UTC. The daily one has come due on 2, 3 and 4 June, the last
            // exactly at this moment.
            clock.Advance(TimeSpan.FromDays(3));
            using (var t = new TestHost(configure: o => o.DataFolder = folder.Path))
            {
                var n = PlatformServices.Notifications;
                Assert.Equal(2, n.Channels.Count);
                t.RunFrames(1);
                // The daily notification appears once although three of its times have passed;
                // missed days are not shown one by one.
                Assert.Equal([once, daily], n.Shown.Select(x => x.Id).Order());
                var next = Assert.Single(n.Scheduled);
                // A time equal to now counts as due, so the next one is 5 June and not 4 June.
                Assert.Equal(new DateTime(2026, 6, 5, 10, 0, 0, DateTimeKind.Utc), next.FireUtc);
                Assert.True(n.Dismiss(once));
                Assert.False(n.Dismiss(once));
                n.CancelAll();
                Assert.Empty(n.Scheduled);
            }
            using (var t = new TestHost(configure: o => o.DataFolder = folder.Path))
            {
                var n = PlatformServices.Notifications;
                // CancelAll cleared only what was scheduled: the daily notification already shown
                // is still there, while the dismissed one stays gone.
                Assert.Equal([daily], n.Shown.Select(x => x.Id));
                Assert.Empty(n.Scheduled);
                // Ids go on rising after a restart, beyond even the cancelled one, so an old id
                // cannot come to mean a new notification. The channel needs no second
                // registration.
                Assert.True(n.Schedule("earning_channel0", "a", "b", clock.UtcNow) > cancelled);
            }
        }
        finally { WallClock.Reset(); }
    }

    /// <summary>
    /// For Chinese the script or region decides: Hans, CN and SG are simplified, Hant, TW and HK
    /// traditional, and a bare "zh" has its own code. For English and French the region does not
    /// matter.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", DeviceLanguage.ChineseSimplified)]
    [InlineData("zh-Hans", DeviceLanguage.ChineseSimplified)]
    [InlineData("zh-SG", DeviceLanguage.ChineseSimplified)]
    [InlineData("zh-TW", DeviceLanguage.ChineseTraditional)]
    [InlineData("zh-HK", DeviceLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-TW", DeviceLanguage.ChineseTraditional)]
    [InlineData("zh", DeviceLanguage.Chinese)]
    [InlineData("en-GB", DeviceLanguage.English)]
    [InlineData("fr-CA", DeviceLanguage.French)]
    [InlineData("de-DE", DeviceLanguage.Other)]
    [InlineData("", DeviceLanguage.Other)]
    public void TheDeviceLanguageComesFromTheCulture(string culture, int code)
    {
        Assert.Equal(code, DeviceLanguage.FromCulture(CultureInfo.GetCultureInfo(culture)));
    }

    [Fact]
    public void TheDeviceIdIsMadeOnceAndADamagedFileIsKeptAside()
    {
        using var folder = new TempFolder();
        string first = DeviceId.Get(folder.Path);
        Assert.Equal(first, DeviceId.Get(folder.Path));
        // Cut off in the middle of the object, as an interrupted write would leave it.
        File.WriteAllText(Path.Combine(folder.Path, DeviceId.FileName), "{\"id\": 12");
        using var t = new TestHost(configure: o => o.DataFolder = folder.Path);
        string second = PlatformServices.DeviceIdentifier;
        Assert.NotEqual(first, second);
        // The new id must have been written back; otherwise each call would make another one.
        Assert.Equal(second, DeviceId.Get(folder.Path));
        Assert.Single(Directory.GetFiles(folder.Path, DeviceId.FileName + ".damaged-*"));
    }

    /// <summary>Each file a stand-in keeps, with a sample of valid JSON of the wrong shape for it.</summary>
    public static TheoryData<string, string> StandInFiles => new()
    {
        { DeviceId.FileName, "{\"id\": 5}" },
        { LocalAdverts.FileName, "{\"rewardedShown\": \"many\"}" },
        { LocalStore.FileName, "{\"orders\": [5]}" },
        { LocalNotifications.FileName, "{\"scheduled\": {\"a\": 1}}" },
        { "cloud/account.json", "{\"signedIn\": \"yes\"}" },
        { "cloud/default_name.meta.json", "{\"playedMilliseconds\": [1]}" },
    };

    /// <summary>
    /// Six files times six kinds of damage give 36 cases. The damage text is both a label in the
    /// test's name and, for "a folder", what the test branches on.
    /// </summary>
    public static IEnumerable<object[]> DamagedStandInFiles()
    {
        foreach (var row in StandInFiles)
        {
            var (file, wrongShape) = ((string)row[0], (string)row[1]);
            // Dropping three characters leaves JSON that cannot be parsed: {"id": 5} becomes
            // {"id":
            yield return [file, "cut short", Encoding.UTF8.GetBytes(wrongShape[..^3])];
            yield return [file, "random bytes", RandomBytes()];
            yield return [file, "wrong shape", Encoding.UTF8.GetBytes(wrongShape)];
            yield return [file, "a repeated key", "{\"a\": 1, \"a\": 2}"u8.ToArray()];
            yield return [file, "empty", Array.Empty<byte>()];
            // The content is unused here; the test puts a folder where the file belongs.
            yield return [file, "a folder", Array.Empty<byte>()];
        }
    }

    /// <summary>
    /// The fixed seed gives the same bytes in each run, so a failing case can be repeated.
    /// </summary>
    static byte[] RandomBytes()
    {
        var bytes = new byte[200];
        new Random(3).NextBytes(bytes);
        return bytes;
    }

    [Theory]
    [MemberData(nameof(DamagedStandInFiles))]
    public void ADamagedStandInFileIsKeptAsideAndAFreshOneTakesItsPlace(string file, string damage, byte[] content)
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, file);
        Directory.CreateDirectory(Path.Combine(folder.Path, "cloud"));
        // The player's other files, which must come through untouched.
        File.WriteAllText(Path.Combine(folder.Path, Engine.Storage.Preferences.FileName), "{\"version\":1,\"values\":{\"AdditionalLevel\":{\"i\":7}}}");
        // Without a signed-in account no slot would open. When the account file is itself the
        // damaged one, the sign-in is lost with it, which is why the slot is not checked in that
        // case.
        if (file != "cloud/account.json") File.WriteAllText(Path.Combine(folder.Path, "cloud", "account.json"), "{\"signedIn\": true, \"playerId\": \"local-1\", \"playerName\": \"P\"}");
        File.WriteAllBytes(Path.Combine(folder.Path, "cloud", "default_name.bin"), [1, 2, 3]);
        // The file inside shows later that the folder was moved aside with its contents and not
        // emptied or deleted.
        if (damage == "a folder") File.WriteAllBytes(Path.Combine(Directory.CreateDirectory(path).FullName, "inside"), [9]);
        else File.WriteAllBytes(path, content);

        using var t = new TestHost(configure: o => o.DataFolder = folder.Path);
        // Each stand-in reads its file when the game first needs it.
        _ = PlatformServices.DeviceIdentifier;
        CloudSaveSlot? slot = null;
        PlatformServices.CloudSave.Open("default_name", s => slot = s);
        t.RunFrames(2);

        // Looks for files and folders alike, since what was moved aside may be either. Exactly one
        // is allowed, so reading again must not set a second copy aside.
        var aside = Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".damaged-*"));
        if (damage == "a folder") Assert.Equal([9], File.ReadAllBytes(Path.Combine(aside, "inside")));
        else Assert.Equal(content, File.ReadAllBytes(aside));
        // One warning for the damage, naming both the full path and the new name, so a player can
        // find the old data.
        var warning = Assert.Single(t.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("damaged"));
        Assert.Contains(path, warning.Message);
        Assert.Contains("kept as " + Path.GetFileName(aside), warning.Message);
        Assert.Equal(0, t.LogSink.Count(LogLevel.Error));
        Assert.False(Directory.Exists(path));
        Assert.Equal(7, Engine.Storage.Preferences.GetInt("AdditionalLevel"));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Path.Combine(folder.Path, "cloud", "default_name.bin")));
        if (file != "cloud/account.json") Assert.NotNull(slot);
    }
}
