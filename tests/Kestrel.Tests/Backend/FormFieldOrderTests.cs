/*
 * Boots the client against a scripted backend, sets off the reports and compares the recorded
 * field names with a table. The table holds what follows the common fields, which are put in front
 * at the comparison. The test runs twice, because the legacyMarketingEnabled switch decides
 * whether session data travels by /updateSession or by the two paths that begin with
 * /updateSessionData.
 */
using Kestrel.Backend;
using Kestrel.Tests.Backend.Testing;
using static Kestrel.Tests.Backend.Testing.ScriptedBackend;

namespace Kestrel.Tests.Backend;

/// <summary>Every endpoint's form, field by field in the order the client sends them, as a backend receives it.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class FormFieldOrderTests : ScriptedBackendTests
{
    private static readonly string[] Common = ["clientApiVersion", "secretKey", "gameId"];

    /// <summary>
    /// Optional fields are listed where the test supplies their values: price and currency appear
    /// because the payment below has both.
    /// </summary>
    private static readonly Dictionary<string, string[]> Expected = new(StringComparer.Ordinal)
    {
        ["/initialize"] = ["platform", "environment", "deviceId", "userAge", "lang", "deviceModel", "deviceOs", "clientVersion", "refSource", "adjustId"],
        ["/updateSession"] = ["playerId", "duration", "rewardedWatched", "interstitialWatched", "bannerWatched"],
        ["/updateSessionData"] = ["playerId", "sessionData"],
        ["/updateSessionDataSuccess"] = ["keys"],
        ["/updatePlayerProgress"] = ["playerId", "progress"],
        ["/performance"] = ["deviceModel", "deviceOs", "qualitySetting", "initialFps", "finalFps"],
        ["/payment"] = ["playerId", "isSubscription", "receipt", "price", "currency", "userInitiated"],
        ["/updatePlayerPushAttributes"] = ["playerId", "pushToken"],
        ["/updatePlayerAbTestAttributes"] = ["playerId", "abTestId", "abTestGroup"],
        ["/updatePlayerAdvertiserId"] = ["playerId", "advertiserId"],
    };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryEndpoint_GetsItsFieldsInTheProtocolsOrder(bool legacyMode)
    {
        // The settings are JSON inside a JSON string, so their quotes must still be escaped in the
        // answer's body.
        var gameSettings = "{\\\"trackProgress\\\":true,\\\"legacyMarketingEnabled\\\":" + (legacyMode ? "true" : "false") + "}";
        Backend.Default("/initialize", Answer.Json("{\"ServerReturnCode\":0,\"playerId\":41,\"gameSettings\":\"" + gameSettings + "\",\"settings\":\"{}\"}"));
        Harness.Boot(new KesGmSettings { TrackerUrl = Backend.BaseUrl, GameId = 5, SecretKey = "k" });
        var reporting = KesGm.Reporting!;
        // Set after Boot, so the handshake form has no advertiserId, in line with its table entry,
        // while the later advertising id report has one to send.
        KesGm.Config!.AdvertisingId = "6D92078A-8246-4BA4-AE5B-76104861E7DC";

        Harness.Run(3);
        Harness.Host.NotifyFocus(false);
        Harness.Host.NotifyFocus(true);
        KesGm.PlayerProgress!.StartProgress();
        Harness.Run(1);
        KesGm.PlayerProgress.StopProgress(1);
        KesGm.LiveTune!.ReportPerformance(8, 24, 58);
        reporting.Payment(false, "receipt", true, 0.99m, "EUR", null);
        reporting.UpdatePushToken("push-token", null);
        reporting.UpdateAbTestAttributes(2, 1, null);
        reporting.UpdatePlayerAdvertisingId(true);
        Harness.Run(1);
        Assert.True(Harness.Settle(20));

        // Repeated requests to a path are reduced to the first, so the fields of later ones are
        // not compared.
        var seen = Backend.Requests.GroupBy(r => r.Path).ToDictionary(g => g.Key, g => g.First().FieldNames, StringComparer.Ordinal);
        // In legacy mode the prefix test removes both /updateSessionData and
        // /updateSessionDataSuccess but keeps /updateSession, which is shorter than the prefix.
        var expectedPaths = Expected.Keys.Where(p => legacyMode ? !p.StartsWith("/updateSessionData", StringComparison.Ordinal) : p != "/updateSession");
        Assert.Equal(expectedPaths.Order(StringComparer.Ordinal), seen.Keys.Order(StringComparer.Ordinal));
        foreach (var path in expectedPaths)
            Assert.Equal([.. Common, .. Expected[path]], seen[path]);
    }
}
