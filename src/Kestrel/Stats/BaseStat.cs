namespace Kestrel.Stats;

/// <summary>One typed, observable value of the persistent stat table.</summary>
public abstract class BaseStat
{
    private bool _isDirty;

    /// <summary>Raised each time the stat is marked dirty, that is on each effective change of its value.</summary>
    public event Action? Changed;

    /// <summary>True from an effective change until the stat is written to the preferences; writing true raises <see cref="Changed"/>.</summary>
    public bool IsDirty
    {
        get => _isDirty;
        set
        {
            _isDirty = value;
            if (value)
                Changed?.Invoke();
        }
    }

    public abstract T Get<T>();

    /// <summary>Sets the value; true when it changed.</summary>
    public abstract bool Set<T>(T value);

    /// <summary>The kind of value the stat holds.</summary>
    public abstract Type GetStatType();

    /// <summary>Fails with an invalid-cast error unless <paramref name="type"/> is the stat's kind.</summary>
    public virtual void ValidateType(Type type)
    {
        if (type != GetStatType())
            throw new InvalidCastException($"The stat holds {GetStatType().Name}, not {type.Name}.");
    }

    protected T Read<T, TValue>(TValue current)
    {
        ValidateType(typeof(T));
        return (T)(object)current!;
    }

    protected TValue Validated<T, TValue>(T value)
    {
        ValidateType(typeof(T));
        return (TValue)(object)value!;
    }
}
