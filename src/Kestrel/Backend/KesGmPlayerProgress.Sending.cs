/*
 * Delivers finished progress records to the backend and keeps them in the preferences until they
 * are taken. A record is merged into the finalized dictionary and posted by a coroutine; records
 * finished during a post wait in a separate list, which is merged once the answer is in. The
 * coroutine then clears or keeps the finalized records, brings the store up to date and arranges
 * the next post or a retry. SendCoroutineKey marks the running post, and IsSendInProgress relies
 * on it.
 */
using System.Collections;
using System.Globalization;
using Engine.Preferences;
using Engine.Serialization;
using Kestrel.Backend.Models;
using Kestrel.Runtime;

namespace Kestrel.Backend;

public sealed partial class KesGmPlayerProgress
{
    public const string UpdatePlayerProgressUrlFormat = "{0}/updatePlayerProgress";
    public const double RequestTimeoutSeconds = 30;

    /// <summary>
    /// Matched as exact text, so renaming the member or adding a space after the colon in the JSON
    /// would leave it in place and break the array.
    /// </summary>
    private const string ProgressListMember = "\"ProgressList\":";

    /// <summary>The "progress" field for <paramref name="collection"/>: the bare JSON array of its records.</summary>
    public static string ProgressArrayJson(PlayerProgressCollection collection)
    {
        // Removing the member name turns {"ProgressList":[...]} into {[...]}; cutting the first
        // and last characters then leaves [...].
        var json = JsonUtility.ToJson(collection).Replace(ProgressListMember, string.Empty, StringComparison.Ordinal);
        return json.Substring(1, json.Length - 2);
    }

    /// <summary>Finishes a record: into the waiting list while a post is under way, else merged and posted.</summary>
    private void SendProgress(PlayerProgress playerProgress)
    {
        // The running post's JSON is already fixed, and success clears the whole finalized
        // dictionary. A record merged now would be wiped without being sent.
        if (IsSendInProgress)
        {
            _waitingToBeSentProgressList.Add(playerProgress);
            SaveProgress();
            return;
        }
        AddToFinalized(playerProgress);
        SaveProgress();
        SendProgress();
    }

    private void SendProgress()
    {
        // The list is rebuilt and serialized for each post, so a retry also carries what was
        // merged since the last attempt.
        _playerProgressCollection.ProgressList = _finalizedPlayerProgressDictionary.Values.ToList();
        if (_playerProgressCollection.ProgressList.Count == 0)
        {
            Log.Error("PlayerProgressCollection is EMPTY", "SendProgress");
            return;
        }
        SendProgressRoutine(JsonUtility.ToJson(_playerProgressCollection)).StartCoroutine(SendCoroutineKey);
    }

    private IEnumerator SendProgressRoutine(string json)
    {
        if (!KesGm.IsInitialized)
        {
            Log.Error("KesGm is NOT Initialized yet!");
            // Several records may finish before the handshake, each starting this routine. The
            // flag lets only the first register a callback, which later sends all merged records
            // in one post.
            if (!_sendAwaitsHandshake)
            {
                _sendAwaitsHandshake = true;
                KesGm.DoAfterInitialized(() =>
                {
                    _sendAwaitsHandshake = false;
                    if (!_disposed)
                        SendProgress();
                });
            }
            SaveProgress();
            yield break;
        }
        // With tracking off nothing will be sent, so waiting, open and finalized records are
        // dropped from memory and from the store.
        if (!_isTrackProgressActive)
        {
            Log.Error("Player Progress is disabled in GM. Please enable it.");
            _waitingToBeSentProgressList.Clear();
            _nonFinalizedProgressDictionary.Clear();
            _finalizedPlayerProgressDictionary.Clear();
            DeleteProgress(includeOpenSteps: true);
            yield break;
        }

        var array = json.Replace(ProgressListMember, string.Empty, StringComparison.Ordinal);
        array = array.Substring(1, array.Length - 2);
        var form = KesGm.CreateRequest();
        form.AddField("playerId", KesGm.PlayerId.ToString(CultureInfo.InvariantCulture));
        form.AddField("progress", array);
        var request = KesGmRequest.Post(
            string.Format(CultureInfo.InvariantCulture, UpdatePlayerProgressUrlFormat, KesGm.KesGmTrackerUrl), form, RequestTimeoutSeconds);
        Log.Debug("Sending UpdatePlayerProgress request");
        yield return request;
        // After disposal the answer is ignored and no retry is set up; the records stay in the
        // preferences, where the next instance's constructor finds them.
        if (_disposed)
            yield break;

        KesGmHelper.GetServerResult(request.Text, out var result);
        bool retry;
        var rejected = string.Format(CultureInfo.InvariantCulture, "UpdatePlayerProgress REJECTED! responseCode: {0} errorCode: {1}",
            request.ResponseCode, request.Text);
        // No readable result, or a return code that is missing, not a number or -1, means not
        // delivered: the finalized records stay and are posted again after RetryInterval seconds.
        if (result is null || ReturnCode(result) == -1)
        {
            Log.Error(rejected);
            SaveProgress();
            CoroutineController.DoAfterGivenTime(RetryInterval, SendProgress, RetryCoroutineKey, true, true);
            retry = true;
        }
        else
        {
            // With any other return code the records count as taken, even if the status is not
            // 200; that is only logged.
            if (request.ResponseCode != 200)
                Log.Error(rejected);
            _finalizedPlayerProgressDictionary.Clear();
            retry = false;
        }
        // Must come after the clearing above, or the waiting records would be removed unsent.
        foreach (var waiting in _waitingToBeSentProgressList)
        {
            Log.Debug("Adding Waiting Progress: " + waiting.Key + " to Finalized Dictionary");
            AddToFinalized(waiting);
        }
        _waitingToBeSentProgressList.Clear();
        if (_finalizedPlayerProgressDictionary.Count == 0)
            DeleteProgress(includeOpenSteps: false);
        else
            SaveProgress();
        // After a failure the retry timer already covers these records. The next post is deferred
        // because this routine is still running under SendCoroutineKey here.
        if (!retry && _finalizedPlayerProgressDictionary.Count > 0)
            CoroutineController.DoAfterFixedUpdate(SendProgress);
    }

