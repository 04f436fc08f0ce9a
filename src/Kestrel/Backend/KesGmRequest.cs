using Engine.Hosting;
using Engine.Logging;
using Engine.Net;
using Engine.Routines;

namespace Kestrel.Backend;

/// <summary>One form POST to the backend that a routine waits on by yielding it.</summary>
/// <remarks>
/// <para>The request goes through <see cref="HttpFormRequest"/> and the shared HTTP stack (fields in order, a known
/// content length so the body is not chunked, no "Expect: 100-continue"). Its outcome arrives on the main thread
/// during the host's frame.</para>
/// <para>The timeout is measured on the host's real-time clock as well as by the transport, whichever comes first:
/// when the host's clock passes the deadline the request is aborted and completes at once with
/// <see cref="HttpFormRequest.TimeoutError"/>. Headless tests therefore drive timeouts with their manual clock.</para>
/// <para>Addresses are checked with <see cref="KesGmTransportPolicy"/>; a refused one completes at once as a network
/// error and writes an error line to the platform log. Redirects are never followed (the form carries the secret key,
/// and the address it would go to was never checked): a 3xx answer is a failure like any other non-2xx one and writes
/// an error line. Main thread only, except <see cref="InFlightCount"/>.</para>
/// </remarks>
public sealed class KesGmRequest : IPendingOperation
{
    /// <summary>The transport's own limit for calls that the protocol gives no timeout (the HTTP stack's usual default).</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(100);

    private static int _inFlight;
    private readonly HttpFormRequest? _request;
    private readonly double _deadline;
    private bool _done;

    private KesGmRequest(string url, HttpFormRequest? request, double deadline, long bytesSent)
    {
        Url = url;
        _request = request;
        _deadline = deadline;
        BytesSent = bytesSent;
    }

    /// <summary>Raised on the main thread when a request is started, with its form (for diagnostics and measurements).</summary>
    /// <remarks>The form holds the secret key: never log or show it.</remarks>
    internal static event Action<KesGmRequest, KesGmForm>? Posting;

    /// <summary>Requests started whose outcome has not yet reached the main thread (abandoned ones included).</summary>
    /// <remarks>A request leaves the count in the main-thread drain that hands it the transport's outcome, not when its
    /// exchange on the wire ends: a count of 0 with an empty main-thread queue means no request is still on its way.
    /// Readable from any thread; it changes only on the main thread.</remarks>
    public static int InFlightCount => Volatile.Read(ref _inFlight);

    public string Url { get; }

    /// <summary>Length of the request body in bytes.</summary>
    public long BytesSent { get; }

    /// <summary>True once an answer, a transport error, the timeout or a refusal is known.</summary>
    public bool IsDone
    {
        get
        {
            if (_done)
                return true;
            if (_request is { IsDone: true })
            {
                if (_request.ResponseCode is >= 300 and <= 399)
                {
                    PlatformLog.Error("[KesGm] " + Url + " answered with a redirect (HTTP " + _request.ResponseCode.ToString(System.Globalization.CultureInfo.InvariantCulture)
                        + "); backend requests do not follow redirects, so the request failed.");
                }
                Finish(_request.ResponseCode, _request.Text, _request.Error);
                return true;
            }
            if (EngineHost.HasCurrent && EngineHost.Current.Clock.Seconds >= _deadline)
            {
                _request?.Abort();
                Finish(0, string.Empty, HttpFormRequest.TimeoutError);
                return true;
            }
            return false;
        }
    }

    /// <summary>The HTTP status, or 0 when no answer arrived.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>The answer's body, or empty.</summary>
    public string Text { get; private set; } = string.Empty;

    /// <summary>Null when an answer arrived with a 2xx status; else what went wrong.</summary>
    public string? Error { get; private set; }

    /// <summary>Starts posting <paramref name="form"/> to <paramref name="url"/>.</summary>
    public static KesGmRequest Post(string url, KesGmForm form, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(form);
        var host = EngineHost.Current;
        if (!KesGmTransportPolicy.IsAllowed(url, out var refusal))
        {
            PlatformLog.Error("[KesGm] " + refusal);
            var refused = new KesGmRequest(url ?? string.Empty, null, double.PositiveInfinity, 0);
            refused.Finish(0, string.Empty, refusal);
            return refused;
        }
        Interlocked.Increment(ref _inFlight);
        HttpFormRequest request;
        try
        {
            request = HttpFormRequest.Post(url, form.Fields, timeout, host.MainThread);
        }
        catch
        {
            Interlocked.Decrement(ref _inFlight);
            throw;
        }
        request.Completed += static _ => Interlocked.Decrement(ref _inFlight);
        var deadline = timeout == Timeout.InfiniteTimeSpan ? double.PositiveInfinity : host.Clock.Seconds + timeout.TotalSeconds;
        var started = new KesGmRequest(url, request, deadline, request.BytesSent);
        Posting?.Invoke(started, form);
        return started;
    }

    /// <summary>Starts a post with a timeout in seconds.</summary>
    public static KesGmRequest Post(string url, KesGmForm form, double timeoutSeconds) =>
        Post(url, form, TimeSpan.FromSeconds(timeoutSeconds));

    /// <summary>Forgets the in-flight count (test isolation).</summary>
    public static void ResetForTests()
    {
        Volatile.Write(ref _inFlight, 0);
        Posting = null;
    }

    private void Finish(long code, string text, string? error)
    {
        _done = true;
        ResponseCode = code;
        Text = text;
        Error = error;
    }
}
