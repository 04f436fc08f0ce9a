/*
 * Proves that a game's secret stays out of what the server writes and opens only the game it
 * belongs to. Each test starts a server of its own and talks to it over HTTP. The first collects
 * answers to accepted and faulty requests, then searches those bodies and the captured log; the
 * second presents one game's secret in the name of the other.
 */
using GmServer.Tests.Testing;

namespace GmServer.Tests.Endpoints;

public sealed class SecretHandlingTests
{
    [Fact]
    public async Task Secrets_RightOrWrong_NeverAppearInTheLogOrAnAnswer()
    {
        await using var server = await TestServer.StartAsync();
        var wrongSecret = "wrong-" + Guid.NewGuid().ToString("N");
        var player = await server.Client.RegisterAsync("device-a");
        var answers = new List<ProtocolAnswer>
        {
            await server.Client.PostAsync("/updateSessionData", server.Client.UpdateSessionDataForm(player, ("k", 1, "{}"))),
            await server.Client.PostAsync("/initialize", server.Client.InitializeForm("device-b").Set("secretKey", wrongSecret)),
            await server.Client.PostAsync("/initialize", server.Client.InitializeForm("device-b").Set("gameId", "x")),
            await server.Client.PostAsync("/initialize", server.Client.InitializeForm("device-b").Remove("deviceId")),
            await server.Client.ForGame(TestServer.OtherGameId, server.Secret).PostAsync("/initialize", server.Client.InitializeForm("device-c")),
        };

        // With an empty log the searches below would pass without having checked anything.
        Assert.NotEmpty(server.Log.Lines);
        // The made-up secret is searched for too, since a refusal might echo what the caller sent.
        foreach (var secret in new[] { server.Secret, server.OtherSecret, wrongSecret })
        {
            Assert.DoesNotContain(server.Log.Lines, l => l.Text.Contains(secret, StringComparison.Ordinal));
            Assert.DoesNotContain(answers, a => a.Body.Contains(secret, StringComparison.Ordinal));
        }
    }

    [Fact]
    public async Task Secret_OfAnotherGame_DoesNotOpenThisGame()
    {
        await using var server = await TestServer.StartAsync();

        var answer = await server.Client.ForGame(TestServer.GameId, server.OtherSecret)
            .PostAsync("/initialize", server.Client.ForGame(TestServer.GameId, server.OtherSecret).InitializeForm("device-a"));

        // The code shows the refusal; the zero installs over both games show that the device was
        // not registered on the way.
        Assert.Equal(3, answer.Code);
        Assert.Equal(0, (await server.StatsAsync()).Games.Sum(g => g.Installs));
    }
}
