using System.Globalization;
using Engine.Net;
using Engine.Platform;
using Engine.Scenes;
using Engine.Timing;
using Kestrel.Backend.Models;
using Kestrel.Runtime;

namespace Kestrel.Backend;

/// <summary>The scene component through which the engine drives the backend client, and the owner of the readiness gate.</summary>
/// <remarks>
/// <para>Creation (<see cref="OnAwake"/>): survives scene loads, starts the connectivity watch, installs the standard
/// server-certificate validation, constructs the <see cref="KesGm"/> facade and listens to live tuning. Scene start:
/// builds the install identity and starts the handshake. The gate <see cref="IsInitialized"/> opens once per process
/// when the remote settings provider reports, from the backend or from the copy on the device, so the game also starts
/// off line. Then the update check may raise <see cref="UpdateRequired"/>.</para>
/// <para>Pause and focus notifications are relayed as <see cref="PauseStateChanged"/> and
/// <see cref="FocusStateChanged"/>, except during the first physics-step length of real time after creation.</para>
/// <para>Give the settings before the component awakes: <see cref="CreateInScene{T}"/> does it. Main thread only.</para>
/// </remarks>
public class KesGmControllerBase : SingletonBehaviour<KesGmControllerBase>
{
    private static bool _isInitialized;

    private int _gameId;
    private string _secretKey = string.Empty;
    private GameSettings _gameSettings = new();
    private KesGmSettings? _settings;
    private bool _firstFrame;
    private KesGmLiveTune? _subscribedLiveTune;

    public KesGmControllerBase()
    {
        IdfaAuthenticationOnInitialize = new RemoteBool("idfaAuthenticationOnInitialize", true);
    }

    /// <summary>Raised whenever the gate's value changes (it only ever opens).</summary>
    public static event Action? Initialized;

    /// <summary>The application was paused (true) or resumed, after the first frame.</summary>
    public static event Action<bool>? PauseStateChanged;

    /// <summary>The application gained (true) or lost focus, after the first frame.</summary>
    public static event Action<bool>? FocusStateChanged;

    public static event Action? ApplicationQuit;

    /// <summary>The installed version is below the backend's minimum.</summary>
    public static event Action? UpdateRequired;

    /// <summary>A quality setting changed the screen resolution (width, height).</summary>
    public static event Action<int, int>? ResolutionChanged;

    /// <summary>The readiness gate: open once the remote settings provider has reported.</summary>
    public static bool IsInitialized
    {
        get => _isInitialized;
        private set
        {
            if (_isInitialized == value)
                return;
            _isInitialized = value;
            Initialized?.Invoke();
        }
    }

    /// <summary>Remote "idfaAuthenticationOnInitialize" (true): whether tracking authorization starts once the gate opens.</summary>
    public RemoteBool IdfaAuthenticationOnInitialize { get; }

    public KesLog Log { get; private set; } = new("KesGmControllerBase", DebugLevels.Debug);

    /// <summary>True from creation until one physics-step length of real time has passed.</summary>
    public bool IsFirstFrame => _firstFrame;

    /// <summary>Makes an object holding a <typeparamref name="T"/> with <paramref name="settings"/>, then lets it awake.</summary>
    public static T CreateInScene<T>(KesGmSettings settings, string name = "KesGmController") where T : KesGmControllerBase, new()
    {
        ArgumentNullException.ThrowIfNull(settings);
        var sceneObject = new SceneObject(name);
        sceneObject.SetActive(false);
        var controller = sceneObject.AddComponent<T>();
        controller.ApplySettings(settings);
        sceneObject.SetActive(true);
        return controller;
    }

    /// <summary>Runs <paramref name="action"/> at once when the gate is open, else once when it opens (in call order).</summary>
    public static void DoAfterInitialized(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (IsInitialized)
        {
            action();
            return;
        }
        void OnInitialized()
        {
            if (!IsInitialized)
                return;
            action();
            Initialized -= OnInitialized;
        }
        Initialized += OnInitialized;
    }

    /// <summary>Forgets the gate and the subscribers (test isolation).</summary>
    public static new void ResetForTests()
    {
        SingletonBehaviour<KesGmControllerBase>.ResetForTests();
        _isInitialized = false;
        Initialized = null;
        PauseStateChanged = null;
        FocusStateChanged = null;
        ApplicationQuit = null;
        UpdateRequired = null;
        ResolutionChanged = null;
    }

    /// <summary>The values a build sets on the component: game id, secret key, game settings, tracker and store addresses.</summary>
    /// <remarks>Call before the component awakes; the secret key is kept for the handshake only.</remarks>
    public void ApplySettings(KesGmSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings.Clone();
        _gameId = settings.GameId;
        _secretKey = settings.SecretKey;
        _gameSettings = settings.GameSettings.Clone();
    }

