using Engine.Timing;

namespace Game.Tests.Robustness;

/// <summary>The soak server's clock: it moves with the manual clock of the game that runs, and stands still between
/// runs unless told that time passed.</summary>
/// <remarks>
/// The game's frames run much faster than the wall clock, so a server on the system clock would see minutes of measured
/// play arrive within seconds and refuse the session records as implausible. Following the game's clock keeps the two
/// sides consistent. Never goes backwards. Thread-safe: the server reads it on its own threads.
/// </remarks>
internal sealed class GameFollowingTime : TimeProvider
{
    private readonly Lock _lock = new();
    private DateTimeOffset _now = System.GetUtcNow();
    private IClock? _clock;
    private double _reading;

    /// <summary>From now on the time moves with <paramref name="clock"/> (none: it stands still).</summary>
    public void Follow(IClock? clock)
    {
        lock (_lock)
        {
            Advance();
            _clock = clock;
            _reading = clock?.Seconds ?? 0;
        }
    }

    /// <summary>Time passes while no game runs (the player is away between two sessions).</summary>
    public void Pass(TimeSpan span)
    {
        lock (_lock)
            _now += span;
    }

    public override DateTimeOffset GetUtcNow()
    {
        lock (_lock)
        {
            Advance();
            return _now;
        }
    }

    private void Advance()
    {
        if (_clock is null)
            return;
        var reading = _clock.Seconds;
        if (reading <= _reading)
            return;
        _now += TimeSpan.FromSeconds(reading - _reading);
        _reading = reading;
    }
}
