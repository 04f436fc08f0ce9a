/*
 * Registers the protocol's services and later binds each endpoint to its route.
 * AddProtocolEndpoints must run before the application is built, because MapProtocolEndpoints
 * resolves the runner and endpoints from the finished container. POST requests then pass through
 * the shared ProtocolRunner, while the other answers are written directly.
 */
using GmServer.Protocol;

namespace GmServer.Endpoints;

/// <summary>Maps the protocol endpoints, their wrong-method answers and the answer for unknown paths.</summary>
internal static class ProtocolEndpoints
{
    /// <summary>
    /// A method not listed here, such as HEAD, matches neither of an endpoint's two routes.
    /// </summary>
    private static readonly string[] OtherMethods = ["GET", "PUT", "DELETE", "PATCH"];

    public static void AddProtocolEndpoints(this IServiceCollection services)
    {
        // Singletons serve concurrent requests, so an endpoint must keep request data in locals,
        // not fields.
        services.AddSingleton<ProtocolRunner>();
        services.AddSingleton<IProtocolEndpoint, InitializeEndpoint>();
        services.AddSingleton<IProtocolEndpoint, UpdateSessionEndpoint>();
        services.AddSingleton<IProtocolEndpoint, UpdateSessionDataEndpoint>();
        services.AddSingleton<IProtocolEndpoint, UpdateSessionDataSuccessEndpoint>();
        services.AddSingleton<IProtocolEndpoint, UpdatePlayerProgressEndpoint>();
        services.AddSingleton<IProtocolEndpoint, PerformanceEndpoint>();
        services.AddSingleton<IProtocolEndpoint, PaymentEndpoint>();
        services.AddSingleton<IProtocolEndpoint, PushAttributesEndpoint>();
        services.AddSingleton<IProtocolEndpoint, AbTestAttributesEndpoint>();
        services.AddSingleton<IProtocolEndpoint, AdvertiserIdEndpoint>();
    }

    public static void MapProtocolEndpoints(this WebApplication app)
    {
        var runner = app.Services.GetRequiredService<ProtocolRunner>();
        var endpoints = app.Services.GetServices<IProtocolEndpoint>().ToList();
        // Stops startup when a listed path has no endpoint, as after a forgotten registration
        // above. The reverse, an endpoint whose path is not listed, goes unnoticed and is still
        // mapped.
        var missing = ProtocolPaths.All.Except(endpoints.Select(e => e.Path)).ToList();
        if (missing.Count > 0)
            throw new InvalidOperationException("No endpoint for " + string.Join(", ", missing));
        foreach (var endpoint in endpoints)
        {
            app.MapPost(endpoint.Path, context => runner.RunAsync(context, endpoint));
            app.MapMethods(endpoint.Path, OtherMethods, context =>
            {
                // Set before the body is written, since headers are fixed once the response
                // starts.
                context.Response.Headers.Allow = "POST";
                return Answers.WriteErrorAsync(context, ReturnCode.MethodNotAllowed, "this endpoint takes POST only");
            });
        }
        app.MapFallback(context => Answers.WriteErrorAsync(context, ReturnCode.UnknownEndpoint, "no endpoint has this path"));
    }
}
