using GmServer.Protocol;

namespace GmServer.Endpoints;

/// <summary>Reads a protocol request, checks its common fields and game, runs the endpoint and writes the answer.</summary>
internal sealed class ProtocolRunner(GameDirectory games, ILogger<ProtocolRunner> log)
{
    /// <summary>Longest secret key looked at; longer ones are refused before hashing.</summary>
    public const int MaxSecretLength = 1024;

    public async Task RunAsync(HttpContext context, IProtocolEndpoint endpoint)
    {
        try
        {
            var fields = new FormFields(await ReadFormAsync(context).ConfigureAwait(false));
            fields.RequireNumber("clientApiVersion");
            var secretKey = fields.RequireString("secretKey", MaxSecretLength);
            var gameId = fields.RequireInt32("gameId");
            var game = games.Authenticate(gameId, secretKey)
                ?? throw new ProtocolException(ReturnCode.AuthenticationFailed, "unknown game id or wrong secret key");
            var answer = await endpoint.HandleAsync(new ProtocolRequest(game, fields)).ConfigureAwait(false);
            await Answers.WriteAsync(context, StatusCodes.Status200OK, answer).ConfigureAwait(false);
        }
        catch (ProtocolException e)
        {
            log.LogInformation("{Endpoint} refused with {Code}: {Message}", endpoint.Path, e.Code, e.Message);
            await Answers.WriteErrorAsync(context, e.Code, e.Message, e.Field).ConfigureAwait(false);
        }
    }

    private static async Task<IFormCollection> ReadFormAsync(HttpContext context)
    {
        if (!context.Request.HasFormContentType)
            throw new ProtocolException(ReturnCode.MalformedRequest, "the body must be a form (application/x-www-form-urlencoded)");
        try
        {
            return await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            throw new ProtocolException(ReturnCode.RequestTooLarge, "the body is larger than this server takes");
        }
        catch (Exception e) when (e is BadHttpRequestException or InvalidDataException)
        {
            throw new ProtocolException(ReturnCode.MalformedRequest, "the form cannot be read");
        }
    }
}
