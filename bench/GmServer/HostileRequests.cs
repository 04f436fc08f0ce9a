using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using GmServer.Configuration;

namespace Bench.GmServer;

/// <summary>
/// What a hostile client costs the server, which runs in its own process on SQLite (synchronous FULL):
/// one "/updateSessionDataSuccess" with 550,000 keys (about 8 MB), one "/updateSessionData" with 117,000
/// records, and 200 parallel bodies of 8 MiB each. Every case is timed from the first byte sent to the
/// answer; for the parallel bodies the server's resident memory before and after (and its peak) goes to
/// the log as "// resident". Set GMSERVER_BENCH_PROGRAM to measure another build of the server.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class HostileRequests
{
    private const int Keys = 550_000;
    private const int Records = 117_000;
    private const int ParallelBodies = 200;
    private const long BodyBytes = 8L * 1024 * 1024;

    private ServerUnderTest _server = null!;
    private HttpClient _http = null!;
    private long _player;

    [GlobalSetup]
    public async Task SetupAsync()
    {
        _server = await ServerUnderTest.StartAsync(ServerHosting.OwnProcess, SqliteSynchronous.Full);
        _http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256 }) { Timeout = TimeSpan.FromMinutes(10) };
        _player = await _server.RegisterAsync(_http, "hostile-device");
    }

    [GlobalCleanup]
    public async Task CleanupAsync()
    {
        _http.Dispose();
        await _server.DisposeAsync();
    }

    [Benchmark(Description = "550,000 keys in one confirmation")]
    public async Task<HttpStatusCode> ManyKeys()
    {
        var keys = string.Join(",", Enumerable.Range(0, Keys).Select(i => string.Create(CultureInfo.InvariantCulture, $"{_player}_{i}")));
        return await PostAsync("/updateSessionDataSuccess", ("keys", keys));
    }

    [Benchmark(Description = "117,000 records in one post")]
    public async Task<HttpStatusCode> ManyRecords()
    {
        var records = string.Join(",", Enumerable.Range(0, Records).Select(i =>
            string.Create(CultureInfo.InvariantCulture, $"{{\"k\":\"{_player}_{i}\",\"d\":0,\"i\":\"{{}}\"}}")));
        return await PostAsync("/updateSessionData",
            ("playerId", _player.ToString(CultureInfo.InvariantCulture)), ("sessionData", "{\"impressionDataList\":[" + records + "]}"));
    }

    [Benchmark(Description = "200 parallel bodies of 8 MiB")]
    public async Task<int> ParallelBigBodies()
    {
        var before = _server.ResidentMemory;
        var statuses = await Task.WhenAll(Enumerable.Range(0, ParallelBodies).Select(async _ =>
        {
            using var content = new StreamedForm(CommonText() + "&keys=", BodyBytes);
            try
            {
                using var response = await _http.PostAsync(_server.BaseUrl + "/updateSessionDataSuccess", content);
                return (int)response.StatusCode;
            }
            catch (HttpRequestException)
            {
                return 0;
            }
        }));
        // Let the server settle (and its collector run) before the second reading.
        await Task.Delay(TimeSpan.FromSeconds(5));
        var after = _server.ResidentMemory;
        Console.WriteLine($"// resident: before {Mb(before?.Now)} MB, after {Mb(after?.Now)} MB, peak {Mb(after?.Peak)} MB; answers: "
            + string.Join(", ", statuses.GroupBy(s => s).Select(g => $"{(g.Key == 0 ? "connection closed" : g.Key.ToString(CultureInfo.InvariantCulture))} x{g.Count()}")));
        return statuses.Length;
    }

    private static string Mb(long? bytes) => bytes is { } b ? (b / (1024.0 * 1024)).ToString("F0", CultureInfo.InvariantCulture) : "?";

    private string CommonText() =>
        "clientApiVersion=1.2&secretKey=" + Uri.EscapeDataString(_server.Secret) + "&gameId=" + ServerUnderTest.GameId.ToString(CultureInfo.InvariantCulture);

    private async Task<HttpStatusCode> PostAsync(string path, params (string Name, string Value)[] fields)
    {
        using var content = new FormUrlEncodedContent(_server.Form(fields));
        try
        {
            using var response = await _http.PostAsync(_server.BaseUrl + path, content);
            Console.WriteLine($"// {path}: {content.Headers.ContentLength} bytes, answered {(int)response.StatusCode}");
            return response.StatusCode;
        }
        catch (HttpRequestException e)
        {
            Console.WriteLine($"// {path}: {content.Headers.ContentLength} bytes, connection closed ({e.Message})");
            return 0;
        }
    }

    /// <summary>A form body of <c>length</c> bytes written as it is sent (chunked), never held whole.</summary>
    private sealed class StreamedForm(string head, long length) : HttpContent
    {
        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            var start = Encoding.ASCII.GetBytes(head);
            await stream.WriteAsync(start);
            var chunk = Encoding.ASCII.GetBytes(new string('k', 64 * 1024));
            for (long sent = start.Length; sent < length; sent += chunk.Length)
                await stream.WriteAsync(chunk);
        }

        protected override bool TryComputeLength(out long length)
        {
            length = 0;
            return false;
        }
    }
}
