namespace GmServer.Configuration;

/// <summary>Where the server keeps its configuration and database when no path is given: the user's own folders.</summary>
/// <remarks>
/// The configuration holds the games' secret keys, so it lives outside any source tree, in
/// "$XDG_CONFIG_HOME/dodgeball-gmserver" (by default "~/.config/dodgeball-gmserver"); the database
/// goes to "$XDG_DATA_HOME/dodgeball-gmserver" (by default "~/.local/share/dodgeball-gmserver"). A
/// variable that is empty or holds a relative path is ignored, as the XDG base directory rules say.
/// </remarks>
public static class UserPaths
{
    /// <summary>The folder name under the user's configuration and data folders.</summary>
    public const string FolderName = "dodgeball-gmserver";

    /// <summary>The database file name in the data folder.</summary>
    public const string DatabaseFileName = "gmserver.db";

    /// <summary>The configuration file used when none is named.</summary>
    public static string DefaultConfigPath => Path.Combine(ConfigDirectory, ConfigLoader.DefaultFileName);

    /// <summary>The database file a configuration written by "init-config" without a path points at.</summary>
    public static string DefaultDatabasePath => Path.Combine(DataDirectory, DatabaseFileName);

    /// <summary>"$XDG_CONFIG_HOME/dodgeball-gmserver", or "~/.config/dodgeball-gmserver".</summary>
    public static string ConfigDirectory => Path.Combine(BaseDirectory("XDG_CONFIG_HOME", ".config"), FolderName);

    /// <summary>"$XDG_DATA_HOME/dodgeball-gmserver", or "~/.local/share/dodgeball-gmserver".</summary>
    public static string DataDirectory => Path.Combine(BaseDirectory("XDG_DATA_HOME", Path.Combine(".local", "share")), FolderName);

    /// <summary>Creates <paramref name="directory"/> (and its parents) readable by its owner only where the platform allows.</summary>
    public static void CreatePrivateDirectory(string directory)
    {
        if (OperatingSystem.IsWindows())
            Directory.CreateDirectory(directory);
        else
            Directory.CreateDirectory(directory, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static string BaseDirectory(string variable, string fallbackUnderHome)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value))
            return value;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
            throw new ConfigException($"Cannot tell the user's home folder; set {variable} or give a path.");
        return Path.Combine(home, fallbackUnderHome);
    }
}
