namespace Game.Ui.Leaderboard;

/// <summary>One league of the fake leaderboard.</summary>
/// <param name="LeagueName">Shown as the name followed by " LEAGUE".</param>
/// <param name="PlayerCount">The number of competitors; the player enters the league at this position (last place).</param>
/// <param name="MINProgressAmount">The fewest places gained at one game-over.</param>
/// <param name="MAXProgressAmount">The most places gained at one game-over (inclusive).</param>
public readonly record struct LeagueData(string LeagueName, int PlayerCount, int MINProgressAmount, int MAXProgressAmount);
