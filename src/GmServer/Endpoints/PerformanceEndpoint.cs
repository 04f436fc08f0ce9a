using System.Text.Json.Nodes;
using GmServer.Protocol;
using GmServer.Storage;

namespace GmServer.Endpoints;

/// <summary>"/performance": the quality setting a device settled on (the client sends no player id).</summary>
internal sealed class PerformanceEndpoint(GmStore store) : IProtocolEndpoint
{
    public string Path => ProtocolPaths.Performance;

    public async Task<JsonObject> HandleAsync(ProtocolRequest request)
    {
        var f = request.Fields;
        var report = new PerformanceReport(
            f.RequireString("deviceModel"),
            f.RequireString("deviceOs"),
            f.RequireInt32("qualitySetting", 1, 10),
            // -1 is the client's "not measured".
            f.RequireInt32("initialFps", -1),
            f.RequireInt32("finalFps", -1));
        await store.AddPerformanceAsync(request.GameId, report, request.Aborted).ConfigureAwait(false);
        return Answers.Success();
    }
}
