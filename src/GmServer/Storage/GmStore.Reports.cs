/*
 * Writes what clients report: progress, performance, purchases and changed player attributes.
 * Methods that name a player first check through PlayerOfGameAsync that the player belongs to the
 * game, and return false or null before any write if not. They then take one timestamp, write the
 * data and append a log line with LogAsync, all on the transaction that WriteAsync hands to the
 * delegate. A performance report has no player, so it skips the check. The push token and
 * advertising id share UpdatePlayerAsync, while the A/B assignment uses SetAbTestRowAsync, as the
 * handshake does.
 */
using System.Globalization;
using System.Text;
using GmServer.Protocol;

namespace GmServer.Storage;

internal sealed partial class GmStore
{
    /// <summary>Stores progress records; false when the player is not of this game.</summary>
    public Task<bool> AddProgressAsync(int gameId, long playerId, IReadOnlyList<ProgressRecord> records, CancellationToken cancellationToken = default) =>
        _database.WriteAsync(async (connection, transaction) =>
        {
            if (!await PlayerOfGameAsync(connection, transaction, gameId, playerId).ConfigureAwait(false))
                return false;
            // Read once, so all rows of this post and its log line carry the same time.
            var now = Now();
            var summary = new StringBuilder();
            // Prepared once and run for each record. Player and time keep the values given here;
            // the other four are only starting values, so the loop has to set each of them on
            // every pass.
            await using var insert = await PreparedStatement.PrepareAsync(connection, transaction,
                """
                INSERT INTO progress_records (player_id, step_name, step_count, step_duration, status, received_at)
                VALUES (@player, @step, @count, @duration, @status, @now)
                """,
                cancellationToken,
                ("player", playerId), ("step", string.Empty), ("count", 0), ("duration", 0), ("status", 0), ("now", now)).ConfigureAwait(false);
            foreach (var record in records)
            {
                await insert.Set("step", record.StepName).Set("count", record.StepCount).Set("duration", record.StepDuration).Set("status", record.Status)
                    .ExecuteAsync().ConfigureAwait(false);
                // Limits the log text, not the stored rows. The length is tested before appending,
                // so the text can pass 200: at 190 characters one more entry is added whole, at
                // 205 none.
                if (summary.Length < 200)
                {
                    // Two records might read "a x2 won 30 s; b x1 not won 12 s". Only status 1
                    // counts as won, as in the stats query.
                    summary.Append(summary.Length == 0 ? "" : "; ").Append(CultureInfo.InvariantCulture,
                        $"{record.StepName} x{record.StepCount} {(record.Status == 1 ? "won" : "not won")} {record.StepDuration} s");
                }
            }
            // An empty list inserts nothing but is still logged, and the method returns true.
            await LogAsync(connection, transaction, now, gameId, playerId, ProtocolPaths.UpdatePlayerProgress,
                records.Count == 0 ? "no records" : summary.ToString()).ConfigureAwait(false);
            return true;
        }, cancellationToken);

    /// <summary>Stores a performance report of a device of the game (the client sends no player id with it).</summary>
    public Task AddPerformanceAsync(int gameId, PerformanceReport report, CancellationToken cancellationToken = default) =>
        _database.WriteAsync(async (connection, transaction) =>
        {
            var now = Now();
            await Sql.ExecuteAsync(connection, transaction,
                """
                INSERT INTO performance_reports (game_id, device_model, device_os, quality_setting, initial_fps, final_fps, received_at)
                VALUES (@game, @model, @os, @quality, @initial, @final, @now)
                """,
                ("game", gameId), ("model", report.DeviceModel), ("os", report.DeviceOs), ("quality", report.QualitySetting),
                ("initial", report.InitialFps), ("final", report.FinalFps), ("now", now)).ConfigureAwait(false);
            // The log line has a null player id, which the readers of the log must allow for.
            await LogAsync(connection, transaction, now, gameId, null, ProtocolPaths.Performance, string.Create(CultureInfo.InvariantCulture,
                $"quality {report.QualitySetting}, fps {report.InitialFps} -> {report.FinalFps}")).ConfigureAwait(false);
            // The delegate returns a value like the others, but the method's plain Task hides it:
            // callers see only completion or an exception.
            return true;
        }, cancellationToken);

