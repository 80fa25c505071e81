using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Platform;
using Engine.Scene;
using Engine.Timing;
using Game;
using Tests.Support;

namespace Tests.Support;

/// <summary>
/// The game's start-up scene in a headless test host: the loader, launcher, menu and audio
/// controller come up as in the app; the analytics service's file can be read back.
/// </summary>
public sealed class StartupFixture : IDisposable
{
    public TestHost Test { get; }

    /// <remarks>
    /// A profile without a stored guide has been through the first battles' and the battle pass's guide, so that the
    /// screens under test are not held back behind its steps; <paramref name="guided"/> leaves a new
    /// player's guide to run.
    /// </remarks>
    public StartupFixture(bool start = true, Action? beforeStart = null, string? dataFolder = null, bool guided = false)
    {
        Test = dataFolder == null ? new TestHost() : new TestHost(configure: o => o.DataFolder = dataFolder);
        if (!guided && !Engine.Storage.Preferences.HasKey(Texts.PPKey_CacheGuideInfoDic))
            Engine.Storage.Preferences.SetString(Texts.PPKey_CacheGuideInfoDic, FirstBattlesAndPassGuideDone);
        StartupScene.Register();
        beforeStart?.Invoke();
        if (start) Start();
    }

    /// <summary>The stored guide of a player who went through the first battles' steps (the value of <see cref="Texts.PPKey_CacheGuideInfoDic"/>).</summary>
    public const string FirstBattlesGuideDone =
        """{"1001":{"Id":1001,"GuideState":3,"ExecuteCount":1},"1002":{"Id":1002,"GuideState":3,"ExecuteCount":4},"1003":{"Id":1003,"GuideState":3,"ExecuteCount":1},"1004":{"Id":1004,"GuideState":3,"ExecuteCount":4},"1005":{"Id":1005,"GuideState":3,"ExecuteCount":1},"1006":{"Id":1006,"GuideState":3,"ExecuteCount":1}}""";

    /// <summary>The stored guide of a player who went through the first battles' and the battle pass's steps.</summary>
    public static readonly string FirstBattlesAndPassGuideDone = Done(FirstBattlesGuideDone, 1401, 1402, 1403, 1404, 1405, 1406);

    /// <summary>The stored guide of a player who went through every built-in step.</summary>
    public static readonly string GuidesDone = Done(FirstBattlesAndPassGuideDone, 1101, 1102, 1201, 1301);

    static string Done(string stored, params int[] ids) => stored[..^1] + ","
        + string.Join(",", ids.Select(id => $"\"{id}\":{{\"Id\":{id},\"GuideState\":3,\"ExecuteCount\":1}}")) + "}";

    /// <summary>Loads the start-up scene and runs its first frames (the launcher's second step and the notification set-up).</summary>
    public void Start()
    {
        if (Test.Host.World.Scenes.Load(StartupScene.SceneName) == null) throw new InvalidOperationException("no start-up scene");
        Test.RunFrames(3);
    }

    /// <summary>
    /// For tests that script every advert themselves: the network loads nothing by itself, and the
    /// loads the advert wrapper's ready report asks for at start find no fill, so that nothing is
    /// loaded once the game is up and the next load takes the test's first plan.
    /// </summary>
    public static Action NoAdvertsAtStart(Action<LocalAdverts>? script = null) => () =>
    {
        var ads = (LocalAdverts)PlatformServices.Adverts;
        ads.AutoLoad = false;
        var noFill = new AdvertPlan { LoadFails = true };
        ads.Script.Rewarded(noFill).Interstitial(noFill);
        script?.Invoke(ads);
    };

    /// <summary>
    /// Closes what a new profile's first day opens over the main screen by itself, as a player would: the
    /// login rewards, then the discount offers that follow them.
    /// </summary>
    public void CloseStartPopups()
    {
        RunFrames(2);
        if (GameMenu.Instance is { IsShowingLoginRewardPanel: true })
        {
            UiKit.TapPath(Test, "GameMenu(Clone)/MainCanvas/LoginRewardPanel/Window/BtnClose");
            RunFrames(2);
        }
        for (int i = 0; i < StaticDatas.DiscountGiftIndexs.Count; i++)
        {
            string close = $"GameMenu(Clone)/MainCanvas/DiscountManagerPanel/DiscountPanel{i}/BtnClose";
            if (Engine.Ui.UiPaths.Find(close) is not { ActiveInHierarchy: true }) continue;
            UiKit.TapPath(Test, close);
            RunFrames(2);
        }
    }

    public GameLoader Loader => GameLoader.Instance ?? throw new InvalidOperationException("no loader");

    public GameLauncher Launcher => GameLauncher.Instance;

    public GameMenu Menu => GameMenu.Instance ?? throw new InvalidOperationException("no menu");

    public LocalAdverts Adverts => (LocalAdverts)PlatformServices.Adverts;

    public LocalNotifications Notifications => (LocalNotifications)PlatformServices.Notifications;

    public LocalCloudSave Cloud => (LocalCloudSave)PlatformServices.CloudSave;

    public MemoryLogSink Log => Test.LogSink;

    public void RunFrames(int n) => Test.RunFrames(n);

    public void RunSeconds(double s) => Test.RunSeconds(s);

    double mark;

    /// <summary>Starts the clock of <see cref="Elapsed"/>.</summary>
    public void MarkTime() => mark = GameTime.UnscaledSinceStart;

    /// <summary>Real seconds since <see cref="MarkTime"/>.</summary>
    public double Elapsed => GameTime.UnscaledSinceStart - mark;

    /// <summary>What the window reports when it loses (false) or gains (true) the focus.</summary>
    public void Focus(bool focused) => Test.Host.World.Broadcast(BehaviourMoments.Focus, b => b.OnFocus(focused));

    public void Pause(bool paused) => Test.Host.SetPaused(paused);

    public int Saves => Log.Entries.Count(e => e.Source == "UserData" && e.Message == "save data!");

    /// <summary>The analytics events recorded so far: channel, name and parameters.</summary>
    public List<(string Channel, string Name, Dictionary<string, string> Parameters)> Events()
    {
        var path = Path.Combine(Test.DataFolder, LocalAnalytics.RelativePath);
        var list = new List<(string, string, Dictionary<string, string>)>();
        if (!File.Exists(path)) return list;
        foreach (var line in File.ReadAllLines(path))
        {
            var o = JsonNode.Parse(line)!.AsObject();
            var p = new Dictionary<string, string>();
            foreach (var (k, v) in o["parameters"]!.AsObject()) p[k] = v!.GetValue<string>();
            list.Add((o["channel"]!.GetValue<string>(), o["name"]!.GetValue<string>(), p));
        }
        return list;
    }

    public void Dispose()
    {
        Test.Dispose();
        WallClock.Reset();
    }
}
