/*
 * Starts a server in a temporary directory, points the client's process-wide state at it, and
 * returns a session once the client reports itself initialised. The caller then advances the
 * client by ticking the host: RunUntil follows the wall clock, while Run uses fixed steps
 * regardless of real time. Because the client's state is static, sessions must not overlap, and
 * DisposeAsync has to finish before the next one starts.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Engine.Hosting;
using Engine.Preferences;
using GmServer.Configuration;
using GmServer.Hosting;
using Kestrel.Backend;
using Kestrel.Runtime;

namespace Bench.Backend;

/// <summary>The real backend client on a headless host, started against a local game-management server on loopback.</summary>
internal sealed class BackendClientSession : IAsyncDisposable
{
    private readonly string _directory;
    private readonly GmServerHost _server;

    private BackendClientSession(string directory, GmServerHost server, EngineHost host)
    {
        _directory = directory;
        _server = server;
        Host = host;
    }

    public EngineHost Host { get; }

    public static async Task<BackendClientSession> StartAsync()
    {
        var directory = Directory.CreateTempSubdirectory("backend-bench-").FullName;
        // 24 random bytes give 48 hex digits; the server's configuration and the client's settings
        // must carry this same secret and game id 7.
        var secret = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(24));
        var config = new GmServerConfig
        {
            Storage = new StorageConfig { SqlitePath = "bench.db", SqliteSynchronous = SqliteSynchronous.Normal },
            Games = [new GameConfig { GameId = 7, SecretKey = secret, GameSettings = new JsonObject { ["trackProgress"] = true } }],
        };
        // The server starts first because the client's settings below need its BaseUrl.
        var server = await GmServerHost.StartAsync(new GmServerOptions { Config = config, BaseDirectory = directory, ConfigureLogging = _ => { } });
        var host = new EngineHost();
        Prefs.Open(Path.Combine(directory, "prefs.db"));
        InternetConnectionController.ReachabilitySource = new AlwaysReachable();
        DeviceUtility.MachineIdPath = Path.Combine(directory, "machine-id");
        File.WriteAllText(DeviceUtility.MachineIdPath, Guid.NewGuid().ToString("N"));
        KesGmControllerBase.CreateInScene<KesGmController>(new KesGmSettings { TrackerUrl = server.BaseUrl, GameId = 7, SecretKey = secret });
        var session = new BackendClientSession(directory, server, host);
        session.RunUntil(() => KesGm.IsInitialized && KesGmControllerBase.IsInitialized);
        return session;
    }

    /// <summary>Ticks frames as long as the wall-clock time that passed, so timeouts stay honest, until <paramref name="condition"/> holds.</summary>
    public void RunUntil(Func<bool> condition)
    {
        // The condition is tested before each tick, so one that already holds returns without
        // advancing the host.
        var wall = Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        while (!condition())
        {
            if (wall.Elapsed > TimeSpan.FromSeconds(30))
                throw new TimeoutException("The backend client did not get there in 30 s.");
            // With a request in flight and nothing queued for the main thread, the loop gives
            // other threads a chance to run before it ticks again.
            if (KesGmRequest.InFlightCount > 0 && Host.MainThread.PendingCount == 0)
                Thread.Yield();
            var now = wall.Elapsed;
            // A 3 ms pass ticks 0.003 s; two equal clock readings would give 0, so the floor of
            // 1e-7 s, one TimeSpan tick, keeps the step positive.
            Host.Tick(Math.Max(1e-7, (now - last).TotalSeconds));
            last = now;
        }
    }

    /// <summary>Runs <paramref name="seconds"/> of manual time in 50 ms frames.</summary>
    public void Run(double seconds) => Host.RunFor(seconds, 0.05);

    public async ValueTask DisposeAsync()
    {
        // The host goes first, then the static state it ran on; the preferences and the server
        // close before the delete because their files live in that directory.
        Host.Dispose();
        KesGm.ResetForTests();
        KesGmControllerBase.ResetForTests();
        InternetConnectionController.ResetForTests();
        CoroutineController.ResetForTests();
        KesGmConfig.ResetForTests();
        KesGmIDFAController.ResetForTests();
        KesGmRequest.ResetForTests();
        DeviceUtility.ResetForTests();
        Prefs.Close();
        await _server.DisposeAsync();
        Directory.Delete(_directory, recursive: true);
    }

    private sealed class AlwaysReachable : IReachabilitySource
    {
        public NetworkReachability Current => NetworkReachability.ReachableViaLocalAreaNetwork;
    }
}
