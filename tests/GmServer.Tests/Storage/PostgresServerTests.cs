/*
 * Runs one server through its life on a PostgreSQL store: register, report, restart, report again,
 * read the stats. The session form is built once and posted on both sides of the restart, so its
 * key must be recognised from the database and not from memory.
 */
using GmServer.Configuration;
using GmServer.Operator;
using GmServer.Tests.Testing;

namespace GmServer.Tests.Storage;

public sealed class PostgresServerTests
{
    [PostgresFact]
    public async Task Server_OnPostgres_RegistersTakesRecordsOnce_SurvivesARestart_AndTheStatsReadIt()
    {
        // Declared before the server so that it is disposed after it, while nothing uses the store
        // any more.
        await using var backend = await StoreBackend.CreateAsync("postgres");
        await using var server = await TestServer.StartAsync(c => c.Storage = backend.Storage);
        var player = await server.Client.RegisterAsync("pg-device");
        var form = server.Client.UpdateSessionDataForm(player, (ProtocolClient.Key(player, 1), 30, "{}"));
        (await server.Client.PostAsync("/updateSessionData", form)).AssertSuccess();
        (await server.Client.PostAsync("/updatePlayerProgress", server.Client.UpdatePlayerProgressForm(player, ("L001", 2, 50, 0)))).AssertSuccess();

        await server.RestartAsync();
        var again = (await server.Client.PostAsync("/initialize", server.Client.InitializeForm("pg-device"))).AssertSuccess();
        var repeat = (await server.Client.PostAsync("/updateSessionData", form)).AssertSuccess();
        var output = new StringWriter();
        var code = await GmServerCli.RunAsync(["stats", "--config", server.ConfigPath], output, TextWriter.Null);

        Assert.Equal(player, again["playerId"].GetInt64());
        // The second post is counted as a repeat and adds no time, which is why the total below
        // stays at 30 and not 60.
        Assert.Equal(1, repeat["repeated"].GetInt32());
        Assert.Equal(0, code);
        Assert.Contains("foreground seconds: 30", output.ToString());
        // A step count of 2 with status 0 gives 2 in total, 0 with status 1, 2 with status 0, and
        // 50 seconds.
        Assert.Matches(@"L001\s+2\s+0\s+2\s+50", output.ToString());
        Assert.StartsWith("postgres://127.0.0.1", server.Host.StorageDescription);
        Assert.DoesNotContain("Password", server.Host.StorageDescription, StringComparison.OrdinalIgnoreCase);
    }
}
