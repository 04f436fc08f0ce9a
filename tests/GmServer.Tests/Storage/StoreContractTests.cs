/*
 * Runs one set of expectations against GmStore on each provider that StoreBackend.Available lists,
 * so a difference between the databases shows up as a failed case. Each test creates its own empty
 * database, opens a store on it, writes through the store and compares both the returned results
 * and what ReadPlayerAsync and ReadStatsAsync report afterwards. The store is declared after the
 * backend and is therefore closed first, before the backend deletes the database under it.
 */
using GmServer.Configuration;
using GmServer.Storage;
using GmServer.Tests.Testing;

namespace GmServer.Tests.Storage;

/// <summary>The same expectations of the store on every provider (PostgreSQL when GMSERVER_TEST_PG is set).</summary>
public sealed class StoreContractTests
{
    /// <summary>
    /// Registrations that pass this config take part in the A/B test; those that pass null get test
    /// 0 and group 0.
    /// </summary>
    private static readonly AbTestConfig Test = new() { Id = 3, Groups = 2 };
    private const int Slack = 120;

    /// <summary>
    /// Varies just the device, game and advertiser, so two calls with the same device and game
    /// describe the same install.
    /// </summary>
    private static InstallRegistration Install(string device, int game = 7, string? advertiser = null) =>
        new(game, device, 2, 3, 0, "English", "Model", "OS", "1.12", advertiser, "NotIntegrated", "NotIntegrated");

