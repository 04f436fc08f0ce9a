namespace Engine.Timing;

/// <summary>A monotonic source of real (unscaled) time in seconds, read once per frame by the host.</summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary origin; never decreases.</summary>
    double Seconds { get; }
}
