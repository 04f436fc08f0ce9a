using System.Data.Common;
using GmServer.Configuration;
using Microsoft.Data.Sqlite;

namespace GmServer.Storage;

/// <summary>A SQLite file in WAL mode with one long-lived writer connection.</summary>
/// <remarks>
/// Writes queue on a semaphore for the one writer connection instead of racing for the file lock;
/// reads open their own pooled connections, which WAL lets run beside the writer.
/// </remarks>
internal sealed class SqliteDatabase : IDatabase
{
    private readonly SemaphoreSlim _writeGate = new(1, 1);
    private readonly SqliteConnection? _writer;
    private readonly string _readConnectionString;
    private bool _disposed;

    private SqliteDatabase(string path, SqliteConnection? writer, string readConnectionString)
    {
        Path = path;
        _writer = writer;
        _readConnectionString = readConnectionString;
    }

    public SqlDialect Dialect => SqlDialect.Sqlite;

    public string Description => Path;

    /// <summary>The full path of the database file.</summary>
    public string Path { get; }

    /// <summary>Opens (creating when missing) the file at <paramref name="path"/> and switches it to WAL mode.</summary>
    public static SqliteDatabase Open(string path, SqliteSynchronous synchronous)
    {
        var fullPath = System.IO.Path.GetFullPath(path);
        var directory = System.IO.Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory);
        var writeString = new SqliteConnectionStringBuilder
        {
            DataSource = fullPath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString();
        var readString = new SqliteConnectionStringBuilder
        {
            DataSource = fullPath,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        var writer = new SqliteConnection(writeString);
        try
        {
            writer.Open();
            var mode = Pragma(writer, "PRAGMA journal_mode=WAL;");
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                throw new InvalidOperationException($"SQLite refused WAL mode for '{fullPath}' (journal mode is '{mode}').");
            Pragma(writer, synchronous == SqliteSynchronous.Full ? "PRAGMA synchronous=FULL;" : "PRAGMA synchronous=NORMAL;");
            Pragma(writer, "PRAGMA foreign_keys=ON;");
        }
        catch
        {
            writer.Dispose();
            throw;
        }
        return new SqliteDatabase(fullPath, writer, readString);
    }

    /// <summary>Opens an existing file for reading only, as an operator's tool beside a running server does.</summary>
    /// <exception cref="FileNotFoundException">There is no file at <paramref name="path"/>.</exception>
    public static SqliteDatabase OpenReadOnly(string path)
    {
        var fullPath = System.IO.Path.GetFullPath(path);
        if (!File.Exists(fullPath))
            throw new FileNotFoundException($"There is no database at '{fullPath}'.", fullPath);
        var readString = new SqliteConnectionStringBuilder
        {
            DataSource = fullPath,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString();
        return new SqliteDatabase(fullPath, null, readString);
    }

    public async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancellationToken)
    {
        if (_writer is null)
            throw new InvalidOperationException($"The database '{Path}' is open for reading only.");
        await _writeGate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            using var transaction = _writer.BeginTransaction();
            var result = await work(_writer, transaction).ConfigureAwait(false);
            transaction.Commit();
            return result;
        }
        finally
        {
            _writeGate.Release();
        }
    }

    public async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken cancellationToken)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        await using var connection = new SqliteConnection(_readConnectionString);
        await connection.OpenAsync(cancellationToken).ConfigureAwait(false);
        return await work(connection).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        await _writeGate.WaitAsync().ConfigureAwait(false);
        try
        {
            if (_disposed)
                return;
            _disposed = true;
            if (_writer is null)
                return;
            // Folds the WAL back into the main file so a stopped server leaves one self-contained file.
            try
            {
                Pragma(_writer, "PRAGMA wal_checkpoint(TRUNCATE);");
            }
            catch (SqliteException)
            {
                // A reader still holding the WAL only delays the checkpoint to the next open.
            }
            _writer.Dispose();
            SqliteConnection.ClearPool(new SqliteConnection(_readConnectionString));
        }
        finally
        {
            _writeGate.Release();
        }
    }

    private static string? Pragma(SqliteConnection connection, string text)
    {
        using var command = connection.CreateCommand();
        command.CommandText = text;
        return command.ExecuteScalar()?.ToString();
    }
}
