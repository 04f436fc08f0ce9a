namespace Game.Match;

/// <summary>The two sides of a match: the player's team and the bots' team.</summary>
public enum Team
{
    Home = 0,
    Away = 1,
}
