/*
 * Turns raw stopwatch ticks into seconds counted from this instance's creation.
 */
using System.Diagnostics;

namespace Engine.Timing;

/// <summary>The real monotonic clock of the desktop.</summary>
public sealed class StopwatchClock : IClock
{
#pragma warning disable RS0030 // This adapter is the one place that reads the system stopwatch.
    private readonly long _origin = Stopwatch.GetTimestamp();

    /// <summary>
    /// Dividing by a double keeps fractions of a second, which integer division would drop.
    /// </summary>
    public double Seconds => (Stopwatch.GetTimestamp() - _origin) / (double)Stopwatch.Frequency;
#pragma warning restore RS0030
}
