using System.Globalization;
using Engine.Hosting;
using Engine.Platform;
using Engine.Preferences;
using Kestrel.Runtime;

namespace Kestrel.Backend;

/// <summary>Picks a quality setting from 1 to 10 that keeps the frame rate near a target, applies it and reports it.</summary>
/// <remarks>
/// <para>In a run whose handshake succeeds (and with tuning enabled both on the device and by the backend), the
/// setting comes from the one stored by an earlier tuning ("qualitySetting"), else from the handshake's
/// "qualitySetting", else from a quick frame-rate measurement. Applying a setting sets the engine's target frame rate
/// and raises <see cref="QualitySettingsApplied"/>, which the lifecycle controller turns into a screen resolution.
/// A final choice is stored, sets the target frame rate to the measured rate and is reported to "/performance".</para>
/// <para>The step-by-step tuning (<see cref="TakeSnapshot"/>, <see cref="ApplyResult"/>) is offered for games that
/// want it. The engine has no vertical-sync switch; the target frame rate alone paces the desktop loop.
/// Made by the <see cref="KesGm"/> constructor. Main thread only.</para>
/// </remarks>
public partial class KesGmLiveTune
{
    public const int SampleRate = 10;
    public const string QualitySettingKey = "qualitySetting";
    public const string LiveTuneEnabledKey = "LiveTuneEnabled";

    private readonly Dictionary<int, float> _previousSamples = new();
    private readonly KesGmFpsSampler _fpsSampler = new();
    private readonly int _minInitialFpsLimit = 20;
    private int _isLiveTuneEnabled = -1;
    private bool _isLiveTuneEnabledFromGameSettings;
    private LiveTuneSource _source = LiveTuneSource.None;
    private int _receivedQualitySetting;
    private int _targetFps = 60;
    private int _initialWidth;
    private int _initialHeight;
    private int _initialFps = -1;
    private float _fpsOnPreviousSnapshot = -1;
    private float _fpsOnlastSnapshot = -1;
    private bool _waitingForApplyResult;
    private bool _isConfigApplied;
    private int _previousQualitySetting = 10;
    private int _currentQualitySetting = 10;

    public KesGmLiveTune()
    {
        KesGm.DoAfterInitialized((_, gameSettings) =>
        {
            _isLiveTuneEnabledFromGameSettings = gameSettings.liveTuneEnabled;
            if (!IsLiveTuneEnabled)
                return;
            _initialWidth = Screen.Width;
            _initialHeight = Screen.Height;
            _source = LiveTuneSource.None;
            CoroutineController.DoAfterFixedUpdate(LoadConfiguration);
        });
    }

    /// <summary>Where the applied setting came from.</summary>
    public enum LiveTuneSource
    {
        None = 0,
        Remote = 1,
        Runtime = 2,
    }

    /// <summary>Raised whenever a setting is applied.</summary>
    public event Action<int>? QualitySettingsApplied;

    /// <summary>Raised by the final choice: setting, frame rate, source.</summary>
    public event Action<int, int, LiveTuneSource>? TuningCompleted;

    public KesLog Log { get; } = new("KesGmLiveTune", DebugLevels.Debug);

    /// <summary>A final setting has been chosen, or taken from the device's store.</summary>
    public bool IsTuningCompleted { get; private set; }

    /// <summary>Enabled on the device ("LiveTuneEnabled", on when absent) and by the backend's <c>liveTuneEnabled</c>.</summary>
    public bool IsLiveTuneEnabled
    {
        get
        {
            if (_isLiveTuneEnabled == -1)
            {
                if (!Prefs.HasKey(LiveTuneEnabledKey))
                {
                    _isLiveTuneEnabled = 1;
                    return _isLiveTuneEnabledFromGameSettings;
                }
                _isLiveTuneEnabled = Prefs.GetInt(LiveTuneEnabledKey);
            }
            return _isLiveTuneEnabled == 1 && _isLiveTuneEnabledFromGameSettings;
        }
        set
        {
            _isLiveTuneEnabled = value ? 1 : 0;
            Prefs.SetInt(LiveTuneEnabledKey, _isLiveTuneEnabled);
        }
    }

    /// <summary>The screen's width when tuning began.</summary>
    public int InitialWidth => _initialWidth;

    /// <summary>The screen's height when tuning began.</summary>
    public int InitialHeight => _initialHeight;

    /// <summary>The setting applied last (10 until one is applied).</summary>
    public int CurrentQualitySetting => _currentQualitySetting;

    public LiveTuneSource Source => _source;

    public int TargetFps => _targetFps;

