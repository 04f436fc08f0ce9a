/*
 * Adds one session's seconds and watch counts to an existing player's records. The four numbers
 * must be present and not negative before the store is called.
 */
using System.Text.Json.Nodes;
using GmServer.Protocol;
using GmServer.Storage;

namespace GmServer.Endpoints;

/// <summary>"/updateSession": the legacy report of foreground seconds and watch counts.</summary>
internal sealed class UpdateSessionEndpoint(GmStore store) : IProtocolEndpoint
{
    public string Path => ProtocolPaths.UpdateSession;

    public async Task<JsonObject> HandleAsync(ProtocolRequest request)
    {
        var f = request.Fields;
        var playerId = f.RequirePlayerId();
        // The arguments are positional and all integers, so swapping two would still compile but
        // store them under the wrong meaning.
        var session = new LegacySession(
            f.RequireInt32("duration", 0),
            f.RequireInt32("rewardedWatched", 0),
            f.RequireInt32("interstitialWatched", 0),
            f.RequireInt32("bannerWatched", 0));
        if (!await store.AddLegacySessionAsync(request.GameId, playerId, session, request.Aborted).ConfigureAwait(false))
            throw ProtocolRequest.UnknownPlayer();
        return Answers.Success();
    }
}
