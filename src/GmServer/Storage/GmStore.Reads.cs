/*
 * Answers queries about stored data: totals per game with the newest log lines, everything held on
 * one player, and the performance reports of a game. The public methods hand a delegate to the
 * database's ReadAsync, which supplies the connection, and the queries run through Sql.ListAsync
 * with null where the writing methods pass their transaction. Rows are mapped by column position,
 * so a SELECT list and the lambda below it must change together. The stats are merged in memory
 * from several grouped queries, with the game id as the key; tables that hold only a player id get
 * the game through a join to players.
 */
using System.Data.Common;

namespace GmServer.Storage;

internal sealed partial class GmStore
{
    /// <summary>Totals per game and the newest <paramref name="lastReports"/> lines of the report log.</summary>
    public Task<StatsReport> ReadStatsAsync(int lastReports, CancellationToken cancellationToken) =>
        _database.ReadAsync(connection => ReadStatsAsync(connection, lastReports), cancellationToken);

    /// <summary>Everything stored about a player, or none when there is no such player.</summary>
    public Task<PlayerDetails?> ReadPlayerAsync(long playerId, CancellationToken cancellationToken) =>
        _database.ReadAsync(async connection =>
        {
            // Indexes 11 and 12, advertiser_id and push_token, are read as nullable; the other
            // columns are read as if they have a value, so a column that may be NULL needs one of
            // the nullable readers.
            var players = await Sql.ListAsync(connection, null,
                """
                SELECT player_id, game_id, device_id, created_at, last_seen_at, handshakes, platform, lang, device_model,
                       device_os, client_version, advertiser_id, push_token, ab_test_id, ab_test_group
                FROM players WHERE player_id = @player
                """,
                r => new PlayerRecord(Sql.Int64(r, 0), Sql.Int32(r, 1), r.GetString(2), Sql.Int64(r, 3), Sql.Int64(r, 4),
                    Sql.Int32(r, 5), Sql.Int32(r, 6), r.GetString(7), r.GetString(8), r.GetString(9), r.GetString(10),
                    Sql.NullableString(r, 11), Sql.NullableString(r, 12), Sql.Int32(r, 13), Sql.Int32(r, 14)),
                ("player", playerId)).ConfigureAwait(false);
            // An unknown id ends here, before the other tables are queried, so the caller can tell
            // a missing player (null) from one with empty lists.
            if (players.Count == 0)
                return null;
            // Refused records are listed too. A key posted three times is one row with repeats =
            // 2, because the insert only raises the counter on a conflict; confirmed_at stays null
            // until the client confirms the key.
            var sessions = await Sql.ListAsync(connection, null,
                "SELECT record_key, duration, impression_data, repeats, confirmed_at, refused FROM session_records WHERE player_id = @player ORDER BY id",
                r => new StoredSessionRecord(r.GetString(0), Sql.Int32(r, 1), r.GetString(2), Sql.Int32(r, 3), Sql.NullableInt64(r, 4), Sql.Int32(r, 5) == 1),
                ("player", playerId)).ConfigureAwait(false);
            var legacy = await Sql.ListAsync(connection, null,
                "SELECT duration, rewarded_watched, interstitial_watched, banner_watched FROM legacy_sessions WHERE player_id = @player ORDER BY id",
                r => new LegacySession(Sql.Int32(r, 0), Sql.Int32(r, 1), Sql.Int32(r, 2), Sql.Int32(r, 3)),
                ("player", playerId)).ConfigureAwait(false);
            var progress = await Sql.ListAsync(connection, null,
                "SELECT step_name, step_count, step_duration, status FROM progress_records WHERE player_id = @player ORDER BY id",
                r => new ProgressRecord(r.GetString(0), Sql.Int32(r, 1), Sql.Int32(r, 2), Sql.Int32(r, 3)),
                ("player", playerId)).ConfigureAwait(false);
            // The two flags are stored as the integers 1 and 0 by AddPaymentAsync, hence the
            // comparison with 1. Price and currency may be null.
            var payments = await Sql.ListAsync(connection, null,
                "SELECT is_subscription, receipt, price, currency, user_initiated FROM payments WHERE player_id = @player ORDER BY id",
                r => new PaymentReport(Sql.Int32(r, 0) == 1, r.GetString(1), Sql.NullableString(r, 2), Sql.NullableString(r, 3), Sql.Int32(r, 4) == 1),
                ("player", playerId)).ConfigureAwait(false);
            return new PlayerDetails(players[0], sessions, legacy, progress, payments);
        }, cancellationToken);

    /// <summary>The performance reports of a game, oldest first.</summary>
    public Task<List<PerformanceReport>> ReadPerformanceAsync(int gameId, CancellationToken cancellationToken) =>
        _database.ReadAsync(connection => Sql.ListAsync(connection, null,
            "SELECT device_model, device_os, quality_setting, initial_fps, final_fps FROM performance_reports WHERE game_id = @game ORDER BY id",
            r => new PerformanceReport(r.GetString(0), r.GetString(1), Sql.Int32(r, 2), Sql.Int32(r, 3), Sql.Int32(r, 4)),
            ("game", gameId)), cancellationToken);

