namespace Kestrel.Stats;

/// <summary>A date stat, stored in the preferences as its ticks in a 64-bit entry.</summary>
public sealed class DateStat : BoundedStat<DateTime>
{
    public DateStat(DateTime min, DateTime max) : base(min, max)
    {
    }

    public DateStat(DateTime current, DateTime min, DateTime max) : base(current, min, max)
    {
    }
}
