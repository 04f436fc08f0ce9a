/*
 * Forwards each static read or write to the current host's time objects and keeps no state of its
 * own.
 */
using Engine.Hosting;

namespace Engine.Timing;

/// <summary>Shorthand for the current host's <see cref="FrameTime"/>.</summary>
public static class GameTime
{
    /// <summary>
    /// Looked up again on every access, so values follow whichever host is current at that moment.
    /// </summary>
    private static FrameTime Current => EngineHost.Current.Time;

    public static float DeltaTime => Current.DeltaTime;
    public static float UnscaledDeltaTime => Current.UnscaledDeltaTime;
    public static double Time => Current.Time;
    public static double RealtimeSinceStartup => Current.RealtimeSinceStartup;
    public static float FixedDeltaTime => Current.FixedDeltaTime;
    public static long FrameCount => Current.FrameCount;

    /// <summary>
    /// Setting it changes the host's own FrameTime, which throws on negative or NaN values.
    /// </summary>
    public static float TimeScale
    {
        get => Current.TimeScale;
        set => Current.TimeScale = value;
    }

    /// <summary>Wall-clock UTC now from the host's injectable system clock.</summary>
    public static DateTime UtcNow => EngineHost.Current.WallClock.UtcNow;
}
