/*
 * Names keys for the table given to PlayerStats.Initialize. PlayerStats passes a key unchanged to
 * the preferences, so each text is also the name of a stored entry: altering one makes the store
 * miss the earlier entry and seed the default instead. A key carries no type; the stat placed
 * under it decides that.
 */
namespace Kestrel.Stats;

/// <summary>Keys the store reserves for common records; a game declares only the ones it uses.</summary>
public static class StatKeys
{
    /// <summary>
    /// Constants are compiled into the assemblies that use them, so those need a rebuild after a
    /// value changes.
    /// </summary>
    public const string IsVip = "IsVip";
    public const string FirstSession = "FirstSession";
    public const string Ads = "Ads";
    public const string InitialLaunchTime = "InitialLaunchTime";
    public const string SubsEndDate = "SubsEndDate";
    public const string LastActiveAt = "LastActiveAt";
    public const string TotalPlayCount = "TotalPlayCount";
    public const string TotalInterstitialCount = "TotalInterstitialCount";
    public const string AdjustIdUpdated = "AdjustIdUpdated";
    public const string GameStart = "GameStart";
    public const string PushRegistered = "PushRegistered";
    public const string PushSubscribed = "PushSubscribed";
    public const string PushAsked = "PushAsked";
    public const string PushToken = "PushToken";
    public const string OneSignalId = "OneSignalId";
    public const string PushTokenSent = "PushTokenSent";
    public const string UnclaimedRewards = "UnclaimedRewards";
    public const string Receipt = "Receipt";
    public const string AdjustId = "AdjustId";
    public const string RateUsGift = "RateUsGift";
    public const string AbTestId = "AbTestId";
    public const string AbTestGroup = "AbTestGroup";
    public const string RateUsShown = "RateUsShown";
    public const string Vibration = "Vibration";
}
