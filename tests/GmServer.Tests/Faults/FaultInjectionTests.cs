/*
 * Exercises the fault injection that makes the server fail on purpose, so that client retries can
 * be tested. Rules come from the configuration at the start or from the admin API later; requests
 * are then sent, and what the client saw is compared with the injected counts and the stored
 * records. Outcome turns an answer or exception into a short text, which lets scripted and random
 * faults be compared alike. RunSoakAsync plays a fixed series of requests under a seed, and the
 * remaining tests cover the admin API's rules and who may call it.
 */
using System.Net;
using GmServer.Configuration;
using GmServer.Tests.Testing;

namespace GmServer.Tests.Faults;

public sealed class FaultInjectionTests
{
    private const string Endpoint = "/updateSessionData";

    /// <summary>
    /// The mode is switched on before the callback runs, so a test only has to add its rules.
    /// Without a callback the server starts with no rules from the test, and they can be set later
    /// through the admin API.
    /// </summary>
    private static Task<TestServer> StartWithFaultsAsync(Action<FaultConfig>? configure = null) =>
        TestServer.StartAsync(c =>
        {
            c.Faults.Enabled = true;
            configure?.Invoke(c.Faults);
        });

    /// <summary>
    /// The last column tells whether the server has kept the record despite the fault. Abort and
    /// LostResponse look the same to the client, and only this column separates them: the first
    /// strikes before the record is stored, the second after.
    /// </summary>
    [Theory]
    [InlineData("Status500", "status 500", false)]
    [InlineData("Status503", "status 503", false)]
    [InlineData("Abort", "connection closed", false)]
    [InlineData("LostResponse", "connection closed", true)]
    [InlineData("Malformed", "status 200, not JSON", true)]
    [InlineData("Delay", "timed out", true)]
    public async Task ScriptedFault_DoesWhatItSays_IsCounted_AndTheRetryIsTakenOnce(string fault, string seen, bool stored)
    {
        await using var server = await StartWithFaultsAsync();
        var admin = new FaultAdmin(server.Http, server.Host.BaseUrl);
        var player = await server.Client.RegisterAsync("device-a");
        // The script holds a single fault, so it hits the first post only. The 1500 ms delay is
        // three times the 500 ms the impatient client waits.
        await admin.SetAsync(Endpoint, new EndpointFaultConfig { Script = [fault], DelayMilliseconds = 1500 });
        var form = server.Client.UpdateSessionDataForm(player, (ProtocolClient.Key(player, 1), 30, "{}"));

        // Only the delay is meant to outlast the client's patience; the other faults get time enough on a loaded machine.
        using var impatient = new HttpClient { Timeout = fault == "Delay" ? TimeSpan.FromMilliseconds(500) : TimeSpan.FromSeconds(10) };
        // Same game and secret as server.Client, but with its own timeout; the retry below goes
        // through the ordinary client.
        var outcome = await Outcome.OfAsync(new ProtocolClient(impatient, server.Host.BaseUrl, TestServer.GameId, server.Secret), Endpoint, form);

        Assert.Equal(seen, outcome.Text);
        // The client gives up while the server is still working on the request, so the record may
        // appear only after the timeout has been seen.
        if (fault == "Delay")
            await WaitUntilAsync(async () => (await server.PlayerAsync(player)).SessionRecords.Count == 1);
        Assert.Equal(stored ? 1 : 0, (await server.PlayerAsync(player)).SessionRecords.Count);
        Assert.Equal(1, await admin.InjectedAsync(fault));
        // The script is used up: the client's retry goes through and is taken at most once.
        var retry = (await server.Client.PostAsync(Endpoint, form)).AssertSuccess();
        // If the first post was stored, the retry is a repeat; if not, it is new. Both ways lead
        // to the same 30 seconds.
        Assert.Equal(stored ? 1 : 0, retry["repeated"].GetInt32());
        Assert.Equal(30, (await server.GameStatsAsync()).ForegroundSeconds);
        // Faulted requests count too: the first post and the retry make 2.
        Assert.Equal(2, await admin.RequestsAsync(Endpoint));
        // An injected fault is not a server error.
        Assert.DoesNotContain(server.Log.Lines, l => l.Level >= Microsoft.Extensions.Logging.LogLevel.Error);
    }

