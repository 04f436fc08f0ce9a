using System.Net;
using System.Text.Json;
using GmServer.Configuration;
using GmServer.Protocol;

namespace GmServer.Faults;

/// <summary>The admin endpoints of the fault mode, answering loopback callers only.</summary>
/// <remarks>
/// They exist only when the configuration file turns the fault mode on. GET answers the counts;
/// PUT (a JSON body shaped like the "Faults" section) replaces the rules and zeroes the counts; POST
/// to "/reset" zeroes the counts and restarts scripts and random sequences. A caller must be on the
/// loopback and name a loopback host ("localhost", "127.0.0.1", "[::1]"): a web page whose own name
/// has been pointed at 127.0.0.1 (DNS rebinding) sends its own name and is turned away. PUT and POST
/// insist on a JSON content type, which a browser cannot send to another origin without asking first.
/// </remarks>
internal static class FaultAdminEndpoints
{
    public const string Path = "/admin/faults";

    private static readonly JsonSerializerOptions AnswerOptions = new(JsonSerializerDefaults.Web);

    public static void MapFaultAdmin(this WebApplication app)
    {
        var faults = app.Services.GetRequiredService<FaultInjector>();
        if (!faults.Enabled)
            return;
        app.MapGet(Path, context => LoopbackOnly(context, () => WriteSnapshotAsync(context, faults)));
        app.MapPost(Path + "/reset", context => LoopbackOnly(context, () =>
        {
            if (context.Request.HasJsonContentType() is false)
                return WriteProblemAsync(context, StatusCodes.Status415UnsupportedMediaType, "send application/json");
            faults.Reset();
            return WriteSnapshotAsync(context, faults);
        }));
        app.MapPut(Path, context => LoopbackOnly(context, () => ReplaceAsync(context, faults)));
    }

    private static async Task ReplaceAsync(HttpContext context, FaultInjector faults)
    {
        if (context.Request.HasJsonContentType() is false)
        {
            await WriteProblemAsync(context, StatusCodes.Status415UnsupportedMediaType, "send the rules as application/json").ConfigureAwait(false);
            return;
        }
        FaultConfig? config;
        try
        {
            config = await JsonSerializer.DeserializeAsync<FaultConfig>(context.Request.Body, ConfigLoader.JsonOptions, context.RequestAborted).ConfigureAwait(false);
        }
        catch (JsonException e)
        {
            await WriteProblemAsync(context, StatusCodes.Status400BadRequest, "the rules are not valid JSON: " + e.Message).ConfigureAwait(false);
            return;
        }
        try
        {
            faults.Replace(config ?? new FaultConfig());
        }
        catch (ConfigException e)
        {
            await WriteProblemAsync(context, StatusCodes.Status400BadRequest, e.Message).ConfigureAwait(false);
            return;
        }
        await WriteSnapshotAsync(context, faults).ConfigureAwait(false);
    }

    /// <summary>Whether a caller's address is on this machine's loopback (IPv4, IPv6 or IPv4 mapped into IPv6).</summary>
    internal static bool IsLoopback(IPAddress? remote)
    {
        if (remote is null)
            return false;
        if (remote.IsIPv4MappedToIPv6)
            remote = remote.MapToIPv4();
        return IPAddress.IsLoopback(remote);
    }

    /// <summary>Whether a Host header names this machine's loopback ("localhost", a loopback address), with any port.</summary>
    internal static bool IsLoopbackHost(string? host)
    {
        if (string.IsNullOrEmpty(host))
            return false;
        var name = HostString.FromUriComponent(host).Host;
        if (string.Equals(name, "localhost", StringComparison.OrdinalIgnoreCase))
            return true;
        return IPAddress.TryParse(name.Trim('[', ']'), out var address) && IsLoopback(address);
    }

    // Others are told what they would be told if the endpoints did not exist.
    private static Task LoopbackOnly(HttpContext context, Func<Task> action) =>
        IsLoopback(context.Connection.RemoteIpAddress) && IsLoopbackHost(context.Request.Headers.Host)
            ? action()
            : Answers.WriteErrorAsync(context, ReturnCode.UnknownEndpoint, "no endpoint has this path");

    private static Task WriteSnapshotAsync(HttpContext context, FaultInjector faults) =>
        context.Response.WriteAsJsonAsync(faults.Snapshot(), AnswerOptions, CancellationToken.None);

    private static Task WriteProblemAsync(HttpContext context, int status, string message)
    {
        context.Response.StatusCode = status;
        return context.Response.WriteAsJsonAsync(new { error = message }, AnswerOptions, CancellationToken.None);
    }
}
