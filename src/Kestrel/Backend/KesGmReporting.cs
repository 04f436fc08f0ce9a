/*
 * Turns each account attribute into one form POST run as its own routine: a public method starts
 * the routine, which checks the handshake and the stored flags, builds the form from
 * KesGm.CreateRequest, yields the KesGmRequest and judges the answer on resuming. What outlasts a
 * report sits in KesGm.Config, whose IsPushTokenSent and IsAdvertisingIdUpdated are set after an
 * accepted answer and hold back later sends. A failed push token or advertising id report
 * schedules its public method again, so a repeat passes through the same checks. Two static
 * events, for the advertising id and the IDFA status, start advertising id reports without a
 * caller.
 */
using System.Collections;
using System.Globalization;
using Engine.Routines;
using Kestrel.Backend.Models;
using Kestrel.Runtime;

namespace Kestrel.Backend;

/// <summary>Sends the player's account attributes to the backend: purchases, push token, A/B test assignment, advertising id.</summary>
/// <remarks>
/// <para>Each report is the common form plus "playerId" and the attribute, run as a routine on the scheduler's worker
/// (so reports of one kind may run side by side and none is refused). The push token and the advertising id are
/// repeated every 10 seconds of real time until accepted; purchases and A/B updates give their result to the
/// caller. Also makes the session reporter and forwards the ad watches to it.</para>
/// <para>Made by the <see cref="KesGm"/> constructor. Main thread only.</para>
/// </remarks>
public sealed class KesGmReporting
{
    public const string PaymentUrlFormat = "{0}/payment";
    public const string PushAttributesUrlFormat = "{0}/updatePlayerPushAttributes";
    public const string AbTestAttributesPath = "/updatePlayerAbTestAttributes";
    public const string AdvertiserIdPath = "/updatePlayerAdvertiserId";
    public const double RequestTimeoutSeconds = 10;

    /// <summary>
    /// Seconds from a failed push token or advertising id report to its next try.
    /// </summary>
    private const int _retryInterval = 10;
    private readonly KesGmSessionReporting _kesGmSessionReporting;
    /// <summary>
    /// Holds the latest purchase routine only: a second Payment replaces the reference while the
    /// first routine runs on, so IsPaymentInProgress speaks for the newer one.
    /// </summary>
    private Routine? _paymentRoutine;

    public KesGmReporting()
    {
        // The event is static and keeps this object reachable until Dispose removes the handler.
        KesGmConfig.AdvertisingIdReceived += OnAdvertisingIdReceived;
        // Listens only while the choice is still open; once it has been made, advertising id
        // reports come from the other event or from direct calls.
        if (KesGmIDFAController.IDFAAuthorizationStatus == IDFAAuthorizationStatus.NotDetermined)
            KesGmIDFAController.AuthorizationStatusChanged += OnAuthorizationStatusChanged;
        _kesGmSessionReporting = new KesGmSessionReporting();
    }

    public KesLog Log { get; } = new("KesGm", DebugLevels.Debug);

    /// <summary>The session reporter.</summary>
    public KesGmSessionReporting SessionReporting => _kesGmSessionReporting;

    /// <summary>Whether the latest purchase report is running.</summary>
    public bool IsPaymentInProgress => _paymentRoutine is { IsRunning: true };

    public void SaveAdWatched(ImpressionData impressionData) => _kesGmSessionReporting.SaveAdWatched(impressionData);

    public void SaveAdWatched(AdFormat adFormat) => _kesGmSessionReporting.SaveAdWatched(adFormat);

    /// <summary>Reports a purchase once the handshake has succeeded; <paramref name="callback"/> gets (success, parsed answer or null).</summary>
    public void Payment(bool isSubscription, string? receipt, bool userInitiated, decimal? price, string? currency,
        Action<bool, Dictionary<string, object?>?>? callback)
    {
        // The receipt check is inside the deferred action too, so even the callback for an empty
        // receipt comes only after the handshake.
        KesGm.DoAfterInitialized(() =>
        {
            if (string.IsNullOrEmpty(receipt))
            {
                Log.Error("Receipt is EMPTY!");
                callback?.Invoke(false, null);
                return;
            }
            Log.Debug("Payment is started");
            _paymentRoutine = Start(PaymentRoutine(isSubscription, receipt, userInitiated, price, currency, callback));
        });
    }

    /// <summary>Sends the push token once per install, once the handshake has succeeded; <paramref name="oneSignalId"/> is not sent.</summary>
    public void UpdatePushToken(string? pushToken, string? oneSignalId)
    {
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Token: {0}, OneSignalId: {1}", pushToken, oneSignalId), "UpdatePushToken");
        // The token and the already-sent flag are checked when the routine runs, not at the time
        // of this call.
        KesGm.DoAfterInitialized(() => Start(UpdatePushTokenRoutine(pushToken, oneSignalId)));
    }

