/*
 * Runs init-config, the server and stats as child processes, started in an empty "checkout" folder
 * with HOME and the XDG variables pointed into a temporary root. The order matters: init-config
 * writes the configuration, the server reads it and creates the player, and stats then finds that
 * player without being told a path. At the end the checkout folder must still be empty. Start sets
 * up the environment for each child, and RunToEndAsync builds on it for commands that finish by
 * themselves.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using GmServer.Configuration;
using GmServer.Tests.Testing;

namespace GmServer.Tests.Operator;

/// <summary>Without paths, the commands keep the configuration (with its secret) and the database in the user's own folders.</summary>
public sealed partial class UserFoldersTests : IDisposable
{
    /// <summary>
    /// Each test case gets its own root, because xUnit creates a new instance of the class per
    /// case; Dispose removes it with everything below.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("gmserver-user-folders-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [PosixTheory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task InitConfigServeAndStats_WithoutPaths_UseTheUserFolders_AndWriteNothingWhereTheyAreTyped(bool xdgVariablesSet)
    {
        var checkout = Directory.CreateDirectory(Path.Combine(_root, "checkout")).FullName;
        var home = Directory.CreateDirectory(Path.Combine(_root, "home")).FullName;
        // A null value means that Start removes the variable, so XDG settings of the machine
        // running the tests cannot leak into the child.
        var environment = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_CONFIG_HOME"] = null, ["XDG_DATA_HOME"] = null };
        // These are the fallbacks under HOME that apply when the XDG variables are unset.
        var configHome = Path.Combine(home, ".config");
        var dataHome = Path.Combine(home, ".local", "share");
        if (xdgVariablesSet)
        {
            configHome = environment["XDG_CONFIG_HOME"] = Path.Combine(_root, "xdg-config");
            dataHome = environment["XDG_DATA_HOME"] = Path.Combine(_root, "xdg-data");
        }
        var configPath = Path.Combine(configHome, UserPaths.FolderName, ConfigLoader.DefaultFileName);
        var databasePath = Path.Combine(dataHome, UserPaths.FolderName, UserPaths.DatabaseFileName);

        var init = await RunToEndAsync(checkout, environment, "init-config");
        Assert.Equal(0, init.Code);
        Assert.Contains(configPath, init.Output);

        // The configuration holds the secret key, so its file must be readable and writable by the
        // owner alone (600) and its folder open to the owner alone (700).
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(configPath));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(configPath)!));
        }
        var config = ConfigLoader.Load(configPath);
        // The database path is written out in full in the configuration, so later commands do not
        // depend on the folder they run in.
        Assert.Equal(databasePath, config.Storage.SqlitePath);

        // No command name is given, only an option, and that starts the server.
        using (var serve = Start(checkout, environment, "--urls", "http://127.0.0.1:0"))
        {
            try
            {
                var line = await serve.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
                var url = ListeningLine().Match(line ?? "");
                Assert.True(url.Success, "unexpected first line: " + line);
                using var http = new HttpClient();
                var client = new ProtocolClient(http, url.Groups["url"].Value, config.Games[0].GameId, config.Games[0].SecretKey);
                await client.RegisterAsync("user-folders-device");
            }
            finally
            {
                // The server runs until it is stopped, so it is killed even when an assertion
                // fails, and waited for so that it is gone before stats runs and the root is
                // deleted. Kill allows no orderly shutdown, so the player counted below was
                // already stored when its registration was answered.
                serve.Kill();
                await serve.WaitForExitAsync();
            }
        }
        var stats = await RunToEndAsync(checkout, environment, "stats");

        Assert.Equal(0, stats.Code);
        Assert.Contains("installs: 1", stats.Output);
        Assert.True(File.Exists(databasePath));
        Assert.Empty(Directory.EnumerateFileSystemEntries(checkout));
    }

    /// <summary>
    /// The caller owns the returned process and must dispose it; both output streams are redirected
    /// and must be read by the caller.
    /// </summary>
    private static Process Start(string workingDirectory, Dictionary<string, string?> environment, params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "GmServer.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        // The child inherits the environment of the test process, so these entries are changes to
        // it and not the full set.
        foreach (var (name, value) in environment)
        {
            if (value is null)
                start.Environment.Remove(name);
            else
                start.Environment[name] = value;
        }
        return Process.Start(start)!;
    }

    private static async Task<(int Code, string Output)> RunToEndAsync(string workingDirectory, Dictionary<string, string?> environment, params string[] args)
    {
        using var process = Start(workingDirectory, environment, args);
        // Both reads start before the wait, because a child that fills an unread pipe would block
        // and not exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        // Error text is appended to the output, so a failed Contains also shows what went wrong.
        return (process.ExitCode, await output + await error);
    }

    [GeneratedRegex(@"^GmServer listening on (?<url>http://127\.0\.0\.1:\d+) ")]
    private static partial Regex ListeningLine();
}