    [Theory]
    [MemberData(nameof(StoreBackend.Available), MemberType = typeof(StoreBackend))]
    public async Task Register_ConcurrentlyAndAgain_OnePlayerPerDeviceAndGame(string provider)
    {
        await using var backend = await StoreBackend.CreateAsync(provider);
        await using var store = await backend.OpenStoreAsync();

        // Task.Run moves the sixteen calls onto pool threads so that they can overlap even if a
        // call does its work synchronously.
        var racing = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => Task.Run(() => store.RegisterInstallAsync(Install("d1"), Test))));
        var otherGame = await store.RegisterInstallAsync(Install("d1", game: 8), null);

        Assert.Single(racing.Select(r => r.PlayerId).Distinct());
        // Exactly one caller may be told that it created the player; Assert.Single fails on none
        // as well as on two.
        Assert.Single(racing, r => r.IsNew);
        // The answers are compared with each other, because the test does not fix which group the
        // device lands in.
        Assert.Single(racing.Select(r => (r.AbTestId, r.AbTestGroup)).Distinct());
        Assert.NotEqual(racing[0].PlayerId, otherGame.PlayerId);
        Assert.Equal((0, 0), (otherGame.AbTestId, otherGame.AbTestGroup));
        var player = (await store.ReadPlayerAsync(racing[0].PlayerId, CancellationToken.None))!.Player;
        // The creating call counts as a handshake too, so 16 calls give 16. The game 8
        // registration went to a different player and adds nothing here.
        Assert.Equal(16, player.Handshakes);
    }

    [Theory]
    [MemberData(nameof(StoreBackend.Available), MemberType = typeof(StoreBackend))]
    public async Task SessionRecords_AreTakenOncePerKey_ConfirmedPerGame_AndRefusedForOtherGamesPlayers(string provider)
    {
        await using var backend = await StoreBackend.CreateAsync(provider);
        await using var store = await backend.OpenStoreAsync();
        var player = (await store.RegisterInstallAsync(Install("d1"), Test)).PlayerId;
        var stranger = (await store.RegisterInstallAsync(Install("d1", game: 8), null)).PlayerId;

        // Two new keys, no repeats, 30 + 20 = 50 seconds.
        var first = await store.AddSessionRecordsAsync(7, player, [new("k1", 30, "{}"), new("k2", 20, "{\"impressionDataList\":[]}")], Slack, CancellationToken.None);
        // k2 is already stored, so it counts as one repeat and its 20 seconds are not added again;
        // k3 alone brings 5.
        var again = await store.AddSessionRecordsAsync(7, player, [new("k2", 20, "{}"), new("k3", 5, "{}")], Slack, CancellationToken.None);
        // The player belongs to game 8, so a call for game 7 gets null and k9 is not stored, as
        // the total of three records below confirms.
        var refused = await store.AddSessionRecordsAsync(7, stranger, [new("k9", 1, "{}")], Slack, CancellationToken.None);
        // k1 is confirmed once, its second mention counts as already confirmed and zz as unknown,
        // which gives 1, 1, 1.
        var confirmed = await store.ConfirmSessionKeysAsync(7, ["k1", "k1", "zz"], CancellationToken.None);
        // k2 exists under game 7, so for game 8 it is unknown, and it stays unconfirmed.
        var foreign = await store.ConfirmSessionKeysAsync(8, ["k2"], CancellationToken.None);

        Assert.Equal(new SessionRecordsResult(2, 0, 50, 0), first);
        Assert.Equal(new SessionRecordsResult(1, 1, 5, 0), again);
        Assert.Null(refused);
        Assert.Equal(new KeyConfirmationResult(1, 1, 1), confirmed);
        Assert.Equal(new KeyConfirmationResult(0, 0, 1), foreign);
        var stats = (await store.ReadStatsAsync(10, CancellationToken.None)).Games.Single(g => g.GameId == 7);
        // k1, k2 and k3 make 3 records and 30 + 20 + 5 = 55 seconds; one key was repeated, and k2
        // and k3 are still unconfirmed.
        Assert.Equal((3L, 55L, 1L, 2L), (stats.SessionRecords, stats.SessionSeconds, stats.RepeatedRecords, stats.UnconfirmedRecords));
    }

    [Theory]
    [MemberData(nameof(StoreBackend.Available), MemberType = typeof(StoreBackend))]
    public async Task Reports_AreStoredPerPlayer_AndSummedInTheStats(string provider)
    {
        await using var backend = await StoreBackend.CreateAsync(provider);
        await using var store = await backend.OpenStoreAsync();
        var player = (await store.RegisterInstallAsync(Install("d1", advertiser: "ad-1"), Test)).PlayerId;

        Assert.True(await store.AddLegacySessionAsync(7, player, new(40, 1, 2, 3)));
        Assert.True(await store.AddProgressAsync(7, player, [new("L002", 2, 95, 0), new("L002", 1, 40, 1), new("GameStart", 1, 3, 1)]));
        await store.AddPerformanceAsync(7, new("Model", "OS", 6, 30, 55));
        Assert.NotNull(await store.AddPaymentAsync(7, player, new(false, "r", null, null, true)));
        Assert.NotNull(await store.AddPaymentAsync(7, player, new(true, "r2", "0.99", "USD", false)));
        Assert.True(await store.SetPushTokenAsync(7, player, "token"));
        Assert.True(await store.SetAbTestAsync(7, player, 3, 2));
        // The player is of game 7, so the update under game 8 is refused and the advertiser id
        // stays ad-1.
        Assert.False(await store.SetAdvertiserIdAsync(8, player, "ad-2"));

        var details = (await store.ReadPlayerAsync(player, CancellationToken.None))!;
        Assert.Equal(("ad-1", "token", 3, 2), (details.Player.AdvertiserId, details.Player.PushToken, details.Player.AbTestId, details.Player.AbTestGroup));
        Assert.Equal([new LegacySession(40, 1, 2, 3)], details.LegacySessions);
        Assert.Equal([new PaymentReport(false, "r", null, null, true), new PaymentReport(true, "r2", "0.99", "USD", false)], details.Payments);
        var report = await store.ReadStatsAsync(3, CancellationToken.None);
        var game = Assert.Single(report.Games);
        Assert.Equal((1L, 40L, 2L, 1L), (game.Installs, game.ForegroundSeconds, game.Payments, game.PerformanceReports));
        // Counts and durations of a step are summed over its records: for L002 2 + 1 = 3 and 95 +
        // 40 = 135, with one record of status 1.
        Assert.Equal([new StepStats("GameStart", 1, 1, 3), new StepStats("L002", 3, 1, 135)], game.Progress);
        // Newest first and cut to the three asked for, so just the later payment shows. The
        // refused advertiser update leaves no entry.
        Assert.Equal(["/updatePlayerAbTestAttributes", "/updatePlayerPushAttributes", "/payment"], report.LastReports.Select(l => l.Endpoint));
    }

    [Theory]
    [MemberData(nameof(StoreBackend.Available), MemberType = typeof(StoreBackend))]
    public async Task Open_Again_DoesNotMigrateTwice_AndTheReadOnlyOpeningSeesTheData(string provider)
    {
        await using var backend = await StoreBackend.CreateAsync(provider);
        await using (var store = await backend.OpenStoreAsync())
            await store.RegisterInstallAsync(Install("d1"), Test);

        // The first store is already closed, so this opening meets an existing schema and must
        // keep its data.
        await using (var reopened = await backend.OpenStoreAsync())
            await reopened.RegisterInstallAsync(Install("d2"), Test);
        await using var reader = await GmStore.OpenForReadingAsync(backend.Storage, backend.BaseDirectory, CancellationToken.None);

        Assert.Equal(2, Assert.Single((await reader.ReadStatsAsync(0, CancellationToken.None)).Games).Installs);
        await Assert.ThrowsAsync<InvalidOperationException>(() => reader.RegisterInstallAsync(Install("d3"), Test));
    }
}
