using Engine.Net;
using Engine.Threading;

namespace Engine.Tests.Net;

/// <summary>Plays the main thread: drains the queue until a request is done.</summary>
public static class QueuePump
{
    public static async Task CompleteAsync(MainThreadQueue queue, HttpFormRequest request, int timeoutSeconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (!request.IsDone)
        {
            if (DateTime.UtcNow > deadline)
            {
                Assert.Fail($"Request to {request.Url} did not complete within {timeoutSeconds} s.");
            }

            queue.Drain();
            await Task.Delay(2);
        }
    }

    /// <summary>Waits, without draining, until the worker has handed the outcome to the queue.</summary>
    public static async Task WaitForPendingAsync(MainThreadQueue queue, int timeoutSeconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (queue.PendingCount == 0)
        {
            if (DateTime.UtcNow > deadline)
            {
                Assert.Fail($"Nothing was posted to the queue within {timeoutSeconds} s.");
            }

            await Task.Delay(2);
        }
    }
}
