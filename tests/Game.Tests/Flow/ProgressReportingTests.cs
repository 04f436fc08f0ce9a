using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using GmServer.Configuration;
using GmServer.Hosting;
using GmServer.Operator;
using Game.Flow;
using Kestrel.Backend;
using Microsoft.Extensions.Logging;

namespace Game.Tests.Flow;

/// <summary>The game against the real game-management server on 127.0.0.1: handshake, then a level's progress step
/// started with the level and stopped with its result.</summary>
[Collection(StaticStateCollection.Name)]
public sealed partial class ProgressReportingTests : IAsyncLifetime
{
    private const int GameId = 5;
    private readonly string _folder = Directory.CreateTempSubdirectory("game-progress-").FullName;
    private readonly string _secret = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
    private GmServerHost? _server;

    public async Task InitializeAsync()
    {
        var game = new GmServer.Configuration.GameConfig
        {
            GameId = GameId,
            SecretKey = _secret,
            GameSettings = new JsonObject { ["minClientVersion"] = 0.1, ["trackProgress"] = true, ["liveTuneEnabled"] = false },
        };
        _server = await GmServerHost.StartAsync(new GmServerOptions
        {
            Config = new GmServerConfig { Storage = new StorageConfig { SqlitePath = "gm.db" }, Games = [game] },
            BaseDirectory = _folder,
            ConfigureLogging = logging => logging.ClearProviders(),
        });
    }

    public async Task DisposeAsync()
    {
        if (_server is not null)
            await _server.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void ALevel_StartsAndStopsItsProgressStep_WithTheResult_AtTheServer()
    {
        using var run = new GameRun(seed: 1, backend: new KesGmSettings { TrackerUrl = _server!.BaseUrl, GameId = GameId, SecretKey = _secret });

        Assert.True(run.RunUntil(() => KesGm.IsInitialized, 60), "no handshake with the local server");
        Assert.True(run.RunUntil(() => KesGm.PlayerProgress!.OpenStepNames.Contains("L001"), 60), "the level did not open its progress step");
        var won = Assert.Single(run.Game.PlayLevels(1));
        Assert.Equal("Home", won.Winner);
        var progress = KesGm.PlayerProgress!;
        Assert.True(run.RunUntil(() => progress.PendingRecordCount == 0 && !progress.IsSendInProgress, 60), "the progress never reached the server");

        var steps = ServerProgress(KesGm.PlayerId);
        Assert.Contains(("GameStart", true), steps);
        Assert.Contains(("L001", true), steps);
        Assert.True(run.RunUntil(() => progress.OpenStepNames.Contains("L002"), 60), "the next level did not open its step");
        Assert.Empty(run.Errors());
    }

    private List<(string Step, bool Won)> ServerProgress(long playerId)
    {
        using var output = new StringWriter(CultureInfo.InvariantCulture);
        using var error = new StringWriter(CultureInfo.InvariantCulture);
        var code = GmServerCli.RunAsync(["stats", "--db", Path.Combine(_folder, "gm.db"), "--last", "0", "--player", playerId.ToString(CultureInfo.InvariantCulture)],
            output, error).GetAwaiter().GetResult();
        Assert.True(code == 0, error.ToString());
        return ProgressLine().Matches(output.ToString()).Select(m => (m.Groups[1].Value, m.Groups[2].Value == "won")).ToList();
    }

    [GeneratedRegex(@"^    (\S+)\s+x\d+\s+(won|not won)\s+\d+ s", RegexOptions.Multiline)]
    private static partial Regex ProgressLine();
}