    /// <summary>Sends an A/B test assignment; <paramref name="callback"/> gets whether the backend answered 200.</summary>
    public void UpdateAbTestAttributes(int abTestId, int abTestGroup, Action<bool>? callback) =>
        Start(UpdateAbTestAttributesCoroutine(abTestId, abTestGroup, callback));

    /// <summary>Sends the stored advertising id unless it was already sent (or <paramref name="skipAdvertisingIdUpdated"/> forces it).</summary>
    public void UpdatePlayerAdvertisingId(bool skipAdvertisingIdUpdated) =>
        Start(ReportAdvertisingIdCoroutine(skipAdvertisingIdUpdated));

    /// <summary>Stops listening and disposes the session reporter.</summary>
    public void Dispose()
    {
        KesGmConfig.AdvertisingIdReceived -= OnAdvertisingIdReceived;
        // Removing a handler that is not attached does nothing, so this holds whether the
        // constructor never added it or OnAuthorizationStatusChanged has already taken it off.
        KesGmIDFAController.AuthorizationStatusChanged -= OnAuthorizationStatusChanged;
        _kesGmSessionReporting.Dispose();
    }

    private static Routine Start(IEnumerator routine) => CoroutineWorker.Instance.StartRoutine(routine);

    private static string PlayerIdText => KesGm.PlayerId.ToString(CultureInfo.InvariantCulture);

    private void OnAdvertisingIdReceived()
    {
        // KesGm.Config is read when the deferred action runs. A null config fails the pattern and
        // takes the skip branch, just like a later session.
        KesGmControllerBase.DoAfterInitialized(() =>
        {
            if (KesGm.Config is { IsFirstSession: true })
                UpdatePlayerAdvertisingId(false);
            else
                Log.Debug("Not First Session, Skip Advertiser Id Update");
        });
    }

    private void OnAuthorizationStatusChanged(IDFAAuthorizationStatus status)
    {
        // One-shot: the first status change ends the listening, whatever the status is. Authorized
        // then sends with true, which passes over the already-sent flag.
        KesGmIDFAController.AuthorizationStatusChanged -= OnAuthorizationStatusChanged;
        if (status == IDFAAuthorizationStatus.Authorized)
            UpdatePlayerAdvertisingId(true);
    }

