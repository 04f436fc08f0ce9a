/*
 * Checks how the server answers requests that break the protocol: a body code, an HTTP status, a
 * message, and no change to the stored totals. ValidForm builds an acceptable form for an
 * endpoint, one theory proves that these forms succeed, and the large theory spoils one field at a
 * time and compares the statistics before and after. The remaining tests deal with faults outside
 * single fields, such as the kind of body, its size, the method and the path. All of them use the
 * one server held by SharedServer.
 */
using System.Net;
using System.Text;
using GmServer.Tests.Testing;

namespace GmServer.Tests.Endpoints;

/// <summary>
/// xUnit builds a new instance of the class for each test but hands it the same SharedServer.
/// Records stored by one test are therefore still there for the next, so a test has to compare
/// totals before and after instead of expecting zero.
/// </summary>
public sealed class RequestValidationTests(SharedServer shared) : IClassFixture<SharedServer>
{
    /// <summary>
    /// Markers for what a row cannot say with a plain value. Remove drops the field, Twice sends it
    /// two times, and OtherGamesPlayer stands for an id that is known only at run time, while
    /// attribute arguments must be constants.
    /// </summary>
    private const string Remove = "<remove>";
    private const string Twice = "<twice>";
    private const string OtherGamesPlayer = "<player of game 8>";

    private TestServer Server => shared.Server;

    /// <summary>A valid form of each endpoint, for the shared player.</summary>
    private Form ValidForm(string path)
    {
        var c = Server.Client;
        var player = shared.PlayerId;
        // A path without an arm throws, so a misspelt row fails here instead of testing the wrong
        // thing.
        return path switch
        {
            "/initialize" => c.InitializeForm("validation-device"),
            "/updateSession" => c.UpdateSessionForm(player, 30, 1, 2, 3),
            "/updateSessionData" => c.UpdateSessionDataForm(player, (ProtocolClient.Key(player, 1), 30, "{}")),
            "/updateSessionDataSuccess" => c.UpdateSessionDataSuccessForm(ProtocolClient.Key(player, 1)),
            "/updatePlayerProgress" => c.UpdatePlayerProgressForm(player, ("L001", 1, 40, 1)),
            "/performance" => c.PerformanceForm(),
            "/payment" => c.PaymentForm(player),
            "/updatePlayerPushAttributes" => c.PushForm(player, "push-token"),
            "/updatePlayerAbTestAttributes" => c.AbTestForm(player, 3, 1),
            "/updatePlayerAdvertiserId" => c.AdvertiserForm(player, "6d92078a-8246-4ba4-ae5b-76104861e7dc"),
            _ => throw new ArgumentOutOfRangeException(nameof(path)),
        };
    }

    /// <summary>
    /// The baseline for the theory below: because each unchanged form is accepted, a refusal there
    /// can be put down to the one field that was altered.
    /// </summary>
    [Theory]
    [InlineData("/initialize")]
    [InlineData("/updateSession")]
    [InlineData("/updateSessionData")]
    [InlineData("/updateSessionDataSuccess")]
    [InlineData("/updatePlayerProgress")]
    [InlineData("/performance")]
    [InlineData("/payment")]
    [InlineData("/updatePlayerPushAttributes")]
    [InlineData("/updatePlayerAbTestAttributes")]
    [InlineData("/updatePlayerAdvertiserId")]
    public async Task ValidForm_EachEndpoint_Succeeds(string path)
    {
        (await Server.Client.PostAsync(path, ValidForm(path))).AssertSuccess();
    }

