/*
 * Tests the limit on how much play time a session record may claim, measured against the server's
 * clock. Each test starts a server with a hand-set clock and a slack of 120 seconds, registers a
 * player and posts records. The checks then follow the result from the answer's counts to the
 * stored statistics and the text the command line prints.
 */
using GmServer.Operator;
using GmServer.Tests.Testing;

namespace GmServer.Tests.Endpoints;

/// <summary>Session records claiming more seconds than can have passed are kept, answered, and not counted.</summary>
public sealed class SessionPlausibilityTests
{
    /// <summary>
    /// Given to the server as SessionSlackSeconds by each test here, so rows can state their limits
    /// as elapsed time plus 120.
    /// </summary>
    private const int Slack = 120;

    /// <summary>
    /// The records of one post share one allowance, and only accepted ones use it up. After 100 s
    /// the allowance is 220: a record of 100 leaves 120, so 120 still fits and 121 does not. A
    /// refused 250 takes nothing, so the 20 after it is counted.
    /// </summary>
    [Theory]
    // Seconds since the previous record (here the first, accepted at the start), then the records of one post.
    [InlineData(30, new[] { 30 }, new[] { true })]
    [InlineData(30, new[] { 30 + Slack }, new[] { true })]
    [InlineData(30, new[] { 31 + Slack }, new[] { false })]
    [InlineData(100, new[] { 100, 120 }, new[] { true, true })]
    [InlineData(100, new[] { 100, 121 }, new[] { true, false })]
    [InlineData(100, new[] { 250, 20 }, new[] { false, true })]
    [InlineData(3600, new[] { int.MaxValue, 1800, 1800 }, new[] { false, true, true })]
    public async Task Records_BeyondTheTimeSinceThePreviousPlusSlack_AreRefusedAndCounted(int elapsed, int[] durations, bool[] counted)
    {
        var time = new ManualTime(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        await using var server = await TestServer.StartAsync(c => c.SessionSlackSeconds = Slack, time);
        var c = server.Client;
        var player = await c.RegisterAsync("device-a");
        (await c.PostAsync("/updateSessionData", c.UpdateSessionDataForm(player, ("first", 30, "{}")))).AssertSuccess();
        // The record accepted just before marks the start of the interval, so the clock may move
        // only after that post.
        time.Advance(TimeSpan.FromSeconds(elapsed));

        var records = durations.Select((d, i) => ($"r{i}", d, "{}")).ToArray();
        var answer = (await c.PostAsync("/updateSessionData", c.UpdateSessionDataForm(player, records))).AssertSuccess();
        // The client takes a 200 as accepted: posting again changes nothing.
        var again = (await c.PostAsync("/updateSessionData", c.UpdateSessionDataForm(player, records))).AssertSuccess();

        Assert.Equal(counted.Count(x => x), answer["added"].GetInt32());
        Assert.Equal(counted.Count(x => !x), answer["refused"].GetInt32());
        // Refused records are remembered by key as well: the second post reports all of them as
        // repeated, not just the counted ones.
        Assert.Equal(durations.Length, again["repeated"].GetInt32());
        var stats = await server.GameStatsAsync();
        // The statistics are read after both posts, so these sums would also reveal a repeat
        // counted twice. Adding as long avoids the overflow exception that Sum throws for int when
        // a claim near int.MaxValue is joined by others.
        Assert.Equal(30 + durations.Where((_, i) => counted[i]).Sum(d => (long)d), stats.ForegroundSeconds);
        Assert.Equal(counted.Count(x => !x), stats.RefusedRecords);
        Assert.Equal(durations.Where((_, i) => !counted[i]).Sum(d => (long)d), stats.RefusedSeconds);
    }

    /// <summary>
    /// Whole days hide up to a day of play, so an age of 0 still allows 86,400 s plus slack: 86,520
    /// s, and the row with 86,521 is refused. An age of 2 allows three full days.
    /// </summary>
    [Theory]
    // The first record of an install may carry what was played off line since its first launch ("userAge" whole days).
    [InlineData(0, 86_400, true)]
    [InlineData(0, 86_400 + Slack + 1, false)]
    [InlineData(2, 3 * 86_400, true)]
    public async Task FirstRecord_IsBoundedByTheTimeSinceTheFirstLaunch(int userAgeDays, int duration, bool counted)
    {
        var time = new ManualTime(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        await using var server = await TestServer.StartAsync(c => c.SessionSlackSeconds = Slack, time);
        var c = server.Client;
        var player = (await c.PostAsync("/initialize", c.InitializeForm("device-a").Set("userAge", userAgeDays.ToString(System.Globalization.CultureInfo.InvariantCulture))))
            .AssertSuccess()["playerId"].GetInt64();

        var answer = (await c.PostAsync("/updateSessionData", c.UpdateSessionDataForm(player, ("k", duration, "{}")))).AssertSuccess();

        Assert.Equal(counted ? 1 : 0, answer["added"].GetInt32());
    }

    [Fact]
    public async Task Stats_PrintTheRefusals()
    {
        var time = new ManualTime(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        await using var server = await TestServer.StartAsync(c => c.SessionSlackSeconds = Slack, time);
        var c = server.Client;
        var player = await c.RegisterAsync("device-a");
        (await c.PostAsync("/updateSessionData", c.UpdateSessionDataForm(player, ("a", 30, "{}"), ("b", int.MaxValue, "{}")))).AssertSuccess();
        var output = new StringWriter();

        // The command reads the server's database file while that server is still running, and
        // must end with exit code 0.
        Assert.Equal(0, await GmServerCli.RunAsync(["stats", "--db", server.DatabasePath], output, TextWriter.Null));
        var playerOutput = new StringWriter();
        Assert.Equal(0, await GmServerCli.RunAsync(["stats", "--db", server.DatabasePath, "--player", player.ToString(System.Globalization.CultureInfo.InvariantCulture)], playerOutput, TextWriter.Null));

        Assert.Contains("  foreground seconds: 30", output.ToString());
        Assert.Contains("session records refused as implausible: 1 (claiming 2147483647 s)", output.ToString());
        // A second place in the output: the line checked above has the number after the words, so
        // it cannot satisfy this check.
        Assert.Contains("1 refused as implausible", output.ToString());
        Assert.Contains("session records: 1 (30 s)", playerOutput.ToString());
        Assert.Contains("session records refused as implausible: 1 (claiming 2147483647 s)", playerOutput.ToString());
    }
}
