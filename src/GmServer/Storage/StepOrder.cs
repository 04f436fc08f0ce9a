using System.Globalization;

namespace GmServer.Storage;

/// <summary>Orders steps as a player meets them: "GameStart", then levels by number (L2 before L10), then the rest by name.</summary>
internal sealed class StepOrder : IComparer<StepStats>
{
    public static StepOrder Instance { get; } = new();

    public int Compare(StepStats? x, StepStats? y)
    {
        if (ReferenceEquals(x, y))
            return 0;
        if (x is null)
            return -1;
        if (y is null)
            return 1;
        var byRank = Rank(x.StepName).CompareTo(Rank(y.StepName));
        return byRank != 0 ? byRank : string.CompareOrdinal(x.StepName, y.StepName);
    }

    private static (int Group, long Level) Rank(string step)
    {
        if (step == "GameStart")
            return (0, 0);
        if (step.Length > 1 && step[0] == 'L'
            && long.TryParse(step.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var level))
            return (1, level);
        return (2, 0);
    }
}
