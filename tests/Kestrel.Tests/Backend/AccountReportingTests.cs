using Engine.Preferences;
using GmServer.Protocol;
using Kestrel.Backend;
using Kestrel.Tests.Backend.Testing;
using static Kestrel.Tests.Backend.Testing.ScriptedBackend;

namespace Kestrel.Tests.Backend;

[Collection(StaticStateCollection.Name)]
public sealed class AccountReportingTests : IAsyncLifetime
{
    private const string AdvertisingId = "6D92078A-8246-4BA4-AE5B-76104861E7DC";

    private LocalGmServer _server = null!;
    private BackendHarness _harness = null!;

    public async Task InitializeAsync()
    {
        _server = await LocalGmServer.StartAsync();
        _harness = new BackendHarness();
    }

    public async Task DisposeAsync()
    {
        _harness.Dispose();
        await _server.DisposeAsync();
    }

    private static KesGmReporting Reporting => KesGm.Reporting!;

    [Fact]
    public void PushToken_IsRepeatedEveryTenSecondsUntilAccepted_AndThenNeverSentAgain()
    {
        _server.SetFaults(LocalGmServer.Faults(ProtocolPaths.UpdatePlayerPushAttributes, "Status503", "Abort", "None"));
        _harness.Boot(_server.ClientSettings());
        var arrivals = new List<double>();
        long seen = 0;

        Reporting.UpdatePushToken("token-1", "signal-1");
        Assert.True(_harness.Drive(() =>
        {
            var requests = _server.Requests(ProtocolPaths.UpdatePlayerPushAttributes);
            if (requests > seen)
            {
                seen = requests;
                arrivals.Add(_harness.Clock.Seconds);
            }
            return KesGm.Config!.IsPushTokenSent;
        }, 40));

        Assert.Equal(3, arrivals.Count);
        Assert.InRange(arrivals[1] - arrivals[0], 10, 10.5);
        Assert.InRange(arrivals[2] - arrivals[1], 10, 10.5);
        Assert.Equal(1, Prefs.GetInt(KesGmConfig.IsPushTokenSentKey));
        Assert.True(_server.Player(KesGm.PlayerId).HasPushToken);

        Reporting.UpdatePushToken("token-2", null);
        _harness.Run(1);
        Assert.True(_harness.Log.Contains("PushToken is ALREADY updated!"));
        Assert.Equal(3, _server.Requests(ProtocolPaths.UpdatePlayerPushAttributes));
    }

    [Fact]
    public void PushTokenGivenBeforeTheHandshake_GoesOutAfterIt()
    {
        _harness.Reachability.Current = NetworkReachability.NotReachable;
        _harness.StartController(_server.ClientSettings());
        _harness.Run(1);
        Reporting.UpdatePushToken("token-1", null);
        Reporting.UpdatePushToken("", null);
        _harness.Run(1);
        Assert.Equal(0, _server.Requests(ProtocolPaths.UpdatePlayerPushAttributes));

        _harness.Reachability.Current = NetworkReachability.ReachableViaLocalAreaNetwork;
        Assert.True(_harness.Drive(() => KesGm.Config!.IsPushTokenSent, 10));
        Assert.True(_harness.Log.Contains("Push token can NOT be empty"));
    }

    [Fact]
    public void Payment_GivesTheCallerTheOutcome_AndIsNotRepeated()
    {
        _server.SetFaults(LocalGmServer.Faults(ProtocolPaths.Payment, "None", "Status500"));
        _harness.Boot(_server.ClientSettings());
        var outcomes = new List<(bool Success, Dictionary<string, object?>? Answer)>();

        Reporting.Payment(false, "receipt-1", true, 4.99m, "EUR", (ok, answer) => outcomes.Add((ok, answer)));
        Assert.True(Reporting.IsPaymentInProgress);
        Assert.True(_harness.Drive(() => outcomes.Count == 1, 10));
        Reporting.Payment(true, "receipt-2", false, null, null, (ok, answer) => outcomes.Add((ok, answer)));
        Assert.True(_harness.Drive(() => outcomes.Count == 2, 10));
        Reporting.Payment(true, "", false, null, null, (ok, answer) => outcomes.Add((ok, answer)));
        _harness.Run(12);

        Assert.True(outcomes[0].Success);
        Assert.True(outcomes[0].Answer!.ContainsKey("paymentId"));
        Assert.Equal((false, null), outcomes[1]);
        Assert.Equal((false, null), outcomes[2]);
        Assert.False(Reporting.IsPaymentInProgress);
        Assert.True(_harness.Log.Contains("Payment APPROVED!"));
        Assert.True(_harness.Log.Contains("Payment REJECTED! responseCode: 500"));
        Assert.True(_harness.Log.Contains("Receipt is EMPTY!"));
        Assert.Equal(2, _server.Requests(ProtocolPaths.Payment));
        Assert.Equal(1, _server.Player(KesGm.PlayerId).Payments);
    }

