/*
 * Checks the local store: purchases, the orders it keeps until the game books them, and
 * subscriptions that end by the wall clock. A test queues a dialog answer if it needs one, calls
 * Purchase, and runs frames until PurchaseFinished and the native bridge report the result. Orders
 * and subscriptions live in a file in the data folder, so restarts are played by disposing one
 * TestHost and starting another on the same folder. Tests about expiry set the shared WallClock
 * and reset it at the end.
 */
using Engine.Logging;
using Engine.Platform;
using Engine.Timing;
using Tests.Support;
using Xunit;

namespace Tests.Platform;

[Collection("Engine")]
public class StoreTests
{
    /// <summary>
    /// The last number of the subscription is its length in days, which the expiry test relies on:
    /// two purchases from 1 March reach 30 April.
    /// </summary>
    static readonly StoreProduct[] Catalogue =
    [
        new("qvd_diamond100", "100 diamonds", 99),
        new("qvd_gift1", "Gift", 499),
        new("qvd_vip", "VIP card", 299, "USD", StoreProductKind.Subscription, 30),
    ];

    /// <summary>
    /// Needs a running TestHost, and is called once for each new host because the catalogue is
    /// given to the store in code.
    /// </summary>
    static LocalStore OpenStore()
    {
        var store = (LocalStore)PlatformServices.Store;
        store.SetCatalogue(Catalogue);
        return store;
    }

    /// <summary>
    /// Two purchases in each of three runs give six orders. None is booked on the way, so the
    /// waiting list grows to 2, 4 and 6 and has to include the orders of earlier runs.
    /// </summary>
    [Fact]
    public void OrderIdsAreUniqueAcrossRestartsAndEachUnbookedOrderIsListedOnce()
    {
        using var folder = new TempFolder();
        var ids = new List<string>();
        for (int run = 0; run < 3; run++)
        {
            using var t = new TestHost(configure: o => o.DataFolder = folder.Path);
            var store = OpenStore();
            var results = new List<StoreResult>();
            store.PurchaseFinished += results.Add;
            store.Purchase("qvd_diamond100");
            store.Purchase("qvd_gift1");
            Assert.Empty(results); // the answer comes in the next frame
            t.RunFrames(2);
            Assert.Equal(2, results.Count);
            Assert.All(results, r => Assert.Equal(StoreResultKind.Purchased, r.Kind));
            ids.AddRange(results.Select(r => r.OrderId));

            // Every order of every run is waiting for replay, once each, until the game books it.
            var pending = store.UnacknowledgedPurchases();
            Assert.Equal(ids.Count, pending.Count);
            Assert.Equal(ids.Count, pending.Select(p => p.OrderId).Distinct().Count());
        }
        Assert.Equal(6, ids.Distinct().Count());

        using (var t = new TestHost(configure: o => o.DataFolder = folder.Path))
        {
            var store = OpenStore();
            // Booking an order again still answers true, so a game that repeats the call after a
            // crash is not told that it failed. Only an unknown id gives false.
            Assert.True(store.Acknowledge(ids[0]));
            Assert.True(store.Acknowledge(ids[0]));
            Assert.False(store.Acknowledge("ORD-UNKNOWN"));
        }
        using (var t = new TestHost(configure: o => o.DataFolder = folder.Path))
        {
            var pending = OpenStore().UnacknowledgedPurchases();
            // Six orders less the booked one; the booking itself was kept over the restart.
            Assert.Equal(5, pending.Count);
            Assert.DoesNotContain(pending, p => p.OrderId == ids[0]);
        }
    }

