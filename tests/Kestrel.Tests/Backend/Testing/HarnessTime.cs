namespace Kestrel.Tests.Backend.Testing;

/// <summary>The local server's clock: it moves with the device clock of the running test install, or with the system clock when none runs.</summary>
/// <remarks>
/// The client's clocks are manual and run much faster than the wall clock, so a server on the system clock would see
/// minutes of measured play arrive within milliseconds. Following the install's device clock keeps the two sides
/// consistent (the server's session checks compare seconds claimed with time passed). Never goes backwards.
/// Thread-safe: the server reads it on its own threads.
/// </remarks>
internal sealed class HarnessTime : TimeProvider
{
    private readonly Lock _lock = new();
    private DateTimeOffset _now;
    private BackendHarness? _source;
    private DateTimeOffset _sourceReading;

    public HarnessTime()
    {
        _now = System.GetUtcNow();
        _sourceReading = _now;
    }

    public override DateTimeOffset GetUtcNow()
    {
        lock (_lock)
        {
            var source = BackendHarness.Current;
            var reading = source is null ? System.GetUtcNow() : new DateTimeOffset(source.UtcNow, TimeSpan.Zero);
            if (ReferenceEquals(source, _source) && reading > _sourceReading)
                _now += reading - _sourceReading;
            _source = source;
            _sourceReading = reading;
            return _now;
        }
    }
}
