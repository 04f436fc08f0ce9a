namespace Engine.Timing;

/// <summary>Wall-clock dates, injectable so that date-dependent code is testable.</summary>
public interface ISystemClock
{
    DateTime UtcNow { get; }
}
