using Engine.Timing;

namespace Game.Replays;

/// <summary>The host's clock in a recorded or replayed run: it moves only when told, in whole ticks of 2^-16 s.</summary>
/// <remarks>
/// Whole ticks are exact in a double, and so are their sums and differences, so a replay that moves the clock by the
/// recorded ticks gives the host bit-for-bit the frame times of the recording. While recording, the recorder
/// <see cref="Latch">latches</see> the real clock once a frame (in the input phase), so both reads the host makes in
/// a frame see the same time and the next frame's time is what the real clock said then.
/// </remarks>
public sealed class FrameClock : IClock
{
    public const double TickSeconds = 1.0 / 65536;

    private readonly IClock? _source;
    private long _ticks;

    /// <summary>A clock that follows <paramref name="source"/> at each <see cref="Latch"/>, starting from its current time.</summary>
    public FrameClock(IClock source)
    {
        _source = source ?? throw new ArgumentNullException(nameof(source));
        _ticks = ToTicks(source.Seconds);
    }

    /// <summary>A clock at 0 that moves only by <see cref="Advance"/>: the clock of a replay.</summary>
    public FrameClock()
    {
    }

    public double Seconds => _ticks * TickSeconds;

    public long Ticks => _ticks;

    /// <summary>Catches up with the real clock.</summary>
    /// <returns>The ticks the clock moved by.</returns>
    public long Latch()
    {
        if (_source is null)
            throw new InvalidOperationException("A replay's clock moves by the recorded ticks only.");
        var now = Math.Max(_ticks, ToTicks(_source.Seconds));
        var moved = now - _ticks;
        _ticks = now;
        return moved;
    }

    public void Advance(long ticks)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(ticks);
        _ticks += ticks;
    }

    private static long ToTicks(double seconds) => (long)Math.Floor(seconds / TickSeconds);
}
