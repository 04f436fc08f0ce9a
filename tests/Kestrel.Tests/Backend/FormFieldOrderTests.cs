using Kestrel.Backend;
using Kestrel.Tests.Backend.Testing;
using static Kestrel.Tests.Backend.Testing.ScriptedBackend;

namespace Kestrel.Tests.Backend;

/// <summary>Every endpoint's form, field by field in the order the client sends them, as a backend receives it.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class FormFieldOrderTests : IAsyncLifetime
{
    private static readonly string[] Common = ["clientApiVersion", "secretKey", "gameId"];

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

    private ScriptedBackend _backend = null!;
    private BackendHarness _harness = null!;

    public async Task InitializeAsync()
    {
        _backend = await ScriptedBackend.StartAsync();
        _harness = new BackendHarness();
    }

    public async Task DisposeAsync()
    {
        _harness.Dispose();
        await _backend.DisposeAsync();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryEndpoint_GetsItsFieldsInTheProtocolsOrder(bool legacyMode)
    {
        var gameSettings = "{\\\"trackProgress\\\":true,\\\"legacyMarketingEnabled\\\":" + (legacyMode ? "true" : "false") + "}";
        _backend.Default("/initialize", Answer.Json("{\"ServerReturnCode\":0,\"playerId\":41,\"gameSettings\":\"" + gameSettings + "\",\"settings\":\"{}\"}"));
        _harness.Boot(new KesGmSettings { TrackerUrl = _backend.BaseUrl, GameId = 5, SecretKey = "k" });
        var reporting = KesGm.Reporting!;
        KesGm.Config!.AdvertisingId = "6D92078A-8246-4BA4-AE5B-76104861E7DC";

        _harness.Run(3);
        _harness.Host.NotifyFocus(false);
        _harness.Host.NotifyFocus(true);
        KesGm.PlayerProgress!.StartProgress();
        _harness.Run(1);
        KesGm.PlayerProgress.StopProgress(1);
        KesGm.LiveTune!.ReportPerformance(8, 24, 58);
        reporting.Payment(false, "receipt", true, 0.99m, "EUR", null);
        reporting.UpdatePushToken("push-token", null);
        reporting.UpdateAbTestAttributes(2, 1, null);
        reporting.UpdatePlayerAdvertisingId(true);
        _harness.Run(1);
        Assert.True(_harness.Settle(20));

        var seen = _backend.Requests.GroupBy(r => r.Path).ToDictionary(g => g.Key, g => g.First().FieldNames, StringComparer.Ordinal);
        var expectedPaths = Expected.Keys.Where(p => legacyMode ? !p.StartsWith("/updateSessionData", StringComparison.Ordinal) : p != "/updateSession");
        Assert.Equal(expectedPaths.Order(StringComparer.Ordinal), seen.Keys.Order(StringComparer.Ordinal));
        foreach (var path in expectedPaths)
            Assert.Equal([.. Common, .. Expected[path]], seen[path]);
    }
}
