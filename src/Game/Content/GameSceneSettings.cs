using Game.Content.Levels;
using Kestrel.Backend;

namespace Game.Content;

/// <summary>What the game scene is built with: the backend client's settings and the level list.</summary>
public sealed record GameSceneSettings
{
    /// <summary>The game's id at the backend when nothing else names one; the client refuses to start with id 0, and
    /// off line it still needs a valid id to fall back on the settings stored on the device.</summary>
    public const int DefaultGameId = 1;

    /// <summary>The backend client's settings; without a tracker address the client starts from the settings stored on the device.</summary>
    public KesGmSettings Backend { get; init; } = Offline();

    /// <summary>Settings with no backend: the client starts from what the device has stored.</summary>
    public static KesGmSettings Offline() => new() { GameId = DefaultGameId };

    /// <summary>Level names in play order.</summary>
    public IReadOnlyList<string> Levels { get; init; } = LevelList.Names;

    /// <summary>Seconds the cover takes to fade in and out.</summary>
    public float CrossfadeIn { get; init; } = 0.35f;

    public float CrossfadeOut { get; init; } = 0.45f;
}
