using Engine.Platform;
using Engine.Timing;
using Kestrel.Analytics.Services;
using Kestrel.Backend;
using Kestrel.Runtime;

namespace Kestrel.Analytics;

/// <summary>Starts the social network's SDK at application start, sets its advertiser-tracking flag and activates the app.</summary>
/// <remarks>
/// <para>Without a system tracking prompt (this platform) tracking is allowed. Where a prompt exists the flag follows the
/// user's answer and the activation waits for it while the status is undetermined. While the SDK covers the game the
/// game's time scale is 0.</para>
/// <para><see cref="Initialize"/> runs once at application start-up (after the host exists). Main thread only.</para>
/// </remarks>
public static class KesFacebookController
{
    private static KesLog _log = NewLog();

    /// <summary>Starts the SDK, or goes straight on when it is already started.</summary>
    public static void Initialize()
    {
        if (FacebookSdk.IsInitialized)
        {
            OnInitialize();
            _log.Debug("Facebook SDK is already INITIALIZED!", "Initialize");
            return;
        }
        FacebookSdk.Init(InitCallback, OnHideEngine);
        _log.Debug("Initializing Facebook SDK", "Initialize");
    }

    /// <summary>The SDK's end of initialization.</summary>
    public static void InitCallback()
    {
        _log.Debug("Facebook initialize result: " + (FacebookSdk.IsInitialized ? "True" : "False"));
        if (FacebookSdk.IsInitialized)
            OnInitialize();
        else
            _log.Error("Failed to Initialize the Facebook SDK");
    }

    /// <summary>The SDK covers (false) or uncovers (true) the game: the game's time stops while it is covered.</summary>
    public static void OnHideEngine(bool isGameShown) => GameTime.TimeScale = isGameShown ? 1f : 0f;

    /// <summary>The user answered the tracking prompt.</summary>
    public static void OnAuthorizationStatusChanged(IDFAAuthorizationStatus idfaAuthorizationStatus)
    {
        KesGmIDFAController.AuthorizationStatusChanged -= OnAuthorizationStatusChanged;
        var enabled = idfaAuthorizationStatus == IDFAAuthorizationStatus.Authorized;
        _log.Debug("FacebookAdvertiserTrackingEnabled: " + (enabled ? "True" : "False"));
        FacebookSdk.SetAdvertiserTrackingEnabled(enabled);
        ActivateApp();
    }

    /// <summary>Forgets the subscription and the logger (test isolation).</summary>
    public static void ResetForTests()
    {
        KesGmIDFAController.AuthorizationStatusChanged -= OnAuthorizationStatusChanged;
        _log = NewLog();
    }

    internal static void OnInitialize()
    {
        if (!KesGmIDFAController.IsAuthorizationNeeded())
        {
            FacebookSdk.SetAdvertiserTrackingEnabled(true);
        }
        else if (KesGmIDFAController.IDFAAuthorizationStatus == IDFAAuthorizationStatus.NotDetermined)
        {
            _log.Debug("Wait for authorization!");
            KesGmIDFAController.AuthorizationStatusChanged += OnAuthorizationStatusChanged;
            return;
        }
        else
        {
            var enabled = KesGmIDFAController.IDFAAuthorizationStatus == IDFAAuthorizationStatus.Authorized;
            _log.Debug("AdvertiserTrackingEnabled: " + (enabled ? "True" : "False"));
            FacebookSdk.SetAdvertiserTrackingEnabled(enabled);
        }
        ActivateApp();
    }

    internal static void ActivateApp()
    {
        FacebookSdk.ActivateApp();
        _log.Info("Facebook activated");
    }

    private static KesLog NewLog() => new("KesFacebookController", DebugLevels.Debug);
}
