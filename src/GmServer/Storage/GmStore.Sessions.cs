using System.Globalization;
using GmServer.Protocol;

namespace GmServer.Storage;

internal sealed partial class GmStore
{
    /// <summary>Stores a legacy session report; false when the player is not of this game.</summary>
    public Task<bool> AddLegacySessionAsync(int gameId, long playerId, LegacySession session) =>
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
        }, CancellationToken.None);

    /// <summary>Stores keyed session records; a key already stored for the player is counted as a repeat, not again.</summary>
    /// <returns>The outcome, or none when the player is not of this game.</returns>
    public Task<SessionRecordsResult?> AddSessionRecordsAsync(int gameId, long playerId, IReadOnlyList<SessionRecord> records) =>
        _database.WriteAsync<SessionRecordsResult?>(async (connection, transaction) =>
        {
            if (!await PlayerOfGameAsync(connection, transaction, gameId, playerId).ConfigureAwait(false))
                return null;
            var now = Now();
            int added = 0, repeated = 0;
            long seconds = 0;
            foreach (var record in records)
            {
                var id = await Sql.ScalarAsync(connection, transaction,
                    """
                    INSERT INTO session_records (player_id, record_key, duration, impression_data, received_at)
                    VALUES (@player, @key, @duration, @impressions, @now)
                    ON CONFLICT (player_id, record_key) DO NOTHING
                    RETURNING id
                    """,
                    ("player", playerId), ("key", record.Key), ("duration", record.Duration),
                    ("impressions", record.ImpressionData), ("now", now)).ConfigureAwait(false);
                if (id is not null)
                {
                    added++;
                    seconds += record.Duration;
                    continue;
                }
                repeated++;
                await Sql.ExecuteAsync(connection, transaction,
                    "UPDATE session_records SET repeats = repeats + 1 WHERE player_id = @player AND record_key = @key",
                    ("player", playerId), ("key", record.Key)).ConfigureAwait(false);
            }
            await LogAsync(connection, transaction, now, gameId, playerId, ProtocolPaths.UpdateSessionData, string.Create(CultureInfo.InvariantCulture,
                $"{records.Count} records: {added} new ({seconds} s), {repeated} repeated")).ConfigureAwait(false);
            return new SessionRecordsResult(added, repeated, seconds);
        }, CancellationToken.None);

    /// <summary>Marks the records of the game with these keys as confirmed by the client.</summary>
    public Task<KeyConfirmationResult> ConfirmSessionKeysAsync(int gameId, IReadOnlyList<string> keys) =>
        _database.WriteAsync(async (connection, transaction) =>
        {
            var now = Now();
            int confirmed = 0, already = 0, unknown = 0;
            foreach (var key in keys)
            {
                var changed = await Sql.ExecuteAsync(connection, transaction,
                    """
                    UPDATE session_records SET confirmed_at = @now
                    WHERE record_key = @key AND confirmed_at IS NULL
                      AND player_id IN (SELECT player_id FROM players WHERE game_id = @game)
                    """,
                    ("now", now), ("key", key), ("game", gameId)).ConfigureAwait(false);
                if (changed > 0)
                {
                    confirmed += changed;
                    continue;
                }
                var exists = await Sql.ScalarAsync(connection, transaction,
                    """
                    SELECT 1 FROM session_records
                    WHERE record_key = @key AND player_id IN (SELECT player_id FROM players WHERE game_id = @game)
                    """,
                    ("key", key), ("game", gameId)).ConfigureAwait(false);
                if (exists is null)
                    unknown++;
                else
                    already++;
            }
            await LogAsync(connection, transaction, now, gameId, null, ProtocolPaths.UpdateSessionDataSuccess, string.Create(CultureInfo.InvariantCulture,
                $"{keys.Count} keys: {confirmed} confirmed, {already} already confirmed, {unknown} unknown")).ConfigureAwait(false);
            return new KeyConfirmationResult(confirmed, already, unknown);
        }, CancellationToken.None);
}