    /// <summary>
    /// Runs its queries one after another on the one connection, then builds one GameStats per game
    /// from the results.
    /// </summary>
    private static async Task<StatsReport> ReadStatsAsync(DbConnection connection, int lastReports)
    {
        var installs = await CountsAsync(connection, "SELECT game_id, COUNT(*) FROM players GROUP BY game_id").ConfigureAwait(false);
        // As refused is 0 or 1, SUM(1 - refused) counts the accepted records. With durations 60,
        // 30 and 500, the last refused, a game gets 2 records and 90 seconds, and 1 refused with
        // 500 seconds. Repeats and unconfirmed include refused records.
        var sessions = await Sql.ListAsync(connection, null,
            """
            SELECT p.game_id, COALESCE(SUM(1 - s.refused), 0), COALESCE(SUM(CASE WHEN s.refused = 0 THEN s.duration ELSE 0 END), 0),
                   COALESCE(SUM(s.repeats), 0), COALESCE(SUM(CASE WHEN s.confirmed_at IS NULL THEN 1 ELSE 0 END), 0),
                   COALESCE(SUM(s.refused), 0), COALESCE(SUM(CASE WHEN s.refused = 1 THEN s.duration ELSE 0 END), 0)
            FROM session_records s JOIN players p ON p.player_id = s.player_id
            GROUP BY p.game_id
            """,
            r => (Game: Sql.Int32(r, 0), Count: Sql.Int64(r, 1), Seconds: Sql.Int64(r, 2), Repeats: Sql.Int64(r, 3), Unconfirmed: Sql.Int64(r, 4),
                Refused: Sql.Int64(r, 5), RefusedSeconds: Sql.Int64(r, 6))).ConfigureAwait(false);
        // The inner join gives no row for a game without legacy sessions; the lookup below then
        // supplies zeros.
        var legacy = await Sql.ListAsync(connection, null,
            """
            SELECT p.game_id, COUNT(*), COALESCE(SUM(l.duration), 0)
            FROM legacy_sessions l JOIN players p ON p.player_id = l.player_id
            GROUP BY p.game_id
            """,
            r => (Game: Sql.Int32(r, 0), Count: Sql.Int64(r, 1), Seconds: Sql.Int64(r, 2))).ConfigureAwait(false);
        var payments = await CountsAsync(connection,
            "SELECT p.game_id, COUNT(*) FROM payments x JOIN players p ON p.player_id = x.player_id GROUP BY p.game_id").ConfigureAwait(false);
        var performance = await CountsAsync(connection, "SELECT game_id, COUNT(*) FROM performance_reports GROUP BY game_id").ConfigureAwait(false);
        // Wins are weighted by step_count: a row with count 3 and status 1 plus a row with count 2
        // and status 0 give 5 in total, 3 of them won. The order is set later, in memory.
        var steps = await Sql.ListAsync(connection, null,
            """
            SELECT p.game_id, r.step_name, SUM(r.step_count), SUM(CASE WHEN r.status = 1 THEN r.step_count ELSE 0 END), SUM(r.step_duration)
            FROM progress_records r JOIN players p ON p.player_id = r.player_id
            GROUP BY p.game_id, r.step_name
            """,
            r => (Game: Sql.Int32(r, 0), Step: new StepStats(r.GetString(1), Sql.Int64(r, 2), Sql.Int64(r, 3), Sql.Int64(r, 4)))).ConfigureAwait(false);
        // Newest lines come first. Math.Max turns a negative request into LIMIT 0, since SQLite
        // reads a negative limit as no limit and PostgreSQL rejects it.
        var log = await Sql.ListAsync(connection, null,
            "SELECT received_at, game_id, player_id, endpoint, summary FROM report_log ORDER BY id DESC LIMIT @limit",
            r => new ReportLine(Sql.Int64(r, 0), Sql.Int32(r, 1), Sql.NullableInt64(r, 2), r.GetString(3), r.GetString(4)),
            ("limit", (long)Math.Max(0, lastReports))).ConfigureAwait(false);

        // Performance reports are stored without a player, so a game may appear only there.
        // Sessions, payments and steps are joined to players, so their games are already among the
        // installs.
        var gameIds = installs.Keys.Concat(performance.Keys).Distinct().Order();
        var games = new List<GameStats>();
        foreach (var game in gameIds)
        {
            // GROUP BY leaves at most one row per game. The rows are value tuples, so a game
            // without one gets a tuple of zeros and not null, and the fields can be read without a
            // check.
            var s = sessions.FirstOrDefault(x => x.Game == game);
            var l = legacy.FirstOrDefault(x => x.Game == game);
            var progress = steps.Where(x => x.Game == game).Select(x => x.Step).OrderBy(x => x, StepOrder.Instance).ToList();
            games.Add(new GameStats(game, installs.GetValueOrDefault(game), s.Count, s.Seconds, s.Repeats, s.Unconfirmed,
                l.Count, l.Seconds, payments.GetValueOrDefault(game), performance.GetValueOrDefault(game), progress)
            {
                RefusedRecords = s.Refused,
                RefusedSeconds = s.RefusedSeconds,
            });
        }
        return new StatsReport(games, log);
    }

    /// <summary>
    /// The statement must select the game id first and the count second, and group by game:
    /// ToDictionary throws on a repeated key. Games without rows are absent, so callers read with
    /// GetValueOrDefault.
    /// </summary>
    private static async Task<Dictionary<int, long>> CountsAsync(DbConnection connection, string sql)
    {
        var rows = await Sql.ListAsync(connection, null, sql, r => (Game: Sql.Int32(r, 0), Count: Sql.Int64(r, 1))).ConfigureAwait(false);
        return rows.ToDictionary(x => x.Game, x => x.Count);
    }
}
