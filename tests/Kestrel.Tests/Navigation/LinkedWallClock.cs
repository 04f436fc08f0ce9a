using Engine.Timing;

namespace Kestrel.Tests.Navigation;

/// <summary>A wall clock that moves with the host's manual clock, so that dates and real-time waits agree.</summary>
internal sealed class LinkedWallClock(IClock clock) : ISystemClock
{
    private static readonly DateTime Origin = new(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    public DateTime UtcNow => Origin.AddSeconds(clock.Seconds);
}
