using System.Globalization;
using Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Engine.Preferences;

public sealed partial class PreferenceStore
{
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;

    /// <summary>Opens (or creates) the store at <paramref name="path"/>.</summary>
    /// <param name="path">The database file; its directory is created when missing.</param>
    /// <param name="utcNow">Clock for the suffix of a moved-aside file; the platform's clock when null.</param>
    /// <remarks>
    /// <para>The file is checked at open (<c>PRAGMA integrity_check</c>). A file that cannot be opened or fails
    /// the check is never replaced in place: it is renamed, with its <c>-wal</c> and <c>-shm</c> files, to
    /// "&lt;path&gt;.corrupt-&lt;UTC time&gt;", an error line on <see cref="PlatformLog"/> names both paths,
    /// and a fresh store is created (<see cref="MovedAsidePath"/> tells). When even that is impossible
    /// (a read-only directory, a full disk) the store lives in memory for this run, again with an error line.</para>
    /// <para>One game instance per store: an exclusive lock on "&lt;path&gt;.lock" is held until
    /// <see cref="Dispose"/>; a second open while it is held throws <see cref="PreferenceStoreInUseException"/>
    /// and touches nothing.</para>
    /// </remarks>
    /// <exception cref="PreferenceStoreInUseException">The store is open in another instance.</exception>
    public static PreferenceStore Open(string path, Func<DateTime>? utcNow = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string fullPath = System.IO.Path.GetFullPath(path);
        utcNow ??= static () => Timing.SystemClock.Instance.UtcNow;

        FileStream lockFile;
        try
        {
            string? directory = System.IO.Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }

            lockFile = StoreLock.Acquire(fullPath);
        }
        catch (Exception ex) when (ex is IOException and not PreferenceStoreInUseException or UnauthorizedAccessException)
        {
            PlatformLog.Error($"Preferences store '{fullPath}' cannot be used ({ex.Message}); preferences are kept in memory for this run only.");
            return InMemory(fullPath, null);
        }

        string reason;
        try
        {
            return OpenFile(fullPath, lockFile, null);
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode is SqliteBusy or SqliteLocked)
        {
            lockFile.Dispose();
            throw new PreferenceStoreInUseException(fullPath, ex);
        }
        catch (Exception ex) when (ex is SqliteException or InvalidDataException)
        {
            reason = ex.Message;
        }

        string movedAside;
        try
        {
            movedAside = MoveAside(fullPath, utcNow());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            lockFile.Dispose();
            PlatformLog.Error(
                $"Preferences store '{fullPath}' could not be used ({reason}) and could not be moved aside ({ex.Message}); " +
                "the file is left untouched and preferences are kept in memory for this run only.");
            return InMemory(fullPath, null);
        }

        PlatformLog.Error($"Preferences store '{fullPath}' could not be used ({reason}); moved it aside to '{movedAside}' and started a fresh store.");
        try
        {
            return OpenFile(fullPath, lockFile, movedAside);
        }
        catch (Exception ex) when (ex is SqliteException or InvalidDataException or IOException)
        {
            lockFile.Dispose();
            PlatformLog.Error($"Preferences store '{fullPath}' could not be created ({ex.Message}); preferences are kept in memory for this run only.");
            return InMemory(fullPath, movedAside);
        }
    }

    private static PreferenceStore OpenFile(string path, FileStream lockFile, string? movedAside)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // The store must own its file: a pooled connection would keep it open after Dispose.
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            // Closing the last connection normally checkpoints the WAL into the main file and deletes it. A file
            // that fails the check must reach the moved-aside copy exactly as found, so that stays off until it passes.
            SetCheckpointOnClose(connection, false);
            CheckIntegrity(connection);

            string mode = Pragma(connection, "journal_mode = WAL");
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            {
                PlatformLog.Warning($"Preferences store '{path}' runs in journal mode '{mode}' because WAL is not available here.");
            }

            Pragma(connection, "synchronous = FULL");
            var store = new PreferenceStore(path, connection, lockFile, movedAside);
            SetCheckpointOnClose(connection, true);
            return store;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static PreferenceStore InMemory(string path, string? movedAside)
    {
        var connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();
        return new PreferenceStore(path, connection, null, movedAside);
    }

    private static void SetCheckpointOnClose(SqliteConnection connection, bool enabled)
    {
        int rc = SQLitePCL.raw.sqlite3_db_config(connection.Handle, SQLitePCL.raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, enabled ? 0 : 1, out _);
        if (rc != SQLitePCL.raw.SQLITE_OK)
        {
            throw new InvalidDataException($"the database refused its close setting (SQLite error {rc})");
        }
    }

    private static void CheckIntegrity(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        using var reader = command.ExecuteReader();
        var problems = new List<string>();
        while (reader.Read())
        {
            string line = reader.GetString(0);
            if (line != "ok")
            {
                problems.Add(line);
            }
        }

        if (problems.Count > 0)
        {
            throw new InvalidDataException("integrity check failed: " + string.Join("; ", problems.Take(3)));
        }
    }

    private static string Pragma(SqliteConnection connection, string pragma)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA " + pragma;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? string.Empty;
    }

    private static string MoveAside(string path, DateTime utcNow)
    {
        string stamp = utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = path + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(target) || File.Exists(target + "-wal") || File.Exists(target + "-shm"); n++)
        {
            target = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        // The database goes last: should a move fail half-way, the main file is still where the next start looks.
        foreach (string suffix in new[] { "-wal", "-shm", string.Empty })
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, target + suffix);
            }
        }

        return target;
    }
}
