/*
 * Opens the store on SQLite or PostgreSQL, registers handshakes and holds the helpers that the
 * other operations share. OpenAsync migrates the schema before it builds the store, while
 * OpenForReadingAsync only compares the schema version; the constructor is private, so a store
 * comes from one of these two. Operations pass a delegate to the database's WriteAsync or
 * ReadAsync, and the store keeps no state besides the database and the clock. Helpers take the
 * caller's connection and transaction, so their statements belong to the same unit of work, and
 * they take the time as an argument so that one operation uses one timestamp.
 */
using System.Data.Common;
using GmServer.Configuration;
using GmServer.Protocol;

namespace GmServer.Storage;

/// <summary>The server's records in SQLite or PostgreSQL, behind one set of parameterised statements.</summary>
/// <remarks>
/// Thread-safe. Each operation is one transaction that also appends a line to the report log.
/// Operations on a player check that the player belongs to the calling game and return false (or
/// none) when it does not, writing nothing.
/// </remarks>
internal sealed partial class GmStore : IAsyncDisposable
{
    /// <summary>
    /// Owned by the store once it is constructed, and disposed with it; until then the opening
    /// methods must dispose it on failure.
    /// </summary>
    private readonly IDatabase _database;
    private readonly TimeProvider _time;

    private GmStore(IDatabase database, TimeProvider time)
    {
        _database = database;
        _time = time;
    }

    public SqlDialect Dialect => _database.Dialect;

    /// <summary>The database, named without credentials.</summary>
    public string Description => _database.Description;