    [Fact]
    public async Task PaymentForm_CarriesPriceAndCurrencyOnlyWhenGiven()
    {
        await using var backend = await ScriptedBackend.StartAsync();
        backend.Default("/initialize", Answer.Json("{\"ServerReturnCode\":0,\"playerId\":77,\"gameSettings\":\"{}\",\"settings\":\"{}\"}"));
        _harness.Boot(new KesGmSettings { TrackerUrl = backend.BaseUrl, GameId = 2, SecretKey = "k" });
        var done = 0;

        Reporting.Payment(true, "r1", false, null, null, (_, _) => done++);
        Reporting.Payment(false, "r2", true, 0.5m, "USD", (_, _) => done++);
        Assert.True(_harness.Drive(() => done == 2, 10));

        // The two reports run side by side, so they may arrive in either order.
        var posts = backend.RequestsTo("/payment").OrderBy(p => p["receipt"], StringComparer.Ordinal).ToList();
        Assert.Equal(["clientApiVersion", "secretKey", "gameId", "playerId", "isSubscription", "receipt", "userInitiated"], posts[0].FieldNames);
        Assert.Equal(("77", "1", "0"), (posts[0]["playerId"], posts[0]["isSubscription"], posts[0]["userInitiated"]));
        Assert.Equal(["clientApiVersion", "secretKey", "gameId", "playerId", "isSubscription", "receipt", "price", "currency", "userInitiated"], posts[1].FieldNames);
        Assert.Equal(("0.5", "USD"), (posts[1]["price"], posts[1]["currency"]));
    }

    [Fact]
    public void AbTestUpdate_ReportsTheStatusToTheCaller_AndLeavesTheConfigAlone()
    {
        _server.SetFaults(LocalGmServer.Faults(ProtocolPaths.UpdatePlayerAbTestAttributes, "None", "Status503"));
        _harness.Boot(_server.ClientSettings());
        var results = new List<bool>();
        var group = KesGm.Config!.AbTestGroup;

        Reporting.UpdateAbTestAttributes(9, 2, results.Add);
        Assert.True(_harness.Drive(() => results.Count == 1, 10));
        Reporting.UpdateAbTestAttributes(0, 0, results.Add);
        Assert.True(_harness.Drive(() => results.Count == 2, 10));

        Assert.Equal([true, false], results);
        Assert.Equal("9/2", _server.Player(KesGm.PlayerId).AbTest);
        Assert.Equal((LocalGmServer.AbTestId, group), (KesGm.Config.AbTestId, KesGm.Config.AbTestGroup));
        Assert.True(_harness.Log.Contains("AB Test update FAILED!"));
    }

    [Fact]
    public void AdvertisingIdCarriedByTheFirstHandshake_IsNotSentAgain()
    {
        DeviceUtility.AdvertisingIdProvider = new AnsweringAdvertisingIdProvider(AdvertisingId);

        _harness.Boot(_server.ClientSettings());
        _harness.Run(1);
        _harness.Settle();

        Assert.True(KesGm.Config!.IsAdvertisingIdUpdated);
        Assert.True(_harness.Log.Contains("Advertising Id is ALREADY Sent!"));
        Assert.Equal(0, _server.Requests(ProtocolPaths.UpdatePlayerAdvertiserId));
        Assert.True(_server.Player(KesGm.PlayerId).HasAdvertiserId);
    }

    [Fact]
    public void LaterRuns_SkipTheAdvertisingIdReport()
    {
        _harness.Boot(_server.ClientSettings());
        _harness.Restart();
        DeviceUtility.AdvertisingIdProvider = new AnsweringAdvertisingIdProvider(AdvertisingId);

        _harness.Boot(_server.ClientSettings());
        _harness.Run(1);

        Assert.True(_harness.Log.Contains("Not First Session, Skip Advertiser Id Update"));
        Assert.Equal(0, _server.Requests(ProtocolPaths.UpdatePlayerAdvertiserId));
    }

    [Fact]
    public void Authorization_PostsTheAdvertisingIdEvenWhenItWasSent_AndRetriesUntilAccepted()
    {
        _server.SetFaults(LocalGmServer.Faults(ProtocolPaths.UpdatePlayerAdvertiserId, "Status500"));
        DeviceUtility.AdvertisingIdProvider = new AnsweringAdvertisingIdProvider(AdvertisingId);
        KesGmIDFAController.SetAuthorizationStatus(IDFAAuthorizationStatus.NotDetermined);
        _harness.Boot(_server.ClientSettings());
        _harness.Settle();
        Assert.True(KesGm.Config!.IsAdvertisingIdUpdated);

        KesGmIDFAController.SetAuthorizationStatus(IDFAAuthorizationStatus.Authorized);
        Assert.True(_harness.Drive(() => _server.Requests(ProtocolPaths.UpdatePlayerAdvertiserId) == 2, 15));
        _harness.Settle();

        Assert.True(_harness.Log.Contains("Player Advertising Id could NOT be updated! Retrying..."));
        Assert.True(_harness.Log.Contains("Player Advertising Id is updated successfully"));
        _harness.Run(12);
        Assert.Equal(2, _server.Requests(ProtocolPaths.UpdatePlayerAdvertiserId));
    }
}
