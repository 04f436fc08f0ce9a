/*
 * Covers the /initialize handshake, which turns a device id into a player and answers with the
 * game's settings. The tests post the form to a TestServer of their own and read the keys of the
 * JSON answer; some then look at the stored player or the install count to see that it agrees with
 * what was kept. Configuration changes go in through StartAsync's callback or, for a running
 * server, through a saved file and a restart. The last test needs no server and probes
 * AbTestConfig.GroupFor with generated values.
 */
using System.Text.Json;
using GmServer.Configuration;
using GmServer.Tests.Testing;
using CsCheck;

namespace GmServer.Tests.Endpoints;

public sealed class InitializeTests
{
    /// <summary>
    /// In Unix time this is 1,600,000,000 seconds, so the handshake must answer 1600000000000
    /// milliseconds as serverTime. In spite of the name it is 12:26:40 UTC.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2020, 9, 13, 12, 26, 40, TimeSpan.Zero);

    [Fact]
    public async Task Initialize_NewDevice_AnswersEveryKeyTheClientReads()
    {
        await using var server = await TestServer.StartAsync(time: new ManualTime(Noon));

        var answer = (await server.Client.PostAsync("/initialize", server.Client.InitializeForm("device-a"))).AssertSuccess();

        Assert.Equal("application/json", answer.ContentType);
        Assert.True(answer["playerId"].GetInt64() > 0);
        Assert.Equal(TestServer.AbTestId, answer["abTestId"].GetInt32());
        Assert.InRange(answer["abTestGroup"].GetInt32(), 1, 2);
        Assert.Equal(1600000000000, answer["serverTime"].GetInt64());
        Assert.Equal(TestServer.QualitySetting, answer["qualitySetting"].GetInt32());
        // Both settings travel as strings holding JSON objects, which the client parses a second time.
        using var gameSettings = JsonDocument.Parse(answer["gameSettings"].GetString()!);
        Assert.Equal("com.example.dodgeball", gameSettings.RootElement.GetProperty("appStoreId").GetString());
        Assert.True(gameSettings.RootElement.GetProperty("trackProgress").GetBoolean());
        Assert.Equal(1.5, gameSettings.RootElement.GetProperty("minClientVersion").GetDouble());
        using var settings = JsonDocument.Parse(answer["settings"].GetString()!);
        Assert.Equal(5, settings.RootElement.GetProperty("idfaAuthorizationInterval").GetInt32());
        // The quotes in this text pass through two layers of JSON and come out right only if both
        // layers escape them.
        Assert.Equal("Allow \"tracking\"?", settings.RootElement.GetProperty("idfaAuthorizationHeader").GetString());
    }

    [Fact]
    public async Task Initialize_GameWithoutTestOrQuality_OmitsThoseKeysButSendsEmptySettings()
    {
        await using var server = await TestServer.StartAsync();

        var answer = (await server.OtherGame.PostAsync("/initialize", server.OtherGame.InitializeForm("device-a"))).AssertSuccess();

        // Settings the game lacks are left out rather than sent as null or 0, while the two JSON
        // strings arrive as "{}" so that the client's second parse still has an object to read.
        Assert.False(answer.Has("abTestId"));
        Assert.False(answer.Has("abTestGroup"));
        Assert.False(answer.Has("qualitySetting"));
        Assert.Equal("{}", answer["gameSettings"].GetString());
        Assert.Equal("{}", answer["settings"].GetString());
    }

    [Fact]
    public async Task Initialize_SameDeviceAgain_KeepsPlayerAndGroup_OtherDeviceOrGameGetsNewPlayer()
    {
        await using var server = await TestServer.StartAsync();
        var first = (await server.Client.PostAsync("/initialize", server.Client.InitializeForm("device-a"))).AssertSuccess();

        var again = (await server.Client.PostAsync("/initialize", server.Client.InitializeForm("device-a"))).AssertSuccess();
        var otherDevice = await server.Client.RegisterAsync("device-b");
        var otherGame = await server.OtherGame.RegisterAsync("device-a");

        Assert.Equal(first["playerId"].GetInt64(), again["playerId"].GetInt64());
        Assert.Equal(first["abTestGroup"].GetInt32(), again["abTestGroup"].GetInt32());
        Assert.True(first["newPlayer"].GetBoolean());
        Assert.False(again["newPlayer"].GetBoolean());
        // Three different players: device-a and device-b of the first game, and device-a of the
        // other one. A device id identifies a player only within its game.
        Assert.Equal(3, new[] { first["playerId"].GetInt64(), otherDevice, otherGame }.Distinct().Count());
        Assert.Equal(2, (await server.PlayerAsync(first["playerId"].GetInt64())).Player.Handshakes);
        // Installs count players, not handshakes: device-a counts once in spite of its two, and
        // the other game's player is left out.
        Assert.Equal(2, (await server.GameStatsAsync(TestServer.GameId)).Installs);
    }