    /// <summary>Opens the configured database and brings its schema up to date.</summary>
    /// <param name="storage">The storage section.</param>
    /// <param name="baseDirectory">Folder against which a relative SQLite path is resolved.</param>
    /// <param name="time">The clock of the stored times.</param>
    /// <param name="cancellationToken">Cancels the opening.</param>
    public static async Task<GmStore> OpenAsync(StorageConfig storage, string baseDirectory, TimeProvider time, CancellationToken cancellationToken)
    {
        // Path.Combine drops the base directory when SqlitePath is absolute, so such a path is
        // used as it stands. A missing connection string or unknown provider throws here, before
        // there is a database to dispose.
        IDatabase database = storage.Provider switch
        {
            StorageProvider.Sqlite => SqliteDatabase.Open(Path.Combine(baseDirectory, storage.SqlitePath), storage.SqliteSynchronous),
            StorageProvider.Postgres => PostgresDatabase.Open(storage.PostgresConnectionString
                ?? throw new ConfigException("Storage.PostgresConnectionString is required for the Postgres provider.")),
            _ => throw new ConfigException($"Unknown storage provider {storage.Provider}."),
        };
        try
        {
            await Migrator.MigrateAsync(database, time.GetUtcNow().ToUnixTimeMilliseconds(), cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            // No store exists yet to own the database, so a failed or cancelled migration must
            // release it here. The bare throw keeps the original stack trace.
            await database.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        return new GmStore(database, time);
    }

    /// <summary>Opens an existing database for reading (the operator's commands), without migrating it.</summary>
    /// <exception cref="ConfigException">There is no such database, or its schema is not this server's.</exception>
    public static async Task<GmStore> OpenForReadingAsync(StorageConfig storage, string baseDirectory, CancellationToken cancellationToken)
    {
        // Declared outside the try so that the version check below, with its own clean-up, can use
        // it.
        IDatabase database;
        try
        {
            database = storage.Provider == StorageProvider.Postgres
                ? PostgresDatabase.Open(storage.PostgresConnectionString
                    ?? throw new ConfigException("Storage.PostgresConnectionString is required for the Postgres provider."), readOnly: true)
                : SqliteDatabase.OpenReadOnly(Path.Combine(baseDirectory, storage.SqlitePath));
        }
        catch (FileNotFoundException e)
        {
            // Only a missing file is turned into a configuration error; other failures to open
            // pass through unchanged.
            throw new ConfigException(e.Message);
        }
        try
        {
            var version = await Migrator.CurrentVersionAsync(database, cancellationToken).ConfigureAwait(false);
            // The expected version is the number of migrations for this dialect. With 3 of them
            // the database must be at version 3: both 2 and 4 are refused.
            var expected = Migrator.Load(database.Dialect).Count;
            if (version != expected)
                throw new ConfigException($"The database {database.Description} has schema version {version}; this server reads version {expected} (start the server once to migrate it).");
        }
        catch
        {
            // The version mismatch thrown above also passes through here, so the database is
            // released in that case too.
            await database.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        // The clock only serves Now(), which the reading methods do not call, so the system clock
        // is enough.
        return new GmStore(database, TimeProvider.System);
    }

    /// <summary>Registers a handshake: the same device of the same game always gets the same player.</summary>
    /// <param name="install">The handshake's facts.</param>
    /// <param name="abTest">The game's running test; a player not yet in it is assigned a group.</param>
    public Task<InstallResult> RegisterInstallAsync(InstallRegistration install, AbTestConfig? abTest, CancellationToken cancellationToken = default) =>
        _database.WriteAsync(async (connection, transaction) =>
        {
            var now = Now();
            // When the device is already known for this game, DO NOTHING skips the insert and
            // RETURNING yields no row, so the scalar is null. That null is what tells a returning
            // install from a new one, without a separate query beforehand that a parallel
            // handshake could overtake.
            var inserted = await Sql.ScalarAsync(connection, transaction,
                """
                INSERT INTO players (game_id, device_id, created_at, last_seen_at, platform, environment, user_age,
                                     lang, device_model, device_os, client_version, ref_source, adjust_id)
                VALUES (@game, @device, @now, @now, @platform, @environment, @age, @lang, @model, @os, @version, @ref, @adjust)
                ON CONFLICT (game_id, device_id) DO NOTHING
                RETURNING player_id
                """,
                ("game", install.GameId), ("device", install.DeviceId), ("now", now), ("platform", install.Platform),
                ("environment", install.Environment), ("age", install.UserAge), ("lang", install.Lang),
                ("model", install.DeviceModel), ("os", install.DeviceOs), ("version", install.ClientVersion),
                ("ref", install.RefSource), ("adjust", install.AdjustId)).ConfigureAwait(false);
            var isNew = inserted is not null;
            // After a conflict the row exists under the same game and device, so its id is looked
            // up by that pair.
            var playerId = isNew
                ? Sql.ToInt64(inserted)
                : Sql.ToInt64(await Sql.ScalarAsync(connection, transaction,
                    "SELECT player_id FROM players WHERE game_id = @game AND device_id = @device",
                    ("game", install.GameId), ("device", install.DeviceId)).ConfigureAwait(false));

            // Runs for new players too: it counts their first handshake and stores the advertiser
            // id, which the insert leaves out. A handshake without an advertiser id keeps the
            // stored one and its time; one that sends an id stores it with the current time, even
            // if it is unchanged. created_at is not touched.
            var assignment = await Sql.ListAsync(connection, transaction,
                """
                UPDATE players
                SET last_seen_at = @now, handshakes = handshakes + 1, platform = @platform, environment = @environment,
                    user_age = @age, lang = @lang, device_model = @model, device_os = @os, client_version = @version,
                    ref_source = @ref, adjust_id = @adjust,
                    advertiser_id = COALESCE(@advertiser, advertiser_id),
                    advertiser_id_at = CASE WHEN @advertiser IS NULL THEN advertiser_id_at ELSE @now END
                WHERE player_id = @player
                RETURNING ab_test_id, ab_test_group
                """,
                r => (Id: Sql.Int32(r, 0), Group: Sql.Int32(r, 1)),
                ("now", now), ("platform", install.Platform), ("environment", install.Environment), ("age", install.UserAge),
                ("lang", install.Lang), ("model", install.DeviceModel), ("os", install.DeviceOs), ("version", install.ClientVersion),
                ("ref", install.RefSource), ("adjust", install.AdjustId), ("advertiser", Sql.Nullable(install.AdvertiserId)),
                ("player", playerId)).ConfigureAwait(false);
            // The update addresses the row just inserted or found, so one row is expected, holding
            // the assignment from before this handshake.
            var (testId, group) = assignment[0];
            // A player stored with test 4 moves to a running test 5, but one already in test 5
            // keeps the group. Without a running test the stored assignment is returned as it is.
            if (abTest is not null && testId != abTest.Id)
            {
                (testId, group) = (abTest.Id, abTest.GroupFor(playerId));
                await SetAbTestRowAsync(connection, transaction, playerId, testId, group, now).ConfigureAwait(false);
            }
            await LogAsync(connection, transaction, now, install.GameId, playerId, ProtocolPaths.Initialize,
                (isNew ? "new install" : "returning install") + $", A/B {testId}/{group}").ConfigureAwait(false);
            return new InstallResult(playerId, isNew, testId, group);
        }, cancellationToken);

    /// <summary>
    /// Ends the use of the database as well, so operations must have finished before this is
    /// called.
    /// </summary>
    public ValueTask DisposeAsync() => _database.DisposeAsync();

    /// <summary>
    /// Unix time in milliseconds, the unit of the stored times; arithmetic in seconds, such as the
    /// session budget, has to divide by 1000.
    /// </summary>
    private long Now() => _time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// An unknown player and a player of another game both give no row and so false; callers cannot
    /// tell them apart.
    /// </summary>
    private static async Task<bool> PlayerOfGameAsync(DbConnection connection, DbTransaction transaction, int gameId, long playerId) =>
        await Sql.ScalarAsync(connection, transaction,
            "SELECT 1 FROM players WHERE player_id = @player AND game_id = @game",
            ("player", playerId), ("game", gameId)).ConfigureAwait(false) is not null;

    /// <summary>
    /// Overwrites any earlier assignment and does not report whether a row matched, so the caller
    /// must have established the player first, by the ownership check or by the handshake.
    /// </summary>
    private static Task SetAbTestRowAsync(DbConnection connection, DbTransaction transaction, long playerId, int testId, int group, long now) =>
        Sql.ExecuteAsync(connection, transaction,
            "UPDATE players SET ab_test_id = @test, ab_test_group = @group, ab_test_at = @now WHERE player_id = @player",
            ("test", testId), ("group", group), ("now", now), ("player", playerId));

    /// <summary>
    /// Use the operation's own transaction, so that the line is kept or rolled back with the data
    /// it describes. The player id is null for performance reports and key confirmations, which
    /// concern a game and not one player. Summaries are shown in the stats, so callers put in sizes
    /// or fixed words in place of receipts and tokens.
    /// </summary>
    private static Task LogAsync(DbConnection connection, DbTransaction transaction, long now, int gameId, long? playerId, string endpoint, string summary) =>
        Sql.ExecuteAsync(connection, transaction,
            "INSERT INTO report_log (received_at, game_id, player_id, endpoint, summary) VALUES (@now, @game, @player, @endpoint, @summary)",
            ("now", now), ("game", gameId), ("player", Sql.Nullable(playerId)), ("endpoint", endpoint), ("summary", summary));
}
