namespace Kestrel.Backend;

/// <summary>The game's own switches for the backend client, set with the controller (see <see cref="KesGmSettings"/>).</summary>
public sealed class GameSettings
{
    /// <summary>The app's numeric App Store id; the app identifier on iOS.</summary>
    public string AppStoreId { get; set; } = string.Empty;

    /// <summary>Open progress steps are kept across restarts.</summary>
    public bool PersistentProgressEnabled { get; set; }

    /// <summary>Copied into the client's game settings record.</summary>
    public bool SubscriptionEnabled { get; set; }

    /// <summary>Copied into the client's game settings record; chooses the legacy session reporting.</summary>
    public bool LegacyMarketingEnabled { get; set; }

    public GameSettings Clone() => (GameSettings)MemberwiseClone();
}
