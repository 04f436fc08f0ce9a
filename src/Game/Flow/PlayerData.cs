/*
 * Gives the game typed access to its saved stats without holding any values itself: each property
 * reads and writes PlayerStats under its own StatKeys key. GameController hands the Stats table to
 * PlayerStats.Initialize when it awakes, before the first level is loaded. Setting a property does
 * not save by itself here; GameController calls SaveDirtyStats at a level's end, on pause and on
 * quit.
 */
using Kestrel.Stats;

namespace Game.Flow;

/// <summary>The player's persistent record: typed properties over the stat table.</summary>
public sealed class PlayerData
{
    private PlayerData()
    {
    }

    public static PlayerData Instance { get; private set; } = new();

    /// <summary>The game's stats in the order start-up loads them.</summary>
    public static Dictionary<string, BaseStat> Stats { get; private set; } = CreateStats();

    /// <summary>A table for temporary stats; nothing puts one into it.</summary>
    public static Dictionary<string, BaseStat> TmpStats { get; private set; } = new();

    public int CurrencyAmount
    {
        get => PlayerStats.Get<int>(StatKeys.CurrencyAmount);
        set => PlayerStats.Set(StatKeys.CurrencyAmount, value);
    }

    /// <summary>
    /// Counts from 1 and goes up by one per win; InGameController wraps it over the level list, so
    /// with three levels player level 4 gives (4 − 1) % 3 = 0, the first level again.
    /// </summary>
    public int PlayerLevel
    {
        get => PlayerStats.Get<int>(StatKeys.PlayerLevel);
        set => PlayerStats.Set(StatKeys.PlayerLevel, value);
    }

    /// <summary>
    /// Set after the first finished level, won or lost, so that its analytics report is sent once.
    /// </summary>
    public bool FirstLevelCompleted
    {
        get => PlayerStats.Get<bool>(StatKeys.FirstLevelCompleted);
        set => PlayerStats.Set(StatKeys.FirstLevelCompleted, value);
    }

    public bool Vibration
    {
        get => PlayerStats.Get<bool>(StatKeys.Vibration);
        set => PlayerStats.Set(StatKeys.Vibration, value);
    }

    public int LeaderboardLeagueIndex
    {
        get => PlayerStats.Get<int>(StatKeys.LeaderboardLeagueIndex);
        set => PlayerStats.Set(StatKeys.LeaderboardLeagueIndex, value);
    }

    public int LeaderboardPosition
    {
        get => PlayerStats.Get<int>(StatKeys.LeaderboardPosition);
        set => PlayerStats.Set(StatKeys.LeaderboardPosition, value);
    }

    /// <summary>A fresh record with default stats, as at process start.</summary>
    public static void ResetForTests()
    {
        // Swaps the tables only; PlayerStats receives the new one at the next Initialize call.
        Instance = new PlayerData();
        Stats = CreateStats();
        TmpStats = new Dictionary<string, BaseStat>();
    }

    /// <summary>
    /// A new property needs an entry here under its key, with a stat class matching its type:
    /// IntStat for int, BoolStat for bool.
    /// </summary>
    private static Dictionary<string, BaseStat> CreateStats() => new()
    {
        [StatKeys.CurrencyAmount] = new IntStat(0, int.MaxValue),
        [StatKeys.PlayerLevel] = new IntStat(1, int.MaxValue),
        [StatKeys.FirstLevelCompleted] = new BoolStat(false),
        [StatKeys.Vibration] = new BoolStat(true),
        [StatKeys.LeaderboardLeagueIndex] = new IntStat(-1, int.MaxValue),
        [StatKeys.LeaderboardPosition] = new IntStat(1, int.MaxValue),
    };
}