    /// <summary>clamp(round(averageFps × 9 / targetFps + 1), 1, 10), halves to even.</summary>
    public static int CalculateQualitySetting(float averageFps, int targetFps) =>
        Math.Clamp((int)Math.Round((double)averageFps * 9 / targetFps + 1, MidpointRounding.ToEven), 1, 10);

    /// <summary>Measures about two seconds and, below three quarters of the target, applies the setting the rate suggests.</summary>
    public void QuickTune()
    {
        if (!CanBeTuned())
            return;
        Log.Debug("QuickTune is started. Taking sample");
        _fpsSampler.TakeSample(30, 15, average =>
        {
            RecordSample(_currentQualitySetting, average);
            if (average / _targetFps > 0.75f)
            {
                Log.Debug("Average FPS: " + Text(average) + ", No need to QuickTune!");
                return;
            }
            _initialFps = (int)average;
            var setting = CalculateQualitySetting(average, _targetFps);
            Log.Debug("QuickTune is finished. Average FPS: " + Text(average) + ", QualitySetting: " + Text(setting));
            SetQualitySetting(setting);
        });
    }

    /// <summary>Applies a setting (clamped to 1…10); a setting measured before ends the search with the best measured one.</summary>
    protected virtual void SetQualitySetting(int qualitySetting)
    {
        qualitySetting = Math.Clamp(qualitySetting, 1, 10);
        if (qualitySetting == _currentQualitySetting)
        {
            Apply(qualitySetting);
            return;
        }
        var inLoop = false;
        if (_previousSamples.ContainsKey(qualitySetting))
        {
            Log.Debug("We are in a loop, choose best sample and continue");
            var best = (Setting: 0, Fps: 0f);
            foreach (var (setting, fps) in _previousSamples)
            {
                if (fps > best.Fps)
                    best = (setting, fps);
            }
            Log.Debug("## BEST SAMPLE: QualitySetting: " + Text(best.Setting) + ", FPS: " + Text(best.Fps));
            if (best.Setting != 0)
            {
                qualitySetting = best.Setting;
                _fpsOnlastSnapshot = best.Fps;
            }
            inLoop = true;
        }
        Log.Debug("Set QualitySetting: " + Text(qualitySetting));
        _previousQualitySetting = _currentQualitySetting;
        _currentQualitySetting = qualitySetting;
        Apply(qualitySetting);
        if (inLoop)
            SetFinalQualitySetting(qualitySetting);
    }

    private void LoadConfiguration()
    {
        var stored = Prefs.GetInt(QualitySettingKey, -1);
        if (stored >= 0)
        {
            IsTuningCompleted = true;
            _receivedQualitySetting = stored;
            Log.Debug("Local Config will be applied. QualitySetting: " + Text(stored));
            ApplyConfig(stored);
            _isConfigApplied = true;
            return;
        }
        if (!InternetConnectionController.HasConnection)
        {
            QuickTune();
            return;
        }
        KesGm.DoAfterInitialized((parameters, _) =>
        {
            if (parameters.TryGetValue(QualitySettingKey, out var value))
            {
                if (int.TryParse(KesGmHelper.ValueText(value), NumberStyles.Integer, CultureInfo.InvariantCulture, out var remote))
                {
                    _source = LiveTuneSource.Remote;
                    _receivedQualitySetting = remote;
                    Log.Debug("Received QualitySetting from Server. QualitySetting: " + Text(remote));
                    ApplyConfig(remote);
                    _isConfigApplied = true;
                    return;
                }
                Log.Error("Server returned MALFORMED QualitySetting");
            }
            else
            {
                Log.Debug("Server did NOT return any QualitySetting");
            }
            _isConfigApplied = false;
            QuickTune();
        });
    }

    private void ApplyConfig(int value)
    {
        Log.Info("Config will be applied. QualitySetting: " + Text(value));
        SetQualitySetting(value);
    }

    private void Apply(int qualitySetting)
    {
        EngineHost.Current.Time.TargetFrameRate = _targetFps;
        QualitySettingsApplied?.Invoke(qualitySetting);
    }

    private bool CanBeTuned()
    {
        if (!IsLiveTuneEnabled)
        {
            Log.Debug("LiveTune is DISABLED");
            return false;
        }
        if (IsTuningCompleted)
        {
            Log.Debug("Tuning is already completed");
            return false;
        }
        if (_waitingForApplyResult)
        {
            Log.Warning("There is unapplied results. Snapshot will NOT be taken");
            return false;
        }
        return true;
    }

    private void RecordSample(int qualitySetting, float average)
    {
        if (!_previousSamples.TryAdd(qualitySetting, average))
            Log.Warning("Sample is ALREADY recorded");
    }

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
