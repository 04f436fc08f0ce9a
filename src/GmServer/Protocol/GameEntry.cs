using System.Text.Json.Nodes;
using GmServer.Configuration;

namespace GmServer.Protocol;

/// <summary>A game with the texts of its handshake answer made once (JSON nodes are not safe to read from many threads).</summary>
internal sealed class GameEntry(GameConfig config)
{
    public GameConfig Config { get; } = config;

    public int GameId => Config.GameId;

    /// <summary>The "gameSettings" answer: the game settings object as JSON text.</summary>
    public string GameSettingsJson { get; } = (config.GameSettings ?? new JsonObject()).ToJsonString(Answers.JsonOptions);

    /// <summary>The "settings" answer: the remote settings object as JSON text.</summary>
    public string RemoteSettingsJson { get; } = (config.RemoteSettings ?? new JsonObject()).ToJsonString(Answers.JsonOptions);
}