    [Fact]
    public async Task Probabilities_SameSeed_GiveTheSameFaults_AndTheCountsMatchWhatClientsSaw()
    {
        // The chances add up to 0.7, so about three requests in ten pass without a fault.
        var rules = new EndpointFaultConfig
        {
            Probabilities = { ["Status503"] = 0.25, ["Abort"] = 0.15, ["LostResponse"] = 0.2, ["Malformed"] = 0.1 },
        };
        var first = await RunSoakAsync(seed: 42, rules);
        var second = await RunSoakAsync(seed: 42, rules);
        var otherSeed = await RunSoakAsync(seed: 43, rules);

        // Equal means the same outcome at each position in the series, not just the same totals.
        Assert.Equal(first.Outcomes, second.Outcomes);
        // Guards against a seed that is ignored, which would satisfy the check above as well.
        Assert.NotEqual(first.Outcomes, otherSeed.Outcomes);
        // The books must balance in each run. Status503 and Abort store nothing, while
        // LostResponse and Malformed store the record and spoil only the answer, so stored records
        // are the "ok" outcomes plus those two counts.
        foreach (var run in new[] { first, second, otherSeed })
        {
            // A fault that never struck may be missing from the counts, and then reads as 0.
            Assert.Equal(run.Outcomes.Count(o => o == "status 503"), run.Injected.GetValueOrDefault("Status503"));
            Assert.Equal(run.Outcomes.Count(o => o == "status 200, not JSON"), run.Injected.GetValueOrDefault("Malformed"));
            // The client cannot tell an abort from a lost answer, so only their sum can be
            // compared.
            Assert.Equal(run.Outcomes.Count(o => o == "connection closed"),
                run.Injected.GetValueOrDefault("Abort") + run.Injected.GetValueOrDefault("LostResponse"));
            // Only what the server took counts: answered records plus those whose answer was lost or garbled.
            Assert.Equal(run.Outcomes.Count(o => o == "ok") + run.Injected.GetValueOrDefault("LostResponse") + run.Injected.GetValueOrDefault("Malformed"),
                run.StoredRecords);
        }
    }

    [Fact]
    public async Task FaultsFromTheConfigFile_ApplyFromTheStart_ToEveryEndpointWithoutItsOwnRule()
    {
        await using var server = await StartWithFaultsAsync(f =>
        {
            // "*" stands for endpoints without a rule of their own. "/performance" has one, and
            // its "None" means no fault, so the general rule does not reach it.
            f.Endpoints["*"] = new EndpointFaultConfig { Script = ["Status503"] };
            f.Endpoints["/performance"] = new EndpointFaultConfig { Script = ["None"] };
        });

        var handshake = await server.Client.PostAsync("/initialize", server.Client.InitializeForm("device-a"));
        var performance = await server.Client.PostAsync("/performance", server.Client.PerformanceForm());
        // The general script had one entry and the first handshake used it, so this one must
        // succeed.
        var handshakeAgain = await server.Client.PostAsync("/initialize", server.Client.InitializeForm("device-a"));

        Assert.Equal(HttpStatusCode.ServiceUnavailable, handshake.Status);
        performance.AssertSuccess();
        handshakeAgain.AssertSuccess();
    }

