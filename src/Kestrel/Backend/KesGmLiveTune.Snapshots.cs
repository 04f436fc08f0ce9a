/*
 * Runs the step-by-step tuning, in which the game alternates TakeSnapshot and ApplyResult until a
 * final setting is chosen. A snapshot's callback records the average under the current setting and
 * shifts the last two rates. ApplyResult weighs those rates against the target and each other,
 * then goes on through SetQualitySetting or ends through SetFinalQualitySetting. The
 * _waitingForApplyResult flag keeps the two calls in turn: it blocks a new snapshot until the last
 * one is judged, and stops one snapshot being judged twice.
 */
using System.Collections;
using System.Globalization;
using Engine.Hosting;
using Engine.Preferences;
using Kestrel.Runtime;

namespace Kestrel.Backend;

public partial class KesGmLiveTune
{
    public const string PerformanceUrlFormat = "{0}/performance";

    /// <summary>Measures <paramref name="duration"/> seconds at <see cref="SampleRate"/> samples a second for a later <see cref="ApplyResult"/>.</summary>
    public void TakeSnapshot(float duration)
    {
        if (!CanBeTuned())
            return;
        Log.Debug("Taking Snapshot");
        // The product is cut to a whole count, so 2.55 seconds gives 25 samples. The fields change
        // only when the callback runs; until then ApplyResult finds nothing to judge.
        _fpsSampler.TakeSample((int)(duration * SampleRate), SampleRate, average =>
        {
            Log.Debug("## Average FPS: " + Text(average));
            RecordSample(_currentQualitySetting, average);
            // Both fields start at -1, so this holds for the first snapshot only, and a rate
            // already set by QuickTune is kept.
            if (_fpsOnlastSnapshot < float.Epsilon && _initialFps == -1)
            {
                _initialFps = (int)average;
                Log.Debug("Initial FPS: " + Text(_initialFps));
            }
            _waitingForApplyResult = true;
            // The old rate must move before it is overwritten, or ApplyResult would see no change.
            _fpsOnPreviousSnapshot = _fpsOnlastSnapshot;
            _fpsOnlastSnapshot = average;
        });
    }

