namespace GmServer.Tests.Testing;

/// <summary>A fact that needs POSIX signals; skipped on Windows.</summary>
public sealed class PosixFactAttribute : FactAttribute
{
    public PosixFactAttribute()
    {
        if (OperatingSystem.IsWindows())
            Skip = "needs POSIX signals";
    }
}

/// <summary>A fact against a real PostgreSQL server; skipped unless GMSERVER_TEST_PG holds a connection string.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public const string Variable = "GMSERVER_TEST_PG";

    public PostgresFactAttribute()
    {
        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(Variable)))
            Skip = $"{Variable} is not set (tests/GmServer.Tests/start-postgres.sh starts a throwaway server)";
    }
}

/// <summary>A theory that needs POSIX file modes and signals; skipped on Windows.</summary>
public sealed class PosixTheoryAttribute : TheoryAttribute
{
    public PosixTheoryAttribute()
    {
        if (OperatingSystem.IsWindows())
            Skip = "needs POSIX file modes";
    }
}
