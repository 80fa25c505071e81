/*
 * Checks that work handed to MainThreadDispatcher.AddTask waits in a queue and runs on the main
 * thread during a host frame. The constructor calls EnsurePumped on a fresh TestHost, so that each
 * RunFrames call drains what was queued before it. The cases cover order across threads, a task
 * that throws, a task that posts another, a dispatcher that nothing pumps until a GameLoader
 * exists, and work left behind by a disposed host.
 */
using Engine.Logging;
using Engine.Scene;
using Game;
using Tests.Support;
using Xunit;

namespace Tests.Core;

[Collection("Engine")]
public sealed class MainThreadDispatcherTests : IDisposable
{
    readonly TestHost host = new();

    public MainThreadDispatcherTests() => MainThreadDispatcher.EnsurePumped();

    public void Dispose() => host.Dispose();

    [Fact]
    public void WorkPostedFromOtherThreadsRunsOnTheMainThreadInOrder()
    {
        // The test's own thread counts as the main thread because it is the one that calls
        // RunFrames below.
        int mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<(int Value, int Thread)>();
        var posters = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                // Packs poster and sequence into one number: item 7 of poster 2 is 2007, which the
                // check below splits with / 1000 and % 1000.
                int value = t * 1000 + i;
                MainThreadDispatcher.AddTask(() => ran.Add((value, Environment.CurrentManagedThreadId)));
            }
        })).ToList();
        posters.ForEach(p => p.Start());
        posters.ForEach(p => p.Join());
        // All posters have ended and nothing has run, so AddTask only queues; the plain list is
        // therefore filled by one thread.
        Assert.Empty(ran);
        host.RunFrames(1);
        Assert.Equal(200, ran.Count);
        Assert.All(ran, r => Assert.Equal(mainThread, r.Thread));
        for (int t = 0; t < 4; t++)
        {
            var mine = ran.Where(r => r.Value / 1000 == t).Select(r => r.Value % 1000).ToList();
            Assert.Equal(Enumerable.Range(0, 50), mine); // each poster's work in the order it posted
        }
    }

    [Fact]
    public void AFailingTaskIsLoggedAndTheRestOfTheFrameStillRuns()
    {
        var ran = new List<string>();
        MainThreadDispatcher.AddTask(() => ran.Add("first"));
        MainThreadDispatcher.AddTask(() => throw new InvalidOperationException("posted work failed"));
        MainThreadDispatcher.AddTask(() =>
        {
            ran.Add("third");
            MainThreadDispatcher.AddTask(() => ran.Add("next frame"));
        });
        host.RunFrames(1);
        Assert.Equal(["first", "third"], ran);
        Assert.True(host.LogSink.Contains(LogLevel.Error, "posted work failed"));
        host.RunFrames(1);
        Assert.Equal(["first", "third", "next frame"], ran);
    }

    [Fact]
    public void TheLoaderMakesSureTheDispatcherRuns()
    {
        MainThreadDispatcher.ResetStatics(); // as in a host that started before the dispatcher was known
        bool ran = false;
        MainThreadDispatcher.AddTask(() => ran = true);
        host.RunFrames(1);
        Assert.False(ran);
        new SceneObject("Loader").AddComponent<GameLoader>();
        host.RunFrames(1);
        Assert.True(ran);
    }

    [Fact]
    public void WorkLeftOverFromAnEndedHostIsDropped()
    {
        bool ran = false;
        MainThreadDispatcher.AddTask(() => ran = true);
        // The field's host is disposed here and again by Dispose after the test, so TestHost has
        // to accept a second call.
        host.Dispose();
        using var next = new TestHost();
        next.RunFrames(2);
        Assert.False(ran);
        MainThreadDispatcher.AddTask(() => ran = true);
        next.RunFrames(1);
        Assert.True(ran);
    }
}
