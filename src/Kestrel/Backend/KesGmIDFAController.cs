using Engine.Preferences;
using Kestrel.Runtime;

namespace Kestrel.Backend;

/// <summary>Tracking authorization: the status the system consults, its events, the remote switches and the stored flags.</summary>
/// <remarks>
/// <para>Built for a platform without a system tracking prompt (the desktop): the status stays
/// <see cref="IDFAAuthorizationStatus.NotNecessary"/>, <see cref="IsAuthorizationNeeded"/> always answers no, a request
/// only records that it was made, and every caller's continuation runs at once. <see cref="AuthorizationStatusChanged"/>
/// and <see cref="IDFANativeUiAuthorizationInitiated"/> are never raised here; they are the contract a platform with a
/// prompt fills.</para>
/// <para><see cref="Initialize"/> runs once at application start-up. Process-wide state, main thread only.</para>
/// </remarks>
public static class KesGmIDFAController
{
    public const string IdfaAuthorizationRequestedKey = _idfaAuthorizationRequestedKey;
    public const string IdfaAuthorizationTotalTryCountKey = _idfaAuthorizationTotalTryCountKey;
    public const string IdfaAuthorizationInGameInitialShownKey = _idfaAuthorizationInGameInitialShownKey;

    private const string _idfaAuthorizationRequestedKey = "idfaAuthorizationRequested";
    private const string _idfaAuthorizationTotalTryCountKey = "idfaAuthorizationTotalTryCount";
    private const string _idfaAuthorizationInGameInitialShownKey = "idfaAuthorizationInGameInitialShown";

    private static RemoteInt? _idfaAuthorizationInterval;
    private static RemoteInt? _idfaAuthorizationInitialThreshold;
    private static RemoteBool? _idfaAuthorizationEnabled;
    private static RemoteBool? _idfaAuthorizationWithCustomUi;
    private static Action? _callback;
    private static KesLog _log = NewLog();

    /// <summary>A new status is known.</summary>
    public static event Action<IDFAAuthorizationStatus>? AuthorizationStatusChanged;

    /// <summary>The custom pre-permission overlay is to be shown (atStart, isInitial).</summary>
    public static event Action<bool, bool>? IDFACustomUiAuthorizationInitiated;

    /// <summary>The system prompt is being shown (atStart, isInitial, count).</summary>
    public static event Action<bool, bool, int>? IDFANativeUiAuthorizationInitiated;

    public static IDFAAuthorizationStatus IDFAAuthorizationStatus { get; private set; } = IDFAAuthorizationStatus.NotNecessary;

    public static bool IDFAAuthorizationRequested => Prefs.GetInt(_idfaAuthorizationRequestedKey) == 1;

    public static int IDFAAuthorizationTotalTryCount => Prefs.GetInt(_idfaAuthorizationTotalTryCountKey);

    public static bool IDFAAuthorizationInGameInitialShown => Prefs.GetInt(_idfaAuthorizationInGameInitialShownKey) == 1;

    /// <summary>Remote "idfaAuthorizationInterval" (3); made by <see cref="Initialize"/>.</summary>
    public static RemoteInt? AuthorizationInterval => _idfaAuthorizationInterval;

    /// <summary>Remote "idfaAuthorizationInitialThreshold" (1).</summary>
    public static RemoteInt? AuthorizationInitialThreshold => _idfaAuthorizationInitialThreshold;

    /// <summary>Remote "idfaAuthorizationEnabled" (true): whether requests are allowed.</summary>
    public static RemoteBool? AuthorizationEnabled => _idfaAuthorizationEnabled;

    /// <summary>Remote "idfaAuthorizationWithCustomUi" (false): whether a request goes through the custom overlay first.</summary>
    public static RemoteBool? AuthorizationWithCustomUi => _idfaAuthorizationWithCustomUi;

