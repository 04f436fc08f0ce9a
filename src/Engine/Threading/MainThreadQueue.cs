using Engine.Logging;

namespace Engine.Threading;

/// <summary>Hands work from any thread to the main thread, which runs it once a frame.</summary>
/// <remarks>
/// <para><see cref="Post"/> may be called from any thread. <see cref="Drain"/> belongs to the main thread:
/// it runs, in posting order, exactly the actions queued before it started; an action posted while
/// draining (by an action or another thread) waits for the next drain.</para>
/// <para>An action that throws is logged with <see cref="PlatformLog.Error"/> and the rest still run.
/// Draining an empty queue allocates nothing.</para>
/// </remarks>
public sealed class MainThreadQueue
{
    private readonly Lock _gate = new();
    private List<Action> _pending = [];
    private List<Action> _running = [];
    private bool _draining;

    /// <summary>How many actions wait for the next drain.</summary>
    public int PendingCount
    {
        get
        {
            lock (_gate)
            {
                return _pending.Count;
            }
        }
    }

    /// <summary>Queues <paramref name="action"/> for the next <see cref="Drain"/>.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_gate)
        {
            _pending.Add(action);
        }
    }

    /// <summary>Runs the actions queued before this call, oldest first.</summary>
    /// <returns>How many actions ran (including those that threw).</returns>
    /// <exception cref="InvalidOperationException">A drain is already running (re-entered from an action, or a second thread).</exception>
    public int Drain()
    {
        lock (_gate)
        {
            if (_draining)
            {
                throw new InvalidOperationException("MainThreadQueue.Drain is already running (called from one of its actions or from a second thread).");
            }

            if (_pending.Count == 0)
            {
                return 0;
            }

            (_pending, _running) = (_running, _pending);
            _draining = true;
        }

        int count = _running.Count;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var action = _running[i];
                try
                {
                    action();
                }
                catch (Exception ex)
                {
                    PlatformLog.Error("Main-thread action failed: " + ex);
                }
            }
        }
        finally
        {
            _running.Clear();
            lock (_gate)
            {
                _draining = false;
            }
        }

        return count;
    }
}
