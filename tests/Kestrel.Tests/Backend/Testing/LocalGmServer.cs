/*
 * Runs the game-management server inside the test process and reads back what it stored.
 * StartAsync configures two games, starts the host on a HarnessTime clock and warms it up before
 * handing the server out. Tests then connect a client with ClientSettings, script faults through
 * the admin endpoint, and check results from the fault counts or from the stats command. That
 * command's printed text is parsed by regular expressions into PlayerRecords and GameTotals, so
 * its wording and these patterns must change together.
 */
using System.Globalization;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using GmServer.Configuration;
using GmServer.Faults;
using GmServer.Hosting;
using GmServer.Operator;
using Kestrel.Backend;
using Microsoft.Extensions.Logging;

namespace Kestrel.Tests.Backend.Testing;

/// <summary>The real game-management server on a free loopback port, with its SQLite file in a fresh folder.</summary>
/// <remarks>The fault mode is on with no rules, so <see cref="SetFaultsAsync"/> can inject faults when a test asks.</remarks>
internal sealed class LocalGmServer : IAsyncDisposable
{
    /// <summary>
    /// Has to differ from WarmUpGameId, or the warm-up's records would count in the totals that
    /// tests compare.
    /// </summary>
    public const int GameId = 7;
    public const int AbTestId = 3;

    /// <summary>A second game, used only to warm the server up.</summary>
    private const int WarmUpGameId = 8;

