/*
 * Checks that the game comes up in a fixed order, by comparing the Info lines that GameLoader and
 * GameLauncher log with the Steps list. The same list serves the fixture inside the test process
 * and the headless app run as a process of its own, so a step that is added, moved or reworded
 * must be changed here too. Other tests use the started fixture to check what start-up leaves
 * behind: the objects made, the analytics events, the keys kept out of files and logs, a second
 * loader, and the configuration values.
 */
using Engine.Logging;
using Engine.Scene;
using Game;
using Game.Core;
using Tests.Support;
using Xunit;

namespace Tests.Startup;

[Collection("Engine")]
public sealed class StartupOrderTests
{
    /// <summary>The loader's and launcher's steps, in the order the game must take them.</summary>
    static readonly string[] Steps =
    [
        "GameLoader: registered as the running loader, with its notification manager",
        "GameLoader: preference mirror started empty",
        "GameLoader: text and image tables loaded",
        "GameLoader: launcher's first step",
        "GameLauncher: analytics SDK initialised",
        "GameLauncher: static tables and profile loaded",
        "GameLauncher: battle manager created",
        "GameLauncher: 3 start-up objects made",
        "GameLauncher: screen kept awake",
        "GameLauncher: game start time taken",
        "GameLauncher: store products requested",
        // A fresh profile: its first start is the first login of its day.
        "GameLauncher: first login of the day reported",
        "GameLoader: 1 delayed objects made",
        "GameLoader: multi-touch on",
        "GameLauncher: analytics header set",
        "GameLauncher: start-up analytics events sent",
        "GameLauncher: interstitial handlers registered",
        "GameLauncher: notification channels registered",
        "GameLauncher: target frame rate 60",
        "GameLauncher: attribution SDK started (production)",
    ];

    /// <summary>
    /// The "or" belongs to the pattern, so the level test applies to both sources. Log order is
    /// kept, because the comparison goes by position.
    /// </summary>
    static List<string> StepLines(IEnumerable<LogEntry> entries) =>
        entries.Where(e => e.Source is "GameLoader" or "GameLauncher" && e.Level == LogLevel.Info)
               .Select(e => $"{e.Source}: {e.Message}").ToList();

    /// <summary>
    /// Compares by position and by prefix, so a message may go on with details after the expected
    /// text. An additional line among the steps shifts the rest and fails, while lines after the
    /// last step are allowed. The count is checked first so that a short log fails with its full
    /// text instead of an index error.
    /// </summary>
    static void AssertInOrder(IReadOnlyList<string> expected, IReadOnlyList<string> lines, string all)
    {
        Assert.True(lines.Count >= expected.Count, all);
        for (int i = 0; i < expected.Count; i++)
            Assert.True(lines[i].StartsWith(expected[i], StringComparison.Ordinal), $"step {i}: expected '{expected[i]}', got '{lines[i]}'\n{all}");
    }

    [Fact]
    public void TheLoaderAndLauncherRunTheirStepsInOrderAndTheObjectsTheyMakeComeUp()
    {
        // The fixture starts the game itself unless it is given start: false, so the whole
        // start-up is already in the log here.
        using var f = new StartupFixture();
        var lines = StepLines(f.Log.Entries);
        AssertInOrder(Steps, lines, string.Join("\n", lines));

        // The first step's objects exist before the menu, and the launcher's second step waited for the first frame.
        Assert.NotNull(AudioController.Instance);
        Assert.NotNull(GameMenu.Instance);
        Assert.NotNull(BattleManager.Instance);
        Assert.True(GameConfigUpdate.IsStarted);
        Assert.Equal(GameState.Ready, f.Menu.state);
        // The menu's scenery (hidden during battles) is its backdrop, not the controller's own object.
        Assert.Equal("Backdrop", f.Loader.menuSceneObject?.Name);
        Assert.True(f.Launcher.preregisterNotificaton);

        // The start-up events reached the analytics service, with the header and every value as text.
        var events = f.Events();
        // Single also fails if the event was sent twice.
        var conversion = events.Single(e => e.Name == "gt_module_conversion");
        Assert.Equal(Game.Quorin.GameHelper.GtChannel, conversion.Channel);
        Assert.Equal(new Dictionary<string, string> { ["lev"] = "1", ["mode"] = "menu", ["module_id"] = "1", ["module_name"] = "初始化" }, conversion.Parameters);
        Assert.Contains(events, e => e.Name == "gt_log_in");
        Assert.Contains(events, e => e.Channel == "attribution" && e.Name == "act_login_first");
        // The event says only that a key was set, not what it is. The channel is tested first, so
        // the parameter is looked up only on events of that channel.
        Assert.Contains(events, e => e.Channel == "sdk" && e.Parameters["key_set"] == "True");
        Assert.Contains(events, e => e.Channel == "attribution" && e.Name == "start" && e.Parameters["token_set"] == "True");
        // Notifications were set up a frame later and no notification opened the game.
        Assert.Contains(events, e => e.Name == "gt_notify" && e.Parameters["source"] == "other");
    }