    /// <summary>
    /// The file is written by hand with the same order id on both entries. The list asked for over
    /// the bridge must send one message for it, not one per entry.
    /// </summary>
    [Fact]
    public void AReplayedPurchaseIsListedOnceEvenWhenTheFileHoldsItTwice()
    {
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, LocalStore.FileName), """
            {"version":1,"orders":[
              {"orderId":"ORD-A","productId":"qvd_gift1","purchased":"2026-01-01T00:00:00.0000000Z","acknowledged":false},
              {"orderId":"ORD-A","productId":"qvd_gift1","purchased":"2026-01-01T00:00:00.0000000Z","acknowledged":false}]}
            """);
        using var t = new TestHost(configure: o => o.DataFolder = folder.Path);
        OpenStore();
        var bridge = (LocalNativeBridge)PlatformServices.Bridge;
        var messages = new List<IReadOnlyDictionary<string, string>>();
        // The receiver is set before the call, and the messages are collected only once frames
        // run.
        bridge.SetReceiver(LocalNativeBridge.DefaultTarget, m => messages.Add(LocalNativeBridge.ParseMessage(m)!));
        bridge.Call("getPurchasesList");
        t.RunFrames(2);
        var m = Assert.Single(messages);
        Assert.Equal(("OnIAP", "Success", "qvd_gift1", "ORD-A"), (m["method"], m["param"], m["productId"], m["orderId"]));
    }

    /// <summary>
    /// A cancelled and a failed purchase differ in the result kind but look the same to the bridge,
    /// which says "Error" for both.
    /// </summary>
    [Theory]
    [InlineData(PurchaseAnswer.Cancel, StoreResultKind.Cancelled, "Error")]
    [InlineData(PurchaseAnswer.Fail, StoreResultKind.Failed, "Error")]
    [InlineData(PurchaseAnswer.Confirm, StoreResultKind.Purchased, "Success")]
    public void TheDialogAnswerDecidesTheResultAndTheBridgeMessage(PurchaseAnswer answer, StoreResultKind kind, string param)
    {
        using var t = new TestHost();
        var store = OpenStore();
        var bridge = (LocalNativeBridge)PlatformServices.Bridge;
        var messages = new List<string>();
        bridge.SetReceiver(LocalNativeBridge.DefaultTarget, messages.Add);
        var results = new List<StoreResult>();
        store.PurchaseFinished += results.Add;
        // The answer is used up by the next purchase. The one after it fails because its product
        // is not in the catalogue, not because of an answer.
        store.QueueAnswer(answer);
        store.Purchase("qvd_diamond100");
        store.Purchase("no_such_product");
        t.RunFrames(2);
        // Results come in the order of the purchases, so the first message below belongs to the
        // known product.
        Assert.Equal([kind, StoreResultKind.Failed], results.Select(r => r.Kind));
        Assert.Equal(answer == PurchaseAnswer.Confirm ? 1 : 0, store.UnacknowledgedPurchases().Count);
        var first = LocalNativeBridge.ParseMessage(messages[0])!;
        Assert.Equal(("OnIAP", param, "qvd_diamond100"), (first["method"], first["param"], first["productId"]));
    }

    /// <summary>
    /// Reporting and keeping are separate: the number of messages changes with the scripted answer,
    /// but each purchase adds exactly one order.
    /// </summary>
    [Fact]
    public void AScriptedStoreCanReportASuccessTwiceOrLateAndOneOrderIsKeptEachTime()
    {
        using var t = new TestHost();
        var store = OpenStore();
        var bridge = (LocalNativeBridge)PlatformServices.Bridge;
        var messages = new List<IReadOnlyDictionary<string, string>>();
        bridge.SetReceiver(LocalNativeBridge.DefaultTarget, m => messages.Add(LocalNativeBridge.ParseMessage(m)!));

        store.QueueAnswer(PurchaseAnswer.ConfirmTwice);
        store.Purchase("qvd_diamond100");
        t.RunFrames(2);
        Assert.Equal(2, messages.Count);
        // Both messages carry the same order id, which is how a receiver can tell a repeat from a
        // second purchase.
        Assert.Single(messages.Select(m => m["orderId"]).Distinct());
        Assert.Single(store.UnacknowledgedPurchases());

        messages.Clear();
        store.QueueAnswer(PurchaseAnswer.ConfirmDelayed);
        store.Purchase("qvd_gift1");
        t.RunFrames(3);
        // Bought and kept, but not reported yet: a restore already lists it.
        Assert.Empty(messages);
        Assert.Equal(1, store.DelayedCount);
        // The diamonds from the first part, still not booked, and the delayed gift.
        Assert.Equal(2, store.UnacknowledgedPurchases().Count);
        // Releasing only lets the report go out; it still takes a frame to arrive.
        store.ReleaseDelayed();
        t.RunFrames(2);
        var late = Assert.Single(messages);
        Assert.Equal(("OnIAP", "Success", "qvd_gift1"), (late["method"], late["param"], late["productId"]));
        Assert.Equal(0, store.DelayedCount);
    }

    /// <summary>
    /// Unsubscribe answers true only if it ended something, so it gives false before the purchase
    /// and again after the first success.
    /// </summary>
    [Fact]
    public void UnsubscribingEndsAnActiveSubscriptionNowAndIsKept()
    {
        using var folder = new TempFolder();
        using (var t = new TestHost(configure: o => o.DataFolder = folder.Path))
        {
            var store = OpenStore();
            Assert.False(store.Unsubscribe("qvd_vip"));
            store.Purchase("qvd_vip");
            // No frame has run yet: the subscription counts from the Purchase call, while the
            // result event would come later.
            Assert.True(store.Subscription("qvd_vip").Active);
            Assert.True(store.Unsubscribe("qvd_vip"));
            Assert.False(store.Subscription("qvd_vip").Active);
            Assert.False(store.Unsubscribe("qvd_vip"));
        }
        using (var t = new TestHost(configure: o => o.DataFolder = folder.Path))
            Assert.False(OpenStore().Subscription("qvd_vip").Active);
    }

    [Fact]
    public void SubscriptionsExpireByTheWallClockAndARenewalExtendsThePeriod()
    {
        var clock = new ManualWallClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        WallClock.Current = clock;
        try
        {
            using var folder = new TempFolder();
            using (var t = new TestHost(configure: o => o.DataFolder = folder.Path))
            {
                var store = OpenStore();
                Assert.False(store.Subscription("qvd_vip").Active);
                store.Purchase("qvd_vip");
                clock.Advance(TimeSpan.FromDays(10));
                // Bought on 11 March with 20 days left. The new 30 days are added to the old end,
                // 31 March, and give 30 April; counting from the purchase would give only 10
                // April.
                store.Purchase("qvd_vip");
                Assert.Equal(new DateTime(2026, 4, 30, 12, 0, 0, DateTimeKind.Utc), store.Subscription("qvd_vip").ExpiresUtc);
            }
            using (var t = new TestHost(configure: o => o.DataFolder = folder.Path))
            {
                var store = OpenStore();
                var bridge = (LocalNativeBridge)PlatformServices.Bridge;
                var messages = new List<string>();
                bridge.SetReceiver(LocalNativeBridge.DefaultTarget, messages.Add);
                // One minute before the end. The step of one minute below lands exactly on the
                // end, where the subscription is already over.
                clock.UtcNow = new DateTime(2026, 4, 30, 11, 59, 0, DateTimeKind.Utc);
                Assert.True(store.Subscription("qvd_vip").Active);
                bridge.Call("getSubState");
                clock.Advance(TimeSpan.FromMinutes(1));
                Assert.False(store.Subscription("qvd_vip").Active);
                bridge.Call("getSubState");
                t.RunFrames(2);
                // Both answers are delivered after the clock has moved, yet the first says
                // "Success": the state is read when the bridge is called, not when the message
                // arrives.
                Assert.Equal(["Success", "NoSubs"], messages.Select(m => LocalNativeBridge.ParseMessage(m)!["param"]));
            }
        }
        finally { WallClock.Reset(); }
    }

    [Fact]
    public void ADamagedStoreFileIsKeptAsideAndTheStoreStartsEmpty()
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, LocalStore.FileName);
        // Ends where a value should follow, so the parser fails. The same text must be found
        // unchanged in the file set aside.
        File.WriteAllText(file, "{\"orders\": [ {\"orderId\": ");
        using var t = new TestHost(configure: o => o.DataFolder = folder.Path);
        Assert.Empty(OpenStore().UnacknowledgedPurchases());
        Assert.True(t.LogSink.Contains(LogLevel.Warning, "store.json is damaged"));
        Assert.Equal(0, t.LogSink.Count(LogLevel.Error));
        var aside = Assert.Single(Directory.GetFiles(folder.Path, LocalStore.FileName + ".damaged-*"));
        Assert.Equal("{\"orders\": [ {\"orderId\": ", File.ReadAllText(aside));
    }
}
