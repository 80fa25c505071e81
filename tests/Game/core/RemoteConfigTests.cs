using System.Diagnostics;
using System.Text;
using Engine.Logging;
using Engine.Storage;
using Engine.Timing;
using Game;
using Tests.Support;
using Xunit;

namespace Tests.Core;

/// <summary>
/// The configuration from the game-data server, against a real HTTP server on the loopback interface:
/// what is in force after each kind of answer, the cache in the data folder, and the once-a-day rule.
/// </summary>
[Collection("Engine")]
public sealed class RemoteConfigTests
{
    const string FileName = "init_a20230323_A_GP.dat";

    /// <summary>Starts the game on <paramref name="dataFolder"/> with the configuration from <paramref name="server"/>, and waits for the download to end.</summary>
    static StartupFixture Boot(string dataFolder, string? server, TimeSpan? timeout = null)
    {
        var f = new StartupFixture(start: false, dataFolder: dataFolder, beforeStart: () =>
        {
            GameDataManager.SuperGame = false;
            GameConfigUpdate.ServerOverride = server;
            if (timeout is { } t) GameConfigUpdate.DownloadTimeout = t;
        });
        f.Start();
        var clock = Stopwatch.StartNew();
        while (!GameConfigUpdate.DownloadEnded && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            f.RunFrames(1);
            Thread.Sleep(2);
        }
        Assert.True(GameConfigUpdate.DownloadEnded, "the download did not end");
        f.RunFrames(2);
        return f;
    }

    static string CacheFile(string dataFolder) => Path.Combine(dataFolder, FileName);

    public sealed record Answer(string Name, Func<LoopbackServer.Reply>? Reply, int SandBoxLevel, bool Cached, int NextStartSandBoxLevel = 13)
    {
        public override string ToString() => Name;
    }

    static LoopbackServer.Reply Json(string json) => LoopbackServer.Reply.Text(json);

