/*
 * Turns the embedded SQL resources into a numbered list and applies those the database has not
 * recorded yet. MigrateAsync loads and checks that list first, then works inside a single
 * WriteAsync call: it creates the version table if missing, reads the highest version, and runs
 * and records each later script. CurrentVersionAsync only reads, so it can be asked about a
 * database that was never migrated. Nothing is kept in memory between calls; the schema_version
 * rows alone tell what has run.
 */
using System.Data.Common;
using System.Globalization;
using System.Reflection;

namespace GmServer.Storage;

/// <summary>Brings a database to the newest schema with the ordered SQL scripts of its dialect.</summary>
/// <remarks>
/// Applied versions are rows of "schema_version". All pending scripts run in one transaction, so a
/// failing script leaves the database at its old version. On PostgreSQL an advisory lock keeps two
/// servers starting together from migrating at once.
/// </remarks>
internal static class Migrator
{
    private const long PostgresLockKey = 0x476D_5365_7276_6572; // "GmServer"

    /// <summary>The scripts of <paramref name="dialect"/>, ordered by version.</summary>
    public static IReadOnlyList<Migration> Load(SqlDialect dialect)
    {
        var assembly = typeof(Migrator).Assembly;
        var prefix = $"Migrations/{dialect}/";
        var migrations = new List<Migration>();
        foreach (var resource in assembly.GetManifestResourceNames())
        {
            // Only the matching uses forward slashes; Read needs the resource name exactly as the
            // assembly lists it.
            var name = resource.Replace('\\', '/');
            if (!name.StartsWith(prefix, StringComparison.Ordinal) || !name.EndsWith(".sql", StringComparison.Ordinal))
                continue;
            // "Migrations/Sqlite/0001_initial.sql" leaves "0001_initial", which gives version 1
            // and name "initial".
            var file = name[prefix.Length..^".sql".Length];
            var underscore = file.IndexOf('_', StringComparison.Ordinal);
            // Refuses a missing underscore (-1) and a leading one (0); NumberStyles.None also
            // refuses signs and spaces in the number.
            if (underscore <= 0 || !int.TryParse(file.AsSpan(0, underscore), NumberStyles.None, CultureInfo.InvariantCulture, out var version))
                throw new InvalidOperationException($"Migration '{name}' is not named NNNN_name.sql.");
            migrations.Add(new Migration(version, file[(underscore + 1)..], Read(assembly, resource)));
        }
        migrations.Sort((a, b) => a.Version.CompareTo(b.Version));
        for (var i = 0; i < migrations.Count; i++)
        {
            // Also catches duplicates: 1, 2, 2 fails at index 2, where 3 is expected. MigrateAsync
            // relies on this when it takes the count as the newest version.
            if (migrations[i].Version != i + 1)
                throw new InvalidOperationException($"Migrations of {dialect} must be numbered 1, 2, 3 ... without gaps.");
        }
        return migrations;
    }

    /// <summary>Applies the pending scripts; returns the schema version reached.</summary>
    /// <exception cref="InvalidOperationException">The database is newer than this server.</exception>
    public static Task<int> MigrateAsync(IDatabase database, long nowMs, CancellationToken cancellationToken)
    {
        var migrations = Load(database.Dialect);
        return database.WriteAsync(async (connection, transaction) =>
        {
            // Must come before the version is read: a second server waits here until the first
            // one's transaction ends, then sees the versions it committed and skips those scripts.
            if (database.Dialect == SqlDialect.Postgres)
                await Sql.ExecuteAsync(connection, transaction, "SELECT pg_advisory_xact_lock(@key)", ("key", PostgresLockKey)).ConfigureAwait(false);
            await Sql.ExecuteAsync(connection, transaction,
                "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER PRIMARY KEY, name TEXT NOT NULL, applied_at BIGINT NOT NULL)").ConfigureAwait(false);
            // MAX over an empty table yields one NULL row, which ScalarAsync turns into null and
            // ToInt64 into 0, so every script is pending.
            var current = (int)Sql.ToInt64(await Sql.ScalarAsync(connection, transaction, "SELECT MAX(version) FROM schema_version").ConfigureAwait(false));
            if (current > migrations.Count)
                throw new InvalidOperationException(
                    $"The database {database.Description} has schema version {current}, newer than this server's {migrations.Count}.");
            foreach (var migration in migrations.Where(m => m.Version > current))
            {
                // The script shares the transaction with its version row, so it must not commit by
                // itself or use statements PostgreSQL bars from a transaction block, such as
                // CREATE INDEX CONCURRENTLY.
                await Sql.ExecuteAsync(connection, transaction, migration.Sql).ConfigureAwait(false);
                await Sql.ExecuteAsync(connection, transaction,
                    "INSERT INTO schema_version (version, name, applied_at) VALUES (@version, @name, @at)",
                    ("version", migration.Version), ("name", migration.Name), ("at", nowMs)).ConfigureAwait(false);
            }
            return migrations.Count;
        }, cancellationToken);
    }

    /// <summary>The schema version recorded in the database (0 for an empty one).</summary>
    public static Task<int> CurrentVersionAsync(IDatabase database, CancellationToken cancellationToken) =>
        database.ReadAsync(async connection =>
        {
            // Looks in the catalogue first, because selecting from a missing table would throw
            // instead of giving 0.
            var exists = database.Dialect == SqlDialect.Sqlite
                ? await Sql.ScalarAsync(connection, null, "SELECT 1 FROM sqlite_master WHERE type = 'table' AND name = 'schema_version'").ConfigureAwait(false)
                : await Sql.ScalarAsync(connection, null, "SELECT 1 FROM information_schema.tables WHERE table_schema = current_schema() AND table_name = 'schema_version'").ConfigureAwait(false);
            if (exists is null)
                return 0;
            return (int)Sql.ToInt64(await Sql.ScalarAsync(connection, null, "SELECT MAX(version) FROM schema_version").ConfigureAwait(false));
        }, cancellationToken);

    private static string Read(Assembly assembly, string resource)
    {
        using var stream = assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"Migration resource '{resource}' is missing.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
