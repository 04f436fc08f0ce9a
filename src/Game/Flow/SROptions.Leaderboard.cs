using System.Globalization;
using System.Text;
using Engine.Console;
using Game.Ui;
using Game.Ui.Leaderboard;
using Kestrel.Navigation;
using League = Game.Ui.Leaderboard.LeagueData;

namespace Game.Flow;

public sealed partial class SROptions
{
    /// <summary>The leagues of the game-over panel's league table, one block each; empty when no such table is registered.</summary>
    [DebugOption("LeagueData", Category = LeaderboardCategory, ReadOnly = true)]
    public string LeagueData => DescribeLeagues(FindLeagueTable()?.LeagueData ?? []);

    /// <summary>The stored league index, read by the next game-over's league table.</summary>
    [DebugOption("League", Category = LeaderboardCategory)]
    public int League
    {
        get => PlayerData.Instance.LeaderboardLeagueIndex;
        set => Change(PlayerData.Instance.LeaderboardLeagueIndex, value, v => PlayerData.Instance.LeaderboardLeagueIndex = v);
    }

    /// <summary>The stored place in the league, read by the next game-over's league table.</summary>
    [DebugOption("PositionInTheLeague", Category = LeaderboardCategory)]
    public int PositionInTheLeague
    {
        get => PlayerData.Instance.LeaderboardPosition;
        set => Change(PlayerData.Instance.LeaderboardPosition, value, v => PlayerData.Instance.LeaderboardPosition = v);
    }

    /// <summary>Each league as "\nLeague Name: …", "\nTotal Competitors: …", "\nMin Progress: …", "\nMax Progress: …\n".</summary>
    public static string DescribeLeagues(IReadOnlyList<League> leagues)
    {
        var text = new StringBuilder();
        foreach (var league in leagues)
        {
            text.Append("\nLeague Name: ").Append(league.LeagueName);
            text.AppendFormat(CultureInfo.InvariantCulture, "\nTotal Competitors: {0}", league.PlayerCount);
            text.AppendFormat(CultureInfo.InvariantCulture, "\nMin Progress: {0}", league.MINProgressAmount);
            text.AppendFormat(CultureInfo.InvariantCulture, "\nMax Progress: {0}\n", league.MAXProgressAmount);
        }
        return text.ToString();
    }

    private static LeaderboardTableElement? FindLeagueTable()
    {
        if (Nav.Panel is not { } panels)
            return null;
        foreach (var view in panels.Definitions.Values)
        {
            if (view is GameOverPanel { LeaderboardTableElement: { } table })
                return table;
        }
        return null;
    }
}
