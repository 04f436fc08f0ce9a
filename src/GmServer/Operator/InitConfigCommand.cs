using System.Security.Cryptography;
using System.Text.Json.Nodes;
using GmServer.Configuration;

namespace GmServer.Operator;

/// <summary>"init-config": writes a starting configuration with a new random secret key.</summary>
/// <remarks>
/// Without "--config" the file goes to the user's configuration folder (see <see cref="UserPaths"/>) and
/// names a database in the user's data folder, so neither lands in the folder the command is typed in
/// (a source checkout, say). With "--config" the database sits beside the named file, as before.
/// </remarks>
internal static class InitConfigCommand
{
    public static int Run(CommandArguments arguments, TextWriter output)
    {
        var named = arguments.Get("--config");
        var path = Path.GetFullPath(named ?? UserPaths.DefaultConfigPath);
        var gameId = arguments.GetInt("--game-id", 1, 1);
        if (File.Exists(path))
            throw new ConfigException($"'{path}' exists already; it is left as it is.");
        var config = CreateDefault(gameId, NewSecret());
        if (named is null)
        {
            UserPaths.CreatePrivateDirectory(Path.GetDirectoryName(path)!);
            UserPaths.CreatePrivateDirectory(UserPaths.DataDirectory);
            config.Storage.SqlitePath = UserPaths.DefaultDatabasePath;
        }
        ConfigLoader.Save(config, path);
        // The secret stays in the file: it is never printed.
        var database = Path.GetFullPath(config.Storage.SqlitePath, Path.GetDirectoryName(path)!);
        output.WriteLine(OperatorText.Escape($"Wrote {path} for game {gameId} (database: {database}); its secret key is in that file."));
        return 0;
    }

    /// <summary>A configuration for one game with the settings a new game starts from.</summary>
    public static GmServerConfig CreateDefault(int gameId, string secretKey) => new()
    {
        Games =
        [
            new GameConfig
            {
                GameId = gameId,
                SecretKey = secretKey,
                GameSettings = new JsonObject
                {
                    ["minClientVersion"] = 0.0,
                    ["appStoreId"] = "",
                    ["trackProgress"] = true,
                    ["pushEnabled"] = false,
                    ["liveTuneEnabled"] = true,
                    ["subscriptionEnabled"] = false,
                    ["leaderboardEnabled"] = false,
                    ["legacyMarketingEnabled"] = false,
                },
                RemoteSettings = new JsonObject
                {
                    ["idfaAuthorizationEnabled"] = true,
                    ["idfaAuthorizationInterval"] = 3,
                },
                AbTest = new AbTestConfig { Id = 1, Groups = 2 },
            },
        ],
    };

    /// <summary>32 random bytes as URL-safe base64 text.</summary>
    public static string NewSecret() =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
