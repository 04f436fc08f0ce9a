using System.Data.Common;
using GmServer.Configuration;
using Microsoft.Data.Sqlite;

namespace GmServer.Storage;

/// <summary>A SQLite file in WAL mode with one long-lived writer connection.</summary>
/// <remarks>
/// Writes queue for the one writer connection (see <see cref="GroupCommitWriter"/>), which runs the
/// units of work that arrived together in one transaction, each in a savepoint of its own, and answers
/// them all after the one commit: with synchronous FULL a commit waits for the disk, so sharing it is
/// what lets many concurrent writes through, and no write is answered before it is durable. Reads open
/// their own pooled connections, which WAL lets run beside the writer.
/// </remarks>
internal sealed class SqliteDatabase : IDatabase
{
    private readonly SqliteConnection? _writer;
    private readonly GroupCommitWriter? _queue;
    private readonly string _readConnectionString;
    private int _disposed;

    private SqliteDatabase(string path, SqliteConnection? writer, string readConnectionString)
    {
        Path = path;
        _writer = writer;
        _queue = writer is null ? null : new GroupCommitWriter(writer);
        _readConnectionString = readConnectionString;
    }

    public SqlDialect Dialect => SqlDialect.Sqlite;

    public string Description => Path;

    /// <summary>The full path of the database file.</summary>
    public string Path { get; }

    /// <summary>Write transactions committed since the file was opened.</summary>
    public long Commits => _queue?.Commits ?? 0;

    /// <summary>Units of write work committed since the file was opened.</summary>
    public long CommittedWrites => _queue?.Units ?? 0;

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
        if (_queue is null)
            throw new InvalidOperationException($"The database '{Path}' is open for reading only.");
        ObjectDisposedException.ThrowIf(Volatile.Read(ref _disposed) != 0, this);
        var result = await _queue.RunAsync(async (connection, transaction) => (object?)await work(connection, transaction).ConfigureAwait(false),
            cancellationToken).ConfigureAwait(false);
        return (T)result!;
    }

    public async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken cancellationToken)
    {
        ObjectDisposedException.ThrowIf(Volatile.Read(ref _disposed) != 0, this);
        await using var connection = new SqliteConnection(_readConnectionString);
        await connection.OpenAsync(cancellationToken).ConfigureAwait(false);
        return await work(connection).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
            return;
        if (_writer is null || _queue is null)
            return;
        // Writes already queued are still run and committed; later ones are refused.
        await _queue.DisposeAsync().ConfigureAwait(false);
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

    private static string? Pragma(SqliteConnection connection, string text)
    {
        using var command = connection.CreateCommand();
        command.CommandText = text;
        return command.ExecuteScalar()?.ToString();
    }
}
