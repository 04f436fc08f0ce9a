namespace GmServer.Hosting;

/// <summary>Bounds the protocol requests that are read and handled at once.</summary>
/// <remarks>
/// A request waits here before its body is read, so waiting requests hold no more than the transport's
/// small per-connection buffer; a request whose client leaves while it waits stops waiting. Thread-safe.
/// </remarks>
internal sealed class RequestGate(int capacity)
{
    private readonly SemaphoreSlim _slots = new(capacity, capacity);
    private int _running;
    private int _peak;

    public int Capacity { get; } = capacity;

    /// <summary>The most requests that have run at once since the server started.</summary>
    public int Peak => Volatile.Read(ref _peak);

    /// <summary>Waits for a slot; dispose the result to free it.</summary>
    /// <exception cref="OperationCanceledException">The client left while the request waited.</exception>
    public async Task<Slot> EnterAsync(CancellationToken cancellationToken)
    {
        await _slots.WaitAsync(cancellationToken).ConfigureAwait(false);
        var running = Interlocked.Increment(ref _running);
        int peak;
        while (running > (peak = Volatile.Read(ref _peak)) && Interlocked.CompareExchange(ref _peak, running, peak) != peak)
        {
        }
        return new Slot(this);
    }

    private void Leave()
    {
        Interlocked.Decrement(ref _running);
        _slots.Release();
    }

    public readonly struct Slot(RequestGate gate) : IDisposable
    {
        public void Dispose() => gate.Leave();
    }
}
