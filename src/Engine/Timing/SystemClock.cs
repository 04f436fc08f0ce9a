/*
 * Reads the system's UTC time afresh on each call; holding no state, one shared instance can serve
 * many callers.
 */
namespace Engine.Timing;

/// <summary>The machine's wall clock.</summary>
public sealed class SystemClock : ISystemClock
{
    public static SystemClock Instance { get; } = new();

#pragma warning disable RS0030 // This adapter is the one place that reads the wall clock.
    public DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
}
