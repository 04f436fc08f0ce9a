/*
 * Parses a batch of session records, lets the store sort them into added, repeated and refused,
 * and returns the three counts. Refused records do not fail the request: the answer is still a
 * success.
 */
using System.Text.Json.Nodes;
using GmServer.Configuration;
using GmServer.Protocol;

namespace GmServer.Endpoints;

/// <summary>"/updateSessionData": keyed session records, taken once per key; implausible ones are kept but not counted.</summary>
internal sealed class UpdateSessionDataEndpoint(Storage.GmStore store, GmServerConfig config) : IProtocolEndpoint
{
    public string Path => ProtocolPaths.UpdateSessionData;

    public async Task<JsonObject> HandleAsync(ProtocolRequest request)
    {
        var f = request.Fields;
        var playerId = f.RequirePlayerId();
        var records = SessionDataReader.Read(f.RequireString(SessionDataReader.Field, int.MaxValue, allowEmpty: false));
        // The slack widens the time a record may claim. Null means an unknown player, not an empty
        // result.
        var result = await store.AddSessionRecordsAsync(request.GameId, playerId, records, config.SessionSlackSeconds, request.Aborted).ConfigureAwait(false)
            ?? throw ProtocolRequest.UnknownPlayer();
        var answer = Answers.Success();
        answer["added"] = result.Added;
        answer["repeated"] = result.Repeated;
        answer["refused"] = result.Refused;
        return answer;
    }
}
