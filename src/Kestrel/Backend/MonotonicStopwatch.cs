using Engine.Hosting;

namespace Kestrel.Backend;

/// <summary>A stopwatch on the running host's real-time clock, unaffected by the game's time scale.</summary>
/// <remarks>
/// Reads <see cref="EngineHost.Clock"/> of <see cref="EngineHost.Current"/> at each call, so headless tests drive it
/// with their manual clock. Main thread only.
/// </remarks>
public sealed class MonotonicStopwatch
{
    private double _startedAt;
    private double _accumulated;

    public bool IsRunning { get; private set; }

    /// <summary>Seconds measured so far, including the running stretch.</summary>
    public double ElapsedSeconds => _accumulated + (IsRunning ? Math.Max(0, Now - _startedAt) : 0);

    private static double Now => EngineHost.Current.Clock.Seconds;

    /// <summary>Starts or resumes measuring; no effect while running.</summary>
    public void Start()
    {
        if (IsRunning)
            return;
        _startedAt = Now;
        IsRunning = true;
    }

    /// <summary>Stops measuring and keeps the time so far; no effect while stopped.</summary>
    public void Stop()
    {
        if (!IsRunning)
            return;
        _accumulated += Math.Max(0, Now - _startedAt);
        IsRunning = false;
    }

    /// <summary>Stops and clears the time.</summary>
    public void Reset()
    {
        IsRunning = false;
        _accumulated = 0;
    }

    /// <summary>Clears the time and starts again.</summary>
    public void Restart()
    {
        Reset();
        Start();
    }
}
