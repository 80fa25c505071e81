using JThreadPool = Jitter2.Parallelization.ThreadPool;

namespace Engine.Jobs;

/// <summary>
/// Runs one parallel-for on Jitter2's worker pool. Batches are handed out through a shared counter,
/// so that a few slow batches (a crowded ray) do not hold the others back: a worker takes a run of
/// batches at a time, a share of what is left that shrinks toward one batch as the job nears its end.
/// Light jobs over many thousands of elements would otherwise spend more time passing the counter
/// between cores than working. No allocation per run.
/// </summary>
internal static class ParallelRunner<T> where T : struct, IJobParallelFor
{
    static T job;
    static int length, batchSize, batchCount, nextBatch, shareDivisor;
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
        batchCount = batches;
        nextBatch = 0;
        try
        {
            var pool = JThreadPool.Instance;
            int tasks = Math.Min(threads, batches);
            // Each take is a quarter of an even share of what is left.
            shareDivisor = 4 * tasks;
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
        while (true)
        {
            int left = batchCount - Volatile.Read(ref nextBatch);
            if (left <= 0) return;
            int take = Math.Max(1, left / shareDivisor);
            int first = Interlocked.Add(ref nextBatch, take) - take;
            if (first >= batchCount) return;
            int start = first * batchSize, end = (int)Math.Min((long)(first + take) * batchSize, length);
            // A copy of the job on this thread's stack: its arrays are read from there, not from the shared static.
            var local = job;
            for (int i = start; i < end; i++) local.Execute(i);
        }
    }
}
