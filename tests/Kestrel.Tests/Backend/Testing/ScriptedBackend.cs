using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using System.Web;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Kestrel.Tests.Backend.Testing;

/// <summary>A real HTTP(S) server on 127.0.0.1 that answers what a test scripts and records every request's form in order.</summary>
/// <remarks>For answers the real game-management server never gives (a return code as text, a malformed quality setting).</remarks>
internal sealed class ScriptedBackend : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly ConcurrentDictionary<string, ConcurrentQueue<Answer>> _scripts = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Answer> _defaults = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<RecordedRequest> _requests = new();

    private ScriptedBackend(WebApplication app) => _app = app;

    public string BaseUrl { get; private set; } = string.Empty;

    public IReadOnlyList<RecordedRequest> Requests => _requests.ToArray();

    public static async Task<ScriptedBackend> StartAsync(X509Certificate2? certificate = null)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0, listen =>
        {
            if (certificate is not null)
                listen.UseHttps(certificate);
        }));
        var app = builder.Build();
        var backend = new ScriptedBackend(app);
        app.Run(backend.HandleAsync);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        backend.BaseUrl = address.Replace("[::1]", "127.0.0.1", StringComparison.Ordinal).TrimEnd('/');
        return backend;
    }

    /// <summary>The answers of the next requests to <paramref name="path"/>, in order; then the default.</summary>
    public void Script(string path, params Answer[] answers)
    {
        var queue = _scripts.GetOrAdd(path, _ => new ConcurrentQueue<Answer>());
        foreach (var answer in answers)
            queue.Enqueue(answer);
    }

    /// <summary>The answer to <paramref name="path"/> once its script is used up.</summary>
    public void Default(string path, Answer answer) => _defaults[path] = answer;

    public IReadOnlyList<RecordedRequest> RequestsTo(string path) => Requests.Where(r => r.Path == path).ToList();

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    private async Task HandleAsync(HttpContext context)
    {
        using var reader = new StreamReader(context.Request.Body, Encoding.UTF8);
        var body = await reader.ReadToEndAsync();
        var path = context.Request.Path.Value ?? string.Empty;
        _requests.Enqueue(new RecordedRequest(path, body, context.Request.ContentType, context.Request.Headers.ContainsKey("Expect"),
            context.Request.Headers.TransferEncoding.ToString()));
        var answer = _scripts.TryGetValue(path, out var queue) && queue.TryDequeue(out var next)
            ? next
            : _defaults.GetValueOrDefault(path, Answer.Json("{\"ServerReturnCode\":0}"));
        if (answer.Delay > TimeSpan.Zero)
            await Task.Delay(answer.Delay);
        context.Response.StatusCode = answer.Status;
        if (answer.Location is not null)
            context.Response.Headers.Location = answer.Location;
        context.Response.ContentType = "application/json; charset=utf-8";
        await context.Response.WriteAsync(answer.Body);
    }

    /// <summary>One scripted answer.</summary>
    public sealed record Answer(int Status, string Body, TimeSpan Delay = default, string? Location = null)
    {
        public static Answer Json(string body, int status = 200) => new(status, body);

        /// <summary>A redirect to <paramref name="location"/> whose body is a success answer, for a client that ignores the status.</summary>
        public static Answer Redirect(int status, string location) => new(status, "{\"ServerReturnCode\":0}", Location: location);
    }
}

/// <summary>One request as the scripted server received it.</summary>
internal sealed record RecordedRequest(string Path, string Body, string? ContentType, bool HasExpectHeader, string TransferEncoding)
{
    /// <summary>The form fields in the order they were sent.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Fields =>
        Body.Split('&', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('=', 2))
            .Select(parts => new KeyValuePair<string, string>(HttpUtility.UrlDecode(parts[0]), HttpUtility.UrlDecode(parts.Length > 1 ? parts[1] : string.Empty)))
            .ToList();

    public IReadOnlyList<string> FieldNames => Fields.Select(f => f.Key).ToList();

    public string? this[string name] => Fields.FirstOrDefault(f => f.Key == name).Value;
}
