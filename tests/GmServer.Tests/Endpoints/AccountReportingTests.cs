/*
 * Exercises the endpoints that report on a player or a game: progress, performance, payments, push
 * token, advertiser id and A/B test group. Each test starts a TestServer of its own and registers
 * devices where it needs players. It then posts forms through the client, where AssertSuccess
 * stops the test at a refused post, and reads the outcome back from the store or from the next
 * handshake's answer.
 */
using GmServer.Storage;
using GmServer.Tests.Testing;

namespace GmServer.Tests.Endpoints;

public sealed class AccountReportingTests
{
    [Fact]
    public async Task Progress_OfTwoPlayers_IsStoredPerPlayerAndSummedPerLevel()
    {
        await using var server = await TestServer.StartAsync();
        var a = await server.Client.RegisterAsync("device-a");
        var b = await server.Client.RegisterAsync("device-b");

        (await server.Client.PostAsync("/updatePlayerProgress", server.Client.UpdatePlayerProgressForm(a,
            ("GameStart", 1, 5, 1), ("L003", 2, 95, 0), ("L003", 1, 40, 1)))).AssertSuccess();
        (await server.Client.PostAsync("/updatePlayerProgress", server.Client.UpdatePlayerProgressForm(b, ("L003", 1, 20, 0)))).AssertSuccess();

        // Records come back in the order sent, and the two L003 records stay separate; summing
        // belongs to the game's statistics, not to what the player holds.
        Assert.Equal([new("GameStart", 1, 5, 1), new("L003", 2, 95, 0), new("L003", 1, 40, 1)], (await server.PlayerAsync(a)).Progress);
        Assert.Equal([new ProgressRecord("L003", 1, 20, 0)], (await server.PlayerAsync(b)).Progress);
        var level3 = (await server.GameStatsAsync()).Progress.Single(s => s.StepName == "L003");
        // Over both players L003 has 2 + 1 + 1 = 4 attempts, one record with status 1, and a
        // duration of 95 + 40 + 20 = 155. The losses are the other 4 - 1 = 3.
        Assert.Equal(new StepStats("L003", 4, 1, 155), level3);
        Assert.Equal(3, level3.Losses);
    }

    [Fact]
    public async Task Performance_IsStoredForTheGame()
    {
        await using var server = await TestServer.StartAsync();

        (await server.Client.PostAsync("/performance", server.Client.PerformanceForm(6, 30, 55))).AssertSuccess();
        (await server.Client.PostAsync("/performance", server.Client.PerformanceForm(10, -1, 60))).AssertSuccess();

        var reports = await server.Store.ReadPerformanceAsync(TestServer.GameId, CancellationToken.None);
        Assert.Equal([new("Desktop PC", "Linux 6.1", 6, 30, 55), new("Desktop PC", "Linux 6.1", 10, -1, 60)], reports);
        // Reports belong to the game that sent them, so the second game on the same server must
        // have none.
        Assert.Empty(await server.Store.ReadPerformanceAsync(TestServer.OtherGameId, CancellationToken.None));
    }

    [Fact]
    public async Task Payment_WithAndWithoutPrice_IsStoredAndAnsweredWithItsId()
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.Client.RegisterAsync("device-a");

        var bought = (await server.Client.PostAsync("/payment", server.Client.PaymentForm(player, "receipt-1", "4.990", "EUR"))).AssertSuccess();
        var restored = (await server.Client.PostAsync("/payment", server.Client.PaymentForm(player, "receipt-2", null, null, subscription: true, userInitiated: false))).AssertSuccess();

        Assert.NotEqual(bought["paymentId"].GetInt64(), restored["paymentId"].GetInt64());
        // The price is kept as text, so "4.990" must not turn into 4.99. A payment sent without
        // price and currency is stored with nulls, not with empty strings or a zero.
        Assert.Equal(
            [new PaymentReport(false, "receipt-1", "4.990", "EUR", true), new PaymentReport(true, "receipt-2", null, null, false)],
            (await server.PlayerAsync(player)).Payments);
    }

    [Fact]
    public async Task PushToken_AndAdvertiserId_AreStoredPerPlayer_LatestWins()
    {
        await using var server = await TestServer.StartAsync();
        var a = await server.Client.RegisterAsync("device-a");
        var b = await server.Client.RegisterAsync("device-b");

        (await server.Client.PostAsync("/updatePlayerPushAttributes", server.Client.PushForm(a, "token-1"))).AssertSuccess();
        (await server.Client.PostAsync("/updatePlayerPushAttributes", server.Client.PushForm(a, "token-2"))).AssertSuccess();
        (await server.Client.PostAsync("/updatePlayerAdvertiserId", server.Client.AdvertiserForm(b, "ad-b"))).AssertSuccess();

        var playerA = (await server.PlayerAsync(a)).Player;
        var playerB = (await server.PlayerAsync(b)).Player;
        // Each player sent just one of the two attributes, so the other must still be null, which
        // also shows that no post changed the wrong player. The casts give the bare nulls a type
        // inside the tuples.
        Assert.Equal(("token-2", (string?)null), (playerA.PushToken, playerA.AdvertiserId));
        Assert.Equal(((string?)null, "ad-b"), (playerB.PushToken, playerB.AdvertiserId));
    }

    [Fact]
    public async Task AbTestAttributes_ChangeTheGroupTheNextHandshakeAnswers()
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.Client.RegisterAsync("device-a");
        var assigned = (await server.PlayerAsync(player)).Player.AbTestGroup;
        // Picks the group the player is not in: 2 for 1, and 1 for 2. Posting the assigned group
        // again would prove nothing, as the handshake would answer it anyway.
        var other = assigned == 1 ? 2 : 1;

        (await server.Client.PostAsync("/updatePlayerAbTestAttributes", server.Client.AbTestForm(player, TestServer.AbTestId, other))).AssertSuccess();
        var handshake = (await server.Client.PostAsync("/initialize", server.Client.InitializeForm("device-a"))).AssertSuccess();

        Assert.Equal((TestServer.AbTestId, other), (handshake["abTestId"].GetInt32(), handshake["abTestGroup"].GetInt32()));
    }

    [Fact]
    public async Task AbTestAttributes_Cleared_LeavesTheClearedValuesStoredUntilTheNextHandshakeAssignsAgain()
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.Client.RegisterAsync("device-a");

        (await server.Client.PostAsync("/updatePlayerAbTestAttributes", server.Client.AbTestForm(player, 0, 0))).AssertSuccess();
        // The stored player has to be read before the handshake, because that handshake assigns a
        // group again and the zeros would be gone.
        var cleared = (await server.PlayerAsync(player)).Player;
        var handshake = (await server.Client.PostAsync("/initialize", server.Client.InitializeForm("device-a"))).AssertSuccess();

        Assert.Equal((0, 0), (cleared.AbTestId, cleared.AbTestGroup));
        // Sending 0 does not take the player out of the test for good: the next handshake answers
        // with the configured id and a group from 1 to 2.
        Assert.Equal(TestServer.AbTestId, handshake["abTestId"].GetInt32());
        Assert.InRange(handshake["abTestGroup"].GetInt32(), 1, 2);
    }
}
