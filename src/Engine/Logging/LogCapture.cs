namespace Engine.Logging;

/// <summary>Collects platform log lines in memory for as long as it lives.</summary>
/// <remarks>
/// Registers itself with <see cref="PlatformLog"/> on construction and unregisters on <see cref="Dispose"/>.
/// Thread-safe; <see cref="Lines"/> returns a snapshot.
/// </remarks>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly Lock _gate = new();
    private readonly List<LogLine> _lines = [];

    public LogCapture()
    {
        PlatformLog.AddSink(this);
    }

    /// <summary>The lines captured so far, oldest first.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_gate)
            {
                return [.. _lines];
            }
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            _lines.Add(new LogLine(level, message));
        }
    }

    /// <summary>Whether any captured line contains <paramref name="text"/> (ordinal).</summary>
    public bool Contains(string text)
    {
        lock (_gate)
        {
            return _lines.Exists(line => line.Message.Contains(text, StringComparison.Ordinal));
        }
    }

    /// <summary>Whether any captured line of <paramref name="level"/> contains <paramref name="text"/> (ordinal).</summary>
    public bool Contains(LogLevel level, string text)
    {
        lock (_gate)
        {
            return _lines.Exists(line => line.Level == level && line.Message.Contains(text, StringComparison.Ordinal));
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _lines.Clear();
        }
    }

    public void Dispose() => PlatformLog.RemoveSink(this);
}
