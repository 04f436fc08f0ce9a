/*
 * Creates an empty database for one test and removes it again on disposal. CreateAsync picks the
 * provider and stores a matching cleanup delegate, which DisposeAsync runs; OpenStoreAsync can be
 * called several times in between to open further stores on the same data. Stores must be closed
 * before the backend is disposed, because the cleanup deletes their database.
 */
using GmServer.Configuration;
using GmServer.Storage;
using Npgsql;

namespace GmServer.Tests.Testing;

/// <summary>A fresh, empty database of one provider: a temp SQLite file, or a new database on the PostgreSQL server of GMSERVER_TEST_PG.</summary>
public sealed class StoreBackend : IAsyncDisposable
{
    /// <summary>
    /// The provider's own cleanup, so that DisposeAsync needs no case distinction.
    /// </summary>
    private readonly Func<Task> _drop;

    private StoreBackend(StorageConfig storage, string baseDirectory, Func<Task> drop)
    {
        Storage = storage;
        BaseDirectory = baseDirectory;
        _drop = drop;
    }

    public StorageConfig Storage { get; }

    public string BaseDirectory { get; }

    /// <summary>"sqlite" always; "postgres" too when GMSERVER_TEST_PG is set.</summary>
    public static TheoryData<string> Available
    {
        get
        {
            var data = new TheoryData<string> { "sqlite" };
            if (!string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(PostgresFactAttribute.Variable)))
                data.Add("postgres");
            return data;
        }
    }

    public static async Task<StoreBackend> CreateAsync(string provider)
    {
        // Any name other than "sqlite" falls through to PostgreSQL below.
        if (provider == "sqlite")
        {
            var directory = Directory.CreateTempSubdirectory("gmserver-store-").FullName;
            return new StoreBackend(new StorageConfig { Provider = StorageProvider.Sqlite, SqlitePath = "store.db" }, directory, () =>
            {
                Directory.Delete(directory, recursive: true);
                return Task.CompletedTask;
            });
        }
        var server = Environment.GetEnvironmentVariable(PostgresFactAttribute.Variable)
            ?? throw new InvalidOperationException($"{PostgresFactAttribute.Variable} is not set");
        // The GUID keeps tests that share a server apart. Format N gives just hex digits, so the
        // name needs no quoting in SQL.
        var name = "gmtest_" + Guid.NewGuid().ToString("N");
        await using (var admin = new NpgsqlConnection(server))
        {
            await admin.OpenAsync();
            // A database name cannot be a parameter; this one is made here from a GUID.
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name}", admin);
            await create.ExecuteNonQueryAsync();
        }
        // Keeps the server, login and options of the given connection string and swaps the
        // database name.
        var connection = new NpgsqlConnectionStringBuilder(server) { Database = name }.ConnectionString;
        return new StoreBackend(new StorageConfig { Provider = StorageProvider.Postgres, PostgresConnectionString = connection }, Path.GetTempPath(), async () =>
        {
            // Closed stores can leave idle pooled connections that keep the database in use.
            // Clearing the pools closes them, and FORCE below ends sessions that remain.
            NpgsqlConnection.ClearAllPools();
            // Connects to the database of the given connection string, since PostgreSQL cannot
            // drop the database a session is connected to.
            await using var admin = new NpgsqlConnection(server);
            await admin.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", admin);
            await drop.ExecuteNonQueryAsync();
        });
    }

    internal Task<GmStore> OpenStoreAsync(TimeProvider? time = null) =>
        GmStore.OpenAsync(Storage, BaseDirectory, time ?? TimeProvider.System, CancellationToken.None);

    public ValueTask DisposeAsync() => new(_drop());
}