    // The built-in configuration opens the sandbox at 13; the files served open it at 1.
    public static TheoryData<Answer> Answers => new()
    {
        new("a fresh file applied at once", () => Json("""{"SandBoxOpenLevel":1}"""), 1, true, 1),
        new("a fresh file kept for the next start", () => Json("""{"SandBoxOpenLevel":1,"IsUpdateNow":false}"""), 13, true, 1),
        new("a member out of range keeps its value, the rest applies", () => Json("""{"SandBoxOpenLevel":-3,"BattlePassOpenLevel":20}"""), 13, true),
        new("404", () => new LoopbackServer.Reply(404, Encoding.UTF8.GetBytes("not here")), 13, false),
        new("500", () => new LoopbackServer.Reply(500, []), 13, false),
        new("a body cut short", () => new LoopbackServer.Reply(200, Encoding.UTF8.GetBytes("""{"SandBoxOpenLevel":1,"BattlePassOpenLevel":20}"""), Truncated: true), 13, false),
        new("not JSON", () => Json("<html>maintenance</html>"), 13, false),
        new("JSON of the wrong shape", () => Json("""{"SandBoxOpenLevel":"one"}"""), 13, false),
        new("a JSON array", () => Json("[1,2,3]"), 13, false),
        new("over a megabyte", () => Json("{\"SandBoxOpenLevel\":1,\"Pad\":\"" + new string('x', 1 << 20) + "\"}"), 13, false),
        new("too slow", () => new LoopbackServer.Reply(200, Encoding.UTF8.GetBytes("""{"SandBoxOpenLevel":1}"""), Delay: TimeSpan.FromSeconds(4)), 13, false),
        new("the server is down", null, 13, false),
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void EachAnswerLeavesAKnownConfigurationInForceAndOnlyGoodFilesAreCached(Answer a)
    {
        using var dir = new TempFolder();
        using var server = new LoopbackServer();
        if (a.Reply != null) server.Answer = _ => a.Reply();
        string address = a.Reply != null ? server.BaseAddress + "/" : "http://127.0.0.1:" + LoopbackServer.FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture) + "/";
        using (var f = Boot(dir.Path, address, TimeSpan.FromSeconds(1)))
        {
            Assert.Equal(a.SandBoxLevel, StaticDatas.SandBoxOpenLevel);
            Assert.Equal(a.Cached, File.Exists(CacheFile(dir.Path)));
            // Nothing a server does is an error of the game: at most one warning of the download, never an error line.
            Assert.Equal(0, f.Log.Count(LogLevel.Error));
            var warnings = f.Log.Entries.Where(e => e.Level == LogLevel.Warning && e.Source == "GameConfigUpdate").ToList();
            if (!a.Cached) Assert.Single(warnings);
            if (a.Name.StartsWith("a member out of range", StringComparison.Ordinal))
            {
                Assert.Single(warnings, w => w.Message.Contains("SandBoxOpenLevel", StringComparison.Ordinal));
                Assert.Equal(20, StaticDatas.BattlePassOpenLevel);
            }
            if (a.Reply != null) Assert.Equal(["/data/qvd/" + FileName], server.Paths);
        }
        // The next start applies what was cached, before any download (none here: no server set).
        using var again = Boot(dir.Path, null);
        Assert.Equal(a.NextStartSandBoxLevel, StaticDatas.SandBoxOpenLevel);
        Assert.Contains(again.Log.Entries, e => e.Message.Contains("no game-data server is set", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutUpdatingEveryStartTheFileIsFetchedAtMostOncePerCalendarDay()
    {
        using var dir = new TempFolder();
        using var server = new LoopbackServer { Answer = _ => Json("""{"IsUpdateEvery":false,"BattlePassOpenLevel":20}""") };
        var clock = new ManualWallClock(new DateTime(2026, 5, 1, 9, 0, 0));
        void Start()
        {
            WallClock.Current = clock;
            using var f = Boot(dir.Path, server.BaseAddress);
            Assert.Equal(20, StaticDatas.BattlePassOpenLevel);
        }
        try
        {
            // The first start has no cache saying "once a day": it downloads, and stores no date.
            Start();
            Assert.Equal(1, server.Requests);
            // From the cache on: the first start of the day downloads and notes the day, the next ones do not.
            Start();
            Assert.Equal(2, server.Requests);
            clock.Advance(TimeSpan.FromHours(10));
            Start();
            Assert.Equal(2, server.Requests);
            clock.Advance(TimeSpan.FromHours(6));
            Start();
            Assert.Equal(3, server.Requests);
        }
        finally { WallClock.Reset(); }
    }

    [Fact]
    public void AnUpdateEveryStartNeverWritesTheDate()
    {
        using var dir = new TempFolder();
        using var server = new LoopbackServer { Answer = _ => Json("""{"BattlePassOpenLevel":20}""") };
        using (Boot(dir.Path, server.BaseAddress)) { }
        using var f = Boot(dir.Path, server.BaseAddress);
        Assert.Equal(2, server.Requests);
        Assert.False(Preferences.HasKey(GameConfigUpdate.updateDateKey));
    }

    [Theory]
    [InlineData("base64")]
    [InlineData("plain")]
    public void TheCacheIsReadAsBase64OrAsPlainJson(string form)
    {
        using var dir = new TempFolder();
        string json = """{"BattlePassOpenLevel":21,"SandBoxOpenLevel":2}""";
        File.WriteAllText(CacheFile(dir.Path), form == "base64" ? Convert.ToBase64String(Encoding.UTF8.GetBytes(json)) : json);
        using var f = Boot(dir.Path, null);
        Assert.Equal((21, 2), (StaticDatas.BattlePassOpenLevel, StaticDatas.SandBoxOpenLevel));
        Assert.NotNull(GameConfigUpdate.lastConfig);
    }

    [Fact]
    public void ADamagedCacheLeavesTheBuiltInValuesAndTheNextGoodDownloadReplacesIt()
    {
        using var dir = new TempFolder();
        var junk = new byte[300];
        new Random(3).NextBytes(junk);
        File.WriteAllBytes(CacheFile(dir.Path), junk);
        using var server = new LoopbackServer { Answer = _ => Json("""{"BattlePassOpenLevel":20,"IsUpdateNow":false}""") };
        using (var f = Boot(dir.Path, server.BaseAddress))
        {
            // The built-in constants, not the configuration's defaults (which open the battle pass at 12).
            Assert.Equal(13, StaticDatas.BattlePassOpenLevel);
            Assert.Contains(f.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("DoReadGameConfig:", StringComparison.Ordinal));
            Assert.Equal(0, f.Log.Count(LogLevel.Error));
        }
        using var again = Boot(dir.Path, null);
        Assert.Equal(20, StaticDatas.BattlePassOpenLevel);
    }

    [Theory]
    [InlineData("GP", false, "init_a20230323_A_GP.dat")]
    [InlineData("kpvw", false, "init_a20230323_A.dat")]
    [InlineData("GP", true, "init_a20230323_Z_GP.dat")]
    public void TheFileNameFollowsTheBuildAndTheChannel(string channel, bool superGame, string name)
    {
        using var host = new TestHost();
        string oldChannel = GameDataManager.channel;
        bool oldSuper = GameDataManager.SuperGame;
        try
        {
            GameDataManager.channel = channel;
            GameDataManager.SuperGame = superGame;
            var o = new Engine.Scene.SceneObject("c");
            var updater = o.AddComponent<GameConfigUpdate>();
            Assert.Equal(name, updater.GetConfigFileName());
        }
        finally
        {
            GameDataManager.channel = oldChannel;
            GameDataManager.SuperGame = oldSuper;
        }
    }
}

/// <summary>The configuration from a real server in the real window: the sandbox opens at the level the server gives.</summary>
[Collection("Engine")]
public sealed class RemoteConfigWindowTests
{
    [WindowFact]
    public void AServedConfigurationOpensTheSandboxAtLevelOne()
    {
        using var dir = new TempFolder();
        string data = dir.File("data");
        // A player past the guide: while it runs, its overlay holds every other button of the main screen.
        AppScript.SeedProfile(data);
        using var server = new LoopbackServer { Answer = _ => LoopbackServer.Reply.Text("""{"SandBoxOpenLevel":1}""") };
        var script = dir.File("sandbox.script");
        File.WriteAllLines(script,
        [
            // The player's first day: the login rewards, then the two discount offers, are closed first.
            "wait-for GameMenu(Clone)/MainCanvas/LoginRewardPanel/Window/BtnClose 20",
            "click GameMenu(Clone)/MainCanvas/LoginRewardPanel/Window/BtnClose",
            "wait-for GameMenu(Clone)/MainCanvas/DiscountManagerPanel/DiscountPanel0/BtnClose 5",
            "click GameMenu(Clone)/MainCanvas/DiscountManagerPanel/DiscountPanel0/BtnClose",
            "wait-for GameMenu(Clone)/MainCanvas/DiscountManagerPanel/DiscountPanel1/BtnClose 5",
            "click GameMenu(Clone)/MainCanvas/DiscountManagerPanel/DiscountPanel1/BtnClose",
            "wait-for GameMenu(Clone)/MainCanvas/MainUI/BottomBar/BtnPlaySandBox 20",
            // The download runs beside the first frames; a second is ample on the loopback interface.
            "wait 1",
            "click GameMenu(Clone)/MainCanvas/MainUI/BottomBar/BtnPlaySandBox",
            "wait-for GameMenu(Clone)/MainCanvas/MapPanel/BtnClose 5",
            "quit",
        ]);
        var r = AppProcess.Run(["--seed", "7", "--script", script, "--data-dir", data, "--config-server", server.BaseAddress + "/"], timeoutSeconds: 120);
        Assert.True(r.ExitCode == 0, r.All);
        Assert.Contains("a new configuration is applied", r.All, StringComparison.Ordinal);
        Assert.Equal(1, server.Requests);
    }
}
