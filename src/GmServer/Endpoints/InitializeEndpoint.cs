/*
 * Turns the handshake form into one install registration, lets the store settle the player and
 * test group, and builds the answer from that result and the game's configuration. The fields are
 * read before the store call, so a refused form registers nothing.
 */
using System.Text.Json.Nodes;
using GmServer.Protocol;
using GmServer.Storage;

namespace GmServer.Endpoints;

/// <summary>"/initialize": registers the install and hands out the player id, A/B assignment, time and settings.</summary>
internal sealed class InitializeEndpoint(GmStore store, TimeProvider time) : IProtocolEndpoint
{
    public string Path => ProtocolPaths.Initialize;

    public async Task<JsonObject> HandleAsync(ProtocolRequest request)
    {
        var f = request.Fields;
        // Arguments are evaluated as written, so with several bad fields the topmost one is
        // reported; reordering them changes the client's error.
        var install = new InstallRegistration(
            GameId: request.GameId,
            Platform: f.RequireInt32("platform"),
            Environment: f.RequireInt32("environment"),
            DeviceId: f.RequireString("deviceId", allowEmpty: false),
            UserAge: f.RequireInt32("userAge"),
            Lang: f.RequireString("lang"),
            DeviceModel: f.RequireString("deviceModel"),
            DeviceOs: f.RequireString("deviceOs"),
            ClientVersion: f.RequireNumber("clientVersion"),
            AdvertiserId: f.OptionalString("advertiserId"),
            RefSource: f.RequireString("refSource"),
            AdjustId: f.RequireString("adjustId"));
        var game = request.Game.Config;
        var result = await store.RegisterInstallAsync(install, game.AbTest, request.Aborted).ConfigureAwait(false);

        var answer = Answers.Success();
        answer["playerId"] = result.PlayerId;
        // With no test configured, both keys are left out instead of being sent as 0.
        if (game.AbTest is not null)
        {
            answer["abTestId"] = result.AbTestId;
            answer["abTestGroup"] = result.AbTestGroup;
        }
        // Read after the store call, so waiting for the database does not age it.
        answer["serverTime"] = time.GetUtcNow().ToUnixTimeMilliseconds();
        answer["gameSettings"] = request.Game.GameSettingsJson;
        answer["settings"] = request.Game.RemoteSettingsJson;
        if (game.QualitySetting is int quality)
            answer["qualitySetting"] = quality;
        answer["newPlayer"] = result.IsNew;
        return answer;
    }
}
