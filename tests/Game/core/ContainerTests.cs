/*
 * Pins down the behaviour callers rely on in three helpers: how IntDictionary hands out and reuses
 * keys, how ChainedSortedList groups and orders, and that Singleton creates one instance under
 * contention. Each test builds what it needs, except that the singleton and its counter are static
 * and live as long as the process.
 */
using Game;
using Game.RTS;
using PNet;
using Xunit;
using Tests.Support;

namespace Tests.Core;

public sealed class ContainerTests
{
    [Fact]
    public void BelowTheThresholdFreedKeysAreNotHandedOutAgain()
    {
        var d = new IntDictionary<string>(4);
        Assert.Equal(0, d.Add("a"));
        Assert.Equal(1, d.Add("b"));
        Assert.Equal(2, d.Add("c"));
        d.Remove(1);
        Assert.Equal(3, d.Add("d"));
        Assert.False(d.HasValue(1));
        Assert.Equal(3, d.Amount);
        // Enumeration passes over the freed slot, and an index beyond the slots reads as null
        // instead of throwing.
        Assert.Equal(["a", "c", "d"], d);
        Assert.False(d.TryGetValue(1, out var gone));
        Assert.Null(gone);
        Assert.Null(d[99]);
    }

    [Fact]
    public void FromTheThresholdOnTheLastFreedKeyIsReusedFirst()
    {
        var d = new IntDictionary<int>();
        for (int i = 0; i < 10000; i++) d.Add(i);
        d.Remove(7);
        d.Remove(42);
        d.Remove(100);
        d[100] = 5; // writing a freed key takes it out of reuse
        // Of the freed keys 7, 42 and 100, the write took out 100, so 42 comes first, then 7. With
        // none left the next key is the new 10000, which makes 10001 slots, all occupied.
        Assert.Equal(42, d.Add(1));
        Assert.Equal(7, d.Add(2));
        Assert.Equal(10000, d.Add(3));
        Assert.Equal(10001, d.Capacity);
        Assert.Equal(10001, d.Amount);
    }

    [Fact]
    public void WritingAKeyGrowsTheSlotsAndRemovingIsSafeAnywhere()
    {
        var d = new IntDictionary<int>();
        // Key 5 needs slots 0 to 5, hence a capacity of 6 with one of them occupied.
        d.Add(5, 50);
        Assert.Equal(6, d.Capacity);
        Assert.Equal(1, d.Amount);
        for (int k = 0; k < 5; k++) Assert.False(d.HasValue(k));
        d.Remove(3);   // an empty slot
        d.Remove(99);  // beyond the slots
        d.Remove(-1);
        Assert.Equal(1, d.Amount);
        Assert.Equal([false, false, false, false, false, true], d.HasValues);
        d.Add(5, 51); // overwriting an occupied slot does not count it twice
        Assert.Equal(51, d[5]);
        Assert.Equal(1, d.Amount);
        Assert.Throws<ArgumentOutOfRangeException>(() => d.Add(-2, 1));
        d.Clear();
        Assert.Equal(0, d.Capacity);
    }

    [Fact]
    public void TheChainedListGroupsValuesUnderSortedKeys()
    {
        var list = new ChainedSortedList<string, int>();
        list.Add("b", 1);
        list.Add("a", 2);
        list.Add("b", 3);
        list.Add("B", 4); // ordinal: capitals before small letters on every machine
        Assert.Equal(["B", "a", "b"], list.Select(p => p.Key));
        Assert.Equal([1, 1, 2], list.Select(p => p.Value.Count));
        // Index 2 is "b", whose values keep the order they were added in.
        Assert.Equal([1, 3], list.Values[2]);
    }

    sealed class Counted
    {
        public static int Made;
        /// <summary>
        /// The sleep widens the window in which a second thread could enter an unguarded creation,
        /// and the interlocked count stays right if several do.
        /// </summary>
        public Counted() { Interlocked.Increment(ref Made); Thread.Sleep(20); }
    }

    [Fact]
    public void ThreadsAskingAtOnceGetTheSameSingleton()
    {
        // The barrier's count must equal the number of threads, or they wait forever.
        var barrier = new Barrier(8);
        var seen = new Counted[8];
        var threads = Enumerable.Range(0, 8).Select(i => new Thread(() => { barrier.SignalAndWait(); seen[i] = Singleton<Counted>.getInstance(); })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.All(seen, s => Assert.Same(seen[0], s));
        Assert.Equal(1, Counted.Made);
    }
}
