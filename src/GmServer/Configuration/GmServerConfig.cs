namespace GmServer.Configuration;

/// <summary>The server's whole configuration, as read from its JSON file.</summary>
/// <remarks>
/// Secret keys and database connection strings live only here; nothing in the server writes them to
/// a log or an answer. Relative paths are resolved against the folder of the file the configuration
/// came from (see <see cref="ConfigLoader"/>).
/// </remarks>
public sealed class GmServerConfig
{
    /// <summary>Where the server keeps its records.</summary>
    public StorageConfig Storage { get; set; } = new();

    /// <summary>The games this server serves, each with its id and secret key.</summary>
    public List<GameConfig> Games { get; set; } = [];

    /// <summary>Fault injection for tests; off unless enabled here.</summary>
    public FaultConfig Faults { get; set; } = new();

    /// <summary>Largest request body accepted, in bytes (256 KiB by default, at most 1 MiB).</summary>
    /// <remarks>
    /// The client's largest body is a "/updateSessionData" post holding every record it has not yet seen
    /// accepted: up to <see cref="Protocol.ProtocolLimits.MaxSessionRecords"/> records of some 100 bytes
    /// each, URL-encoded. The default leaves room for twice that.
    /// </remarks>
    public long MaxRequestBytes { get; set; } = Protocol.ProtocolLimits.DefaultMaxRequestBytes;

    /// <summary>Protocol requests handled at once (64 by default); later ones wait, unread, until one finishes or their client leaves.</summary>
    public int MaxConcurrentRequests { get; set; } = 64;

    /// <summary>Seconds a session record may claim beyond the time since the player's previous record (120 by default).</summary>
    /// <remarks>Covers rounding, clock steps and a request stored late after its client gave up on it.</remarks>
    public int SessionSlackSeconds { get; set; } = 120;
}
