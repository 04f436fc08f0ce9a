/*
 * Sends requests with a wrong secret to a test server whose clock the test moves by hand, and
 * counts the refusal lines captured in its log. The lines are read before and after one interval
 * passes, to show that a burst is capped and the remainder reported as one number.
 */
using GmServer.Hosting;
using GmServer.Tests.Testing;
using Microsoft.Extensions.Logging;

namespace GmServer.Tests.Hosting;

public sealed class RefusalLogTests
{
    [Fact]
    public async Task RefusedRequests_AreLoggedAFewPerInterval_AndTheRestSummedUpLater()
    {
        var time = new ManualTime(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        await using var server = await TestServer.StartAsync(time: time);
        var wrong = server.Client.ForGame(TestServer.GameId, "wrong-secret");

        for (var i = 0; i < 100; i++)
            Assert.Equal(3, (await wrong.PostAsync("/initialize", wrong.InitializeForm("d"))).Code);
        var firstInterval = RefusalLines(server);
        time.Advance(RefusalLog.Interval);
        Assert.Equal(3, (await wrong.PostAsync("/initialize", wrong.InitializeForm("d"))).Code);
        var afterwards = RefusalLines(server);

        Assert.Equal(RefusalLog.LinesPerInterval, firstInterval.Count);
        Assert.All(firstInterval, line => Assert.Contains("/initialize refused with AuthenticationFailed", line));
        // The request after the interval adds two lines: the summary, at [^2], and one more after
        // it.
        Assert.Equal(RefusalLog.LinesPerInterval + 2, afterwards.Count);
        Assert.Equal($"{100 - RefusalLog.LinesPerInterval} more refused requests were not logged", afterwards[^2]);
    }

    /// <summary>
    /// ToList takes a copy, so the first count stays fixed while the log goes on growing.
    /// </summary>
    private static List<string> RefusalLines(TestServer server) =>
        server.Log.Lines.Where(l => l.Level == LogLevel.Information && l.Category.EndsWith(nameof(RefusalLog), StringComparison.Ordinal))
            .Select(l => l.Text).ToList();
}
