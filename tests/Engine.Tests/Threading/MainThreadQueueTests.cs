/*
 * Pins the rules of MainThreadQueue: actions run in posting order inside Drain, a drain takes only
 * what was queued when it began, and a throwing action does not stop the rest. Each test makes its
 * own queue, posts closures that append to a local list, then checks that list and the counts
 * Drain returns.
 */
using Engine.Logging;
using Engine.Threading;

namespace Engine.Tests.Threading;

public sealed class MainThreadQueueTests
{
    [Fact]
    public void Drain_RunsQueuedActionsInPostingOrder_AndReturnsHowManyRan()
    {
        var queue = new MainThreadQueue();
        var ran = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            // A for loop has one variable shared by all closures, so without this copy each action
            // would add 5.
            int n = i;
            queue.Post(() => ran.Add(n));
        }

        Assert.Equal(5, queue.Drain());
        Assert.Equal([0, 1, 2, 3, 4], ran);
        Assert.Equal(0, queue.Drain());
    }

    /// <summary>
    /// The first drain runs two actions and leaves "inner" pending. If it ran new arrivals too, an
    /// action that posts itself again would keep Drain from ever returning.
    /// </summary>
    [Fact]
    public void ActionPostedWhileDraining_WaitsForTheNextDrain()
    {
        var queue = new MainThreadQueue();
        var ran = new List<string>();
        queue.Post(() =>
        {
            ran.Add("outer");
            queue.Post(() => ran.Add("inner"));
        });
        queue.Post(() => ran.Add("second"));

        Assert.Equal(2, queue.Drain());
        Assert.Equal(["outer", "second"], ran);
        Assert.Equal(1, queue.PendingCount);

        Assert.Equal(1, queue.Drain());
        Assert.Equal(["outer", "second", "inner"], ran);
    }

    [Fact]
    public void ThrowingAction_IsLoggedAsError_AndTheOthersStillRun()
    {
        var queue = new MainThreadQueue();
        using var capture = new LogCapture();
        var ran = new List<int>();
        // A unique marker ties the logged error to this test, since other tests may log errors
        // too.
        string marker = "boom-" + Guid.NewGuid().ToString("N");
        queue.Post(() => ran.Add(1));
        queue.Post(() => throw new InvalidOperationException(marker));
        queue.Post(() => ran.Add(3));

        // The action that threw is counted among the three.
        Assert.Equal(3, queue.Drain());
        Assert.Equal([1, 3], ran);
        Assert.True(capture.Contains(LogLevel.Error, marker));
    }

    [Fact]
    public void DrainFromInsideAnAction_IsRefusedAndLogged_WithoutLosingQueuedActions()
    {
        var queue = new MainThreadQueue();
        using var capture = new LogCapture();
        var ran = new List<string>();
        // The inner call is refused while the outer drain is running, and the outer drain must
        // still go on to run "after".
        queue.Post(() => queue.Drain());
        queue.Post(() => ran.Add("after"));

        queue.Drain();

        Assert.Equal(["after"], ran);
        Assert.True(capture.Contains(LogLevel.Error, "MainThreadQueue.Drain is already running"));
    }

    [Fact]
    public void PostsFromManyThreads_AllRun_EachThreadInItsOwnOrder()
    {
        var queue = new MainThreadQueue();
        const int Threads = 8;
        const int PerThread = 5000;
        // A plain list without a lock is enough, because the actions run only inside Drain on the
        // test's own thread, not on the threads that post them.
        var ran = new List<(int Thread, int Index)>();
        var posters = Enumerable.Range(0, Threads).Select(t => Task.Run(() =>
        {
            for (int i = 0; i < PerThread; i++)
            {
                int index = i;
                queue.Post(() => ran.Add((t, index)));
            }
        })).ToArray();

        int total = 0;
        // Completion is tested before the pending count. Once all posters have finished nothing
        // more can arrive, so a count of 0 read after that is final; read the other way round, a
        // late post could be left behind.
        while (!Task.WhenAll(posters).IsCompleted || queue.PendingCount > 0)
        {
            total += queue.Drain();
        }

        Assert.Equal(Threads * PerThread, total);
        // Only the order within each thread is checked, as posts from different threads may
        // interleave in any way.
        for (int t = 0; t < Threads; t++)
        {
            Assert.Equal(Enumerable.Range(0, PerThread), ran.Where(r => r.Thread == t).Select(r => r.Index));
        }
    }

    [Fact]
    public void DrainOfAnEmptyQueue_AllocatesNothing()
    {
        var queue = new MainThreadQueue();
        // Warms up the queue with one real action and two drains, so that one-time allocations
        // fall before the measurement. The counter covers just the current thread, so work on
        // other threads does not disturb it.
        queue.Post(() => { });
        queue.Drain();
        queue.Drain();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            queue.Drain();
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
