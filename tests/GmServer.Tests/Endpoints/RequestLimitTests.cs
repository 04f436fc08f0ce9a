/*
 * Tests the limits on a single request and on many at once: items per report, body size, and the
 * number of requests handled at the same time. Refused requests must leave nothing in the store,
 * and a request whose client has gone while it waited must not be written. The tests send forms
 * through ProtocolClient; the last one streams bodies from EndlessFormContent instead, so that the
 * clients do not hold them in memory and blur the allocation figure it checks.
 */
using System.Net;
using System.Text;
using GmServer.Protocol;
using GmServer.Tests.Testing;
using Microsoft.Data.Sqlite;

namespace GmServer.Tests.Endpoints;

/// <summary>What one request may ask of the server, and what happens to requests whose clients leave.</summary>
public sealed class RequestLimitTests
{
    private static string Keys(long player, int count) =>
        string.Join(",", Enumerable.Range(1, count).Select(i => ProtocolClient.Key(player, i)));

    private static (string, int, string)[] Records(long player, int count) =>
        Enumerable.Range(1, count).Select(i => (ProtocolClient.Key(player, i), 0, "{}")).ToArray();

    /// <summary>
    /// Each cap is tried at its exact value and at one more, which pins the comparison: refusing
    /// the cap itself and accepting cap + 1 would both fail.
    /// </summary>
    [Theory]
    [InlineData("/updateSessionDataSuccess", ProtocolLimits.MaxConfirmedKeys, true)]
    [InlineData("/updateSessionDataSuccess", ProtocolLimits.MaxConfirmedKeys + 1, false)]
    [InlineData("/updateSessionData", ProtocolLimits.MaxSessionRecords, true)]
    [InlineData("/updateSessionData", ProtocolLimits.MaxSessionRecords + 1, false)]
    [InlineData("/updatePlayerProgress", ProtocolLimits.MaxProgressRecords, true)]
    [InlineData("/updatePlayerProgress", ProtocolLimits.MaxProgressRecords + 1, false)]
    public async Task ItemsPerRequest_AreCapped_AndTheCapItselfIsTaken(string path, int count, bool taken)
    {
        await using var server = await TestServer.StartAsync();
        var c = server.Client;
        var player = await c.RegisterAsync("device-a");
        // The last arm takes any other path, so a new path in the theory would get the progress
        // form unless it is given an arm of its own.
        var form = path switch
        {
            "/updateSessionDataSuccess" => c.UpdateSessionDataSuccessForm(Keys(player, count)),
            "/updateSessionData" => c.UpdateSessionDataForm(player, Records(player, count)),
            _ => c.UpdatePlayerProgressForm(player, Enumerable.Range(1, count).Select(_ => ("L001", 1, 1, 1)).ToArray()),
        };

        var answer = await c.PostAsync(path, form);

        if (taken)
        {
            answer.AssertSuccess();
            return;
        }
        Assert.Equal((HttpStatusCode.BadRequest, 2), (answer.Status, answer.Code));
        Assert.Contains("at most", answer["message"].GetString());
        // Counts cannot be negative, so a sum of zero means that both lists are empty: a report
        // over the cap is refused whole, not cut down to the cap.
        Assert.Equal(0, (await server.PlayerAsync(player)).SessionRecords.Count + (await server.PlayerAsync(player)).Progress.Count);
    }

    [Fact]
    public async Task Body_OverTheDefaultLimit_IsRefusedWith413_WhileTheLargestRealPostFits()
    {
        await using var server = await TestServer.StartAsync();
        var c = server.Client;
        var player = await c.RegisterAsync("device-a");
        // The largest post the client makes: every record it holds unaccepted, each with some impression data.
        var impressions = """{"impressionDataList":[{"n":"network","f":"banner","c":3,"r":0.25}]}""";
        var largest = c.UpdateSessionDataForm(player, Enumerable.Range(1, ProtocolLimits.MaxSessionRecords)
            .Select(i => (ProtocolClient.Key(player, i), 0, impressions)).ToArray());
        // The value alone fills the limit at one byte per 'k'; the field names and the other
        // fields push the body over it.
        var oversized = c.UpdateSessionDataSuccessForm(new string('k', (int)ProtocolLimits.DefaultMaxRequestBytes));

        (await c.PostAsync("/updateSessionData", largest)).AssertSuccess();
        var refused = await c.PostAsync("/updateSessionDataSuccess", oversized);

        Assert.Equal((HttpStatusCode.RequestEntityTooLarge, 6), (refused.Status, refused.Code));
    }

