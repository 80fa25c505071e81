using System.Globalization;
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Platform;
using Engine.Timing;
using Tests.Support;
using Xunit;

namespace Tests.Platform;

[Collection("Engine")]
public class ServiceFileTests
{
    [Fact]
    public void AnalyticsWritesOneJsonLinePerEventFromAnyThread()
    {
        WallClock.Current = new ManualWallClock(new DateTime(2026, 5, 4, 3, 2, 1, DateTimeKind.Utc));
        try
        {
            using var t = new TestHost();
            var analytics = (LocalAnalytics)PlatformServices.Analytics;
            analytics.LogEvent("zv", "zv_ad_button_show", [new("ad_type", "激励视频"), new("level", "3"), new("level", "4")]);
            Parallel.For(0, 200, i => analytics.LogEvent("stats", "tick", [new("i", i.ToString(CultureInfo.InvariantCulture))]));
            var lines = File.ReadAllLines(analytics.FilePath);
            Assert.Equal(201, lines.Length);
            var first = JsonNode.Parse(lines[0])!;
            Assert.Equal("2026-05-04T03:02:01.0000000Z", (string?)first["time"]);
            Assert.Equal(("zv", "zv_ad_button_show"), ((string?)first["channel"], (string?)first["name"]));
            Assert.Equal("激励视频", (string?)first["parameters"]!["ad_type"]);
            Assert.Equal("4", (string?)first["parameters"]!["level"]);
            Assert.Equal(200, lines.Skip(1).Select(l => (string?)JsonNode.Parse(l)!["parameters"]!["i"]).Distinct().Count());
        }
        finally { WallClock.Reset(); }
    }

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

            cloud.SignInStatus = 7;
            int status = -1;
            cloud.SignIn(s => status = s);
            t.RunFrames(2);
            Assert.Equal(7, status);
            Assert.False(cloud.IsSignedIn);

            cloud.SignInStatus = 0;
            cloud.SignIn(s => status = s);
            cloud.Open("default_name", s => slot = s);
            t.RunFrames(2);
            Assert.Equal(0, status);
            Assert.NotNull(slot);
            Assert.Equal(0, slot!.Length);
            bool written = false;
            cloud.Write(slot, [1, 2, 3], TimeSpan.FromSeconds(3600.5), "Saved game at now", ok => written = ok);
            CloudSaveSlot? escaped = slot;
            cloud.Open("../preferences", s => escaped = s);
            t.RunFrames(2);
            Assert.True(written);
            Assert.Null(escaped);
        }
        Assert.Empty(Directory.GetFiles(folder.Path, "preferences.bin"));
        using (var t = new TestHost(configure: o => o.DataFolder = folder.Path))
        {
            var cloud = PlatformServices.CloudSave;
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

    [Fact]
    public void NotificationsAreKeptShownWhenDueRepeatedDailyCancelledAndDismissed()
    {
        var clock = new ManualWallClock(new DateTime(2026, 6, 1, 10, 0, 0, DateTimeKind.Utc), TimeSpan.FromHours(8));
        WallClock.Current = clock;
        try
        {
            using var folder = new TempFolder();
            int once, daily, cancelled;
            using (var t = new TestHost(configure: o => o.DataFolder = folder.Path))
            {
                var n = PlatformServices.Notifications;
                Assert.Equal(-1, n.Schedule("earning_channel0", "Coins", "Full", clock.UtcNow.AddHours(1)));
                n.RegisterChannel("earning_channel0", "Earnings");
                n.RegisterChannel("reminder_channel1", "Reminders");
                once = n.Schedule("earning_channel0", "Coins", "Your camp is full", clock.UtcNow.AddMinutes(480));
                // 18:00 local is 10:00 UTC at +8: the next one is tomorrow.
                daily = n.Schedule("reminder_channel1", "Battle", "Come back", new DateTime(2026, 6, 2, 18, 0, 0, DateTimeKind.Local), repeatDaily: true);
                cancelled = n.Schedule("reminder_channel1", "x", "y", clock.UtcNow.AddMinutes(5));
                Assert.True(n.Cancel(cancelled));
                Assert.False(n.Cancel(cancelled));
                Assert.True(t.LogSink.Contains(LogLevel.Warning, "unregistered channel 'earning_channel0'"));
                Assert.Equal(new DateTime(2026, 6, 2, 10, 0, 0, DateTimeKind.Utc), n.Scheduled.Single(x => x.Id == daily).FireUtc);
            }
            clock.Advance(TimeSpan.FromDays(3));
            using (var t = new TestHost(configure: o => o.DataFolder = folder.Path))
            {
                var n = PlatformServices.Notifications;
                Assert.Equal(2, n.Channels.Count);
                t.RunFrames(1);
                Assert.Equal([once, daily], n.Shown.Select(x => x.Id).Order());
                var next = Assert.Single(n.Scheduled);
                Assert.Equal(new DateTime(2026, 6, 5, 10, 0, 0, DateTimeKind.Utc), next.FireUtc);
                Assert.True(n.Dismiss(once));
                Assert.False(n.Dismiss(once));
                n.CancelAll();
                Assert.Empty(n.Scheduled);
            }
            using (var t = new TestHost(configure: o => o.DataFolder = folder.Path))
            {
                var n = PlatformServices.Notifications;
                Assert.Equal([daily], n.Shown.Select(x => x.Id));
                Assert.Empty(n.Scheduled);
                Assert.True(n.Schedule("earning_channel0", "a", "b", clock.UtcNow) > cancelled);
            }
        }
        finally { WallClock.Reset(); }
    }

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
        File.WriteAllText(Path.Combine(folder.Path, DeviceId.FileName), "{\"id\": 12");
        using var t = new TestHost(configure: o => o.DataFolder = folder.Path);
        string second = PlatformServices.DeviceIdentifier;
        Assert.NotEqual(first, second);
        Assert.Equal(second, DeviceId.Get(folder.Path));
        Assert.Single(Directory.GetFiles(folder.Path, DeviceId.FileName + ".damaged-*"));
    }
}
