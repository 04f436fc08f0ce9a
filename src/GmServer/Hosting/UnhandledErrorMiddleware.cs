using GmServer.Protocol;

namespace GmServer.Hosting;

/// <summary>Turns any unexpected error into the generic answer: HTTP 500, "ServerReturnCode" -1, no details.</summary>
/// <remarks>The exception is logged here with its stack; the client learns nothing of it.</remarks>
internal sealed class UnhandledErrorMiddleware(RequestDelegate next, ILogger<UnhandledErrorMiddleware> log)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context).ConfigureAwait(false);
        }
        catch (Exception e) when (context.RequestAborted.IsCancellationRequested && e is OperationCanceledException or IOException)
        {
            log.LogDebug("The client left during {Method} {Path}", context.Request.Method, context.Request.Path);
        }
        catch (Exception e)
        {
            log.LogError(e, "Unhandled error in {Method} {Path}", context.Request.Method, context.Request.Path);
            if (context.Response.HasStarted)
            {
                context.Abort();
                return;
            }
            context.Response.Clear();
            await Answers.WriteErrorAsync(context, ReturnCode.InternalError, "internal server error; try again later").ConfigureAwait(false);
        }
    }
}
