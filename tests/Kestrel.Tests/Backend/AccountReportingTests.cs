/*
 * Checks the reports about a player's account: push token, payment, A/B test group and advertising
 * id. A test scripts the server's faults, boots the client, calls the reporting object and drives
 * simulated time until a condition holds or the limit passes. Push token and advertising id
 * reports are repeated after a failure, while payments and A/B updates hand one outcome to the
 * caller's callback. The server's request counts show whether anything was sent again, so the
 * faults have to be set before the calls they are meant to hit.
 */
using Engine.Preferences;
using GmServer.Protocol;
using Kestrel.Backend;
using Kestrel.Tests.Backend.Testing;
using static Kestrel.Tests.Backend.Testing.ScriptedBackend;

namespace Kestrel.Tests.Backend;

[Collection(StaticStateCollection.Name)]
public sealed class AccountReportingTests : ServerBackedTests
{
    private const string AdvertisingId = "6D92078A-8246-4BA4-AE5B-76104861E7DC";

    /// <summary>
    /// Looked up at each use, so a test gets whatever instance KesGm holds at that moment; the
    /// null-forgiving mark makes no check of its own.
    /// </summary>
    private static KesGmReporting Reporting => KesGm.Reporting!;

    [Fact]
    public void PushToken_IsRepeatedEveryTenSecondsUntilAccepted_AndThenNeverSentAgain()
    {
        // Faults are used up one per request: a 503, then an abort, then a normal answer, which
        // gives the three arrivals counted below.
        Server.SetFaults(LocalGmServer.Faults(ProtocolPaths.UpdatePlayerPushAttributes, "Status503", "Abort", "None"));
        Harness.Boot(Server.ClientSettings());
        var arrivals = new List<double>();
        long seen = 0;

        Reporting.UpdatePushToken("token-1", "signal-1");
        Assert.True(Harness.Drive(() =>
        {
            var requests = Server.Requests(ProtocolPaths.UpdatePlayerPushAttributes);
            // The predicate is polled many times, so the time is noted only when the server's
            // count has risen; otherwise one request would add many arrivals.
            if (requests > seen)
            {
                seen = requests;
                arrivals.Add(Harness.Clock.Seconds);
            }
            return KesGm.Config!.IsPushTokenSent;
        }, 40));

        Assert.Equal(3, arrivals.Count);
        Assert.InRange(arrivals[1] - arrivals[0], 10, 10.5);
        Assert.InRange(arrivals[2] - arrivals[1], 10, 10.5);
        Assert.Equal(1, Prefs.GetInt(KesGmConfig.IsPushTokenSentKey));
        Assert.True(Server.Player(KesGm.PlayerId).HasPushToken);

        Reporting.UpdatePushToken("token-2", null);
        Harness.Run(1);
        Assert.True(Harness.Log.Contains("PushToken is ALREADY updated!"));
        Assert.Equal(3, Server.Requests(ProtocolPaths.UpdatePlayerPushAttributes));
    }

    [Fact]
    public void PushTokenGivenBeforeTheHandshake_GoesOutAfterIt()
    {
        Harness.Reachability.Current = NetworkReachability.NotReachable;
        Harness.StartController(Server.ClientSettings());
        Harness.Run(1);
        Reporting.UpdatePushToken("token-1", null);
        // The empty token is refused with a log line, and it must not stop a token from being
        // delivered once the network returns.
        Reporting.UpdatePushToken("", null);
        Harness.Run(1);
        Assert.Equal(0, Server.Requests(ProtocolPaths.UpdatePlayerPushAttributes));

        Harness.Reachability.Current = NetworkReachability.ReachableViaLocalAreaNetwork;
        Assert.True(Harness.Drive(() => KesGm.Config!.IsPushTokenSent, 10));
        Assert.True(Harness.Log.Contains("Push token can NOT be empty"));
    }

