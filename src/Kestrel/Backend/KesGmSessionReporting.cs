using System.Collections;
using System.Globalization;
using Engine.Preferences;
using Engine.Routines;
using Kestrel.Backend.Models;
using Kestrel.Runtime;

namespace Kestrel.Backend;

/// <summary>Measures foreground time and ad watches and reports them to the backend, in the legacy or the impression-based mode.</summary>
/// <remarks>
/// <para>The stopwatch runs from the opening of the readiness gate while the application is focused and not paused.
/// Reports go out only after a successful handshake; seconds measured before that wait in "gmSessionDuration".</para>
/// <para>Legacy mode (<c>legacyMarketingEnabled</c>) posts the unsent seconds and watch counts to "/updateSession"
/// when the application goes to the background. Impression-based mode turns them into keyed records kept in the
/// preferences, posts every unconfirmed record to "/updateSessionData" every 30 seconds and on going to the background,
/// drops the accepted ones and confirms their keys at "/updateSessionDataSuccess". Nothing measured is lost across
/// restarts or failed requests; the backend takes a record once per key.</para>
/// <para>Made by <see cref="KesGmReporting"/>. Main thread only.</para>
/// </remarks>
public sealed partial class KesGmSessionReporting : IDisposable
{
    public const string RawImpressionDataKey = _rawImpressionDataKey;
    public const string SentImpressionDataKey = _sentImpressionDataKey;
    public const string UpdatedSessionDataKeysKey = _updatedSessionDataKeys;
    public const string DurationKey = _durationKey;
    public const string RetrySessionDataKey = _retrySessionDataKey;
    public const string RetrySessionSuccessDataKey = _retrySessionSuccessDataKey;

    /// <summary>Unix seconds of the newest record key, so that keys stay unique (see <see cref="NewRecordKey"/>).</summary>
    public const string LastRecordKeySecondsKey = "gmSessionRecordKeySeconds";

    public const int RetryInterval = _retryInterval;
    public const int SendSessionDataInterval = _sendSessionDataInterval;
    public const double RequestTimeoutSeconds = 10;
    public const string EmptyJson = "{}";

    private const string _rawImpressionDataKey = "gmRawImpressionData";
    private const string _sentImpressionDataKey = "gmSentImpressionData";
    private const string _updatedSessionDataKeys = "gmUpdatedSessionDataKeys";
    private const string _durationKey = "gmSessionDuration";
    private const string _retrySessionDataKey = "RetrySessionData";
    private const string _retrySessionSuccessDataKey = "RetrySessionSuccess";
    private const int _retryInterval = 10;
    private const int _sendSessionDataInterval = 30;

    private readonly MonotonicStopwatch _stopwatch = new();
    private readonly Dictionary<string, ImpressionData> _impressionDataCollection = new();
    private readonly KesLog _log = new("KesGmSessionReporting", DebugLevels.Debug);
    private bool _isSessionDataUpdateInProgress;
    private bool _isNotifyInProgress;
    private int _rewardedCountInCurrentSession;
    private int _interstitialCountInCurrentSession;
    private int _bannerCountInCurrentSession;
    private IEnumerator? _sendSessionDataInIntervalEnumerator;
    private bool _subscribedToController;
    private bool _disposed;

    public KesGmSessionReporting()
    {
        KesGmIDFAController.IDFANativeUiAuthorizationInitiated += OnIDFANativeUiAuthorizationInitiated;
        KesGmIDFAController.AuthorizationStatusChanged += OnAuthorizationStatusChanged;
        KesGmControllerBase.DoAfterInitialized(() =>
        {
            if (_disposed)
                return;
            KesGmControllerBase.PauseStateChanged += OnPauseStateChanged;
            KesGmControllerBase.FocusStateChanged += OnFocusStateChanged;
            KesGmControllerBase.ApplicationQuit += OnApplicationQuit;
            _subscribedToController = true;
            _stopwatch.Start();
        });
        KesGm.DoAfterInitialized(() =>
        {
            if (_disposed || IsLegacyMode)
                return;
            if (!string.IsNullOrEmpty(SentSessionData))
                ReportSession(0, false);
            else if (!string.IsNullOrEmpty(UpdatedSessionDataKeyString))
                NotifyServerWithKeys();
            StartIntervalRoutine();
        });
    }

    /// <summary>Raised with the seconds each measurement adds to the stored duration (the client's own count of foreground time).</summary>
    internal event Action<int>? SecondsMeasured;

    /// <summary>Foreground seconds not yet put into a record ("gmSessionDuration").</summary>
    public int Duration
    {
        get => Prefs.GetInt(_durationKey);
        private set => Prefs.SetInt(_durationKey, value);
    }

    /// <summary>JSON of this run's impressions, or "{}" after a clear ("gmRawImpressionData").</summary>
    public string RawImpressionData
    {
        get => Prefs.GetString(_rawImpressionDataKey, EmptyJson);
        private set => Prefs.SetString(_rawImpressionDataKey, value);
    }

    /// <summary>JSON of the records not yet accepted, or "{}" ("gmSentImpressionData").</summary>
    public string SentSessionData
    {
        get => Prefs.GetString(_sentImpressionDataKey, EmptyJson);
        private set => Prefs.SetString(_sentImpressionDataKey, value);
    }

