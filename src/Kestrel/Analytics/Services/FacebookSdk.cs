using Engine.Hosting;

namespace Kestrel.Analytics.Services;

/// <summary>Local stand-in of the social network's SDK.</summary>
/// <remarks>
/// <para>Contract: <see cref="Init"/> answers on the next drain of the host's main-thread queue by calling the end
/// callback (initialized unless <see cref="FailInitialization"/> is set); the cover callback is called when the SDK
/// covers (false) or uncovers (true) the game, which <see cref="SetGameShown"/> stands for. The advertiser-tracking
/// flag and app activations are recorded.</para>
/// <para>Everything it receives goes to "facebook-sdk.jsonl" (see <see cref="ServiceJournal"/>). Main thread only.</para>
/// </remarks>
public static class FacebookSdk
{
    public const string JournalFile = "facebook-sdk.jsonl";
    public const string ServiceName = "FacebookSdk";

    private static Action<bool>? _onHideUnity;

    public static bool IsInitialized { get; private set; }

    /// <summary>Makes the next initialization fail (how a device without the social app's services behaves).</summary>
    public static bool FailInitialization { get; set; }

    /// <summary>The advertiser-tracking flag last set, or null when never set.</summary>
    public static bool? AdvertiserTrackingEnabled { get; private set; }

    public static int ActivationCount { get; private set; }

    /// <summary>Starts the SDK; <paramref name="initCallback"/> comes on the next main-thread drain.</summary>
    public static void Init(Action initCallback, Action<bool> onHideUnity)
    {
        ArgumentNullException.ThrowIfNull(initCallback);
        ArgumentNullException.ThrowIfNull(onHideUnity);
        _onHideUnity = onHideUnity;
        ServiceJournal.Append(JournalFile, ServiceName, "Init");
        EngineHost.Current.MainThread.Post(() =>
        {
            IsInitialized = !FailInitialization;
            ServiceJournal.Append(JournalFile, ServiceName, "InitFinished", new Dictionary<string, object?> { ["initialized"] = IsInitialized });
            initCallback();
        });
    }

    public static void SetAdvertiserTrackingEnabled(bool enabled)
    {
        AdvertiserTrackingEnabled = enabled;
        ServiceJournal.Append(JournalFile, ServiceName, "SetAdvertiserTrackingEnabled", new Dictionary<string, object?> { ["enabled"] = enabled });
    }

    public static void ActivateApp()
    {
        ActivationCount++;
        ServiceJournal.Append(JournalFile, ServiceName, "ActivateApp");
    }

    /// <summary>The SDK uncovers (true) or covers (false) the game with its own screens.</summary>
    public static void SetGameShown(bool isGameShown)
    {
        ServiceJournal.Append(JournalFile, ServiceName, isGameShown ? "UncoverGame" : "CoverGame");
        _onHideUnity?.Invoke(isGameShown);
    }

    public static void ResetForTests()
    {
        _onHideUnity = null;
        IsInitialized = false;
        FailInitialization = false;
        AdvertiserTrackingEnabled = null;
        ActivationCount = 0;
    }
}
