namespace GmServer.Storage;

/// <summary>What a handshake tells about an install.</summary>
internal sealed record InstallRegistration(
    int GameId,
    string DeviceId,
    int Platform,
    int Environment,
    int UserAge,
    string Lang,
    string DeviceModel,
    string DeviceOs,
    string ClientVersion,
    string? AdvertiserId,
    string RefSource,
    string AdjustId);

/// <summary>The player behind an install and its A/B assignment.</summary>
internal sealed record InstallResult(long PlayerId, bool IsNew, int AbTestId, int AbTestGroup);
