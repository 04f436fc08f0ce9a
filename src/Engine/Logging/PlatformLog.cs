namespace Engine.Logging;

/// <summary>The process-wide platform log: information, warning and error lines fanned out to sinks.</summary>
/// <remarks>
/// Thread-safe. With no sinks a line goes nowhere. Sinks are called in the order they were added;
/// one that throws is skipped for that line and the others still receive it.
/// </remarks>
public static class PlatformLog
{
    private static readonly Lock _gate = new();

    // Copy-on-write so that writers iterate a stable snapshot without taking the lock.
    private static volatile ILogSink[] _sinks = [];

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        // Logging must never be the thing that throws, least of all on an error path.
        message ??= string.Empty;
        foreach (var sink in _sinks)
        {
            try
            {
                sink.Write(level, message);
            }
            catch (Exception)
            {
                // A broken sink has nowhere to report to without risking a loop; the other sinks still get the line.
            }
        }
    }

    /// <summary>Adds a sink; adding the same sink twice has no effect.</summary>
    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (_gate)
        {
            if (Array.IndexOf(_sinks, sink) >= 0)
            {
                return;
            }

            _sinks = [.. _sinks, sink];
        }
    }

    /// <summary>Removes a sink; returns false when it was not registered.</summary>
    public static bool RemoveSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (_gate)
        {
            int index = Array.IndexOf(_sinks, sink);
            if (index < 0)
            {
                return false;
            }

            var next = new List<ILogSink>(_sinks);
            next.RemoveAt(index);
            _sinks = [.. next];
            return true;
        }
    }

    /// <summary>Removes every sink (test isolation).</summary>
    public static void ResetForTests()
    {
        lock (_gate)
        {
            _sinks = [];
        }
    }
}
