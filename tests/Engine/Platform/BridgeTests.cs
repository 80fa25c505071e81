/*
 * Tests the two ways into the main thread, bridge messages and posted work, and the local answers
 * to named native calls. Messages and work may be handed over from other threads but wait until
 * the host runs a frame, so the tests send first, run frames and then look at the results. Unknown
 * receivers, unknown calls, wrong arguments and throwing callbacks must end up in the log and not
 * stop the frame.
 */
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Platform;
using Engine.Timing;
using Tests.Support;
using Xunit;

namespace Tests.Platform;

[Collection("Engine")]
public class BridgeTests
{
    [Fact]
    public void MessagesReachOnlyRegisteredReceiversOnTheMainThreadInTheNextFrame()
    {
        using var t = new TestHost();
        var bridge = (LocalNativeBridge)PlatformServices.Bridge;
        var got = new List<(string Message, long Frame, int Thread)>();
        // Frame and thread are noted inside the callback, since they must describe the delivery
        // and not the sending.
        bridge.SetReceiver("AdEvents", m => got.Add((m, GameTime.FrameCount, Environment.CurrentManagedThreadId)));
        t.RunFrames(1);
        long sentIn = GameTime.FrameCount;
        var worker = new Thread(() => bridge.Send("AdEvents", "{\"method\":\"OnBannerEvent\",\"param\":\"1\"}"));
        worker.Start();
        // Joining makes sure the message is queued before the next frame; without it the frame
        // check would depend on thread timing.
        worker.Join();
        bridge.Send("SomeOtherObject", "{\"method\":\"OnIAP\"}");
        // Sending alone must not call the receiver, even for the message sent from this thread.
        Assert.Empty(got);
        t.RunFrames(1);
        var (message, frame, thread) = Assert.Single(got);
        Assert.Equal(sentIn + 1, frame);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Equal("OnBannerEvent", LocalNativeBridge.ParseMessage(message)!["method"]);
        Assert.True(t.LogSink.Contains(LogLevel.Warning, "unknown receiver 'SomeOtherObject'"));
    }

    [Fact]
    public void NamedCallsAnswerFromTheCatalogueAndReachAnalytics()
    {
        using var t = new TestHost();
        var store = (LocalStore)PlatformServices.Store;
        store.SetCatalogue([new("qvd_diamond750", "750", 499, "EUR"), new("qvd_vip", "VIP", 299, "USD", StoreProductKind.Subscription)]);
        var bridge = (LocalNativeBridge)PlatformServices.Bridge;
        var messages = new List<IReadOnlyDictionary<string, string>>();
        bridge.SetReceiver(LocalNativeBridge.DefaultTarget, m => messages.Add(LocalNativeBridge.ParseMessage(m)!));
        // The two arrays ask for products and subscriptions separately, and each gets its own
        // answer message.
        bridge.Call("getIAPProducts", new[] { "qvd_diamond750", "qvd_unknown" }, new[] { "qvd_vip" });
        bridge.Call("afEvent", "act_login_first", null);
        bridge.Call("setCustomHeader", 12, -1, -1);
        // The same call name with a string in place of three ints must give a warning, not an
        // exception.
        bridge.Call("setCustomHeader", "twelve");
        bridge.Call("launchMissiles");
        t.RunFrames(2);
        Assert.Equal(["OnProductsSucceed", "OnSubscribeSucceed"], messages.Select(m => m["method"]));
        var products = JsonNode.Parse(messages[0]["param"])!.AsObject();
        // The id missing from the catalogue is left out of the answer; it does not make the
        // request fail.
        Assert.Equal(["qvd_diamond750"], products.Select(p => p.Key));
        Assert.Equal("EUR", (string?)products["qvd_diamond750"]!["currency"]);
        Assert.Equal(499, (int)products["qvd_diamond750"]!["amount"]!);
        // The five calls together leave exactly two analytics entries.
        Assert.Equal(2, PlatformServices.Analytics.Count);
        Assert.True(t.LogSink.Contains(LogLevel.Warning, "unknown native call 'launchMissiles'"));
        Assert.True(t.LogSink.Contains(LogLevel.Warning, "'setCustomHeader' needs three ints"));
    }

    [Fact]
    public void WorkPostedFromAnyThreadRunsOnTheMainThreadAtTheNextPump()
    {
        using var t = new TestHost();
        int main = Environment.CurrentManagedThreadId;
        var ran = new List<int>();
        // Parallel.For returns only when all eight items are posted. The plain list needs no lock,
        // because the callbacks run later, one after another on the pumping thread.
        Parallel.For(0, 8, _ => MainThreadQueue.Post(() => ran.Add(Environment.CurrentManagedThreadId)));
        MainThreadQueue.Post(() => throw new InvalidOperationException("boom"));
        t.RunFrames(1);
        Assert.Equal(8, ran.Count);
        Assert.All(ran, id => Assert.Equal(main, id));
        Assert.True(t.LogSink.Contains(LogLevel.Error, "boom"));
        // The callback that threw must also have left the queue.
        Assert.Equal(0, MainThreadQueue.Count);
    }
}
