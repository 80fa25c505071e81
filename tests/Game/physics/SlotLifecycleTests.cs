/*
 * Checks the bookkeeping by which JobsManager hands numbered slots to soldiers. OnAlived reserves
 * a number at once, the next frame makes the slot live, and OnDied, RemoveActor, a death noticed
 * at frame start or ClearTasks gives it up again. Both sides keep a record, the soldier its
 * JobsIdx and the manager its actor table and free list, and the tests drive awkward orders of
 * calls to see that the two still agree.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Game;
using Game.Jobs;
using Tests.Support;
using Xunit;

namespace Tests.Ragdoll;

/// <summary>Soldier slots of the batch: reserved, live, freed and reused, never owned by two soldiers.</summary>
[Collection("Engine")]
public sealed class SlotLifecycleTests
{
    /// <summary>
    /// A soldier without bodies or joints: slot bookkeeping needs none of them.
    /// </summary>
    static RagdollAnim Bare(string name) => new SceneObject(name).AddComponent<RagdollAnim>();

    /// <summary>
    /// Compares both records: a held number must lead back to its holder, no number may be held or
    /// listed free twice, and a free slot must have no actor. Soldiers with a negative index hold
    /// nothing and are skipped. Call it after a frame has run, when reservations have gone live.
    /// </summary>
    static void AssertOwnership(JobsManager jm, params RagdollAnim[] soldiers)
    {
        foreach (var s in soldiers)
            if (s.JobsIdx >= 0) Assert.Same(s, jm.ActorAt(s.JobsIdx));
        var held = soldiers.Where(s => s.JobsIdx >= 0).Select(s => s.JobsIdx).ToList();
        Assert.Equal(held.Count, held.Distinct().Count());
        Assert.Equal(jm.FreeSlots.Count, jm.FreeSlots.Distinct().Count());
        foreach (int free in jm.FreeSlots) Assert.Null(jm.ActorAt(free));
    }

    [Fact]
    public void ReservedSlotsGoLiveAtTheNextFrameUnderTheirOwnNumbers()
    {
        using var host = new TestHost();
        var jm = JobsManager.Instance;
        var a = Bare("A");
        var b = Bare("B");
        a.OnAlived();
        b.OnAlived();
        Assert.Equal((0, 1), (a.JobsIdx, b.JobsIdx));
        host.RunFrames(1);
        Assert.Equal(2, jm.SlotCount);
        AssertOwnership(jm, a, b);
        // Coming alive again while already live must not take a third slot.
        a.OnAlived();
        host.RunFrames(1);
        Assert.Equal(2, jm.SlotCount);
    }

    [Fact]
    public void RemovingWhileWaitingThenReservingAgainDoesNotCollide()
    {
        using var host = new TestHost();
        var jm = JobsManager.Instance;
        var a = Bare("A"); var b = Bare("B"); var c = Bare("C");
        a.OnAlived();
        b.OnAlived();
        // This soldier gives up its number before any frame has made it live, so the next
        // reservation must not end up on the number that b still waits for.
        a.OnDied();
        c.OnAlived();
        Assert.NotEqual(b.JobsIdx, c.JobsIdx);
        host.RunFrames(1);
        AssertOwnership(jm, a, b, c);
        Assert.Equal(-1, a.JobsIdx);
        Assert.Equal(2, jm.SlotCount);
    }

    [Fact]
    public void TheMostRecentlyFreedSlotIsHandedOutFirstAndRemovingTwiceChangesNothing()
    {
        using var host = new TestHost();
        var jm = JobsManager.Instance;
        var s = Enumerable.Range(0, 4).Select(i => Bare($"S{i}")).ToArray();
        foreach (var x in s) x.OnAlived();
        host.RunFrames(1);
        jm.RemoveActor(1);
        jm.RemoveActor(2);
        jm.RemoveActor(2);
        Assert.Contains(host.LogSink.Entries, e => e.Message == "remove:2 unknow");
        // Freed numbers are appended and the last one is taken first, so after freeing 1 and then
        // 2 the newcomer gets 2. The repeated removal is only logged; a second 2 in the list would
        // give one slot to two soldiers.
        Assert.Equal([1, 2], jm.FreeSlots);
        var n = Bare("N");
        n.OnAlived();
        Assert.Equal(2, n.JobsIdx);
        host.RunFrames(1);
        // The two freed soldiers were told they lost their slots: their own deaths free nothing.
        s[1].OnDied();
        s[2].OnDied();
        AssertOwnership(jm, [.. s, n]);
        Assert.Same(n, jm.ActorAt(2));
    }

    [Fact]
    public void SoldierFoundDeadAtFrameStartDoesNotLaterFreeAnothersSlot()
    {
        using var host = new TestHost();
        var jm = JobsManager.Instance;
        var a = Bare("A");
        a.OnAlived();
        host.RunFrames(1);
        // Setting the flag directly bypasses OnDied, so the batch itself has to notice the death
        // at the next frame and free slot 0.
        a.isDied = true;
        host.RunFrames(1);
        var b = Bare("B");
        b.OnAlived();
        host.RunFrames(1);
        Assert.Equal(0, b.JobsIdx);
        // Slot 0 belongs to b by now; neither this late death nor the destruction may release it.
        a.OnDied();
        SceneObject.Destroy(a.Object);
        host.RunFrames(1);
        AssertOwnership(jm, a, b);
        Assert.Same(b, jm.ActorAt(0));
    }

    [Fact]
    public void ClearingForgetsEverySoldierAndTheirSlots()
    {
        using var host = new TestHost();
        var jm = JobsManager.Instance;
        var a = Bare("A"); var b = Bare("B");
        a.OnAlived();
        host.RunFrames(1);
        // One soldier is live and this one only reserved, so clearing has to reset both kinds.
        b.OnAlived();
        jm.ClearTasks();
        Assert.Equal((-1, -1), (a.JobsIdx, b.JobsIdx));
        Assert.Equal(0, jm.SlotCount);
        a.OnAlived();
        host.RunFrames(1);
        Assert.Equal(0, a.JobsIdx);
        AssertOwnership(jm, a, b);
    }

    [Fact]
    public void EmptyFrameSchedulesNothing()
    {
        using var host = new TestHost();
        var jm = JobsManager.Instance;
        host.RunFrames(3);
        Assert.Equal(0, jm.SlotCount);
        Assert.Equal(0, jm.TaskCount);
    }
}
