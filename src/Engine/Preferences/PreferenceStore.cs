using Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Engine.Preferences;

/// <summary>A durable key-value store of typed preferences (int, float, string, bool, long) in one SQLite file.</summary>
/// <remarks>
/// <para>Every set is its own transaction, committed with <c>synchronous=FULL</c> in WAL mode before the call
/// returns, so it survives a crash or kill of the process. One connection, statements prepared once.</para>
/// <para>A key holds one typed value; setting it with another type replaces it. Reading a missing key,
/// or a key stored with another type, returns the default. Floats keep their exact bits (NaN payloads, −0).</para>
/// <para>Failures do not throw to the caller: a set or read that the database refuses is a
/// <see cref="PlatformLog"/> error line and a read returns the default. Null keys and values are
/// programming errors and throw. Thread-safe; meant for the main thread.</para>
/// <para>Open with <see cref="Open"/>, which checks the file and recovers from damage (see there).</para>
/// </remarks>
public sealed partial class PreferenceStore : IDisposable
{
    private const string Schema =
        """
        CREATE TABLE IF NOT EXISTS meta (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS entries (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value) WITHOUT ROWID;
        """;

    // Written once with the schema and never deleted, so a wiped store is told apart from a fresh one.
    private const string MarkerKey = "store";
    private const string MarkerValue = "preferences 1";

    private readonly Lock _gate = new();
    private readonly SqliteConnection _connection;
    private readonly FileStream? _lockFile;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _select;
    private readonly SqliteCommand _exists;
    private readonly SqliteCommand _delete;
    private readonly SqliteCommand _deleteAll;
    private bool _disposed;

    private PreferenceStore(string path, SqliteConnection connection, FileStream? lockFile, string? movedAsidePath)
    {
        Path = path;
        _connection = connection;
        _lockFile = lockFile;
        MovedAsidePath = movedAsidePath;
        IsPersistent = lockFile is not null;

        IsFresh = CreateSchema(connection);
        _upsert = Prepare("INSERT OR REPLACE INTO entries (key, type, value) VALUES ($key, $type, $value)", "$key", "$type", "$value");
        _select = Prepare("SELECT type, value FROM entries WHERE key = $key", "$key");
        _exists = Prepare("SELECT 1 FROM entries WHERE key = $key", "$key");
        _delete = Prepare("DELETE FROM entries WHERE key = $key", "$key");
        _deleteAll = Prepare("DELETE FROM entries");
    }

    /// <summary>The store's file.</summary>
    public string Path { get; }

    /// <summary>False when the file could not be used at all and the entries live in memory for this run only
    /// (an error line said so).</summary>
    public bool IsPersistent { get; }

    /// <summary>True when this open created the store: nothing had been stored before (a store wiped with
    /// <see cref="DeleteAll"/> is not fresh).</summary>
    public bool IsFresh { get; }

    /// <summary>Where a damaged file was moved by this open, or null.</summary>
    public string? MovedAsidePath { get; }

    public void SetInt(string key, int value) => Write(key, PreferenceType.Int, (long)value);

    public int GetInt(string key, int defaultValue = 0) =>
        TryReadInteger(key, PreferenceType.Int, out long value) ? (int)value : defaultValue;

