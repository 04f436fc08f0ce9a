/*
 * Starts a real GmServerHost for a test and owns all that goes with it: the folder, the
 * configuration file, the HTTP client and the captured log. StartAsync builds the configuration,
 * lets the test change it, saves it and then starts the host, which reads the saved file.
 * RestartAsync swaps the host and log but keeps the folder, so the data survives. Tests talk to
 * the server through Client and OtherGame, or look straight into its Store.
 */
using System.Text.Json.Nodes;
using GmServer.Configuration;
using GmServer.Hosting;
using GmServer.Operator;
using GmServer.Storage;
using Microsoft.Extensions.Logging;

namespace GmServer.Tests.Testing;

/// <summary>A real server on a free loopback port, with its configuration file and SQLite file in a fresh folder.</summary>
/// <remarks>
/// Game 7 has an A/B test (id 3, two groups) and quality setting 7; game 8 has neither. Both secret
/// keys are made fresh for every server.
/// </remarks>
public sealed class TestServer : IAsyncDisposable
{
    public const int GameId = 7;
    public const int OtherGameId = 8;
    public const int AbTestId = 3;
    public const int QualitySetting = 7;

    private readonly HttpClient _http;

    /// <summary>
    /// Sets paths and fields without starting anything; Host stays null until StartHostAsync has
    /// succeeded.
    /// </summary>
    private TestServer(string directory, GmServerConfig config, TimeProvider time, HttpClient http)
    {
        Directory = directory;
        Config = config;
        Time = time;
        _http = http;
        ConfigPath = Path.Combine(directory, "gmserver.json");
        DatabasePath = Path.Combine(directory, config.Storage.SqlitePath);
    }

    public string Directory { get; }

    public string ConfigPath { get; }

    public string DatabasePath { get; }

    public GmServerConfig Config { get; }

    public TimeProvider Time { get; }

    /// <summary>
    /// Replaced by RestartAsync, so read it again after a restart instead of keeping a reference.
    /// </summary>
    public GmServerHost Host { get; private set; } = null!;

    /// <summary>
    /// Holds the lines of the latest successful start; a restart puts a new log in its place.
    /// </summary>
    public CapturedLog Log { get; private set; } = new();

    /// <summary>
    /// Looked up in Config on each read, so it follows a secret changed by the configure callback.
    /// Single throws if that callback removed the game.
    /// </summary>
    public string Secret => Config.Games.Single(g => g.GameId == GameId).SecretKey;

    public string OtherSecret => Config.Games.Single(g => g.GameId == OtherGameId).SecretKey;

    /// <summary>A client of game 7.</summary>
    public ProtocolClient Client => new(_http, Host.BaseUrl, GameId, Secret);

    /// <summary>A client of game 8.</summary>
    public ProtocolClient OtherGame => new(_http, Host.BaseUrl, OtherGameId, OtherSecret);

    public HttpClient Http => _http;

    internal GmStore Store => Host.Store;

    public static async Task<TestServer> StartAsync(Action<GmServerConfig>? configure = null, TimeProvider? time = null, TimeSpan? clientTimeout = null)
    {
        var directory = Path.Combine(Path.GetTempPath(), "gmserver-tests", Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(directory);
        var config = DefaultConfig();
        // Runs before the file is saved, so the host sees the changes. Changing Config later has
        // no effect until it is saved again and the server restarted.
        configure?.Invoke(config);
        var http = new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(1) })
        {
            Timeout = clientTimeout ?? TimeSpan.FromSeconds(30),
        };
        var server = new TestServer(directory, config, time ?? TimeProvider.System, http);
        // Must come before the start, because the host is given the path and not the object.
        ConfigLoader.Save(config, server.ConfigPath);
        try
        {
            await server.StartHostAsync();
        }
        catch
        {
            // The caller does not receive the server when the start fails, so the client and the
            // folder have to be released here.
            await server.DisposeAsync();
            throw;
        }
        return server;
    }

    /// <summary>
    /// Builds a new object with new secrets on each call, so a test can change it without touching
    /// other servers.
    /// </summary>
    public static GmServerConfig DefaultConfig()
    {
        var config = new GmServerConfig
        {
            Games =
            [
                new GameConfig
                {
                    GameId = GameId,
                    SecretKey = InitConfigCommand.NewSecret(),
                    GameSettings = new JsonObject
                    {
                        ["minClientVersion"] = 1.5,
                        ["appStoreId"] = "com.example.dodgeball",
                        ["trackProgress"] = true,
                        ["liveTuneEnabled"] = true,
                        ["legacyMarketingEnabled"] = false,
                    },
                    RemoteSettings = new JsonObject
                    {
                        ["idfaAuthorizationInterval"] = 5,
                        ["idfaAuthorizationHeader"] = "Allow \"tracking\"?",
                    },
                    QualitySetting = QualitySetting,
                    AbTest = new AbTestConfig { Id = AbTestId, Groups = 2 },
                },
                new GameConfig { GameId = OtherGameId, SecretKey = InitConfigCommand.NewSecret() },
            ],
        };
        return config;
    }

    /// <summary>Stops the server and starts a new one on the same configuration file and database.</summary>
    public async Task RestartAsync()
    {
        // The old host goes first so that it lets go of the database before the next one opens it.
        // A client taken earlier keeps the old BaseUrl; read Client again afterwards.
        await Host.DisposeAsync();
        await StartHostAsync();
    }

    internal Task<StatsReport> StatsAsync() => Store.ReadStatsAsync(50, CancellationToken.None);

    /// <summary>
    /// Throws when the stats hold no entry for the game, instead of returning zeros.
    /// </summary>
    internal async Task<GameStats> GameStatsAsync(int gameId = GameId) =>
        (await StatsAsync()).Games.Single(g => g.GameId == gameId);

    internal async Task<PlayerDetails> PlayerAsync(long playerId) =>
        await Store.ReadPlayerAsync(playerId, CancellationToken.None) ?? throw new Xunit.Sdk.XunitException($"no player {playerId}");

    public async ValueTask DisposeAsync()
    {
        // Host is null here when the very first start failed.
        if (Host is not null)
            await Host.DisposeAsync();
        _http.Dispose();
        try
        {
            // Comes after the host's disposal, since Windows refuses to delete a database file
            // that is still open.
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder does no harm.
        }
    }

    private async Task StartHostAsync()
    {
        // A fresh log per start keeps lines from before a restart out of later searches.
        var log = new CapturedLog();
        Host = await GmServerHost.StartAsync(new GmServerOptions
        {
            ConfigPath = ConfigPath,
            TimeProvider = Time,
            ConfigureLogging = logging =>
            {
                logging.AddProvider(log);
                // Lowers the minimum to Trace so that detailed lines reach the captured log as
                // well.
                logging.SetMinimumLevel(LogLevel.Trace);
            },
        });
        // Assigned after the start succeeded; if it throws, Log still holds the previous one.
        Log = log;
    }
}
