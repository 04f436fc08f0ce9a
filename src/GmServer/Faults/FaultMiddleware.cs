using GmServer.Protocol;
using Microsoft.AspNetCore.Http.Features;

namespace GmServer.Faults;

/// <summary>Applies the injector's decision to each POST to a protocol endpoint.</summary>
internal sealed class FaultMiddleware(RequestDelegate next, FaultInjector faults, IHostApplicationLifetime lifetime)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var endpoint = HttpMethods.IsPost(context.Request.Method) ? ProtocolPaths.Find(context.Request.Path.Value) : null;
        if (endpoint is null)
        {
            await next(context).ConfigureAwait(false);
            return;
        }
        var (action, delay) = faults.Next(endpoint);
        switch (action.Kind)
        {
            case FaultKind.Status:
                context.Response.StatusCode = action.StatusCode;
                context.Response.ContentType = "text/plain; charset=utf-8";
                await context.Response.WriteAsync("injected fault " + action.Name, CancellationToken.None).ConfigureAwait(false);
                break;
            case FaultKind.Abort:
                context.Abort();
                break;
            case FaultKind.Delay:
                await DelayAsync(context, delay).ConfigureAwait(false);
                break;
            case FaultKind.Malformed:
                var answer = await RunBufferedAsync(context).ConfigureAwait(false);
                context.Response.StatusCode = StatusCodes.Status200OK;
                context.Response.ContentType = "application/json; charset=utf-8";
                context.Response.ContentLength = null;
                // Any strict prefix of a JSON object is not JSON: the answer looks cut off on the way.
                var cut = answer.Length >= 2 ? answer.AsMemory(0, answer.Length / 2) : "{"u8.ToArray();
                await context.Response.Body.WriteAsync(cut, CancellationToken.None).ConfigureAwait(false);
                break;
            case FaultKind.LostResponse:
                await RunBufferedAsync(context).ConfigureAwait(false);
                context.Abort();
                break;
            default:
                await next(context).ConfigureAwait(false);
                break;
        }
    }

    private async Task DelayAsync(HttpContext context, TimeSpan delay)
    {
        // Take the body first: the request is handled after the delay even when the client has given up by then.
        try
        {
            await UrlEncodedForm.ReadAsync(context).ConfigureAwait(false);
        }
        catch (ProtocolException)
        {
            // The endpoint reports the bad form itself.
        }
        try
        {
            await Task.Delay(delay, lifetime.ApplicationStopping).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            context.Abort();
            return;
        }
        // A delayed request is one the server is slow to store, not one it drops when the client gives up.
        context.RequestAborted = lifetime.ApplicationStopping;
        await next(context).ConfigureAwait(false);
    }

    /// <summary>Runs the endpoint with its answer kept back from the client; returns the answer's body.</summary>
    private async Task<byte[]> RunBufferedAsync(HttpContext context)
    {
        var original = context.Features.Get<IHttpResponseBodyFeature>()!;
        using var buffer = new MemoryStream();
        context.Features.Set<IHttpResponseBodyFeature>(new StreamResponseBodyFeature(buffer));
        try
        {
            await next(context).ConfigureAwait(false);
        }
        finally
        {
            context.Features.Set(original);
        }
        return buffer.ToArray();
    }
}
