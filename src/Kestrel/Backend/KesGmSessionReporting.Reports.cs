/*
 * Counts ad watches and reports play time to the backend in one of two ways. ReportLegacySession
 * posts plain counters and adds them back if the post fails. ReportSessionForNewMarketing turns
 * the collected seconds and ad data into a keyed record, stores it in SentSessionData and posts
 * all stored records. Once they are accepted, AwaitSessionData moves their keys to
 * UpdatedSessionDataKeyString, and NotifyServerRoutine confirms those keys in a second request.
 * Two flags, _isSessionDataUpdateInProgress and _isNotifyInProgress, mark a running step, so each
 * path that ends a step without going on must clear its flag.
 */
using System.Collections;
using System.Globalization;
using Engine.Preferences;
using Engine.Serialization;
using Kestrel.Backend.Models;
using Kestrel.Runtime;

namespace Kestrel.Backend;

public sealed partial class KesGmSessionReporting
{
    public const string UpdateSessionUrlFormat = "{0}/updateSession";
    public const string UpdateSessionDataUrlFormat = "{0}/updateSessionData";
    public const string UpdateSessionDataSuccessUrlFormat = "{0}/updateSessionDataSuccess";

    /// <summary>Counts one ad impression record into this run's collection and stores the raw data.</summary>
    public void SaveAdWatched(ImpressionData impressionData)
    {
        // One entry is kept per network and format pair. A null part joins as empty text, so it
        // still makes a usable key.
        var key = impressionData.AdNetwork + "_" + impressionData.AdUnitFormat;
        if (_impressionDataCollection.TryGetValue(key, out var stored))
        {
            stored.c += impressionData.c;
            stored.r += impressionData.r;
            // Writing the entry back keeps the sums in the collection even if ImpressionData is a
            // value type, where stored would be a copy.
            _impressionDataCollection[key] = stored;
        }
        else
        {
            // A new object is stored, so later sums do not alter the one the caller passed in.
            _impressionDataCollection[key] = new ImpressionData(impressionData.n, impressionData.f, impressionData.c, impressionData.r);
        }
        // The whole collection is written out again on each call, so RawImpressionData is replaced
        // by the current totals, not appended to.
        var container = new ImpressionDataContainer { impressionDataList = _impressionDataCollection.Values.ToList() };
        RawImpressionData = JsonUtility.ToJson(container);
    }

    /// <summary>Counts one watch of a banner, interstitial or rewarded video.</summary>
    public void SaveAdWatched(AdFormat adFormat)
    {
        switch (adFormat)
        {
            case AdFormat.Banner:
                _bannerCountInCurrentSession++;
                break;
            case AdFormat.RewardedVideo:
                _rewardedCountInCurrentSession++;
                break;
            case AdFormat.Interstitial:
                _interstitialCountInCurrentSession++;
                break;
            // An unknown format returns before anything is recorded, so the counters and the ad
            // data stay in step.
            default:
                _log.Error("Enter a valid AdFormat! Current AdFormat: " + adFormat);
                return;
        }
        // The same record is built for all three formats, so their watches share one key and add
        // up in one entry. It also makes RawImpressionData differ from EmptyJson, which is enough
        // for a new record even with no seconds counted.
        SaveAdWatched(new ImpressionData("NaN", null, 1, 0f));
        _log.Debug("Ad Watch is count");
    }

