using System.Collections.Concurrent;
using Engine.Logging;

namespace Engine.Threading;

/// <summary>Hands work from other threads to the main thread, which drains it once a frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action) => _queue.Enqueue(action);

    public int Drain()
    {
        var count = _queue.Count;
        var ran = 0;
        while (ran < count && _queue.TryDequeue(out var action))
        {
            ran++;
            try
            {
                action();
            }
            catch (Exception e)
            {
                PlatformLog.Error($"A main-thread action failed: {e}");
            }
        }
        return ran;
    }
}
