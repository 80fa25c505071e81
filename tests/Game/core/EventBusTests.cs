/*
 * Pins down how the event bus orders, type-checks, isolates and clears its listeners. Most tests
 * build their own EventController, register listeners that append to the shared heard list,
 * trigger, and compare the list with the expected calls in order. A test that triggers more than
 * once clears the list in between when it compares whole contents. The last two tests go through
 * the static EventDispatcher and GameEventManager instead, whose registrations outlive a single
 * bus variable and depend on the host being torn down and built again.
 */
using Engine.Logging;
using Game;
using Tests.Support;
using Xunit;

namespace Tests.Core;

/// <summary>
/// Test classes that share a collection name do not run in parallel with each other, which matters
/// here because the dispatchers and other engine state are static.
/// </summary>
[Collection("Engine")]
public sealed class EventBusTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the host and the heard list
    /// start fresh every time.
    /// </summary>
    readonly TestHost host = new();
    readonly List<string> heard = [];

    public void Dispose() => host.Dispose();

    void A() => heard.Add("A");
    void B() => heard.Add("B");
    void C() => heard.Add("C");
    void WithInt(int v) => heard.Add("int " + v);

    [Fact]
    public void ListenersRunInOrderAndTheSameListenerTwiceRunsTwice()
    {
        var bus = new EventController<string>();
        bus.AddEventListener("e", A);
        bus.AddEventListener("e", B);
        bus.AddEventListener("e", A);
        bus.TriggerEvent("e");
        Assert.Equal(["A", "B", "A"], heard);

        heard.Clear();
        bus.RemoveEventListener("e", A); // the first equal entry only
        bus.TriggerEvent("e");
        Assert.Equal(["B", "A"], heard);

        heard.Clear();
        // Triggering a key without listeners is silent, both when the key was never seen and, a
        // few lines on, when its last listener has been removed.
        bus.TriggerEvent("never registered");
        bus.RemoveEventListener("e", B);
        bus.RemoveEventListener("e", A);
        bus.TriggerEvent("e");
        Assert.Empty(heard);
    }

    [Fact]
    public void SignaturesMustMatchOnAddRemoveAndTrigger()
    {
        var bus = new EventController<GameEvents>();
        bus.AddEventListener(GameEvents.BattleStart, A);

        // The first listener fixes the signature of the key. The type argument is written out so
        // that the call compiles and the mismatch shows up at run time, as an exception whose
        // message names both delegate types.
        var add = Assert.Throws<EventException>(() => bus.AddEventListener<int>(GameEvents.BattleStart, WithInt));
        Assert.Equal("Attempting to add listener with inconsistent signature for event type BattleStart. Current listeners have type Action and listener being added has type Action<Int32>", add.Message);
        Assert.Throws<EventException>(() => bus.RemoveEventListener<int>(GameEvents.BattleStart, WithInt));

        // The literal 1 makes this a one-argument trigger, which the stored plain Action cannot
        // take. The exception comes before A runs, hence the empty list below.
        var trigger = Assert.Throws<EventException>(() => bus.TriggerEvent(GameEvents.BattleStart, 1));
        Assert.Equal("Triggering event 'BattleStart' but listeners have a different signature.", trigger.Message);
        Assert.Empty(heard);

        // A listener of another signature is refused by the replace too, and the old one stays.
        Assert.Throws<EventException>(() => bus.SetEventListener<int>(GameEvents.BattleStart, WithInt));
        bus.TriggerEvent(GameEvents.BattleStart);
        Assert.Equal(["A"], heard);

        // Once the last listener is gone, another signature may take the key.
        bus.RemoveEventListener(GameEvents.BattleStart, A);
        bus.AddEventListener<int>(GameEvents.BattleStart, WithInt);
        heard.Clear();
        bus.TriggerEvent(GameEvents.BattleStart, 4);
        Assert.Equal(["int 4"], heard);
    }

    [Fact]
    public void ATriggerWithAMismatchStopsAtTheFirstListenerOfAnotherSignature()
    {
        // Argument types must match exactly: an object listener does not hear a string trigger.
        var bus = new EventController<string>();
        // The lambda would accept a string, but the trigger infers string as its type argument and
        // Action<object> is not the Action<string> it looks for. Delegate contravariance does not
        // help, so the call throws rather than skipping the listener.
        bus.AddEventListener<object>("e", _ => heard.Add("object"));
        Assert.Throws<EventException>(() => bus.TriggerEvent("e", "text"));
        Assert.Empty(heard);
    }

    [Fact]
    public void AListenerThatRemovesItselfDoesNotMakeTheNextOneMissTheDispatch()
    {
        var bus = new EventController<string>();
        Action? self = null;
        // The lambda captures the variable and not its value, so self must be declared as null
        // first and assigned afterwards. By the time the trigger runs it holds the very delegate
        // that was registered, which is what the removal has to match.
        self = () => { heard.Add("self"); bus.RemoveEventListener("e", self!); };
        bus.AddEventListener("e", self);
        bus.AddEventListener("e", B);
        bus.AddEventListener("e", C);
        bus.TriggerEvent("e");
        // B moves into the freed slot while the dispatch is under way. A loop by index over the
        // live list would step over it and give only self and C.
        Assert.Equal(["self", "B", "C"], heard);

        heard.Clear();
        bus.TriggerEvent("e");
        Assert.Equal(["B", "C"], heard);
    }

    [Fact]
    public void AListenerAddedDuringADispatchFirstHearsTheNextTrigger()
    {
        var bus = new EventController<string>();
        bool added = false;
        bus.AddEventListener("e", () =>
        {
            heard.Add("adder");
            // Without the flag every trigger would register another C, and the second dispatch
            // would no longer show the effect of one single addition.
            if (!added) { added = true; bus.AddEventListener("e", C); }
        });
        bus.TriggerEvent("e");
        Assert.Equal(["adder"], heard);
        heard.Clear();
        bus.TriggerEvent("e");
        Assert.Equal(["adder", "C"], heard);
    }

    [Fact]
    public void AFailingListenerIsLoggedAndTheOthersStillRun()
    {
        var bus = new EventController<string>();
        // The failing listener is registered first, so that hearing "int 3" proves the dispatch
        // went on past the exception.
        bus.AddEventListener<int>("one", _ => throw new InvalidOperationException("boom"));
        bus.AddEventListener<int>("one", WithInt);
        bus.TriggerEvent("one", 3);
        Assert.Equal(["int 3"], heard);
        Assert.True(host.LogSink.Contains(LogLevel.Error, "Event:one, 3 ==> System.InvalidOperationException: boom"));

        // The logged text depends on the number of arguments: one argument gives the event, its
        // value and the exception, none gives a text containing "|quiet", and two give the message
        // followed by a line break.
        bus.AddEventListener("none", () => throw new InvalidOperationException("quiet"));
        bus.AddEventListener("none", A);
        bus.TriggerEvent("none");
        // The list still holds "int 3" from the first part, so this looks for A inside it instead
        // of comparing the whole list.
        Assert.Contains("A", heard);
        Assert.True(host.LogSink.Contains(LogLevel.Error, "|quiet"));

        bus.AddEventListener<int, string>("two", (_, _) => throw new InvalidOperationException("two args"));
        bus.TriggerEvent("two", 1, "x");
        Assert.True(host.LogSink.Contains(LogLevel.Error, "two args" + Environment.NewLine));
    }

    [Fact]
    public void SetReplacesEveryListenerOfTheSameSignature()
    {
        var bus = new EventController<string>();
        bus.AddEventListener("e", A);
        bus.AddEventListener("e", B);
        bus.AddEventListener("e", A);
        bus.SetEventListener("e", C);
        bus.TriggerEvent("e");
        Assert.Equal(["C"], heard);
    }

    [Fact]
    public void CleanupSparesPermanentKeysAndRemovalLeavesAnEntry()
    {
        var bus = new EventController<string>();
        // Removing from an unknown key does not throw and leaves the key behind with no listeners,
        // so ContainsEvent answers whether a key exists, not whether anyone is listening.
        bus.RemoveEventListener("removed only", A);
        Assert.True(bus.ContainsEvent("removed only"));

        bus.AddEventListener("kept", A);
        bus.AddEventListener("dropped", B);
        bus.MarkAsPermanent("kept");
        bus.Cleanup();
        Assert.True(bus.ContainsEvent("kept"));
        Assert.False(bus.ContainsEvent("dropped"));
        Assert.False(bus.ContainsEvent("removed only"));
        bus.TriggerEvent("kept");
        Assert.Equal(["A"], heard);
    }

    [Fact]
    public void TheFacadesForwardToTheirOwnBusesAndKeysAreCaseSensitive()
    {
        EventDispatcher.AddEventListener<bool>(Texts.EventShowLoading, show => heard.Add("loading " + show));
        EventDispatcher.TriggerEvent(Texts.EventShowLoading, true);
        // If keys ignored case, this trigger would reach the listener too and add "loading False"
        // to the list.
        EventDispatcher.TriggerEvent("eventshowloading", false);
        Assert.Equal(["loading True"], heard);

        heard.Clear();
        GameEventManager.AddEventListener<CurrencyKind, int, string, bool>(GameEvents.UpdateCurrency, (k, n, s, b) => heard.Add($"{k} {n} {s} {b}"));
        GameEventManager.TriggerEvent(GameEvents.UpdateCurrency, CurrencyKind.Coin, 2, "x", true);
        Assert.Equal(["Coin 2 x True"], heard);
        // The enum key was registered on the other bus, so its name must not turn up as a string
        // key here.
        Assert.False(EventDispatcher.ContainsEvent("UpdateCurrency"));
    }

    [Fact]
    public void ANewHostStartsWithEmptyBuses()
    {
        EventDispatcher.AddEventListener(Texts.EventUpdateRedDot, A);
        GameEventManager.AddEventListener(GameEvents.BattleStop, A);
        // The class's own Dispose calls this again after the test, so the host has to tolerate
        // being disposed twice.
        host.Dispose();
        using var next = new TestHost();
        Assert.False(EventDispatcher.ContainsEvent(Texts.EventUpdateRedDot));
        Assert.False(GameEventManager.ContainsEvent(GameEvents.BattleStop));
    }

    enum CurrencyKind { Coin = 1 }
}
