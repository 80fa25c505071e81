namespace Engine.Jobs;

/// <summary>
/// A queue of fixed capacity that the workers of a parallel-for fill at once, through
/// <see cref="Writer"/>, and the main thread empties after the job. Writing takes one interlocked add,
/// no lock and no allocation; the order of entries written by different workers is not defined.
/// </summary>
public sealed class ParallelQueue<T> where T : struct
{
    readonly T[] items;
    int count, head, dropped;

    /// <summary>Makes a queue for at most <paramref name="capacity"/> entries between two clears.</summary>
    public ParallelQueue(int capacity) => items = new T[Math.Max(0, capacity)];

    /// <summary>Entries the queue can hold.</summary>
    public int Capacity => items.Length;

    /// <summary>Entries written and not taken yet.</summary>
    public int Count => Math.Min(count, items.Length) - head;

    /// <summary>Entries refused since the last clear because the queue was full.</summary>
    public int Dropped => dropped;

    /// <summary>The entries not taken yet, in the order they landed; the owner may reorder them before taking them.</summary>
    public Span<T> Pending => items.AsSpan(head, Count);

    /// <summary>A writer for jobs: copy it into the job; every worker may enqueue through it at once.</summary>
    public Writer AsParallelWriter() => new(this);

    /// <summary>Takes the oldest entry not taken yet. Main thread only, while no job writes.</summary>
    public bool TryDequeue(out T item)
    {
        if (Count <= 0) { item = default; return false; }
        item = items[head++];
        return true;
    }

    /// <summary>Forgets every entry. Main thread only, while no job writes.</summary>
    public void Clear() => count = head = dropped = 0;

    /// <summary>The queue's writing end for jobs.</summary>
    public readonly struct Writer
    {
        readonly ParallelQueue<T> queue;

        internal Writer(ParallelQueue<T> queue) => this.queue = queue;

        /// <summary>Appends an entry; safe from several threads at once. A full queue drops it and counts it in <see cref="Dropped"/>.</summary>
        public void Enqueue(T item)
        {
            int at = Interlocked.Increment(ref queue.count) - 1;
            if (at < queue.items.Length) queue.items[at] = item;
            else Interlocked.Increment(ref queue.dropped);
        }
    }
}
