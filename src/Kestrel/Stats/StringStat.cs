namespace Kestrel.Stats;

/// <summary>A string stat; the observable list, map and model stats build on it and keep their JSON text here.</summary>
public class StringStat : BaseStat
{
    public StringStat(string current = "") => Current = current;

    public virtual string Current { get; protected set; }

    public override Type GetStatType() => typeof(string);

    public override T Get<T>() => Read<T, string>(Current);

    public override bool Set<T>(T value)
    {
        var next = Validated<T, string>(value);
        if (next == Current)
            return false;
        Current = next;
        IsDirty = true;
        return true;
    }

    /// <summary>Rebuilds the value from its stored string.</summary>
    public virtual void Reconstruct(string value) => Current = value;
}
