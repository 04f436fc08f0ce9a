/*
 * Binds BoundedStat to long; PlayerStats stores it through Prefs.SetLong.
 */
namespace Kestrel.Stats;

public sealed class LongStat : BoundedStat<long>
{
    public LongStat(long min, long max) : base(min, max)
    {
    }

    public LongStat(long current, long min, long max) : base(current, min, max)
    {
    }
}
