/*
 * Binds BoundedStat to int, keeping its comparison and clamping.
 */
namespace Kestrel.Stats;

public sealed class IntStat : BoundedStat<int>
{
    public IntStat(int min, int max) : base(min, max)
    {
    }

    public IntStat(int current, int min, int max) : base(current, min, max)
    {
    }
}
