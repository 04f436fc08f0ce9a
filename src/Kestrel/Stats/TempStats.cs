/*
 * Forwards typed reads, writes and bounds to the stat objects in one process-wide dictionary;
 * Initialize swaps in the caller's own dictionary instance, and a key it lacks makes the lookup
 * throw KeyNotFoundException.
 */
namespace Kestrel.Stats;

/// <summary>A second stat table that is never stored.</summary>
public static class TempStats
{
    private static Dictionary<string, BaseStat> _stats = new();

    public static void Initialize(Dictionary<string, BaseStat> stats) => _stats = stats;

    public static T Get<T>(string statKey) => _stats[statKey].Get<T>();

    public static bool Set<T>(string statKey, T value) => _stats[statKey].Set(value);

    public static T GetMin<T>(string statKey) => PlayerStats.Bound<T>(_stats[statKey], min: true);

    public static T GetMax<T>(string statKey) => PlayerStats.Bound<T>(_stats[statKey], min: false);

    public static void ResetForTests() => _stats = new Dictionary<string, BaseStat>();
}
