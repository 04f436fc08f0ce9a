using System.Globalization;
using Engine.Preferences;

namespace Kestrel.Backend;

/// <summary>The backend's remote settings: taken from the handshake, kept on the device, read through typed getters.</summary>
/// <remarks>
/// <para>Made on the first read of <see cref="KesGm.RemoteSettings"/>; it listens to the facade. A successful handshake
/// stores the "settings" text in the preferences and reports success. When the handshake waits for a connection or
/// fails, the provider reports at once from the stored copy (failure when there is none), and keeps listening, so a
/// later successful handshake replaces the settings and reports again.</para>
/// <para>Getters read a value's ordinary text (a string itself, numbers in the current culture, "True"/"False"). A key
/// whose value is JSON null counts as absent. Before any settings are held every getter writes
/// "VelaRemoteSettings did NOT received!" and gives its default. Main thread only.</para>
/// </remarks>
public sealed class KesGmRemoteSettings : KesRemoteSettingsProvider
{
    public const string RemoteSettingsKey = _remoteSettingsKey;
    private const string _remoteSettingsKey = "settings";
    public const string NotReceivedError = "VelaRemoteSettings did NOT received!";

    private static Dictionary<string, object?> _settings = new();

    public KesGmRemoteSettings()
    {
        KesGm.Initialized += VelaGmOnInitialized;
        KesGm.StatusChanged += VelaGmOnStatusChanged;
    }

    /// <summary>The settings held, by key.</summary>
    public static IReadOnlyDictionary<string, object?> Settings => _settings;

    public override bool HasKey(string key)
    {
        if (!IsRemoteSettingsReceived)
        {
            Log.Error(NotReceivedError);
            return false;
        }
        return TryGet(key, out _);
    }

    public override int GetInt(string key, int defaultValue)
    {
        if (!TryRead(key, out var value))
            return defaultValue;
        return int.TryParse(KesGmHelper.ValueText(value), NumberStyles.Integer, CultureInfo.CurrentCulture, out var parsed) ? parsed : 0;
    }

    public override float GetFloat(string key, float defaultValue)
    {
        if (!TryRead(key, out var value))
            return defaultValue;
        return float.TryParse(KesGmHelper.ValueText(value), NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out var parsed)
            ? parsed
            : 0f;
    }

    public override bool GetBool(string key, bool defaultValue)
    {
        if (!TryRead(key, out var value))
            return defaultValue;
        return bool.TryParse(KesGmHelper.ValueText(value).Trim(), out var parsed) && parsed;
    }

    public override string GetString(string key, string defaultValue) =>
        TryRead(key, out var value) ? KesGmHelper.ValueText(value) : defaultValue;

    /// <summary>The stored dictionary itself when the value is one; else a new copy of <paramref name="defaultValue"/> (empty when none).</summary>
    public override Dictionary<string, object?> GetObject(string key, Dictionary<string, object?>? defaultValue)
    {
        if (TryRead(key, out var value) && value is Dictionary<string, object?> map)
            return map;
        return defaultValue is null ? new Dictionary<string, object?>() : new Dictionary<string, object?>(defaultValue);
    }

    /// <summary>The elements convertible to <typeparamref name="T"/>; a copy of <paramref name="defaultValue"/> (empty when none) otherwise.</summary>
    public override List<T> GetArray<T>(string key, List<T>? defaultValue)
    {
        var fallback = defaultValue is null ? new List<T>() : new List<T>(defaultValue);
        if (!TryRead(key, out var value))
            return fallback;
        if (value is not List<object?> list)
        {
            Log.Error("Incoming object is NOT list!!!!");
            return fallback;
        }
        var converted = new List<T>();
        foreach (var element in list)
        {
            try
            {
                converted.Add((T)Convert.ChangeType(element, typeof(T), CultureInfo.CurrentCulture)!);
            }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or ArgumentNullException)
            {
                // Elements that do not convert are left out.
            }
        }
        return converted.Count > 0 ? converted : fallback;
    }

    /// <summary>Empties the static settings (test isolation).</summary>
    public static void ResetForTests() => _settings = new Dictionary<string, object?>();

    private bool TryRead(string key, out object? value)
    {
        value = null;
        if (!IsRemoteSettingsReceived)
        {
            Log.Error(NotReceivedError);
            return false;
        }
        return TryGet(key, out value);
    }

    private static bool TryGet(string key, out object? value) =>
        _settings.TryGetValue(key, out value) && value is not null;

    private void VelaGmOnInitialized(Dictionary<string, object?> parameters, Models.KesGmGameSettings gameSettings)
    {
        KesGm.Initialized -= VelaGmOnInitialized;
        KesGm.StatusChanged -= VelaGmOnStatusChanged;
        if (!parameters.TryGetValue(_remoteSettingsKey, out var value) || value is null)
        {
            Log.Debug("Server did NOT return any RemoteSettings");
            // The readiness gate waits for a report; the stored copy stands in, as in the off-line start.
            StartFromStoredSettings();
            return;
        }
        var text = KesGmHelper.ValueText(value);
        _settings = Json.Deserialize(text) as Dictionary<string, object?> ?? new Dictionary<string, object?>();
        Prefs.SetString(_remoteSettingsKey, text);
        SetRemoteSettingsReceived(true);
    }

    private void VelaGmOnStatusChanged(KesGm.InitializationStatus status)
    {
        if (status is not (KesGm.InitializationStatus.WaitingToConnectInternet or KesGm.InitializationStatus.Failed))
            return;
        KesGm.StatusChanged -= VelaGmOnStatusChanged;
        StartFromStoredSettings();
    }

    private void StartFromStoredSettings()
    {
        var isSuccess = Prefs.HasKey(_remoteSettingsKey);
        if (isSuccess)
            _settings = Json.Deserialize(Prefs.GetString(_remoteSettingsKey)) as Dictionary<string, object?> ?? new Dictionary<string, object?>();
        SetRemoteSettingsReceived(isSuccess);
    }
}