    [Fact]
    public void Payment_GivesTheCallerTheOutcome_AndIsNotRepeated()
    {
        Server.SetFaults(LocalGmServer.Faults(ProtocolPaths.Payment, "None", "Status500"));
        Harness.Boot(Server.ClientSettings());
        var outcomes = new List<(bool Success, Dictionary<string, object?>? Answer)>();

        Reporting.Payment(false, "receipt-1", true, 4.99m, "EUR", (ok, answer) => outcomes.Add((ok, answer)));
        Assert.True(Reporting.IsPaymentInProgress);
        Assert.True(Harness.Drive(() => outcomes.Count == 1, 10));
        Reporting.Payment(true, "receipt-2", false, null, null, (ok, answer) => outcomes.Add((ok, answer)));
        Assert.True(Harness.Drive(() => outcomes.Count == 2, 10));
        // An empty receipt ends in the same outcome as a rejected payment, false with no answer,
        // but without a request: the server count stays at two.
        Reporting.Payment(true, "", false, null, null, (ok, answer) => outcomes.Add((ok, answer)));
        // Twelve seconds exceed the ten-second interval at which push tokens are repeated, so a
        // payment repeated at that pace would show up in the request count.
        Harness.Run(12);

        Assert.True(outcomes[0].Success);
        Assert.True(outcomes[0].Answer!.ContainsKey("paymentId"));
        Assert.Equal((false, null), outcomes[1]);
        Assert.Equal((false, null), outcomes[2]);
        Assert.False(Reporting.IsPaymentInProgress);
        Assert.True(Harness.Log.Contains("Payment APPROVED!"));
        Assert.True(Harness.Log.Contains("Payment REJECTED! responseCode: 500"));
        Assert.True(Harness.Log.Contains("Receipt is EMPTY!"));
        Assert.Equal(2, Server.Requests(ProtocolPaths.Payment));
        Assert.Equal(1, Server.Player(KesGm.PlayerId).Payments);
    }

    [Fact]
    public async Task PaymentForm_CarriesPriceAndCurrencyOnlyWhenGiven()
    {
        await using var backend = await ScriptedBackend.StartAsync();
        backend.Default("/initialize", Answer.Json("{\"ServerReturnCode\":0,\"playerId\":77,\"gameSettings\":\"{}\",\"settings\":\"{}\"}"));
        Harness.Boot(new KesGmSettings { TrackerUrl = backend.BaseUrl, GameId = 2, SecretKey = "k" });
        var done = 0;

        Reporting.Payment(true, "r1", false, null, null, (_, _) => done++);
        Reporting.Payment(false, "r2", true, 0.5m, "USD", (_, _) => done++);
        Assert.True(Harness.Drive(() => done == 2, 10));

        // The two reports run side by side, so they may arrive in either order.
        var posts = backend.RequestsTo("/payment").OrderBy(p => p["receipt"], StringComparer.Ordinal).ToList();
        Assert.Equal(["clientApiVersion", "secretKey", "gameId", "playerId", "isSubscription", "receipt", "userInitiated"], posts[0].FieldNames);
        // The booleans travel as digits: the first argument, true, becomes isSubscription 1 and
        // the third, false, becomes userInitiated 0.
        Assert.Equal(("77", "1", "0"), (posts[0]["playerId"], posts[0]["isSubscription"], posts[0]["userInitiated"]));
        Assert.Equal(["clientApiVersion", "secretKey", "gameId", "playerId", "isSubscription", "receipt", "price", "currency", "userInitiated"], posts[1].FieldNames);
        Assert.Equal(("0.5", "USD"), (posts[1]["price"], posts[1]["currency"]));
    }