    private void ReportLegacySession()
    {
        if (!KesGm.IsInitialized)
        {
            _log.Error("Kestrel GM is NOT initialized yet!");
            return;
        }
        var duration = Duration;
        // Leaves before anything is cleared, so ads already counted wait for a report that has a
        // duration.
        if (duration <= 0)
        {
            _log.Error("Duration can NOT be lower than 1!");
            return;
        }
        // Copies are taken because the fields are zeroed before the answer is known, and a failed
        // report needs the sent values to add them back.
        var rewarded = _rewardedCountInCurrentSession;
        var interstitial = _interstitialCountInCurrentSession;
        var banner = _bannerCountInCurrentSession;
        var form = KesGm.CreateRequest();
        form.AddField("playerId", KesGm.PlayerId.ToString(CultureInfo.InvariantCulture));
        form.AddField("duration", duration.ToString(CultureInfo.InvariantCulture));
        form.AddField("rewardedWatched", rewarded.ToString(CultureInfo.InvariantCulture));
        form.AddField("interstitialWatched", interstitial.ToString(CultureInfo.InvariantCulture));
        form.AddField("bannerWatched", banner.ToString(CultureInfo.InvariantCulture));
        var request = KesGmRequest.Post(Url(UpdateSessionUrlFormat), form, KesGmRequest.DefaultTimeout);
        // Cleared only after Post has returned, so an exception from it leaves the counts
        // untouched. Watches counted while the answer is pending belong to the next report.
        _rewardedCountInCurrentSession = 0;
        _interstitialCountInCurrentSession = 0;
        _bannerCountInCurrentSession = 0;
        ClearImpressionData();
        CoroutineWorker.Instance.StartRoutine(KeepLegacyReportIfRefused(request, duration, rewarded, interstitial, banner));
    }

    /// <summary>The caller never waits for a legacy report; this only puts back what a failed one carried.</summary>
    private IEnumerator KeepLegacyReportIfRefused(KesGmRequest request, int duration, int rewarded, int interstitial, int banner)
    {
        yield return request;
        if (request.ResponseCode == 200)
            yield break;
        _log.Error(string.Format(CultureInfo.InvariantCulture,
            "UpdateSession FAILED! The report goes with the next one.\nresponseCode: {0}\nerror: {1}\ntext: {2}",
            request.ResponseCode, request.Error, request.Text));
        // Adds rather than assigns, since new play time and watches may have come in during the
        // wait: 3 rewarded sent and 1 watched meanwhile gives 4 after a failure.
        Duration += duration;
        _rewardedCountInCurrentSession += rewarded;
        _interstitialCountInCurrentSession += interstitial;
        _bannerCountInCurrentSession += banner;
    }

    /// <summary>
    /// The record takes its seconds from the Duration property; the duration parameter is only
    /// handed on to the retry. Each exit here that sends nothing clears
    /// _isSessionDataUpdateInProgress; once a request is out, AwaitSessionData takes over that
    /// duty.
    /// </summary>
    private void ReportSessionForNewMarketing(int duration, bool updateDuration)
    {
        if (!KesGm.IsInitialized)
        {
            _log.Error("Kestrel GM is NOT initialized yet!");
            _isSessionDataUpdateInProgress = false;
            return;
        }
        var storedDuration = Duration;
        // Zero seconds are refused only when updateDuration is true; with false the method goes
        // on, so records stored earlier can still be sent.
        if (updateDuration && storedDuration <= 0)
        {
            _log.Error("Duration can NOT be lower than 1!");
            _isSessionDataUpdateInProgress = false;
            return;
        }
        // Read before StopIntervalRoutine, so that the empty case below knows whether to start the
        // routine again.
        var intervalWasRunning = _sendSessionDataInIntervalEnumerator is not null;
        StopIntervalRoutine();
        var list = ReadSentSessionData();
        var raw = RawImpressionData;
        // Either seconds or ad data is enough for a record: 0 seconds with one ad watched still
        // makes one, while 0 seconds with EmptyJson adds nothing and only older records go out.
        if (storedDuration > 0 || raw != EmptyJson)
        {
            _log.Debug(string.Format(CultureInfo.InvariantCulture, "NewSessionData: Duration: {0}, ImpressionData: {1} ", storedDuration, raw));
            list.Add(new SentSessionData(NewRecordKey(), storedDuration, raw));
            // The list is stored before the running totals are cleared, so the data is held in at
            // least one place at each moment.
            SentSessionData = ToJson(list);
            ClearImpressionData();
        }
        // One key per record in the list, older unsent ones included; these are the keys to
        // confirm once the post is accepted.
        var sentKeys = list.ConvertAll(record => record.Key);
        if (list.Count == 0)
        {
            _isSessionDataUpdateInProgress = false;
            // Nothing to send: the periodic report goes on as before, and keys whose confirmation an earlier run
            // could not deliver go out now rather than waiting for the next accepted record.
            if (intervalWasRunning)
                StartIntervalRoutine();
            if (!string.IsNullOrEmpty(UpdatedSessionDataKeyString))
                NotifyServerWithKeys();
            return;
        }
        var json = ToJson(list);
        _log.Debug("Sending Session Data:\n" + json);
        var form = KesGm.CreateRequest();
        form.AddField("playerId", KesGm.PlayerId.ToString(CultureInfo.InvariantCulture));
        form.AddField("sessionData", json);
        var request = KesGmRequest.Post(Url(UpdateSessionDataUrlFormat), form, RequestTimeoutSeconds);
        CoroutineWorker.Instance.StartRoutine(AwaitSessionData(request, list, sentKeys, duration));
    }

