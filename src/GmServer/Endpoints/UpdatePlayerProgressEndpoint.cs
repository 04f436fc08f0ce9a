/*
 * Parses a player's progress records from one form field and hands them to the store in a single
 * call. ProgressReader runs first, so a field it rejects never reaches the store.
 */
using System.Text.Json.Nodes;
using GmServer.Protocol;
using GmServer.Storage;

namespace GmServer.Endpoints;

/// <summary>"/updatePlayerProgress": merged level attempts with their seconds and results.</summary>
internal sealed class UpdatePlayerProgressEndpoint(GmStore store) : IProtocolEndpoint
{
    public string Path => ProtocolPaths.UpdatePlayerProgress;

    public async Task<JsonObject> HandleAsync(ProtocolRequest request)
    {
        var f = request.Fields;
        var playerId = f.RequirePlayerId();
        // int.MaxValue means no length limit is set for this field here.
        var records = ProgressReader.Read(f.RequireString(ProgressReader.Field, int.MaxValue, allowEmpty: false));
        if (!await store.AddProgressAsync(request.GameId, playerId, records, request.Aborted).ConfigureAwait(false))
            throw ProtocolRequest.UnknownPlayer();
        return Answers.Success();
    }
}
