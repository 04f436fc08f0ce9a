/*
 * Starts a game-management server for a single game with an A/B test, and reads back the
 * assignment it stored for a player. StartAsync prepares a temporary folder, a secret and the
 * configuration, starts the host and passes them to the private constructor. ClientSettings
 * repeats the same address, game id and secret so that a client can connect, and AbTestOf queries
 * the database through the operator's stats command.
 */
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

/// <summary>The real game-management server on 127.0.0.1 for the debug option tests, optionally failing the A/B test
/// endpoint, and what it stored of a player.</summary>
internal sealed partial class SROptionsServer : IAsyncDisposable
{
    public const int GameId = 8;
    public const string AbTestPath = "/updatePlayerAbTestAttributes";

    private readonly string _folder;
    private readonly GmServerHost _host;

    /// <summary>
    /// Private because the host must first be started asynchronously; StartAsync creates the
    /// instance once it is running.
    /// </summary>
    private SROptionsServer(string folder, string secret, GmServerHost host)
    {
        _folder = folder;
        Secret = secret;
        _host = host;
    }

    public string Secret { get; }

    public string BaseUrl => _host.BaseUrl;

    public KesGmSettings ClientSettings => new() { TrackerUrl = BaseUrl, GameId = GameId, SecretKey = Secret };

    /// <param name="abTestFault">A fault for every A/B test report ("Status500", "Abort", ...), or none.</param>
    public static async Task<SROptionsServer> StartAsync(string? abTestFault = null)
    {
        var folder = Directory.CreateTempSubdirectory("sroptions-gm-").FullName;
        // 24 random bytes become 48 hexadecimal digits. The server configuration and
        // ClientSettings must carry the same value.
        var secret = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
        var game = new GmServer.Configuration.GameConfig
        {
            GameId = GameId,
            SecretKey = secret,
            GameSettings = new JsonObject { ["minClientVersion"] = 0.1, ["trackProgress"] = false, ["liveTuneEnabled"] = false },
            AbTest = new AbTestConfig { Id = 4, Groups = 3 },
        };
        var faults = new FaultConfig();
        // Faults stay off unless one is named. The script has a single entry and repeats, so later
        // reports meet the same fault as the first.
        if (abTestFault is not null)
        {
            faults.Enabled = true;
            faults.Endpoints[AbTestPath] = new EndpointFaultConfig { Script = [abTestFault], RepeatScript = true };
        }
        // The database path is relative to BaseDirectory, and AbTestOf builds the same path from
        // the folder and gm.db, so the two must change together.
        var host = await GmServerHost.StartAsync(new GmServerOptions
        {
            Config = new GmServerConfig { Storage = new StorageConfig { SqlitePath = "gm.db" }, Games = [game], Faults = faults },
            BaseDirectory = folder,
            ConfigureLogging = logging => logging.ClearProviders(),
        });
        return new SROptionsServer(folder, secret, host);
    }

    /// <summary>The A/B test id and group the server holds for <paramref name="playerId"/>.</summary>
    public (int Id, int Group) AbTestOf(long playerId)
    {
        using var output = new StringWriter(CultureInfo.InvariantCulture);
        using var error = new StringWriter(CultureInfo.InvariantCulture);
        // Waits for the asynchronous command, so callers can use the result directly in an
        // assertion. An exit code other than 0 fails the test with the command's error text.
        var code = GmServerCli.RunAsync(["stats", "--db", Path.Combine(_folder, "gm.db"), "--last", "0", "--player", playerId.ToString(CultureInfo.InvariantCulture)],
            output, error).GetAwaiter().GetResult();
        Assert.True(code == 0, error.ToString());
        // Output containing "A/B 4/2" gives (4, 2); the pattern also accepts negative numbers.
        var match = AbTestLine().Match(output.ToString());
        Assert.True(match.Success, "no A/B line in: " + output);
        return (int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    public async ValueTask DisposeAsync()
    {
        // The host stops first, so it is no longer using the database when the folder is deleted.
        await _host.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    [GeneratedRegex(@"A/B (-?\d+)/(-?\d+)")]
    private static partial Regex AbTestLine();
}
