using BenchmarkDotNet.Attributes;
using Kestrel.Backend;

namespace Bench.Backend;

/// <summary>
/// Round trip of one report of the real client to a local game-management server on loopback, and the bytes of its body.
/// </summary>
/// <remarks>
/// The setup starts the client, lets it make each kind of report once and keeps the form it posted; each iteration
/// posts that form again with <see cref="KesGmRequest"/> and waits (ticking the host) for the answer, then checks it.
/// The body sizes are written to the log as "// body bytes".
/// </remarks>
[MemoryDiagnoser]
public class BackendReportBenchmarks
{
    private BackendClientSession _session = null!;
    private readonly Dictionary<string, (string Url, KesGmForm Form, long Bytes)> _posted = new();

    [Params("/initialize", "/updateSessionData", "/updateSessionDataSuccess", "/updatePlayerProgress")]
    public string Endpoint { get; set; } = "";

    [GlobalSetup]
    public async Task SetupAsync()
    {
        KesGmRequest.Posting += Capture;
        _session = await BackendClientSession.StartAsync();
        _session.Run(31);
        _session.RunUntil(() => _posted.ContainsKey("/updateSessionDataSuccess"));
        KesGm.PlayerProgress!.StartProgress();
        _session.Run(40);
        KesGm.PlayerProgress.StopProgress(1);
        _session.RunUntil(() => _posted.ContainsKey("/updatePlayerProgress") && !KesGm.PlayerProgress.IsSendInProgress);
        KesGmRequest.Posting -= Capture;
        foreach (var (path, posted) in _posted.OrderBy(p => p.Key, StringComparer.Ordinal))
            Console.WriteLine($"// body bytes {path}: {posted.Bytes}");
    }

    [GlobalCleanup]
    public async Task CleanupAsync() => await _session.DisposeAsync();

    [Benchmark]
    public long RoundTrip()
    {
        var (url, form, _) = _posted[Endpoint];
        var request = KesGmRequest.Post(url, form, 10);
        _session.RunUntil(() => request.IsDone);
        if (request.ResponseCode != 200 || !KesGmHelper.GetServerResult(request.Text, out _))
            throw new InvalidOperationException($"{Endpoint} answered {request.ResponseCode}: {request.Text}");
        return request.BytesSent;
    }

    private void Capture(KesGmRequest request, KesGmForm form)
    {
        var path = new Uri(request.Url).AbsolutePath;
        _posted.TryAdd(path, (request.Url, form, request.BytesSent));
    }
}