    [Fact]
    public async Task Request_WhoseClientLeftWhileTheWriterWasBusy_IsNotStored()
    {
        await using var server = await TestServer.StartAsync();
        var c = server.Client;
        var player = await c.RegisterAsync("device-a");
        // Another process holds the database's write lock: the server's writer waits on it.
        await using var blocker = new SqliteConnection($"Data Source={server.DatabasePath};Pooling=False");
        await blocker.OpenAsync();
        await using (var begin = blocker.CreateCommand())
        {
            // BEGIN IMMEDIATE takes the write lock at once; a plain BEGIN would put it off until
            // the first write and block nobody.
            begin.CommandText = "BEGIN IMMEDIATE;";
            await begin.ExecuteNonQueryAsync();
        }
        // Not awaited, since it cannot finish before the COMMIT below. The 300 ms give it time to
        // reach the writer, so that the second post arrives while the writer is busy.
        var first = c.PostAsync("/updateSessionData", c.UpdateSessionDataForm(player, (ProtocolClient.Key(player, 1), 5, "{}")));
        await Task.Delay(300);
        using (var gone = new CancellationTokenSource(TimeSpan.FromMilliseconds(500)))
        {
            // HttpClient reports the cancelled token as TaskCanceledException, a subclass, so
            // ThrowsAnyAsync is needed; ThrowsAsync accepts the exact type alone.
            await Assert.ThrowsAnyAsync<OperationCanceledException>(() =>
                c.PostAsync("/updateSessionData", c.UpdateSessionDataForm(player, (ProtocolClient.Key(player, 2), 7, "{}")), gone.Token));
        }
        // Leaves the server time to notice that the second client has gone while the lock is still
        // held; released sooner, the record could be written first.
        await Task.Delay(500);

        await using (var commit = blocker.CreateCommand())
        {
            commit.CommandText = "COMMIT;";
            await commit.ExecuteNonQueryAsync();
        }
        (await first).AssertSuccess();
        (await c.PostAsync("/updateSession", c.UpdateSessionForm(player, 1))).AssertSuccess();

        var keys = (await server.PlayerAsync(player)).SessionRecords.Select(r => r.Key);
        Assert.Equal([ProtocolClient.Key(player, 1)], keys);
    }

    [Fact]
    public async Task ManyParallelOversizedBodies_AreRefused_WithBoundedWorkAndBufferingOnTheServer()
    {
        const int Clients = 200;
        // 200 clients at 8 MiB each offer 1600 MiB in all; the allocation bound below is 400 MiB,
        // a quarter of that.
        const long BodyBytes = 8L * 1024 * 1024;
        await using var server = await TestServer.StartAsync(c => c.MaxConcurrentRequests = 16);
        var player = await server.Client.RegisterAsync("device-a");
        // This counter covers the whole process, so the bound includes what the test's own clients
        // allocate. It adds up bytes ever allocated, so a garbage collection in between does not
        // lower it.
        var before = GC.GetTotalAllocatedBytes(precise: true);

        var outcomes = await Task.WhenAll(Enumerable.Range(0, Clients).Select(async _ =>
        {
            using var content = new EndlessFormContent(server.Client.UpdateSessionDataSuccessForm("k").Fields, BodyBytes);
            try
            {
                using var response = await server.Http.PostAsync(server.Host.BaseUrl + "/updateSessionDataSuccess", content);
                return response.StatusCode;
            }
            catch (HttpRequestException)
            {
                // The server may close the connection once it has refused a body that is still coming.
                return HttpStatusCode.RequestEntityTooLarge;
            }
        }));

        var allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        Assert.All(outcomes, status => Assert.Equal(HttpStatusCode.RequestEntityTooLarge, status));
        // The lower bound of 1 shows that requests did pass through the gate, without which a peak
        // under 16 would mean nothing.
        Assert.InRange(server.Host.Gate.Peak, 1, 16);
        // 200 bodies of 8 MiB read into forms would allocate gigabytes; refused at the limit they cost a few dozen MB.
        Assert.InRange(allocated, 0, 400L * 1024 * 1024);
        (await server.Client.PostAsync("/updateSession", server.Client.UpdateSessionForm(player, 1))).AssertSuccess();
    }

    /// <summary>A form whose last field's value goes on for <c>length</c> bytes, written as it is sent and never held whole.</summary>
    private sealed class EndlessFormContent(IReadOnlyList<KeyValuePair<string, string>> fields, long length) : HttpContent
    {
        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            var head = Encoding.ASCII.GetBytes(string.Join("&", fields.Select(f => Uri.EscapeDataString(f.Key) + "=" + Uri.EscapeDataString(f.Value))));
            await stream.WriteAsync(head);
            var chunk = Encoding.ASCII.GetBytes(new string('k', 16 * 1024));
            // The count starts at the head's length, and the last chunk may run past the target.
            // With a head shorter than one chunk, 8 MiB takes 512 chunks of 16 KiB, and the body
            // ends up longer than 8 MiB by the size of the head.
            for (long sent = head.Length; sent < length; sent += chunk.Length)
                await stream.WriteAsync(chunk);
        }

        /// <summary>
        /// The out parameter hides the constructor's length inside this method, so setting it to 0
        /// leaves the size used by the sending loop unchanged.
        /// </summary>
        protected override bool TryComputeLength(out long length)
        {
            // Unknown: the body arrives chunked, so the server must count it as it reads.
            length = 0;
            return false;
        }
    }
}
