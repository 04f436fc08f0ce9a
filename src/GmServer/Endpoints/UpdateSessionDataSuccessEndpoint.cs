/*
 * Splits a comma-separated key list, checks its size and the length of each key, and has the store
 * mark the keys as confirmed. The answer counts new, earlier and unknown confirmations separately,
 * so unknown keys do not fail the request.
 */
using System.Text.Json.Nodes;
using GmServer.Protocol;
using GmServer.Storage;

namespace GmServer.Endpoints;

/// <summary>"/updateSessionDataSuccess": the client confirms the keys of records it saw accepted.</summary>
internal sealed class UpdateSessionDataSuccessEndpoint(GmStore store) : IProtocolEndpoint
{
    public string Path => ProtocolPaths.UpdateSessionDataSuccess;

    public async Task<JsonObject> HandleAsync(ProtocolRequest request)
    {
        var text = request.Fields.RequireString("keys", int.MaxValue, allowEmpty: false);
        // Empty entries are dropped: "a,,b" gives two keys, while "," gives none and is refused
        // below although the field was not empty.
        var keys = text.Split(',', StringSplitOptions.RemoveEmptyEntries);
        if (keys.Length == 0)
            throw FormFields.Invalid("keys", "must hold at least one key");
        if (keys.Length > ProtocolLimits.MaxConfirmedKeys)
            throw FormFields.Invalid("keys", $"must hold at most {ProtocolLimits.MaxConfirmedKeys} keys");
        if (keys.Any(k => k.Length > SessionDataReader.MaxKeyLength))
            throw FormFields.Invalid("keys", $"must hold keys of at most {SessionDataReader.MaxKeyLength} characters");
        // Keys are looked up under the game alone; no player id is read.
        var result = await store.ConfirmSessionKeysAsync(request.GameId, keys, request.Aborted).ConfigureAwait(false);
        var answer = Answers.Success();
        answer["confirmed"] = result.Confirmed;
        answer["alreadyConfirmed"] = result.AlreadyConfirmed;
        answer["unknown"] = result.Unknown;
        return answer;
    }
}
