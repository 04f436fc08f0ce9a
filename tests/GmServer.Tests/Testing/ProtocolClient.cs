/*
 * Builds one form per server endpoint and posts it for a single game and secret. Each builder
 * starts from Common and returns a Form that a test can still edit before it passes it to
 * PostAsync, which wraps whatever the server answers in a ProtocolAnswer. Builders do not send
 * anything themselves; RegisterAsync is the shortcut that builds, posts and checks in one call.
 */
using System.Globalization;
using System.Text.Json;

namespace GmServer.Tests.Testing;

/// <summary>Builds the forms exactly as the game's client sends them (same fields, same order) and posts them.</summary>
public sealed class ProtocolClient(HttpClient http, string baseUrl, int gameId, string secretKey)
{
    public HttpClient Http { get; } = http;

    public string BaseUrl { get; } = baseUrl;

    public int GameId { get; } = gameId;

    /// <summary>The common start of every form: "clientApiVersion", "secretKey", "gameId".</summary>
    public Form Common() => new Form()
        .Add("clientApiVersion", "1.2")
        .Add("secretKey", secretKey)
        .Add("gameId", GameId);

    public Form InitializeForm(string deviceId, string? advertiserId = null)
    {
        var form = Common()
            .Add("platform", 0)
            .Add("environment", 3)
            .Add("deviceId", deviceId)
            .Add("userAge", 2)
            .Add("lang", "English")
            .Add("deviceModel", "Desktop PC")
            .Add("deviceOs", "Linux 6.1")
            .Add("clientVersion", "1.12");
        // Without an advertiser id the field is left out rather than sent empty. When present it
        // stands between clientVersion and refSource, which is why the chain is split here.
        if (advertiserId is not null)
            form.Add("advertiserId", advertiserId);
        return form.Add("refSource", "NotIntegrated").Add("adjustId", "NotIntegrated");
    }

    public Form UpdateSessionForm(long playerId, int duration, int rewarded = 0, int interstitial = 0, int banner = 0) =>
        Common().Add("playerId", playerId).Add("duration", duration)
            .Add("rewardedWatched", rewarded).Add("interstitialWatched", interstitial).Add("bannerWatched", banner);

    /// <summary>
    /// The records travel as JSON text inside the single field sessionData.
    /// </summary>
    public Form UpdateSessionDataForm(long playerId, params (string Key, int Duration, string Impressions)[] records) =>
        Common().Add("playerId", playerId).Add("sessionData", SessionData(records));

    /// <summary>
    /// Keys are joined with commas, so "a" and "b" are sent as "a,b", and a key that itself holds a
    /// comma would look like two.
    /// </summary>
    public Form UpdateSessionDataSuccessForm(params string[] keys) => Common().Add("keys", string.Join(",", keys));

    /// <summary>
    /// The anonymous type's property names become the JSON names, so they must stay as they are. A
    /// record ("L001", 1, 30, 1) is sent as
    /// [{"stepName":"L001","stepCount":1,"stepDuration":30,"status":1}].
    /// </summary>
    public Form UpdatePlayerProgressForm(long playerId, params (string Step, int Count, int Duration, int Status)[] records) =>
        Common().Add("playerId", playerId).Add("progress", JsonSerializer.Serialize(
            records.Select(r => new { stepName = r.Step, stepCount = r.Count, stepDuration = r.Duration, status = r.Status })));

    /// <summary>
    /// Carries no playerId: a performance report belongs to the game and device model, not to a
    /// player.
    /// </summary>
    public Form PerformanceForm(int qualitySetting = 8, int initialFps = 24, int finalFps = 58) =>
        Common().Add("deviceModel", "Desktop PC").Add("deviceOs", "Linux 6.1")
            .Add("qualitySetting", qualitySetting).Add("initialFps", initialFps).Add("finalFps", finalFps);

    /// <summary>
    /// A null price or currency drops its field, while an empty string is still sent as an empty
    /// field. The two flags go out as 1 or 0.
    /// </summary>
    public Form PaymentForm(long playerId, string receipt = "receipt-data", string? price = "4.99", string? currency = "USD", bool subscription = false, bool userInitiated = true)
    {
        var form = Common().Add("playerId", playerId).Add("isSubscription", subscription ? 1 : 0).Add("receipt", receipt);
        if (price is not null)
            form.Add("price", price);
        if (currency is not null)
            form.Add("currency", currency);
        return form.Add("userInitiated", userInitiated ? 1 : 0);
    }

    public Form PushForm(long playerId, string token) => Common().Add("playerId", playerId).Add("pushToken", token);

    public Form AbTestForm(long playerId, int testId, int group) =>
        Common().Add("playerId", playerId).Add("abTestId", testId).Add("abTestGroup", group);

    public Form AdvertiserForm(long playerId, string advertiserId) => Common().Add("playerId", playerId).Add("advertiserId", advertiserId);

    /// <summary>The "sessionData" text: the client's container of records, each "i" holding raw impression JSON.</summary>
    public static string SessionData(params (string Key, int Duration, string Impressions)[] records) =>
        JsonSerializer.Serialize(new { impressionDataList = records.Select(r => new { k = r.Key, d = r.Duration, i = r.Impressions }) });

    public async Task<ProtocolAnswer> PostAsync(string path, Form form, CancellationToken cancellationToken = default)
    {
        // Escapes names and values and writes the pairs in list order, duplicates included.
        using var content = new FormUrlEncodedContent(form.Fields);
        using var response = await Http.PostAsync(BaseUrl + path, content, cancellationToken);
        // An error status does not throw here; it is kept in the answer for the test to check. The
        // body is read in full before the response is disposed.
        return new ProtocolAnswer(response.StatusCode, await response.Content.ReadAsStringAsync(cancellationToken), response.Content.Headers.ContentType?.MediaType);
    }

    /// <summary>Registers a device and returns its player id.</summary>
    public async Task<long> RegisterAsync(string deviceId)
    {
        // AssertSuccess stops a failed registration here, with the server's body in the message,
        // before playerId is looked up.
        var answer = (await PostAsync("/initialize", InitializeForm(deviceId))).AssertSuccess();
        return answer["playerId"].GetInt64();
    }

    /// <summary>
    /// Shares the HttpClient and address, so a test can try another game or a wrong secret against
    /// the same server.
    /// </summary>
    public ProtocolClient ForGame(int gameId, string secret) => new(Http, BaseUrl, gameId, secret);

    /// <summary>
    /// Joins the two numbers with an underscore: player 12 and second 3400 give "12_3400".
    /// </summary>
    public static string Key(long playerId, long seconds) => string.Create(CultureInfo.InvariantCulture, $"{playerId}_{seconds}");
}
