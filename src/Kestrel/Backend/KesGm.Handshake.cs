/*
 * Runs the handshake that gives the client its player id. Initialize stores the config, waits for
 * a connection and starts InitializeRoutine, which builds the form, posts it and reads the answer.
 * A usable answer goes to OnInitializationSucceeded, which fills the static state and then
 * announces it. A failed request or unusable answer goes to OnInitializationFailed, which
 * schedules Initialize again with the same config. A non-zero PlayerId marks success, and both
 * Initialize and the routine stop once it is set.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Engine.Platform;
using Engine.Serialization;
using Kestrel.Backend.Models;
using Kestrel.Runtime;

namespace Kestrel.Backend;

public sealed partial class KesGm
{
    /// <summary>Seconds the first handshake attempt may take; later attempts get <see cref="RetryTimeoutSeconds"/>.</summary>
    public const double FirstTimeoutSeconds = 5;

    public const double RetryTimeoutSeconds = 10;

    /// <summary>Starts the handshake with <paramref name="config"/>: at once when connected, else when the connection returns.</summary>
    /// <remarks>
    /// Refused after a success ("Already initialized!") and for game id 0 (the status then stays as it was). While off
    /// line the status becomes <see cref="InitializationStatus.WaitingToConnectInternet"/>.
    /// </remarks>
    public static void Initialize(KesGmConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (IsInitialized)
        {
            Log.Error("Already initialized!", "Initialize");
            return;
        }
        // Must be stored before the routine starts, because CreateRequest takes the secret key and
        // game id from Config, not from an argument.
        Config = config;
        if (Config.GameId == 0)
        {
            Log.Error("Please change default gameId to a valid value!");
            return;
        }
        if (!InternetConnectionController.HasConnection)
            Status = InitializationStatus.WaitingToConnectInternet;
        InternetConnectionController.DoAfterConnectionAvailable(() =>
        {
            Log.Debug("Initialization is started");
            Status = InitializationStatus.Initializing;
            InitializeRoutine().StartCoroutine();
        });
    }

    private static IEnumerator InitializeRoutine()
    {
        // Checked again because several Initialize calls can each queue a routine before the first
        // success.
        if (IsInitialized)
        {
            Log.Error("Already initialized!", "InitializeRoutine");
            yield break;
        }
        var config = Config!;
        // On iOS the id may arrive late, so the routine waits up to 5 seconds of scaled time, then
        // goes on without it.
        if (Application.Platform == RuntimePlatform.IPhonePlayer)
            yield return new WaitUntilWithTimeout(() => config.IsAdvertisingIdReceived, 5f);

        var clientVersion = config.ClientVersion;
        if (float.IsNaN(clientVersion))
        {
            // Retrying cannot help: the version is fixed for the build.
            Log.Error("The application version '" + Application.Version + "' is not a plain decimal number; the handshake cannot go on.");
            // Set directly instead of through OnInitializationFailed, so no further attempt is
            // scheduled.
            Status = InitializationStatus.Failed;
            yield break;
        }

        Log.Debug(DescribeHandshake(config));
        var form = CreateRequest();
        form.AddField("platform", config.PlatformId.ToString(CultureInfo.InvariantCulture));
        form.AddField("environment", config.Environment.ToString(CultureInfo.InvariantCulture));
        form.AddField("deviceId", config.DeviceId);
        form.AddField("userAge", config.UserAge.ToString(CultureInfo.InvariantCulture));
        form.AddField("lang", config.Language);
        form.AddField("deviceModel", config.DeviceModel);
        form.AddField("deviceOs", config.DeviceOs);
        form.AddField("clientVersion", clientVersion.ToString(CultureInfo.InvariantCulture));
        // Read once, so that the flag passed on success tells whether this request carried the id,
        // even if one arrives while the request is under way.
        var advertisingId = config.AdvertisingId;
        var sendsAdvertisingId = !string.IsNullOrEmpty(advertisingId);
        if (sendsAdvertisingId)
            form.AddField("advertiserId", advertisingId);
        form.AddField("refSource", config.GetNonEmptyRefSource());
        form.AddField("adjustId", KesGmConfig.NotIntegrated);

        var url = string.Format(CultureInfo.InvariantCulture, InitializeUrlFormat, KesGmTrackerUrl);
        Log.Debug("Sending INITIALIZATION request to server: " + KesGmTrackerUrl);
        var timeout = FirstTimeoutSeconds;
        // On a retry, listeners see Initializing first and then this status, and the request gets
        // 10 seconds instead of 5.
        if (_failedOnce)
        {
            Status = InitializationStatus.RetryingToSolveConnectionProblems;
            timeout = RetryTimeoutSeconds;
        }
        var request = KesGmRequest.Post(url, form, timeout);
        yield return request;
        Log.Debug("Received initialization response.");

        if (request.ResponseCode == 200 && KesGmHelper.GetServerResult(request.Text, out var result))
        {
            // The id must be positive because PlayerId 0 means "not initialized"; an answer with
            // playerId 0 is logged and retried like a failed request.
            if (KesGmHelper.ToInt64(result!.GetValueOrDefault("playerId")) is long playerId && playerId > 0)
            {
                OnInitializationSucceeded(result!, playerId, sendsAdvertisingId);
                yield break;
            }
            Log.Error("Initialization FAILED! The answer has no valid playerId.");
        }
        else
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Initialization FAILED!\nresponseCode: {0}\nerror: {1}\ntext: {2}",
                request.ResponseCode, request.Error, request.Text));
        }
        OnInitializationFailed();
    }

    /// <summary>
    /// Order matters: PlayerId comes before ServerTime, whose setter logs ServerTimeNow, and that
    /// applies the server difference only when IsInitialized holds. Initialized is raised after the
    /// merge but before Status changes, so its handlers see the new settings with the old status.
    /// </summary>
    private static void OnInitializationSucceeded(Dictionary<string, object?> result, long playerId, bool sentAdvertisingId)
    {
        var config = Config!;
        _parameters = result;
        PlayerId = playerId;
        if (result.TryGetValue("abTestId", out var abTestId))
        {
            config.AbTestId = ToInt32(abTestId, config.AbTestId);
            config.AbTestGroup = ToInt32(result.GetValueOrDefault("abTestGroup"), config.AbTestGroup);
        }
        if (sentAdvertisingId)
            config.IsAdvertisingIdUpdated = true;
        MergeGameSettings(result.GetValueOrDefault(GameSettingsKey));
        if (result.TryGetValue(ServerTimeKey, out var serverTime) && KesGmHelper.ToInt64(serverTime) is { } milliseconds)
            ServerTime = DateTimeExtensions.FromUnixTimestamp(milliseconds);
        Initialized?.Invoke(_parameters, GameSettings);
        Status = InitializationStatus.Initialized;
        Log.Debug("Initialization to GM server completed! PlayerId: " + PlayerId.ToString(CultureInfo.InvariantCulture), "InitializeRoutine");
    }

    private static void MergeGameSettings(object? value)
    {
        // The settings are expected as JSON text inside a string; a nested object arrives as a
        // dictionary and is refused here.
        if (value is not string text)
        {
            Log.Error("The handshake answer has no game settings text; the game settings stay as they were.");
            return;
        }
        try
        {
            // Parsing finishes before CopyFrom runs, so malformed text leaves the settings
            // untouched. Copying keeps the same GameSettings instance for code that already holds
            // it.
            GameSettings.CopyFrom(JsonUtility.FromJson<KesGmGameSettings>(text));
        }
        catch (ArgumentException e)
        {
            Log.Error("The game settings of the handshake answer cannot be read; they stay as they were. " + e.Message);
        }
    }

    /// <summary>Marks the failure and schedules the next attempt <see cref="RetryIntervalInSeconds"/> seconds of real time later.</summary>
    private static void OnInitializationFailed()
    {
        // Stays set until ResetForTests, so every later attempt counts as a retry.
        _failedOnce = true;
        var config = Config!;
        // Going through Initialize makes the retry wait for a connection again. A first request
        // that times out after 5 seconds is thus followed by the next attempt about 15 seconds
        // after it was sent.
        CoroutineController.DoAfterGivenTime(RetryIntervalInSeconds, () => Initialize(config), null, false, true);
        Status = InitializationStatus.Failed;
    }

    /// <summary>
    /// Text "12" gives 12, while "abc" or the number 3000000000 gives the fallback. A null value
    /// gives 0, as Convert.ToInt32 defines it.
    /// </summary>
    private static int ToInt32(object? value, int fallback)
    {
        try
        {
            return value is string text ? int.Parse(text, CultureInfo.InvariantCulture) : Convert.ToInt32(value, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            return fallback;
        }
    }

    /// <summary>
    /// Builds the debug text with one "name:value" line per field, leaving out the secret key; a
    /// null value leaves nothing after the colon.
    /// </summary>
    private static string DescribeHandshake(KesGmConfig config)
    {
        var text = new StringBuilder("Initialize: ");
        void Line(string name, object? value) => text.Append('\n').Append(name).Append(':').Append(Convert.ToString(value, CultureInfo.InvariantCulture));
        Line("GameId", config.GameId);
        Line("Platform", config.PlatformId);
        Line("DeviceId", config.DeviceId);
        Line("AdvertisingId", config.AdvertisingId);
        Line("UserAge", config.UserAge);
        Line("Lang", config.Language);
        Line("DeviceModel", config.DeviceModel);
        Line("DeviceOs", config.DeviceOs);
        return text.ToString();
    }
}
