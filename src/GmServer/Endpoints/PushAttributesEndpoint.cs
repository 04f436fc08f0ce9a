/*
 * Saves a push token for an existing player of the authenticated game. The token must be non-empty
 * and within MaxTokenLength before the store is called, and a false result from the store is
 * answered as an unknown player.
 */
using System.Text.Json.Nodes;
using GmServer.Protocol;
using GmServer.Storage;

namespace GmServer.Endpoints;

/// <summary>"/updatePlayerPushAttributes": the player's push notification token.</summary>
internal sealed class PushAttributesEndpoint(GmStore store) : IProtocolEndpoint
{
    public const int MaxTokenLength = 4096;

    public string Path => ProtocolPaths.UpdatePlayerPushAttributes;

    public async Task<JsonObject> HandleAsync(ProtocolRequest request)
    {
        var playerId = request.Fields.RequirePlayerId();
        var token = request.Fields.RequireString("pushToken", MaxTokenLength, allowEmpty: false);
        if (!await store.SetPushTokenAsync(request.GameId, playerId, token, request.Aborted).ConfigureAwait(false))
            throw ProtocolRequest.UnknownPlayer();
        return Answers.Success();
    }
}
