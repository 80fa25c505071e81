namespace Engine.Platform;

/// <summary>
/// The plans the stand-in advert network follows, one per load, in order; when a queue is empty the
/// default plan is used (headless) or the player decides in the window.
/// </summary>
public sealed class AdvertScript
{
    readonly Queue<AdvertPlan> rewarded = new();
    readonly Queue<AdvertPlan> interstitial = new();

    /// <summary>Queues the plan of a coming rewarded advert.</summary>
    public AdvertScript Rewarded(AdvertPlan plan) { lock (rewarded) rewarded.Enqueue(plan); return this; }

    /// <summary>Queues the plan of a coming interstitial advert.</summary>
    public AdvertScript Interstitial(AdvertPlan plan) { lock (interstitial) interstitial.Enqueue(plan); return this; }

    internal AdvertPlan? NextRewarded() { lock (rewarded) return rewarded.Count > 0 ? rewarded.Dequeue() : null; }

    internal AdvertPlan? NextInterstitial() { lock (interstitial) return interstitial.Count > 0 ? interstitial.Dequeue() : null; }
}
