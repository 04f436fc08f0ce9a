using System.Globalization;
using GmServer.Protocol;

namespace GmServer.Storage;

internal sealed partial class GmStore
{
    /// <summary>Stores a legacy session report; false when the player is not of this game.</summary>
    public Task<bool> AddLegacySessionAsync(int gameId, long playerId, LegacySession session, CancellationToken cancellationToken = default) =>
        _database.WriteAsync(async (connection, transaction) =>
        {
            if (!await PlayerOfGameAsync(connection, transaction, gameId, playerId).ConfigureAwait(false))
                return false;
            var now = Now();
            await Sql.ExecuteAsync(connection, transaction,
                """
                INSERT INTO legacy_sessions (player_id, duration, rewarded_watched, interstitial_watched, banner_watched, received_at)
                VALUES (@player, @duration, @rewarded, @interstitial, @banner, @now)
                """,
                ("player", playerId), ("duration", session.Duration), ("rewarded", session.RewardedWatched),
                ("interstitial", session.InterstitialWatched), ("banner", session.BannerWatched), ("now", now)).ConfigureAwait(false);
            await LogAsync(connection, transaction, now, gameId, playerId, ProtocolPaths.UpdateSession, string.Create(CultureInfo.InvariantCulture,
                $"{session.Duration} s, watched rewarded {session.RewardedWatched}, interstitial {session.InterstitialWatched}, banner {session.BannerWatched}")).ConfigureAwait(false);
            return true;
        }, cancellationToken);

    /// <summary>Stores keyed session records; a key already stored for the player is counted as a repeat, not again.</summary>
    /// <remarks>
    /// A new record is counted only when its seconds fit in the time since the player's previous counted
    /// record (or, for the first, since the install's first launch as the handshake's "userAge" tells it),
    /// plus <paramref name="slackSeconds"/>; the records of one post share that time in their order. A
    /// record that does not fit is kept, flagged as refused, and not counted: the client is answered as
    /// for any other record, so it stops posting it, and the operator sees the refusal in the stats.
    /// </remarks>
    /// <returns>The outcome, or none when the player is not of this game.</returns>
    public Task<SessionRecordsResult?> AddSessionRecordsAsync(int gameId, long playerId, IReadOnlyList<SessionRecord> records,
        int slackSeconds, CancellationToken cancellationToken) =>
        _database.WriteAsync<SessionRecordsResult?>(async (connection, transaction) =>
        {
            var players = await Sql.ListAsync(connection, transaction,
                "SELECT created_at, user_age, last_session_at FROM players WHERE player_id = @player AND game_id = @game",
                r => (CreatedAt: Sql.Int64(r, 0), UserAge: Sql.Int64(r, 1), LastSessionAt: Sql.NullableInt64(r, 2)),
                ("player", playerId), ("game", gameId)).ConfigureAwait(false);
            if (players.Count == 0)
                return null;
            var now = Now();
            var player = players[0];
            var since = player.LastSessionAt
                ?? Math.Min(player.CreatedAt, now - (Math.Max(0, player.UserAge) + 1) * MillisecondsPerDay);
            var budget = Math.Max(0, now - since) / 1000 + slackSeconds;

            await using var insert = await PreparedStatement.PrepareAsync(connection, transaction,
                """
                INSERT INTO session_records (player_id, record_key, duration, impression_data, received_at, refused)
                VALUES (@player, @key, @duration, @impressions, @now, @refused)
                ON CONFLICT (player_id, record_key) DO UPDATE SET repeats = session_records.repeats + 1
                RETURNING repeats
                """,
                cancellationToken,
                ("player", playerId), ("key", string.Empty), ("duration", 0), ("impressions", string.Empty), ("now", now), ("refused", 0)).ConfigureAwait(false);
            int added = 0, repeated = 0, refused = 0;
            long seconds = 0;
            foreach (var record in records)
            {
                var fits = seconds + record.Duration <= budget;
                var repeats = Sql.ToInt64(await insert
                    .Set("key", record.Key).Set("duration", record.Duration).Set("impressions", record.ImpressionData).Set("refused", fits ? 0 : 1)
                    .ScalarAsync().ConfigureAwait(false));
                if (repeats > 0)
                    repeated++;
                else if (!fits)
                    refused++;
                else
                {
                    added++;
                    seconds += record.Duration;
                }
            }
            if (added > 0)
            {
                await Sql.ExecuteAsync(connection, transaction, "UPDATE players SET last_session_at = @now WHERE player_id = @player",
                    ("now", now), ("player", playerId)).ConfigureAwait(false);
            }
            var summary = string.Create(CultureInfo.InvariantCulture, $"{records.Count} records: {added} new ({seconds} s), {repeated} repeated");
            if (refused > 0)
                summary += string.Create(CultureInfo.InvariantCulture, $", {refused} refused as implausible");
            await LogAsync(connection, transaction, now, gameId, playerId, ProtocolPaths.UpdateSessionData, summary).ConfigureAwait(false);
            return new SessionRecordsResult(added, repeated, seconds, refused);
        }, cancellationToken);

    /// <summary>Marks the records of the game with these keys as confirmed by the client.</summary>
    public Task<KeyConfirmationResult> ConfirmSessionKeysAsync(int gameId, IReadOnlyList<string> keys, CancellationToken cancellationToken) =>
        _database.WriteAsync(async (connection, transaction) =>
        {
            var now = Now();
            await using var confirm = await PreparedStatement.PrepareAsync(connection, transaction,
                """
                UPDATE session_records SET confirmed_at = @now
                WHERE record_key = @key AND confirmed_at IS NULL
                  AND player_id IN (SELECT player_id FROM players WHERE game_id = @game)
                """,
                cancellationToken, ("now", now), ("key", string.Empty), ("game", gameId)).ConfigureAwait(false);
            await using var exists = await PreparedStatement.PrepareAsync(connection, transaction,
                """
                SELECT 1 FROM session_records
                WHERE record_key = @key AND player_id IN (SELECT player_id FROM players WHERE game_id = @game)
                """,
                cancellationToken, ("key", string.Empty), ("game", gameId)).ConfigureAwait(false);
            int confirmed = 0, already = 0, unknown = 0;
            foreach (var key in keys)
            {
                var changed = await confirm.Set("key", key).ExecuteAsync().ConfigureAwait(false);
                if (changed > 0)
                {
                    confirmed += changed;
                    continue;
                }
                if (await exists.Set("key", key).ScalarAsync().ConfigureAwait(false) is null)
                    unknown++;
                else
                    already++;
            }
            await LogAsync(connection, transaction, now, gameId, null, ProtocolPaths.UpdateSessionDataSuccess, string.Create(CultureInfo.InvariantCulture,
                $"{keys.Count} keys: {confirmed} confirmed, {already} already confirmed, {unknown} unknown")).ConfigureAwait(false);
            return new KeyConfirmationResult(confirmed, already, unknown);
        }, cancellationToken);

    private const long MillisecondsPerDay = 24L * 60 * 60 * 1000;
}
