namespace Game.Ui.Leaderboard;

/// <summary>A data asset kind for leaderboard settings; it has no fields.</summary>
public sealed class LeaderboardData
{
}