    /// <summary>
    /// Shared by all servers of the test process, for the warm-up calls as well as the admin ones.
    /// The timeout turns a hung server into a failed test.
    /// </summary>
    private static readonly HttpClient _admin = new() { Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>
    /// Private, so that an instance comes only from StartAsync, with its host running and warmed
    /// up.
    /// </summary>
    private LocalGmServer(string directory, GmServerHost host, string secret)
    {
        Directory = directory;
        Host = host;
        Secret = secret;
    }

    /// <summary>
    /// Hides System.IO.Directory inside this class, which is why the calls to that type are written
    /// out in full.
    /// </summary>
    public string Directory { get; }

    public GmServerHost Host { get; }

    public string Secret { get; }

    /// <summary>
    /// Paths beginning with a slash are appended to this directly.
    /// </summary>
    public string BaseUrl => Host.BaseUrl;

    /// <summary>
    /// Must name the same file as SqlitePath in StartAsync, which is relative to BaseDirectory,
    /// because the stats command opens the database by this path.
    /// </summary>
    public string DatabasePath => Path.Combine(Directory, "gm.db");

    /// <summary>The game settings the handshake hands out unless a test changes them.</summary>
    public static JsonObject DefaultGameSettings() => new()
    {
        ["minClientVersion"] = 0.5,
        ["appStoreId"] = "com.example.dodgeball",
        ["trackProgress"] = true,
        ["liveTuneEnabled"] = false,
        ["legacyMarketingEnabled"] = false,
    };

    public static async Task<LocalGmServer> StartAsync(Action<GameConfig>? configure = null)
    {
        var directory = Path.Combine(Path.GetTempPath(), "kestrel-gm-tests", Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(directory);
        // 24 random bytes give 48 lower-case hex digits, a new key for each server.
        var secret = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
        var game = new GameConfig
        {
            GameId = GameId,
            SecretKey = secret,
            GameSettings = DefaultGameSettings(),
            RemoteSettings = new JsonObject { ["idfaAuthorizationInterval"] = 5, ["greeting"] = "hello" },
            AbTest = new AbTestConfig { Id = AbTestId, Groups = 2 },
        };
        // Runs before the host starts, so the server sees the changes. A callback should leave
        // GameId and SecretKey alone: ClientSettings and Totals use the constant and the generated
        // key, not the values in this object.
        configure?.Invoke(game);
        var config = new GmServerConfig
        {
            Storage = new StorageConfig { SqlitePath = "gm.db", SqliteSynchronous = SqliteSynchronous.Normal },
            Games = [game, new GameConfig { GameId = WarmUpGameId, SecretKey = secret + "-warm-up" }],
            Faults = new FaultConfig { Enabled = true },
        };
        // HarnessTime keeps the server in step with the client's fast manual clock, and clearing
        // the logging providers keeps server logs out of the test output.
        var host = await GmServerHost.StartAsync(new GmServerOptions
        {
            Config = config,
            BaseDirectory = directory,
            TimeProvider = new HarnessTime(),
            ConfigureLogging = logging => logging.ClearProviders(),
        });
        var server = new LocalGmServer(directory, host, secret);
        await server.WarmUpAsync();
        return server;
    }

    /// <summary>Settings of a client of the served game.</summary>
    public KesGmSettings ClientSettings(Action<GameSettings>? configure = null)
    {
        // The callback changes only the client's own game settings; those the server hands out are
        // set through StartAsync.
        var settings = new KesGmSettings { TrackerUrl = BaseUrl, GameId = GameId, SecretKey = Secret };
        configure?.Invoke(settings.GameSettings);
        return settings;
    }

    /// <summary>Replaces the fault rules (the counts start again from zero).</summary>
    public async Task SetFaultsAsync(FaultConfig rules)
    {
        // Set on the caller's object, so rules built by Faults, which leaves Enabled alone, still
        // keep the fault mode on.
        rules.Enabled = true;
        using var answer = await _admin.PutAsJsonAsync(BaseUrl + "/admin/faults", rules);
        answer.EnsureSuccessStatusCode();
    }

    /// <summary>
    /// Blocks until the rules are in place, for tests that drive frames synchronously.
    /// </summary>
    public void SetFaults(FaultConfig rules) => SetFaultsAsync(rules).GetAwaiter().GetResult();

    /// <summary>
    /// Builds rules for one endpoint, keeping the script entries in the order given. They take
    /// effect only once passed to SetFaults or SetFaultsAsync.
    /// </summary>
    public static FaultConfig Faults(string endpoint, params string[] script) => new()
    {
        Endpoints = { [endpoint] = new EndpointFaultConfig { Script = [.. script] } },
    };

    /// <summary>
    /// Taken from the host in process, without an HTTP request.
    /// </summary>
    public FaultSnapshot FaultCounts => Host.Faults.Snapshot();

    /// <summary>Requests that reached <paramref name="endpoint"/> since the rules were last set.</summary>
    public long Requests(string endpoint) =>
        FaultCounts.Endpoints.TryGetValue(endpoint, out var counts) ? counts.Requests : 0;

    /// <summary>What the server holds about one player, read with its stats command.</summary>
    public PlayerRecords Player(long playerId)
    {
        var text = Stats("--player", playerId.ToString(CultureInfo.InvariantCulture));
        return PlayerRecords.Parse(text);
    }

    /// <summary>The game's totals from the stats command's overview.</summary>
    public GameTotals Totals() => GameTotals.Parse(Stats(), GameId);

    public async ValueTask DisposeAsync()
    {
        // The host goes first so that it has let go of the database file before the folder is
        // deleted.
        await Host.DisposeAsync();
        try
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder does no harm.
        }
    }

    /// <summary>
    /// Runs the command in process on the server's database file while the server is still up.
    /// Without extra arguments it prints the overview that GameTotals reads; with --player and an
    /// id it prints the text for PlayerRecords. A non-zero exit code becomes an exception carrying
    /// both output streams.
    /// </summary>
    private string Stats(params string[] extra)
    {
        using var output = new StringWriter(CultureInfo.InvariantCulture);
        using var error = new StringWriter(CultureInfo.InvariantCulture);
        var code = GmServerCli.RunAsync(["stats", "--db", DatabasePath, "--last", "0", .. extra], output, error).GetAwaiter().GetResult();
        if (code != 0)
            throw new InvalidOperationException("stats failed: " + error + output);
        return output.ToString();
    }

    private async Task WarmUpAsync()
    {
        // The first requests pay for the server's start-up work (compiling its paths, opening the database);
        // the client's timeouts should not. A throwaway install makes one call of each kind the client uses.
        async Task<string> PostAsync(string path, params (string Name, string Value)[] fields)
        {
            // These fields go with every warm-up call. The key must be built just as StartAsync
            // builds it for the warm-up game.
            var form = new List<KeyValuePair<string, string>>
            {
                new("clientApiVersion", "1.2"), new("secretKey", Secret + "-warm-up"), new("gameId", WarmUpGameId.ToString(CultureInfo.InvariantCulture)),
            };
            form.AddRange(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
            using var content = new FormUrlEncodedContent(form);
            using var answer = await _admin.PostAsync(BaseUrl + path, content);
            return await answer.Content.ReadAsStringAsync();
        }
        // The handshake comes first because the later calls need the player id it returns. An
        // answer without that id throws below and so stops StartAsync.
        var handshake = await PostAsync(ProtocolPathsInitialize, ("platform", "0"), ("environment", "3"), ("deviceId", "warm-up"), ("userAge", "0"),
            ("lang", "English"), ("deviceModel", "m"), ("deviceOs", "o"), ("clientVersion", "1"), ("refSource", "r"), ("adjustId", "a"));
        var player = System.Text.Json.JsonDocument.Parse(handshake).RootElement.GetProperty("playerId").GetInt64().ToString(CultureInfo.InvariantCulture);
        await PostAsync("/updateSessionData", ("playerId", player), ("sessionData", "{\"impressionDataList\":[{\"k\":\"w\",\"d\":0,\"i\":\"{}\"}]}"));
        // Confirms the record posted just before, naming it by the same "w".
        await PostAsync("/updateSessionDataSuccess", ("keys", "w"));
        await PostAsync("/updatePlayerProgress", ("playerId", player), ("progress", "[]"));
        // The warm-up calls have been counted too, so without this reset Requests would not start
        // from zero.
        using var reset = await _admin.PostAsync(BaseUrl + "/admin/faults/reset", new StringContent("{}", System.Text.Encoding.UTF8, "application/json"));
        reset.EnsureSuccessStatusCode();
    }

    private const string ProtocolPathsInitialize = "/initialize";

}

/// <summary>One player's records as the stats command prints them.</summary>
internal sealed partial record PlayerRecords(
    int Handshakes,
    string AbTest,
    bool HasAdvertiserId,
    bool HasPushToken,
    int SessionRecords,
    int SessionSeconds,
    int LegacyReports,
    int LegacySeconds,
    IReadOnlyList<(string Step, int Count, bool Won, int Seconds)> Progress,
    int Payments)
{
    /// <summary>
    /// Adds up the lines for the step with that result. With "a x3 won 40 s" and "a x2 not won 15
    /// s", Attempts("a", true) is 3, TotalAttempts is 5 and TotalProgressSeconds is 55.
    /// </summary>
    public int Attempts(string step, bool won) => Progress.Where(p => p.Step == step && p.Won == won).Sum(p => p.Count);

    public int TotalAttempts => Progress.Sum(p => p.Count);

    /// <summary>
    /// Takes the seconds as printed on each line; they are not multiplied by the count.
    /// </summary>
    public int TotalProgressSeconds => Progress.Sum(p => p.Seconds);

    public static PlayerRecords Parse(string text)
    {
        var handshakes = HandshakesLine().Match(text);
        var ids = IdsLine().Match(text);
        var sessions = SessionsLine().Match(text);
        var legacy = LegacyLine().Match(text);
        var payments = PaymentsLine().Match(text);
        // These five lines are required, and a missing one throws with the whole text, so changed
        // wording shows up at once. Progress lines are not checked: none at all gives an empty
        // list.
        if (!handshakes.Success || !sessions.Success || !legacy.Success || !payments.Success || !ids.Success)
            throw new FormatException("Unexpected stats output:\n" + text);
        var progress = ProgressLine().Matches(text)
            .Select(m => (m.Groups[1].Value, Int(m.Groups[2].Value), m.Groups[3].Value == "won", Int(m.Groups[4].Value)))
            .ToList();
        // Arguments follow the order of the record's parameters, several of which are neighbouring
        // ints, so the compiler would not notice a swap. For the two ids, any word other than
        // "set" reads as false.
        return new PlayerRecords(
            Int(handshakes.Groups[1].Value), handshakes.Groups[2].Value,
            ids.Groups[1].Value == "set", ids.Groups[2].Value == "set",
            Int(sessions.Groups[1].Value), Int(sessions.Groups[2].Value),
            Int(legacy.Groups[1].Value), Int(legacy.Groups[2].Value),
            progress, Int(payments.Groups[1].Value));
    }

    private static int Int(string text) => int.Parse(text, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"handshakes: (\d+), A/B (\S+)")]
    private static partial Regex HandshakesLine();

    [GeneratedRegex(@"advertiser id: (\w+), push token: (\w+)")]
    private static partial Regex IdsLine();

    /// <summary>
    /// Anchored to a line start with exactly two spaces, so only a line at that indent matches.
    /// </summary>
    [GeneratedRegex(@"^  session records: (\d+) \((\d+) s\)", RegexOptions.Multiline)]
    private static partial Regex SessionsLine();

    [GeneratedRegex(@"^  legacy session reports: (\d+) \((\d+) s\)", RegexOptions.Multiline)]
    private static partial Regex LegacyLine();

    [GeneratedRegex(@"^  payments: (\d+)", RegexOptions.Multiline)]
    private static partial Regex PaymentsLine();

    /// <summary>
    /// Exactly four spaces, then step, count, result and seconds: "    a  x3  won  40 s" gives a,
    /// 3, won and 40. The step itself cannot contain spaces.
    /// </summary>
    [GeneratedRegex(@"^    (\S+)\s+x(\d+)\s+(won|not won)\s+(\d+) s", RegexOptions.Multiline)]
    private static partial Regex ProgressLine();
}

/// <summary>The served game's totals as the stats command prints them.</summary>
internal sealed partial record GameTotals(int SessionRecords, int SessionSeconds, int RepeatedRecords, int UnconfirmedRecords, int Payments, int PerformanceReports)
{
    public static GameTotals Parse(string text, int gameId)
    {
        // The line break after the id keeps game 7 from matching the heading of game 70.
        var start = text.IndexOf("Game " + gameId.ToString(CultureInfo.InvariantCulture) + "\n", StringComparison.Ordinal);
        if (start < 0)
            return new GameTotals(0, 0, 0, 0, 0, 0);
        // Cuts the text at the next game's heading, or keeps it to the end for the last game. The
        // patterns take the first match, so without the cut they could pick up another game's
        // numbers.
        var end = text.IndexOf("\nGame ", start + 1, StringComparison.Ordinal);
        text = end < 0 ? text[start..] : text[start..end];
        var sessions = SessionsLine().Match(text);
        var counts = CountsLine().Match(text);
        // A section lacking either line gives zeros, as an absent game does, whereas
        // PlayerRecords.Parse throws. A test that expects zero therefore also passes when the
        // lines are not recognised.
        if (!sessions.Success || !counts.Success)
            return new GameTotals(0, 0, 0, 0, 0, 0);
        int Int(Match m, int group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);
        return new GameTotals(Int(sessions, 1), Int(sessions, 2), Int(sessions, 3), Int(sessions, 4), Int(counts, 1), Int(counts, 2));
    }

    /// <summary>
    /// The groups stand in the order of the first four GameTotals parameters: "session records: 4
    /// (120 s), repeated posts ignored: 1, unconfirmed: 2" gives 4, 120, 1 and 2.
    /// </summary>
    [GeneratedRegex(@"session records: (\d+) \((\d+) s\), repeated posts ignored: (\d+), unconfirmed: (\d+)")]
    private static partial Regex SessionsLine();

    [GeneratedRegex(@"payments: (\d+), performance reports: (\d+)")]
    private static partial Regex CountsLine();
}