    [Fact]
    public void TheKeysComeFromTheSettingAndAreNeverWrittenOut()
    {
        // Declared outside the block because the search through the source files needs the values
        // after the fixture is disposed.
        string analyticsKey, token;
        using (var f = new StartupFixture())
        {
            analyticsKey = SdkSettings.AnalyticsApiKey;
            token = SdkSettings.AttributionAppToken;
            // The shape check shows that real values were loaded, without which the searches below
            // would prove nothing.
            Assert.Matches("^[A-Z0-9]{20}$", analyticsKey);
            Assert.Matches("^[a-z0-9]{12}$", token);
            // A few more frames give the running game a chance to write to its data folder before
            // the files are read.
            f.RunFrames(5);
            var written = string.Join("\n", Directory.EnumerateFiles(f.Test.DataFolder, "*", SearchOption.AllDirectories).Select(File.ReadAllText));
            var logged = string.Join("\n", f.Log.Entries.Select(e => e.Message));
            foreach (var secret in new[] { analyticsKey, token })
            {
                Assert.DoesNotContain(secret, written);
                Assert.DoesNotContain(secret, logged);
            }
        }
        // No source file carries them: they live in the settings file only.
        var root = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../src"));
        // A missing folder makes the enumeration throw, so a changed output path fails the test
        // instead of passing it with nothing searched.
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var text = File.ReadAllText(file);
            Assert.DoesNotContain(analyticsKey, text);
            Assert.DoesNotContain(token, text);
        }
    }

    [Fact]
    public void ASecondLoaderMakesItsOwnDelayedObjectsButDoesNotStartTheGameAgain()
    {
        using var f = new StartupFixture();
        var first = f.Loader;
        var manager = BattleManager.Instance;
        // Emptied so that the lines read below come from the second loader alone.
        f.Log.Clear();

        var o = new SceneObject("GameLoader 2");
        // The object is inactive while the component is added, so the loader does not wake before
        // its delayObjects are set. Activating it afterwards starts it with the list in place.
        o.SetActive(false);
        var second = o.AddComponent<GameLoader>();
        second.delayObjects = [StartupScene.AudioControllerPath];
        o.SetActive(true);
        f.RunFrames(2);

        // The newest loader becomes the running one, while the battle manager stays the one from
        // the first start.
        Assert.Same(second, GameLoader.Instance);
        Assert.NotSame(first, second);
        Assert.Same(manager, BattleManager.Instance);
        var lines = StepLines(f.Log.Entries);
        Assert.Contains("GameLoader: 1 delayed objects made", lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("GameLauncher:", StringComparison.Ordinal));
        // The events of the first start are still held, so exactly one login means that the second
        // loader sent none.
        Assert.Single(f.Events(), e => e.Name == "gt_log_in");
        // The second audio controller gave way to the first.
        Assert.Single(SceneObject.FindAll<AudioController>());
    }

    [Fact]
    public void TheConfigurationDefaultsAreInForceAfterStartUp()
    {
        // Left unstarted so that the built-in values can be read before the configuration replaces
        // them: the open level goes from 13 to 12 and the touch factor from 80 to 100.
        using var f = new StartupFixture(start: false);
        Assert.Equal(13, StaticDatas.BattlePassOpenLevel);
        Assert.Equal(80, StaticDatas.DefaultTouchMoveFactorInt);
        // The reference is kept because the later checks ask for the same object, not just equal
        // texts.
        var builtInTips = StaticDatas.PushTips;
        f.Start();
        Assert.Equal(12, StaticDatas.BattlePassOpenLevel);
        Assert.Equal(12, StaticDatas.BattlePassQuestsOpenLevel);
        Assert.Equal(100, StaticDatas.DefaultTouchMoveFactorInt);
        Assert.False(StaticDatas.IsBannerAutoOpen);
        // The configuration carries no notification texts or shop lists, so the built-in ones stay.
        Assert.Same(builtInTips, StaticDatas.PushTips);
        Assert.NotEmpty(StaticDatas.RMBShopGifts);

        // An empty table in a configuration keeps the built-in one too.
        GameConfigUpdate.ApplyGameConfig(new GameConfig { PushTips = [], BattlePassOpenLevel = 20 }, notify: false);
        Assert.Same(builtInTips, StaticDatas.PushTips);
        // The level changes although the empty table beside it was ignored, so each setting is
        // applied on its own.
        Assert.Equal(20, StaticDatas.BattlePassOpenLevel);
    }

    /// <summary>
    /// Runs the app as a separate process with a new data folder. The folder must be fresh, because
    /// the expected steps include the first login of the day.
    /// </summary>
    [Fact]
    public void TheHeadlessAppLogsTheStepsInOrderAndExitsZero()
    {
        using var dir = new TempFolder();
        var r = AppProcess.Run(["--headless", "--seconds", "5", "--data-dir", dir.Path]);
        // Assert.True is used for its message, which shows the app's whole output when the exit
        // code is not zero.
        Assert.True(r.ExitCode == 0, r.All);
        // Cuts each output line down to the form StepLines gives. "INFO" and its four spaces are 8
        // characters, so adding 8 to their position starts the text at "GameLoader:" or
        // "GameLauncher:", whatever stands before them.
        var lines = r.All.Split('\n')
            .Select(l => l.Trim())
            .Where(l => l.Contains("INFO    GameLoader:") || l.Contains("INFO    GameLauncher:"))
            .Select(l => l[(l.IndexOf("INFO    ", StringComparison.Ordinal) + 8)..])
            .ToList();
        AssertInOrder(Steps, lines, r.All);
        Assert.DoesNotContain("ERROR", r.All);
    }
}