    private IEnumerator PaymentRoutine(bool isSubscription, string receipt, bool userInitiated, decimal? price, string? currency,
        Action<bool, Dictionary<string, object?>?>? callback)
    {
        if (!KesGm.IsInitialized)
        {
            Log.Error("Kestrel GM is NOT initialized yet!", "PaymentRoutine");
            yield break;
        }
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Payment:\nIsSubscription: {0}\nPrice: {1}\nCurrency: {2}\nIsNewPayment: {3}\nReceipt: {4}",
            isSubscription, price, currency, userInitiated, receipt));
        var form = KesGm.CreateRequest();
        form.AddField("playerId", PlayerIdText);
        form.AddField("isSubscription", isSubscription ? "1" : "0");
        form.AddField("receipt", receipt);
        // A null price or currency leaves its field out of the form instead of sending an empty
        // one. The invariant culture keeps 4.99 as "4.99" on a device that writes decimals with a
        // comma.
        if (price is { } value)
            form.AddField("price", value.ToString(CultureInfo.InvariantCulture));
        if (currency is not null)
            form.AddField("currency", currency);
        form.AddField("userInitiated", userInitiated ? "1" : "0");
        // Uses the 100 second default rather than the 10 seconds of the other reports. A failed
        // purchase is not repeated here; the caller learns of it through the callback and decides.
        var request = KesGmRequest.Post(string.Format(CultureInfo.InvariantCulture, PaymentUrlFormat, KesGm.KesGmTrackerUrl), form, KesGmRequest.DefaultTimeout);
        Log.Debug("Sending PAYMENT request");
        // The routine resumes when the request's IsDone turns true. A timeout, a transport error
        // or a refused address then shows as a ResponseCode other than 200, so the next check
        // covers them as well.
        yield return request;
        if (request.ResponseCode != 200)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Payment REJECTED! responseCode: {0} errorCode: {1}", request.ResponseCode, request.Text));
            callback?.Invoke(false, null);
            yield break;
        }
        // Status 200 alone does not approve a purchase: GetServerResult must also accept the body.
        // When it does not, the callback gets false together with the parsed result, unlike the
        // null given for a failed request.
        if (KesGmHelper.GetServerResult(request.Text, out var result))
        {
            callback?.Invoke(true, result);
            Log.Info("Payment APPROVED!");
        }
        else
        {
            callback?.Invoke(false, result);
        }
    }

    private IEnumerator UpdatePushTokenRoutine(string? pushToken, string? oneSignalId)
    {
        if (string.IsNullOrEmpty(pushToken))
        {
            Log.Error("Push token can NOT be empty");
            yield break;
        }
        // Kept in a local across the wait, so the flag set after acceptance goes to the same
        // config object that was checked here.
        var config = KesGm.Config;
        // The flag is set only after an accepted answer, so a call made while an earlier request
        // is still waiting gets past this check and sends as well.
        if (config is { IsPushTokenSent: true })
        {
            Log.Error("PushToken is ALREADY updated!", "UpdatePushTokenRoutine");
            yield break;
        }
        if (!KesGm.IsInitialized || config is null)
        {
            Log.Error("Kestrel GM is NOT initialized yet!", "UpdatePushTokenRoutine");
            yield break;
        }
        var form = KesGm.CreateRequest();
        form.AddField("playerId", PlayerIdText);
        form.AddField("pushToken", pushToken);
        var request = KesGmRequest.Post(string.Format(CultureInfo.InvariantCulture, PushAttributesUrlFormat, KesGm.KesGmTrackerUrl), form, RequestTimeoutSeconds);
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Token: {0}", pushToken), "UpdatePushTokenRoutine");
        yield return request;
        // Needs both the status and an accepted body; a 200 whose body GetServerResult turns down
        // is repeated like any other failure.
        if (request.ResponseCode == 200 && KesGmHelper.GetServerResult(request.Text, out _))
        {
            Log.Debug("Push Token is updated successfully");
            config.IsPushTokenSent = true;
            yield break;
        }
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Push Attributes Update FAILED!\nresponseCode: {0}\nerror: {1}\ntext: {2}",
            request.ResponseCode, request.Error, request.Text));
        // Goes back through UpdatePushToken, so the repeats end at the IsPushTokenSent check if
        // another report has been accepted in the meantime.
        CoroutineController.DoAfterGivenTime(_retryInterval, () => UpdatePushToken(pushToken, oneSignalId), null, false, true);
    }

    private IEnumerator UpdateAbTestAttributesCoroutine(int abTestId, int abTestGroup, Action<bool>? callback)
    {
        // An assignment is not queued for the handshake as the push token is: called too early, it
        // is logged and dropped, so call this once KesGm.IsInitialized is true.
        if (!KesGm.IsInitialized)
        {
            Log.Error("Kestrel GM is NOT initialized yet!", "UpdateAbTestAttributesCoroutine");
            yield break;
        }
        var form = KesGm.CreateRequest();
        form.AddField("playerId", PlayerIdText);
        form.AddField("abTestId", abTestId.ToString(CultureInfo.InvariantCulture));
        form.AddField("abTestGroup", abTestGroup.ToString(CultureInfo.InvariantCulture));
        var request = KesGmRequest.Post(KesGm.EndpointUrl(AbTestAttributesPath), form, RequestTimeoutSeconds);
        Log.Debug("Sending updatePlayerAbTestAttributes request");
        yield return request;
        // Only the status counts here; the body is not read and a failure is not repeated, so
        // trying again is up to the caller.
        var success = request.ResponseCode == 200;
        if (success)
            Log.Debug("AB Test Attributes is updated successfully");
        else
            Log.Error("AB Test update FAILED!");
        callback?.Invoke(success);
    }

    private IEnumerator ReportAdvertisingIdCoroutine(bool skipAdvertisingIdUpdated)
    {
        // A null config gives a null id and leaves just below, which is why config! holds further
        // down. The id is read anew on each try, so a repeat sends the value held at that time.
        var config = KesGm.Config;
        var advertisingId = config?.AdvertisingId;
        if (string.IsNullOrEmpty(advertisingId) || advertisingId == KesGmConfig.ZeroAdvertisingId)
            yield break;
        // Before the handshake the report hands itself to DoAfterInitialized and ends; a new
        // routine with the same argument starts later and runs these checks again.
        if (!KesGm.IsInitialized)
        {
            Log.Error("Kestrel GM is NOT initialized yet!", "ReportAdvertisingIdCoroutine");
            KesGm.DoAfterInitialized(() => UpdatePlayerAdvertisingId(skipAdvertisingIdUpdated));
            yield break;
        }
        // With skipAdvertisingIdUpdated true the flag is ignored, so an id already marked as sent
        // goes out again.
        if (!skipAdvertisingIdUpdated && config!.IsAdvertisingIdUpdated)
        {
            Log.Info("Advertising Id is ALREADY Sent!");
            yield break;
        }
        var form = KesGm.CreateRequest();
        form.AddField("playerId", PlayerIdText);
        form.AddField("advertiserId", advertisingId);
        var request = KesGmRequest.Post(KesGm.EndpointUrl(AdvertiserIdPath), form, RequestTimeoutSeconds);
        Log.Debug("Sending updatePlayerAdvertiserId request");
        yield return request;
        if (request.ResponseCode == 200)
        {
            Log.Debug("Player Advertising Id is updated successfully");
            config!.IsAdvertisingIdUpdated = true;
            yield break;
        }
        Log.Error("Player Advertising Id could NOT be updated! Retrying...");
        // Carries the same argument along: with false, the repeats stop once another report has
        // set the flag; with true, they go on until an answer of 200 or until the id is empty.
        CoroutineController.DoAfterGivenTime(_retryInterval, () => UpdatePlayerAdvertisingId(skipAdvertisingIdUpdated), null, false, true);
    }
}
