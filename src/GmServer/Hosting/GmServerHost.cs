using GmServer.Configuration;
using GmServer.Endpoints;
using GmServer.Faults;
using GmServer.Protocol;
using GmServer.Storage;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;

namespace GmServer.Hosting;

/// <summary>A running game-management server, embeddable in another process.</summary>
/// <remarks>
/// <see cref="StartAsync"/> opens the database (migrating it), binds the listening addresses and
/// returns once requests are served. Requests are handled on the thread pool; the host's members are
/// safe to use from any thread. Dispose stops listening, lets running requests finish and closes the
/// database.
/// </remarks>
public sealed class GmServerHost : IAsyncDisposable
{
    private const long RequestBufferBytes = 64 * 1024;

    private readonly WebApplication _app;
    private int _disposed;

    private GmServerHost(WebApplication app, GmStore store, FaultInjector faults, string baseUrl)
    {
        _app = app;
        Store = store;
        Faults = faults;
        BaseUrl = baseUrl;
        Port = new Uri(baseUrl).Port;
    }

    /// <summary>The address the client's tracker base URL should hold, without a trailing slash ("http://127.0.0.1:41234").</summary>
    public string BaseUrl { get; }

    /// <summary>The port bound.</summary>
    public int Port { get; }

    /// <summary>The fault injector; its counts are what GET /admin/faults answers.</summary>
    public FaultInjector Faults { get; }

    /// <summary>The database in use, named without credentials.</summary>
    public string StorageDescription => Store.Description;

    internal GmStore Store { get; }

    /// <summary>The gate that bounds the requests handled at once.</summary>
    internal RequestGate Gate => _app.Services.GetRequiredService<RequestGate>();

    /// <summary>Starts a server.</summary>
    /// <exception cref="ConfigException">The configuration is missing or unusable.</exception>
    public static async Task<GmServerHost> StartAsync(GmServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var (config, baseDirectory) = LoadConfig(options);
        var store = await GmStore.OpenAsync(config.Storage, baseDirectory, options.TimeProvider, cancellationToken).ConfigureAwait(false);
        try
        {
            var faults = new FaultInjector(config.Faults);
            var app = Build(options, config, store, faults);
            try
            {
                await app.StartAsync(cancellationToken).ConfigureAwait(false);
                var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
                    ?? throw new InvalidOperationException("The server bound no address.");
                return new GmServerHost(app, store, faults, address.TrimEnd('/'));
            }
            catch
            {
                await app.DisposeAsync().ConfigureAwait(false);
                throw;
            }
        }
        catch
        {
            await store.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>Completes when the server is asked to stop (Ctrl+C or SIGTERM on the command line).</summary>
    public Task WaitForShutdownAsync(CancellationToken cancellationToken = default) =>
        _app.WaitForShutdownAsync(cancellationToken);

    /// <inheritdoc/>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
            return;
        try
        {
            await _app.StopAsync(CancellationToken.None).ConfigureAwait(false);
        }
        finally
        {
            await _app.DisposeAsync().ConfigureAwait(false);
            await Store.DisposeAsync().ConfigureAwait(false);
        }
    }

    private static (GmServerConfig Config, string BaseDirectory) LoadConfig(GmServerOptions options)
    {
        if ((options.ConfigPath is null) == (options.Config is null))
            throw new ConfigException("Give the server either a configuration file or a configuration, not both or neither.");
        if (options.ConfigPath is { } path)
        {
            var full = Path.GetFullPath(path);
            return (ConfigLoader.Load(full), Path.GetDirectoryName(full)!);
        }
        ConfigLoader.Validate(options.Config!, "the embedded configuration");
        return (options.Config!, Path.GetFullPath(options.BaseDirectory ?? Directory.GetCurrentDirectory()));
    }

    private static WebApplication Build(GmServerOptions options, GmServerConfig config, GmStore store, FaultInjector faults)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            EnvironmentName = Environments.Production,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.UseKestrelCore();
        builder.WebHost.UseUrls(options.Urls);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = config.MaxRequestBytes;
            // What a connection may hold unread: requests waiting at the gate keep no more than this.
            kestrel.Limits.MaxRequestBufferSize = RequestBufferBytes;
        });
        builder.Services.AddRoutingCore();
        if (!options.UseConsoleLifetime)
            builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        if (options.ConfigureLogging is { } configureLogging)
        {
            configureLogging(builder.Logging);
        }
        else
        {
            builder.Logging.AddSimpleConsole();
            builder.Logging.SetMinimumLevel(LogLevel.Warning);
        }

        builder.Services.AddSingleton(config);
        builder.Services.AddSingleton(new RequestGate(config.MaxConcurrentRequests));
        builder.Services.AddSingleton<RefusalLog>();
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(faults);
        builder.Services.AddSingleton(options.TimeProvider);
        builder.Services.AddSingleton(new GameDirectory(config.Games));
        builder.Services.AddProtocolEndpoints();

        var app = builder.Build();
        app.UseMiddleware<UnhandledErrorMiddleware>();
        if (faults.Enabled)
            app.UseMiddleware<FaultMiddleware>();
        app.UseRouting();
        app.MapFaultAdmin();
        app.MapProtocolEndpoints();
        return app;
    }
}
