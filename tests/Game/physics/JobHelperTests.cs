/*
 * Follows two tracked jobs through JobHelper: both complete within one frame, call back once, and
 * stay listed until they are cleared, which disposes them. One is a real parallel job with an
 * owned object, the other a handle that is already complete.
 */
using Engine.Jobs;
using Game.Jobs;
using Tests.Support;
using Xunit;

namespace Tests.Ragdoll;

[Collection("Engine")]
public sealed class JobHelperTests
{
    struct Fill : IJobParallelFor
    {
        /// <summary>
        /// Each index writes its own element only, so the workers share the array without locking.
        /// </summary>
        public int[] Values;
        public readonly void Execute(int i) => Values[i] = i + 1;
    }

    sealed class Owned : IJobDisposable
    {
        public int Disposals;
        public void OnDispose() => Disposals++;
    }

    [Fact]
    public void TrackedJobsCompleteInTheLateStepAndAreDisposedOnce()
    {
        using var host = new TestHost();
        var values = new int[64];
        var owned = new Owned();
        int completions = 0;
        var helper = JobHelper.GetInstance();
        var late = helper.AddScheduledJob(owned, JobSystem.Schedule(new Fill { Values = values }, 64), e => completions++, completeLate: true, tag: "fill");
        var plain = helper.AddScheduledJob(null, JobHandle.Completed, _ => completions += 10);
        host.RunFrames(1);
        // One callback adds 1 and the other 10, so 11 means each ran exactly once.
        Assert.Equal(11, completions);
        Assert.Equal(64, values[63]);
        Assert.False(late.JobWorking);
        Assert.Equal(0, late.FramesTaken);
        Assert.Equal("fill", late.JobTag);
        Assert.Equal(2, helper.Completed.Count);
        helper.ClearAndDisposeCompletedJobs();
        // The clear has already disposed this job; a second call must not reach the owned object
        // again.
        late.Dispose();
        Assert.Equal(1, owned.Disposals);
        Assert.True(plain.Disposed);
        Assert.Empty(helper.Completed);
    }
}
