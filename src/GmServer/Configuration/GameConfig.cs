using System.Text.Json.Nodes;

namespace GmServer.Configuration;

/// <summary>One game served by this server.</summary>
public sealed class GameConfig
{
    /// <summary>The game's id, as the client sends it in "gameId"; never 0.</summary>
    public int GameId { get; set; }

    /// <summary>The game's secret, compared with the client's "secretKey".</summary>
    public string SecretKey { get; set; } = "";

    /// <summary>The game settings record handed out by the handshake (its "gameSettings").</summary>
    public JsonObject? GameSettings { get; set; }

    /// <summary>The remote settings handed out by the handshake (its "settings").</summary>
    public JsonObject? RemoteSettings { get; set; }

    /// <summary>The quality setting (1 to 10) handed out by the handshake; none leaves the client to measure.</summary>
    public int? QualitySetting { get; set; }

    /// <summary>The running A/B test; none means the handshake assigns no test.</summary>
    public AbTestConfig? AbTest { get; set; }
}

/// <summary>An A/B test into whose groups new players are split.</summary>
public sealed class AbTestConfig
{
    /// <summary>The test's id (not 0, which means "no test" to the client).</summary>
    public int Id { get; set; }

    /// <summary>Number of groups; players get groups 1 to <see cref="Groups"/>.</summary>
    public int Groups { get; set; } = 2;

    /// <summary>The group of <paramref name="playerId"/>: a stable hash, so groups do not follow registration order.</summary>
    internal int GroupFor(long playerId)
    {
        // splitmix64 finaliser over the player and test ids.
        var x = unchecked((ulong)playerId * 0x9E3779B97F4A7C15UL ^ (ulong)(uint)Id);
        x = unchecked((x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL);
        x = unchecked((x ^ (x >> 27)) * 0x94D049BB133111EBUL);
        x ^= x >> 31;
        return 1 + (int)(x % (ulong)Groups);
    }
}
