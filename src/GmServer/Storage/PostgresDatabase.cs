/*
 * Gives each unit of work a connection of its own from the pool and returns it when the work ends.
 * Writes are wrapped in a transaction that commits only after the work has returned; reads get the
 * bare connection. Read-only mode is enforced twice: WriteAsync refuses at once, and the server
 * sessions default to read-only transactions, which also covers statements sent through ReadAsync.
 */
using System.Data.Common;
using Npgsql;

namespace GmServer.Storage;

/// <summary>A PostgreSQL database reached through a pooled Npgsql data source.</summary>
internal sealed class PostgresDatabase : IDatabase
{
    private readonly NpgsqlDataSource _dataSource;
    private readonly bool _readOnly;

    private PostgresDatabase(NpgsqlDataSource dataSource, string description, bool readOnly)
    {
        _dataSource = dataSource;
        Description = description;
        _readOnly = readOnly;
    }

    public SqlDialect Dialect => SqlDialect.Postgres;

    public string Description { get; }

    /// <param name="connectionString">An Npgsql connection string.</param>
    /// <param name="readOnly">Refuse writes here and in the server's sessions (an operator's tool beside a running server).</param>
    public static PostgresDatabase Open(string connectionString, bool readOnly = false)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        var description = $"postgres://{builder.Host}:{builder.Port}/{builder.Database}";
        // Keeps options already in the connection string; Trim removes the leading space when
        // there were none.
        if (readOnly)
            builder.Options = (builder.Options + " -c default_transaction_read_only=on").Trim();
        return new PostgresDatabase(NpgsqlDataSource.Create(builder), description, readOnly);
    }

    public async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancellationToken)
    {
        if (_readOnly)
            throw new InvalidOperationException($"The database {Description} is open for reading only.");
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);
        // If the work throws, the commit is skipped and disposing the transaction rolls it back
        // before the connection returns to the pool.
        var result = await work(connection, transaction).ConfigureAwait(false);
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        return result;
    }

    /// <summary>
    /// No transaction is opened here, so two queries in one unit may see different committed
    /// states.
    /// </summary>
    public async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken cancellationToken)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        return await work(connection).ConfigureAwait(false);
    }

    public ValueTask DisposeAsync() => _dataSource.DisposeAsync();
}
