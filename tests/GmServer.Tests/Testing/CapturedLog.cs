/*
 * Collects the log lines of all categories in one queue. Each logger made by CreateLogger hands
 * its lines back to the owning provider, and tests read them through Lines while server threads
 * may still be writing.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace GmServer.Tests.Testing;

/// <summary>Keeps every log line of a server (message and exception text) for the tests to search.</summary>
public sealed class CapturedLog : ILoggerProvider
{
    private readonly ConcurrentQueue<(LogLevel Level, string Category, string Text)> _lines = new();

    /// <summary>
    /// A snapshot: lines logged later appear when the property is read again.
    /// </summary>
    public IReadOnlyList<(LogLevel Level, string Category, string Text)> Lines => _lines.ToArray();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose()
    {
    }

    private sealed class Logger(CapturedLog owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            var text = formatter(state, exception);
            // Formatters usually leave the exception out, so its full text is appended to make it
            // searchable.
            if (exception is not null)
                text += "\n" + exception;
            owner._lines.Enqueue((logLevel, category, text));
        }
    }
}
