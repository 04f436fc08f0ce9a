namespace GmServer.Protocol;

/// <summary>The paths of the backend protocol, appended by the client to its tracker base URL.</summary>
public static class ProtocolPaths
{
    public const string Initialize = "/initialize";
    public const string UpdateSession = "/updateSession";
    public const string UpdateSessionData = "/updateSessionData";
    public const string UpdateSessionDataSuccess = "/updateSessionDataSuccess";
    public const string UpdatePlayerProgress = "/updatePlayerProgress";
    public const string Performance = "/performance";
    public const string Payment = "/payment";
    public const string UpdatePlayerPushAttributes = "/updatePlayerPushAttributes";
    public const string UpdatePlayerAbTestAttributes = "/updatePlayerAbTestAttributes";
    public const string UpdatePlayerAdvertiserId = "/updatePlayerAdvertiserId";

    /// <summary>Every protocol path, in the order the client's reporters are described.</summary>
    public static IReadOnlyList<string> All { get; } =
    [
        Initialize, UpdateSession, UpdateSessionData, UpdateSessionDataSuccess, UpdatePlayerProgress,
        Performance, Payment, UpdatePlayerPushAttributes, UpdatePlayerAbTestAttributes, UpdatePlayerAdvertiserId,
    ];

    /// <summary>The protocol path matching <paramref name="path"/> (routing ignores letter case), or none.</summary>
    public static string? Find(string? path)
    {
        if (path is null)
            return null;
        foreach (var known in All)
        {
            if (string.Equals(known, path, StringComparison.OrdinalIgnoreCase))
                return known;
        }
        return null;
    }
}
