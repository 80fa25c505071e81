using System.Runtime.InteropServices;
using JThreadPool = Jitter2.Parallelization.ThreadPool;

namespace Engine.Jobs;

/// <summary>
/// Runs one parallel-for on Jitter2's worker pool. The batches are split into one range per task,
/// and each thread starts on the range its own slot names, the same range in every job: a chain of
/// jobs over the same arrays then finds in a thread's cache what that thread wrote in the job
/// before. A thread takes a run of batches from a range at a time (a share of what is left there,
/// shrinking toward one batch), and when its own range is empty it helps with the others', so that
/// a few slow batches (a crowded ray) do not hold the job back. No allocation per run.
/// </summary>
internal static class ParallelRunner<T> where T : struct, IJobParallelFor
{
    static T job;
    static int length, batchSize, ranges;
    // Each job type its own ranges: a job may start another kind of job from the main thread's share.
    static BatchRange[] range = new BatchRange[16];
    static bool running;
    static readonly Action<int> Work = static _ => RunBatches();

    public static void Run(ref T j, int count, int batch)
    {
        if (count <= 0) return;
        if (batch < 1) batch = 1;
        int batches = (count + batch - 1) / batch;
        int threads = JobSystem.ThreadCount;
        if (running || batches == 1 || threads <= 1)
        {
            // Nested runs of the same job type, and runs too small to share, go inline.
            for (int i = 0; i < count; i++) j.Execute(i);
            return;
        }
        running = true;
        job = j;
        length = count;
        batchSize = batch;
        try
        {
            var pool = JThreadPool.Instance;
            int tasks = Math.Min(threads, batches);
            ranges = tasks;
            if (range.Length < tasks) range = new BatchRange[tasks];
            for (int r = 0; r < tasks; r++) range[r].Set((int)((long)batches * r / tasks), (int)((long)batches * (r + 1) / tasks));
            for (int t = 0; t < tasks; t++) pool.AddTask(Work, t);
            pool.Execute();
        }
        finally
        {
            j = job;
            job = default;
            running = false;
        }
    }

    static void RunBatches()
    {
        // A copy of the job on this thread's stack: its arrays are read from there, not from the shared static.
        var local = job;
        int home = WorkerSlot.Current % ranges;
        for (int k = 0; k < ranges; k++)
        {
            ref var from = ref range[(home + k) % ranges];
            while (from.Take(out int first, out int last))
            {
                int start = first * batchSize, end = (int)Math.Min((long)last * batchSize, length);
                for (int i = start; i < end; i++) local.Execute(i);
            }
        }
    }
}

/// <summary>A number for each thread that runs jobs, given on its first job: the main thread is usually 0.</summary>
internal static class WorkerSlot
{
    [ThreadStatic] static int slot;
    static int given;

    public static int Current => slot != 0 ? slot - 1 : (slot = Interlocked.Increment(ref given)) - 1;
}

/// <summary>One range of a parallel-for's batches, alone on its cache lines so that threads taking from different ranges do not meet.</summary>
[StructLayout(LayoutKind.Explicit, Size = 128)]
internal struct BatchRange
{
    [FieldOffset(64)] int next;
    [FieldOffset(68)] int end;

    public void Set(int from, int to) { next = from; end = to; }

    /// <summary>Takes a run of batches, a quarter of what is left (at least one); false when none is left.</summary>
    public bool Take(out int first, out int last)
    {
        int left = end - Volatile.Read(ref next);
        if (left <= 0) { first = last = 0; return false; }
        int take = Math.Max(1, left / 4);
        first = Interlocked.Add(ref next, take) - take;
        if (first >= end) { last = first; return false; }
        last = Math.Min(first + take, end);
        return true;
    }
}
