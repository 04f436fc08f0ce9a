/*
 * Covers how play time reaches the server: keyed records in batches, the later confirmation of
 * those keys, and the older reports without keys. Each test starts a server, registers players,
 * posts forms and compares the answer's counts with what is stored for the player or summed for
 * the game. The rule behind most of them is that a client may post a record again after losing an
 * answer, and its seconds must still count once.
 */
using System.Text.Json;
using GmServer.Tests.Testing;

namespace GmServer.Tests.Endpoints;

public sealed class SessionReportingTests
{
    /// <summary>Raw impression data as the client stores it: an "impressionDataList" container of n/f/c/r entries.</summary>
    private const string Impressions = "{\"impressionDataList\":[{\"n\":\"NaN\",\"f\":\"\",\"c\":3,\"r\":0.0}]}";

    [Fact]
    public async Task SessionData_SameKeyPostedAgain_IsTakenOnce()
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.Client.RegisterAsync("device-a");
        // One form is built and posted twice, so both requests carry the same key, duration and
        // impressions.
        var form = server.Client.UpdateSessionDataForm(player, (ProtocolClient.Key(player, 1700000000), 30, Impressions));

        var first = (await server.Client.PostAsync("/updateSessionData", form)).AssertSuccess();
        var second = (await server.Client.PostAsync("/updateSessionData", form)).AssertSuccess();

