/*
 * Stores the A/B test id and group that a client reports for its player. The fields are checked
 * before the single store call, so a refused form changes nothing, and a false result from the
 * store becomes the unknown-player refusal.
 */
using System.Text.Json.Nodes;
using GmServer.Protocol;
using GmServer.Storage;

namespace GmServer.Endpoints;

/// <summary>"/updatePlayerAbTestAttributes": the A/B assignment the client holds (0 and 0 clear it).</summary>
internal sealed class AbTestAttributesEndpoint(GmStore store) : IProtocolEndpoint
{
    public string Path => ProtocolPaths.UpdatePlayerAbTestAttributes;

    public async Task<JsonObject> HandleAsync(ProtocolRequest request)
    {
        var f = request.Fields;
        var playerId = f.RequirePlayerId();
        // The minimum of 0 refuses negative values but lets the clearing pair through.
        var testId = f.RequireInt32("abTestId", 0);
        var group = f.RequireInt32("abTestGroup", 0);
        if (!await store.SetAbTestAsync(request.GameId, playerId, testId, group, request.Aborted).ConfigureAwait(false))
            throw ProtocolRequest.UnknownPlayer();
        return Answers.Success();
    }
}
