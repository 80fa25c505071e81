using Engine.Hosting;
using Engine.Platform;

namespace Game;

/// <summary>
/// The hub of the advert reports and the native part's messages. For now only the consent mark that
/// the configuration refresh reads; the reports and messages come with the advert work.
/// </summary>
public static class AdEventHub
{
    /// <summary>The mediation bridge has reported the advertising-id consent result.</summary>
    public static bool requestedIDFA = true;

    /// <summary>The receiver name the native part sends its messages to.</summary>
    public const string ReceiverName = "PlatformMessages";

    static AdEventHub() => EngineHost.ShuttingDown += ResetStatics;

    /// <summary>Takes the native part's messages (purchases, products, advert events).</summary>
    public static void Listen() => PlatformServices.Bridge.SetReceiver(ReceiverName, OnMessage);

    /// <summary>One message of the native part.</summary>
    public static void OnMessage(string message) => NotBuilt.Once("AdEventHub.OnMessage (the native part's messages)");

    internal static void ResetStatics() => requestedIDFA = true;
}
