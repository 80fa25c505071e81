using Engine.Timing;

namespace Game;

/// <summary>
/// The waiting indicator while the store confirms a purchase: it keeps the loading mask up and asks
/// the store again every second, until the purchase succeeds, fails, or a minute has gone by.
/// </summary>
public class PurchaseWaitingManager : Engine.Scene.Behaviour
{
    /// <summary>A purchase confirmation is awaited.</summary>
    public bool waitingIAPSucceed;

    /// <summary>Seconds between two asks of the store.</summary>
    public float updateWaitingSecond = 1f;

    /// <summary>Real time (unscaled clock) of the last ask.</summary>
    public float lastUpdateWaitingTime;

    /// <summary>Seconds after which the wait is given up.</summary>
    public float maxWaitingTime = 60f;

    /// <summary>Seconds waited so far, counted in asks.</summary>
    public float waitingTime;

    /// <summary>Ask for the product purchases.</summary>
    public bool buy;

    /// <summary>Ask for the subscription state.</summary>
    public bool subs;

    protected override void OnCreated()
    {
        EventDispatcher.AddEventListener<bool, bool>(Texts.EventOnStartPurchaseWait, StartWaiting);
        EventDispatcher.AddEventListener(Texts.EventOnPurchaseError, StopWaiting);
        EventDispatcher.AddEventListener(Texts.EventOnPurchaseSucceed, StopWaiting);
    }

    protected override void OnDestroyed()
    {
        EventDispatcher.RemoveEventListener<bool, bool>(Texts.EventOnStartPurchaseWait, StartWaiting);
        EventDispatcher.RemoveEventListener(Texts.EventOnPurchaseError, StopWaiting);
        EventDispatcher.RemoveEventListener(Texts.EventOnPurchaseSucceed, StopWaiting);
    }

    void StartWaiting(bool pollPurchases, bool pollSubscription)
    {
        buy = pollPurchases;
        subs = pollSubscription;
        EventDispatcher.TriggerEvent(Texts.EventShowLoading, true);
        lastUpdateWaitingTime = (float)GameTime.UnscaledSinceStart;
        waitingTime = 0;
        waitingIAPSucceed = true;
    }

    protected override void OnFrame()
    {
        if (!waitingIAPSucceed) return;
        float now = (float)GameTime.UnscaledSinceStart;
        if (now - lastUpdateWaitingTime < updateWaitingSecond) return;
        lastUpdateWaitingTime = now;
        if (buy) AdBridge.CheckBuyResults();
        if (subs) AdBridge.CheckSubVIP();
        waitingTime += updateWaitingSecond;
        if (waitingTime >= maxWaitingTime) StopWaiting();
    }

    public void StopWaiting()
    {
        EventDispatcher.TriggerEvent(Texts.EventShowLoading, false);
        waitingIAPSucceed = false;
        buy = false;
        subs = false;
    }
}