        Assert.Equal((1, 0), (first["added"].GetInt32(), first["repeated"].GetInt32()));
        Assert.Equal((0, 1), (second["added"].GetInt32(), second["repeated"].GetInt32()));
        var stats = await server.GameStatsAsync();
        // The repeat adds to RepeatedRecords only; 60 seconds here would mean that the duration
        // was summed twice.
        Assert.Equal(30, stats.ForegroundSeconds);
        Assert.Equal(1, stats.SessionRecords);
        Assert.Equal(1, stats.RepeatedRecords);
        var stored = Assert.Single((await server.PlayerAsync(player)).SessionRecords);
        // The impression text is compared as a string, so it must come back character for
        // character, including the "NaN" that is a string and not a number.
        Assert.Equal(Impressions, stored.ImpressionData);
    }

    /// <summary>
    /// Repeats are judged record by record, not by batch: one known key must neither block the new
    /// records beside it nor be added again.
    /// </summary>
    [Fact]
    public async Task SessionData_RetriedBatchWithNewerRecords_AddsOnlyTheNewOnes()
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.Client.RegisterAsync("device-a");
        var old = (ProtocolClient.Key(player, 100), 30, "{}");
        (await server.Client.PostAsync("/updateSessionData", server.Client.UpdateSessionDataForm(player, old))).AssertSuccess();

        // The client lost the answer, so it posts the old record again with those made since.
        var answer = (await server.Client.PostAsync("/updateSessionData", server.Client.UpdateSessionDataForm(player,
            old, (ProtocolClient.Key(player, 130), 30, Impressions), (ProtocolClient.Key(player, 160), 29, "{}")))).AssertSuccess();

        Assert.Equal(2, answer["added"].GetInt32());
        Assert.Equal(1, answer["repeated"].GetInt32());
        // The old record counts once: 30 + 30 + 29 = 89. Counting it again would give 119.
        Assert.Equal(89, (await server.GameStatsAsync()).ForegroundSeconds);
        Assert.Equal(3, (await server.PlayerAsync(player)).SessionRecords.Count);
    }

    /// <summary>
    /// A key is unique only within its player. If it were unique for the whole server, the second
    /// player's 20 seconds would be taken for a repeat and lost.
    /// </summary>
    [Fact]
    public async Task SessionData_SameKeyFromTwoPlayers_KeepsBoth()
    {
        await using var server = await TestServer.StartAsync();
        var a = await server.Client.RegisterAsync("device-a");
        var b = await server.Client.RegisterAsync("device-b");

        (await server.Client.PostAsync("/updateSessionData", server.Client.UpdateSessionDataForm(a, ("shared_1", 10, "{}")))).AssertSuccess();
        (await server.Client.PostAsync("/updateSessionData", server.Client.UpdateSessionDataForm(b, ("shared_1", 20, "{}")))).AssertSuccess();

        Assert.Equal(10, Assert.Single((await server.PlayerAsync(a)).SessionRecords).Duration);
        Assert.Equal(20, Assert.Single((await server.PlayerAsync(b)).SessionRecords).Duration);
    }

    /// <summary>
    /// A post without records is a success with zero added, not an error, so a client with nothing
    /// to report needs no special handling.
    /// </summary>
    [Fact]
    public async Task SessionData_EmptyList_IsAcceptedAndStoresNothing()
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.Client.RegisterAsync("device-a");

        var answer = (await server.Client.PostAsync("/updateSessionData", server.Client.UpdateSessionDataForm(player))).AssertSuccess();

        Assert.Equal(0, answer["added"].GetInt32());
        Assert.Empty((await server.PlayerAsync(player)).SessionRecords);
    }

    [Fact]
    public async Task SessionDataSuccess_ConfirmsOwnKeys_OnceEach_AndCountsTheRest()
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.Client.RegisterAsync("device-a");
        // The same device name in the other game yields a player of that game, whose key serves as
        // one that exists but is not ours.
        var otherGamePlayer = await server.OtherGame.RegisterAsync("device-a");
        var k1 = ProtocolClient.Key(player, 1);
        var k2 = ProtocolClient.Key(player, 2);
        var foreign = ProtocolClient.Key(otherGamePlayer, 3);
        (await server.Client.PostAsync("/updateSessionData", server.Client.UpdateSessionDataForm(player, (k1, 5, "{}"), (k2, 6, "{}")))).AssertSuccess();
        (await server.OtherGame.PostAsync("/updateSessionData", server.OtherGame.UpdateSessionDataForm(otherGamePlayer, (foreign, 7, "{}")))).AssertSuccess();

        var first = (await server.Client.PostAsync("/updateSessionDataSuccess", server.Client.UpdateSessionDataSuccessForm(k1, foreign, "never_sent"))).AssertSuccess();
        var second = (await server.Client.PostAsync("/updateSessionDataSuccess", server.Client.UpdateSessionDataSuccessForm(k1, k2))).AssertSuccess();

        // k1 is confirmed; the other game's key and the one never sent both count as unknown, so
        // the answer does not tell them apart.
        Assert.Equal((1, 0, 2), (first["confirmed"].GetInt32(), first["alreadyConfirmed"].GetInt32(), first["unknown"].GetInt32()));
        // k1 was confirmed by the first post and is only reported as such, while k2 is newly
        // confirmed.
        Assert.Equal((1, 1, 0), (second["confirmed"].GetInt32(), second["alreadyConfirmed"].GetInt32(), second["unknown"].GetInt32()));
        Assert.All((await server.PlayerAsync(player)).SessionRecords, r => Assert.NotNull(r.ConfirmedAt));
        // Naming the foreign key above must not have touched the other game's record.
        Assert.Null(Assert.Single((await server.PlayerAsync(otherGamePlayer)).SessionRecords).ConfirmedAt);
        // The other game's record is still unconfirmed, so zero also shows that the figure covers
        // this game alone.
        Assert.Equal(0, (await server.GameStatsAsync()).UnconfirmedRecords);
    }

    /// <summary>
    /// These reports carry no key, so nothing marks one as a repeat: each post becomes a row of its
    /// own.
    /// </summary>
    [Fact]
    public async Task UpdateSession_LegacyReports_AreEachStoredWithTheirCounts()
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.Client.RegisterAsync("device-a");

        (await server.Client.PostAsync("/updateSession", server.Client.UpdateSessionForm(player, 96, rewarded: 1, interstitial: 2, banner: 3))).AssertSuccess();
        (await server.Client.PostAsync("/updateSession", server.Client.UpdateSessionForm(player, 40))).AssertSuccess();

        var legacy = (await server.PlayerAsync(player)).LegacySessions;
        // The values stand for duration, rewarded, interstitial and banner, in posting order;
        // counts left out of the form are stored as 0.
        Assert.Equal([new(96, 1, 2, 3), new(40, 0, 0, 0)], legacy);
        var stats = await server.GameStatsAsync();
        // Legacy durations go into the same total as keyed records: 96 + 40 = 136.
        Assert.Equal(136, stats.ForegroundSeconds);
        Assert.Equal(2, stats.LegacyReports);
    }

    [Fact]
    public async Task SessionData_WithIntegralDecimalsAndUnicode_IsReadLikeTheClientWroteIt()
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.Client.RegisterAsync("device-a");
        // Written by hand to control the raw text: the duration is 30.0 rather than 30, and the
        // impression data is JSON escaped inside a JSON string, with a non-ASCII letter.
        var text = "{\"impressionDataList\":[{\"k\":\"" + ProtocolClient.Key(player, 9) + "\",\"d\":30.0,\"i\":\"{\\\"n\\\":\\\"r\u00e9seau\\\"}\"}]}";

        (await server.Client.PostAsync("/updateSessionData", server.Client.Common().Add("playerId", player).Add("sessionData", text))).AssertSuccess();

        var stored = Assert.Single((await server.PlayerAsync(player)).SessionRecords);
        Assert.Equal(30, stored.Duration);
        // The stored text is parsed before comparing, so the letter may be stored either as itself
        // or as an escape.
        Assert.Equal("r\u00e9seau", JsonDocument.Parse(stored.ImpressionData).RootElement.GetProperty("n").GetString());
    }
}
