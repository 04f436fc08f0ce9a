using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using GmServer.Configuration;
using GmServer.Hosting;
using GmServer.Operator;
using Kestrel.Backend;
using Microsoft.Extensions.Logging;

namespace Game.Tests.Flow;

/// <summary>The real game-management server on 127.0.0.1 serving one game, optionally failing the A/B test endpoint,
/// and what it stored of a player.</summary>
internal sealed partial class LocalGmServer : IAsyncDisposable
{
    public const string AbTestPath = "/updatePlayerAbTestAttributes";

    private readonly string _folder;
    private readonly GmServerHost _host;

    private LocalGmServer(string folder, int gameId, string secret, GmServerHost host)
    {
        _folder = folder;
        GameId = gameId;
        Secret = secret;
        _host = host;
    }

    public int GameId { get; }

    public string Secret { get; }

    public string BaseUrl => _host.BaseUrl;

    public KesGmSettings ClientSettings => new() { TrackerUrl = BaseUrl, GameId = GameId, SecretKey = Secret };

    /// <param name="trackProgress">Whether the game's settings ask the client to report level progress.</param>
    /// <param name="abTest">The game's A/B test, or none.</param>
    /// <param name="abTestFault">A fault for every A/B test report ("Status500", "Abort", ...), or none.</param>
    public static async Task<LocalGmServer> StartAsync(int gameId, bool trackProgress = false, AbTestConfig? abTest = null, string? abTestFault = null)
    {
        var folder = Directory.CreateTempSubdirectory("local-gm-").FullName;
        var secret = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
        var game = new GmServer.Configuration.GameConfig
        {
            GameId = gameId,
            SecretKey = secret,
            GameSettings = new JsonObject { ["minClientVersion"] = 0.1, ["trackProgress"] = trackProgress, ["liveTuneEnabled"] = false },
            AbTest = abTest,
        };
        var faults = new FaultConfig();
        if (abTestFault is not null)
        {
            faults.Enabled = true;
            faults.Endpoints[AbTestPath] = new EndpointFaultConfig { Script = [abTestFault], RepeatScript = true };
        }
        var host = await GmServerHost.StartAsync(new GmServerOptions
        {
            Config = new GmServerConfig { Storage = new StorageConfig { SqlitePath = "gm.db" }, Games = [game], Faults = faults },
            BaseDirectory = folder,
            ConfigureLogging = logging => logging.ClearProviders(),
        });
        return new LocalGmServer(folder, gameId, secret, host);
    }

    /// <summary>What the operator's stats command prints of <paramref name="playerId"/>.</summary>
    public string PlayerStats(long playerId)
    {
        using var output = new StringWriter(CultureInfo.InvariantCulture);
        using var error = new StringWriter(CultureInfo.InvariantCulture);
        var code = GmServerCli.RunAsync(["stats", "--db", Path.Combine(_folder, "gm.db"), "--last", "0", "--player", playerId.ToString(CultureInfo.InvariantCulture)],
            output, error).GetAwaiter().GetResult();
        Assert.True(code == 0, error.ToString());
        return output.ToString();
    }

    /// <summary>The A/B test id and group the server holds for <paramref name="playerId"/>.</summary>
    public (int Id, int Group) AbTestOf(long playerId)
    {
        var stats = PlayerStats(playerId);
        var match = AbTestLine().Match(stats);
        Assert.True(match.Success, "no A/B line in: " + stats);
        return (int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    public async ValueTask DisposeAsync()
    {
        await _host.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    [GeneratedRegex(@"A/B (-?\d+)/(-?\d+)")]
    private static partial Regex AbTestLine();
}
