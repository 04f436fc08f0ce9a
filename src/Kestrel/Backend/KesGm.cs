using System.Globalization;
using Engine.Platform;
using Engine.Timing;
using Kestrel.Backend.Models;
using Kestrel.Runtime;

namespace Kestrel.Backend;

/// <summary>The static facade of the backend client: handshake, status, settings, reporters and the request envelope.</summary>
/// <remarks>
/// <para>Constructing it (once, by the lifecycle controller) only fills the static state: the game settings and the
/// reporters <see cref="Reporting"/>, <see cref="LiveTune"/> and <see cref="PlayerProgress"/>, in that order; the
/// object made is not kept. <see cref="Initialize"/> then runs the handshake, which waits for a connection and
/// retries every <see cref="RetryIntervalInSeconds"/> seconds of real time until it succeeds.</para>
/// <para>Every backend call is an HTTPS POST of a <see cref="CreateRequest"/> form to <see cref="KesGmTrackerUrl"/>
/// followed by the endpoint's path. The secret key travels in the form only and is never written to a log.</para>
/// <para>Process-wide state, main thread only; <see cref="ResetForTests"/> forgets it.</para>
/// </remarks>
public sealed partial class KesGm
{
    public const double ClientApiVersion = _clientApiVersion;
    public const int RetryIntervalInSeconds = 10;
    public const string GameSettingsKey = "gameSettings";
    public const string ServerTimeKey = "serverTime";
    public const string InitializeUrlFormat = "{0}/initialize";

    private const double _clientApiVersion = 1.2;

    private static InitializationStatus _status;
    private static bool _failedOnce;
    private static Dictionary<string, object?> _parameters = new();
    private static TimeSpan _serverClientTimeDiff;
    private static DateTime _serverTime;
    private static KesRemoteSettingsProvider? _remoteSettings;

    /// <summary>Fills the static state with <paramref name="gameSettings"/> and makes the reporters.</summary>
    public KesGm(KesGmGameSettings gameSettings)
    {
        ArgumentNullException.ThrowIfNull(gameSettings);
        GameSettings = gameSettings;
        Reporting = new KesGmReporting();
        LiveTune = new KesGmLiveTune();
        PlayerProgress = new KesGmPlayerProgress(gameSettings.PersistentProgressEnabled);
    }

    /// <summary>The state of the handshake.</summary>
    public enum InitializationStatus
    {
        Failed = -1,
        NotStarted = 0,
        Initializing = 1,
        RetryingToSolveConnectionProblems = 2,
        WaitingToConnectInternet = 3,
        Initialized = 5,
    }

    /// <summary>Raised once, when a handshake succeeds, with the whole answer and the merged game settings.</summary>
    public static event Action<Dictionary<string, object?>, KesGmGameSettings>? Initialized;

    /// <summary>Raised on every change of <see cref="Status"/>.</summary>
    public static event Action<InitializationStatus>? StatusChanged;

    public static KesLog Log { get; private set; } = NewLog();

    /// <summary>The backend's base address (a setting): an https address, or http to a loopback host.</summary>
    public static string? KesGmTrackerUrl { get; set; }

    /// <summary>Prefix of the store page address on Android (a setting).</summary>
    public static string GooglePlayDetailsUrlPrefix { get; set; } = KesGmSettings.DefaultGooglePlayDetailsUrlPrefix;

    /// <summary>Prefix of the store page address on iOS and other platforms (a setting).</summary>
    public static string AppStoreAppUrlPrefix { get; set; } = KesGmSettings.DefaultAppStoreAppUrlPrefix;

    /// <summary>The platform id sent from platforms other than iOS and Android.</summary>
    public static int SimulatePlatform { get; set; }

    public static KesGmReporting? Reporting { get; private set; }

    public static KesGmLiveTune? LiveTune { get; private set; }

    public static KesGmPlayerProgress? PlayerProgress { get; private set; }

    public static KesGmGameSettings GameSettings { get; private set; } = new();

    public static KesGmConfig? Config { get; private set; }

    /// <summary>The backend's player id; 0 until a handshake succeeds.</summary>
    public static long PlayerId { get; private set; }

    /// <summary>Whether a handshake has succeeded.</summary>
    public static bool IsInitialized => PlayerId != 0;