    /// <summary>
    /// Code 1 is a missing field, 2 an unusable value, 3 a game id and secret that do not belong
    /// together, and 4 a player id that this game does not have. The rows pin the borders: gameId
    /// "0" is a readable number and gives 3, while "99999999999" does not fit an int and gives 2;
    /// playerId "0" gives 2, but 987654321 gives 4. An empty secretKey is 3, whereas an empty
    /// deviceId is 2. Inside JSON a duration sent as the string "30" is refused, not converted.
    /// </summary>
    [Theory]
    // The envelope, on endpoints with and without a player.
    [InlineData("/initialize", "secretKey", "not-the-secret", 3)]
    [InlineData("/initialize", "secretKey", "", 3)]
    [InlineData("/updateSessionData", "secretKey", "not-the-secret", 3)]
    [InlineData("/initialize", "gameId", "9999", 3)]
    [InlineData("/initialize", "gameId", "8", 3)]
    [InlineData("/initialize", "gameId", "0", 3)]
    [InlineData("/performance", "secretKey", Remove, 1)]
    [InlineData("/initialize", "gameId", Remove, 1)]
    [InlineData("/initialize", "gameId", "seven", 2)]
    [InlineData("/initialize", "gameId", "99999999999", 2)]
    [InlineData("/initialize", "clientApiVersion", Remove, 1)]
    [InlineData("/initialize", "clientApiVersion", "one", 2)]
    [InlineData("/initialize", "gameId", Twice, 2)]
    // The handshake's own fields.
    [InlineData("/initialize", "deviceId", Remove, 1)]
    [InlineData("/initialize", "deviceId", "", 2)]
    [InlineData("/initialize", "platform", "ios", 2)]
    [InlineData("/initialize", "userAge", "1.5", 2)]
    [InlineData("/initialize", "clientVersion", "1.2.3", 2)]
    [InlineData("/initialize", "lang", Remove, 1)]
    [InlineData("/initialize", "adjustId", Remove, 1)]
    // Player ids.
    [InlineData("/updateSession", "playerId", Remove, 1)]
    [InlineData("/updateSession", "playerId", "0", 2)]
    [InlineData("/updateSession", "playerId", "abc", 2)]
    [InlineData("/updateSession", "playerId", "987654321", 4)]
    [InlineData("/updateSession", "playerId", OtherGamesPlayer, 4)]
    [InlineData("/updatePlayerProgress", "playerId", OtherGamesPlayer, 4)]
    [InlineData("/payment", "playerId", OtherGamesPlayer, 4)]
    [InlineData("/updatePlayerPushAttributes", "playerId", OtherGamesPlayer, 4)]
    [InlineData("/updatePlayerAbTestAttributes", "playerId", OtherGamesPlayer, 4)]
    [InlineData("/updatePlayerAdvertiserId", "playerId", OtherGamesPlayer, 4)]
    [InlineData("/updateSessionData", "playerId", OtherGamesPlayer, 4)]
    // Session reports.
    [InlineData("/updateSession", "duration", "-1", 2)]
    [InlineData("/updateSession", "bannerWatched", Remove, 1)]
    [InlineData("/updateSessionData", "sessionData", "not json", 2)]
    [InlineData("/updateSessionData", "sessionData", "[]", 2)]
    [InlineData("/updateSessionData", "sessionData", "{\"impressionDataList\":[{\"d\":30,\"i\":\"{}\"}]}", 2)]
    [InlineData("/updateSessionData", "sessionData", "{\"impressionDataList\":[{\"k\":\"\",\"d\":30,\"i\":\"{}\"}]}", 2)]
    [InlineData("/updateSessionData", "sessionData", "{\"impressionDataList\":[{\"k\":\"1_1\",\"d\":-5,\"i\":\"{}\"}]}", 2)]
    [InlineData("/updateSessionData", "sessionData", "{\"impressionDataList\":[{\"k\":\"1_1\",\"d\":\"30\",\"i\":\"{}\"}]}", 2)]
    [InlineData("/updateSessionData", "sessionData", "{\"impressionDataList\":[{\"k\":\"1_1\",\"d\":30,\"i\":{}}]}", 2)]
    [InlineData("/updateSessionData", "sessionData", Remove, 1)]
    [InlineData("/updateSessionDataSuccess", "keys", "", 2)]
    [InlineData("/updateSessionDataSuccess", "keys", ",,", 2)]
    [InlineData("/updateSessionDataSuccess", "keys", Remove, 1)]
    // Progress.
    [InlineData("/updatePlayerProgress", "progress", "{\"stepName\":\"L001\"}", 2)]
    [InlineData("/updatePlayerProgress", "progress", "[{\"stepName\":\"L001\",\"stepCount\":1,\"stepDuration\":4,\"status\":2}]", 2)]
    [InlineData("/updatePlayerProgress", "progress", "[{\"stepName\":\"L001\",\"stepCount\":0,\"stepDuration\":4,\"status\":1}]", 2)]
    [InlineData("/updatePlayerProgress", "progress", "[{\"stepName\":\"\",\"stepCount\":1,\"stepDuration\":4,\"status\":1}]", 2)]
    [InlineData("/updatePlayerProgress", "progress", "[{\"stepCount\":1,\"stepDuration\":4,\"status\":1}]", 2)]
    [InlineData("/updatePlayerProgress", "progress", "[{\"stepName\":\"L001\",\"stepCount\":1,\"stepDuration\":4.5,\"status\":1}]", 2)]
    // Performance, payment and attributes.
    [InlineData("/performance", "qualitySetting", "11", 2)]
    [InlineData("/performance", "qualitySetting", "0", 2)]
    [InlineData("/performance", "initialFps", "-2", 2)]
    [InlineData("/performance", "deviceModel", Remove, 1)]
    [InlineData("/payment", "isSubscription", "2", 2)]
    [InlineData("/payment", "receipt", "", 2)]
    [InlineData("/payment", "price", "4,99", 2)]
    [InlineData("/payment", "userInitiated", Remove, 1)]
    [InlineData("/updatePlayerPushAttributes", "pushToken", Remove, 1)]
    [InlineData("/updatePlayerPushAttributes", "pushToken", "", 2)]
    [InlineData("/updatePlayerAbTestAttributes", "abTestGroup", "-1", 2)]
    [InlineData("/updatePlayerAbTestAttributes", "abTestId", "x", 2)]
    [InlineData("/updatePlayerAdvertiserId", "advertiserId", Remove, 1)]
    public async Task BadField_AnswersItsCodeAndStatus_AndStoresNothing(string path, string field, string value, int expectedCode)
    {
        var form = ValidForm(path);
        // An ordinary value replaces the old one, even when it is empty, which differs from
        // Remove: an empty pushToken gives code 2, an absent one code 1.
        if (value == Remove)
            form.Remove(field);
        else if (value == Twice)
            form.Duplicate(field);
        else
            form.Set(field, value == OtherGamesPlayer ? shared.OtherGamePlayerId.ToString(System.Globalization.CultureInfo.InvariantCulture) : value);
        var before = await Server.StatsAsync();

        var answer = await Server.Client.PostAsync(path, form);

        Assert.Equal(expectedCode, answer.Code);
        Assert.Equal(ExpectedStatus(expectedCode), answer.Status);
        Assert.False(string.IsNullOrWhiteSpace(answer["message"].GetString()));
        // Codes 1 and 2 are about a single field, and the answer must name it; for 3 and 4 no
        // field is demanded.
        if (expectedCode is 1 or 2)
            Assert.Equal(field, answer["field"].GetString());
        // Most forms here carry the real secret, so an answer that echoed the request would be
        // caught.
        Assert.DoesNotContain(Server.Secret, answer.Body, StringComparison.Ordinal);
        // Apart from the spoilt field the form is valid, so a handler that stored anything before
        // it finished checking would show up as changed totals.
        Assert.Equal(before, await Server.StatsAsync(), new StatsWithoutLogComparer());
    }

