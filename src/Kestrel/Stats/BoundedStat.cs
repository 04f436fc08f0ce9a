/*
 * Keeps a comparable value with fixed bounds and turns dirty only when a set really moves it. Set
 * checks the type, clamps, compares with the current value through IsSame, then stores and marks
 * dirty.
 */
namespace Kestrel.Stats;

/// <summary>A numeric stat clamped to [<see cref="Min"/>, <see cref="Max"/>]; made with only its bounds it starts at its lower bound.</summary>
public abstract class BoundedStat<TValue> : BaseStat where TValue : struct, IComparable<TValue>
{
    protected BoundedStat(TValue min, TValue max) : this(min, min, max)
    {
    }

    protected BoundedStat(TValue current, TValue min, TValue max)
    {
        Min = min;
        Max = max;
        Current = current;
    }

    public TValue Current { get; protected set; }

    public TValue Min { get; }

    public TValue Max { get; }

    public override Type GetStatType() => typeof(TValue);

    public override T Get<T>() => Read<T, TValue>(Current);

    public override bool Set<T>(T value)
    {
        var clamped = Clamp(Validated<T, TValue>(value));
        // Compared after clamping: with bounds 0 to 10 and Current 10, Set(15) clamps to 10 and
        // returns false without raising Changed.
        if (IsSame(clamped, Current))
            return false;
        Current = clamped;
        IsDirty = true;
        return true;
    }

    protected virtual bool IsSame(TValue a, TValue b) => a.CompareTo(b) == 0;

    private TValue Clamp(TValue value) => value.CompareTo(Min) < 0 ? Min : value.CompareTo(Max) > 0 ? Max : value;
}
