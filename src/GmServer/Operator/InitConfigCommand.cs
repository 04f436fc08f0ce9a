using System.Security.Cryptography;
using System.Text.Json.Nodes;
using GmServer.Configuration;

namespace GmServer.Operator;

/// <summary>"init-config": writes a starting configuration with a new random secret key.</summary>
internal static class InitConfigCommand
{
    public static int Run(CommandArguments arguments, TextWriter output)
    {
        var path = Path.GetFullPath(arguments.Get("--config") ?? ConfigLoader.DefaultFileName);
        var gameId = arguments.GetInt("--game-id", 1, 1);
        if (File.Exists(path))
            throw new ConfigException($"'{path}' exists already; it is left as it is.");
        var config = CreateDefault(gameId, NewSecret());
        ConfigLoader.Save(config, path);
        // The secret stays in the file: it is never printed.
        output.WriteLine($"Wrote {path} for game {gameId}; its secret key is in that file.");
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
