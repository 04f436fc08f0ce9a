namespace GmServer.Configuration;

/// <summary>The storage section of the configuration.</summary>
public sealed class StorageConfig
{
    /// <summary>"Sqlite" (the default) or "Postgres".</summary>
    public StorageProvider Provider { get; set; } = StorageProvider.Sqlite;

    /// <summary>Path of the SQLite file; relative paths are taken from the configuration file's folder.</summary>
    public string SqlitePath { get; set; } = "gmserver.db";

    /// <summary>SQLite's synchronous setting: "Full" (every commit reaches the disk) or "Normal".</summary>
    public SqliteSynchronous SqliteSynchronous { get; set; } = SqliteSynchronous.Full;

    /// <summary>Npgsql connection string, used when <see cref="Provider"/> is Postgres.</summary>
    public string? PostgresConnectionString { get; set; }
}

/// <summary>Which database holds the server's records.</summary>
public enum StorageProvider
{
    Sqlite,
    Postgres,
}

/// <summary>The durability of SQLite commits in WAL mode.</summary>
public enum SqliteSynchronous
{
    /// <summary>Each commit is synced to disk before it is acknowledged.</summary>
    Full,

    /// <summary>Commits survive a crash of the process but not always a power loss.</summary>
    Normal,
}
