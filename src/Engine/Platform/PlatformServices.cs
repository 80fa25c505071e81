using System.Runtime.CompilerServices;
using Engine.Hosting;
using Engine.Storage;

namespace Engine.Platform;

/// <summary>
/// The phone services the game calls, made fresh for every host over its data folder: adverts, store,
/// analytics, cloud save, local notifications, the native bridge, haptics, the device language and id.
/// Tests may put their own implementation in place of any of them.
/// </summary>
public static class PlatformServices
{
    static IAdverts? adverts;
    static IStore? store;
    static IAnalytics? analytics;
    static ICloudSave? cloudSave;
    static ILocalNotifications? notifications;
    static INativeBridge? bridge;
    static IHaptics? haptics;
    static string? deviceId;
    static readonly List<IDisposable> registrations = [];

    public static IAdverts Adverts { get => adverts ?? throw NotStarted(); set => adverts = value; }

    public static IStore Store { get => store ?? throw NotStarted(); set => store = value; }

    public static IAnalytics Analytics { get => analytics ?? throw NotStarted(); set => analytics = value; }

    public static ICloudSave CloudSave { get => cloudSave ?? throw NotStarted(); set => cloudSave = value; }

    public static ILocalNotifications Notifications { get => notifications ?? throw NotStarted(); set => notifications = value; }

    public static INativeBridge Bridge { get => bridge ?? throw NotStarted(); set => bridge = value; }

    public static IHaptics Haptics { get => haptics ?? throw NotStarted(); set => haptics = value; }

    /// <summary>The device language code (see <see cref="DeviceLanguage"/>); tests may set it.</summary>
    public static int LanguageCode { get; set; } = DeviceLanguage.Current;

    /// <summary>
    /// Whether the device reports any network reachability. The desktop stand-ins are local and need
    /// none, so it is on at every start; tests turn it off to play a device without a network.
    /// </summary>
    public static bool NetworkReachable { get; set; } = true;

    /// <summary>The device id, made once and kept in the data folder.</summary>
    public static string DeviceIdentifier => deviceId ??= DeviceId.Get(DataFolder.Path);

    static InvalidOperationException NotStarted() => new("the platform services exist only while an engine host runs");

#pragma warning disable CA2255 // the engine library wires its own services into every host it creates
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        EngineHost.Started += OnStarted;
        EngineHost.ShuttingDown += OnShuttingDown;
    }

    static void OnStarted(EngineHost host)
    {
        MainThreadQueue.Reset();
        PlatformDialogs.Reset();
        string folder = DataFolder.Path;
        bool window = !host.Headless;
        var localAnalytics = new LocalAnalytics(folder);
        var localStore = new LocalStore(folder, () => window);
        var localAdverts = new LocalAdverts(folder, () => window);
        var localNotifications = new LocalNotifications(folder);
        analytics = localAnalytics;
        store = localStore;
        adverts = localAdverts;
        notifications = localNotifications;
        cloudSave = new LocalCloudSave(folder);
        bridge = new LocalNativeBridge(localAnalytics, localStore);
        haptics = new CountingHaptics();
        LanguageCode = DeviceLanguage.Current;
        NetworkReachable = true;
        deviceId = null;
        // Adverts and dialogs move first, so that work they hand to the main thread runs in the same frame.
        registrations.Add(host.AddSystem(HostPhase.FrameUpdate, () =>
        {
            double dt = Timing.GameTime.UnscaledDelta;
            PlatformDialogs.Tick(dt);
            (adverts as LocalAdverts)?.Update(dt);
            (notifications as LocalNotifications)?.Update();
        }, -100));
        registrations.Add(host.AddSystem(HostPhase.FrameUpdate, MainThreadQueue.Pump, -50));
    }

    static void OnShuttingDown()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
        MainThreadQueue.Reset();
        PlatformDialogs.Reset();
        adverts = null; store = null; analytics = null; cloudSave = null;
        notifications = null; bridge = null; haptics = null; deviceId = null;
    }
}