    [Fact]
    public async Task Initialize_SameNewDeviceConcurrently_RegistersOnePlayer()
    {
        await using var server = await TestServer.StartAsync();

        // The 24 posts do not wait for one another, so several may find the device unknown at the
        // same time. If lookup and insert could interleave, the checks below would see a second
        // id, a second newPlayer or a second install.
        var answers = await Task.WhenAll(Enumerable.Range(0, 24)
            .Select(_ => server.Client.PostAsync("/initialize", server.Client.InitializeForm("racing-device"))));

        Assert.All(answers, a => a.AssertSuccess());
        Assert.Single(answers.Select(a => a["playerId"].GetInt64()).Distinct());
        Assert.Single(answers, a => a["newPlayer"].GetBoolean());
        Assert.Equal(1, (await server.GameStatsAsync()).Installs);
    }

    [Fact]
    public async Task Initialize_WithAdvertiserId_StoresItAndKeepsItWhenLaterHandshakesOmitIt()
    {
        await using var server = await TestServer.StartAsync();
        var form = server.Client.InitializeForm("device-a", advertiserId: "6d92078a-8246-4ba4-ae5b-76104861e7dc");
        var playerId = (await server.Client.PostAsync("/initialize", form)).AssertSuccess()["playerId"].GetInt64();

        // This handshake carries no advertiser id; writing the missing value over the stored one
        // would lose it.
        await server.Client.RegisterAsync("device-a");

        var player = (await server.PlayerAsync(playerId)).Player;
        Assert.Equal("6d92078a-8246-4ba4-ae5b-76104861e7dc", player.AdvertiserId);
        Assert.Equal("1.12", player.ClientVersion);
        Assert.Equal("Desktop PC", player.DeviceModel);
    }

    [Fact]
    public async Task Initialize_ManyDevices_SpreadOverEveryGroupOfTheTest()
    {
        await using var server = await TestServer.StartAsync(c => c.Games[0].AbTest = new AbTestConfig { Id = 9, Groups = 3 });

        var groups = new HashSet<int>();
        // With an even spread, 40 devices miss a given group of three with a chance of (2/3)^40,
        // about 1 in 11 million, so a missing group points to a skewed assignment rather than to
        // bad luck.
        for (var i = 0; i < 40; i++)
        {
            var answer = (await server.Client.PostAsync("/initialize", server.Client.InitializeForm($"device-{i}"))).AssertSuccess();
            Assert.Equal(9, answer["abTestId"].GetInt32());
            groups.Add(answer["abTestGroup"].GetInt32());
        }

        Assert.Equal([1, 2, 3], groups.Order());
    }

    [Fact]
    public async Task Initialize_AfterTheTestChanges_MovesThePlayerIntoTheNewTest()
    {
        await using var server = await TestServer.StartAsync();
        var playerId = await server.Client.RegisterAsync("device-a");
        server.Config.Games[0].AbTest = new AbTestConfig { Id = 4, Groups = 5 };
        // The restarted server takes its configuration from this path, so the change must be on
        // disk before RestartAsync. Deleting the old file first means that Save does not meet an
        // existing one.
        File.Delete(server.ConfigPath);
        ConfigLoader.Save(server.Config, server.ConfigPath);
        await server.RestartAsync();

        var answer = (await server.Client.PostAsync("/initialize", server.Client.InitializeForm("device-a"))).AssertSuccess();

        Assert.Equal(playerId, answer["playerId"].GetInt64());
        // The test id proves the move; the group number may happen to equal the old one, so it is
        // checked by range.
        Assert.Equal(4, answer["abTestId"].GetInt32());
        Assert.InRange(answer["abTestGroup"].GetInt32(), 1, 5);
    }

    [Fact]
    public void GroupFor_AnyPlayerAndTest_IsStableAndWithinTheGroups()
    {
        // CsCheck draws the values and fails the test when the lambda returns false. The ranges
        // run up to the largest long and int, where careless arithmetic could overflow into a
        // negative group; with groups = 1 the one valid answer is 1.
        Gen.Select(Gen.Long[1, long.MaxValue], Gen.Int[1, int.MaxValue], Gen.Int[1, 50]).Sample((playerId, testId, groups) =>
        {
            var test = new AbTestConfig { Id = testId, Groups = groups };
            var group = test.GroupFor(playerId);
            return group >= 1 && group <= groups && group == test.GroupFor(playerId);
        });
    }
}
