using GmServer.Protocol;

namespace GmServer.Endpoints;

/// <summary>An authenticated request: its game and its form.</summary>
internal sealed record ProtocolRequest(GameEntry Game, FormFields Fields)
{
    public int GameId => Game.GameId;

    public static ProtocolException UnknownPlayer() =>
        new(ReturnCode.UnknownPlayer, "the field \"playerId\" names no player of this game", "playerId");
}
