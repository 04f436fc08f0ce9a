using Kestrel.Runtime;

namespace Kestrel.Backend;

/// <summary>The base of remote settings providers: reception events, the readiness flag and the typed getters.</summary>
/// <remarks>
/// <see cref="SetRemoteSettingsReceived"/> raises <see cref="RemoteSettingsReceived"/> at once and
/// <see cref="Initialized"/> one physics-step length of scaled time later, so remote variables hold their values when
/// the readiness gate opens. Main thread only.
/// </remarks>
public abstract class KesRemoteSettingsProvider
{
    /// <summary>The scheduler key of the delayed readiness report.</summary>
    public const string InitializationCoroutineKey = "gmRemoteSettingsInitialization";

    /// <summary>Raised when the provider has become ready, with whether usable settings are held.</summary>
    public event Action<bool>? Initialized;

    /// <summary>Raised when settings have been taken in, successfully or not.</summary>
    public event Action<bool>? RemoteSettingsReceived;

    public bool IsInitialized { get; protected set; }

    public bool IsRemoteSettingsReceived { get; protected set; }

    public KesLog Log { get; } = new("KesRemoteSettingsProvider", DebugLevels.Info);

    /// <summary>Runs <paramref name="action"/> at once when ready, else once on the next <see cref="Initialized"/>.</summary>
    public void DoAfterInitialized(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (IsInitialized)
        {
            action();
            return;
        }
        void OnInitialized(bool isSuccess)
        {
            Initialized -= OnInitialized;
            action();
        }
        Initialized += OnInitialized;
    }

    public abstract bool HasKey(string key);

    public abstract int GetInt(string key, int defaultValue);

    public abstract float GetFloat(string key, float defaultValue);

    public abstract bool GetBool(string key, bool defaultValue);

    public abstract string GetString(string key, string defaultValue);

    public abstract Dictionary<string, object?> GetObject(string key, Dictionary<string, object?>? defaultValue);

    public abstract List<T> GetArray<T>(string key, List<T>? defaultValue);

    /// <summary>Reports a reception now and readiness one physics-step length of scaled time later.</summary>
    protected void SetRemoteSettingsReceived(bool isSuccess)
    {
        IsRemoteSettingsReceived = isSuccess;
        RemoteSettingsReceived?.Invoke(isSuccess);
        // A second report inside the step replaces the pending one; registering the key twice would throw.
        if (CoroutineController.IsCoroutineRunning(InitializationCoroutineKey))
            CoroutineController.StopCoroutine(InitializationCoroutineKey);
        CoroutineController.DoAfterFixedUpdate(() =>
        {
            IsInitialized = true;
            Initialized?.Invoke(isSuccess);
        }, InitializationCoroutineKey, ignoreTimeScale: false);
    }
}
