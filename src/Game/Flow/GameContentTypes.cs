namespace Game.Flow;

/// <summary>Content types of the game's own panels, as registered with the panel manager.</summary>
public static class GameContentTypes
{
    public const string GameOverPanel = "GameOverPanel";
    public const string InGamePanel = "InGamePanel";
    public const string LoadingPanel = "LoadingPanel";
}
