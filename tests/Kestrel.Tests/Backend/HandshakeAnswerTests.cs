/*
 * Feeds the client hand-written handshake answers and checks its status, what it takes from them
 * and the form it sends. A test scripts the backend, starts the controller and drives simulated
 * time until the state it waits for. Script supplies an answer ahead of the Default one, so a
 * failing answer can be followed by a good one and the retry observed. Stored preferences and the
 * advertising id provider must be prepared before the start.
 */
using Engine.Preferences;
using Kestrel.Backend;
using Kestrel.Tests.Backend.Testing;
using static Kestrel.Tests.Backend.Testing.ScriptedBackend;

namespace Kestrel.Tests.Backend;

/// <summary>Handshake answers that the real server never gives, from a scripted server on loopback.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class HandshakeAnswerTests : ScriptedBackendTests
{
    private const string GameSettingsText = "{\\\"trackProgress\\\":true,\\\"minClientVersion\\\":1.25}";

    private KesGmSettings Settings => new() { TrackerUrl = Backend.BaseUrl, GameId = 11, SecretKey = "s3cret-value" };

    /// <summary>
    /// The code is inserted as raw JSON, so a caller can pass a number or a quoted text; extra has
    /// to begin with a comma, as it follows the last field.
    /// </summary>
    private static string Success(string code, string extra = "") =>
        "{\"ServerReturnCode\":" + code + ",\"playerId\":41,\"gameSettings\":\"" + GameSettingsText + "\",\"settings\":\"{}\"" + extra + "}";

    /// <summary>
    /// A quoted 0 counts as success just like the number, while a code of 1 and a text that is no
    /// number both fail.
    /// </summary>
    [Theory]
    [InlineData("0", true)]
    [InlineData("\"0\"", true)]
    [InlineData("1", false)]
    [InlineData("\"abc\"", false)]
    public void ReturnCodeForms_DecideWhetherTheHandshakeSucceeded(string code, bool succeeds)
    {
        Backend.Default("/initialize", Answer.Json(Success(code)));

        Harness.StartController(Settings);
        Harness.Drive(() => KesGm.Status is KesGm.InitializationStatus.Initialized or KesGm.InitializationStatus.Failed, 10);

        Assert.Equal(succeeds, KesGm.IsInitialized);
        Assert.Equal(succeeds ? KesGm.InitializationStatus.Initialized : KesGm.InitializationStatus.Failed, KesGm.Status);
        if (!succeeds)
            Assert.Contains(Harness.Log.Lines, l => l.Message.Contains("Server Error! ServerReturnCode: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first three bodies lack a return code, are no object or are cut short, and yield -1. The
    /// fourth reports success but has no player id, which is enough to fail the handshake.
    /// </summary>
    [Theory]
    [InlineData("{\"playerId\":41}", "Server Error! ServerReturnCode: -1")]
    [InlineData("[0]", "Server Error! ServerReturnCode: -1")]
    [InlineData("{\"ServerReturnCode\":0,\"playerI", "Server Error! ServerReturnCode: -1")]
    [InlineData("{\"ServerReturnCode\":0,\"gameSettings\":\"{}\"}", "has no valid playerId")]
    public void AnswersWithoutAPlayer_CountAsFailures_AndAreRetried(string body, string line)
    {
        Backend.Script("/initialize", Answer.Json(body));
        Backend.Default("/initialize", Answer.Json(Success("0")));

        Harness.StartController(Settings);

        // Failed is a passing state here: the scripted answer causes it, then the retry gets the
        // default answer, so two requests are expected.
        Assert.True(Harness.Drive(() => KesGm.Status == KesGm.InitializationStatus.Failed, 10));
        Assert.Contains(Harness.Log.Lines, l => l.Message.Contains(line, StringComparison.Ordinal));
        Assert.True(Harness.Drive(() => KesGm.IsInitialized, 15));
        Assert.Equal(41, KesGm.PlayerId);
        Assert.Equal(2, Backend.RequestsTo("/initialize").Count);
    }

    [Fact]
    public void HandshakeForm_HoldsTheFieldsInOrder_WithoutExpectOrChunking()
    {
        Backend.Default("/initialize", Answer.Json(Success("0")));

        Harness.StartController(Settings);
        Assert.True(Harness.Drive(() => KesGm.IsInitialized, 10));

        var request = Assert.Single(Backend.RequestsTo("/initialize"));
        Assert.Equal(
            ["clientApiVersion", "secretKey", "gameId", "platform", "environment", "deviceId", "userAge", "lang", "deviceModel", "deviceOs", "clientVersion", "refSource", "adjustId"],
            request.FieldNames);
        Assert.Equal("1.2", request["clientApiVersion"]);
        Assert.Equal("s3cret-value", request["secretKey"]);
        Assert.Equal("11", request["gameId"]);
        Assert.Equal("0", request["platform"]);
        Assert.Equal("3", request["environment"]);
        Assert.Equal(KesGm.Config!.DeviceId, request["deviceId"]);
        Assert.Equal("0", request["userAge"]);
        Assert.Equal("English", request["lang"]);
        Assert.Equal("1", request["clientVersion"]);
        Assert.Equal("NotIntegrated", request["refSource"]);
        Assert.Equal("NotIntegrated", request["adjustId"]);
        Assert.StartsWith("application/x-www-form-urlencoded", request.ContentType);
        Assert.False(request.HasExpectHeader);
        Assert.Equal(string.Empty, request.TransferEncoding);
    }

    [Fact]
    public void StoredAdvertisingId_IsSent_AndMarkedAsUpdatedOnSuccess()
    {
        DeviceUtility.AdvertisingIdProvider = new AnsweringAdvertisingIdProvider("6D92078A-8246-4BA4-AE5B-76104861E7DC");
        Backend.Default("/initialize", Answer.Json(Success("0")));

        Harness.StartController(Settings);
        Assert.True(Harness.Drive(() => KesGm.IsInitialized, 10));

        var request = Assert.Single(Backend.RequestsTo("/initialize"));
        Assert.Equal("6D92078A-8246-4BA4-AE5B-76104861E7DC", request["advertiserId"]);
        // Looks one place before advertiserId, which pins the optional field directly behind
        // clientVersion without repeating the full list.
        Assert.Equal("clientVersion", request.FieldNames[request.FieldNames.ToList().IndexOf("advertiserId") - 1]);
        Assert.True(KesGm.Config!.IsAdvertisingIdUpdated);
    }

    [Fact]
    public void AbTestAndServerTime_AreTakenWhenPresent_AndLeftAloneWhenAbsent()
    {
        // abTestId comes as quoted text and the group as a number, and both are taken. The server
        // time is in Unix milliseconds: 1600000000000 is 1600000000 seconds, the UTC moment
        // asserted below.
        Backend.Script("/initialize", Answer.Json(Success("0", ",\"abTestId\":\"4\",\"abTestGroup\":2,\"serverTime\":1600000000000")));

        Harness.StartController(Settings);
        Assert.True(Harness.Drive(() => KesGm.IsInitialized, 10));

        Assert.Equal(4, KesGm.Config!.AbTestId);
        Assert.Equal(2, KesGm.Config.AbTestGroup);
        Assert.Equal(new DateTime(2020, 9, 13, 12, 26, 40, DateTimeKind.Utc), KesGm.ServerTime);
        var serverNow = KesGm.ServerTimeNow;
        Harness.Run(5);
        // ServerTimeNow advances with the harness: five seconds of running must move it by about
        // five, while ServerTime stays at the value received.
        Assert.InRange((KesGm.ServerTimeNow - serverNow).TotalSeconds, 4.99, 5.02);
        Assert.InRange((KesGm.ServerTimeNow - KesGm.ServerTime).TotalSeconds, 4.9, 6);

        Harness.Restart();
        Backend.Script("/initialize", Answer.Json(Success("0")));
        Harness.StartController(Settings);
        Assert.True(Harness.Drive(() => KesGm.IsInitialized, 10));
        // After a restart with an answer that lacks these fields, the A/B values read 0 and the
        // server time is default, so ServerTimeNow falls back to the harness's own UTC clock.
        Assert.Equal(0, KesGm.Config!.AbTestId);
        Assert.Equal(0, KesGm.Config.AbTestGroup);
        Assert.Equal(default, KesGm.ServerTime);
        Assert.Equal(Harness.UtcNow, KesGm.ServerTimeNow);
    }

    [Fact]
    public void SuccessWithoutRemoteSettings_FallsBackToTheStoredCopy_SoTheGateStillOpens()
    {
        // The stored copy must be there before the start, because this answer has no settings
        // field from which to take the interval of 8.
        Prefs.SetString(KesGmRemoteSettings.RemoteSettingsKey, "{\"idfaAuthorizationInterval\":8}");
        Backend.Default("/initialize", Answer.Json("{\"ServerReturnCode\":0,\"playerId\":41,\"gameSettings\":\"{}\"}"));

        Harness.StartController(Settings);

        Assert.True(Harness.Drive(() => KesGmControllerBase.IsInitialized, 10));
        Assert.Equal(8, KesGm.RemoteSettings.GetInt("idfaAuthorizationInterval", 0));
    }

    [Theory]
    [InlineData("{\"trackProgress\":true,\"minClientVersion\":1.25}", true, 1.25f)]
    [InlineData("not json", false, 0f)]
    [InlineData("", false, 0f)]
    public void GameSettingsOfTheAnswer_AreMergedWhenReadable_AndAnUnreadableCopyChangesNothing(string gameSettings, bool trackProgress, float minClientVersion)
    {
        // The empty case leaves the gameSettings field out entirely, so it tests absence and not
        // an empty text. Serialize adds the quotes and escapes needed to embed the other two.
        var body = "{\"ServerReturnCode\":0,\"playerId\":41,\"settings\":\"{}\"" +
            (gameSettings.Length == 0 ? "" : ",\"gameSettings\":" + System.Text.Json.JsonSerializer.Serialize(gameSettings)) + "}";
        Backend.Default("/initialize", Answer.Json(body));

        Harness.StartController(Settings);
        Assert.True(Harness.Drive(() => KesGm.IsInitialized, 10));

        Assert.Equal(trackProgress, KesGm.GameSettings.trackProgress);
        Assert.Equal(minClientVersion, KesGm.GameSettings.minClientVersion);
        // Readable text begins with a brace in these rows: there a log line about game settings
        // must be absent, and for the other two it must be present.
        Assert.Equal(gameSettings.StartsWith('{'), !Harness.Log.Contains("game settings"));
    }
}
