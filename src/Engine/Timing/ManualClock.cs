namespace Engine.Timing;

/// <summary>A clock that only moves when told to, so headless tests are frame-exact.</summary>
public sealed class ManualClock : IClock
{
    public double Seconds { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0 || double.IsNaN(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A clock cannot go backwards.");
        Seconds += seconds;
    }
}
