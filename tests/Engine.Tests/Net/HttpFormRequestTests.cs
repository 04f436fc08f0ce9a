/*
 * Exercises HttpFormRequest over real loopback connections, with RawHttpServer playing the remote
 * side. Post or Get starts the work and returns at once; the outcome is handed to the
 * MainThreadQueue and shows on the request only when that queue is drained, which QueuePump does
 * in most tests. The tests separate HTTP errors, where a response arrived with a failing status,
 * from network errors, where the response code stays 0. They also pin down form encoding,
 * timeouts, aborting and the handling of unusable arguments.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Net;
using Engine.Threading;

namespace Engine.Tests.Net;

public sealed class HttpFormRequestTests
{
    /// <summary>
    /// Within this class the name hides System.Threading.Timeout, which is why the infinite delays
    /// below spell out the full name.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so outcomes queued by one test
    /// cannot reach another.
    /// </summary>
    private readonly MainThreadQueue _queue = new();

    [Fact]
    public async Task Post_SendsTheFormUrlEncoded_InTheGivenOrder()
    {
        using var server = new RawHttpServer(RawHttpServer.Respond(200, "{\"ServerReturnCode\":0}"));
        // An array of pairs rather than a dictionary, because order matters and the key
        // clientApiVersion appears twice.
        KeyValuePair<string, string>[] form =
        [
            new("clientApiVersion", "3"),
            new("secretKey", "a b&c=d+e%f"),
            new("gameId", "ünï ✓"),
            new("empty", ""),
            new("clientApiVersion", "again"),
        ];

        var request = HttpFormRequest.Post(server.Url("/game/initialize"), form, Timeout, _queue);
        await QueuePump.CompleteAsync(_queue, request);

        var received = Assert.Single(server.Requests);
        // A space becomes + while a literal + becomes %2B, so the two stay distinct. Other
        // characters are escaped as their UTF-8 bytes: ü is %C3%BC and ✓ is %E2%9C%93. An empty
        // value keeps its key and equals sign.
        const string ExpectedBody = "clientApiVersion=3&secretKey=a+b%26c%3Dd%2Be%25f&gameId=%C3%BCn%C3%AF+%E2%9C%93&empty=&clientApiVersion=again";
        Assert.Equal("POST", received.Method);
        Assert.Equal("/game/initialize", received.Target);
        Assert.StartsWith("application/x-www-form-urlencoded", received.Headers["Content-Type"]);
        Assert.Equal(ExpectedBody, received.Body);
        // BytesSent covers the body alone, without the headers. The encoded body is pure ASCII, so
        // its byte count equals its length.
        Assert.Equal(Encoding.ASCII.GetByteCount(ExpectedBody), request.BytesSent);
        Assert.Null(request.Error);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("{\"ServerReturnCode\":0}", request.Text);
    }

    [Theory]
    [InlineData(200, false)]
    [InlineData(201, false)]
    [InlineData(299, false)]
    [InlineData(400, true)]
    [InlineData(404, true)]
    [InlineData(500, true)]
    [InlineData(503, true)]
    public async Task Response_StatusCodeDecidesHttpError_AndTheBodyIsKept(int status, bool isHttpError)
    {
        using var server = new RawHttpServer(RawHttpServer.Respond(status, "body " + status, "Why"));

        var request = HttpFormRequest.Post(server.Url("/x"), [new("a", "1")], Timeout, _queue);
        await QueuePump.CompleteAsync(_queue, request);

        Assert.Equal(status, request.ResponseCode);
        Assert.Equal("body " + status, request.Text);
        Assert.Equal(isHttpError, request.IsHttpError);
        // A failing status is still an answer from the server, so the two error flags must not be
        // set together.
        Assert.False(request.IsNetworkError);
        if (isHttpError)
        {
            Assert.Contains(status.ToString(), request.Error);
        }
        else
        {
            Assert.Null(request.Error);
        }
    }

    [Fact]
    public async Task Outcome_BecomesVisibleOnlyDuringDrain_AndCompletedIsRaisedOnce()
    {
        using var server = new RawHttpServer(RawHttpServer.Respond(200, "ok"));
        var request = HttpFormRequest.Post(server.Url("/x"), [], Timeout, _queue);
        var completions = new List<HttpFormRequest>();
        // Subscribing after Post misses nothing, since the outcome is published only by a drain
        // and this test does the draining itself.
        request.Completed += completions.Add;

        // The worker has finished and posted its outcome by the time this returns, so the checks
        // below show that the drain, not the network, makes it visible.
        await QueuePump.WaitForPendingAsync(_queue);
        Assert.False(request.IsDone);
        Assert.Equal(0, request.ResponseCode);
        Assert.Empty(completions);

        _queue.Drain();

        Assert.True(request.IsDone);
        Assert.Equal(200, request.ResponseCode);
        Assert.Same(request, Assert.Single(completions));
        // A further drain must not raise Completed again.
        _queue.Drain();
        Assert.Single(completions);
    }

    /// <summary>
    /// The token passed to a handler is cancelled when the server is disposed, which ends these
    /// infinite delays after the test.
    /// </summary>
    public static TheoryData<string, Func<RecordedRequest, Stream, CancellationToken, Task>> SlowServers => new()
    {
        { "no answer", (_, _, token) => Task.Delay(System.Threading.Timeout.Infinite, token) },
        {
            "headers, then a stalled body", async (_, stream, token) =>
            {
                // Promises 100 bytes but sends the 7 of "partial", so the client has a status line
                // and then waits for the rest of the body.
                await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\npartial"u8.ToArray(), token);
                await stream.FlushAsync(token);
                await Task.Delay(System.Threading.Timeout.Infinite, token);
            }
        },
    };

    [Theory]
    [MemberData(nameof(SlowServers))]
    public async Task SlowServer_TimesOut_AsANetworkErrorWithNoResponse(string scenario, Func<RecordedRequest, Stream, CancellationToken, Task> handler)
    {
        using var server = new RawHttpServer(handler);

        var request = HttpFormRequest.Post(server.Url("/slow"), [new("a", "1")], TimeSpan.FromMilliseconds(300), _queue);
        await QueuePump.CompleteAsync(_queue, request);

        Assert.True(request.IsNetworkError, scenario);
        Assert.False(request.IsHttpError);
        Assert.Equal(HttpFormRequest.TimeoutError, request.Error);
        // In the stalled-body case a 200 and part of the body did arrive. They are dropped, so a
        // timed-out request never looks half answered.
        Assert.Equal(0, request.ResponseCode);
        Assert.Equal("", request.Text);
    }

    [Fact]
    public async Task ConnectionClosedWithoutAResponse_IsANetworkError()
    {
        // The handler returns without writing, upon which the server closes the connection.
        using var server = new RawHttpServer((_, _, _) => Task.CompletedTask);

        var request = HttpFormRequest.Post(server.Url("/x"), [new("a", "1")], Timeout, _queue);
        await QueuePump.CompleteAsync(_queue, request);

        Assert.True(request.IsNetworkError);
        Assert.False(string.IsNullOrEmpty(request.Error));
        Assert.NotEqual(HttpFormRequest.TimeoutError, request.Error);
        Assert.Equal(0, request.ResponseCode);
    }

    [Fact]
    public async Task NothingListening_IsANetworkError()
    {
        // Port 0 makes the system pick a free port. Stopping the listener again leaves a port
        // number where a connection attempt is refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        var request = HttpFormRequest.Post($"http://127.0.0.1:{port}/x", [new("a", "1")], Timeout, _queue);
        await QueuePump.CompleteAsync(_queue, request);

        Assert.True(request.IsNetworkError);
        Assert.False(string.IsNullOrEmpty(request.Error));
        Assert.Equal(0, request.ResponseCode);
    }

    [Fact]
    public async Task Abort_WhileWaiting_CompletesWithTheAbortError()
    {
        using var server = new RawHttpServer((_, _, token) => Task.Delay(System.Threading.Timeout.Infinite, token));
        var request = HttpFormRequest.Post(server.Url("/x"), [new("a", "1")], Timeout, _queue);
        // Waits until the server has recorded the request, so that the abort hits an exchange in
        // progress and not one that has yet to connect.
        while (server.Requests.Count == 0)
        {
            await Task.Delay(2);
        }

        request.Abort();
        // The 5 second limit is shorter than the request's own 10 second timeout, so completion
        // has to come from the abort.
        await QueuePump.CompleteAsync(_queue, request, timeoutSeconds: 5);

        Assert.True(request.IsNetworkError);
        Assert.Equal(HttpFormRequest.AbortedError, request.Error);
        // Aborting a request that is already done must not throw.
        request.Abort();
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("/relative/path")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("file:///etc/passwd")]
    public void UnusableUrl_FailsThroughTheQueue_WithoutThrowing(string url)
    {
        // The failure is already queued when Post returns, so a single drain completes the
        // request. Callers thus handle a bad URL the same way as a failed connection.
        var request = HttpFormRequest.Post(url, [new("a", "1")], Timeout, _queue);
        Assert.False(request.IsDone);

        _queue.Drain();

        Assert.True(request.IsDone);
        Assert.True(request.IsNetworkError);
        Assert.StartsWith("Invalid URL", request.Error);
    }

    [Fact]
    public async Task Get_FetchesTheBody()
    {
        using var server = new RawHttpServer(RawHttpServer.Respond(200, "fetched"));

        var request = HttpFormRequest.Get(server.Url("/page?q=1"), Timeout, _queue);
        await QueuePump.CompleteAsync(_queue, request);

        var received = Assert.Single(server.Requests);
        // The query string is part of the request target.
        Assert.Equal(("GET", "/page?q=1"), (received.Method, received.Target));
        Assert.Equal("fetched", request.Text);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void NonPositiveTimeout_IsRefused(int milliseconds)
    {
        // Unlike a bad URL, a bad timeout throws straight from the call and nothing goes through
        // the queue.
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            HttpFormRequest.Post("http://127.0.0.1:1/x", [], TimeSpan.FromMilliseconds(milliseconds), _queue));
    }
}
