using System.Data.Common;

namespace GmServer.Storage;

/// <summary>Runs units of work against one database.</summary>
/// <remarks>
/// A write runs in its own transaction, committed when the work returns and rolled back when it
/// throws. Implementations are thread-safe; SQLite serialises writes in the process because the
/// file takes one writer at a time anyway.
/// </remarks>
internal interface IDatabase : IAsyncDisposable
{
    SqlDialect Dialect { get; }

    /// <summary>A human-readable name of the database (a path or a host), never holding a password.</summary>
    string Description { get; }

    Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancellationToken);

    Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken cancellationToken);
}
