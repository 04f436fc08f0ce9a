using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using GmServer.Configuration;
using GmServer.Faults;
using GmServer.Hosting;
using Kestrel.Backend;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Game.Tests.Robustness;

/// <summary>The real game-management server on 127.0.0.1 for the soak: the game's settings, fault injection that the
/// test switches in process, a clock that follows the game, and what its database holds once it has stopped.</summary>
internal sealed class SoakGmServer : IAsyncDisposable
{
    private readonly GmServerHost _host;
    private bool _stopped;

    private SoakGmServer(string folder, int gameId, string secret, GmServerHost host, GameFollowingTime time)
    {
        Folder = folder;
        GameId = gameId;
        Secret = secret;
        _host = host;
        Time = time;
    }

    public string Folder { get; }

    public int GameId { get; }

    public string Secret { get; }

    public GameFollowingTime Time { get; }

    public KesGmSettings ClientSettings => new() { TrackerUrl = _host.BaseUrl, GameId = GameId, SecretKey = Secret };

    public FaultSnapshot FaultCounts => _host.Faults.Snapshot();

    public static async Task<SoakGmServer> StartAsync(int gameId)
    {
        var folder = Directory.CreateTempSubdirectory("game-fault-soak-gm-").FullName;
        var secret = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
        var time = new GameFollowingTime();
        var game = new GmServer.Configuration.GameConfig
        {
            GameId = gameId,
            SecretKey = secret,
            // As the game's own local server hands them out.
            GameSettings = new JsonObject
            {
                ["minClientVersion"] = 0.1, ["trackProgress"] = true, ["liveTuneEnabled"] = false, ["legacyMarketingEnabled"] = false,
            },
        };
        var host = await GmServerHost.StartAsync(new GmServerOptions
        {
            Config = new GmServerConfig
            {
                Storage = new StorageConfig { SqlitePath = "gm.db" },
                Games = [game],
                Faults = new FaultConfig { Enabled = true },
            },
            BaseDirectory = folder,
            TimeProvider = time,
            ConfigureLogging = logging => logging.ClearProviders(),
        });
        return new SoakGmServer(folder, gameId, secret, host, time);
    }

    /// <summary>Replaces the fault rules; the counts start again from zero.</summary>
    public void SetFaults(FaultConfig rules)
    {
        rules.Enabled = true;
        _host.Faults.Replace(rules);
    }

    /// <summary>Stops the server (every acknowledged record is durable by then) and reads what it stored.</summary>
    public async Task<StoredReports> StopAndReadAsync()
    {
        await StopAsync();
        var connection = new SqliteConnectionStringBuilder { DataSource = Path.Combine(Folder, "gm.db"), Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        using var db = new SqliteConnection(connection.ToString());
        db.Open();
        var players = Rows(db, "SELECT player_id, handshakes FROM players WHERE game_id = " + GameId.ToString(CultureInfo.InvariantCulture),
            r => (Id: r.GetInt64(0), Handshakes: r.GetInt32(1)));
        var ids = string.Join(",", players.Select(p => p.Id.ToString(CultureInfo.InvariantCulture)));
        if (ids.Length == 0)
            return new StoredReports(0, 0, [], []);
        var progress = Rows(db, $"SELECT step_name, step_count, step_duration, status, received_at FROM progress_records WHERE player_id IN ({ids}) ORDER BY id",
            r => (Row: new ProgressRow(r.GetString(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3)), ReceivedAt: r.GetInt64(4)));
        // The rows of one post are written together with the post's arrival time; posts arrive at least a frame apart.
        var posts = new List<List<ProgressRow>>();
        long? postTime = null;
        foreach (var (row, receivedAt) in progress)
        {
            if (receivedAt != postTime)
                posts.Add([]);
            posts[^1].Add(row);
            postTime = receivedAt;
        }
        var sessions = Rows(db, $"SELECT record_key, duration, repeats, confirmed_at IS NOT NULL, refused FROM session_records WHERE player_id IN ({ids})",
            r => new StoredSessionRecord(r.GetString(0), r.GetInt32(1), r.GetInt32(2), r.GetBoolean(3), r.GetBoolean(4)));
        return new StoredReports(players.Count, players.Sum(p => p.Handshakes), posts, sessions);
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder does no harm.
        }
    }

    private async Task StopAsync()
    {
        if (_stopped)
            return;
        _stopped = true;
        await _host.DisposeAsync();
    }

    private static List<T> Rows<T>(SqliteConnection db, string sql, Func<SqliteDataReader, T> read)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read())
            rows.Add(read(reader));
        return rows;
    }
}

/// <summary>One stored progress record: a step, how many attempts it merges, their seconds and the status (1 won).</summary>
internal sealed record ProgressRow(string Step, int Count, int Seconds, int Status);

internal sealed record StoredSessionRecord(string Key, int Seconds, int Repeats, bool Confirmed, bool Refused);

/// <summary>What the server's database holds of the game: its players, the progress posts it stored (each a list of
/// records, in arrival order) and the session records.</summary>
internal sealed record StoredReports(int Players, int Handshakes, List<List<ProgressRow>> ProgressPosts, List<StoredSessionRecord> SessionRecords);
