namespace Game.Flow;

/// <summary>The game's fixed rules: team sizes, health, damage and ball cool-downs.</summary>
public static class GameConfig
{
    public const int HomeTeamMemberCount = 1;
    public const int AwayTeamMemberCount = 3;
    public const bool FixedTeamSize = false;

    /// <summary>(home, away) team sizes by player level, repeating: level 1 plays the first pair.</summary>
    public static IReadOnlyList<(int Home, int Away)> TeamSizes { get; } = new[] { (1, 1), (1, 2), (1, 3) };

    /// <summary>The player's health when spawned.</summary>
    public const int PlayerHp = 100;

    /// <summary>A bot's health when spawned.</summary>
    public const int BotHp = 50;

    /// <summary>Health an explosion takes from each character of the other side in its radius.</summary>
    public const int ExplosionDamage = 50;

    /// <summary>Seconds the player waits for a ball.</summary>
    public const float PlayerBallSpawningCoolDown = 2.0f;

    /// <summary>Seconds a home bot waits for a ball.</summary>
    public const float HomeBallSpawningCoolDown = 3.0f;

    /// <summary>Seconds an away bot waits for a ball.</summary>
    public const float AwayBallSpawningCoolDown = 2.5f;

    public const bool FriendlyFireEnabled = false;
    public const bool TurnBasedEnabled = true;
}