    private IEnumerator AwaitSessionData(KesGmRequest request, List<SentSessionData> list, List<string> sentKeys, int duration)
    {
        yield return request;
        // Leaves stored state alone after disposal. The records are still in SentSessionData under
        // the same keys, so a later report can send them again.
        if (_disposed)
            yield break;
        if (request.ResponseCode != 200)
        {
            _log.Error(string.Format(CultureInfo.InvariantCulture, "ReportSessionForNewMarketing FAILED!\nresponseCode: {0}\nerror: {1}\ntext: {2}",
                request.ResponseCode, request.Error, request.Text));
            // The records stay stored with their keys, so the retry sends the same ones, plus a
            // new record for whatever was collected in between. The interval routine is not
            // restarted here; that follows an accepted post.
            CoroutineController.DoAfterGivenTime(_retryInterval, () => ReportSession(duration, false), _retrySessionDataKey, false, true);
            _isSessionDataUpdateInProgress = false;
            yield break;
        }
        foreach (var key in sentKeys)
        {
            // Takes out one record per sent key, so a key that occurs twice in the list removes
            // both of its records.
            var index = list.FindLastIndex(record => record.Key == key);
            if (index >= 0)
                list.RemoveAt(index);
        }
        SentSessionData = list.Count == 0 ? EmptyJson : ToJson(list);
        var stored = UpdatedSessionDataKeyString;
        var joined = string.Join(",", sentKeys);
        // Appends to keys still waiting for confirmation: stored "7_100" and sent "7_101" give
        // "7_100,7_101".
        UpdatedSessionDataKeyString = stored.Length == 0 ? joined : stored + "," + joined;
        // Cleared before the confirmation starts, because that step has its own flag and need not
        // hold up the next session report.
        _isSessionDataUpdateInProgress = false;
        NotifyServerWithKeys();
        StartIntervalRoutine();
    }

    private void NotifyServerWithKeys()
    {
        // A delayed retry can arrive here after another confirmation has already emptied the keys.
        if (string.IsNullOrEmpty(UpdatedSessionDataKeyString))
        {
            _log.Error("No keys to notify server!", "NotifyServer");
            return;
        }
        // One confirmation at a time; the running one sends whatever was added meanwhile when it is done.
        if (_isNotifyInProgress)
            return;
        // Set before the routine starts, so a further call finds it set and leaves its keys to the
        // running confirmation.
        _isNotifyInProgress = true;
        CoroutineWorker.Instance.StartRoutine(NotifyServerRoutine());
    }

