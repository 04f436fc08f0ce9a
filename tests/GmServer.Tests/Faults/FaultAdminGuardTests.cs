/*
 * Checks which HTTP requests may read or change the fault rules. Each row starts a server with
 * faults enabled, sends one admin request with a chosen Host header and content type, and compares
 * the status. A counted game request made beforehand serves as a witness that a refused change
 * altered nothing.
 */
using System.Net;
using System.Text;
using GmServer.Tests.Testing;

namespace GmServer.Tests.Faults;

/// <summary>The fault admin API answers only requests that name a loopback host and, to change anything, send JSON.</summary>
public sealed class FaultAdminGuardTests
{
    /// <summary>
    /// A null host leaves the header that HttpClient derives from the URL, and {port} is filled in
    /// once the server's port is known. The name that merely begins with a loopback address catches
    /// a check by prefix. In the PUT row with both a foreign host and JSON, the host decides: 404.
    /// </summary>
    [Theory]
    [InlineData("GET", "", null, null, HttpStatusCode.OK)]
    [InlineData("GET", "", "localhost:{port}", null, HttpStatusCode.OK)]
    [InlineData("GET", "", "[::1]:{port}", null, HttpStatusCode.OK)]
    [InlineData("GET", "", "rebound.example:{port}", null, HttpStatusCode.NotFound)]
    [InlineData("GET", "", "127.0.0.1.rebound.example", null, HttpStatusCode.NotFound)]
    [InlineData("PUT", "", "rebound.example:{port}", "application/json", HttpStatusCode.NotFound)]
    [InlineData("PUT", "", null, "text/plain", HttpStatusCode.UnsupportedMediaType)]
    [InlineData("PUT", "", null, "application/json", HttpStatusCode.OK)]
    [InlineData("POST", "/reset", null, "application/json", HttpStatusCode.OK)]
    [InlineData("POST", "/reset", null, "text/plain", HttpStatusCode.UnsupportedMediaType)]
    [InlineData("POST", "/reset", null, "application/x-www-form-urlencoded", HttpStatusCode.UnsupportedMediaType)]
    [InlineData("POST", "/reset", null, null, HttpStatusCode.UnsupportedMediaType)]
    [InlineData("POST", "/reset", "rebound.example", "application/json", HttpStatusCode.NotFound)]
    public async Task AdminRequest_IsTakenOnlyWithALoopbackHostAndJson(string method, string suffix, string? host, string? contentType, HttpStatusCode expected)
    {
        await using var server = await TestServer.StartAsync(c => c.Faults.Enabled = true);
        var admin = new FaultAdmin(server.Http, server.Host.BaseUrl);
        // Brings the request count for this endpoint to 1, so a reset that slipped through would
        // show as 0.
        var player = await server.Client.RegisterAsync("device-a");
        (await server.Client.PostAsync("/updateSession", server.Client.UpdateSessionForm(player, 1))).AssertSuccess();
        using var request = new HttpRequestMessage(new HttpMethod(method), server.Host.BaseUrl + "/admin/faults" + suffix);
        if (host is not null)
            request.Headers.Host = host.Replace("{port}", server.Host.Port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (method != "GET")
        {
            request.Content = new StringContent("{\"Enabled\":true,\"Endpoints\":{\"/updateSession\":{\"Script\":[\"Status503\"]}}}", Encoding.UTF8);
            // StringContent sets text/plain by itself, so the header is replaced in each case;
            // null removes it, which gives the row without a content type.
            request.Content.Headers.ContentType = contentType is null ? null : new System.Net.Http.Headers.MediaTypeHeaderValue(contentType);
        }

        using var response = await server.Http.SendAsync(request);

        Assert.Equal(expected, response.StatusCode);
        // A refused change leaves the rules and counts as they were.
        var requests = await admin.RequestsAsync("/updateSession");
        // Accepted changes are left out because they may alter the count; GET rows change nothing
        // worth checking.
        if (expected != HttpStatusCode.OK && method != "GET")
            Assert.Equal(1, requests);
    }
}