    public void SetFloat(string key, float value) => Write(key, PreferenceType.Float, (long)BitConverter.SingleToInt32Bits(value));

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryReadInteger(key, PreferenceType.Float, out long bits) ? BitConverter.Int32BitsToSingle((int)bits) : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, PreferenceType.String, value);
    }

    public string GetString(string key, string defaultValue = "") =>
        TryReadText(key, out string? value) ? value : defaultValue;

    public void SetBool(string key, bool value) => Write(key, PreferenceType.Bool, value ? 1L : 0L);

    public bool GetBool(string key, bool defaultValue = false) =>
        TryReadInteger(key, PreferenceType.Bool, out long value) ? value != 0 : defaultValue;

    public void SetLong(string key, long value) => Write(key, PreferenceType.Long, value);

    public long GetLong(string key, long defaultValue = 0L) =>
        TryReadInteger(key, PreferenceType.Long, out long value) ? value : defaultValue;

    /// <summary>Whether <paramref name="key"/> holds a value of any type.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            try
            {
                _exists.Parameters[0].Value = key;
                return _exists.ExecuteScalar() is not null;
            }
            catch (SqliteException ex)
            {
                Fail("read", key, ex);
                return false;
            }
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            try
            {
                _delete.Parameters[0].Value = key;
                _delete.ExecuteNonQuery();
            }
            catch (SqliteException ex)
            {
                Fail("delete", key, ex);
            }
        }
    }

    /// <summary>Deletes every entry; the store stays marked as used (not fresh).</summary>
    public void DeleteAll()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            try
            {
                _deleteAll.ExecuteNonQuery();
            }
            catch (SqliteException ex)
            {
                PlatformLog.Error($"Preferences store '{Path}' could not delete all entries: {ex.Message}");
            }
        }
    }

    /// <summary>A flush point for callers that expect one; every write is already durable when it returns.</summary>
    public void Save()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
        }
    }

    /// <summary>Closes the database and releases the instance lock. Further use throws <see cref="ObjectDisposedException"/>.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            _upsert.Dispose();
            _select.Dispose();
            _exists.Dispose();
            _delete.Dispose();
            _deleteAll.Dispose();
            _connection.Dispose();
            _lockFile?.Dispose();
        }
    }

    internal string ReadPragma(string name)
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            using var command = _connection.CreateCommand();
            command.CommandText = "PRAGMA " + name;
            return Convert.ToString(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty;
        }
    }

    private static bool CreateSchema(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction();
        using (var create = connection.CreateCommand())
        {
            create.Transaction = transaction;
            create.CommandText = Schema;
            create.ExecuteNonQuery();
        }

        int inserted;
        using (var mark = connection.CreateCommand())
        {
            mark.Transaction = transaction;
            mark.CommandText = "INSERT OR IGNORE INTO meta (key, value) VALUES ($key, $value)";
            mark.Parameters.AddWithValue("$key", MarkerKey);
            mark.Parameters.AddWithValue("$value", MarkerValue);
            inserted = mark.ExecuteNonQuery();
        }

        transaction.Commit();
        return inserted == 1;
    }

    private SqliteCommand Prepare(string sql, params string[] parameterNames)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        foreach (string name in parameterNames)
        {
            command.Parameters.Add(new SqliteParameter { ParameterName = name });
        }

        command.Prepare();
        return command;
    }

    private void Write(string key, PreferenceType type, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            try
            {
                _upsert.Parameters[0].Value = key;
                _upsert.Parameters[1].Value = (long)type;
                _upsert.Parameters[2].Value = value;
                _upsert.ExecuteNonQuery();
            }
            catch (SqliteException ex)
            {
                Fail("save", key, ex);
            }
        }
    }

    private bool TryReadInteger(string key, PreferenceType type, out long value) =>
        TryRead(key, type, static reader => reader.GetInt64(1), out value);

    private bool TryReadText(string key, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? value) =>
        TryRead(key, PreferenceType.String, static reader => reader.GetString(1), out value);

    /// <summary>Reads the entry of <paramref name="key"/> when it is stored with <paramref name="type"/>.</summary>
    private bool TryRead<T>(string key, PreferenceType type, Func<SqliteDataReader, T> read, out T? value)
    {
        value = default;
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            try
            {
                _select.Parameters[0].Value = key;
                using var reader = _select.ExecuteReader();
                if (!reader.Read() || reader.GetInt64(0) != (long)type || reader.IsDBNull(1))
                {
                    return false;
                }

                value = read(reader);
                return true;
            }
            catch (SqliteException ex)
            {
                Fail("read", key, ex);
                return false;
            }
        }
    }

    private void Fail(string action, string key, SqliteException ex) =>
        PlatformLog.Error($"Preferences store '{Path}' could not {action} key '{key}': {ex.Message}");

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