    public static InitializationStatus Status
    {
        get => _status;
        private set
        {
            if (_status == value)
                return;
            _status = value;
            StatusChanged?.Invoke(value);
        }
    }

    /// <summary>The remote settings provider, made on first read.</summary>
    public static KesRemoteSettingsProvider RemoteSettings => _remoteSettings ??= new KesGmRemoteSettings();

    /// <summary>The whole parsed answer of the successful handshake (empty before).</summary>
    public static IReadOnlyDictionary<string, object?> Parameters => _parameters;

    /// <summary>The server's time as the handshake reported it.</summary>
    public static DateTime ServerTime
    {
        get => _serverTime;
        private set
        {
            _serverTime = value;
            _serverClientTimeDiff = GameTime.UtcNow - value;
            Log.Info("Server Time is set to " + ServerTimeNow.ToString("G", CultureInfo.InvariantCulture)
                + " Time Difference is " + _serverClientTimeDiff.TotalSeconds.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Device UTC now, shifted by the difference to the server measured at the handshake.</summary>
    public static DateTime ServerTimeNow => IsInitialized ? GameTime.UtcNow - _serverClientTimeDiff : GameTime.UtcNow;

    /// <summary>Runs <paramref name="action"/> at once after a successful handshake, else once when one succeeds.</summary>
    public static void DoAfterInitialized(Action<Dictionary<string, object?>, KesGmGameSettings> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (IsInitialized)
        {
            action(_parameters, GameSettings);
            return;
        }
        void OnInitialized(Dictionary<string, object?> parameters, KesGmGameSettings gameSettings)
        {
            Initialized -= OnInitialized;
            action(parameters, gameSettings);
        }
        Initialized += OnInitialized;
    }

    /// <summary>The same for an action without arguments.</summary>
    public static void DoAfterInitialized(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        DoAfterInitialized((_, _) => action());
    }

    /// <summary>A new form holding "clientApiVersion", "secretKey" and "gameId", in this order.</summary>
    public static KesGmForm CreateRequest()
    {
        var form = new KesGmForm();
        form.AddField("clientApiVersion", _clientApiVersion.ToString(CultureInfo.InvariantCulture));
        form.AddField("secretKey", Config?.SecretKey ?? string.Empty);
        form.AddField("gameId", (Config?.GameId ?? 0).ToString(CultureInfo.InvariantCulture));
        return form;
    }

    /// <summary>The address of an endpoint: the tracker base URL followed by <paramref name="path"/> ("/initialize").</summary>
    public static string EndpointUrl(string path) => (KesGmTrackerUrl ?? string.Empty) + path;

    /// <summary>Opens the app's store page (Google Play on Android, the App Store elsewhere) for <c>GameSettings.appStoreId</c>.</summary>
    public static void OpenStorePage()
    {
        var id = GameSettings.appStoreId;
        if (string.IsNullOrWhiteSpace(id))
        {
            Log.Error("No app store id is known; the store page cannot be opened.");
            return;
        }
        var prefix = Application.Platform == RuntimePlatform.Android ? GooglePlayDetailsUrlPrefix : AppStoreAppUrlPrefix;
        Application.OpenUrl(prefix + Uri.EscapeDataString(id.Trim()));
    }

    /// <summary>Forgets the whole client state: facade, provider, settings and reporters (test isolation).</summary>
    public static void ResetForTests()
    {
        Initialized = null;
        StatusChanged = null;
        Log = NewLog();
        KesGmTrackerUrl = null;
        GooglePlayDetailsUrlPrefix = KesGmSettings.DefaultGooglePlayDetailsUrlPrefix;
        AppStoreAppUrlPrefix = KesGmSettings.DefaultAppStoreAppUrlPrefix;
        SimulatePlatform = 0;
        Reporting = null;
        LiveTune = null;
        PlayerProgress = null;
        GameSettings = new KesGmGameSettings();
        Config = null;
        PlayerId = 0;
        _status = InitializationStatus.NotStarted;
        _failedOnce = false;
        _parameters = new Dictionary<string, object?>();
        _serverClientTimeDiff = TimeSpan.Zero;
        _serverTime = default;
        _remoteSettings = null;
        KesGmRemoteSettings.ResetForTests();
    }

    private static KesLog NewLog() => new("KesGm", DebugLevels.Debug);
}
