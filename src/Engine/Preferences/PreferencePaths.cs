namespace Engine.Preferences;

/// <summary>Where a game's preferences live by default.</summary>
public static class PreferencePaths
{
    /// <summary>The file name of a store inside its package directory.</summary>
    public const string FileName = "prefs.db";

    /// <summary>The user's data directory: $XDG_DATA_HOME when it is an absolute path, else ~/.local/share
    /// (on Windows the local application-data folder).</summary>
    public static string UserDataDirectory(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string? xdg = environment("XDG_DATA_HOME");
        // The XDG rules say a relative value is invalid and must be ignored.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return xdg;
        }

        if (OperatingSystem.IsWindows())
        {
            return Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }

        string home = environment("HOME") is { Length: > 0 } fromEnvironment
            ? fromEnvironment
            : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share");
    }

    /// <summary>"&lt;user data directory&gt;/&lt;packageIdentifier&gt;/prefs.db".</summary>
    /// <exception cref="ArgumentException">The identifier is empty or is not a single, plain directory name.</exception>
    public static string DefaultStorePath(string packageIdentifier, Func<string, string?>? environment = null)
    {
        CheckPackageIdentifier(packageIdentifier);
        return Path.Combine(UserDataDirectory(environment), packageIdentifier, FileName);
    }

    private static void CheckPackageIdentifier(string packageIdentifier)
    {
        ArgumentNullException.ThrowIfNull(packageIdentifier);
        // The identifier becomes a directory name; anything that could climb out of the data directory is refused.
        bool plain = packageIdentifier.Trim().Length > 0
            && packageIdentifier is not ("." or "..")
            && packageIdentifier.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
            && packageIdentifier.IndexOfAny(['/', '\\', ':']) < 0;
        if (!plain)
        {
            throw new ArgumentException($"'{packageIdentifier}' is not a usable package identifier (a plain name such as \"com.example.game\").", nameof(packageIdentifier));
        }
    }
}
