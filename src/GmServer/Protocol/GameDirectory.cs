using System.Security.Cryptography;
using System.Text;
using GmServer.Configuration;

namespace GmServer.Protocol;

/// <summary>The configured games, and the check of a request's game id and secret key.</summary>
/// <remarks>
/// Secrets are compared as SHA-256 digests with <see cref="CryptographicOperations.FixedTimeEquals"/>,
/// so the time taken tells neither how much of a guess was right nor how long the secret is; an unknown
/// game id costs the same comparison. Thread-safe once built.
/// </remarks>
internal sealed class GameDirectory
{
    private static readonly byte[] NoSecret = SHA256.HashData("\0no game\0"u8);
    private readonly Dictionary<int, (GameEntry Game, byte[] SecretHash)> _games;

    public GameDirectory(IEnumerable<GameConfig> games)
    {
        _games = games.ToDictionary(g => g.GameId, g => (new GameEntry(g), Hash(g.SecretKey)));
    }

    /// <summary>The game when <paramref name="secretKey"/> is its secret; else none.</summary>
    public GameEntry? Authenticate(int gameId, string secretKey)
    {
        var offered = Hash(secretKey);
        var known = _games.TryGetValue(gameId, out var entry);
        var matches = CryptographicOperations.FixedTimeEquals(offered, known ? entry.SecretHash : NoSecret);
        return known && matches ? entry.Game : null;
    }

    private static byte[] Hash(string secret) => SHA256.HashData(Encoding.UTF8.GetBytes(secret));
}
