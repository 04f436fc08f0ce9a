namespace GmServer.Storage;

/// <summary>One keyed session record: foreground seconds and the raw impression JSON of its period.</summary>
internal sealed record SessionRecord(string Key, int Duration, string ImpressionData);

/// <summary>How a batch of session records was taken.</summary>
/// <param name="Added">Records stored for the first time.</param>
/// <param name="Repeated">Records whose key was already stored; they are not counted again.</param>
/// <param name="AddedSeconds">Foreground seconds of the added records.</param>
/// <param name="Refused">New records kept but not counted, because their seconds cannot have been measured in the time available.</param>
internal sealed record SessionRecordsResult(int Added, int Repeated, long AddedSeconds, int Refused);

/// <summary>How a confirmation of accepted keys was taken.</summary>
internal sealed record KeyConfirmationResult(int Confirmed, int AlreadyConfirmed, int Unknown);

/// <summary>A report of the legacy session mode: seconds and watch counts by ad format.</summary>
internal sealed record LegacySession(int Duration, int RewardedWatched, int InterstitialWatched, int BannerWatched);
