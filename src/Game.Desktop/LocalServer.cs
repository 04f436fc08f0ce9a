using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Platform;
using GmServer.Configuration;
using GmServer.Hosting;
using Kestrel.Backend;
using Microsoft.Extensions.Logging;

namespace Game.Desktop;

/// <summary>The game-management server run inside the game process when no tracker address is configured, so the
/// handshake, sessions and level progress are really reported on one machine.</summary>
/// <remarks>
/// <para>It listens on a free loopback port and keeps its SQLite file in the game's data folder ("gm-server/gm.db"
/// under the XDG data home). The game's secret key for it is made once, at random, and kept beside the database in a
/// file only the user can read; it is never logged.</para>
/// <para>When the server cannot start, <see cref="TryStart"/> returns null with a warning and the game starts off line
/// from the settings stored on the device.</para>
/// </remarks>
internal sealed class LocalServer : IDisposable
{
    public const int GameId = 1;

    private readonly GmServerHost _host;

    private LocalServer(GmServerHost host, KesGmSettings settings)
    {
        _host = host;
        ClientSettings = settings;
    }

    /// <summary>The backend settings that point the game at this server.</summary>
    public KesGmSettings ClientSettings { get; }

    public string BaseUrl => _host.BaseUrl;

    /// <summary>Starts the server in <paramref name="folder"/> (the game's data folder by default), or null when it cannot.</summary>
    public static LocalServer? TryStart(string? folder = null)
    {
        var directory = Path.Combine(folder ?? Application.PersistentDataPath, "gm-server");
        try
        {
            Directory.CreateDirectory(directory);
            var secret = ReadOrCreateSecret(Path.Combine(directory, "secret.key"));
            var game = new GmServer.Configuration.GameConfig
            {
                GameId = GameId,
                SecretKey = secret,
                GameSettings = new JsonObject
                {
                    ["minClientVersion"] = 0.1,
                    ["trackProgress"] = true,
                    ["liveTuneEnabled"] = false,
                    ["legacyMarketingEnabled"] = false,
                },
            };
            var options = new GmServerOptions
            {
                Config = new GmServerConfig { Storage = new StorageConfig { SqlitePath = "gm.db" }, Games = [game] },
                BaseDirectory = directory,
                ConfigureLogging = logging => logging.ClearProviders(),
            };
            // Start-up only, before the first frame: the game loop has not begun, so waiting here blocks nothing.
            var host = GmServerHost.StartAsync(options).GetAwaiter().GetResult();
            PlatformLog.Info($"Local game server: {host.BaseUrl}, data in {directory}.");
            return new LocalServer(host, new KesGmSettings { TrackerUrl = host.BaseUrl, GameId = GameId, SecretKey = secret });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ConfigException or InvalidOperationException
                                      or System.Net.Sockets.SocketException or Microsoft.Data.Sqlite.SqliteException)
        {
            PlatformLog.Warning("The local game server could not start (" + e.Message + "); the game starts off line.");
            return null;
        }
    }

    /// <summary>How long quitting waits for the server to finish its requests and close its database.</summary>
    public static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(5);

    /// <remarks>Bounded by <see cref="StopTimeout"/>: a request still open (a client that keeps its connection busy)
    /// must not keep the game from quitting. Acknowledged records are durable before they are answered, so a server
    /// left stopping loses none of them.</remarks>
    public void Dispose()
    {
        var stopping = _host.DisposeAsync().AsTask();
        // The loop has ended: the main thread has nothing left to run while it waits.
        if (Task.WhenAny(stopping, Task.Delay(StopTimeout)).GetAwaiter().GetResult() != stopping)
        {
            PlatformLog.Warning($"The local game server did not stop within {StopTimeout.TotalSeconds:0} s; the game quits without waiting for it.");
            return;
        }
        stopping.GetAwaiter().GetResult();
    }

    private static string ReadOrCreateSecret(string path)
    {
        if (File.Exists(path))
        {
            var stored = File.ReadAllText(path).Trim();
            if (stored.Length >= 32)
                return stored;
        }
        var secret = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
        var temporary = path + ".tmp";
        File.WriteAllText(temporary, secret + "\n");
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(temporary, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(temporary, path, overwrite: true);
        return secret;
    }
}