    /// <summary>Whether the installed version is below the backend's minimum; no value before a successful handshake.</summary>
    public bool? IsUpdateRequired()
    {
        if (!KesGm.IsInitialized || KesGm.Config is null)
        {
            Log.Error("Kestrel GM is not initialized yet!");
            return null;
        }
        var clientVersion = KesGm.Config.ClientVersion;
        var minimum = KesGm.GameSettings.minClientVersion;
        Log.Debug("ClientVersion: " + clientVersion.ToString("G", CultureInfo.InvariantCulture));
        Log.Debug("MinClientVersion: " + minimum.ToString("G", CultureInfo.InvariantCulture));
        return minimum > clientVersion;
    }

    protected override void OnAwake()
    {
        SceneObject.DontDestroyOnLoad(SceneObject);
        _firstFrame = true;
        Log = new KesLog(GetType().Name, DebugLevels.Debug);
        CoroutineController.DoAfterFixedUpdate(() =>
        {
            _firstFrame = false;
            Log.Debug("First frame finished!");
        }, null, true);
        InternetConnectionController.Initialize();
        HttpTransport.ServerCertificateValidation = HttpTransport.DefaultValidation;
        if (_settings is not null)
        {
            KesGm.KesGmTrackerUrl = _settings.TrackerUrl;
            KesGm.GooglePlayDetailsUrlPrefix = _settings.GooglePlayDetailsUrlPrefix;
            KesGm.AppStoreAppUrlPrefix = _settings.AppStoreAppUrlPrefix;
        }
        var appIdentifier = Application.Platform switch
        {
            RuntimePlatform.Android => Application.Identifier,
            RuntimePlatform.IPhonePlayer => _gameSettings.AppStoreId,
            _ => string.Empty,
        };
        var gameSettings = new KesGmGameSettings(appIdentifier, _gameSettings.LegacyMarketingEnabled,
            _gameSettings.SubscriptionEnabled, _gameSettings.PersistentProgressEnabled);
        _ = new KesGm(gameSettings);
        _subscribedLiveTune = KesGm.LiveTune;
        if (_subscribedLiveTune is not null)
            _subscribedLiveTune.QualitySettingsApplied += OnQualitySettingsApplied;
    }

    protected override void Start()
    {
        Initialize();
        DoAfterInitialized(AfterInitialized);
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        Log.Debug("OnApplicationPause: " + (pauseStatus ? "True" : "False"));
        if (pauseStatus && !_firstFrame && KesGm.Config is not null)
            KesGm.Config.LastActiveAt = GameTime.UtcNow;
        if (_firstFrame)
        {
            Log.Debug("On first frame. Will not fire Pause event.");
            return;
        }
        PauseStateChanged?.Invoke(pauseStatus);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        Log.Debug("OnApplicationFocus: " + (hasFocus ? "True" : "False"));
        if (_firstFrame)
        {
            Log.Debug("On first frame. Will not fire Focus event.");
            return;
        }
        FocusStateChanged?.Invoke(hasFocus);
    }

    protected override void OnApplicationQuit()
    {
        if (KesGm.Config is not null)
            KesGm.Config.LastActiveAt = GameTime.UtcNow;
        ApplicationQuit?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (_subscribedLiveTune is not null)
            _subscribedLiveTune.QualitySettingsApplied -= OnQualitySettingsApplied;
        _subscribedLiveTune = null;
    }

    /// <summary>Turns a quality setting into a screen resolution: (setting + 8) / 18 of the resolution at tuning start.</summary>
    protected virtual void OnQualitySettingsApplied(int qualitySetting)
    {
        var multiplier = (qualitySetting + 8) / 18f;
        Log.Debug("QualitySetting: " + qualitySetting.ToString(CultureInfo.InvariantCulture) + "Multiplier: "
            + multiplier.ToString(CultureInfo.InvariantCulture), "ApplyQualitySettings");
        var liveTune = KesGm.LiveTune!;
        var width = (int)Math.Round(multiplier * liveTune.InitialWidth, MidpointRounding.ToEven);
        var height = (int)Math.Round(multiplier * liveTune.InitialHeight, MidpointRounding.ToEven);
        if (width <= 0 || height <= 0)
        {
            Log.Error("Resolution is NOT set: the initial screen size is unknown.");
            return;
        }
        Screen.SetResolution(width, height);
        Log.Debug("Resolution is set. W: " + width.ToString(CultureInfo.InvariantCulture) + ", H: " + height.ToString(CultureInfo.InvariantCulture));
        if (width == liveTune.InitialWidth && height == liveTune.InitialHeight)
            return;
        Log.Debug("Resolution is changed!");
        ResolutionChanged?.Invoke(width, height);
    }

    private void Initialize()
    {
        Log.Debug("Initializing");
        var config = new KesGmConfig(_gameId, _secretKey);
        KesGm.RemoteSettings.DoAfterInitialized(() => IsInitialized = true);
        KesGm.Initialize(config);
    }

    private void AfterInitialized()
    {
        if (IdfaAuthenticationOnInitialize)
            KesGmIDFAController.TryToInitiateAuthorization(true, true, null);
        if (IsUpdateRequired() == true)
        {
            Log.Error("Min Client Version requirement does NOT satisfied!");
            UpdateRequired?.Invoke();
        }
    }
}
