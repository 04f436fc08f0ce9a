namespace Kestrel.Backend;

/// <summary>The settings of the backend client that a build supplies: where the backend is and who the game is.</summary>
/// <remarks>
/// Load them with <see cref="KesGmSettingsFile.Load"/> and hand them to the controller before it is created
/// (<see cref="KesGmControllerBase.CreateInScene{T}"/>). <see cref="ToString"/> never shows the secret key.
/// </remarks>
public sealed class KesGmSettings
{
    /// <summary>The usual prefix of a Google Play details page; the package identifier follows it.</summary>
    public const string DefaultGooglePlayDetailsUrlPrefix = "https://play.google.com/store/apps/details?id=";

    /// <summary>The usual prefix of an App Store app page; the numeric app id follows it.</summary>
    public const string DefaultAppStoreAppUrlPrefix = "https://apps.apple.com/app/id";

    /// <summary>The backend's base address (an https address, or http to a loopback host); null when none is configured.</summary>
    public string? TrackerUrl { get; set; }

    /// <summary>The game's id at the backend; 0 means unset, and the handshake then refuses to start.</summary>
    public int GameId { get; set; }

    /// <summary>The game's secret key at the backend; it travels in every request body and is never logged.</summary>
    public string SecretKey { get; set; } = string.Empty;

    /// <summary>The game's switches handed to the client.</summary>
    public GameSettings GameSettings { get; set; } = new();

    /// <summary>Prefix of the store page address on Android.</summary>
    public string GooglePlayDetailsUrlPrefix { get; set; } = DefaultGooglePlayDetailsUrlPrefix;

    /// <summary>Prefix of the store page address on iOS and other platforms.</summary>
    public string AppStoreAppUrlPrefix { get; set; } = DefaultAppStoreAppUrlPrefix;

    /// <summary>Whether a backend address is configured.</summary>
    public bool HasTracker => !string.IsNullOrWhiteSpace(TrackerUrl);

    public KesGmSettings Clone()
    {
        var copy = (KesGmSettings)MemberwiseClone();
        copy.GameSettings = GameSettings.Clone();
        return copy;
    }

    public override string ToString() =>
        $"tracker {(HasTracker ? TrackerUrl : "none")}, game {GameId}, secret key {(SecretKey.Length == 0 ? "unset" : "set")}";
}
