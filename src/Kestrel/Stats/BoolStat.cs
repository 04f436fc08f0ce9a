/*
 * Holds a true/false value that turns dirty only on a real flip: setting true over true returns
 * false and raises nothing.
 */
namespace Kestrel.Stats;

public sealed class BoolStat : BaseStat
{
    public BoolStat(bool current = false) => Current = current;

    public bool Current { get; private set; }

    public override Type GetStatType() => typeof(bool);

    public override T Get<T>() => Read<T, bool>(Current);

    public override bool Set<T>(T value)
    {
        var next = Validated<T, bool>(value);
        if (next == Current)
            return false;
        // Stored before IsDirty, whose setter raises Changed, so handlers read the new value.
        Current = next;
        IsDirty = true;
        return true;
    }
}
