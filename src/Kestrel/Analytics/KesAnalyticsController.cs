using Engine.Preferences;
using Engine.Scenes;
using Kestrel.Backend;
using Kestrel.Runtime;

namespace Kestrel.Analytics;

/// <summary>The single entry of the game's custom analytics events, fanned out to every connected service.</summary>
/// <remarks>
/// <para>On creation the component survives scene loads, adds its connectors (the design-event service, then the
/// engine's service), carries over the older first-level flag, arranges "FirstOpen" for the first successful handshake
/// of a new install, and raises <see cref="AnalyticsControllerInitialized"/>, on which the connectors start listening.
/// Place one in the first scene.</para>
/// <para>A report made while no connector listens is dropped. Main thread only.</para>
/// </remarks>
public sealed class KesAnalyticsController : Behaviour
{
    public const string FirstLevelCompletedKey = _firstLevelCompletedKey;
    public const string LegacyFirstLevelCompletedKey = "facebookFirstLevelCompleted";
    public const string FirstOpenEvent = "FirstOpen";
    public const string FirstLevelCompletedEvent = "FirstLevelCompleted";

    private const string _firstLevelCompletedKey = "gmFirstLevelCompleted";
    private static readonly KesLog _log = new("KesAnalyticsController", DebugLevels.Debug);

    private readonly Dictionary<SupportedAnalyticsTools, KesAnalyticsConnectorBase> _kestrelAnalyticsConnectors = new();

    /// <summary>One report to all connectors: event name, optional value, optional parameters.</summary>
    public static event Action<string, float?, Dictionary<string, object?>?>? ReportSent;

    /// <summary>Raised once the controller has initialized.</summary>
    public static event Action? AnalyticsControllerInitialized;

    /// <summary>The connectors by service.</summary>
    public IReadOnlyDictionary<SupportedAnalyticsTools, KesAnalyticsConnectorBase> Connectors => _kestrelAnalyticsConnectors;

    private static bool _firstLevelCompleted => Prefs.GetInt(_firstLevelCompletedKey) == 1;

    /// <summary>Raises the report to every connector; dropped when none listens.</summary>
    public static void Report(string eventName, float? valueToSum = null, Dictionary<string, object?>? parameters = null) =>
        ReportSent?.Invoke(eventName, valueToSum, parameters);

    /// <summary>Reports "FirstLevelCompleted" once per install.</summary>
    public static void ReportFirstLevelCompleted()
    {
        if (_firstLevelCompleted)
            return;
        Prefs.SetInt(_firstLevelCompletedKey, 1);
        Report(FirstLevelCompletedEvent);
    }

    /// <summary>Drops the subscribers (test isolation).</summary>
    public static void ResetForTests()
    {
        ReportSent = null;
        AnalyticsControllerInitialized = null;
    }

    protected override void Awake()
    {
        SceneObject.DontDestroyOnLoad(SceneObject);
        _kestrelAnalyticsConnectors[SupportedAnalyticsTools.EngineAnalytics] = new KesEngineAnalyticsConnector();
        _kestrelAnalyticsConnectors[SupportedAnalyticsTools.GameAnalytics] = new KesGameAnalyticsConnector();
        Initialize();
    }

    protected override void OnDestroy()
    {
        foreach (var connector in _kestrelAnalyticsConnectors.Values)
            connector.Disconnect();
    }

    private static void Initialize()
    {
        _log.Debug("Initializing the controller.");
        if (Prefs.HasKey(LegacyFirstLevelCompletedKey))
        {
            _log.Debug("Replacing facebook level completed key.");
            Prefs.SetInt(_firstLevelCompletedKey, 1);
        }
        KesGm.DoAfterInitialized(() =>
        {
            if (KesGm.Config is { IsFirstSession: true })
                Report(FirstOpenEvent);
        });
        AnalyticsControllerInitialized?.Invoke();
    }
}