    [Fact]
    public void AbTestUpdate_ReportsTheStatusToTheCaller_AndLeavesTheConfigAlone()
    {
        Server.SetFaults(LocalGmServer.Faults(ProtocolPaths.UpdatePlayerAbTestAttributes, "None", "Status503"));
        Harness.Boot(Server.ClientSettings());
        var results = new List<bool>();
        // Taken before the updates, so the final comparison shows that reporting group 2 did not
        // overwrite the group the config already had.
        var group = KesGm.Config!.AbTestGroup;

        Reporting.UpdateAbTestAttributes(9, 2, results.Add);
        Assert.True(Harness.Drive(() => results.Count == 1, 10));
        Reporting.UpdateAbTestAttributes(0, 0, results.Add);
        Assert.True(Harness.Drive(() => results.Count == 2, 10));

        Assert.Equal([true, false], results);
        // Still the first update's values: the second, 0 and 0, met the 503 and changed nothing on
        // the server.
        Assert.Equal("9/2", Server.Player(KesGm.PlayerId).AbTest);
        Assert.Equal((LocalGmServer.AbTestId, group), (KesGm.Config.AbTestId, KesGm.Config.AbTestGroup));
        Assert.True(Harness.Log.Contains("AB Test update FAILED!"));
    }

    [Fact]
    public void AdvertisingIdCarriedByTheFirstHandshake_IsNotSentAgain()
    {
        // The provider has to be in place before Boot, because the handshake is what carries the
        // id here.
        DeviceUtility.AdvertisingIdProvider = new AnsweringAdvertisingIdProvider(AdvertisingId);

        Harness.Boot(Server.ClientSettings());
        Harness.Run(1);
        Harness.Settle();

        Assert.True(KesGm.Config!.IsAdvertisingIdUpdated);
        Assert.True(Harness.Log.Contains("Advertising Id is ALREADY Sent!"));
        Assert.Equal(0, Server.Requests(ProtocolPaths.UpdatePlayerAdvertiserId));
        Assert.True(Server.Player(KesGm.PlayerId).HasAdvertiserId);
    }

    [Fact]
    public void LaterRuns_SkipTheAdvertisingIdReport()
    {
        Harness.Boot(Server.ClientSettings());
        Harness.Restart();
        // An id is on offer in the second run, yet the session is no longer the first, so no
        // report goes out.
        DeviceUtility.AdvertisingIdProvider = new AnsweringAdvertisingIdProvider(AdvertisingId);

        Harness.Boot(Server.ClientSettings());
        Harness.Run(1);

        Assert.True(Harness.Log.Contains("Not First Session, Skip Advertiser Id Update"));
        Assert.Equal(0, Server.Requests(ProtocolPaths.UpdatePlayerAdvertiserId));
    }

    [Fact]
    public void Authorization_PostsTheAdvertisingIdEvenWhenItWasSent_AndRetriesUntilAccepted()
    {
        Server.SetFaults(LocalGmServer.Faults(ProtocolPaths.UpdatePlayerAdvertiserId, "Status500"));
        DeviceUtility.AdvertisingIdProvider = new AnsweringAdvertisingIdProvider(AdvertisingId);
        KesGmIDFAController.SetAuthorizationStatus(IDFAAuthorizationStatus.NotDetermined);
        Harness.Boot(Server.ClientSettings());
        Harness.Settle();
        // The handshake has already delivered the id, so the requests counted next come from the
        // change to Authorized.
        Assert.True(KesGm.Config!.IsAdvertisingIdUpdated);

        KesGmIDFAController.SetAuthorizationStatus(IDFAAuthorizationStatus.Authorized);
        // The first request meets the 500 and the retry is accepted, hence two; fifteen seconds
        // leave room for one retry wait.
        Assert.True(Harness.Drive(() => Server.Requests(ProtocolPaths.UpdatePlayerAdvertiserId) == 2, 15));
        Harness.Settle();

        Assert.True(Harness.Log.Contains("Player Advertising Id could NOT be updated! Retrying..."));
        Assert.True(Harness.Log.Contains("Player Advertising Id is updated successfully"));
        Harness.Run(12);
        Assert.Equal(2, Server.Requests(ProtocolPaths.UpdatePlayerAdvertiserId));
    }
}
