using System.Text.Json.Nodes;
using GmServer.Protocol;

namespace GmServer.Endpoints;

/// <summary>"/updateSessionData": keyed session records, taken once per key.</summary>
internal sealed class UpdateSessionDataEndpoint(Storage.GmStore store) : IProtocolEndpoint
{
    public string Path => ProtocolPaths.UpdateSessionData;

    public async Task<JsonObject> HandleAsync(ProtocolRequest request)
    {
        var f = request.Fields;
        var playerId = f.RequirePlayerId();
        var records = SessionDataReader.Read(f.RequireString(SessionDataReader.Field, int.MaxValue, allowEmpty: false));
        var result = await store.AddSessionRecordsAsync(request.GameId, playerId, records).ConfigureAwait(false)
            ?? throw ProtocolRequest.UnknownPlayer();
        var answer = Answers.Success();
        answer["added"] = result.Added;
        answer["repeated"] = result.Repeated;
        return answer;
    }
}
