using System.Globalization;
using Engine.Platform;
using Engine.Preferences;
using Engine.Timing;
using Kestrel.Runtime;

namespace Kestrel.Backend;

/// <summary>The install identity and device facts that the handshake sends, with the reporters' stored flags.</summary>
/// <remarks>
/// <para>Made once per process by the lifecycle controller. Construction loads or makes the device id, reads the
/// language and device facts, marks the first run of the install and asks the platform for the advertising id, whose
/// answer arrives later in <see cref="OnAdvertisingIdReceived"/>.</para>
/// <para>Stored values live in the preferences: booleans as the integer 1 (true only when exactly 1), dates as the
/// British long date (day, English month name, year; the time of day is dropped), read back with the invariant culture;
/// a missing or unreadable date reads as the current UTC time. Main thread only.</para>
/// </remarks>
public sealed class KesGmConfig
{
    public const string InitialLaunchTimeKey = "gmInitialLaunchTime";
    public const string IsFirstSessionKey = "gmIsFirstTime";
    public const string LastActiveAtKey = "gmLastActiveAt";
    public const string IsPushTokenSentKey = "gmIsPushTokenSent";
    public const string DeviceIdKey = "gmDeviceId";
    public const string AdvertisingIdUpdatedKey = "gmAdvertisingIdUpdated";
    public const string AdvertisingIdKey = "gmAdvertisingId";
    public const string ZeroAdvertisingId = DesktopAdvertisingIdProvider.ZeroId;
    public const string NotIntegrated = "NotIntegrated";

    public KesGmConfig(int gameId, string secretKey)
    {
        GameId = gameId;
        SecretKey = secretKey ?? string.Empty;
        DeviceId = SavedDeviceId;
        if (string.IsNullOrEmpty(DeviceId))
        {
            DeviceId = DeviceUtility.GetDeviceUniqueId();
            SavedDeviceId = DeviceId;
        }
        Language = Application.SystemLanguage;
        DeviceModel = DeviceUtility.GetDeviceModel();
        DeviceOs = DeviceUtility.GetDeviceOs();
        if (Prefs.HasKey(IsFirstSessionKey))
        {
            IsFirstSession = false;
        }
        else
        {
            IsFirstSession = true;
            Prefs.SetInt(IsFirstSessionKey, 0);
            InitialLaunchTime = GameTime.UtcNow;
        }
        DeviceUtility.AdvertisingIdProvider.RequestAdvertisingId(OnAdvertisingIdReceived);
    }

    /// <summary>Raised when a real (not all-zero) advertising id has been stored.</summary>
    public static event Action? AdvertisingIdReceived;

    public KesLog Log { get; } = new("KesGmConfig", DebugLevels.Debug);

    public int GameId { get; }

    /// <summary>The game's secret at the backend; sent in request bodies only, never logged.</summary>
    public string SecretKey { get; }

    /// <summary>Set when the platform has answered the advertising id request.</summary>
    public bool IsAdvertisingIdReceived { get; private set; }

    public string DeviceId { get; }

    public string DeviceModel { get; }

    public string DeviceOs { get; }

    /// <summary>The system language's English name, such as "English".</summary>
    public string Language { get; }

    /// <summary>True in the first run of the install.</summary>
    public bool IsFirstSession { get; }

    public int AbTestId { get; set; }

    public int AbTestGroup { get; set; }

    /// <summary>1 on iOS, 2 on Android, else <see cref="KesGm.SimulatePlatform"/>.</summary>
    public int PlatformId => Application.Platform switch
    {
        RuntimePlatform.IPhonePlayer => 1,
        RuntimePlatform.Android => 2,
        _ => KesGm.SimulatePlatform,
    };

    public byte Environment => 3;

    /// <summary>The stored advertising id; null when none was ever stored, empty after an all-zero answer.</summary>
    public string? AdvertisingId
    {
        get => Prefs.HasKey(AdvertisingIdKey) ? Prefs.GetString(AdvertisingIdKey) : null;
        set => Prefs.SetString(AdvertisingIdKey, value ?? string.Empty);
    }

    /// <summary>The application's version as a decimal number; NaN when <see cref="Application.Version"/> is not one.</summary>
    public float ClientVersion =>
        float.TryParse(Application.Version, NumberStyles.Float, CultureInfo.InvariantCulture, out var version) ? version : float.NaN;

    /// <summary>Whole days from the stored first-launch date to now (UTC).</summary>
    public int UserAge => (int)(GameTime.UtcNow - InitialLaunchTime).TotalDays;

    public DateTime InitialLaunchTime
    {
        get => ReadDate(InitialLaunchTimeKey);
        set => WriteDate(InitialLaunchTimeKey, value.Kind == DateTimeKind.Local ? value.ToUniversalTime() : value);
    }

    public DateTime LastActiveAt
    {
        get => ReadDate(LastActiveAtKey);
        set => WriteDate(LastActiveAtKey, value);
    }

    public bool IsPushTokenSent
    {
        get => Prefs.GetInt(IsPushTokenSentKey) == 1;
        set => Prefs.SetInt(IsPushTokenSentKey, value ? 1 : 0);
    }

    public string SavedDeviceId
    {
        get => Prefs.GetString(DeviceIdKey);
        set => Prefs.SetString(DeviceIdKey, value);
    }

    public bool IsAdvertisingIdUpdated
    {
        get => Prefs.GetInt(AdvertisingIdUpdatedKey) == 1;
        set => Prefs.SetInt(AdvertisingIdUpdatedKey, value ? 1 : 0);
    }

    public string GetNonEmptyRefSource() => NotIntegrated;

    /// <summary>The platform's answer to the advertising id request.</summary>
    public void OnAdvertisingIdReceived(string advertisingId, bool trackingEnabled, string error)
    {
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Advertising Id Received. Id: {0}, TrackingEnabled: {1}", advertisingId, trackingEnabled));
        IsAdvertisingIdReceived = true;
        if (string.IsNullOrEmpty(advertisingId) || advertisingId == ZeroAdvertisingId)
        {
            AdvertisingId = string.Empty;
            return;
        }
        AdvertisingId = advertisingId;
        AdvertisingIdReceived?.Invoke();
    }

    /// <summary>Drops the subscribers of the static event (test isolation).</summary>
    public static void ResetForTests() => AdvertisingIdReceived = null;

    /// <summary>The stored form of a date: the British long date, such as "07 March 2021".</summary>
    /// <remarks>The pattern is fixed rather than taken from the system's culture data, whose long date differs between
    /// platforms (some put the weekday in front).</remarks>
    public static string FormatDate(DateTime value) => value.ToString(DatePattern, CultureInfo.InvariantCulture);

    private const string DatePattern = "dd MMMM yyyy";

    private static DateTime ReadDate(string key)
    {
        var text = Prefs.GetString(key);
        return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date) ? date : GameTime.UtcNow;
    }

    private static void WriteDate(string key, DateTime value) => Prefs.SetString(key, FormatDate(value));
}
