using Engine.Timing;

namespace Kestrel.Tests.Backend.Testing;

/// <summary>Wall-clock dates that move with the host's manual clock, from a chosen start.</summary>
internal sealed class LinkedWallClock(IClock clock, DateTime start) : ISystemClock
{
    public DateTime UtcNow => start + TimeSpan.FromSeconds(clock.Seconds);
}
