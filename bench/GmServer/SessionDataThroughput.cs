using System.Globalization;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using GmServer.Configuration;

namespace Bench.GmServer;

/// <summary>
/// Sustained "/updateSessionData" throughput on SQLite: <see cref="Concurrency"/> client loops post
/// <see cref="Requests"/> records in all, each a new key of its own player, against a real server on
/// loopback, embedded in this process or in its own (<see cref="Hosting"/>). The reported time per
/// operation is wall time per request, so requests per second is 1 s divided by it.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 5, invocationCount: 1)]
public class SessionDataThroughput
{
    private const int Requests = 4000;
    private ServerUnderTest _server = null!;
    private HttpClient _http = null!;
    private long[] _players = [];
    private int _round;

    [Params(1, 32)]
    public int Concurrency { get; set; }

    [Params(SqliteSynchronous.Full, SqliteSynchronous.Normal)]
    public SqliteSynchronous Synchronous { get; set; }

    [Params(ServerHosting.InProcess, ServerHosting.OwnProcess)]
    public ServerHosting Hosting { get; set; }

    [GlobalSetup]
    public async Task SetupAsync()
    {
        _server = await ServerUnderTest.StartAsync(Hosting, Synchronous);
        _http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256 });
        _players = new long[Concurrency];
        for (var i = 0; i < Concurrency; i++)
            _players[i] = await _server.RegisterAsync(_http, $"bench-device-{i}");
    }

    [Benchmark(OperationsPerInvoke = Requests)]
    public async Task UpdateSessionData()
    {
        var round = ++_round;
        await Task.WhenAll(Enumerable.Range(0, Concurrency).Select(loop => PostLoopAsync(loop, round)));
    }

    [GlobalCleanup]
    public async Task CleanupAsync()
    {
        _http.Dispose();
        await _server.DisposeAsync();
    }

    private async Task PostLoopAsync(int loop, int round)
    {
        var player = _players[loop];
        for (var i = loop; i < Requests; i += Concurrency)
        {
            var key = string.Create(CultureInfo.InvariantCulture, $"{player}_{round}_{i}");
            var sessionData = "{\"impressionDataList\":[{\"k\":\"" + key + "\",\"d\":30,\"i\":\"{}\"}]}";
            using var content = new FormUrlEncodedContent(_server.Form(
                ("playerId", player.ToString(CultureInfo.InvariantCulture)), ("sessionData", sessionData)));
            using var response = await _http.PostAsync(_server.BaseUrl + "/updateSessionData", content);
            if (!response.IsSuccessStatusCode)
                throw new InvalidOperationException($"updateSessionData answered {(int)response.StatusCode}");
        }
    }
}