    /// <summary>Judges the last snapshot: try another setting, or make the final choice.</summary>
    public void ApplyResult()
    {
        if (IsTuningCompleted)
        {
            Log.Debug("Tuning is already completed");
            return;
        }
        if (!_waitingForApplyResult)
        {
            Log.Debug("No Snapshot to Apply");
            return;
        }
        // After a backend setting, the first snapshot serves only as a baseline. Clearing the flag
        // lets CanBeTuned accept a second one, whose callback moves this rate into
        // _fpsOnPreviousSnapshot.
        if (_isConfigApplied && _fpsOnPreviousSnapshot < 0)
        {
            Log.Debug("Config applied but previous snapshot is NOT available. Wait for next capture.");
            _waitingForApplyResult = false;
            return;
        }
        _waitingForApplyResult = false;
        var last = _fpsOnlastSnapshot;
        var previous = _fpsOnPreviousSnapshot;
        // At 20 FPS or less, or at 40 or less with a setting of 5 or below, the target drops to 30
        // for this and later judgements.
        if (last <= _minInitialFpsLimit || (_currentQualitySetting <= 5 && last <= _minInitialFpsLimit * 2))
            _targetFps = 30;
        var fpsToTarget = last / _targetFps;
        // A fraction of the target, like fpsToTarget. On a first snapshot previous is -1, so 30
        // FPS against 60 gives about 0.52 and ends in the last branch.
        var increase = (last - previous) / _targetFps;
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "FpsToTarget: {0},\nIncreaseInLastTry: {1},\nFpsOnPreviousSnapshot: {2},\nCurrentQualitySetting: {3}",
            fpsToTarget, increase, previous, _currentQualitySetting));

        // Halfway between the last two settings: 10 and 6 give 8, while 7 and 6 give 6.5, rounded
        // to the even 6. If that equals the current setting, the branches step by one instead.
        var middle = (int)Math.Round((_previousQualitySetting + _currentQualitySetting) * 0.5, MidpointRounding.ToEven);
        if (fpsToTarget > 0.9f && (double)fpsToTarget > 0.95 && (double)increase > 0.3 && previous >= 0)
        {
            Log.Debug("Target FPS is reached. But There was too big difference try higher value");
            SetQualitySetting(middle == _currentQualitySetting ? _currentQualitySetting + 1 : middle);
        }
        else if (fpsToTarget > 0.9f)
        {
            Log.Debug("Target FPS is reached");
            SetFinalQualitySetting(_currentQualitySetting);
        }
        else if (Math.Abs((double)increase) < 0.05)
        {
            Log.Debug("Nothing changed on last try, stay! targetFrameRate:" + Text(last));
            SetFinalQualitySetting(_currentQualitySetting);
        }
        else if ((double)increase < -0.2)
        {
            Log.Debug("Gone too bad, try lower value");
            // A loss of over a fifth of the target, more than 12 FPS at 60, goes only halfway back
            // to the previous setting.
            SetQualitySetting(middle == _currentQualitySetting ? _currentQualitySetting - 1 : middle);
        }
        else if ((double)increase < -0.05)
        {
            Log.Debug("Gone a little bad, go back and stay");
            SetQualitySetting(_previousQualitySetting);
            // Going back to a measured setting may already have ended the search with the best one.
            if (!IsTuningCompleted)
                SetFinalQualitySetting(_currentQualitySetting);
        }
        else
        {
            Log.Debug("Got better");
            // Goes down at least one step: 45 FPS of 60 suggests 8, so a current setting of 6
            // becomes 5. At 1 the clamp in SetQualitySetting keeps 1, which is merely applied
            // again.
            var setting = CalculateQualitySetting(last, _targetFps);
            SetQualitySetting(setting < _currentQualitySetting ? setting : _currentQualitySetting - 1);
        }
    }

    /// <summary>Starts the performance report of a finished tuning (no retry).</summary>
    public void ReportPerformance(int qualitySetting, int initialFps, int finalFps) =>
        PerformanceReportRoutine(qualitySetting, initialFps, finalFps).StartCoroutine();

    /// <summary>
    /// Ends the search without applying the setting; LoadConfiguration reuses the stored value in
    /// later runs. When SetQualitySetting ends a loop, it has already put the best sample's rate
    /// into _fpsOnlastSnapshot.
    /// </summary>
    private void SetFinalQualitySetting(int qualitySetting)
    {
        IsTuningCompleted = true;
        Log.Info("Best value for Quality Setting is: " + Text(qualitySetting) + ", best FPS available: " + Text(_fpsOnlastSnapshot));
        Prefs.SetInt(QualitySettingKey, qualitySetting);
        var fps = (int)_fpsOnlastSnapshot;
        // Replaces the target set by Apply with the measured rate, cut to a whole number: 47.8
        // becomes 47.
        EngineHost.Current.Time.TargetFrameRate = fps;
        // With nothing received the field is 0, so a choice from 1 to 10 counts as Runtime. A
        // choice equal to the backend's leaves the source unchanged.
        if (qualitySetting != _receivedQualitySetting)
            _source = LiveTuneSource.Runtime;
        ReportPerformance(qualitySetting, _initialFps, fps);
        TuningCompleted?.Invoke(qualitySetting, fps, _source);
    }

    private static IEnumerator PerformanceReportRoutine(int qualitySetting, int initialFps, int finalFps)
    {
        var log = KesGm.LiveTune?.Log ?? new KesLog("KesGmLiveTune", DebugLevels.Debug);
        if (!KesGm.IsInitialized)
        {
            log.Error("KesGm is NOT Initialized yet!");
            yield break;
        }
        var config = KesGm.Config!;
        log.Debug(string.Format(CultureInfo.InvariantCulture, "PerformanceReport:\nplayerId:{0}\ngameId: {1}\nqualitySetting: {2}\ninitialFps: {3}\nfinalFps: {4}",
            KesGm.PlayerId, config.GameId, qualitySetting, initialFps, finalFps));
        var form = KesGm.CreateRequest();
        form.AddField("deviceModel", config.DeviceModel);
        form.AddField("deviceOs", config.DeviceOs);
        form.AddField("qualitySetting", qualitySetting.ToString(CultureInfo.InvariantCulture));
        form.AddField("initialFps", initialFps.ToString(CultureInfo.InvariantCulture));
        form.AddField("finalFps", finalFps.ToString(CultureInfo.InvariantCulture));
        var request = KesGmRequest.Post(string.Format(CultureInfo.InvariantCulture, PerformanceUrlFormat, KesGm.KesGmTrackerUrl), form, KesGmRequest.DefaultTimeout);
        yield return request;
        if (request.ResponseCode != 200)
        {
            log.Error(string.Format(CultureInfo.InvariantCulture, "Performance report REJECTED! responseCode: {0} errorCode: {1}", request.ResponseCode, request.Text));
            yield break;
        }
        // A 200 status alone is not enough for the success line; the body must pass
        // GetServerResult too.
        if (KesGmHelper.GetServerResult(request.Text, out _))
            log.Info("Performance report is sent!");
    }
}