    [Fact]
    public async Task Body_NotAForm_IsMalformedRequest()
    {
        // The JSON is well formed and holds a known field, so the refusal must come from the kind
        // of body, not from broken content.
        using var content = new StringContent("{\"gameId\":7}", Encoding.UTF8, "application/json");
        using var response = await Server.Http.PostAsync(Server.Host.BaseUrl + "/initialize", content);
        var answer = new ProtocolAnswer(response.StatusCode, await response.Content.ReadAsStringAsync(), null);

        Assert.Equal(HttpStatusCode.BadRequest, answer.Status);
        Assert.Equal(5, answer.Code);
    }

    [Fact]
    public async Task Body_OverTheLimit_IsRequestTooLarge()
    {
        // Form encoding leaves 'x' as one byte, so the body has at least 9 x 1024 x 1024 =
        // 9,437,184 bytes before the other fields are added.
        var form = Server.Client.UpdateSessionDataForm(shared.PlayerId, ("big_1", 1, new string('x', 9 * 1024 * 1024)));
        // With 100-continue the client waits for the server's verdict before sending the body, so it can read the
        // early answer instead of writing into a connection the server closes.
        using var request = new HttpRequestMessage(HttpMethod.Post, Server.Host.BaseUrl + "/updateSessionData")
        {
            Content = new FormUrlEncodedContent(form.Fields),
        };
        request.Headers.ExpectContinue = true;

        using var response = await Server.Http.SendAsync(request);
        var answer = new ProtocolAnswer(response.StatusCode, await response.Content.ReadAsStringAsync(), null);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, answer.Status);
        Assert.Equal(6, answer.Code);
    }

    [Fact]
    public async Task Get_OnAnEndpoint_IsMethodNotAllowedWithAllowHeader()
    {
        using var response = await Server.Http.GetAsync(Server.Host.BaseUrl + "/initialize");
        var answer = new ProtocolAnswer(response.StatusCode, await response.Content.ReadAsStringAsync(), null);

        Assert.Equal(HttpStatusCode.MethodNotAllowed, answer.Status);
        Assert.Equal(8, answer.Code);
        // .NET files Allow under the content headers, so it has to be read from response.Content
        // and not from response.Headers.
        Assert.Contains("POST", response.Content.Headers.Allow);
    }

    [Fact]
    public async Task Post_ToAnUnknownPath_IsUnknownEndpoint()
    {
        // The common fields are in place, so that the path is what is wrong. The code matters
        // beside the status, because 404 also goes with code 4 for an unknown player.
        var answer = await Server.Client.PostAsync("/updateEverything", Server.Client.Common());

        Assert.Equal(HttpStatusCode.NotFound, answer.Status);
        Assert.Equal(7, answer.Code);
    }

    [Fact]
    public async Task Fields_InAnotherOrderOrWithExtras_AreAccepted()
    {
        var form = Server.Client.InitializeForm("reordered-device");
        var reordered = new Form();
        // Reversing the fields shows that they are found by name, not by position. An unknown
        // extra field must be tolerated, unlike a gameId sent twice, which the theory above
        // expects to be refused.
        foreach (var field in form.Fields.Reverse())
            reordered.Add(field.Key, field.Value);
        reordered.Add("someFutureField", "1");

        (await Server.Client.PostAsync("/initialize", reordered)).AssertSuccess();
    }

    /// <summary>
    /// Serves the codes of the theory, 1 to 4. Codes 6, 7 and 8 come with 413, 404 and 405 in the
    /// tests above, so a row with one of them would need its own arm here; the last arm would
    /// expect 400.
    /// </summary>
    private static HttpStatusCode ExpectedStatus(int code) => code switch
    {
        3 => HttpStatusCode.Forbidden,
        4 => HttpStatusCode.NotFound,
        _ => HttpStatusCode.BadRequest,
    };

    /// <summary>Compares the stored totals, ignoring the report log (which other tests of the class may add to).</summary>
    private sealed class StatsWithoutLogComparer : IEqualityComparer<GmServer.Storage.StatsReport>
    {
        /// <summary>
        /// A null on either side counts as unequal, even two nulls, so a missing report cannot pass
        /// for an unchanged one.
        /// </summary>
        public bool Equals(GmServer.Storage.StatsReport? x, GmServer.Storage.StatsReport? y) =>
            x is not null && y is not null && Describe(x) == Describe(y);

        /// <summary>
        /// Hashes the same text that Equals compares, so equal reports get equal hashes.
        /// </summary>
        public int GetHashCode(GmServer.Storage.StatsReport obj) => Describe(obj).GetHashCode(StringComparison.Ordinal);

        /// <summary>
        /// Record equality compares a list member by reference, so two reads of the same totals
        /// would look different. The copy's list is therefore emptied and its items are written out
        /// after the colon, with games parted by "|". The order of games and of steps counts.
        /// </summary>
        private static string Describe(GmServer.Storage.StatsReport report) =>
            string.Join("|", report.Games.Select(g => $"{g with { Progress = [] }}:{string.Join(",", g.Progress)}"));
    }
}
