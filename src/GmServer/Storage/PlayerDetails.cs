namespace GmServer.Storage;

/// <summary>Everything stored about one player.</summary>
internal sealed record PlayerDetails(
    PlayerRecord Player,
    IReadOnlyList<StoredSessionRecord> SessionRecords,
    IReadOnlyList<LegacySession> LegacySessions,
    IReadOnlyList<ProgressRecord> Progress,
    IReadOnlyList<PaymentReport> Payments);

/// <summary>A player's row.</summary>
internal sealed record PlayerRecord(
    long PlayerId,
    int GameId,
    string DeviceId,
    long CreatedAt,
    long LastSeenAt,
    int Handshakes,
    int Platform,
    string Lang,
    string DeviceModel,
    string DeviceOs,
    string ClientVersion,
    string? AdvertiserId,
    string? PushToken,
    int AbTestId,
    int AbTestGroup);

/// <summary>A stored session record with its bookkeeping.</summary>
internal sealed record StoredSessionRecord(string Key, int Duration, string ImpressionData, int Repeats, long? ConfirmedAt, bool Refused);
