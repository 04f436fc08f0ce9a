/*
 * Runs the command line in-process through GmServerCli.RunAsync and checks its exit code and what
 * it prints. The stats tests first fill a test server's database over HTTP, then point the command
 * at it by database path or by configuration, with the server running or stopped. The failing
 * cases call the CLI directly and read the error writer, because the shared RunAsync helper
 * insists that nothing is written there.
 */
using GmServer.Operator;
using GmServer.Tests.Testing;

namespace GmServer.Tests.Operator;

public sealed class StatsCommandTests
{
    [Fact]
    public async Task Stats_PrintsInstallsSecondsProgressAndTheLastReports_WhileTheServerRuns()
    {
        await using var server = await TestServer.StartAsync();
        var a = await server.Client.RegisterAsync("device-a");
        var b = await server.Client.RegisterAsync("device-b");
        // The same device id in another game is an install of that game, so game 7 still counts
        // two and game 8 counts one.
        await server.OtherGame.RegisterAsync("device-a");
        (await server.Client.PostAsync("/updateSessionData", server.Client.UpdateSessionDataForm(a, ("a_1", 30, "{}"), ("a_2", 25, "{}")))).AssertSuccess();
        (await server.Client.PostAsync("/updateSessionData", server.Client.UpdateSessionDataForm(a, ("a_2", 25, "{}")))).AssertSuccess();
        (await server.Client.PostAsync("/updateSession", server.Client.UpdateSessionForm(b, 40))).AssertSuccess();
        (await server.Client.PostAsync("/updatePlayerProgress", server.Client.UpdatePlayerProgressForm(a, ("GameStart", 1, 3, 1), ("L010", 2, 95, 0), ("L002", 1, 40, 1)))).AssertSuccess();
        (await server.Client.PostAsync("/updatePlayerProgress", server.Client.UpdatePlayerProgressForm(b, ("L002", 1, 50, 0)))).AssertSuccess();
        (await server.Client.PostAsync("/payment", server.Client.PaymentForm(a, "secret-receipt-text"))).AssertSuccess();

        // The server is still running, so the command reads a database that another connection has
        // open.
        var (code, output) = await RunAsync("stats", "--db", server.DatabasePath, "--last", "3");

        Assert.Equal(0, code);
        var lines = output.Split('\n').Select(l => l.TrimEnd()).ToList();
        var game7 = lines.IndexOf("Game 7");
        Assert.True(game7 >= 0, output);
        Assert.Equal("  installs: 2", lines[game7 + 1]);
        // 95 is 30 + 25 from the session records of player a plus 40 from the legacy report of
        // player b; the second post of a_2 adds nothing.
        Assert.Equal("  foreground seconds: 95", lines[game7 + 2]);
        Assert.Contains("session records: 2 (55 s), repeated posts ignored: 1, unconfirmed: 2", lines[game7 + 3]);
        Assert.Contains("legacy session reports: 1 (40 s)", lines[game7 + 4]);
        Assert.Contains("payments: 1", lines[game7 + 5]);
        var table = lines.IndexOf("  progress by level:", game7);
        // Two lines are skipped, the label and the one below it. The numbers are the summed step
        // counts, the part with status 1, the part with status 0 and the summed durations. L002
        // has one report of each status, lasting 40 and 50, which gives 2 1 1 90. L010 was sent
        // before L002 but is listed after it.
        Assert.Equal(["GameStart 1 1 0 3", "L002 2 1 1 90", "L010 2 0 2 95"], lines.Skip(table + 2).Take(3).Select(Squeeze));
        Assert.Contains("  installs: 1", lines[lines.IndexOf("Game 8") + 1]);
        var last = lines.IndexOf("Last reports (newest first):");
        // Blank lines are dropped so that the count covers report lines alone, which --last 3
        // limits although more requests were made.
        var reports = lines.Skip(last + 1).Where(l => l.Length > 0).ToList();
        Assert.Equal(3, reports.Count);
        Assert.Contains("/payment", reports[0]);
        Assert.Contains("/updatePlayerProgress", reports[1]);
        // The receipt was stored by the payment request above, so this checks that the listing
        // does not print it.
        Assert.DoesNotContain("secret-receipt-text", output);
    }

    [Fact]
    public async Task Stats_OfOnePlayer_PrintsItsRecords()
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.Client.RegisterAsync("device-a");
        (await server.Client.PostAsync("/updatePlayerProgress", server.Client.UpdatePlayerProgressForm(player, ("L001", 3, 70, 0)))).AssertSuccess();
        // Here the host is stopped first, so the command has to work from the files alone, finding
        // the database through the configuration.
        await server.Host.DisposeAsync();

        var (code, output) = await RunAsync("stats", "--config", server.ConfigPath, "--player", player.ToString(System.Globalization.CultureInfo.InvariantCulture));

        Assert.Equal(0, code);
        Assert.Contains($"Player {player} of game 7", output);
        Assert.Contains("L001", output);
        Assert.Contains("progress records: 1", output);
    }

    [Fact]
    public async Task Stats_OnAMissingDatabase_FailsWithoutCreatingOne()
    {
        // The parent folder, named by a fresh GUID, does not exist either, so no earlier run can
        // have left a database there.
        var path = Path.Combine(Path.GetTempPath(), "gmserver-tests", Guid.NewGuid().ToString("N"), "none.db");
        var error = new StringWriter();

        var code = await GmServerCli.RunAsync(["stats", "--db", path], TextWriter.Null, error);

        // Exit code 1 is a command that was understood but failed; bad arguments give 2.
        Assert.Equal(1, code);
        Assert.Contains("no database", error.ToString());
        Assert.False(File.Exists(path));
    }

    [Fact]
    public async Task Stats_OnAnEmptyDatabase_SaysSo()
    {
        // Starting the server creates the database, so the file exists but holds no players or
        // reports, unlike the missing file, which is an error.
        await using var server = await TestServer.StartAsync();

        var (code, output) = await RunAsync("stats", "--db", server.DatabasePath);

        Assert.Equal(0, code);
        Assert.Contains("No installs yet.", output);
        Assert.Contains("Last reports: none", output);
    }

    /// <summary>
    /// The cases are an unknown option, an option without its value, a negative count, two options
    /// that exclude each other, and an option the CLI does not know given without a command.
    /// </summary>
    [Theory]
    [InlineData("stats", "--dbx", "a.db")]
    [InlineData("stats", "--db")]
    [InlineData("stats", "--last", "-3")]
    [InlineData("stats", "--db", "a.db", "--config", "b.json")]
    [InlineData("--port", "80")]
    public async Task Cli_BadArguments_AreAUsageError(params string[] args)
    {
        var error = new StringWriter();

        var code = await GmServerCli.RunAsync(args, TextWriter.Null, error);

        Assert.Equal(2, code);
        Assert.Contains("Usage:", error.ToString());
    }

    /// <summary>
    /// For runs that should succeed: any error text fails the test and is shown as the failure
    /// message.
    /// </summary>
    private static async Task<(int Code, string Output)> RunAsync(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = await GmServerCli.RunAsync(args, output, error);
        Assert.True(error.ToString().Length == 0, error.ToString());
        return (code, output.ToString());
    }

    /// <summary>
    /// Collapses the column padding, so "L002   2  1" becomes "L002 2 1" and the assertions do not
    /// depend on column widths.
    /// </summary>
    private static string Squeeze(string line) => string.Join(' ', line.Split(' ', StringSplitOptions.RemoveEmptyEntries));
}
