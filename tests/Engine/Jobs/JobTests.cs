/*
 * Checks the job system with three small jobs: squaring, adding the previous element and summing.
 * Jobs are structs that write into arrays, and Schedule returns a handle that later jobs can
 * depend on. Completing the last handle of a chain completes the ones it needs. The tests also
 * cover the flag that forbids parallel work during a world step and the thread count shared with
 * the physics pool.
 */
using Engine.Jobs;
using Tests.Support;
using Xunit;

namespace Tests.Jobs;

[Collection("Engine")]
public class JobTests
{
    struct Square : IJobParallelFor
    {
        public int[] Input;
        public long[] Output;
        /// <summary>
        /// The cast comes before the multiplication, so the product is computed in 64 bits; as an
        /// int it would overflow from 46,341 upwards.
        /// </summary>
        public readonly void Execute(int i) => Output[i] = (long)Input[i] * Input[i];
    }

    struct AddPrevious : IJobParallelFor
    {
        public long[] Data;
        public long[] Result;
        /// <summary>
        /// Reads an element that another batch may own, so the job that fills Data must be complete
        /// first. Index 0 has nothing before it and adds 0.
        /// </summary>
        public readonly void Execute(int i) => Result[i] = Data[i] + (i > 0 ? Data[i - 1] : 0);
    }

    struct Sum : IJob
    {
        public long[] Data;
        /// <summary>
        /// A one-element array carries the result out: the struct is passed to Schedule by value,
        /// so a plain field would change only in a copy.
        /// </summary>
        public long[] Total;
        public readonly void Execute() { long s = 0; foreach (var v in Data) s += v; Total[0] = s; }
    }

    /// <summary>
    /// The sizes cover a single item, an uneven split (10,001 in batches of 7 leaves 5) and a batch
    /// larger than the whole range.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(10_000, 32)]
    [InlineData(10_001, 7)]
    [InlineData(100, 1000)]
    public void ParallelForVisitsEveryIndexOnce(int length, int batch)
    {
        using var t = new TestHost();
        var job = new Square { Input = new int[length], Output = new long[length] };
        for (int i = 0; i < length; i++) job.Input[i] = i;
        JobSystem.ParallelFor(ref job, length, batch);
        for (int i = 0; i < length; i++) Assert.Equal((long)i * i, job.Output[i]);
    }

    [Fact]
    public void AChainRunsInOrderWhenCompleted()
    {
        using var t = new TestHost();
        const int n = 5000;
        var input = new int[n];
        for (int i = 0; i < n; i++) input[i] = i;
        var squares = new long[n];
        var sums = new long[n];
        var total = new long[1];
        var a = JobSystem.Schedule(new Square { Input = input, Output = squares }, n, 64);
        var b = JobSystem.Schedule(new AddPrevious { Data = squares, Result = sums }, n, 64, a);
        var c = JobSystem.Schedule(new Sum { Data = sums, Total = total }, b);
        // Scheduling only queues the work; nothing may have finished before Complete is called.
        Assert.False(a.IsCompleted);
        Assert.False(c.IsCompleted);
        c.Complete();
        Assert.True(a.IsCompleted && b.IsCompleted && c.IsCompleted);
        long expected = 0;
        for (int i = 0; i < n; i++) expected += (long)i * i + (i > 0 ? (long)(i - 1) * (i - 1) : 0);
        Assert.Equal(expected, total[0]);
        c.Complete();   // completing again is harmless
        Assert.Equal(0, JobSystem.PendingCount);
    }

    [Fact]
    public void ScheduledJobsRunBeforeTheNextStepAndNeverDuringIt()
    {
        using var t = new TestHost();
        var output = new long[10];
        var handle = JobSystem.Schedule(new Square { Input = new int[10], Output = output }, 10);
        t.RunFrames(3);   // the frame's end (or the next step) completes what was left
        Assert.True(handle.IsCompleted);

        // Set by hand to stand for a running world step, during which ParallelFor must throw. The
        // finally block clears it, as it is static and would make later tests fail.
        JobSystem.WorldStepping = true;
        try
        {
            var job = new Square { Input = new int[4], Output = new long[4] };
            Assert.Throws<InvalidOperationException>(() => JobSystem.ParallelFor(ref job, 4));
        }
        finally { JobSystem.WorldStepping = false; }
    }

    [Fact]
    public void OneThreadCountIsSharedWithThePhysicsPool()
    {
        using var t = new TestHost();
        int before = JobSystem.ThreadCount;
        try
        {
            JobSystem.ThreadCount = 3;
            // The count set on JobSystem must reach Jitter2's own pool.
            Assert.Equal(3, Jitter2.Parallelization.ThreadPool.Instance.ThreadCount);
        }
        finally { JobSystem.ThreadCount = before; }
    }
}