    /// <summary>Makes the four remote variables; once at application start-up.</summary>
    public static void Initialize()
    {
        _idfaAuthorizationInterval = new RemoteInt("idfaAuthorizationInterval", 3);
        _idfaAuthorizationInitialThreshold = new RemoteInt("idfaAuthorizationInitialThreshold", 1);
        _idfaAuthorizationEnabled = new RemoteBool("idfaAuthorizationEnabled", true);
        _idfaAuthorizationWithCustomUi = new RemoteBool("idfaAuthorizationWithCustomUi", false);
    }

    /// <summary>Asks whether a prompt is needed and then runs <paramref name="callback"/> (here always at once).</summary>
    public static void TryToInitiateAuthorization(bool overrideInterval, bool atStart, Action? callback)
    {
        _callback = callback;
        IsAuthorizationNeeded();
        ExecuteCallback();
    }

    /// <summary>Whether a system prompt is needed: never on this platform.</summary>
    public static bool IsAuthorizationNeeded()
    {
        if (SystemPromptAvailable)
            return true;
        _log.Debug("Request Authorization is ONLY avaliable in iOS");
        return false;
    }

    /// <summary>Stands for a platform with a system prompt, so the callers' waiting paths can be exercised.</summary>
    internal static bool SystemPromptAvailable { get; set; }

    /// <summary>Runs the pending continuation, if any, and clears it.</summary>
    public static void ExecuteCallback()
    {
        var callback = _callback;
        _callback = null;
        callback?.Invoke();
    }

    /// <summary>Starts a request: straight away, or through the custom overlay when the remote switch asks for it.</summary>
    public static void TriggerRequestAuthorization(bool atStart, bool isInitial)
    {
        if (_idfaAuthorizationWithCustomUi is null || !_idfaAuthorizationWithCustomUi)
        {
            RequestAuthorization(false, false);
            return;
        }
        IDFACustomUiAuthorizationInitiated?.Invoke(atStart, isInitial);
    }

    /// <summary>Records the first allowed request; on this platform nothing is shown.</summary>
    public static void RequestAuthorization(bool atStart, bool isInitial)
    {
        var enabled = _idfaAuthorizationEnabled is null || _idfaAuthorizationEnabled;
        if (!enabled || IDFAAuthorizationRequested)
            return;
        Prefs.SetInt(_idfaAuthorizationRequestedKey, 1);
        IsAuthorizationNeeded();
    }

    /// <summary>What a platform's prompt does when the user answers: store the status and announce it.</summary>
    internal static void SetAuthorizationStatus(IDFAAuthorizationStatus status)
    {
        IDFAAuthorizationStatus = status;
        AuthorizationStatusChanged?.Invoke(status);
    }

    /// <summary>What a platform's prompt does when the system prompt is shown.</summary>
    internal static void RaiseNativeUiAuthorizationInitiated(bool atStart, bool isInitial, int count) =>
        IDFANativeUiAuthorizationInitiated?.Invoke(atStart, isInitial, count);

    /// <summary>Forgets the variables, continuation, events and status (test isolation).</summary>
    public static void ResetForTests()
    {
        _idfaAuthorizationInterval?.Dispose();
        _idfaAuthorizationInitialThreshold?.Dispose();
        _idfaAuthorizationEnabled?.Dispose();
        _idfaAuthorizationWithCustomUi?.Dispose();
        _idfaAuthorizationInterval = null;
        _idfaAuthorizationInitialThreshold = null;
        _idfaAuthorizationEnabled = null;
        _idfaAuthorizationWithCustomUi = null;
        _callback = null;
        AuthorizationStatusChanged = null;
        IDFACustomUiAuthorizationInitiated = null;
        IDFANativeUiAuthorizationInitiated = null;
        IDFAAuthorizationStatus = IDFAAuthorizationStatus.NotNecessary;
        SystemPromptAvailable = false;
        _log = NewLog();
    }

    private static KesLog NewLog() => new("KesGmIDFAController", DebugLevels.Debug);
}
