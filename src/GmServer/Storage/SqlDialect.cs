namespace GmServer.Storage;

/// <summary>The SQL dialects the store speaks; each has its own migration scripts.</summary>
internal enum SqlDialect
{
    Sqlite,
    Postgres,
}
