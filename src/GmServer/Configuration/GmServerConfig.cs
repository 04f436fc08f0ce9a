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

    /// <summary>Largest request body accepted, in bytes (8 MiB by default).</summary>
    public long MaxRequestBytes { get; set; } = 8 * 1024 * 1024;
}
