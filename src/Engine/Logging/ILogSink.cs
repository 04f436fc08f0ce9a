namespace Engine.Logging;

/// <summary>A destination for platform log lines.</summary>
/// <remarks>
/// Sinks are called from whatever thread logs, so an implementation must be thread-safe.
/// An exception thrown by a sink is swallowed by <see cref="PlatformLog"/> and never reaches the caller.
/// </remarks>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
