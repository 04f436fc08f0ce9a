/*
 * Records an advertising identifier for an existing player of the authenticated game. Both fields
 * are read before the store is called, and a false result becomes an exception that ProtocolRunner
 * turns into the error answer.
 */
using System.Text.Json.Nodes;
using GmServer.Protocol;
using GmServer.Storage;

namespace GmServer.Endpoints;

/// <summary>"/updatePlayerAdvertiserId": the device's advertising identifier.</summary>
internal sealed class AdvertiserIdEndpoint(GmStore store) : IProtocolEndpoint
{
    public string Path => ProtocolPaths.UpdatePlayerAdvertiserId;

    public async Task<JsonObject> HandleAsync(ProtocolRequest request)
    {
        var playerId = request.Fields.RequirePlayerId();
        // An empty identifier is refused, so this request cannot blank a stored one.
        var advertiserId = request.Fields.RequireString("advertiserId", allowEmpty: false);
        if (!await store.SetAdvertiserIdAsync(request.GameId, playerId, advertiserId, request.Aborted).ConfigureAwait(false))
            throw ProtocolRequest.UnknownPlayer();
        return Answers.Success();
    }
}