    [Fact]
    public async Task RepeatedScript_CyclesForEver()
    {
        // With RepeatScript the script starts over after its last entry; otherwise requests beyond
        // the second would pass without a fault.
        await using var server = await StartWithFaultsAsync(f =>
            f.Endpoints[Endpoint] = new EndpointFaultConfig { Script = ["None", "Status500"], RepeatScript = true });
        var player = await server.Client.RegisterAsync("device-a");

        var statuses = new List<HttpStatusCode>();
        // Six requests are three full rounds of the two entries.
        for (var i = 0; i < 6; i++)
            statuses.Add((await server.Client.PostAsync(Endpoint, server.Client.UpdateSessionDataForm(player, ($"k{i}", 1, "{}")))).Status);

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.InternalServerError, HttpStatusCode.OK, HttpStatusCode.InternalServerError, HttpStatusCode.OK, HttpStatusCode.InternalServerError], statuses);
    }

    [Fact]
    public async Task Admin_InvalidRules_AreRefusedAndTheOldRulesStay()
    {
        // This rule's only entry stays unused until the last line, where it shows whether the
        // refused changes left it alone.
        await using var server = await StartWithFaultsAsync(f => f.Endpoints["/initialize"] = new EndpointFaultConfig { Script = ["Status503"] });
        var admin = new FaultAdmin(server.Http, server.Host.BaseUrl);

        // Four ways to be refused: a fault name that does not exist, chances that add up to 1.4, a
        // misspelled endpoint, and a body sent as text/plain. The first three are bad rules and
        // give 400; the last fails on its content type and gives 415.
        using var unknownFault = await admin.PutAsync(new FaultConfig { Endpoints = { ["/initialize"] = new() { Script = ["Explode"] } } });
        using var tooLikely = await admin.PutAsync(new FaultConfig { Endpoints = { ["/initialize"] = new() { Probabilities = { ["Abort"] = 0.7, ["Delay"] = 0.7 } } } });
        using var unknownEndpoint = await admin.PutAsync(new FaultConfig { Endpoints = { ["/initialise"] = new() } });
        using var notJson = await server.Http.PutAsync(server.Host.BaseUrl + "/admin/faults", new StringContent("{}"));

        Assert.Equal(HttpStatusCode.BadRequest, unknownFault.StatusCode);
        Assert.Contains("Explode", await unknownFault.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.BadRequest, tooLikely.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, unknownEndpoint.StatusCode);
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, notJson.StatusCode);
        // Had one of the refused sets replaced the old rules, this handshake would succeed.
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await server.Client.PostAsync("/initialize", server.Client.InitializeForm("d"))).Status);
    }

    [Fact]
    public async Task Admin_Reset_ZeroesTheCountsAndRestartsTheScript()
    {
        // One entry is enough: once the first handshake has used it, another 503 can come only
        // from a restarted script.
        await using var server = await StartWithFaultsAsync(f => f.Endpoints["/initialize"] = new EndpointFaultConfig { Script = ["Status503"] });
        var admin = new FaultAdmin(server.Http, server.Host.BaseUrl);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await server.Client.PostAsync("/initialize", server.Client.InitializeForm("d"))).Status);
        Assert.Equal(1, await admin.InjectedAsync("Status503"));

        // The body's content does not matter to this test, but the JSON content type is needed for
        // the reset to be accepted.
        using var reset = await server.Http.PostAsync(server.Host.BaseUrl + "/admin/faults/reset", new StringContent("{}", System.Text.Encoding.UTF8, "application/json"));

        Assert.Equal(HttpStatusCode.OK, reset.StatusCode);
        Assert.Equal(0, await admin.InjectedAsync("Status503"));
        // The rule itself survives the reset; only its position and the counts go back to the
        // start.
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await server.Client.PostAsync("/initialize", server.Client.InitializeForm("d"))).Status);
    }

    [Fact]
    public async Task Admin_WithoutTheFaultMode_DoesNotExist_AndNothingIsInjected()
    {
        // Starts the server directly, since StartWithFaultsAsync would enable the mode. The rule
        // would cut off each request if it were applied, so the successful handshake below shows
        // that rules alone do nothing.
        await using var server = await TestServer.StartAsync(c => c.Faults.Endpoints["*"] = new EndpointFaultConfig { Script = ["Abort"] });

        using var get = await server.Http.GetAsync(server.Host.BaseUrl + "/admin/faults");
        using var put = await new FaultAdmin(server.Http, server.Host.BaseUrl).PutAsync(new FaultConfig());

        Assert.Equal(HttpStatusCode.NotFound, get.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, put.StatusCode);
        (await server.Client.PostAsync("/initialize", server.Client.InitializeForm("d"))).AssertSuccess();
        Assert.False(server.Host.Faults.Enabled);
    }

    /// <summary>
    /// Loopback covers the whole 127 block and IPv6's own address. An IPv4 address mapped into IPv6
    /// is judged by the IPv4 address inside it, and private or link-local addresses do not count.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", true)]
    [InlineData("127.8.9.10", true)]
    [InlineData("::1", true)]
    [InlineData("::ffff:127.0.0.1", true)]
    [InlineData("10.0.0.1", false)]
    [InlineData("192.168.1.20", false)]
    [InlineData("::ffff:10.0.0.1", false)]
    [InlineData("fe80::1", false)]
    public void AdminCaller_OnlyLoopbackAddresses_AreLetIn(string address, bool allowed)
    {
        Assert.Equal(allowed, GmServer.Faults.FaultAdminEndpoints.IsLoopback(IPAddress.Parse(address)));
    }

    /// <summary>
    /// An unknown caller is treated as a remote one: no address means no access.
    /// </summary>
    [Fact]
    public void AdminCaller_WithoutAnAddress_IsNotLetIn()
    {
        Assert.False(GmServer.Faults.FaultAdminEndpoints.IsLoopback(null));
    }

    /// <summary>
    /// Sends 40 posts one after another to a fresh server, so counts and the random sequence start
    /// anew in each run. Sending them in turn keeps the outcomes in the order in which the faults
    /// were drawn.
    /// </summary>
    private static async Task<SoakRun> RunSoakAsync(int seed, EndpointFaultConfig rules)
    {
        await using var server = await StartWithFaultsAsync();
        var admin = new FaultAdmin(server.Http, server.Host.BaseUrl);
        var player = await server.Client.RegisterAsync("soak-device");
        await admin.SetAsync(Endpoint, rules, seed);
        var outcomes = new List<string>();
        for (var i = 0; i < 40; i++)
        {
            // A new key for each post makes every accepted request one more stored record; a
            // shared key would hide them as repeats.
            var form = server.Client.UpdateSessionDataForm(player, (ProtocolClient.Key(player, i), 1, "{}"));
            outcomes.Add((await Outcome.OfAsync(server.Client, Endpoint, form)).Text);
        }
        var injected = (await admin.GetAsync()).GetProperty("injected").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt64());
        // Every request reached the server exactly once: the HTTP stack did not resend any behind the test's back.
        Assert.Equal(outcomes.Count, await admin.RequestsAsync(Endpoint));
        return new SoakRun(outcomes, injected, (await server.PlayerAsync(player)).SessionRecords.Count);
    }

    /// <summary>
    /// Polls every 50 ms and fails the test after about 15 s. The condition is tried before the
    /// deadline is looked at, so a result that comes true late still passes.
    /// </summary>
    private static async Task WaitUntilAsync(Func<Task<bool>> condition)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        while (!await condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the condition did not come true in time");
            await Task.Delay(50);
        }
    }

    /// <summary>
    /// Compare the members, not whole runs: a record's generated equality compares the list and
    /// dictionary by reference, so two equal runs would differ.
    /// </summary>
    private sealed record SoakRun(List<string> Outcomes, Dictionary<string, long> Injected, int StoredRecords);

    /// <summary>What a client saw of one request.</summary>
    private sealed record Outcome(string Text)
    {
        public static async Task<Outcome> OfAsync(ProtocolClient client, string path, Form form)
        {
            // HttpClient reports its own timeout as TaskCanceledException and a broken connection
            // as HttpRequestException, which keeps the two apart. Other exceptions pass through
            // and fail the test.
            try
            {
                var answer = await client.PostAsync(path, form);
                // A 200 alone is not success: the body must be JSON and its code 0. A garbled body
                // leaves Json null and is told apart first.
                if (answer.Status == HttpStatusCode.OK)
                    return new(answer.Json is null ? "status 200, not JSON" : answer.Code == 0 ? "ok" : $"code {answer.Code}");
                return new($"status {(int)answer.Status}");
            }
            catch (TaskCanceledException)
            {
                return new("timed out");
            }
            catch (HttpRequestException)
            {
                return new("connection closed");
            }
        }
    }
}
