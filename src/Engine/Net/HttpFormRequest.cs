using System.Net.Http.Headers;
using Engine.Threading;

namespace Engine.Net;

/// <summary>One HTTP request (a URL-encoded form POST, or a GET) whose result is handed to the main thread.</summary>
/// <remarks>
/// <para>The request runs on a worker; its outcome is posted to the given <see cref="MainThreadQueue"/>,
/// so <see cref="IsDone"/>, the result properties and <see cref="Completed"/> change only on the main
/// thread, during <see cref="MainThreadQueue.Drain"/>. Read the results on the main thread.</para>
/// <para>Outcomes: a response of any status fills <see cref="ResponseCode"/> and <see cref="Text"/>;
/// a status outside 2xx also sets <see cref="IsHttpError"/> and <see cref="Error"/>. A transport failure,
/// the timeout or <see cref="Abort"/> sets <see cref="IsNetworkError"/>, <see cref="Error"/>, and leaves
/// <see cref="ResponseCode"/> 0. A malformed or non-HTTP(S) URL fails the same way, without throwing.</para>
/// <para>The timeout covers the whole exchange, from sending to the last byte of the body.</para>
/// </remarks>
public sealed class HttpFormRequest
{
    /// <summary>The <see cref="Error"/> text of a request that ran out of time.</summary>
    public const string TimeoutError = "Request timeout";

    /// <summary>The <see cref="Error"/> text of an aborted request.</summary>
    public const string AbortedError = "Request aborted";

    private readonly CancellationTokenSource _abort = new();

    private HttpFormRequest(string url, long bytesSent)
    {
        Url = url;
        BytesSent = bytesSent;
    }

    /// <summary>Raised once on the main thread when the request is done (after <see cref="IsDone"/> turns true).</summary>
    public event Action<HttpFormRequest>? Completed;

    public string Url { get; }

    /// <summary>Length in bytes of the request body.</summary>
    public long BytesSent { get; }

    public bool IsDone { get; private set; }

    /// <summary>The HTTP status code, or 0 when no response arrived.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>The response body, or empty.</summary>
    public string Text { get; private set; } = string.Empty;

    /// <summary>Null on success; otherwise what went wrong.</summary>
    public string? Error { get; private set; }

    /// <summary>No response arrived: transport failure, timeout, abort or a bad URL.</summary>
    public bool IsNetworkError { get; private set; }

    /// <summary>A response arrived with a status outside 200-299.</summary>
    public bool IsHttpError { get; private set; }

    /// <summary>Starts a POST of <paramref name="form"/> as <c>application/x-www-form-urlencoded</c>, fields in the given order.</summary>
    public static HttpFormRequest Post(string url, IReadOnlyList<KeyValuePair<string, string>> form, TimeSpan timeout, MainThreadQueue queue)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(form);
        ArgumentNullException.ThrowIfNull(queue);
        CheckTimeout(timeout);

        var content = new FormUrlEncodedContent(form);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        var request = new HttpFormRequest(url, content.Headers.ContentLength ?? 0);
        request.Start(HttpMethod.Post, content, timeout, queue);
        return request;
    }

    /// <summary>Starts a GET of <paramref name="url"/>.</summary>
    public static HttpFormRequest Get(string url, TimeSpan timeout, MainThreadQueue queue)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(queue);
        CheckTimeout(timeout);

        var request = new HttpFormRequest(url, 0);
        request.Start(HttpMethod.Get, null, timeout, queue);
        return request;
    }

    /// <summary>Cancels the request; it completes (on a later drain) with <see cref="AbortedError"/>. No effect once done.</summary>
    /// <remarks>Thread-safe.</remarks>
    public void Abort()
    {
        try
        {
            _abort.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // Already finished.
        }
    }

    private static void CheckTimeout(TimeSpan timeout)
    {
        if (timeout <= TimeSpan.Zero && timeout != Timeout.InfiniteTimeSpan)
        {
            throw new ArgumentOutOfRangeException(nameof(timeout), timeout, "The timeout must be positive or infinite.");
        }
    }

    private void Start(HttpMethod method, HttpContent? content, TimeSpan timeout, MainThreadQueue queue)
    {
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            content?.Dispose();
            _abort.Dispose();
            var invalid = Outcome.Failed("Invalid URL: '" + Url + "'");
            queue.Post(() => Complete(invalid));
            return;
        }

        _ = Task.Run(async () =>
        {
            var outcome = await SendAsync(method, uri, content, timeout).ConfigureAwait(false);
            queue.Post(() => Complete(outcome));
        });
    }

    private async Task<Outcome> SendAsync(HttpMethod method, Uri uri, HttpContent? content, TimeSpan timeout)
    {
        using var timeoutSource = new CancellationTokenSource(timeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timeoutSource.Token, _abort.Token);
        using var message = new HttpRequestMessage(method, uri) { Content = content };
        try
        {
            using var response = await HttpTransport.Client
                .SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token)
                .ConfigureAwait(false);
            string body = await response.Content.ReadAsStringAsync(linked.Token).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            return code is >= 200 and <= 299
                ? new Outcome(code, body, null, false, false)
                : new Outcome(code, body, $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd(), false, true);
        }
        catch (OperationCanceledException) when (_abort.IsCancellationRequested)
        {
            return Outcome.Failed(AbortedError);
        }
        catch (OperationCanceledException) when (timeoutSource.IsCancellationRequested)
        {
            return Outcome.Failed(TimeoutError);
        }
        catch (Exception ex)
        {
            // Whatever failed, the request must still complete, or a routine waiting on it would wait forever.
            return Outcome.Failed(Describe(ex));
        }
        finally
        {
            _abort.Dispose();
        }
    }

    private static string Describe(Exception ex)
    {
        // The outer message is often generic ("An error occurred while sending the request"); the innermost names the cause.
        var inner = ex;
        while (inner.InnerException is not null)
        {
            inner = inner.InnerException;
        }

        return ex.Message.Contains(inner.Message, StringComparison.Ordinal) ? ex.Message : ex.Message + " (" + inner.Message + ")";
    }

    private void Complete(Outcome outcome)
    {
        ResponseCode = outcome.Code;
        Text = outcome.Body;
        Error = outcome.Error;
        IsNetworkError = outcome.IsNetworkError;
        IsHttpError = outcome.IsHttpError;
        IsDone = true;
        Completed?.Invoke(this);
    }

    private sealed record Outcome(long Code, string Body, string? Error, bool IsNetworkError, bool IsHttpError)
    {
        public static Outcome Failed(string error) => new(0, string.Empty, error, true, false);
    }
}
