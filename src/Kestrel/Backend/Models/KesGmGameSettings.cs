using System.Text.Json.Serialization;

namespace Kestrel.Backend.Models;

/// <summary>The game settings record: the game's own switches merged with the copy the backend's handshake sends.</summary>
/// <remarks>The public fields are also the keys of the backend's JSON form; the properties only read them.</remarks>
public sealed class KesGmGameSettings
{
    public string? adjustFirstOpenEvent;
    public string? adjustFirstLevelCompletedEvent;
    public string? adjustInterstitialAttemptEvent;
    public string? adjustInterstitialShowEvent;
    public string? adjustRewardedShowEvent;
    public string? adjustPaymentInitEvent;
    public string? adjustGiftEvent;
    public float minClientVersion;
    public string? appStoreId;
    public bool trackProgress;
    public bool pushEnabled;
    public bool liveTuneEnabled;
    public bool subscriptionEnabled;
    public bool leaderboardEnabled;
    public bool legacyMarketingEnabled;

    /// <summary>Set from the game's own settings only; the merge leaves it alone.</summary>
    public bool PersistentProgressEnabled;

    public KesGmGameSettings()
    {
    }

    public KesGmGameSettings(string appStoreId, bool legacyMarketingEnabled, bool subscriptionEnabled, bool persistentProgressEnabled)
    {
        this.appStoreId = appStoreId;
        this.legacyMarketingEnabled = legacyMarketingEnabled;
        this.subscriptionEnabled = subscriptionEnabled;
        PersistentProgressEnabled = persistentProgressEnabled;
    }

    [JsonIgnore] public string? AdjustFirstOpenEventToken => adjustFirstOpenEvent;
    [JsonIgnore] public string? AdjustFirstLevelCompletedEvent => adjustFirstLevelCompletedEvent;
    [JsonIgnore] public string? AdjustInterstitialAttemptEvent => adjustInterstitialAttemptEvent;
    [JsonIgnore] public string? AdjustInterstitialShowEvent => adjustInterstitialShowEvent;
    [JsonIgnore] public string? AdjustRewardedShowEvent => adjustRewardedShowEvent;
    [JsonIgnore] public string? AdjustPaymentInitEventToken => adjustPaymentInitEvent;
    [JsonIgnore] public string? AdjustGiftEventToken => adjustGiftEvent;
    [JsonIgnore] public float MinClientVersion => minClientVersion;
    [JsonIgnore] public string? AppStoreId => appStoreId;
    [JsonIgnore] public bool TrackProgress => trackProgress;
    [JsonIgnore] public bool PushEnabled => pushEnabled;
    [JsonIgnore] public bool LiveTuneEnabled => liveTuneEnabled;
    [JsonIgnore] public bool SubscriptionEnabled => subscriptionEnabled;
    [JsonIgnore] public bool LeaderboardEnabled => leaderboardEnabled;
    [JsonIgnore] public bool LegacyMarketingEnabled => legacyMarketingEnabled;

    /// <summary>Merges the backend's copy into this record.</summary>
    /// <remarks>
    /// Strings are taken only when present (not null); <c>minClientVersion</c> only when its magnitude exceeds the
    /// smallest positive float; the six switches always (a switch missing from the backend's JSON becomes false);
    /// <see cref="PersistentProgressEnabled"/> never.
    /// </remarks>
    public void CopyFrom(KesGmGameSettings other)
    {
        ArgumentNullException.ThrowIfNull(other);
        adjustFirstOpenEvent = other.adjustFirstOpenEvent ?? adjustFirstOpenEvent;
        adjustFirstLevelCompletedEvent = other.adjustFirstLevelCompletedEvent ?? adjustFirstLevelCompletedEvent;
        adjustInterstitialAttemptEvent = other.adjustInterstitialAttemptEvent ?? adjustInterstitialAttemptEvent;
        adjustInterstitialShowEvent = other.adjustInterstitialShowEvent ?? adjustInterstitialShowEvent;
        adjustRewardedShowEvent = other.adjustRewardedShowEvent ?? adjustRewardedShowEvent;
        adjustPaymentInitEvent = other.adjustPaymentInitEvent ?? adjustPaymentInitEvent;
        adjustGiftEvent = other.adjustGiftEvent ?? adjustGiftEvent;
        appStoreId = other.appStoreId ?? appStoreId;
        if (Math.Abs(other.minClientVersion) > float.Epsilon)
            minClientVersion = other.minClientVersion;
        trackProgress = other.trackProgress;
        pushEnabled = other.pushEnabled;
        liveTuneEnabled = other.liveTuneEnabled;
        subscriptionEnabled = other.subscriptionEnabled;
        leaderboardEnabled = other.leaderboardEnabled;
        legacyMarketingEnabled = other.legacyMarketingEnabled;
    }
}
