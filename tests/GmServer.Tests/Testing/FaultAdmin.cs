/*
 * Reads and sets the fault rules of a running server through /admin/faults, and picks single
 * counters out of the JSON that a GET returns. SetAsync goes through PutAsync, and both counter
 * methods go through GetAsync.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using GmServer.Configuration;

namespace GmServer.Tests.Testing;

/// <summary>The loopback admin API of the fault mode, called over HTTP like a soak test would.</summary>
public sealed class FaultAdmin(HttpClient http, string baseUrl)
{
    public async Task<JsonElement> GetAsync()
    {
        using var response = await http.GetAsync(baseUrl + "/admin/faults");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // The clone owns its data and does not depend on the lifetime of the parsed document.
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    /// <summary>
    /// The status is left unchecked so that tests can examine a refusal; the caller disposes the
    /// response.
    /// </summary>
    public async Task<HttpResponseMessage> PutAsync(FaultConfig rules) =>
        await http.PutAsJsonAsync(baseUrl + "/admin/faults", rules);

    public async Task SetAsync(string endpoint, EndpointFaultConfig rule, int seed = 1)
    {
        using var response = await PutAsync(new FaultConfig { Seed = seed, Endpoints = { [endpoint] = rule } });
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    /// <summary>Faults of one name injected over all endpoints.</summary>
    public async Task<long> InjectedAsync(string name) =>
        (await GetAsync()).GetProperty("injected").TryGetProperty(name, out var count) ? count.GetInt64() : 0;

    /// <summary>
    /// An endpoint missing from the answer counts as 0 requests.
    /// </summary>
    public async Task<long> RequestsAsync(string endpoint) =>
        (await GetAsync()).GetProperty("endpoints").TryGetProperty(endpoint, out var e) ? e.GetProperty("requests").GetInt64() : 0;
}
