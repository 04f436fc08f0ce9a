using GmServer.Protocol;

namespace GmServer.Endpoints;

/// <summary>An authenticated request: its game, its form and the token that fires when its client leaves.</summary>
internal sealed record ProtocolRequest(GameEntry Game, FormFields Fields, CancellationToken Aborted)
{
    public int GameId => Game.GameId;

    public static ProtocolException UnknownPlayer() =>
        new(ReturnCode.UnknownPlayer, "the field \"playerId\" names no player of this game", "playerId");
}
