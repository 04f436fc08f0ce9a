/*
 * Accepts loopback connections and serves one request on each, so that client code can be tested
 * against exact bytes on the wire. The constructor starts listening and launches the accept loop,
 * which hands each client to its own ServeAsync task. That task does the TLS handshake if there is
 * a certificate, parses the request, records it and then runs the handler supplied by the test.
 * One cancellation source, triggered by Dispose, ends the loop, pending reads and waiting
 * handlers.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Engine.Tests.Net;

/// <summary>What the server read of one request.</summary>
public sealed record RecordedRequest(string Method, string Target, IReadOnlyDictionary<string, string> Headers, string Body);

/// <summary>A small real HTTP/1.1 server on 127.0.0.1 that writes raw responses, optionally over TLS.</summary>
/// <remarks>Each connection carries one request and is closed after the handler returns, so a handler that
/// writes nothing is a connection closed without a response.</remarks>
public sealed class RawHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, so servers in parallel tests do not collide. Port
    /// reads the actual number once the listener has started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<RecordedRequest, Stream, CancellationToken, Task> _handler;
    private readonly X509Certificate2? _certificate;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Connection tasks add to this while the test reads it, hence a concurrent collection.
    /// </summary>
    private readonly ConcurrentQueue<RecordedRequest> _requests = new();

    public RawHttpServer(Func<RecordedRequest, Stream, CancellationToken, Task> handler, X509Certificate2? certificate = null)
    {
        _handler = handler;
        _certificate = certificate;
        // Listening begins before the constructor returns, so Port and Url are valid at once and
        // an early client waits in the backlog.
        _listener.Start();
        _ = AcceptLoopAsync();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string Url(string path) => $"{(_certificate is null ? "http" : "https")}://127.0.0.1:{Port}{path}";

    /// <summary>
    /// A snapshot: requests that arrive later show up only when the property is read again.
    /// </summary>
    public IReadOnlyList<RecordedRequest> Requests => [.. _requests];

    /// <summary>A handler that answers every request with <paramref name="status"/> and <paramref name="body"/>.</summary>
    public static Func<RecordedRequest, Stream, CancellationToken, Task> Respond(int status, string body, string reason = "Reason") =>
        (_, stream, token) => WriteResponseAsync(stream, status, reason, body, token);

    public static async Task WriteResponseAsync(Stream stream, int status, string reason, string body, CancellationToken token)
    {
        byte[] content = Encoding.UTF8.GetBytes(body);
        // Content-Length counts UTF-8 bytes, not characters: "é" is 2. Too small a number would
        // make the client cut the body short, too large a one would leave it waiting.
        string head = $"HTTP/1.1 {status} {reason}\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {content.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), token);
        await stream.WriteAsync(content, token);
        await stream.FlushAsync(token);
    }

    public void Dispose()
    {
        // Cancelling first lets the pending accept and the handlers end. Dispose does not wait for
        // them.
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            // Not awaited, so a handler that stalls does not keep further clients from being
            // accepted.
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                Stream stream = client.GetStream();
                if (_certificate is not null)
                {
                    var tls = new SslStream(stream);
                    // A client that refuses the certificate makes this or the following read fail,
                    // so its connection never adds to the recorded requests.
                    await tls.AuthenticateAsServerAsync(new SslServerAuthenticationOptions { ServerCertificate = _certificate }, _stop.Token);
                    stream = tls;
                }

                await using (stream)
                {
                    var request = await ReadRequestAsync(stream, _stop.Token);
                    if (request is null)
                    {
                        return;
                    }

                    // Recorded before the handler runs, so a test can see that a request has
                    // arrived while its answer is still pending.
                    _requests.Enqueue(request);
                    await _handler(request, stream, _stop.Token);
                }
            }
            catch (Exception ex) when (ex is IOException or OperationCanceledException or ObjectDisposedException
                or System.Security.Authentication.AuthenticationException or SocketException)
            {
                // The client went away or refused the handshake; that is what several tests provoke.
            }
        }
    }

    private static async Task<RecordedRequest?> ReadRequestAsync(Stream stream, CancellationToken token)
    {
        var buffer = new List<byte>();
        var chunk = new byte[4096];
        int headerEnd;
        // A header may arrive split over several reads, so reading goes on until the blank line is
        // found. A connection closed before that yields null.
        while ((headerEnd = IndexOfBlankLine(buffer)) < 0)
        {
            int read = await stream.ReadAsync(chunk, token);
            if (read == 0)
            {
                return null;
            }

            buffer.AddRange(chunk.AsSpan(0, read).ToArray());
        }

        string[] lines = Encoding.ASCII.GetString(buffer.GetRange(0, headerEnd).ToArray()).Split("\r\n");
        string[] requestLine = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (string line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }

        int length = headers.TryGetValue("Content-Length", out string? value) ? int.Parse(value) : 0;
        // The last header read may already contain part of the body. The 4 skipped bytes are the
        // CR LF CR LF that ends the header.
        var body = buffer.Skip(headerEnd + 4).ToList();
        while (body.Count < length)
        {
            int read = await stream.ReadAsync(chunk, token);
            if (read == 0)
            {
                // The client closed early; the request is still recorded, with the shorter body.
                break;
            }

            body.AddRange(chunk.AsSpan(0, read).ToArray());
        }

        return new RecordedRequest(requestLine[0], requestLine[1], headers, Encoding.UTF8.GetString(body.ToArray()));
    }

    /// <summary>
    /// Returns the index of the first CR of the blank line, or -1 if it has not arrived yet. For
    /// "ab" followed by CR LF CR LF that is 2, and the body begins at 6.
    /// </summary>
    private static int IndexOfBlankLine(List<byte> buffer)
    {
        for (int i = 0; i + 3 < buffer.Count; i++)
        {
            if (buffer[i] == '\r' && buffer[i + 1] == '\n' && buffer[i + 2] == '\r' && buffer[i + 3] == '\n')
            {
                return i;
            }
        }

        return -1;
    }
}