    /// <summary>Stores a purchase; returns its id, or none when the player is not of this game.</summary>
    public Task<long?> AddPaymentAsync(int gameId, long playerId, PaymentReport payment, CancellationToken cancellationToken = default) =>
        _database.WriteAsync<long?>(async (connection, transaction) =>
        {
            // The type argument long? on WriteAsync is needed because the compiler cannot infer it
            // from a lambda that returns both null and a long.
            if (!await PlayerOfGameAsync(connection, transaction, gameId, playerId).ConfigureAwait(false))
                return null;
            var now = Now();
            // RETURNING yields the new row's id from the insert itself, so no second query is
            // needed. Flags are written as 1 or 0, the form ReadPlayerAsync expects, and an absent
            // price or currency goes through Sql.Nullable.
            var id = Sql.ToInt64(await Sql.ScalarAsync(connection, transaction,
                """
                INSERT INTO payments (player_id, is_subscription, receipt, price, currency, user_initiated, received_at)
                VALUES (@player, @subscription, @receipt, @price, @currency, @user, @now)
                RETURNING id
                """,
                ("player", playerId), ("subscription", payment.IsSubscription ? 1 : 0), ("receipt", payment.Receipt),
                ("price", Sql.Nullable(payment.Price)), ("currency", Sql.Nullable(payment.Currency)),
                ("user", payment.UserInitiated ? 1 : 0), ("now", now)).ConfigureAwait(false));
            // The receipt is proof of purchase: the log shows only its size.
            await LogAsync(connection, transaction, now, gameId, playerId, ProtocolPaths.Payment, string.Create(CultureInfo.InvariantCulture,
                $"{(payment.IsSubscription ? "subscription" : "purchase")} {payment.Price ?? "-"} {payment.Currency ?? "-"}, receipt {payment.Receipt.Length} chars, {(payment.UserInitiated ? "new" : "restored")}")).ConfigureAwait(false);
            return id;
        }, cancellationToken);

    /// <summary>Stores the player's push token; false when the player is not of this game.</summary>
    public Task<bool> SetPushTokenAsync(int gameId, long playerId, string pushToken, CancellationToken cancellationToken = default) =>
        UpdatePlayerAsync(gameId, playerId, ProtocolPaths.UpdatePlayerPushAttributes, "push token set",
            "UPDATE players SET push_token = @value, push_token_at = @now WHERE player_id = @player", pushToken, cancellationToken);

    /// <summary>Stores the player's advertising id; false when the player is not of this game.</summary>
    public Task<bool> SetAdvertiserIdAsync(int gameId, long playerId, string advertiserId, CancellationToken cancellationToken = default) =>
        UpdatePlayerAsync(gameId, playerId, ProtocolPaths.UpdatePlayerAdvertiserId, "advertiser id set",
            "UPDATE players SET advertiser_id = @value, advertiser_id_at = @now WHERE player_id = @player", advertiserId, cancellationToken);

    /// <summary>Stores the A/B assignment the client reports; false when the player is not of this game.</summary>
    public Task<bool> SetAbTestAsync(int gameId, long playerId, int testId, int group, CancellationToken cancellationToken = default) =>
        _database.WriteAsync(async (connection, transaction) =>
        {
            if (!await PlayerOfGameAsync(connection, transaction, gameId, playerId).ConfigureAwait(false))
                return false;
            var now = Now();
            // Replaces the group given at the handshake. The next handshake compares only the test
            // id: if it equals the running test's, the group reported here stays; otherwise the
            // player is assigned anew.
            await SetAbTestRowAsync(connection, transaction, playerId, testId, group, now).ConfigureAwait(false);
            await LogAsync(connection, transaction, now, gameId, playerId, ProtocolPaths.UpdatePlayerAbTestAttributes,
                string.Create(CultureInfo.InvariantCulture, $"A/B {testId}/{group}")).ConfigureAwait(false);
            return true;
        }, cancellationToken);

    private Task<bool> UpdatePlayerAsync(int gameId, long playerId, string endpoint, string summary, string update, string value, CancellationToken cancellationToken = default) =>
        _database.WriteAsync(async (connection, transaction) =>
        {
            if (!await PlayerOfGameAsync(connection, transaction, gameId, playerId).ConfigureAwait(false))
                return false;
            var now = Now();
            // The number of changed rows is not looked at, because the check above has already
            // found the player's row.
            await Sql.ExecuteAsync(connection, transaction, update, ("value", value), ("now", now), ("player", playerId)).ConfigureAwait(false);
            await LogAsync(connection, transaction, now, gameId, playerId, endpoint, summary).ConfigureAwait(false);
            return true;
        }, cancellationToken);
}