    /// <summary>Keys of accepted records not yet confirmed, joined with "," ("gmUpdatedSessionDataKeys").</summary>
    public string UpdatedSessionDataKeyString
    {
        get => Prefs.GetString(_updatedSessionDataKeys);
        private set => Prefs.SetString(_updatedSessionDataKeys, value);
    }

    /// <summary>Whether the stopwatch is measuring foreground time.</summary>
    public bool IsMeasuring => _stopwatch.IsRunning;

    /// <summary>Whether an impression-based report or a key confirmation is under way.</summary>
    public bool IsReportInProgress => _isSessionDataUpdateInProgress || _isNotifyInProgress;

    public int RewardedCountInCurrentSession => _rewardedCountInCurrentSession;

    public int InterstitialCountInCurrentSession => _interstitialCountInCurrentSession;

    public int BannerCountInCurrentSession => _bannerCountInCurrentSession;

    private static bool IsLegacyMode => KesGm.GameSettings.legacyMarketingEnabled;

    public void OnPauseStateChanged(bool paused) => HandleTimerAndReportSession(paused);

    public void OnFocusStateChanged(bool focused) => HandleTimerAndReportSession(!focused);

    public void OnAuthorizationStatusChanged(IDFAAuthorizationStatus status) => HandleTimerAndReportSession(false);

    /// <summary>The application quits: the seconds measured since the last report are stored, and the next start reports them.</summary>
    /// <remarks>
    /// Nothing is posted: the process ends before an answer could come. The stored "gmSessionDuration" is durable once
    /// set, and the next run's first report (right after its handshake) turns it into a record.
    /// </remarks>
    public void OnApplicationQuit()
    {
        if (!_stopwatch.IsRunning)
            return;
        _stopwatch.Stop();
        var seconds = ElapsedWholeSeconds;
        Duration += seconds;
        SecondsMeasured?.Invoke(seconds);
        _log.Debug("Quitting: " + seconds.ToString(CultureInfo.InvariantCulture) + " s kept for the next start.");
    }

    /// <summary>A system tracking prompt shown at start stops the stopwatch without reporting.</summary>
    public void OnIDFANativeUiAuthorizationInitiated(bool atStart, bool isInitial, int count)
    {
        if (atStart)
            _stopwatch.Stop();
    }

    /// <summary>Adds <paramref name="duration"/> seconds (when <paramref name="updateDuration"/>) and reports, once the handshake has succeeded.</summary>
    public void ReportSession(int duration, bool updateDuration)
    {
        if (updateDuration)
        {
            Duration += duration;
            SecondsMeasured?.Invoke(duration);
        }
        if (!KesGm.IsInitialized)
            return;
        if (IsLegacyMode)
        {
            ReportLegacySession();
            return;
        }
        if (_isSessionDataUpdateInProgress)
        {
            _log.Error("Task Is Already Running!");
            return;
        }
        _isSessionDataUpdateInProgress = true;
        ReportSessionForNewMarketing(duration, updateDuration);
    }

    /// <summary>Stops listening and stops the interval routine.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        KesGmIDFAController.IDFANativeUiAuthorizationInitiated -= OnIDFANativeUiAuthorizationInitiated;
        KesGmIDFAController.AuthorizationStatusChanged -= OnAuthorizationStatusChanged;
        if (_subscribedToController)
        {
            KesGmControllerBase.PauseStateChanged -= OnPauseStateChanged;
            KesGmControllerBase.FocusStateChanged -= OnFocusStateChanged;
            KesGmControllerBase.ApplicationQuit -= OnApplicationQuit;
        }
        StopIntervalRoutine();
    }

    private void HandleTimerAndReportSession(bool shouldStop)
    {
        if (shouldStop)
        {
            if (!_stopwatch.IsRunning)
                return;
            _stopwatch.Stop();
            ReportSession(ElapsedWholeSeconds, true);
            return;
        }
        if (!_stopwatch.IsRunning)
            _stopwatch.Restart();
    }

    private int ElapsedWholeSeconds => (int)Math.Round(_stopwatch.ElapsedSeconds, MidpointRounding.ToEven);

    private void StartIntervalRoutine()
    {
        StopIntervalRoutine();
        _sendSessionDataInIntervalEnumerator = SendSessionDataInInterval();
        _sendSessionDataInIntervalEnumerator.StartCoroutine();
    }

    private void StopIntervalRoutine()
    {
        if (_sendSessionDataInIntervalEnumerator is null)
            return;
        if (CoroutineController.IsCoroutineRunning(_sendSessionDataInIntervalEnumerator))
            CoroutineController.StopCoroutine(_sendSessionDataInIntervalEnumerator);
        _sendSessionDataInIntervalEnumerator = null;
    }

    private IEnumerator SendSessionDataInInterval()
    {
        while (true)
        {
            yield return new WaitForSeconds(_sendSessionDataInterval);
            // In the background the last stretch was already reported when the stopwatch stopped; counting it
            // again, and restarting the stopwatch there, would add time that was never in the foreground.
            if (!_stopwatch.IsRunning)
                continue;
            _log.Debug("Interval arrived. Send Session Data!");
            _stopwatch.Stop();
            ReportSession(ElapsedWholeSeconds, true);
            _stopwatch.Restart();
        }
    }
}
