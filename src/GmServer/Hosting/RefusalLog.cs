using System.Globalization;

namespace GmServer.Hosting;

/// <summary>Writes the information lines of refused requests, at most a few per interval.</summary>
/// <remarks>
/// A client that keeps sending bad requests would otherwise fill the log. Within each interval the
/// first <see cref="LinesPerInterval"/> refusals are written; the rest are counted and summed up in one
/// line when the next refusal after the interval comes. Thread-safe.
/// </remarks>
internal sealed class RefusalLog(ILogger<RefusalLog> log, TimeProvider time)
{
    public const int LinesPerInterval = 20;
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(10);

    private readonly Lock _lock = new();
    private DateTimeOffset _intervalStart = DateTimeOffset.MinValue;
    private int _written;
    private int _suppressed;

    public void Refused(string endpoint, Protocol.ReturnCode code, string message)
    {
        int suppressed;
        lock (_lock)
        {
            var now = time.GetUtcNow();
            suppressed = 0;
            if (now - _intervalStart >= Interval)
            {
                suppressed = _suppressed;
                _intervalStart = now;
                _written = 0;
                _suppressed = 0;
            }
            if (_written >= LinesPerInterval)
            {
                _suppressed++;
                return;
            }
            _written++;
        }
        if (suppressed > 0)
            log.LogInformation("{Count} more refused requests were not logged", suppressed.ToString(CultureInfo.InvariantCulture));
        log.LogInformation("{Endpoint} refused with {Code}: {Message}", endpoint, code, message);
    }
}