    private IEnumerator NotifyServerRoutine()
    {
        if (!KesGm.IsInitialized)
        {
            _log.Error("Kestrel GM is NOT initialized yet!");
            _isNotifyInProgress = false;
            yield break;
        }
        // A snapshot of what this request confirms; the property may grow during the wait, and
        // only the keys in the snapshot are removed afterwards.
        var keys = UpdatedSessionDataKeyString;
        _log.Debug("Sending UpdateSessionDataSuccess with: " + keys);
        var form = KesGm.CreateRequest();
        form.AddField("keys", keys);
        var request = KesGmRequest.Post(Url(UpdateSessionDataSuccessUrlFormat), form, RequestTimeoutSeconds);
        yield return request;
        // Must come before the NotifyServerWithKeys call below, which would otherwise see the flag
        // and return without sending the remaining keys.
        _isNotifyInProgress = false;
        if (_disposed)
            yield break;
        if (request.ResponseCode == 200)
        {
            _log.Debug("UpdateSessionDataSuccess successful");
            // The property is read again here to pick up keys added during the wait. The chain of
            // confirmations ends when none remain.
            var remaining = RemoveKeys(UpdatedSessionDataKeyString, keys);
            UpdatedSessionDataKeyString = remaining;
            if (remaining.Length > 0)
                NotifyServerWithKeys();
            yield break;
        }
        _log.Error(string.Format(CultureInfo.InvariantCulture, "NotifyServer FAILED!\nresponseCode: {0}\nerror: {1}\ntext: {2}",
            request.ResponseCode, request.Error, request.Text));
        // The keys stay stored, and the retry reads them afresh, so it also carries any added
        // since this attempt.
        CoroutineController.DoAfterGivenTime(_retryInterval, NotifyServerWithKeys, _retrySessionSuccessDataKey, false, true);
    }

    /// <summary>The stored keys without those just confirmed (keys appended while the confirmation was under way stay).</summary>
    private static string RemoveKeys(string stored, string confirmed)
    {
        // With stored "5_10,5_11,5_12" and confirmed "5_10,5_11" the result is "5_12". Whole keys
        // are compared, so "5_1" does not match "5_10", and empty entries are dropped.
        var done = new HashSet<string>(confirmed.Split(',', StringSplitOptions.RemoveEmptyEntries), StringComparer.Ordinal);
        return string.Join(",", stored.Split(',', StringSplitOptions.RemoveEmptyEntries).Where(key => !done.Contains(key)));
    }

    /// <summary>A record key: player id + "_" + Unix seconds of the server time, made unique per install.</summary>
    /// <remarks>
    /// The backend takes a record once per key, so two records made within one second would lose the second one's
    /// seconds; the seconds therefore always move past those of the previous key.
    /// </remarks>
    private static string NewRecordKey()
    {
        var seconds = KesGm.ServerTimeNow.ToUnixSeconds();
        // With no previous key the default is long.MinValue, so the first record keeps the plain
        // server time.
        var last = Prefs.GetLong(LastRecordKeySecondsKey, long.MinValue);
        // With 1000 as the last value, a second record at 1000 gets 1001. If the server time then
        // reads 990, the next one gets 1002, so a clock set back does not bring a key back.
        if (seconds <= last)
            seconds = last + 1;
        // Stored before the key is handed out, so the next key moves past it even after a restart.
        Prefs.SetLong(LastRecordKeySecondsKey, seconds);
        return KesGm.PlayerId.ToString(CultureInfo.InvariantCulture) + "_" + seconds.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Each call parses a new list, so the caller may add and remove records freely; nothing is
    /// kept until SentSessionData is assigned. A missing list counts as empty, and unreadable text
    /// is logged and treated as empty so that reporting can go on.
    /// </summary>
    private List<SentSessionData> ReadSentSessionData()
    {
        var text = SentSessionData;
        try
        {
            return JsonUtility.FromJson<SentSessionDataContainer>(text).impressionDataList ?? new List<SentSessionData>();
        }
        catch (ArgumentException e)
        {
            _log.Error("Stored session data cannot be read and is dropped: " + e.Message);
            return new List<SentSessionData>();
        }
    }

    /// <summary>
    /// Uses the same container type as ReadSentSessionData; the two must change together or stored
    /// records can no longer be read.
    /// </summary>
    private static string ToJson(List<SentSessionData> list) =>
        JsonUtility.ToJson(new SentSessionDataContainer { impressionDataList = list });

    /// <summary>
    /// Also zeroes Duration, so callers copy it first. The three per-format counters are not
    /// touched; ReportLegacySession resets those itself.
    /// </summary>
    private void ClearImpressionData()
    {
        _impressionDataCollection.Clear();
        RawImpressionData = EmptyJson;
        Duration = 0;
    }

    private static string Url(string format) => string.Format(CultureInfo.InvariantCulture, format, KesGm.KesGmTrackerUrl);
}
