using System.Globalization;
using System.Text;

namespace Engine.Logging;

/// <summary>Appends platform log lines to a file, each prefixed with a UTC timestamp and the level.</summary>
/// <remarks>
/// The timestamp comes from the clock passed in (engine code never reads the system time itself).
/// Every line is flushed to the file before <see cref="Write"/> returns, so a crash loses no written line.
/// Thread-safe. Lines written after <see cref="Dispose"/> are dropped: a sink may be disposed while
/// another thread is still logging, and that must not throw.
/// </remarks>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly Lock _gate = new();
    private readonly Func<DateTime> _utcNow;
    private StreamWriter? _writer;

    /// <param name="path">File to append to; its directory is created when missing.</param>
    /// <param name="utcNow">Source of the UTC timestamps.</param>
    public FileLogSink(string path, Func<DateTime> utcNow)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(utcNow);
        Path = System.IO.Path.GetFullPath(path);
        _utcNow = utcNow;

        string? directory = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
    }

    public string Path { get; }

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            if (_writer is null)
            {
                return;
            }

            // The clock is documented as UTC; only a local time is converted, an unspecified kind is taken as UTC.
            var now = _utcNow();
            if (now.Kind == DateTimeKind.Local)
            {
                now = now.ToUniversalTime();
            }

            string stamp = now.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
            _writer.WriteLine(stamp + " " + LogFormat.Line(level, message));
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