    /// <summary>The answer's "ServerReturnCode" as a number; -1 when it is missing or not a number.</summary>
    private static long ReturnCode(Dictionary<string, object?> result) =>
        KesGmHelper.ToInt64(result.GetValueOrDefault(KesGmHelper.ServerReturnCodeKey)) ?? -1;

    /// <summary>
    /// Sums records with an equal Key: a count of 2 with 40 seconds plus a count of 1 with 15
    /// becomes 3 with 55. A new key stores the record object itself, so later merges change that
    /// object.
    /// </summary>
    private void AddToFinalized(PlayerProgress playerProgress)
    {
        var key = playerProgress.Key;
        if (_finalizedPlayerProgressDictionary.TryGetValue(key, out var stored))
        {
            stored.stepCount += playerProgress.stepCount;
            stored.stepDuration += playerProgress.stepDuration;
        }
        else
        {
            _finalizedPlayerProgressDictionary.Add(key, playerProgress);
        }
    }

    /// <summary>Stores every record not yet delivered: the finalized ones and those waiting behind the running post.</summary>
    private void SaveProgress()
    {
        // Works on copies, because waiting records are merged into the live ones later by
        // AddToFinalized. With 2 finalized and 1 waiting under one key, the store gets 3 while the
        // live record stays at 2; without the copy, the waiting one would be counted twice.
        var stored = new PlayerProgressDictionary();
        foreach (var (key, value) in _finalizedPlayerProgressDictionary)
            stored.Add(key, Copy(value));
        foreach (var waiting in _waitingToBeSentProgressList)
        {
            if (stored.TryGetValue(waiting.Key, out var merged))
            {
                merged.stepCount += waiting.stepCount;
                merged.stepDuration += waiting.stepDuration;
            }
            else
            {
                stored.Add(waiting.Key, Copy(waiting));
            }
        }
        // Nothing left to deliver removes the key, so the next start does not load an empty map
        // and try to send it.
        if (stored.Count == 0)
        {
            DeleteProgress(includeOpenSteps: false);
            return;
        }
        Prefs.SetString(PlayerProgressKey, SerializableDictionaryJson.ToJson(stored));
    }

    private void DeleteProgress(bool includeOpenSteps)
    {
        if (Prefs.HasKey(PlayerProgressKey))
            Prefs.DeleteKey(PlayerProgressKey);
        // Open steps are stored only with persistence on, so their key is left alone otherwise.
        if (includeOpenSteps && _isPersistent && Prefs.HasKey(NonFinalizedPlayerProgressKey))
            Prefs.DeleteKey(NonFinalizedPlayerProgressKey);
    }

    /// <summary>
    /// The stopwatch is not carried over. A new field that must survive a restart has to be added
    /// here, or SaveProgress will store its default.
    /// </summary>
    private static PlayerProgress Copy(PlayerProgress progress) => new()
    {
        stepName = progress.stepName,
        stepCount = progress.stepCount,
        stepDuration = progress.stepDuration,
        status = progress.status,
    };
}
