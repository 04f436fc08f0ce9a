namespace Kestrel.Runtime;

/// <summary>A <see cref="SerializableDictionaryBase{TKey, TValue, TValueStorage}"/> that stores values as they are.</summary>
/// <remarks>The lookup tables of the system are named subclasses of this with fixed type arguments.</remarks>
public class SerializableDictionary<TKey, TValue> : SerializableDictionaryBase<TKey, TValue, TValue>
    where TKey : notnull
{
    protected override TValue GetValue(TValue[] storage, int i) => storage[i];

    protected override void SetValue(TValue[] storage, int i, TValue value) => storage[i] = value;
}
