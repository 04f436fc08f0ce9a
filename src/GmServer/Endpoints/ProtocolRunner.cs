using GmServer.Hosting;
using GmServer.Protocol;

namespace GmServer.Endpoints;

/// <summary>Reads a protocol request, checks its common fields and game, runs the endpoint and writes the answer.</summary>
/// <remarks>
/// At most the gate's capacity of requests are read and handled at once; the rest wait unread. Every
/// database call gets the request's abort token, so a request whose client has gone stops waiting for
/// the writer and stops holding it.
/// </remarks>
internal sealed class ProtocolRunner(GameDirectory games, RequestGate gate, RefusalLog refusals)
{
    /// <summary>Longest secret key looked at; longer ones are refused before hashing.</summary>
    public const int MaxSecretLength = 1024;

    public async Task RunAsync(HttpContext context, IProtocolEndpoint endpoint)
    {
        using var slot = await gate.EnterAsync(context.RequestAborted).ConfigureAwait(false);
        try
        {
            var fields = new FormFields(await UrlEncodedForm.ReadAsync(context).ConfigureAwait(false));
            fields.RequireNumber("clientApiVersion");
            var secretKey = fields.RequireString("secretKey", MaxSecretLength);
            var gameId = fields.RequireInt32("gameId");
            var game = games.Authenticate(gameId, secretKey)
                ?? throw new ProtocolException(ReturnCode.AuthenticationFailed, "unknown game id or wrong secret key");
            var answer = await endpoint.HandleAsync(new ProtocolRequest(game, fields, context.RequestAborted)).ConfigureAwait(false);
            await Answers.WriteAsync(context, StatusCodes.Status200OK, answer).ConfigureAwait(false);
        }
        catch (ProtocolException e)
        {
            refusals.Refused(endpoint.Path, e.Code, e.Message);
            await Answers.WriteErrorAsync(context, e.Code, e.Message, e.Field).ConfigureAwait(false);
        }
    }
}
