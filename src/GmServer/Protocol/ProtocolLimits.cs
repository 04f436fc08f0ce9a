namespace GmServer.Protocol;

/// <summary>How much one request may ask of the server.</summary>
/// <remarks>
/// A request's statements run in one transaction on the one writer, so every other client waits while
/// it runs: these bounds keep a single request short. They are far above what the game's client sends.
/// </remarks>
public static class ProtocolLimits
{
    /// <summary>Session records in one "/updateSessionData" post.</summary>
    public const int MaxSessionRecords = 1000;

    /// <summary>Keys in one "/updateSessionDataSuccess" post.</summary>
    public const int MaxConfirmedKeys = 2000;

    /// <summary>Progress records in one "/updatePlayerProgress" post.</summary>
    public const int MaxProgressRecords = 1000;

    /// <summary>Length of one record's raw impression JSON.</summary>
    public const int MaxImpressionDataLength = 16 * 1024;

    /// <summary>The body limit unless the configuration sets another.</summary>
    public const long DefaultMaxRequestBytes = 256 * 1024;

    /// <summary>The highest body limit a configuration may set.</summary>
    public const long MaxRequestBytesCeiling = 1024 * 1024;
}
